namespace Tallyfoss.Engine.Storage;

/// <summary>Where the game keeps its files, following the XDG base directory layout.</summary>
public static class DataPaths
{
    public const string AppFolder = "tallyfoss";

    /// <summary>
    /// Saved progress and settings: <c>$XDG_DATA_HOME/tallyfoss</c>, else <c>~/.local/share/tallyfoss</c>.
    /// The directory is created if it does not exist yet.
    /// </summary>
    public static string DefaultDataDirectory() =>
        EnsureCreated(Resolve(Environment.GetEnvironmentVariable("XDG_DATA_HOME"), Home(), ".local/share"));

    /// <summary>
    /// Logs and other state worth keeping but not worth backing up: <c>$XDG_STATE_HOME/tallyfoss</c>,
    /// else <c>~/.local/state/tallyfoss</c>. The directory is created if it does not exist yet.
    /// </summary>
    public static string DefaultStateDirectory() =>
        EnsureCreated(Resolve(Environment.GetEnvironmentVariable("XDG_STATE_HOME"), Home(), ".local/state"));

    /// <summary>
    /// What can be made again and is kept only to start faster (drawn sprites): <c>$XDG_CACHE_HOME/tallyfoss</c>,
    /// else <c>~/.cache/tallyfoss</c>. Made when first written.
    /// </summary>
    public static string DefaultCacheDirectory() =>
        Resolve(Environment.GetEnvironmentVariable("XDG_CACHE_HOME"), Home(), ".cache");

    /// <summary>
    /// The game's folder under the XDG variable's value, or under the fallback below the home directory.
    /// A relative or empty value is ignored, as the XDG rules ask.
    /// </summary>
    internal static string Resolve(string? xdgValue, string home, string fallbackBelowHome)
    {
        string root = !string.IsNullOrEmpty(xdgValue) && Path.IsPathRooted(xdgValue)
            ? xdgValue
            : Path.Combine(home, fallbackBelowHome);
        return Path.Combine(root, AppFolder);
    }

    private static string Home()
    {
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return string.IsNullOrEmpty(home) ? Environment.CurrentDirectory : home;
    }

    // Best effort: when the directory cannot be made, the store reports it on its first write
    // and play goes on without saving.
    private static string EnsureCreated(string directory)
    {
        try
        {
            Directory.CreateDirectory(directory);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
        return directory;
    }
}
