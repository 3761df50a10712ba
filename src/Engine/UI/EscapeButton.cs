namespace Tallyfoss.Engine;

/// <summary>
/// Makes Esc press this object's button, as a click would: put it on a screen's back or cancel
/// button. When several are showing, the one shown last wins (an open dialog's cancel before the
/// page's back button behind it).
/// </summary>
public sealed class EscapeButton : Behaviour
{
    private static List<EscapeButton> s_shown => RunInterfaceLists.Current.escapeButtons;
    private static UiSystem? s_hooked { get => RunInterfaceLists.Current.escapeHooked; set => RunInterfaceLists.Current.escapeHooked = value; }

    protected internal override void OnEnable()
    {
        s_shown.Remove(this);
        s_shown.Add(this);
        Hook();
    }

    protected internal override void OnDisable() => s_shown.Remove(this);

    protected internal override void OnDestroy() => s_shown.Remove(this);

    private static void Hook()
    {
        var ui = UiSystem.Instance;
        if (ui == null || ui == s_hooked) return;
        if (s_hooked != null) s_hooked.BackPressed -= OnBack;
        ui.BackPressed += OnBack;
        s_hooked = ui;
    }

    private static void OnBack()
    {
        for (int i = s_shown.Count - 1; i >= 0; i--)
        {
            var b = s_shown[i];
            if (!b || !b.isActiveAndEnabled) continue;
            var sel = b.GetComponent<Selectable>();
            if (sel == null || !sel.IsInteractable()) continue;
            UiSystem.Instance?.Press(b.gameObject);
            return;
        }
    }
}
