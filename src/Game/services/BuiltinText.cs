using Tallyfoss.Engine;

namespace Tallyfoss.Game;

/// <summary>One entry of a text chosen by the device language itself: the text and, where given, the font changes.</summary>
public readonly record struct BuiltinText(string text, int? fontSize = null, bool bold = false)
{
    /// <summary>Picks the entry of the device language (English for any language not in the list) and applies its font changes.</summary>
    public static string Choose(IReadOnlyDictionary<string, BuiltinText> byLanguage, BuiltinText english, Text? target)
    {
        var entry = byLanguage.TryGetValue(Application.systemLanguage ?? "", out var e) ? e : english;
        if (target != null)
        {
            if (entry.fontSize is int size) target.fontSize = size;
            if (entry.bold) target.bold = true;
        }
        return entry.text;
    }
}
