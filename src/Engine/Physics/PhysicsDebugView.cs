using Microsoft.Xna.Framework;

namespace Tallyfoss.Engine;

/// <summary>
/// Outlines colliders (green: resting, yellow: awake, blue: static, pink: sensors) and marks contact
/// points over the world. The window host switches it with F3.
/// </summary>
public static class PhysicsDebugView
{
    private static readonly PhysicsDebugData s_data = new();
    // the overlay is the run's (its drawing hooks go at shutdown): a new run starts with the view off
    private static IDisposable? s_overlay { get => RunPart<Shown>.Current.overlay; set => RunPart<Shown>.Current.overlay = value; }

    private sealed class Shown
    {
        internal IDisposable? overlay;
    }

    public static bool Visible => s_overlay != null;

    public static void Toggle()
    {
        if (s_overlay != null) { s_overlay.Dispose(); s_overlay = null; return; }
        s_overlay = RenderHooks.AddOverlay(Draw, order: 50);
    }

    private static void Draw(IPainter painter)
    {
        var cam = Camera.main;
        if (cam == null || Runtime.TryCurrent?.Physics == null) return;
        s_data.Clear();
        Physics2D.GetDebugData(s_data);
        foreach (var o in s_data.Outlines)
        {
            // The first match decides: a sensor is pink even on a static body, and static comes
            // before awake.
            var color = o.IsSensor ? new Color(255, 110, 200) : o.BodyType == RigidbodyType2D.Static ? new Color(90, 160, 255) : o.IsAwake ? new Color(255, 220, 60) : new Color(90, 230, 110);
            for (int i = 0; i < o.Count; i++)
            {
                var a = s_data.Points[o.Start + i];
                // The modulo closes the outline: with Count 4, corner 3 joins back to corner 0.
                var b = s_data.Points[o.Start + (i + 1) % o.Count];
                Line(painter, cam, a, b, color, 2f);
            }
        }
        foreach (var p in s_data.ContactPoints)
        {
            var s = cam.WorldToScreenPoint(new Vector3(p, 0));
            painter.DrawSpriteRect(null, new RectangleF(s.X - 3, s.Y - 3, 6, 6), Color.Red);
        }
    }

    /// <summary>
    /// Makes a line from a rectangle as long as the screen distance, laid flat around the midpoint
    /// and then turned about its centre.
    /// </summary>
    private static void Line(IPainter painter, Camera cam, Vector2 a, Vector2 b, Color color, float width)
    {
        var sa = cam.WorldToScreenPoint(new Vector3(a, 0));
        var sb = cam.WorldToScreenPoint(new Vector3(b, 0));
        var d = new Vector2(sb.X - sa.X, sb.Y - sa.Y);
        float len = d.Length();
        // Lengths are in screen units here, so pieces too short to see are skipped, including
        // those whose ends coincide.
        if (len < 0.5f) return;
        float angle = MathHelper.ToDegrees(MathF.Atan2(d.Y, d.X));
        var mid = new Vector2((sa.X + sb.X) / 2, (sa.Y + sb.Y) / 2);
        var opts = new SpriteDrawOptions { rotationDegrees = angle, rotationPivot = new Vector2(0.5f, 0.5f) };
        painter.DrawSpriteRect(null, new RectangleF(mid.X - len / 2, mid.Y - width / 2, len, width), color, opts);
    }
}
