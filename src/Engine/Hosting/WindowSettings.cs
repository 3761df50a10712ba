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
            var s = Parse(Storage.RegularFile.ReadAllText(path, MaxFileBytes));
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

    /// <summary>
    /// The settings in a window.json's text, as the generated serializer reads them (it still writes them):
    /// "width", "height" and "fullscreen" by exact name, other names skipped, a missing one at its default,
    /// null for a null file; anything else is a <see cref="JsonException"/>. A forward read costs the start
    /// of a run a fraction of the serializer's first use, which is all compiling.
    /// </summary>
    internal static WindowSettings? Parse(string text)
    {
        var bytes = System.Text.Encoding.UTF8.GetBytes(text);
        var reader = new Utf8JsonReader(bytes);
        if (!reader.Read()) throw new JsonException("window settings: no value");
        WindowSettings? read = null;
        if (reader.TokenType == JsonTokenType.Null) { }
        else if (reader.TokenType != JsonTokenType.StartObject) throw new JsonException($"window settings: {reader.TokenType} where an object belongs");
        else
        {
            var r = new WindowSettings();
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                string name;
                // a name escaping half a surrogate pair cannot become a string: the reader throws, not the parser
                try { name = reader.GetString()!; }
                catch (InvalidOperationException e) { throw new JsonException("window settings: a name that is not text", e); }
                reader.Read();
                switch (name)
                {
                    case "width": r = r with { Width = Whole(ref reader, name) }; break;
                    case "height": r = r with { Height = Whole(ref reader, name) }; break;
                    case "fullscreen":
                        if (reader.TokenType is not (JsonTokenType.True or JsonTokenType.False)) throw new JsonException($"window settings: \"{name}\" is not true or false");
                        r = r with { Fullscreen = reader.GetBoolean() };
                        break;
                    default: reader.Skip(); break;
                }
            }
            read = r;
        }
        if (reader.Read()) throw new JsonException("window settings: more after the value");
        return read;
    }

    private static int Whole(ref Utf8JsonReader reader, string name)
        => reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out int n) ? n : throw new JsonException($"window settings: \"{name}\" is not a whole number");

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

