/*
 * Indexes a folder of SVG files by bare file name and draws them on a Skia canvas, scaled, turned
 * or panned. The constructor only records paths; Draw, Cover and Aspect go through Load, which
 * parses a file on first use and keeps it, so a sprite repeated over many frames is parsed once.
 * An unknown name therefore throws at its first use, not at construction.
 */
using SkiaSharp;
using Svg.Skia;

namespace Tallyfoss.PromoGif;

/// <summary>The game's SVG sprites by name, parsed once.</summary>
public sealed class ArtLibrary : IDisposable
{
    private readonly Dictionary<string, string> _files = new();
    private readonly Dictionary<string, SKSvg> _loaded = new();

    public ArtLibrary(string folder)
    {
        // Subfolders share one set of names: of two files with the same bare name, the one
        // enumerated later wins.
        foreach (var f in Directory.EnumerateFiles(folder, "*.svg", SearchOption.AllDirectories))
            _files[Path.GetFileNameWithoutExtension(f)] = f;
    }

    /// <summary>Draws a sprite with its centre at (cx, cy), <paramref name="width"/> pixels wide, turned by degrees.</summary>
    public void Draw(SKCanvas canvas, string name, float cx, float cy, float width, float degrees = 0, float alpha = 1)
    {
        var svg = Load(name);
        var pic = svg.Picture!;
        var bounds = pic.CullRect;
        float scale = width / bounds.Width;
        canvas.Save();
        // These calls act on the picture in reverse: it is shifted back by half its size, scaled,
        // turned about the origin, then moved to (cx, cy).
        canvas.Translate(cx, cy);
        canvas.RotateDegrees(degrees);
        canvas.Scale(scale);
        canvas.Translate(-bounds.Width / 2, -bounds.Height / 2);
        if (alpha < 1)
        {
            using var paint = new SKPaint { Color = SKColors.White.WithAlpha((byte)(alpha * 255)) };
            canvas.DrawPicture(pic, paint);
        }
        else canvas.DrawPicture(pic);
        canvas.Restore();
    }

    /// <summary>Draws a sprite to cover a rectangle, offset by a fraction of its spare width (panning).</summary>
    public void Cover(SKCanvas canvas, string name, SKRect dest, float pan, float zoom = 1)
    {
        var pic = Load(name).Picture!;
        var b = pic.CullRect;
        // The larger ratio fills both sides: an 800x400 sprite in a 400x100 rectangle takes 0.5,
        // not 0.25, and loses height.
        float scale = MathF.Max(dest.Width / b.Width, dest.Height / b.Height) * zoom;
        float spare = b.Width * scale - dest.Width;
        canvas.Save();
        canvas.ClipRect(dest);
        canvas.Translate(dest.Left - spare * pan, dest.Top - (b.Height * scale - dest.Height) / 2);
        canvas.Scale(scale);
        canvas.DrawPicture(pic);
        canvas.Restore();
    }

    public float Aspect(string name)
    {
        var b = Load(name).Picture!.CullRect;
        return b.Height / b.Width;
    }

    private SKSvg Load(string name)
    {
        if (_loaded.TryGetValue(name, out var svg)) return svg;
        if (!_files.TryGetValue(name, out var file)) throw new FileNotFoundException($"no sprite '{name}'");
        svg = new SKSvg();
        svg.Load(file);
        _loaded[name] = svg;
        return svg;
    }

    public void Dispose()
    {
        foreach (var s in _loaded.Values) s.Dispose();
    }
}
