namespace Tallyfoss.Engine;

/// <summary>The running program as components see it.</summary>
public static class Application
{
    /// <summary>Asks the host to end the program after this frame (settings are written first).</summary>
    public static void Quit()
    {
        if (Runtime.TryCurrent is { } rt) rt.QuitRequested = true;
    }

    public static void OpenURL(string url) => LinkOpener.Open(url);

    /// <summary>The player's language as a name ("English", "Vietnamese", …): from the environment, or the command line.</summary>
    public static string systemLanguage { get; set; } = Localization.DeviceLanguage.Current();

    /// <summary>Where the game keeps its stored data.</summary>
    public static string persistentDataPath { get; set; } = "";

    public static bool isPlaying => Runtime.TryCurrent != null;

    public static int targetFrameRate { get; set; } = -1;

    /// <summary>Text put on the clipboard by the game (the desktop host passes it to the system clipboard).</summary>
    public static string clipboard
    {
        get => s_clipboard;
        set { s_clipboard = value ?? ""; ClipboardChanged?.Invoke(s_clipboard); }
    }

    private static string s_clipboard = "";

    public static event Action<string>? ClipboardChanged;

    /// <summary>Reads the desktop's clipboard (set by the window host); null without a desktop.</summary>
    public static Func<string?>? SystemClipboardReader { get; set; }

    /// <summary>The text a paste takes: the desktop's clipboard when there is one, else what the game put on its own.</summary>
    public static string PasteText()
    {
        try { return SystemClipboardReader?.Invoke() ?? s_clipboard; }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return s_clipboard; }
    }
}
