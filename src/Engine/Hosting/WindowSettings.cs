using System.Text.Json;

namespace Tallyfoss.Engine;

/// <summary>The window's size and mode between runs, kept as window.json in the data folder.</summary>
public sealed record WindowSettings(int Width = 1280, int Height = 720, bool Fullscreen = false)
{
    public const string FileName = "window.json";

    /// <summary>The largest window.json read (the game's own is under 100 bytes).</summary>
    public const int MaxFileBytes = 64 * 1024;

    /// <summary>The remembered settings, or null when there are none; a broken file is logged and ignored.</summary>
    public static WindowSettings? Load(string? dataDirectory)
    {
        if (dataDirectory == null) return null;
        var path = Path.Combine(dataDirectory, FileName);
        try
        {
            var s = JsonSerializer.Deserialize(Storage.RegularFile.ReadAllText(path, MaxFileBytes), WindowSettingsJson.Default.WindowSettings);
            if (s == null || s.Width < 160 || s.Height < 90 || s.Width > 16384 || s.Height > 16384)
            {
                Log.Warning($"window: {path} holds an unusable size: using the default");
                return null;
            }
            return s;
        }
        catch (FileNotFoundException)
        {
            return null; // never saved yet
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Warning($"window: cannot read {path}: {e.Message}: using the default");
            return null;
        }
    }

    /// <summary>Writes the settings (through a temporary file, so a crash leaves the old one).</summary>
    public void Save(string? dataDirectory)
    {
        if (dataDirectory == null) return;
        var path = Path.Combine(dataDirectory, FileName);
        try
        {
            Directory.CreateDirectory(dataDirectory);
            var tmp = path + ".tmp";
            File.WriteAllText(tmp, JsonSerializer.Serialize(this, WindowSettingsJson.Default.WindowSettings));
            File.Move(tmp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"window: cannot save {path}: {e.Message}");
        }
    }

    /// <summary>What to open with: explicit options first, then the remembered settings, then 1280×720 windowed.</summary>
    public static WindowSettings Resolve(WindowOptions o, WindowSettings? remembered)
    {
        var r = remembered ?? new WindowSettings();
        return new WindowSettings(o.Width ?? r.Width, o.Height ?? r.Height, o.Fullscreen ?? r.Fullscreen);
    }

    /// <summary>
    /// A window no larger than the screen: a requested size that does not fit is scaled down,
    /// keeping its shape, until it does (never below the smallest window).
    /// </summary>
    public static (int w, int h) FitScreen(int width, int height, int screenWidth, int screenHeight, int minWidth, int minHeight)
    {
        if (screenWidth <= 0 || screenHeight <= 0 || width <= screenWidth && height <= screenHeight) return (width, height);
        double k = Math.Min((double)screenWidth / width, (double)screenHeight / height);
        return (Math.Max(minWidth, (int)Math.Floor(width * k)), Math.Max(minHeight, (int)Math.Floor(height * k)));
    }
}

