using System.Globalization;
using System.Xml;
using Microsoft.Xna.Framework;

namespace Tallyfoss.Engine;

/// <summary>
/// What the root element of an SVG says about its size: width and height (falling back to the
/// viewBox) and the optional nine-slice border <c>data-slice="left top right bottom"</c>. Read
/// without drawing anything, so the headless host gets sprite sizes cheaply.
/// </summary>
public readonly record struct SvgHeader(Vector2 Size, Vector4 Border)
{
    /// <summary>Reads the header; throws <see cref="FormatException"/> with the reason when the file is not a usable SVG.</summary>
    public static SvgHeader Read(Stream stream)
    {
        var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Ignore, XmlResolver = null, IgnoreComments = true };
        try
        {
            using var reader = XmlReader.Create(stream, settings);
            while (reader.Read())
            {
                if (reader.NodeType != XmlNodeType.Element) continue;
                if (reader.LocalName != "svg") throw new FormatException($"root element is <{reader.LocalName}>, not <svg>");
                float w = Length(reader.GetAttribute("width")), h = Length(reader.GetAttribute("height"));
                var vb = reader.GetAttribute("viewBox");
                if ((w <= 0 || h <= 0) && vb != null)
                {
                    var parts = Numbers(vb);
                    if (parts.Length == 4) { w = w > 0 ? w : parts[2]; h = h > 0 ? h : parts[3]; }
                }
                if (w <= 0 || h <= 0 || !float.IsFinite(w) || !float.IsFinite(h)) throw new FormatException("no usable width and height (or viewBox)");
                var border = Vector4.Zero;
                var slice = reader.GetAttribute("data-slice");
                if (slice != null)
                {
                    var s = Numbers(slice);
                    if (s.Length != 4 || s.Any(v => v < 0 || !float.IsFinite(v))) throw new FormatException($"data-slice \"{slice}\" is not four numbers left top right bottom");
                    border = new Vector4(s[0], s[3], s[2], s[1]); // stored as left, bottom, right, top
                }
                return new SvgHeader(new Vector2(w, h), border);
            }
        }
        catch (XmlException e)
        {
            throw new FormatException("not well-formed XML: " + e.Message, e);
        }
        throw new FormatException("empty file");
    }

    private static float Length(string? value)
    {
        if (string.IsNullOrWhiteSpace(value)) return 0;
        var v = value.Trim();
        if (v.EndsWith("px", StringComparison.Ordinal)) v = v[..^2];
        if (v.EndsWith('%')) return 0;
        return float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) ? f : 0;
    }

    private static float[] Numbers(string s)
    {
        var parts = s.Split(new[] { ' ', ',', '\t', '\n', '\r' }, StringSplitOptions.RemoveEmptyEntries);
        var result = new float[parts.Length];
        for (int i = 0; i < parts.Length; i++)
            if (!float.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out result[i])) return Array.Empty<float>();
        return result;
    }
}
