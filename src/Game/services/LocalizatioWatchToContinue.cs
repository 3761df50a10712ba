using Tallyfoss.Engine;

namespace Tallyfoss.Game;

/// <summary>The watch-to-continue offer in the device language, written into the UI text of its object before the first frame.</summary>
public class LocalizatioWatchToContinue : Behaviour
{
    private static readonly Dictionary<string, BuiltinText> s_texts = new()
    {
        ["French"] = new("Regarder vidéo\n pour continuer à jouer ..", 25),
        // The leading space and the double space are part of this text.
        ["Arabic"] = new(" شاهد  الفيديولمواصلة اللعب", 25, true),
        ["Dutch"] = new("Bekijk video\n om door te gaan met spelen ..", 20),
        ["German"] = new("Schau Video\n weiter spielen .."),
        ["Italian"] = new("Guarda un video\n per continuare a giocare ..", 23),
        ["Japanese"] = new("ビデオを見る\n 遊び続けるために.."),
        ["Polish"] = new("Obejrzyj wideo\n aby kontynuować grę..", 25),
        ["Portuguese"] = new("Assista vídeo\n para continuar jogando..", 25),
        ["Russian"] = new("Смотреть видео на\n продолжить играть ..", 25, true),
        ["Spanish"] = new("Ver video para\n sigue jugando .."),
        ["Turkish"] = new("İçin Video İzle\n oynamaya devam et.."),
        ["Chinese"] = new("观看视频 继续玩.."),
        ["Vietnamese"] = new("Xem video để\n tiếp tục chơi.."),
    };

    private static readonly BuiltinText s_english = new("Watch video to\n continue Playing..");

    private BuiltinText.SceneFont _font;

    protected override void Start()
    {
        _font = BuiltinText.SceneFont.Of(GetComponent<Text>());
        Write();
        GameTexts.LanguageChanged += Write;
    }

    protected override void OnDestroy() => GameTexts.LanguageChanged -= Write;

    // again after a language is chosen in the settings, from the scene's font
    private void Write()
    {
        _font.Restore(GetComponent<Text>());
        var text = getText();
        if (GetComponent<Text>() is { } t) t.text = text;
    }

    public string getText() => BuiltinText.Choose(s_texts, s_english, GetComponent<Text>());
}
