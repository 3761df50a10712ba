/*
 * Keeps one label's skip-level offer in step with the chosen language. Start records the label's
 * scene font, writes the text once and subscribes to GameTexts.LanguageChanged, which runs Write
 * again on each change. Write puts the font back and takes the wording from BuiltinText.Choose,
 * which gets the language table, the English text and the label.
 */
using Tallyfoss.Engine;

namespace Tallyfoss.Game;

/// <summary>The skip-level offer in the device language, written into the UI text of its object before the first frame.</summary>
public class TextLocalization : Behaviour
{
    private static readonly Dictionary<string, BuiltinText> s_texts = new()
    {
        ["French"] = new("Regarder la vidéo pour\nSauter niveau", 28),
        ["Arabic"] = new("شاهد الفيديو لتخطي المستوى", null, true),
        ["Dutch"] = new("Bekijk video naar\nsla level over"),
        ["German"] = new("Sehen Sie sich das Video an\num die Ebene zu überspringen", 22),
        ["Italian"] = new("Guarda il video \nper saltare il livello"),
        ["Japanese"] = new("レベルをスキップするために\nビデオを見る", 23),
        ["Polish"] = new("Obejrzyj wideo, \naby pominąć poziom"),
        ["Portuguese"] = new("Assista ao vídeo \npara pular o nível"),
        ["Russian"] = new("Смотреть видео,\nчтобы пропустить уровень", 22, true),
        ["Spanish"] = new("Ver video para saltar de nivel"),
        ["Turkish"] = new("Seviyeyi atlamak için\nvideoyu izleyin"),
        ["Chinese"] = new("观看视频以跳过级别"),
        ["Vietnamese"] = new("Xem video để \n bỏ qua cấp độ hiện tại"),
    };

    private static readonly BuiltinText s_english = new("Watch video to\n skip level");

    private BuiltinText.SceneFont _font;

    protected override void Start()
    {
        // Has to come before the first Write, so that the font recorded is the scene's own and not
        // one left by a translation.
        _font = BuiltinText.SceneFont.Of(GetComponent<Text>());
        Write();
        GameTexts.LanguageChanged += Write;
    }

    /// <summary>
    /// Without this the event would go on holding the destroyed component and calling its Write.
    /// </summary>
    protected override void OnDestroy() => GameTexts.LanguageChanged -= Write;

    // again after a language is chosen in the settings, from the scene's font
    private void Write()
    {
        // Restored before the text is chosen, so each language starts from the scene's font and
        // not from the previous language's.
        _font.Restore(GetComponent<Text>());
        var text = getSkipLevelText();
        if (GetComponent<Text>() is { } t) t.text = text;
    }

    public string getSkipLevelText() => BuiltinText.Choose(s_texts, s_english, GetComponent<Text>());
}
