using System.Globalization;
using Tallyfoss.Engine.Localization;

namespace Tallyfoss;

/// <summary>Which --language values are languages at all (the game itself falls back to English for ones it has no texts for).</summary>
internal static class LanguageNames
{
    private static readonly Lazy<HashSet<string>> s_names = new(() =>
    {
        var set = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        foreach (var c in CultureInfo.GetCultures(CultureTypes.NeutralCultures))
        {
            if (c.Equals(CultureInfo.InvariantCulture)) continue;
            set.Add(c.EnglishName);
            set.Add(c.TwoLetterISOLanguageName);
        }
        return set;
    });

    public static IEnumerable<string> All => new[] { "English", "Arabic", "Chinese", "Dutch", "French", "German", "Italian", "Japanese", "Polish", "Portuguese", "Russian", "Spanish", "Turkish", "Vietnamese", "or any ISO code" };

    public static bool IsKnown(string value)
    {
        var name = DeviceLanguage.FromName(value);
        return s_names.Value.Contains(name) || s_names.Value.Contains(value.Split('-', '_')[0]);
    }
}
