using FontStashSharp;

namespace Tallyfoss.Engine;

/// <summary>
/// Measures text with the game's fonts (<see cref="FontSettings"/>) as the renderer would draw it,
/// without a graphics device: for tools and tests that check texts fit their boxes.
/// </summary>
public sealed class FontMeasurer : IDisposable
{
    private readonly FontSystem? _regular, _bold;

    public FontMeasurer()
    {
        (_regular, _) = TextDrawer.Build(FontSettings.Regular);
        (_bold, _) = FontSettings.Bold.Count > 0 ? TextDrawer.Build(FontSettings.Bold) : (null, null);
    }

    /// <summary>True when a font was found.</summary>
    public bool HasFonts => _regular != null;

    private FontSystem? Pick(bool bold) => bold && _bold != null ? _bold : _regular;

    private static int RasterSize(float px) => Math.Clamp((int)MathF.Round(px), 4, 256);

    /// <summary>Width in pixels of one line of (shaped) text at a size in pixels.</summary>
    public float Width(string line, float sizePx, bool bold)
    {
        var sys = Pick(bold);
        if (sys == null || line.Length == 0 || sizePx <= 0) return 0;
        int r = RasterSize(sizePx);
        return sys.GetFont(r).MeasureString(line).X * (sizePx / r);
    }

    public float LineHeight(float sizePx, bool bold)
    {
        var sys = Pick(bold);
        if (sys == null || sizePx <= 0) return sizePx;
        int r = RasterSize(sizePx);
        return sys.GetFont(r).LineHeight * (sizePx / r);
    }

    public void Dispose()
    {
        _regular?.Dispose();
        _bold?.Dispose();
    }
}
