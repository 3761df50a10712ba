using Microsoft.Xna.Framework;

namespace Tallyfoss.Engine;

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/> picked by pressing or
/// dragging along the slider. The fill rectangle's anchors cover the part up to the value and
/// the handle's anchors sit at it. Setting <see cref="value"/> clamps (and rounds with
/// <see cref="wholeNumbers"/>) and notifies <see cref="onValueChanged"/> when it changes.
///
/// Scene data: the value is the field "_value".
/// </summary>
public sealed class Slider : Selectable, IDragHandler
{
    public float minValue;
    public float maxValue = 1f;
    public bool wholeNumbers;
    [SerializeField] private float _value;
    public SliderDirection direction;
    public UiRect? fillRect;
    public UiRect? handleRect;
    public UiEvent<float> onValueChanged = new();

    public float value
    {
        get => Clamp(_value);
        set => Set(value, notify: true);
    }

    /// <summary>The value as 0..1 between the ends.</summary>
    public float normalizedValue
    {
        get => MathF.Abs(maxValue - minValue) < 1e-6f ? 0f : Math.Clamp((value - minValue) / (maxValue - minValue), 0f, 1f);
        set => this.value = MathHelper.Lerp(minValue, maxValue, Math.Clamp(value, 0f, 1f));
    }

    public void SetValueWithoutNotify(float v) => Set(v, notify: false);

    private float Clamp(float v)
    {
        if (float.IsNaN(v)) v = minValue;
        float lo = Math.Min(minValue, maxValue), hi = Math.Max(minValue, maxValue);
        v = Math.Clamp(v, lo, hi);
        return wholeNumbers ? MathF.Round(v) : v;
    }

    private void Set(float v, bool notify)
    {
        v = Clamp(v);
        bool changed = v != _value;
        _value = v;
        UpdateVisuals();
        if (changed && notify) onValueChanged.Invoke(v, Describe());
    }

    private bool horizontal => direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;

    private bool reversed => direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    internal void UpdateVisuals()
    {
        float n = normalizedValue;
        int axis = horizontal ? 0 : 1;
        if (fillRect)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            if (reversed) Set(ref min, axis, 1 - n); else Set(ref max, axis, n);
            fillRect!.anchorMin = min;
            fillRect.anchorMax = max;
        }
        if (handleRect)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            float at = reversed ? 1 - n : n;
            Set(ref min, axis, at);
            Set(ref max, axis, at);
            handleRect!.anchorMin = min;
            handleRect.anchorMax = max;
        }
    }

    private static void Set(ref Vector2 v, int axis, float x)
    {
        if (axis == 0) v.X = x; else v.Y = x;
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        _value = Clamp(_value);
        UpdateVisuals();
    }

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (!IsInteractable()) return;
        e.useDragThreshold = false;
        SetFromPointer(e.position);
    }

    public void OnDrag(PointerEventData e)
    {
        if (IsInteractable()) SetFromPointer(e.position);
    }

    /// <summary>The area the pointer maps onto: the handle's parent, else the fill's parent, else the slider.</summary>
    private UiFrame TrackFrame()
    {
        var area = handleRect && handleRect!.transform.parent is { } hp ? hp.gameObject
            : fillRect && fillRect!.transform.parent is { } fp ? fp.gameObject
            : gameObject;
        return UiLayout.FrameOf(area);
    }

    private void SetFromPointer(Vector2 screen)
    {
        var f = TrackFrame();
        var local = f.FromScreen(screen);
        float t = horizontal
            ? (f.rect.width > 0 ? (local.X - f.rect.x) / f.rect.width : 0)
            : (f.rect.height > 0 ? (local.Y - f.rect.y) / f.rect.height : 0);
        t = Math.Clamp(t, 0f, 1f);
        normalizedValue = reversed ? 1 - t : t;
    }
}
