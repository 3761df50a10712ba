using Microsoft.Xna.Framework;

namespace Tallyfoss.Engine;

/// <summary>
/// A scrolling list: dragging (or the mouse wheel) moves <see cref="content"/> inside
/// <see cref="viewport"/> (this object when null), along the enabled axes; after a drag the
/// content glides on and slows down (<see cref="inertia"/>). With
/// <see cref="ScrollMovement.Clamped"/> the content never leaves its bounds. The pointer needs
/// a raycast-target graphic on the viewport or the content to start a drag (a transparent
/// image will do); buttons on the content still click when the pointer does not move past the
/// drag threshold. Put a <see cref="Mask"/> on the viewport to clip the content.
///
/// <see cref="normalizedPosition"/>: 0..1 per axis, (0, 0) bottom left, x 1 = right end,
/// y 1 = top. <see cref="ResetToStart"/> puts the content back at anchored (0, 0) and stops it.
/// </summary>
public sealed class ScrollRect : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public UiRect? content;
    public UiRect? viewport;
    public bool horizontal = true;
    public bool vertical = true;
    public ScrollMovement movementType = ScrollMovement.Clamped;
    public bool inertia = true;

    /// <summary>Fraction of the speed kept after one second of gliding.</summary>
    public float decelerationRate = 0.135f;

    /// <summary>Design pixels moved per unit of wheel movement.</summary>
    public float scrollSensitivity = 20f;

    public UiEvent<Vector2> onValueChanged = new();

    internal static List<ScrollRect> s_enabled => RunInterfaceLists.Current.scrolls;

    /// <summary>Speed of the content in design pixels per second.</summary>
    public Vector2 velocity { get; set; }

    public bool isDragging { get; private set; }

    private Vector2 _pointerStart, _contentStart, _prevPosition;
    private bool _hasPrev;

    protected internal override void OnEnable()
    {
        if (!s_enabled.Contains(this)) s_enabled.Add(this);
        _hasPrev = false;
    }

    protected internal override void OnDisable()
    {
        s_enabled.Remove(this);
        isDragging = false;
        velocity = Vector2.Zero;
    }

    protected internal override void OnDestroy() => s_enabled.Remove(this);

    /// <summary>Content back at its start (anchored 0, 0), not moving.</summary>
    public void ResetToStart()
    {
        velocity = Vector2.Zero;
        isDragging = false;
        if (content) content!.anchoredPosition = Vector2.Zero;
        _hasPrev = false;
    }

    public void StopMovement() => velocity = Vector2.Zero;

    private GameObject ViewportObject => viewport ? viewport!.gameObject : gameObject;

    /// <summary>Content and viewport bounds in the space of the content's parent (where anchoredPosition lives).</summary>
    private bool Bounds(out RectangleF contentBounds, out RectangleF viewBounds)
    {
        contentBounds = viewBounds = default;
        if (!content || content!.transform.parent is not { } parent) return false;
        var parentFrame = UiLayout.FrameOf(parent.gameObject);
        var inv = Matrix.Invert(parentFrame.toScreen);
        contentBounds = Box(UiLayout.FrameOf(content.gameObject), inv);
        viewBounds = Box(UiLayout.FrameOf(ViewportObject), inv);
        return true;
    }

    private static RectangleF Box(in UiFrame f, Matrix screenToSpace)
    {
        var r = f.rect;
        Span<Vector2> pts = stackalloc Vector2[4];
        pts[0] = new Vector2(r.x, r.y);
        pts[1] = new Vector2(r.xMax, r.y);
        pts[2] = new Vector2(r.x, r.yMax);
        pts[3] = new Vector2(r.xMax, r.yMax);
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var p in pts)
        {
            var q = Vector2.Transform(Vector2.Transform(p, f.toScreen), screenToSpace);
            x0 = MathF.Min(x0, q.X); y0 = MathF.Min(y0, q.Y);
            x1 = MathF.Max(x1, q.X); y1 = MathF.Max(y1, q.Y);
        }
        return new RectangleF(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>How far the content must move to be back inside its bounds.</summary>
    private Vector2 ClampOffset()
    {
        if (!Bounds(out var c, out var v)) return Vector2.Zero;
        var pivot = content!.pivot;
        float cMinX = c.x, cMaxX = c.xMax, cMinY = c.y, cMaxY = c.yMax;
        if (c.width < v.width) { float d = v.width - c.width; cMinX -= d * pivot.X; cMaxX += d * (1 - pivot.X); }
        if (c.height < v.height) { float d = v.height - c.height; cMinY -= d * pivot.Y; cMaxY += d * (1 - pivot.Y); }
        var off = Vector2.Zero;
        if (horizontal)
        {
            if (cMinX > v.x) off.X = v.x - cMinX;
            else if (cMaxX < v.xMax) off.X = v.xMax - cMaxX;
        }
        if (vertical)
        {
            if (cMinY > v.y) off.Y = v.y - cMinY;
            else if (cMaxY < v.yMax) off.Y = v.yMax - cMaxY;
        }
        return off;
    }

    private void MoveContentTo(Vector2 pos)
    {
        var now = content!.anchoredPosition;
        if (!horizontal) pos.X = now.X;
        if (!vertical) pos.Y = now.Y;
        content.anchoredPosition = pos;
        if (movementType == ScrollMovement.Clamped)
        {
            var off = ClampOffset();
            if (off != Vector2.Zero)
            {
                content.anchoredPosition = pos + off;
                var vel = velocity;
                if (off.X != 0) vel.X = 0;
                if (off.Y != 0) vel.Y = 0;
                velocity = vel;
            }
        }
    }

    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        set { horizontalNormalizedPosition = value.X; verticalNormalizedPosition = value.Y; }
    }

    public float horizontalNormalizedPosition
    {
        get => Bounds(out var c, out var v) && c.width > v.width ? Math.Clamp((v.x - c.x) / (c.width - v.width), 0f, 1f) : 0f;
        set => SetNormalized(0, value);
    }

    public float verticalNormalizedPosition
    {
        get => Bounds(out var c, out var v) && c.height > v.height ? Math.Clamp((v.y - c.y) / (c.height - v.height), 0f, 1f) : 0f;
        set => SetNormalized(1, value);
    }

    private void SetNormalized(int axis, float n)
    {
        if (!Bounds(out var c, out var v)) return;
        n = Math.Clamp(n, 0f, 1f);
        var pos = content!.anchoredPosition;
        if (axis == 0 && c.width > v.width) pos.X += v.x - n * (c.width - v.width) - c.x;
        if (axis == 1 && c.height > v.height) pos.Y += v.y - n * (c.height - v.height) - c.y;
        content.anchoredPosition = pos;
        velocity = Vector2.Zero;
    }

    private Vector2 PointerInContentParent(Vector2 screen)
    {
        var parent = content!.transform.parent!;
        return UiLayout.FrameOf(parent.gameObject).FromScreen(screen);
    }

    public void OnBeginDrag(PointerEventData e)
    {
        if (!content || content!.transform.parent == null) return;
        isDragging = true;
        velocity = Vector2.Zero;
        _pointerStart = PointerInContentParent(e.position);
        _contentStart = content.anchoredPosition;
    }

    public void OnDrag(PointerEventData e)
    {
        if (!isDragging || !content) return;
        MoveContentTo(_contentStart + PointerInContentParent(e.position) - _pointerStart);
    }

    public void OnEndDrag(PointerEventData e) => isDragging = false;

    public void OnScroll(PointerEventData e)
    {
        if (!content) return;
        var d = e.scrollDelta;
        if (vertical && !horizontal) d = new Vector2(0, d.Y != 0 ? d.Y : d.X);
        else if (horizontal && !vertical) d = new Vector2(d.X != 0 ? d.X : d.Y, 0);
        velocity = Vector2.Zero;
        MoveContentTo(content!.anchoredPosition + new Vector2(d.X, -d.Y) * scrollSensitivity);
    }

    /// <summary>Gliding, clamping and the change notification (called every frame by the interface system).</summary>
    internal void Tick(float dt)
    {
        if (!content) return;
        var pos = content!.anchoredPosition;
        if (dt > 0)
        {
            if (isDragging)
            {
                if (_hasPrev) velocity = Vector2.Lerp(velocity, (pos - _prevPosition) / dt, Math.Min(1f, dt * 10f));
            }
            else if (velocity != Vector2.Zero)
            {
                if (!inertia) velocity = Vector2.Zero;
                else
                {
                    var v = velocity * MathF.Pow(Math.Clamp(decelerationRate, 0f, 1f), dt);
                    if (v.Length() < 1f) v = Vector2.Zero;
                    velocity = v;
                    MoveContentTo(pos + v * dt);
                }
            }
            else if (movementType == ScrollMovement.Clamped && !isDragging)
            {
                var off = ClampOffset();
                if (off != Vector2.Zero) content.anchoredPosition = pos + off;
            }
        }
        var now = content.anchoredPosition;
        if (_hasPrev && now != _prevPosition) onValueChanged.Invoke(normalizedPosition, $"ScrollRect '{gameObject.Path}'");
        _prevPosition = now;
        _hasPrev = true;
    }
}
