using Tallyfoss.Engine;

namespace Tallyfoss.Game;

/// <summary>One entry of a text chosen by the device language itself: the text and, where given, the font changes.</summary>
public readonly record struct BuiltinText(string text, int? fontSize = null, bool bold = false)
{
    /// <summary>
    /// Picks the entry of the language the player chose in the settings, else of the device language (English for
    /// any language not in the list), and applies its font changes.
    /// </summary>
    public static string Choose(IReadOnlyDictionary<string, BuiltinText> byLanguage, BuiltinText english, Text? target)
    {
        var entry = byLanguage.TryGetValue(Language ?? "", out var e) ? e : english;
        if (target != null)
        {
            if (entry.fontSize is int size) target.fontSize = size;
            if (entry.bold) target.bold = true;
        }
        return entry.text;
    }

    /// <summary>The font a text had in its scene, put back before another language's changes are applied.</summary>
    public readonly record struct SceneFont(bool known, int fontSize, bool bold)
    {
        public static SceneFont Of(Text? t) => t != null ? new SceneFont(true, t.fontSize, t.bold) : default;

        public void Restore(Text? t)
        {
            if (!known || t == null) return;
            t.fontSize = fontSize;
            t.bold = bold;
        }
    }

    /// <summary>The language the built-in texts are in: the one chosen in the settings, else the device's.</summary>
    public static string? Language => GameTexts.ChosenLanguage ?? Application.systemLanguage;
}
