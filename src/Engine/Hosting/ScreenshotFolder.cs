namespace Tallyfoss.Engine;

/// <summary>Where F12 screenshots go: $XDG_STATE_HOME/tallyfoss/screenshots (~/.local/state when unset).</summary>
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

    public static string NewFile() => System.IO.Path.Combine(Path, $"tallyfoss-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png");
}
