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
    }
}
