using SkiaSharp;

namespace Tallyfoss.LevelPictures;

/// <summary>One level's picture on a sheet, with the caption written under it.</summary>
public sealed record SheetEntry(string PicturePath, string Caption);

/// <summary>
/// Lays level pictures out in a grid, each scaled down with its caption (world, level, name) under it, and saves
/// the sheet as PNG: a whole world can be looked over in a few images.
/// </summary>
public static class ContactSheet
{
    private const int Gap = 8, CaptionHeight = 26;

    public static void Write(string path, IReadOnlyList<SheetEntry> entries, int columns, float scale, string? fontPath)
    {
        if (entries.Count == 0) return;
        using var first = SKBitmap.Decode(entries.First(e => File.Exists(e.PicturePath)).PicturePath);
        int cellW = (int)MathF.Round(first.Width * scale), cellH = (int)MathF.Round(first.Height * scale);
        int rows = (entries.Count + columns - 1) / columns;
        int cols = Math.Min(columns, entries.Count);
        var info = new SKImageInfo(Gap + cols * (cellW + Gap), Gap + rows * (cellH + CaptionHeight + Gap));
        using var surface = SKSurface.Create(info);
        var canvas = surface.Canvas;
        canvas.Clear(new SKColor(0x30, 0x30, 0x38));
        using var typeface = fontPath != null && File.Exists(fontPath) ? SKTypeface.FromFile(fontPath) : SKTypeface.Default;
        using var font = new SKFont(typeface, 17);
        using var text = new SKPaint { Color = SKColors.White, IsAntialias = true };
        using var missing = new SKPaint { Color = new SKColor(0xc0, 0x30, 0x30) };
        var sampling = new SKSamplingOptions(SKCubicResampler.Mitchell);
        for (int i = 0; i < entries.Count; i++)
        {
            int x = Gap + i % columns * (cellW + Gap), y = Gap + i / columns * (cellH + CaptionHeight + Gap);
            var cell = new SKRect(x, y, x + cellW, y + cellH);
            using (var bmp = File.Exists(entries[i].PicturePath) ? SKBitmap.Decode(entries[i].PicturePath) : null)
            {
                if (bmp == null) canvas.DrawRect(cell, missing);
                else
                {
                    using var image = SKImage.FromBitmap(bmp);
                    canvas.DrawImage(image, cell, sampling);
                }
            }
            canvas.DrawText(entries[i].Caption, x + 2, y + cellH + CaptionHeight - 8, SKTextAlign.Left, font, text);
        }
        using var png = surface.Snapshot().Encode(SKEncodedImageFormat.Png, 90);
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        using var file = File.Create(path);
        png.SaveTo(file);
    }
}
