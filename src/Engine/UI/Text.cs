using System.Text;
using Microsoft.Xna.Framework;

namespace Tallyfoss.Engine;

/// <summary>
/// A text in the object's rectangle. <see cref="fontSize"/> is in design pixels and scales
/// with the canvas and the transform. Lines wrap at spaces to the rectangle's width when
/// <see cref="wrap"/> is set; newlines always break. With <see cref="bestFit"/> the size
/// shrinks (down to <see cref="minSize"/>) until the text fits the rectangle on its own lines,
/// and wraps only when no size in the limits lets it (see <see cref="Fit"/>). The string is
/// kept as written (logical order); <see cref="TextShaper"/> turns each drawn line into the
/// visual form the painter takes (joined and reordered right-to-left scripts).
/// </summary>
public sealed class Text : Graphic
{
    public string text = "";
    public int fontSize = 24;
    public bool bold;
    public TextAnchor alignment = TextAnchor.MiddleCenter;
    public bool wrap = true;
    public float lineSpacing = 1f;
    public bool bestFit;
    public int minSize = 10;
    public int maxSize = 40;
    public bool outline;
    public Color outlineColor = Color.Black;
    public Vector2 outlineDistance = new(1, 1);
    public bool shadow;
    public Color shadowColor = new(0, 0, 0, 128);
    public Vector2 shadowDistance = new(1, -1);

    /// <summary>Turns a line in logical order into drawing order (set by the text layer; identity when null).</summary>
    public static Func<string, string>? TextShaper;

    public Text()
    {
        color = new Color(50, 50, 50);
    }

    internal static string Shape(string s)
    {
        if (TextShaper == null || s.Length == 0) return s;
        try { return TextShaper(s) ?? s; }
        catch (Exception e)
        {
            Log.Exception(e, "text shaping");
            TextShaper = null; // a broken shaper would fail every frame; draw unshaped from now on
            return s;
        }
    }

    /// <summary>
    /// Breaks text into drawn lines no wider than <paramref name="maxWidth"/> (when wrapping); each line is shaped.
    /// Lines break at spaces; a word wider than the line (or a run of text with no spaces, as
    /// Chinese and Japanese are written) breaks between characters.
    /// </summary>
    internal static List<string> Lines(string text, bool wrap, float maxWidth, Func<string, float> measure)
    {
        var lines = new List<string>();
        foreach (var paragraph in text.Replace("\r\n", "\n").Split('\n'))
        {
            if (!wrap || maxWidth <= 0 || measure(Shape(paragraph)) <= maxWidth)
            {
                lines.Add(Shape(paragraph));
                continue;
            }
            var current = new StringBuilder();
            foreach (var word in paragraph.Split(' '))
            {
                string candidate = current.Length == 0 ? word : current + " " + word;
                if (measure(Shape(candidate)) <= maxWidth) { current.Clear().Append(candidate); continue; }
                if (current.Length > 0) lines.Add(Shape(current.ToString()));
                current.Clear();
                // the word alone is too wide: break it between characters (text elements, so marks stay on their letters)
                if (measure(Shape(word)) <= maxWidth) { current.Append(word); continue; }
                var e = System.Globalization.StringInfo.GetTextElementEnumerator(word);
                while (e.MoveNext())
                {
                    var piece = (string)e.Current;
                    if (current.Length > 0 && measure(Shape(current + piece)) > maxWidth)
                    {
                        lines.Add(Shape(current.ToString()));
                        current.Clear();
                    }
                    current.Append(piece);
                }
            }
            lines.Add(Shape(current.ToString()));
        }
        return lines;
    }

    /// <summary>
    /// The size and lines a text is drawn with in a box (sizes in pixels: <paramref name="scale"/>
    /// pixels per design pixel). Without <paramref name="bestFit"/>: <paramref name="fontSize"/>,
    /// wrapped when allowed. With it: the largest size from <paramref name="maxSize"/> down to
    /// <paramref name="minSize"/> at which the text fits on its own lines; only when none does, the
    /// largest size at which it fits wrapped; else the smallest size. <c>Fits</c> tells whether the
    /// result lies inside the box.
    /// </summary>
    public static (float px, List<string> lines, bool fits) Fit(string text, bool wrap, bool bestFit, int fontSize, int minSize, int maxSize,
        float scale, float width, float height, float lineSpacing, Func<string, float, float> measure, Func<float, float> lineHeight)
    {
        bool Inside(List<string> lines, float px)
            => lines.Count * lineHeight(px) * lineSpacing <= height + 0.5f && lines.TrueForAll(l => measure(l, px) <= width + 0.5f);

        List<string> Layout(float px, bool wrapping) => Lines(text, wrapping, width, s => measure(s, px));

        if (!bestFit)
        {
            float px = Math.Max(1, fontSize) * scale;
            var lines = Layout(px, wrap);
            return (px, lines, Inside(lines, px));
        }
        int hi = Math.Max(minSize, maxSize), lo = Math.Max(1, Math.Min(minSize, maxSize));
        for (int size = hi; size >= lo; size--)
        {
            float px = size * scale;
            var lines = Layout(px, false);
            if (Inside(lines, px)) return (px, lines, true);
        }
        if (wrap)
            for (int size = hi; size >= lo; size--)
            {
                float px = size * scale;
                var lines = Layout(px, true);
                if (Inside(lines, px)) return (px, lines, true);
            }
        float smallest = lo * scale;
        var last = Layout(smallest, wrap);
        return (smallest, last, Inside(last, smallest));
    }

    // the last fit: lines and size stay valid while the string, the box, the size settings, the
    // fonts and the shaper are the same, so a still text is measured once, not every frame
    private List<string>? _lines;
    private float _linesPx;
    private (string text, bool wrap, float width, float height, float scale, int fontSize, bool bold, bool bestFit, int minSize, int maxSize,
        float lineSpacing, IPainter painter, Func<string, string>? shaper, int fonts) _linesKey;

    private (List<string> lines, float px) Wrapped(IPainter painter, float width, float height, float scale)
    {
        var key = (text, wrap, width, height, scale, fontSize, bold, bestFit, minSize, maxSize, lineSpacing, painter, shaper: TextShaper, fonts: FontSettings.Version);
        if (_lines != null && key.Equals(_linesKey)) return (_lines, _linesPx);
        Refit(painter, width, height, scale);
        // the shaper may have been dropped while fitting (it failed): key on the one that shaped these lines
        _linesKey = key with { shaper = TextShaper };
        return (_lines!, _linesPx);
    }

    // apart from the cache check, so the measuring closures are only made on a miss
    private void Refit(IPainter painter, float width, float height, float scale)
    {
        var (px, lines, _) = Fit(text, wrap, bestFit, fontSize, minSize, maxSize, scale, width, height, lineSpacing,
            (s, size) => painter.MeasureText(s, size, bold).X, size => painter.LineHeight(size, bold));
        _lines = lines;
        _linesPx = px;
    }

    internal override void Draw(IPainter painter, in UiFrame frame, float groupAlpha)
    {
        if (string.IsNullOrEmpty(text)) return;
        var tint = WithAlpha(drawColor, groupAlpha);
        if (tint.A == 0) return;
        var (rect, rotation, pivot01) = frame.ForPainter();
        float scale = frame.scale.Y;
        if (scale <= 0) return;

        var (lines, px) = Wrapped(painter, rect.width, rect.height, scale);

        float lineH = painter.LineHeight(px, bold) * lineSpacing;
        float total = lines.Count * lineH;
        int col = (int)alignment % 3, row = (int)alignment / 3;
        float top = row switch { 0 => rect.yMax, 1 => rect.y + rect.height / 2 + total / 2, _ => rect.y + total };
        var align = col switch { 0 => TextAlign.Left, 1 => TextAlign.Center, _ => TextAlign.Right };
        float x = col switch { 0 => rect.x, 1 => rect.x + rect.width / 2, _ => rect.xMax };
        var pivot = new Vector2(rect.x + pivot01.X * rect.width, rect.y + pivot01.Y * rect.height);
        float rad = MathHelper.ToRadians(rotation);
        float cos = MathF.Cos(rad), sin = MathF.Sin(rad);

        for (int i = 0; i < lines.Count; i++)
        {
            if (lines[i].Length == 0) continue;
            var at = new Vector2(x, top - i * lineH);
            if (rotation != 0)
            {
                var d = at - pivot;
                at = pivot + new Vector2(d.X * cos - d.Y * sin, d.X * sin + d.Y * cos);
            }
            if (shadow)
                painter.DrawText(lines[i], at + shadowDistance * scale, px, WithAlpha(shadowColor, tint.A / 255f), bold, align, TextVAlign.Top, rotation);
            if (outline)
            {
                var o = outlineDistance * scale;
                var oc = WithAlpha(outlineColor, tint.A / 255f);
                painter.DrawText(lines[i], at + new Vector2(-o.X, -o.Y), px, oc, bold, align, TextVAlign.Top, rotation);
                painter.DrawText(lines[i], at + new Vector2(o.X, -o.Y), px, oc, bold, align, TextVAlign.Top, rotation);
                painter.DrawText(lines[i], at + new Vector2(-o.X, o.Y), px, oc, bold, align, TextVAlign.Top, rotation);
                painter.DrawText(lines[i], at + new Vector2(o.X, o.Y), px, oc, bold, align, TextVAlign.Top, rotation);
            }
            painter.DrawText(lines[i], at, px, tint, bold, align, TextVAlign.Top, rotation);
        }
    }
}
