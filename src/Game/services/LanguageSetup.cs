using Tallyfoss.Engine;

namespace Tallyfoss.Game;

/// <summary>
/// Chooses the table language from the device language when it is created (the splash has one),
/// and lets a language menu set another language by name.
/// </summary>
public class LanguageSetup : Behaviour
{
    protected override void Awake() => GameTexts.ApplyDeviceLanguage();

    /// <summary>Sets the table language by name ("French", "English", …); every text on screen refreshes.</summary>
    public void SetLanguage(string language) => GameTexts.SetLanguage(language);
}
