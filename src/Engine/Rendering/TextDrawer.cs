using FontStashSharp;
using FontStashSharp.Interfaces;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Tallyfoss.Engine;

/// <summary>
/// Draws text with FontStashSharp into the shared batch. Fonts and fallbacks come from
/// <see cref="FontSettings"/>; a change there rebuilds the font systems. Glyphs are rasterized at
/// whole pixel sizes (the remainder is a scale) so tweened sizes do not fill the glyph atlas.
/// </summary>
internal sealed class TextDrawer : IFontStashRenderer2, IDisposable
{
    private readonly Batcher _batcher;
    private FontSystem? _regular, _bold;
    private ScaledFontLoader? _regularLoader, _boldLoader;
    /// <summary>
    /// The settings version the current fonts were built from; -1 until the first build.
    /// </summary>
    private int _version = -1;
    private Matrix _placement;
    private float _scale;
    private Color _color;

    public TextDrawer(Batcher batcher) => _batcher = batcher;

    public GraphicsDevice GraphicsDevice => _batcher.Device;

    private void EnsureFonts()
    {
        if (_version == FontSettings.Version) return;
        _version = FontSettings.Version;
        _regular?.Dispose();
        _bold?.Dispose();
        if (Assets.Store?.TakeFonts(_version) is { } ahead)
        {
            (_regular, _regularLoader, _bold, _boldLoader) = (ahead.Regular, ahead.RegularLoader, ahead.Bold, ahead.BoldLoader);
            StartupTrace.Mark("fonts taken");
            return;
        }
        (_regular, _regularLoader) = Build(FontSettings.Regular);
        (_bold, _boldLoader) = FontSettings.Bold.Count > 0 ? Build(FontSettings.Bold) : (null, null);
        StartupTrace.Mark("fonts loaded");
    }

    /// <summary>The font systems of one <see cref="FontSettings.Version"/>, built ahead for the first drawer that asks.</summary>
    internal sealed record BuiltFonts(int Version, FontSystem? Regular, ScaledFontLoader? RegularLoader, FontSystem? Bold, ScaledFontLoader? BoldLoader) : IDisposable
    {
        public void Dispose()
        {
            Regular?.Dispose();
            Bold?.Dispose();
        }
    }

    /// <summary>
    /// Builds the fonts of the current settings on the calling thread, for the window host's start-up to
    /// do beside the making of the GL context: nothing of a font system needs the device until it draws.
    /// </summary>
    internal static BuiltFonts BuildAhead()
    {
        int version = FontSettings.Version;
        var (regular, regularLoader) = Build(FontSettings.Regular);
        var (bold, boldLoader) = FontSettings.Bold.Count > 0 ? Build(FontSettings.Bold) : (null, null);
        return new BuiltFonts(version, regular, regularLoader, bold, boldLoader);
    }

    /// <summary>
    /// Side of a glyph atlas texture. FontStashSharp adds another when one is full; a level's and a menu's
    /// text fill a fraction of 512², and each 1024² texture the rasterizer keeps costs 4 MB (one per face
    /// set, regular and bold).
    /// </summary>
    internal const int GlyphAtlasSize = 512;

    internal static (FontSystem?, ScaledFontLoader?) Build(List<FontFace> faces)
    {
        if (faces.Count == 0) return (null, null);
        var loader = new ScaledFontLoader();
        var system = new FontSystem(new FontSystemSettings { FontLoader = loader, PremultiplyAlpha = true, TextureWidth = GlyphAtlasSize, TextureHeight = GlyphAtlasSize });
        foreach (var f in faces)
        {
            try
            {
                loader.NextScale = f.Scale;
                system.AddFont(Storage.RegularFile.ReadAll(f.Path, 64 << 20));
            }
            catch (Exception e) { Log.Warning($"fonts: cannot load {f.Path}: {e.Message}"); }
        }
        return loader.First == null ? (null, null) : (system, loader);
    }

    private (FontSystem?, ScaledFontLoader?) Pick(bool bold)
    {
        EnsureFonts();
        // Bold falls back to the regular fonts when no bold system was built; the result can still
        // be null.
        return bold && _bold != null ? (_bold, _boldLoader) : (_regular, _regularLoader);
    }

    /// <summary>
    /// With size 0.5 at 100 pixels per unit this gives 50, and callers scale by 0.5 / 50 = 0.01.
    /// Sizes beyond 4..256 are rasterized at the limit and the scale makes up the rest.
    /// </summary>
    private static int RasterSize(float px) => Math.Clamp((int)MathF.Round(px), 4, 256);

    /// <summary>Line height in local units for text <paramref name="size"/> local units tall drawn at <paramref name="pixelsPerUnit"/>.</summary>
    public float LineHeight(float size, bool bold, float pixelsPerUnit = 1f)
    {
        var (sys, _) = Pick(bold);
        // Without a font the size itself serves as line height, so layout still advances.
        if (sys == null || size <= 0) return size;
        int r = RasterSize(size * pixelsPerUnit);
        return sys.GetFont(r).LineHeight * (size / r);
    }

    public Vector2 Measure(string text, float size, bool bold, float pixelsPerUnit = 1f)
    {
        var (sys, _) = Pick(bold);
        if (sys == null || string.IsNullOrEmpty(text) || size <= 0) return Vector2.Zero;
        int r = RasterSize(size * pixelsPerUnit);
        var font = sys.GetFont(r);
        float k = size / r, widest = 0;
        int lines = 0;
        foreach (var line in Lines(text))
        {
            // Empty lines add height but no width: "a", an empty line and "b" measure three lines
            // tall.
            lines++;
            widest = MathF.Max(widest, line.Length == 0 ? 0 : font.MeasureString(line).X);
        }
        return new Vector2(widest * k, font.LineHeight * lines * k);
    }

    /// <summary>
    /// Draws text whose anchor sits at the origin of <paramref name="placement"/> (local space y up,
    /// local units; the matrix maps into the batch's space).
    /// </summary>
    public void Draw(string text, in Matrix placement, float size, Color premultiplied, bool bold, TextAlign align, TextVAlign valign, float pixelsPerUnit = 1f)
    {
        var (sys, loader) = Pick(bold);
        if (sys == null || loader?.First == null || string.IsNullOrEmpty(text) || size <= 0) return;
        int r = RasterSize(size * pixelsPerUnit);
        var font = sys.GetFont(r);
        float k = size / r;
        loader.First.GetMetricsForSize(r, out int ascent, out _, out _);
        int lineHeight = font.LineHeight;
        bool multi = text.Contains('\n');
        int lineCount = multi ? text.Count(static ch => ch == '\n') + 1 : 1;
        // Height of the first line's top above the anchor, in raster pixels with y up. Two lines
        // of 20 px give 20 for Middle (the block spans 20 to -20) and 40 for the default, which
        // rests the block on the anchor.
        float top = valign switch
        {
            TextVAlign.Top => 0,
            TextVAlign.Middle => lineHeight * lineCount / 2f,
            TextVAlign.Baseline => ascent,
            _ => lineHeight * lineCount,
        };
        _color = premultiplied;
        _scale = k;
        if (!multi)
        {
            DrawLine(font, text, placement, align, top);
            return;
        }
        int i = 0;
        foreach (var line in Lines(text))
        {
            DrawLine(font, line, placement, align, top - i * lineHeight);
            i++;
        }
    }

    private void DrawLine(DynamicSpriteFont font, string line, in Matrix placement, TextAlign align, float topPx)
    {
        if (line.Length == 0) return;
        // Left alignment needs no width, so measuring is skipped.
        float w = align == TextAlign.Left ? 0 : font.MeasureString(line).X;
        float left = align switch { TextAlign.Center => -w / 2, TextAlign.Right => -w, _ => 0 };
        // FontStashSharp lays glyphs out y down from the line's top; flip into y up and shift to the anchor
        _placement = Matrix.CreateScale(_scale, -_scale, 1) * Matrix.CreateTranslation(left * _scale, topPx * _scale, 0) * placement;
        font.DrawText(this, line, Vector2.Zero, _color);
    }

    private static IEnumerable<string> Lines(string text) => text.Contains('\n') ? text.Split('\n') : new[] { text };

    public void DrawQuad(Texture2D texture, ref VertexPositionColorTexture topLeft, ref VertexPositionColorTexture topRight, ref VertexPositionColorTexture bottomLeft, ref VertexPositionColorTexture bottomRight)
    {
        int b = _batcher.Reserve(texture, 4, 6, out var v, out var idx);
        v[0] = Map(topLeft);
        v[1] = Map(topRight);
        // The corners are stored in order around the quad, bottom right before bottom left, so
        // triangles 0-1-2 and 0-2-3 share a diagonal.
        v[2] = Map(bottomRight);
        v[3] = Map(bottomLeft);
        idx[0] = (short)b; idx[1] = (short)(b + 1); idx[2] = (short)(b + 2);
        idx[3] = (short)b; idx[4] = (short)(b + 2); idx[5] = (short)(b + 3);
    }

    /// <summary>
    /// Position goes through the current line's matrix; the incoming depth and colour are replaced.
    /// </summary>
    private VertexPositionColorTexture Map(in VertexPositionColorTexture v)
        => new(Vector3.Transform(new Vector3(v.Position.X, v.Position.Y, 0), _placement), _color, v.TextureCoordinate);

    public void Dispose()
    {
        _regular?.Dispose();
        _bold?.Dispose();
    }
}
