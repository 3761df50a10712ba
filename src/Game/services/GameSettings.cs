using Tallyfoss.Engine;
using Tallyfoss.Engine.Storage;

namespace Tallyfoss.Game;

/// <summary>
/// The player's settings of the settings screen: each is read from and written to settings.json
/// at once and applied at once. The keys are our own and sit beside the game's other keys
/// ("sound", progress, coins), which they never change. <see cref="ApplyAll"/> puts the stored
/// values in force at start-up.
/// </summary>
public static class GameSettings
{
    public const string MusicVolumeKey = "musicVolume";
    public const string EffectsVolumeKey = "effectsVolume";
    public const string MusicMuteKey = "musicMute";
    public const string EffectsMuteKey = "effectsMute";
    public const string LanguageKey = "language";
    public const string WindowModeKey = "windowMode";
    public const string WindowWidthKey = "windowWidth";
    public const string WindowHeightKey = "windowHeight";
    public const string VSyncKey = "vsync";
    public const string UiScaleKey = "uiScale";
    public const string ReducedShakeKey = "reducedShake";
    public const string ReducedFlashingKey = "reducedFlashing";
    public const string BottleOutlineKey = "bottleOutline";
    public const string NoAdsKey = "noAds";

    public const int MinUiScale = 80, MaxUiScale = 150;

    /// <summary>Window sizes the settings know, smallest first (<see cref="OfferedWindowSizes"/>: those the screen can show).</summary>
    public static readonly (int w, int h)[] WindowSizes = { (960, 540), (1280, 720), (1366, 768), (1600, 900), (1920, 1080), (2560, 1440) };

    /// <summary>
    /// The sizes the settings screen offers: those that fit the screen the window is on (all of them when no window
    /// tells its screen); on a screen smaller than them all, the smallest.
    /// </summary>
    public static (int w, int h)[] OfferedWindowSizes
    {
        get
        {
            if (DisplayControl.Screen is not { } screen) return WindowSizes;
            var fit = WindowSizes.Where(s => s.w <= screen.Width && s.h <= screen.Height).ToArray();
            return fit.Length > 0 ? fit : new[] { WindowSizes[0] };
        }
    }

    /// <summary>Camera shake strength while reduced shake is on.</summary>
    public const float ReducedShakeStrength = 0.25f;

    /// <summary>Raised after any setting changed and was applied.</summary>
    public static event Action? Changed;

    /// <summary>True when the command line chose the language, which then holds for the run.</summary>
    public static bool LanguageFromCommandLine { get; set; }

    /// <summary>True when the command line said --no-ads, which then holds for the run whatever is stored.</summary>
    public static bool NoAdsFromCommandLine { get; set; }

    public static int MusicVolume
    {
        get => Math.Clamp(StoredSettings.GetInt(MusicVolumeKey, 100), 0, 100);
        set => SetInt(MusicVolumeKey, Math.Clamp(value, 0, 100));
    }

    public static int EffectsVolume
    {
        get => Math.Clamp(StoredSettings.GetInt(EffectsVolumeKey, 100), 0, 100);
        set => SetInt(EffectsVolumeKey, Math.Clamp(value, 0, 100));
    }

    public static bool MusicMuted { get => GetBool(MusicMuteKey, false); set => SetBool(MusicMuteKey, value); }

    public static bool EffectsMuted { get => GetBool(EffectsMuteKey, false); set => SetBool(EffectsMuteKey, value); }

    /// <summary>The chosen table language, or "" to follow the system's.</summary>
    public static string Language
    {
        get
        {
            var l = StoredSettings.GetString(LanguageKey, "");
            return GameTexts.Table.Languages.Contains(l) ? l : "";
        }
        set
        {
            StoredSettings.SetString(LanguageKey, value ?? "");
            // the command line's language holds until the player picks one here
            LanguageFromCommandLine = false;
            ApplyLanguage();
            Changed?.Invoke();
        }
    }

    public static WindowMode WindowMode
    {
        get => Enum.TryParse<WindowMode>(StoredSettings.GetString(WindowModeKey, ""), true, out var m) && Enum.IsDefined(m) ? m : WindowMode.Windowed;
        set { StoredSettings.SetString(WindowModeKey, value.ToString()); ApplyDisplay(); Changed?.Invoke(); }
    }

    /// <summary>The windowed size (the stored one when it is one of <see cref="WindowSizes"/>'s range, else 1280×720).</summary>
    public static (int w, int h) WindowSize
    {
        get
        {
            int w = StoredSettings.GetInt(WindowWidthKey, 1280), h = StoredSettings.GetInt(WindowHeightKey, 720);
            return w is >= 640 and <= 16384 && h is >= 360 and <= 16384 ? (w, h) : (1280, 720);
        }
        set
        {
            StoredSettings.SetInt(WindowWidthKey, value.w);
            StoredSettings.SetInt(WindowHeightKey, value.h);
            ApplyDisplay();
            Changed?.Invoke();
        }
    }

    /// <summary>
    /// Notes the windowed size the window really opened at (a stored size larger than the screen is shrunk to fit),
    /// so the settings show it and the next start asks for it. Nothing is switched.
    /// </summary>
    public static void StoreWindowSizeInUse(int width, int height)
    {
        if ((width, height) == WindowSize) return;
        StoredSettings.SetInt(WindowWidthKey, width);
        StoredSettings.SetInt(WindowHeightKey, height);
        Changed?.Invoke();
    }

    /// <summary>
    /// The full-screen keys: full screen from a window, a window from full screen or borderless (what the window
    /// shows decides, which the command line may have chosen); stored and switched like the settings' choice.
    /// </summary>
    public static void ToggleFullscreen(bool coversScreenNow) => WindowMode = coversScreenNow ? WindowMode.Windowed : WindowMode.Fullscreen;

    public static bool VSync { get => GetBool(VSyncKey, true); set { StoredSettings.SetInt(VSyncKey, value ? 1 : 0); ApplyDisplay(); Changed?.Invoke(); } }

    /// <summary>Interface scale in percent, <see cref="MinUiScale"/>..<see cref="MaxUiScale"/>.</summary>
    public static int UiScale
    {
        get => Math.Clamp(StoredSettings.GetInt(UiScaleKey, 100), MinUiScale, MaxUiScale);
        set => SetInt(UiScaleKey, Math.Clamp(value, MinUiScale, MaxUiScale));
    }

    public static bool ReducedShake { get => GetBool(ReducedShakeKey, false); set => SetBool(ReducedShakeKey, value); }

    public static bool ReducedFlashing { get => GetBool(ReducedFlashingKey, false); set => SetBool(ReducedFlashingKey, value); }

    public static bool BottleOutline { get => GetBool(BottleOutlineKey, false); set => SetBool(BottleOutlineKey, value); }

    public static bool NoAds { get => GetBool(NoAdsKey, false); set => SetBool(NoAdsKey, value); }

    /// <summary>Puts every stored setting in force but the window's, which the window host reads as it opens.</summary>
    public static void ApplyAll()
    {
        ApplyAudio();
        ApplyLanguage();
        ApplyRest();
    }

    /// <summary>The window the stored settings ask for.</summary>
    public static DisplayRequest Display => new(WindowMode, WindowSize.w, WindowSize.h, VSync);

    private static void ApplyAudio()
    {
        AudioBackend.MusicVolume = MusicMuted ? 0f : MusicVolume / 100f;
        AudioBackend.EffectsVolume = EffectsMuted ? 0f : EffectsVolume / 100f;
    }

    private static void ApplyLanguage()
    {
        if (LanguageFromCommandLine) return;
        var l = Language;
        GameTexts.ChosenLanguage = l.Length > 0 ? l : null;
        GameTexts.ApplyDeviceLanguage();
    }

    private static void ApplyDisplay() => DisplayControl.Apply(Display);

    private static void ApplyRest()
    {
        Canvas.InterfaceScale = UiScale / 100f;
        CameraShaker.Strength = ReducedShake ? ReducedShakeStrength : 1f;
        AdManager.noAds = NoAdsFromCommandLine || NoAds;
    }

    /// <summary>Back to the start of a run: nothing chosen, everything as designed (tests).</summary>
    public static void ResetForNewRun()
    {
        LanguageFromCommandLine = NoAdsFromCommandLine = false;
        GameTexts.ChosenLanguage = null;
        AudioBackend.MusicVolume = AudioBackend.EffectsVolume = 1f;
        Canvas.InterfaceScale = 1f;
        CameraShaker.Strength = 1f;
        DisplayControl.Reset();
    }

    private static bool GetBool(string key, bool defaultValue) => StoredSettings.GetInt(key, defaultValue ? 1 : 0) != 0;

    private static void SetBool(string key, bool value) => SetInt(key, value ? 1 : 0);

    private static void SetInt(string key, int value)
    {
        StoredSettings.SetInt(key, value);
        ApplyAudio();
        ApplyRest();
        Changed?.Invoke();
    }

    /// <summary>
    /// Forgets the player's progress: open levels, best stars and level marks of every world. Coins,
    /// bought balls and skins, and the settings stay.
    /// </summary>
    public static void ResetProgress()
    {
        for (int w = 0; w < WorldSelectionHandler.totalLevels.Length; w++)
        {
            int n = WorldSelectionHandler.totalLevels[w];
            var open = new bool[n];
            if (n > 0) open[0] = true;
            StoredArrays.SetBoolArray(StoredSettings.Store, LevelSelectionHandler.UnlockKey(w), open);
            StoredArrays.SetIntArray(StoredSettings.Store, LevelSelectionHandler.StarsKey(w), new int[n]);
        }
        foreach (var key in StoredSettings.Snapshot().Keys.ToList())
            if (System.Text.RegularExpressions.Regex.IsMatch(key, @"^W\d+level\d+$")) StoredSettings.SetInt(key, 0);
        LevelSelectionHandler.ReadProgress(WorldSelectionHandler.worldSelected);
        Log.Info("settings: progress reset");
        try { ProgressReset?.Invoke(); }
        catch (Exception e) { Log.Caught(e, "settings: a progress reset listener failed"); }
        Changed?.Invoke();
    }

    /// <summary>Raised after the player reset the progress (stars and open levels dropped on purpose: a watch of the progress starts over).</summary>
    public static event Action? ProgressReset;
}
