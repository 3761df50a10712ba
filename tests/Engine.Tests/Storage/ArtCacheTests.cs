/*
 * Builds cache folders in a temporary directory, runs the clean-up on them and checks what is left
 * on disk. ArtCache.Generation names a folder from the size and the content path, and
 * ArtCache.Prepare returns the matching one while removing stale siblings. A second test covers
 * removing the cache from the data folder, and how the cache path is resolved.
 */
namespace Tallyfoss.Engine.Tests.Storage;

/// <summary>The art cache keeps the sprites of one build and size: the rest goes at the next start.</summary>
public class ArtCacheTests
{
    private static void Entry(string folder, string name, int bytes)
    {
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(Path.Combine(folder, name), new byte[bytes]);
    }

    [Fact]
    public void A_start_keeps_its_own_build_and_size_and_removes_the_rest_but_not_a_copy_starting_now()
    {
        using var dir = new TempDirectory();
        string cache = dir.File("cache"), art = Path.Combine(cache, ArtCache.FolderName), content = dir.File("content");
        string mine = Path.Combine(art, ArtCache.Generation(1.08f, content));
        Entry(mine, "a.rgba", 100);
        string otherSize = Path.Combine(art, ArtCache.Generation(1.5f, content));
        Entry(otherSize, "a.rgba", 100);
        string otherInstall = Path.Combine(art, ArtCache.Generation(1.08f, dir.File("another-install")));
        Entry(otherInstall, "a.rgba", 100);
        // Another size, but its write time is left at now, so it stands for a copy that is just
        // starting and must survive.
        string startingNow = Path.Combine(art, ArtCache.Generation(0.72f, content));
        Entry(startingNow, "a.rgba", 100);
        Entry(art, "0123ABCD.rgba", 100); // the first layout: entries loose in the folder
        // Set after the entries are written, since adding a file renews its folder's write time.
        // The folder to be used is aged too, so the last check can only pass if Prepare renews it.
        var old = DateTime.UtcNow - TimeSpan.FromHours(1);
        foreach (var d in new[] { mine, otherSize, otherInstall }) Directory.SetLastWriteTimeUtc(d, old);

        string? used = ArtCache.Prepare(cache, 1.08f, content);

        Assert.Equal(mine, used);
        Assert.True(File.Exists(Path.Combine(mine, "a.rgba")));
        // Directory listings come in no guaranteed order, so both sides are sorted before
        // comparing.
        Assert.Equal(new[] { mine, startingNow }.Order(StringComparer.Ordinal), Directory.GetDirectories(art).Order(StringComparer.Ordinal));
        Assert.Empty(Directory.GetFiles(art));
        // the folder in use is fresh again, so no other copy prunes it for the next minute
        Assert.True(DateTime.UtcNow - Directory.GetLastWriteTimeUtc(mine) < ArtCache.InUse);
    }

    [Fact]
    public void The_cache_in_the_data_folder_is_removed_and_the_cache_lives_in_the_xdg_cache_folder()
    {
        using var dir = new TempDirectory();
        Entry(Path.Combine(dir.Path, "cache", "art"), "old.rgba", 100);
        File.WriteAllText(dir.File("settings.json"), "{}");
        ArtCache.RemoveOldCache(dir.Path);
        Assert.Equal([dir.File("settings.json")], Directory.GetFileSystemEntries(dir.Path));

        // A given cache folder wins; with null the path is built from the home folder and the
        // fallback name. Without any cache folder, Prepare returns null.
        Assert.Equal("/xdg/cache/tallyfoss", Tallyfoss.Engine.Storage.DataPaths.Resolve("/xdg/cache", "/home/ann", ".cache"));
        Assert.Equal("/home/ann/.cache/tallyfoss", Tallyfoss.Engine.Storage.DataPaths.Resolve(null, "/home/ann", ".cache"));
        Assert.Null(ArtCache.Prepare(null, 1f, null));
    }
}
