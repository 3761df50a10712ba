namespace Tallyfoss.Engine;

/// <summary>Toggles that name this group are exclusive: switching one on switches the others off.</summary>
public sealed class ToggleGroup : Behaviour
{
    /// <summary>Whether clicking the toggle that is on may leave the whole group off.</summary>
    public bool allowSwitchOff;

    internal void NotifyOn(Toggle on)
    {
        foreach (var s in Selectable.s_enabled.ToArray())
            if (s is Toggle t && t != on && t.group == this && t.isOn) t.isOn = false;
    }

    public bool AnyTogglesOn()
    {
        foreach (var s in Selectable.s_enabled)
            if (s is Toggle t && t.group == this && t.isOn) return true;
        return false;
    }
}
