using Tallyfoss.Engine;

namespace Tallyfoss.Engine.Tests.Rendering;

/// <summary>
/// A start-up that asks for the sprites of an earlier one reads their laid-out atlas pages back whole
/// from the art cache: the same pages, places, opaque boxes, profiles and placeholders as drawing them
/// again; a changed picture or a damaged page set draws them again (and keeps the new pages).
/// </summary>
public sealed class PageSetTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "tallyfoss-pageset-" + Guid.NewGuid().ToString("N")[..8]);
    private string Cache => Path.Combine(_root, "cache");

    public PageSetTests()
    {
        var real = Path.Combine(ContentStore.FindContentRoot()!, "art");
        foreach (var name in new[] { "ui/button_green.svg", "ui/icon_play.svg", "worlds/w0_card.svg", "ui/panel.svg" })
        {
            var to = Path.Combine(_root, "content", "art", name);
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(Path.Combine(real, name), to);
        }
        Directory.CreateDirectory(Cache);
    }

    public void Dispose()
    {
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    /// <summary>A fresh store and builder (as a new run has) laying out the test's sprites and a missing one.</summary>
    private (SpriteAtlasBuilder builder, List<Sprite> sprites) LayOut()
    {
        var store = new ContentStore(Path.Combine(_root, "content"));
        var sprites = new[] { "ui/button_green", "ui/icon_play", "worlds/w0_card", "ui/panel", "ui/not_drawn_yet" }.Select(store.GetSprite).ToList();
        var builder = new SpriteAtlasBuilder(null, 1f, cacheDirectory: Cache);
        store.PrepareRaster(builder);
        return (builder, sprites);
    }

    private static List<string> Describe(SpriteAtlasBuilder b, List<Sprite> sprites) => b.Prepared.SelectMany((page, n) =>
        page.Placed.Select(p => $"page {n} ({page.Height} high): {p.Sprite.name} at {p.Rect} trim {p.Trim} solid {p.Solid} " +
            $"bottom {string.Join(",", p.SolidFromBottom ?? [])} above {string.Join(",", p.ClearAbove ?? [])} placeholder {p.Sprite.isPlaceholder}")
        .Append($"page {n} pixels {SpriteAtlasBuilder.KeyHash(Convert.ToBase64String(page.Pixels))}"))
        .Append($"{sprites.Count(s => s.isPlaceholder)} placeholders").ToList();

    /// <summary>
    /// Drawing gives back Skia's caches and the heaps once a batch is laid out: a batch drawn later by the same
    /// builder (a scene asking for art the first did not) still comes out pixel for pixel as a fresh run draws it.
    /// </summary>
    [Fact]
    public void ArtDrawnAfterAnEarlierBatchIsTheSameAsDrawnFirst()
    {
        var store = new ContentStore(Path.Combine(_root, "content"));
        var early = new[] { "ui/button_green", "ui/icon_play" }.Select(store.GetSprite).ToList();
        var late = new[] { "worlds/w0_card", "ui/panel" };
        string File(Sprite s) => Path.Combine(_root, "content", "art", s.name + ".svg");

        using var builder = new SpriteAtlasBuilder(null, 1f);
        foreach (var s in early) builder.Add(s, File(s));
        builder.PrepareQueued();
        int from = builder.Prepared.Count;
        var lateSprites = late.Select(store.GetSprite).ToList();
        foreach (var s in lateSprites) builder.Add(s, File(s));
        builder.PrepareQueued();
        var second = builder.Prepared.Skip(from).Select(p => Convert.ToBase64String(p.Pixels)).ToList();

        var freshStore = new ContentStore(Path.Combine(_root, "content"));
        using var fresh = new SpriteAtlasBuilder(null, 1f);
        foreach (var s in late.Select(freshStore.GetSprite)) fresh.Add(s, File(s));
        fresh.PrepareQueued();
        Assert.NotEmpty(second);
        Assert.Equal(fresh.Prepared.Select(p => Convert.ToBase64String(p.Pixels)).ToList(), second);
        Assert.DoesNotContain(lateSprites, s => s.isPlaceholder);
    }

    [Fact]
    public void TheSameSpritesReadTheirPagesBackAsTheyWereDrawn()
    {
        var (drawn, drawnSprites) = LayOut();
        var expected = Describe(drawn, drawnSprites);
        drawn.Dispose();
        Assert.Single(Directory.GetFiles(Cache, "*.pages"));
        Assert.Contains("1 placeholders", expected);

        // the sprites' own cached pictures are gone: only the page set can give the pages back
        foreach (var f in Directory.GetFiles(Cache, "*.rgba")) File.Delete(f);
        var (read, readSprites) = LayOut();
        Assert.Equal(expected, Describe(read, readSprites));
        Assert.Empty(Directory.GetFiles(Cache, "*.rgba"));
        read.Dispose();
    }

    public static TheoryData<string> Damages => new() { "cut short", "a byte too many", "another build's header", "a changed picture" };

    [Theory]
    [MemberData(nameof(Damages))]
    public void ADamagedOrOutdatedPageSetIsDrawnAgain(string damage)
    {
        var (first, firstSprites) = LayOut();
        var before = Describe(first, firstSprites);
        first.Dispose();
        var set = Directory.GetFiles(Cache, "*.pages").Single();
        var bytes = File.ReadAllBytes(set);
        switch (damage)
        {
            case "cut short": File.WriteAllBytes(set, bytes[..^100]); break;
            case "a byte too many": File.WriteAllBytes(set, [.. bytes, 0]); break;
            case "another build's header": bytes[4] ^= 0x7f; File.WriteAllBytes(set, bytes); break;
            case "a changed picture":
                var svg = Path.Combine(_root, "content", "art", "ui", "icon_play.svg");
                File.SetLastWriteTimeUtc(svg, File.GetLastWriteTimeUtc(svg).AddMinutes(-5));
                break;
        }
        var (again, againSprites) = LayOut();
        Assert.Equal(before, Describe(again, againSprites)); // drawn again, and alike
        again.Dispose();
        // what was drawn again is kept for the next start
        var (next, nextSprites) = LayOut();
        Assert.Equal(before, Describe(next, nextSprites));
        next.Dispose();
    }
}
