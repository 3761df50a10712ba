using Microsoft.Xna.Framework;

namespace Tallyfoss.Engine;

/// <summary>
/// Base of the controls (button, toggle, slider): the interactable switch and the looks for
/// normal, highlighted (pointer over it, or keyboard focus), pressed and disabled. A control
/// is interactable when <see cref="interactable"/> is set, it is enabled and active, and no
/// canvas group above it says otherwise. Not interactable controls still take the pointer
/// (the world does not see presses on them) but do nothing.
/// </summary>
public abstract class Selectable : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler
{
    public bool interactable = true;
    public SelectionTransition transition = SelectionTransition.ColorTint;

    /// <summary>The graphic that shows the look; the graphic on the same object when null.</summary>
    public Graphic? targetGraphic;

    public Color normalColor = Color.White;
    public Color highlightedColor = new(245, 245, 245);
    public Color pressedColor = new(200, 200, 200);
    public Color disabledColor = new(200, 200, 200, 128);
    public float colorMultiplier = 1f;

    /// <summary>Seconds a colour change takes (real time).</summary>
    public float fadeDuration = 0.1f;

    public Sprite? highlightedSprite;
    public Sprite? pressedSprite;
    public Sprite? disabledSprite;

    /// <summary>Reachable with Tab and the arrow keys.</summary>
    public bool navigable = true;

    /// <summary>Raised on every activation of a button or toggle, by pointer, keyboard or script (the click sound listens).</summary>
    public static event Action<Selectable>? AnyClicked;

    internal static List<Selectable> s_enabled => RunInterfaceLists.Current.selectables;

    internal bool pointerInside;
    internal bool pointerDown;
    internal bool hasFocus;
    private bool _lookInitialised;
    private Color _tintFrom, _tintTo;
    private float _tintT = 1f;

    public Graphic? lookGraphic => targetGraphic ? targetGraphic : GetComponent<Graphic>();

    public bool IsInteractable()
    {
        if (!interactable || !isActiveAndEnabled) return false;
        for (var t = transform; t != null; t = t.parent)
        {
            var g = t.gameObject.GetComponent<CanvasGroup>();
            if (g != null && g.isActiveAndEnabled)
            {
                if (!g.interactable) return false;
                if (g.ignoreParentGroups) break;
            }
        }
        return true;
    }

    public SelectionState currentState
    {
        get
        {
            if (!IsInteractable()) return SelectionState.Disabled;
            if (pointerDown && pointerInside) return SelectionState.Pressed;
            if (pointerInside || hasFocus) return SelectionState.Highlighted;
            return SelectionState.Normal;
        }
    }

    /// <summary>Gives this control the keyboard focus.</summary>
    public void Select()
    {
        if (UiSystem.Instance is { } ui) ui.SetFocus(this);
    }

    protected static void RaiseAnyClicked(Selectable s)
    {
        try { AnyClicked?.Invoke(s); }
        catch (Exception e) { Log.Exception(e, "click listener"); }
    }

    /// <summary>Label for log lines: the control's kind and path.</summary>
    protected string Describe() => $"{GetType().Name} '{gameObject.Path}'";

    protected internal override void OnEnable()
    {
        if (!s_enabled.Contains(this)) s_enabled.Add(this);
        _lookInitialised = false;
    }

    protected internal override void OnDisable()
    {
        s_enabled.Remove(this);
        pointerInside = pointerDown = false;
        if (hasFocus && UiSystem.Instance is { } ui) ui.SetFocus(null);
        hasFocus = false;
        ApplyLook(0f, snap: true);
    }

    protected internal override void OnDestroy() => s_enabled.Remove(this);

    public virtual void OnPointerEnter(PointerEventData e) => pointerInside = true;

    public virtual void OnPointerExit(PointerEventData e) => pointerInside = false;

    public virtual void OnPointerDown(PointerEventData e) => pointerDown = true;

    public virtual void OnPointerUp(PointerEventData e) => pointerDown = false;

    /// <summary>Moves the look toward the current state (called every frame by the interface system).</summary>
    internal void ApplyLook(float unscaledDt, bool snap = false)
    {
        var g = lookGraphic;
        if (g == null) return;
        var state = isActiveAndEnabled ? currentState : SelectionState.Normal;

        if ((transition & SelectionTransition.ColorTint) != 0)
        {
            var target = state switch
            {
                SelectionState.Highlighted => highlightedColor,
                SelectionState.Pressed => pressedColor,
                SelectionState.Disabled => disabledColor,
                _ => normalColor,
            };
            var v = target.ToVector4() * colorMultiplier;
            target = new Color(Vector4.Clamp(v, Vector4.Zero, Vector4.One));
            if (snap || !_lookInitialised || fadeDuration <= 0)
            {
                g.stateTint = _tintFrom = _tintTo = target;
                _tintT = 1f;
            }
            else
            {
                if (target != _tintTo)
                {
                    _tintFrom = g.stateTint;
                    _tintTo = target;
                    _tintT = 0f;
                }
                _tintT = Math.Min(1f, _tintT + unscaledDt / fadeDuration);
                g.stateTint = Color.Lerp(_tintFrom, _tintTo, _tintT);
            }
        }
        else g.stateTint = Color.White;

        if (g is Image img)
        {
            img.overrideSprite = (transition & SelectionTransition.SpriteSwap) == 0 ? null : state switch
            {
                SelectionState.Highlighted => highlightedSprite,
                SelectionState.Pressed => pressedSprite ?? highlightedSprite,
                SelectionState.Disabled => disabledSprite,
                _ => null,
            };
        }
        _lookInitialised = true;
    }
}
