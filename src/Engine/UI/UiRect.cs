using Microsoft.Xna.Framework;

namespace Tallyfoss.Engine;

/// <summary>
/// The layout of an interface object inside its parent's rectangle, in design pixels.
///
/// The anchors (0..1 across the parent) fix a point or an area of the parent; the object's
/// size is the anchor area plus <see cref="sizeDelta"/>; its <see cref="pivot"/> (0..1 across
/// itself) sits at the anchor point (the anchor area interpolated by the pivot) plus
/// <see cref="anchoredPosition"/>.
///
/// <see cref="anchoredPosition"/> IS the transform's local position (x, y): moving, scaling or
/// turning the transform (by code or by a tween) moves, scales or turns the widget and its
/// children about the pivot. The transform's world position of an interface object is
/// therefore not a screen or canvas position; use <see cref="frame"/>,
/// <see cref="screenRect"/> or <see cref="canvasPosition"/> for those. An object under a
/// canvas without a UiRect acts as one that stretches over its parent with a centred pivot.
/// </summary>
public sealed class UiRect : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 sizeDelta = new(100, 100);

    public Vector2 anchoredPosition
    {
        get { var p = transform.localPosition; return new Vector2(p.X, p.Y); }
        set { var p = transform.localPosition; transform.localPosition = new Vector3(value.X, value.Y, p.Z); }
    }

    /// <summary>The rectangle in the object's own space (relative to the pivot).</summary>
    public RectangleF rect => frame.rect;

    /// <summary>Current size in design pixels.</summary>
    public Vector2 size { get { var r = rect; return new Vector2(r.width, r.height); } }

    /// <summary>Where the object is now, computed from the canvas down.</summary>
    public UiFrame frame => UiLayout.FrameOf(gameObject);

    /// <summary>Axis-aligned bounds on screen, pixels.</summary>
    public RectangleF screenRect => frame.screenBounds;

    /// <summary>The pivot's position in canvas space (design pixels from the canvas centre).</summary>
    public Vector2 canvasPosition
    {
        get
        {
            var screen = frame.ToScreen(Vector2.Zero);
            var canvas = GetComponentInParent<Canvas>();
            return canvas != null ? canvas.ScreenToCanvas(screen) : screen;
        }
    }

    /// <summary>Sets the size keeping the anchors: sizeDelta becomes what makes the rectangle that big.</summary>
    public void SetSize(Vector2 newSize)
    {
        var parentSize = UiLayout.ParentRect(gameObject);
        sizeDelta = newSize - (anchorMax - anchorMin) * new Vector2(parentSize.width, parentSize.height);
    }

    /// <summary>Anchors and pivot at one point of the parent (0..1), keeping the size given.</summary>
    public void SetAnchor(Vector2 anchor, Vector2 newSize)
    {
        anchorMin = anchorMax = anchor;
        sizeDelta = newSize;
    }

    /// <summary>Anchors over the whole parent with the given insets (all zero: the same rectangle as the parent).</summary>
    public void Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        sizeDelta = new Vector2(-(left + right), -(bottom + top));
        var p = pivot;
        anchoredPosition = new Vector2(left * (1 - p.X) - right * p.X, bottom * (1 - p.Y) - top * p.Y);
    }
}
