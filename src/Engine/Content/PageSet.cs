using Microsoft.Xna.Framework;

namespace Tallyfoss.Engine;

/// <summary>
/// The atlas pages of one set of sprites, kept whole in the art cache: a start-up that asks for the
/// same sprites at the same resolution (the same first scene) reads its pages in one go instead of
/// reading every sprite, placing it and looking through its pixels again. Keyed by every sprite's file,
/// size, date and design size; a page set that does not read back whole is drawn again.
/// </summary>
internal sealed class PageSet
{
    private const int Magic = 0x53504654; // "TFPS"
    private const int Version = 2;

    /// <summary>Page sets kept in one cache folder (one per first scene seen lately).</summary>
    internal const int Kept = 6;

    private readonly string _path;
    private readonly string[] _keys;
    private readonly Dictionary<Sprite, int> _index;
    private readonly Sprite[] _sprites;

    private PageSet(string path, string[] keys, Sprite[] sprites)
    {
        _path = path;
        _keys = keys;
        _sprites = sprites;
        _index = new Dictionary<Sprite, int>(ReferenceEqualityComparer.Instance);
        for (int i = 0; i < sprites.Length; i++) _index[sprites[i]] = i;
    }

    public string Path => _path;

    /// <summary>The page set of these sprites in the cache folder; null without a cache.</summary>
    public static PageSet? For(IReadOnlyList<(Sprite sprite, string? file)> sprites, float pixelsPerUnit, string? cacheDirectory)
    {
        if (cacheDirectory == null || sprites.Count == 0) return null;
        var keyed = new List<(string key, Sprite sprite)>(sprites.Count);
        foreach (var (sprite, file) in sprites)
        {
            string source;
            if (file == null) source = "placeholder";
            else
            {
                var info = new FileInfo(file);
                source = $"{System.IO.Path.GetFullPath(file)}|{(info.Exists ? info.Length : -1)}|{(info.Exists ? info.LastWriteTimeUtc.Ticks : 0)}";
            }
            keyed.Add((FormattableString.Invariant($"{sprite.name}|{source}|{sprite.designSize.X:R}x{sprite.designSize.Y:R}"), sprite));
        }
        keyed.Sort((a, b) => string.CompareOrdinal(a.key, b.key));
        var keys = keyed.Select(k => k.key).ToArray();
        var hash = SpriteAtlasBuilder.KeyHash(FormattableString.Invariant($"{pixelsPerUnit:R}|{Version}|{string.Join("\n", keys)}"));
        return new PageSet(System.IO.Path.Combine(cacheDirectory, hash + ".pages"), keys, keyed.Select(k => k.sprite).ToArray());
    }

    /// <summary>The pages as kept, their sprites told whether they are placeholders; null when there is none or it does not read back whole.</summary>
    public List<SpriteAtlasBuilder.PreparedPage>? Read()
    {
        var pages = new List<SpriteAtlasBuilder.PreparedPage>();
        var placeholders = new List<Sprite>();
        try
        {
            if (!File.Exists(_path)) return null;
            using var f = Storage.RegularFile.OpenRead(_path);
            using var r = new BinaryReader(f);
            if (r.ReadInt32() != Magic || r.ReadInt32() != Version || r.ReadInt32() != _keys.Length) return null;
            foreach (var key in _keys)
                if (r.ReadString() != key) return null;
            int pageCount = r.ReadInt32();
            if (pageCount <= 0 || pageCount > _keys.Length) return null;
            var seen = new bool[_keys.Length];
            for (int p = 0; p < pageCount; p++)
            {
                var page = new SpriteAtlasBuilder.PreparedPage(r.ReadInt32(), r.ReadInt32());
                pages.Add(page);
                int placed = r.ReadInt32();
                if (placed <= 0 || placed > _keys.Length) return Drop(pages);
                for (int k = 0; k < placed; k++)
                {
                    int i = r.ReadInt32();
                    if (i < 0 || i >= _keys.Length || seen[i]) return Drop(pages);
                    seen[i] = true;
                    var rect = new Rectangle(r.ReadInt32(), r.ReadInt32(), r.ReadInt32(), r.ReadInt32());
                    if (rect.X < 0 || rect.Y < 0 || rect.Width <= 0 || rect.Height <= 0 || rect.Right > page.Width || rect.Bottom > page.Height) return Drop(pages);
                    var trim = ReadVector(r);
                    var solid = ReadVector(r);
                    var fromBottom = ReadBands(r);
                    var clearAbove = ReadBands(r);
                    if (r.ReadBoolean()) placeholders.Add(_sprites[i]);
                    page.Placed.Add(new SpriteAtlasBuilder.Placement(_sprites[i], rect, trim, solid, fromBottom, clearAbove));
                }
                f.ReadExactly(page.Pixels);
            }
            if (seen.Contains(false) || f.Position != f.Length) return Drop(pages);
            foreach (var s in placeholders) s.isPlaceholder = true;
            return pages;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or EndOfStreamException or InvalidDataException or OutOfMemoryException)
        {
            return Drop(pages);
        }
    }

    private static List<SpriteAtlasBuilder.PreparedPage>? Drop(List<SpriteAtlasBuilder.PreparedPage> pages)
    {
        foreach (var p in pages) p.Free();
        return null;
    }

    /// <summary>Keeps the pages just laid out (before they are uploaded); a cache that cannot be written only costs time next run.</summary>
    public void Write(IReadOnlyList<SpriteAtlasBuilder.PreparedPage> pages)
    {
        if (pages.Count == 0) return;
        var tmp = _path + ".tmp";
        try
        {
            using (var f = File.Create(tmp))
            using (var w = new BinaryWriter(f))
            {
                w.Write(Magic);
                w.Write(Version);
                w.Write(_keys.Length);
                foreach (var key in _keys) w.Write(key);
                w.Write(pages.Count);
                foreach (var page in pages)
                {
                    w.Write(page.Width);
                    w.Write(page.Height);
                    w.Write(page.Placed.Count);
                    foreach (var p in page.Placed)
                    {
                        w.Write(_index[p.Sprite]);
                        w.Write(p.Rect.X); w.Write(p.Rect.Y); w.Write(p.Rect.Width); w.Write(p.Rect.Height);
                        WriteVector(w, p.Trim);
                        WriteVector(w, p.Solid);
                        WriteBands(w, p.SolidFromBottom);
                        WriteBands(w, p.ClearAbove);
                        w.Write(p.Sprite.isPlaceholder);
                    }
                    w.Write(page.Pixels);
                }
            }
            File.Move(tmp, _path, overwrite: true);
            Prune(System.IO.Path.GetDirectoryName(_path)!, _path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or KeyNotFoundException)
        {
            try { File.Delete(tmp); } catch (Exception) { }
        }
    }

    /// <summary>Only the most recently written page sets stay: each is as large as its pages.</summary>
    private static void Prune(string folder, string keep)
    {
        var old = new DirectoryInfo(folder).EnumerateFiles("*.pages")
            .Where(f => f.FullName != System.IO.Path.GetFullPath(keep))
            .OrderByDescending(f => f.LastWriteTimeUtc)
            .Skip(Kept - 1);
        foreach (var f in old)
        {
            try { f.Delete(); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    private static Vector4 ReadVector(BinaryReader r) => new(r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle());

    private static void WriteVector(BinaryWriter w, Vector4 v)
    {
        w.Write(v.X); w.Write(v.Y); w.Write(v.Z); w.Write(v.W);
    }

    private static float[]? ReadBands(BinaryReader r)
    {
        int n = r.ReadInt32();
        if (n < 0) return null;
        if (n != SpriteAtlasBuilder.ProfileBands) throw new InvalidDataException($"{n} bands");
        var bands = new float[n];
        for (int i = 0; i < n; i++) bands[i] = r.ReadSingle();
        return bands;
    }

    private static void WriteBands(BinaryWriter w, float[]? bands)
    {
        w.Write(bands?.Length ?? -1);
        if (bands != null) foreach (var b in bands) w.Write(b);
    }
}
