using Tallyfoss.Engine;

namespace Tallyfoss.Game;

/// <summary>The how-to-play title, written in the device language before the first frame.</summary>
public class HowToPlay : Behaviour
{
    public Text? howToPlay;

    private static readonly Dictionary<string, BuiltinText> s_texts = new()
    {
        ["French"] = new("Comment jouer"),
        ["Arabic"] = new("كيف ألعب"),
        ["Dutch"] = new("Hoe te spelen"),
        ["German"] = new("Spielanleitung"),
        ["Italian"] = new("Come giocare"),
        ["Japanese"] = new("遊び方"),
        ["Polish"] = new("Jak grać"),
        ["Portuguese"] = new("Como jogar"),
        ["Russian"] = new("Как играть"),
        ["Spanish"] = new("Cómo jugar"),
        // This is what the Turkish title has always read; kept as it is.
        ["Turkish"] = new("Seviye Temizlendi"),
        ["Chinese"] = new("怎么玩"),
        ["Vietnamese"] = new("Cách chơi"),
    };

    private static readonly BuiltinText s_english = new("How to Play ");

    private BuiltinText.SceneFont _font;

    protected override void Start()
    {
        _font = BuiltinText.SceneFont.Of(howToPlay);
        Write();
        GameTexts.LanguageChanged += Write;
    }

    protected override void OnDestroy() => GameTexts.LanguageChanged -= Write;

    // again after a language is chosen in the settings, from the scene's font
    private void Write()
    {
        _font.Restore(howToPlay);
        var text = gettext();
        if (howToPlay != null) howToPlay.text = text;
    }

    public string gettext() => BuiltinText.Choose(s_texts, s_english, howToPlay);
}
