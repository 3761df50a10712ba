using FontStashSharp.Interfaces;
using FontStashSharp.Rasterizers.StbTrueTypeSharp;

namespace Tallyfoss.Engine;

/// <summary>
/// Loads fonts for a FontStashSharp font system with a size scale per font: fonts whose glyphs
/// come out small for their nominal size (CJK, some Arabic faces) are drawn larger so that
/// every script in a line looks the same size. FontStashSharp has no such setting of its own.
/// </summary>
internal sealed class ScaledFontLoader : IFontLoader
{
    private readonly StbTrueTypeSharpLoader _inner = new(new StbTrueTypeSharpSettings());

    /// <summary>The scale given to the next font loaded (set before each AddFont).</summary>
    public float NextScale = 1f;

    /// <summary>The first font loaded: its metrics place the baseline.</summary>
    public ScaledFontSource? First { get; private set; }

    public IFontSource Load(byte[] data)
    {
        var source = new ScaledFontSource(_inner.Load(data), NextScale);
        First ??= source;
        return source;
    }
}

internal sealed class ScaledFontSource(IFontSource inner, float scale) : IFontSource
{
    public void Dispose() => inner.Dispose();

    public int? GetGlyphId(int codepoint) => inner.GetGlyphId(codepoint);

    public void GetMetricsForSize(float fontSize, out int ascent, out int descent, out int lineHeight)
        => inner.GetMetricsForSize(fontSize * scale, out ascent, out descent, out lineHeight);

    public void GetGlyphMetrics(int glyphId, float fontSize, out int advance, out int x0, out int y0, out int x1, out int y1)
        => inner.GetGlyphMetrics(glyphId, fontSize * scale, out advance, out x0, out y0, out x1, out y1);

    public int GetGlyphKernAdvance(int previousGlyphId, int glyphId, float fontSize)
        => inner.GetGlyphKernAdvance(previousGlyphId, glyphId, fontSize * scale);

    public void RasterizeGlyphBitmap(int glyphId, float fontSize, byte[] buffer, int startIndex, int outWidth, int outHeight, int outStride)
        => inner.RasterizeGlyphBitmap(glyphId, fontSize * scale, buffer, startIndex, outWidth, outHeight, outStride);
}
