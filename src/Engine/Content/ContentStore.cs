using Microsoft.Xna.Framework;

namespace Tallyfoss.Engine;

/// <summary>
/// The game's content folder: sprites from <c>art/**/*.svg</c> and sounds from
/// <c>sounds/**/*.wav|ogg</c>, by name. A sprite's name is its path under art/ without the
/// extension ("balls/ball_normal"); the bare file name works too when only one file has it.
/// A missing or broken asset gives one log line naming it and a placeholder (a magenta checker
/// of one world unit, or a silent clip), and play goes on.
///
/// Headless, sprites know only their size (read from the SVG root). The window host calls
/// <see cref="AttachRasterizer"/>, which draws the sprites asked for into texture atlases.
/// </summary>
public sealed class ContentStore
{
    // the folders are read at the first look-up, not when the store is made: a window run makes the store
    // on the main thread and first looks in it while loading its first scene on a worker
    private Dictionary<string, string>? _spriteIndex, _soundIndex;
    private Dictionary<string, string> SpriteFiles => _spriteIndex ??= Index(Path.Combine(Root, "art"), ".svg");
    private Dictionary<string, string> SoundFiles => _soundIndex ??= Index(Path.Combine(Root, "sounds"), ".wav", ".ogg");
    private readonly Dictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Sprite> _spritesByFile = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AudioClip> _clips = new(StringComparer.Ordinal);
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);
    private SpriteAtlasBuilder? _rasterizer;

    public ContentStore(string root)
    {
        Root = root;
    }

    public string Root { get; }

    public IEnumerable<string> SpriteNames => SpriteFiles.Keys.Where(k => k.Contains('/'));

    public IEnumerable<string> SoundNames => SoundFiles.Keys.Where(k => k.Contains('/') || !SoundFiles.Keys.Any(o => o.EndsWith("/" + k, StringComparison.Ordinal)));

    /// <summary>
    /// The content folder: <c>content/</c> beside the executable, else the first <c>content/</c>
    /// folder holding <c>art/</c> or <c>scenes/</c> found walking up from <paramref name="start"/>
    /// (for runs from the source tree). Null when there is none.
    /// </summary>
    public static string? FindContentRoot(string? start = null)
    {
        var beside = Path.Combine(AppContext.BaseDirectory, "content");
        if (start == null && Directory.Exists(beside)) return beside;
        for (var dir = new DirectoryInfo(start ?? AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var c = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(Path.Combine(c, "art")) || Directory.Exists(Path.Combine(c, "scenes")) || Directory.Exists(Path.Combine(c, "fonts")))
                return c;
        }
        return null;
    }

    private static Dictionary<string, string> Index(string folder, params string[] extensions)
    {
        var into = new Dictionary<string, string>(StringComparer.Ordinal);
        if (!Directory.Exists(folder)) return into;
        var bare = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var file in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var ext = Path.GetExtension(file).ToLowerInvariant();
            if (!extensions.Contains(ext)) continue;
            var rel = Path.GetRelativePath(folder, file).Replace('\\', '/');
            var name = rel[..^ext.Length];
            if (into.ContainsKey(name)) continue; // the same sound as .wav and .ogg: the first (ogg sorts after wav) wins
            into[name] = file;
            var b = Path.GetFileNameWithoutExtension(file);
            bare[b] = bare.GetValueOrDefault(b) + 1;
        }
        foreach (var (b, count) in bare)
        {
            if (count != 1 || into.ContainsKey(b)) continue;
            var full = into.First(kv => kv.Key.Contains('/') && kv.Key.EndsWith("/" + b, StringComparison.Ordinal) || kv.Key == b);
            into[b] = full.Value;
        }
        return into;
    }

    public bool HasSprite(string name) => SpriteFiles.ContainsKey(name);

    /// <summary>The sprite of that name; a placeholder (logged once) when it is missing or broken.</summary>
    public Sprite GetSprite(string name)
    {
        if (_sprites.TryGetValue(name, out var s)) return s;
        if (!SpriteFiles.TryGetValue(name, out var file))
        {
            Report(name, $"art: no sprite '{name}' under {Path.Combine(Root, "art")}: showing a placeholder");
            s = Placeholder(name, new Vector2(100, 100));
            _sprites[name] = s;
            _rasterizer?.Add(s, null);
            return s;
        }
        if (_spritesByFile.TryGetValue(file, out s)) { _sprites[name] = s; return s; } // long and short name: one sprite
        try
        {
            using var stream = Storage.RegularFile.OpenRead(file);
            var h = SvgHeader.Read(stream);
            s = new Sprite(CanonicalName(file, name), h.Size, h.Border);
        }
        catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException)
        {
            Report(name, $"art: cannot read {file}: {e.Message}: showing a placeholder");
            s = Placeholder(name, new Vector2(100, 100));
        }
        _sprites[name] = s;
        _spritesByFile[file] = s;
        _rasterizer?.Add(s, s.isPlaceholder ? null : file);
        return s;
    }

    private string CanonicalName(string file, string fallback)
    {
        foreach (var (k, v) in SpriteFiles) if (v == file && k.Contains('/')) return k;
        return fallback;
    }

    private Sprite Placeholder(string name, Vector2 size)
    {
        var s = new Sprite(name, size) { isPlaceholder = true };
        return s;
    }

    /// <summary>The clip of that name (path under sounds/ without extension); a silent clip (logged once) when missing.</summary>
    public AudioClip GetClip(string name)
    {
        if (_clips.TryGetValue(name, out var c)) return c;
        if (!SoundFiles.TryGetValue(name, out var file))
        {
            Report(name, $"sound: no clip '{name}' under {Path.Combine(Root, "sounds")}: it will be silent");
            c = new AudioClip(name, null);
        }
        else c = new AudioClip(name, file);
        _clips[name] = c;
        return c;
    }

    /// <summary>Asset lookup for scene data: sprites and clips by name, null for other types.</summary>
    public IAsset? Load(Type type, string name)
    {
        if (type == typeof(Sprite)) return GetSprite(name);
        if (type == typeof(AudioClip)) return GetClip(name);
        return null;
    }

    internal void Report(string key, string line)
    {
        if (_reported.Add(key)) Log.Warning(line);
    }

    /// <summary>
    /// Window host: every sprite (those handed out already and all the others) gets pixels in
    /// texture atlases; later requests are drawn as they come.
    /// </summary>
    internal void AttachRasterizer(SpriteAtlasBuilder rasterizer)
    {
        _rasterizer = rasterizer;
        AddRequested(rasterizer);
        rasterizer.Flush();
    }

    // only what the loaded scenes asked for; later requests are drawn at the end of their frame
    private void AddRequested(SpriteAtlasBuilder rasterizer)
    {
        foreach (var (file, s) in _spritesByFile) rasterizer.Add(s, s.isPlaceholder ? null : file);
        foreach (var s in _sprites.Values) if (s.isPlaceholder) rasterizer.Add(s, null);
    }

    private SpriteAtlasBuilder? _prepared;
    private TextDrawer.BuiltFonts? _fonts;

    /// <summary>Builds the fonts ahead, on the calling thread, for the first text drawer (<see cref="TakeFonts"/>).</summary>
    internal void PrepareFonts()
    {
        var built = TextDrawer.BuildAhead();
        _fonts?.Dispose();
        _fonts = built;
    }

    /// <summary>The fonts built ahead when they are of that settings version, else null (and they are dropped).</summary>
    internal TextDrawer.BuiltFonts? TakeFonts(int version)
    {
        var f = _fonts;
        _fonts = null;
        if (f != null && f.Version == version) return f;
        f?.Dispose();
        return null;
    }

    /// <summary>
    /// Draws every sprite asked for so far into atlas pages in memory, on the calling thread and without
    /// a device, for the window host to upload (<see cref="TakePrepared"/>). Nothing else may use the store meanwhile.
    /// </summary>
    internal void PrepareRaster(SpriteAtlasBuilder builder)
    {
        AddRequested(builder);
        builder.PrepareQueued();
        _prepared?.Dispose();
        _prepared = builder;
    }

    /// <summary>The pages laid out by <see cref="PrepareRaster"/> when they were drawn at this resolution and cache, else null (and they are dropped).</summary>
    internal SpriteAtlasBuilder? TakePrepared(float pixelsPerUnit, string? cacheDirectory)
    {
        var b = _prepared;
        _prepared = null;
        if (b != null && b.PixelsPerUnit == Math.Clamp(pixelsPerUnit, 0.1f, 4f) && b.CacheDirectory == cacheDirectory) return b;
        b?.Dispose();
        return null;
    }

    /// <summary>Draws any sprites requested since the last call (the window host calls it each frame).</summary>
    internal void FlushRaster() => _rasterizer?.Flush();
}
