namespace Tallyfoss.Engine;

/// <summary>
/// Where F12 screenshots go when the host is given no folder: $XDG_STATE_HOME/tallyfoss/screenshots
/// (~/.local/state when unset).
/// </summary>
public static class ScreenshotFolder
{
    public static string Path
    {
        get
        {
            var state = Environment.GetEnvironmentVariable("XDG_STATE_HOME");
            if (string.IsNullOrEmpty(state))
            {
                var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
                state = System.IO.Path.Combine(string.IsNullOrEmpty(home) ? System.IO.Path.GetTempPath() : home, ".local", "state");
            }
            return System.IO.Path.Combine(state, "tallyfoss", "screenshots");
        }
    }

    /// <summary>A new file name in <paramref name="folder"/> (the default folder when null).</summary>
    public static string NewFile(string? folder = null)
        => System.IO.Path.Combine(string.IsNullOrEmpty(folder) ? Path : folder, $"tallyfoss-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png");
}
