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

    /// <summary>Screen pixels (origin bottom left) to world units.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var p = transform.position;
        float hh = EffectiveHalfHeight, hw = EffectiveHalfWidth;
        float x = p.X + (screen.X / Input.screenWidth * 2f - 1f) * hw;
        float y = p.Y + (screen.Y / Input.screenHeight * 2f - 1f) * hh;
        return new Vector3(x, y, screen.Z);
    }

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var p = transform.position;
        float hh = EffectiveHalfHeight, hw = EffectiveHalfWidth;
        float sx = ((world.X - p.X) / hw + 1f) * 0.5f * Input.screenWidth;
        float sy = ((world.Y - p.Y) / hh + 1f) * 0.5f * Input.screenHeight;
        return new Vector3(sx, sy, world.Z - p.Z);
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

    /// <summary>The world rectangle in view (left, bottom, width, height).</summary>
    public RectangleF ViewRect
    {
        get
        {
            var p = transform.position;
            float hh = EffectiveHalfHeight, hw = EffectiveHalfWidth;
            return new RectangleF(p.X - hw, p.Y - hh, hw * 2, hh * 2);
        }
    }
}
