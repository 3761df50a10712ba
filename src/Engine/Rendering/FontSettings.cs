namespace Tallyfoss.Engine;

/// <summary>
/// Which font files text is drawn with. Each family is a list tried in order for every
/// character (the first font that has a glyph wins), each with its own size scale so that
/// scripts drawn small by their font line up with the rest. Set before the window opens;
/// <see cref="LoadFromFolder"/> reads a fonts.json manifest from the content folder and falls
/// back to the system DejaVu fonts when it is absent.
/// </summary>
public static class FontSettings
{
    public const string SystemFontFolder = "/usr/share/fonts/truetype/dejavu";

    /// <summary>Regular text, first font first.</summary>
    public static List<FontFace> Regular { get; } = new();

    /// <summary>Bold text; when empty, regular text is used.</summary>
    public static List<FontFace> Bold { get; } = new();

    /// <summary>Raised when the lists change so the drawing side rebuilds its font systems.</summary>
    public static int Version { get; private set; }

    public static void Changed() => Version++;

    /// <summary>The fonts the game uses by default: content/fonts when present, else system DejaVu.</summary>
    public static void UseDefaults(string? contentRoot)
    {
        Regular.Clear();
        Bold.Clear();
        if (contentRoot != null) LoadFromFolder(Path.Combine(contentRoot, "fonts"));
        if (Regular.Count == 0)
        {
            AddIfExists(Regular, Path.Combine(SystemFontFolder, "DejaVuSans.ttf"), 1f);
            AddIfExists(Bold, Path.Combine(SystemFontFolder, "DejaVuSans-Bold.ttf"), 1f);
        }
        if (Regular.Count == 0) Log.Warning("fonts: no font found (content/fonts or " + SystemFontFolder + "): text will not show");
        Changed();
    }

    /// <summary>
    /// Reads <c>fonts.json</c> (a "fonts" array of { file, role, scale }): role "text" and the
    /// CJK roles go to the regular family, "text-bold" first and then the CJK roles to bold;
    /// "cjk-bold" is a heavier CJK face that bold text takes before the regular CJK faces.
    /// </summary>
    public static void LoadFromFolder(string folder)
    {
        var manifest = Path.Combine(folder, "fonts.json");
        if (!File.Exists(manifest)) return;
        try
        {
            using var doc = System.Text.Json.JsonDocument.Parse(Storage.RegularFile.ReadAllText(manifest, 1 << 20));
            var regular = new List<FontFace>();
            var bold = new List<FontFace>();
            var fallbacks = new List<FontFace>();
            var boldCjk = new List<FontFace>();
            foreach (var f in doc.RootElement.GetProperty("fonts").EnumerateArray())
            {
                var file = f.GetProperty("file").GetString() ?? "";
                var role = f.TryGetProperty("role", out var r) ? r.GetString() ?? "" : "";
                float scale = f.TryGetProperty("scale", out var s) ? s.GetSingle() : 1f;
                var face = new FontFace(Path.Combine(folder, file), scale);
                if (!File.Exists(face.Path)) { Log.Warning($"fonts: {face.Path} listed in fonts.json is missing"); continue; }
                if (role == "text") regular.Add(face);
                else if (role == "text-bold") bold.Add(face);
                else if (role == "cjk-bold") boldCjk.Add(face);
                else if (role.StartsWith("cjk", StringComparison.Ordinal)) fallbacks.Add(face);
            }
            Regular.AddRange(regular);
            Regular.AddRange(fallbacks);
            if (bold.Count > 0)
            {
                Bold.AddRange(bold);
                Bold.AddRange(boldCjk);
                Bold.AddRange(fallbacks);
            }
        }
        catch (Exception e)
        {
            Log.Warning($"fonts: cannot read {manifest}: {e.Message}");
        }
    }

    private static void AddIfExists(List<FontFace> list, string path, float scale)
    {
        if (File.Exists(path)) list.Add(new FontFace(path, scale));
    }
}

/// <summary>A font file and the scale its glyphs are drawn at relative to the nominal size.</summary>
public readonly record struct FontFace(string Path, float Scale);
