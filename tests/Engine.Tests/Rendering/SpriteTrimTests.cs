using Microsoft.Xna.Framework;
using SkiaSharp;

namespace Tallyfoss.Engine.Tests.Rendering;

public class SpriteTrimTests
{
    /// <summary>
    /// A 100×50 picture with one covered block (x, y, w, h in pixels); the box a plain draw covers keeps
    /// two clear texels around the block, and stays whole when little would be saved.
    /// </summary>
    [Theory]
    [InlineData(40, 20, 10, 5, 38, 18, 52, 27)] // a block in the middle
    [InlineData(0, 0, 10, 10, 0, 0, 12, 12)] // against the top left: the margin stops at the edge
    [InlineData(95, 45, 5, 5, 93, 43, 100, 50)] // against the bottom right
    [InlineData(1, 1, 98, 48, 0, 0, 100, 50)] // nearly all covered: whole
    [InlineData(0, 0, 0, 0, 0, 0, 100, 50)] // nothing covered: whole
    public void CoveredBoxKeepsAClearMarginForFiltering(int x, int y, int w, int h, int left, int top, int right, int bottom)
    {
        using var bmp = new SKBitmap(new SKImageInfo(100, 50, SKColorType.Rgba8888, SKAlphaType.Premul));
        bmp.Erase(SKColors.Transparent);
        for (int py = y; py < y + h; py++)
            for (int px = x; px < x + w; px++)
                bmp.SetPixel(px, py, new SKColor(200, 10, 10, 1)); // the faintest coverage counts
        var box = SpriteAtlasBuilder.OpaqueBox(bmp);
        Assert.Equal(new Vector4(left / 100f, top / 50f, right / 100f, bottom / 50f), box);
    }
}
