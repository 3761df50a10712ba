using Microsoft.Xna.Framework;

namespace Tallyfoss.Engine;

/// <summary>
/// The orthographic camera. <see cref="orthographicSize"/> is half the visible height in world
/// units for the design aspect; on a window narrower than the design aspect the view grows so
/// the design width stays visible, so a level is always fully in view whatever the window's shape.
/// </summary>
public sealed class Camera : Component
{
    public float orthographicSize = 5f;
    public Color backgroundColor = new(0.55f, 0.78f, 0.95f, 1f);

    /// <summary>Width over height the scenes are laid out for.</summary>
    public float designAspect = 16f / 9f;

    /// <summary>Cameras draw in ascending depth order.</summary>
    public float depth;

    /// <summary>
    /// Share of the window's height (0 to 0.5) kept free at the bottom for something drawn over it (a
    /// banner): the framed view (<see cref="EffectiveHalfHeight"/> about the camera's position) is
    /// drawn in the part above, a little smaller, and what shows beside and below it is more of the
    /// world. Screen and world points map through the same view.
    /// </summary>
    public float bottomInset;

    public static Camera? main
    {
        get
        {
            var rt = Runtime.TryCurrent;
            if (rt == null) return null;
            Camera? first = null;
            var cameras = rt.WokenCameras;
            for (int i = 0; i < cameras.Count; i++)
            {
                var cam = cameras[i];
                if (cam.destroyed || !cam.isActiveAndEnabled) continue;
                if (cam.CompareTag("MainCamera")) return cam;
                first ??= cam;
            }
            return first;
        }
    }

    public float aspect => (float)Input.screenWidth / Input.screenHeight;

    public int pixelWidth => Input.screenWidth;

    public int pixelHeight => Input.screenHeight;

    /// <summary>Half the visible height in world units after the aspect correction.</summary>
    public float EffectiveHalfHeight => aspect >= designAspect ? orthographicSize : orthographicSize * designAspect / aspect;

    public float EffectiveHalfWidth => EffectiveHalfHeight * aspect;

    /// <summary>The centre and half sizes of what the whole window shows: the framed view, grown to leave <see cref="bottomInset"/> free, its top edge kept.</summary>
    private (float x, float y, float hw, float hh) WindowView()
    {
        var p = transform.position;
        float hh = EffectiveHalfHeight, grow = 1f / (1f - Math.Clamp(bottomInset, 0f, 0.5f));
        float whh = hh * grow;
        // written so that without an inset the centre is the position itself, not a rounded sum of it
        return (p.X, p.Y - (whh - hh), EffectiveHalfWidth * grow, whh);
    }

    /// <summary>Screen pixels (origin bottom left) to world units.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var (cx, cy, hw, hh) = WindowView();
        float x = cx + (screen.X / Input.screenWidth * 2f - 1f) * hw;
        float y = cy + (screen.Y / Input.screenHeight * 2f - 1f) * hh;
        return new Vector3(x, y, screen.Z);
    }

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var (cx, cy, hw, hh) = WindowView();
        float sx = ((world.X - cx) / hw + 1f) * 0.5f * Input.screenWidth;
        float sy = ((world.Y - cy) / hh + 1f) * 0.5f * Input.screenHeight;
        return new Vector3(sx, sy, world.Z - transform.position.Z);
    }

    /// <summary>World to viewport (0..1 across the view, origin bottom left).</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var s = WorldToScreenPoint(world);
        return new Vector3(s.X / Input.screenWidth, s.Y / Input.screenHeight, s.Z);
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewport)
        => ScreenToWorldPoint(new Vector3(viewport.X * Input.screenWidth, viewport.Y * Input.screenHeight, viewport.Z));

    public Vector3 ScreenToViewportPoint(Vector3 screen) => new(screen.X / Input.screenWidth, screen.Y / Input.screenHeight, screen.Z);

    /// <summary>The world rectangle in view across the whole window (left, bottom, width, height).</summary>
    public RectangleF ViewRect
    {
        get
        {
            var (cx, cy, hw, hh) = WindowView();
            return new RectangleF(cx - hw, cy - hh, hw * 2, hh * 2);
        }
    }

    /// <summary>The framed view (left, bottom, width, height): what the camera is placed and sized to show, above any <see cref="bottomInset"/>.</summary>
    public RectangleF FramedRect
    {
        get
        {
            var p = transform.position;
            float hh = EffectiveHalfHeight, hw = EffectiveHalfWidth;
            return new RectangleF(p.X - hw, p.Y - hh, hw * 2, hh * 2);
        }
    }
}
