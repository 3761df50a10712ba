using System.Globalization;

namespace Tallyfoss.Engine;

/// <summary>
/// Where drawn sprites are kept between runs: <c>&lt;cache root&gt;/art/&lt;build and size&gt;/</c>. A run reads and
/// writes only the folder of its own build, content folder and drawing scale, and at start removes the
/// folders of every other one, so the cache holds one set of sprites instead of growing with every
/// window height and every install. A folder written in the last minute is left alone: it may belong to
/// another copy starting at the same moment at another size.
/// </summary>
public static class ArtCache
{
    public const string FolderName = "art";

    /// <summary>How recently a folder must have been written for another copy to be taken as using it.</summary>
    public static readonly TimeSpan InUse = TimeSpan.FromMinutes(1);

    /// <summary>The folder of this build and size (made), after pruning the others; null when there is no cache root.</summary>
    public static string? Prepare(string? cacheRoot, float pixelsPerUnit, string? contentRoot)
    {
        if (string.IsNullOrEmpty(cacheRoot)) return null;
        string art = Path.Combine(cacheRoot, FolderName);
        string current = Path.Combine(art, Generation(pixelsPerUnit, contentRoot));
        try
        {
            Directory.CreateDirectory(current);
            // touched at every start, so a copy running at this size keeps it from being pruned by another
            Directory.SetLastWriteTimeUtc(current, DateTime.UtcNow);
            Prune(art, current);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Info($"art cache: {art}: {e.Message}; drawing without it");
            return null;
        }
        return current;
    }

    /// <summary>The folder name of a build, content folder and scale: the entries of any other cannot be used by this run.</summary>
    public static string Generation(float pixelsPerUnit, string? contentRoot)
    {
        var build = (System.Reflection.Assembly.GetEntryAssembly() ?? typeof(ArtCache).Assembly).ManifestModule.ModuleVersionId;
        var key = $"{build}|{typeof(ArtCache).Assembly.ManifestModule.ModuleVersionId}|{(contentRoot != null ? Path.GetFullPath(contentRoot) : "")}";
        // the sprites' own plain hash: a cryptographic one would load the crypto library before the first frame
        var hash = SpriteAtlasBuilder.KeyHash(key)[..16].ToLowerInvariant();
        return $"{hash}-{pixelsPerUnit.ToString("0.####", CultureInfo.InvariantCulture)}";
    }

    private static void Prune(string art, string current)
    {
        long freed = 0;
        int removed = 0;
        foreach (var dir in new DirectoryInfo(art).EnumerateDirectories())
        {
            if (string.Equals(dir.FullName, Path.GetFullPath(current), StringComparison.Ordinal)) continue;
            if (DateTime.UtcNow - dir.LastWriteTimeUtc < InUse) continue;
            try
            {
                freed += dir.EnumerateFiles("*", SearchOption.AllDirectories).Sum(f => f.Length);
                dir.Delete(recursive: true);
                removed++;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Info($"art cache: cannot remove {dir.FullName}: {e.Message}");
            }
        }
        // entries of the cache's first layout lay loose in the art folder
        foreach (var loose in new DirectoryInfo(art).EnumerateFiles("*.rgba*"))
        {
            try { freed += loose.Length; loose.Delete(); removed++; }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        if (removed > 0) Log.Info($"art cache: removed {removed} entries of other builds or sizes ({freed / 1048576.0:0.#} MB)");
    }

    /// <summary>Removes the cache the game kept in its data folder before it moved to the cache folder.</summary>
    public static void RemoveOldCache(string? dataDirectory)
    {
        if (dataDirectory == null) return;
        string old = Path.Combine(dataDirectory, "cache", FolderName);
        try
        {
            if (!Directory.Exists(old) || new DirectoryInfo(old).LinkTarget != null) return;
            Directory.Delete(old, recursive: true);
            string parent = Path.Combine(dataDirectory, "cache");
            if (!Directory.EnumerateFileSystemEntries(parent).Any()) Directory.Delete(parent);
            Log.Info($"art cache: removed the old cache {old}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Info($"art cache: cannot remove the old cache {old}: {e.Message}");
        }
    }
}
