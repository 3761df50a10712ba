using Microsoft.Xna.Framework;

namespace Tallyfoss.Engine;

/// <summary>
/// Where a widget is: its rectangle in its own space (relative to its pivot, design pixels)
/// and the matrix from that space to screen pixels.
/// </summary>
public readonly record struct UiFrame(RectangleF rect, Matrix toScreen)
{
    public Vector2 ToScreen(Vector2 local) => Vector2.Transform(local, toScreen);

    public Vector2 FromScreen(Vector2 screen) => Vector2.Transform(screen, Matrix.Invert(toScreen));

    public bool ContainsScreenPoint(Vector2 screen)
    {
        float det = toScreen.M11 * toScreen.M22 - toScreen.M12 * toScreen.M21;
        if (MathF.Abs(det) < 1e-12f) return false; // scaled to nothing
        return rect.Contains(FromScreen(screen));
    }

    /// <summary>Counter-clockwise rotation of the widget on screen, degrees.</summary>
    public float angle => MathHelper.ToDegrees(MathF.Atan2(toScreen.M12, toScreen.M11));

    /// <summary>Screen pixels per local unit along the widget's own x and y.</summary>
    public Vector2 scale
    {
        get
        {
            float sx = MathF.Sqrt(toScreen.M11 * toScreen.M11 + toScreen.M12 * toScreen.M12);
            float sy = MathF.Sqrt(toScreen.M21 * toScreen.M21 + toScreen.M22 * toScreen.M22);
            return new Vector2(sx, sy);
        }
    }

    /// <summary>True when the widget is mirrored (a negative scale on one axis).</summary>
    public bool mirrored => toScreen.M11 * toScreen.M22 - toScreen.M12 * toScreen.M21 < 0;

    /// <summary>Axis-aligned screen bounds of the rectangle.</summary>
    public RectangleF screenBounds
    {
        get
        {
            var a = ToScreen(new Vector2(rect.x, rect.y));
            var b = ToScreen(new Vector2(rect.xMax, rect.y));
            var c = ToScreen(new Vector2(rect.x, rect.yMax));
            var d = ToScreen(new Vector2(rect.xMax, rect.yMax));
            float x0 = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X));
            float y0 = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y));
            float x1 = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
            float y1 = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
            return new RectangleF(x0, y0, x1 - x0, y1 - y0);
        }
    }

    /// <summary>
    /// The rectangle as the painter takes it: unrotated screen rectangle placed about the
    /// pivot, plus the rotation and the pivot as a 0..1 point of the rectangle.
    /// </summary>
    public (RectangleF screenRect, float rotation, Vector2 pivot01) ForPainter()
    {
        var s = scale;
        var p = ToScreen(Vector2.Zero);
        float w = rect.width * s.X, h = rect.height * s.Y;
        var r = new RectangleF(p.X + rect.x * s.X, p.Y + rect.y * s.Y, w, h);
        var pivot = new Vector2(rect.width != 0 ? -rect.x / rect.width : 0.5f, rect.height != 0 ? -rect.y / rect.height : 0.5f);
        return (r, angle, pivot);
    }
}
