using SkiaSharp;
using Tallyfoss.Engine;

namespace Tallyfoss.PromoGif;

/// <summary>One animated promotion: its size, its frames as a drawing of time, and its GIF file name.</summary>
public sealed class Promotion
{
    public required string File { get; init; }
    public required int Width { get; init; }
    public required int Height { get; init; }
    public required int FrameCount { get; init; }
    public int DelayCentiseconds { get; init; } = 8;

    /// <summary>Corner radius of the picture; outside it the frames are transparent.</summary>
    public float CornerRadius { get; init; } = 10;

    /// <summary>Draws frame i; t runs 0..1 over the loop.</summary>
    public required Action<SKCanvas, float, int> Draw { get; init; }

    public byte[] Encode()
    {
        var encoder = new GifEncoder(Width, Height);
        var info = new SKImageInfo(Width, Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var bitmap = new SKBitmap(info);
        for (int i = 0; i < FrameCount; i++)
        {
            using (var canvas = new SKCanvas(bitmap))
            {
                canvas.Clear(SKColors.Transparent);
                canvas.ClipRoundRect(new SKRoundRect(new SKRect(0, 0, Width, Height), CornerRadius), antialias: true);
                Draw(canvas, i / (float)FrameCount, i);
            }
            encoder.AddFrame(bitmap.Bytes, DelayCentiseconds);
        }
        return encoder.Encode();
    }
}
