using Microsoft.Xna.Framework;

namespace Tallyfoss.Engine.Tests.Rendering;

public class AtlasLayoutTests
{
    private const int Page = 2048, Gap = 4;

    /// <summary>The art a first level asks for: three backgrounds, panels and buttons, tiles and small pieces.</summary>
    private static List<(int w, int h)> LevelArt()
    {
        var sizes = new List<(int, int)> { (1600, 900), (1600, 900), (1600, 900), (720, 520), (900, 260), (400, 400), (400, 300), (400, 300), (600, 110), (400, 100) };
        for (int i = 0; i < 12; i++) sizes.Add((260, 96));
        for (int i = 0; i < 30; i++) sizes.Add((64 + i * 5, 48 + i * 3));
        for (int i = 0; i < 20; i++) sizes.Add((100, 200 + i * 4));
        return sizes;
    }

    public static TheoryData<string> Sets => new() { "level", "one", "tall", "wide", "many small", "mixed two pages" };

    private static List<(int w, int h)> Set(string name) => name switch
    {
        "level" => LevelArt(),
        "one" => [(1, 1)],
        "tall" => [(10, 2040), (10, 2040), (2040, 10)],
        "wide" => [(2040, 500), (2040, 500), (2040, 500), (2040, 500), (30, 30)],
        "many small" => Enumerable.Range(0, 400).Select(i => (8 + i % 37, 8 + i % 23)).ToList(),
        _ => LevelArt().Concat(LevelArt()).ToList(),
    };

    /// <summary>
    /// Every picture is placed once, at its own size, with the gap clear to every other picture and to the
    /// page's edges (filtering at a sprite's edge reads into it), on pages no larger than the limit.
    /// </summary>
    [Theory]
    [MemberData(nameof(Sets))]
    public void PicturesKeepTheirGapAndStayOnTheirPage(string set)
    {
        var sizes = Set(set);
        var pages = SpriteAtlasBuilder.Layout(sizes, Page, Gap);
        Assert.Equal(Enumerable.Range(0, sizes.Count), pages.SelectMany(p => p.Placed.Select(q => q.index)).Order());
        foreach (var page in pages)
        {
            Assert.InRange(page.Width, 1, Page);
            Assert.InRange(page.Height, 1, Page);
            foreach (var (k, r) in page.Placed)
            {
                Assert.Equal(sizes[k], (r.Width, r.Height));
                Assert.True(r.X >= Gap && r.Y >= Gap && r.Right + Gap <= page.Width && r.Bottom + Gap <= page.Height, $"{set}: {r} against the edge of a {page.Width}x{page.Height} page");
            }
            var rects = page.Placed.Select(q => q.rect).ToList();
            for (int a = 0; a < rects.Count; a++)
                for (int b = a + 1; b < rects.Count; b++)
                {
                    var grown = rects[a];
                    grown.Inflate(Gap, Gap);
                    Assert.False(grown.Intersects(rects[b]), $"{set}: {rects[a]} and {rects[b]} closer than the gap");
                }
        }
    }

    /// <summary>
    /// The rasterizer keeps every texel of a page: the first level's art takes little more than its own area,
    /// small pictures filling the room beside the backgrounds (shelves on fixed 2048² pages took 1.4× and a
    /// third page), and no page is wider or taller than what it holds.
    /// </summary>
    [Fact]
    public void PagesAreFilledAndNoLargerThanWhatTheyHold()
    {
        var sizes = LevelArt();
        var pages = SpriteAtlasBuilder.Layout(sizes, Page, Gap);
        long art = sizes.Sum(s => (long)(s.w + Gap) * (s.h + Gap));
        long texels = pages.Sum(p => (long)p.Width * p.Height);
        Assert.True(texels <= art * 1.15, $"{texels} texels for {art} of art on {pages.Count} pages");
        Assert.Equal(2, pages.Count);
        foreach (var page in pages)
        {
            Assert.Equal(page.Width, page.Placed.Max(q => q.rect.Right) + Gap);
            Assert.Equal(page.Height, page.Placed.Max(q => q.rect.Bottom) + Gap);
        }
        var small = SpriteAtlasBuilder.Layout([(100, 50), (30, 20)], Page, Gap);
        Assert.Equal((Gap + 100 + Gap + 30 + Gap, Gap + 50 + Gap), (small[0].Width, small[0].Height));
    }

    [Theory]
    [InlineData(2041, 10)]
    [InlineData(10, 2041)]
    [InlineData(0, 10)]
    public void APictureThatCannotFitIsRefused(int w, int h) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => SpriteAtlasBuilder.Layout([(w, h)], Page, Gap));
}
