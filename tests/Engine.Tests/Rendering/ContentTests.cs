/*
 * Checks how art is read from a content folder: the size and slice border in an SVG header, the
 * sprites a ContentStore builds from them, and the search for the folder itself. Header tests feed
 * SVG text straight from memory, while the store tests read the fixture folder beside the test
 * binaries. Bad input is treated differently at the two levels: the header reader throws, but the
 * store logs a line and returns a placeholder.
 */
using System.Text;
using Microsoft.Xna.Framework;
using Tallyfoss.Engine;

namespace Tallyfoss.Engine.Tests.Rendering;

public sealed class ContentTests
{
    private static string FixtureRoot => Path.Combine(AppContext.BaseDirectory, "Rendering", "Fixtures", "content");

    /// <summary>
    /// The third row has both a size and a viewBox, and the explicit 64×32 wins over 10×10. With no
    /// width and height, the viewBox supplies the size.
    /// </summary>
    [Theory]
    [InlineData("<svg xmlns='http://www.w3.org/2000/svg' width='50' height='40'/>", 50, 40, 0, 0, 0, 0)]
    [InlineData("<svg xmlns='http://www.w3.org/2000/svg' viewBox='0 0 300 120'/>", 300, 120, 0, 0, 0, 0)]
    [InlineData("<svg width='64px' height='32px' viewBox='0 0 10 10'/>", 64, 32, 0, 0, 0, 0)]
    // data-slice is "left top right bottom"; the sprite keeps left, bottom, right, top
    [InlineData("<svg width='200' height='100' data-slice='10 20 30 40'/>", 200, 100, 10, 40, 30, 20)]
    public void SvgHeaderGivesSizeAndSlice(string svg, float w, float h, float l, float b, float r, float t)
    {
        var header = SvgHeader.Read(new MemoryStream(Encoding.UTF8.GetBytes(svg)));
        Assert.Equal(new Vector2(w, h), header.Size);
        Assert.Equal(new Vector4(l, b, r, t), header.Border);
    }

    /// <summary>
    /// In turn: no XML, the wrong root element, percentages with no viewBox to fall back on, and
    /// three slice values instead of four. Assert.Throws accepts only the exact type, so an XML
    /// exception that got through would fail the test.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("<html width='5' height='5'/>")]
    [InlineData("<svg width='100%' height='100%'/>")]
    [InlineData("<svg width='50' height='50' data-slice='1 2 3'/>")]
    public void BrokenSvgHeaderIsAFormatError(string svg)
        => Assert.Throws<FormatException>(() => SvgHeader.Read(new MemoryStream(Encoding.UTF8.GetBytes(svg))));

    [Fact]
    public void SpritesTakeTheirSizeFromTheSvgAndAreSharedUnderBothNames()
    {
        var store = new ContentStore(FixtureRoot);
        var ball = store.GetSprite("balls/ball_normal");
        Assert.Equal(new Vector2(0.5f, 0.5f), ball.size); // 50 SVG units = half a metre
        Assert.False(ball.isPlaceholder);
        // Both names must lead to one object, so the short name may not build a second sprite.
        Assert.Same(ball, store.GetSprite("ball_normal"));
        var button = store.GetSprite("ui/level_button");
        Assert.True(button.hasBorder);
        // In border order: left 32, bottom 44, right 32, top 30.
        Assert.Equal(new Vector4(32, 44, 32, 30), button.border);
    }

    [Fact]
    public void MissingAndBrokenArtGiveOnePlaceholderAndOneLineEach()
    {
        using var fx = new EngineFixture();
        var store = new ContentStore(FixtureRoot);
        var missing = store.GetSprite("balls/nope");
        // Asked for again only to show that a repeated miss adds no second line.
        store.GetSprite("balls/nope");
        var broken = store.GetSprite("broken/truncated");
        Assert.True(missing.isPlaceholder);
        Assert.True(broken.isPlaceholder);
        Assert.Equal(Vector2.One, missing.size);
        Assert.Equal(2, fx.Errors.Count);
        Assert.Contains("balls/nope", fx.Errors[0]);
        Assert.Contains("truncated.svg", fx.Errors[1]);
    }

    [Fact]
    public void ContentRootIsFoundWalkingUp()
    {
        // Starts two levels below the root, so the search has to climb to find it.
        var deep = Path.Combine(FixtureRoot, "art", "balls");
        Assert.Equal(Path.GetFullPath(FixtureRoot), Path.GetFullPath(ContentStore.FindContentRoot(deep)!));
    }
}
