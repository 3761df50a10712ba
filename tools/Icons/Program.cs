using SkiaSharp;
using Svg.Skia;

namespace Tallyfoss.Icons;

/// <summary>
/// Draws the application icon (packaging/tallyfoss.svg) at the sizes a desktop looks for
/// (packaging/icons/tallyfoss-48.png, -128, -256) and as the window's own icon, which the game carries inside
/// its executable (src/Tallyfoss/Icon.bmp: MonoGame hands an embedded Icon.bmp to the window).
///
///   dotnet run --project tools/Icons [-- REPO_ROOT]
/// </summary>
public static class Program
{
    public static readonly int[] Sizes = { 48, 128, 256 };

    /// <summary>The size of the window's icon (a window manager scales it to its title bar and task switcher).</summary>
    public const int WindowIconSize = 128;

    public static int Main(string[] args)
    {
        if (args.Any(a => a is "--help" or "-h" or "-?"))
        {
            Console.WriteLine("Usage: Icons [REPO_ROOT]\nDraws packaging/tallyfoss.svg as packaging/icons/tallyfoss-{48,128,256}.png and src/Tallyfoss/Icon.bmp.");
            return 0;
        }
        var root = args.Length > 0 ? args[0] : FindRoot();
        if (root == null || !File.Exists(Path.Combine(root, "packaging", "tallyfoss.svg")))
        {
            Console.Error.WriteLine("icons: cannot find packaging/tallyfoss.svg (give the repository's folder)");
            return 2;
        }
        var svg = new SKSvg();
        svg.Load(Path.Combine(root, "packaging", "tallyfoss.svg"));
        if (svg.Picture == null)
        {
            Console.Error.WriteLine("icons: packaging/tallyfoss.svg draws nothing");
            return 1;
        }
        Directory.CreateDirectory(Path.Combine(root, "packaging", "icons"));
        foreach (int size in Sizes)
        {
            using var bitmap = Draw(svg.Picture, size);
            using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
            var path = Path.Combine(root, "packaging", "icons", $"tallyfoss-{size}.png");
            File.WriteAllBytes(path, data.ToArray());
            Console.WriteLine(path);
        }
        using (var icon = Draw(svg.Picture, WindowIconSize))
        {
            var path = Path.Combine(root, "src", "Tallyfoss", "Icon.bmp");
            File.WriteAllBytes(path, Bmp(icon));
            Console.WriteLine(path);
        }
        return 0;
    }

    private static string? FindRoot()
    {
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Tallyfoss.sln"))) return dir.FullName;
        return null;
    }

    private static SKBitmap Draw(SKPicture picture, int size)
    {
        var bitmap = new SKBitmap(new SKImageInfo(size, size, SKColorType.Bgra8888, SKAlphaType.Unpremul));
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(SKColors.Transparent);
        var bounds = picture.CullRect;
        canvas.Scale(size / bounds.Width, size / bounds.Height);
        canvas.Translate(-bounds.Left, -bounds.Top);
        using var paint = new SKPaint { IsAntialias = true };
        canvas.DrawPicture(picture, paint);
        canvas.Flush();
        return bitmap;
    }

    /// <summary>A 32-bit BMP with its alpha channel (a BITMAPV4 header with channel masks, rows bottom up), as SDL reads it.</summary>
    private static byte[] Bmp(SKBitmap bitmap)
    {
        int w = bitmap.Width, h = bitmap.Height, header = 14 + 108, pixels = w * h * 4;
        var bytes = new byte[header + pixels];
        var s = new BinaryWriter(new MemoryStream(bytes));
        s.Write((byte)'B'); s.Write((byte)'M'); s.Write(bytes.Length); s.Write(0); s.Write(header);
        s.Write(108); s.Write(w); s.Write(h); s.Write((short)1); s.Write((short)32); s.Write(3); s.Write(pixels);
        s.Write(2835); s.Write(2835); s.Write(0); s.Write(0);
        s.Write(0x00FF0000); s.Write(0x0000FF00); s.Write(0x000000FF); unchecked { s.Write((int)0xFF000000); }
        s.Write(0x73524742); // sRGB
        for (int i = 0; i < 12; i++) s.Write(0);
        var src = bitmap.Bytes; // BGRA, unpremultiplied, top row first
        for (int y = 0; y < h; y++)
            Buffer.BlockCopy(src, y * w * 4, bytes, header + (h - 1 - y) * w * 4, w * 4);
        return bytes;
    }
}
