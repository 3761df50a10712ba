using Tallyfoss.Engine;
using Tallyfoss.Engine.Localization;

namespace Tallyfoss.Game;

/// <summary>
/// The game's text table ("Localization", every file of content/texts) and its current language.
/// Loaded on first use; the language then follows the device language (<see cref="Application.systemLanguage"/>,
/// which the command line's --language or the environment may set). Texts on screen listen to
/// <see cref="LanguageChanged"/> and look themselves up again.
/// </summary>
public static class GameTexts
{
    /// <summary>Device languages that have a table language of their own; every other one reads English.</summary>
    public static readonly string[] TableLanguages =
    {
        "Arabic", "Chinese", "Dutch", "French", "German", "Italian", "Japanese", "Polish", "Portuguese", "Russian", "Spanish", "Turkish",
    };

    private static LocalizationTable? s_table;

    /// <summary>Raised after the table language changed (and after a reload).</summary>
    public static event Action? LanguageChanged;

    public static LocalizationTable Table
    {
        get
        {
            if (s_table == null) Load();
            return s_table!;
        }
    }

    public static string CurrentLanguage => Table.CurrentLanguage;

    /// <summary>The table language for a device language name: one of <see cref="TableLanguages"/>, else English (Vietnamese too).</summary>
    public static string TableLanguageFor(string? deviceLanguage)
    {
        foreach (var l in TableLanguages)
            if (string.Equals(l, deviceLanguage, StringComparison.Ordinal)) return l;
        return LocalizationTable.English;
    }

    /// <summary>Reads the table afresh and chooses the language of the device.</summary>
    public static void Load()
    {
        var dir = System.IO.Path.Combine(ContentPaths.Root, "texts");
        var table = LocalizationTable.FromDirectory(dir);
        foreach (var p in table.Problems) Log.Warning("texts: " + p);
        table.LanguageChanged += RaiseChanged;
        s_table = table;
        table.SetLanguage(ChosenLanguage ?? TableLanguageFor(Application.systemLanguage));
    }

    /// <summary>Uses a table held in memory (tests, tools).</summary>
    public static void Use(LocalizationTable table)
    {
        table.LanguageChanged += RaiseChanged;
        s_table = table;
        RaiseChanged();
    }

    /// <summary>The language the player chose in the settings (a table language), which wins over the device's; null follows the device.</summary>
    public static string? ChosenLanguage { get; set; }

    /// <summary>Chooses the table language again: the player's choice, else the device language's.</summary>
    public static void ApplyDeviceLanguage() => Table.SetLanguage(ChosenLanguage ?? TableLanguageFor(Application.systemLanguage));

    /// <summary>Sets the table language by name (a language menu); texts refresh.</summary>
    public static void SetLanguage(string language) => Table.SetLanguage(language);

    /// <summary>The text of a key in the current language (English, then the key itself, when missing).</summary>
    public static string Get(string key) => Table.Get(key);

    private static void RaiseChanged()
    {
        foreach (var handler in LanguageChanged?.GetInvocationList() ?? Array.Empty<Delegate>())
        {
            try { ((Action)handler)(); }
            catch (Exception e) { Log.Caught(e, "language change"); }
        }
    }
}
