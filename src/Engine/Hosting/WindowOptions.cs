namespace Tallyfoss.Engine;

/// <summary>
/// How the window host starts. Null size and mode mean "as remembered from the last run"
/// (window.json in <see cref="DataDirectory"/>), else 1280×720 windowed.
/// </summary>
public sealed record WindowOptions
{
    public int? Width { get; init; }

    public int? Height { get; init; }

    public bool? Fullscreen { get; init; }

    public bool VSync { get; init; } = true;

    /// <summary>Save the last frame as a PNG here when the run ends.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>End the run after this much game time (seconds), as the headless host does; null runs until quit.</summary>
    public double? UntilSeconds { get; init; }

    /// <summary>Where F12 screenshots go; null is <see cref="ScreenshotFolder.Path"/>.</summary>
    public string? ScreenshotDirectory { get; init; }

    /// <summary>The notice shown after an F12 screenshot, given the file's name; null shows "Screenshot saved: NAME".</summary>
    public Func<string, string>? ScreenshotNotice { get; init; }

    /// <summary>The notice shown when an F12 screenshot could not be saved, given the file's name.</summary>
    public Func<string, string>? ScreenshotFailedNotice { get; init; }

    /// <summary>Where window.json is kept; null keeps nothing.</summary>
    public string? DataDirectory { get; init; }

    /// <summary>Where drawn sprites are kept between runs (see <see cref="ArtCache"/>); null keeps none.</summary>
    public string? CacheDirectory { get; init; }

    /// <summary>The content folder; null finds it (see <see cref="ContentStore.FindContentRoot"/>).</summary>
    public string? ContentRoot { get; init; }

    /// <summary>Window title.</summary>
    public string Title { get; init; } = "Tallyfoss";

    /// <summary>Smallest window the player can drag it to.</summary>
    public int MinWidth { get; init; } = 640;

    public int MinHeight { get; init; } = 360;

    /// <summary>Write frame-time figures to the log every this many seconds (0 = never).</summary>
    public double StatsEverySeconds { get; init; }

    /// <summary>A key that ends the run (for scripted runs without a window manager); null = none.</summary>
    public Microsoft.Xna.Framework.Input.Keys? QuitKey { get; init; }

    /// <summary>Write each input the window takes to this file (see <see cref="InputTrace"/>); null writes none.</summary>
    public string? TracePath { get; init; }

    /// <summary>
    /// Game frames a scripted run steps per window frame whatever the clock says (0: as many as real
    /// time asks for). The same steps in the same order either way: only how fast they go changes.
    /// </summary>
    public int ScriptedStepsPerFrame { get; init; }

    /// <summary>Asked about twice a second; true brings the window forward (another copy of the program wanted it seen).</summary>
    public Func<bool>? RaiseRequested { get; init; }

    /// <summary>
    /// Called on the main thread once the window and its GL context exist, before the host loads its
    /// content and touches the runtime: the caller waits here for what it prepared beside the window's
    /// making (the first scene, loaded on a worker while SDL and GL start).
    /// </summary>
    public Action? BeforeContent { get; init; }
}
