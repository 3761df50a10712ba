using System.Text;
using Microsoft.Xna.Framework;

namespace Tallyfoss.Engine;

/// <summary>
/// A text in the object's rectangle. <see cref="fontSize"/> is in design pixels and scales
/// with the canvas and the transform. Lines wrap at spaces to the rectangle's width when
/// <see cref="wrap"/> is set; newlines always break. With <see cref="bestFit"/> the size
/// shrinks (down to <see cref="minSize"/>) until the text fits the rectangle. The string is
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

    /// <summary>Breaks text into drawn lines no wider than <paramref name="maxWidth"/> (when wrapping); each line is shaped.</summary>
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
            var words = paragraph.Split(' ');
            var current = new StringBuilder();
            foreach (var word in words)
            {
                string candidate = current.Length == 0 ? word : current + " " + word;
                if (current.Length > 0 && measure(Shape(candidate)) > maxWidth)
                {
                    lines.Add(Shape(current.ToString()));
                    current.Clear().Append(word);
                }
                else
                {
                    current.Clear().Append(candidate);
                }
            }
            lines.Add(Shape(current.ToString()));
        }
        return lines;
    }

    internal override void Draw(IPainter painter, in UiFrame frame, float groupAlpha)
    {
        if (string.IsNullOrEmpty(text)) return;
        var tint = WithAlpha(drawColor, groupAlpha);
        if (tint.A == 0) return;
        var (rect, rotation, pivot01) = frame.ForPainter();
        float scale = frame.scale.Y;
        if (scale <= 0) return;

        float px = Math.Max(1, fontSize) * scale;
        List<string> lines = Lines(text, wrap, rect.width, s => painter.MeasureText(s, px, bold).X);
        if (bestFit)
        {
            int hi = Math.Max(minSize, maxSize), lo = Math.Max(1, Math.Min(minSize, maxSize));
            for (int size = hi; size >= lo; size--)
            {
                px = size * scale;
                float p = px;
                lines = Lines(text, wrap, rect.width, s => painter.MeasureText(s, p, bold).X);
                float h = lines.Count * painter.LineHeight(px, bold) * lineSpacing;
                bool widthOk = wrap || lines.TrueForAll(l => painter.MeasureText(l, p, bold).X <= rect.width);
                if (h <= rect.height && widthOk) break;
            }
        }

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
