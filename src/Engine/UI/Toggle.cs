namespace Tallyfoss.Engine;

/// <summary>
/// An on/off control. A click flips it (inside a group without switch-off, clicking the one
/// that is on does nothing). Setting <see cref="isOn"/> from code also notifies
/// <see cref="onValueChanged"/> when the value changes; <see cref="SetIsOnWithoutNotify"/>
/// does not. <see cref="graphic"/> (the check mark) is shown only while on.
///
/// Scene data: the state is the field "_isOn".
/// </summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    [SerializeField] private bool _isOn = true;

    /// <summary>The check mark shown while on.</summary>
    public Graphic? graphic;

    /// <summary>Optional picture shown only while off (e.g. a crossed-out speaker under the speaker).</summary>
    public Graphic? offGraphic;

    public ToggleGroup? group;
    public UiEvent<bool> onValueChanged = new();

    public bool isOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    public void OnPointerClick(PointerEventData e) => Click();

    /// <summary>Flips the toggle as a click would, when interactable; returns whether it did.</summary>
    public bool Click()
    {
        if (!IsInteractable()) return false;
        RaiseAnyClicked(this);
        if (_isOn && group && !group!.allowSwitchOff) return true;
        isOn = !_isOn;
        return true;
    }

    private void Set(bool value, bool notify)
    {
        if (_isOn == value) { ShowGraphic(); return; }
        _isOn = value;
        ShowGraphic();
        if (value && group) group!.NotifyOn(this);
        if (notify) onValueChanged.Invoke(value, Describe());
    }

    private void ShowGraphic()
    {
        if (graphic) graphic!.stateAlpha = _isOn ? 1f : 0f;
        if (offGraphic) offGraphic!.stateAlpha = _isOn ? 0f : 1f;
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        ShowGraphic();
        if (_isOn && group) group!.NotifyOn(this);
    }
}
