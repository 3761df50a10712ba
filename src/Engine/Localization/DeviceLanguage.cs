using System.Globalization;

namespace Tallyfoss.Engine.Localization;

/// <summary>
/// The language the player's system runs in, as an English language name ("French", "Chinese",
/// "Vietnamese", ...), the same names the text tables use for their languages.
/// </summary>
public static class DeviceLanguage
{
    /// <summary>Environment variable that overrides the system language, e.g. TALLYFOSS_LANGUAGE=ja or =Japanese.</summary>
    public const string OverrideVariable = "TALLYFOSS_LANGUAGE";

    private static readonly Dictionary<string, string> ByIsoCode = new(StringComparer.OrdinalIgnoreCase)
    {
        ["en"] = "English",
        ["ar"] = "Arabic",
        ["zh"] = "Chinese",
        ["nl"] = "Dutch",
        ["fr"] = "French",
        ["de"] = "German",
        ["it"] = "Italian",
        ["ja"] = "Japanese",
        ["pl"] = "Polish",
        ["pt"] = "Portuguese",
        ["ru"] = "Russian",
        ["es"] = "Spanish",
        ["tr"] = "Turkish",
        ["vi"] = "Vietnamese",
    };

    /// <summary>The current language: the override variable if set, else the UI culture of the process.</summary>
    public static string Current()
    {
        var forced = Environment.GetEnvironmentVariable(OverrideVariable);
        if (!string.IsNullOrWhiteSpace(forced))
            return FromName(forced.Trim());
        return FromCulture(CultureInfo.CurrentUICulture);
    }

    /// <summary>Language name of a culture; "Unknown" for the invariant culture.</summary>
    public static string FromCulture(CultureInfo culture)
    {
        var iso = culture.TwoLetterISOLanguageName;
        if (ByIsoCode.TryGetValue(iso, out var name)) return name;
        if (culture.Equals(CultureInfo.InvariantCulture) || iso == "iv") return "Unknown";
        var neutral = culture.IsNeutralCulture || culture.Parent.Equals(CultureInfo.InvariantCulture) ? culture : culture.Parent;
        return neutral.EnglishName;
    }

    /// <summary>Accepts an ISO code ("de", "pt-BR", "zh_CN.UTF-8") or a language name ("German").</summary>
    public static string FromName(string nameOrCode)
    {
        var code = nameOrCode.Split('.', '@')[0].Replace('_', '-');
        if (ByIsoCode.TryGetValue(code.Split('-')[0], out var byCode)) return byCode;
        foreach (var known in ByIsoCode.Values)
            if (string.Equals(known, nameOrCode, StringComparison.OrdinalIgnoreCase)) return known;
        try
        {
            return FromCulture(CultureInfo.GetCultureInfo(code));
        }
        catch (CultureNotFoundException)
        {
            return nameOrCode;
        }
    }
}
