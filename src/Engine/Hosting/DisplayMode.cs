namespace Tallyfoss.Engine;

/// <summary>How the game's window covers the screen.</summary>
public enum WindowMode
{
    Windowed,
    Fullscreen,
    /// <summary>A window without a frame that covers the whole display.</summary>
    Borderless,
}

/// <summary>A wish for the window: its mode, its size while windowed, and vsync.</summary>
public readonly record struct DisplayRequest(WindowMode Mode, int Width, int Height, bool VSync);

/// <summary>
/// The game's way to change the window while it runs. The window host installs
/// <see cref="Handler"/>; without a window (headless, tests) a request is only kept in
/// <see cref="Last"/>, so what a settings change asked for can still be read.
/// </summary>
public static class DisplayControl
{
    public static Action<DisplayRequest>? Handler { get; set; }

    public static DisplayRequest? Last { get; private set; }

    /// <summary>The size of the screen the window is on, as the window host read it; null without a window.</summary>
    public static (int Width, int Height)? Screen { get; set; }

    /// <summary>
    /// What the full-screen keys (F11, Alt+Enter) do when the game keeps the window's mode itself: it changes its
    /// stored mode and asks for it through <see cref="Apply"/>, so there is one record of the mode. Null: the
    /// window host switches on its own. Given whether the window covers the screen now.
    /// </summary>
    public static Action<bool>? FullscreenToggle { get; set; }

    /// <summary>A window no larger than <see cref="Screen"/> (shrunk keeping its shape), or the size itself when the screen is unknown.</summary>
    public static (int Width, int Height) FitToScreen(int width, int height, int minWidth = 640, int minHeight = 360)
        => Screen is { } s ? WindowSettings.FitScreen(width, height, s.Width, s.Height, minWidth, minHeight) : (width, height);

    public static void Apply(DisplayRequest request)
    {
        Last = request;
        try { Handler?.Invoke(request); }
        catch (Exception e) { Log.Warning($"window: cannot switch to {request.Mode} {request.Width}x{request.Height}: {e.Message}"); }
    }

    /// <summary>Back to the start of a run (tests).</summary>
    public static void Reset()
    {
        Handler = null;
        Last = null;
        Screen = null;
        FullscreenToggle = null;
    }
}
