using Tallyfoss.Engine;

namespace Tallyfoss.Game;

/// <summary>
/// Shows the table text of <see cref="key"/> in the UI text of its object, in the current language,
/// and again after every language change. The key can be changed at run time (<see cref="SetKey"/>).
/// </summary>
public class LocalizedText : Behaviour
{
    public string key = "";

    /// <summary>The text to fill; the UI text of this object when not set.</summary>
    public Text? target;

    private bool _listening;

    protected override void OnEnable()
    {
        if (!_listening) { GameTexts.LanguageChanged += Refresh; _listening = true; }
        Refresh();
    }

    protected override void OnDisable()
    {
        GameTexts.LanguageChanged -= Refresh;
        _listening = false;
    }

    protected override void OnDestroy()
    {
        GameTexts.LanguageChanged -= Refresh;
        _listening = false;
    }

    /// <summary>Shows another key's text from now on.</summary>
    public void SetKey(string newKey)
    {
        key = newKey ?? "";
        Refresh();
    }

    /// <summary>Looks the key up again in the current language.</summary>
    public void Refresh()
    {
        if (string.IsNullOrEmpty(key)) return;
        var t = target ? target : GetComponent<Text>();
        if (t != null) t.text = GameTexts.Get(key);
    }
}
