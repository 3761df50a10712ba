using Microsoft.Xna.Framework;
using SkiaSharp;

namespace Tallyfoss.Engine.Tests.Rendering;

public class OcclusionTests
{
    private static Vector4 Box(float l, float b, float r, float t) => new(l, b, r, t);

    public static TheoryData<Vector4[], int, bool> CoverCases => new()
    {
        { new[] { Box(-1, -1, 5, 4), Box(5, -1, 11, 6) }, 2, true }, // a sky behind two hills: two columns, each above its hill
        { new[] { Box(-1, -1, 4, 4), Box(4, -1, 11, 4) }, 1, true }, // the same height side by side: joined into one
        { new[] { Box(2, 3, 8, 7) }, 4, true }, // a panel in the middle: left, below, above, right
        { new[] { Box(2, 3, 8, 7), Box(-1, -1, 11, 2) }, 4, true }, // the panel over the ground
        { new[] { Box(20, 20, 30, 30) }, 1, false }, // nothing over it: whole
        { new[] { Box(-1, -1, 11, 11) }, 0, true }, // all of it hidden
        { new[] { Box(1, 1, 9, 9), Box(3, 3, 7, 7) }, 4, true }, // one hider inside another
    };

    /// <summary>A 10×10 box under hiders (overlap 0.5): what shows is covered once, what is hidden not at all.</summary>
    [Theory]
    [MemberData(nameof(CoverCases))]
    public void WhatShowsPastTheHidersIsCoveredOnceAndTheRestNotAtAll(Vector4[] hiders, int count, bool changed)
    {
        var keep = Box(0, 0, 10, 10);
        var pieces = new List<Vector4>();
        Assert.Equal(changed, Occlusion.Uncovered(keep, hiders, 0.5f, pieces));
        Assert.Equal(count, pieces.Count);
        for (float y = 0.125f; y < 10; y += 0.25f)
            for (float x = 0.125f; x < 10; x += 0.25f)
            {
                int hits = pieces.Count(p => x > p.X && x < p.Z && y > p.Y && y < p.W);
                bool hidden = hiders.Any(h => x > h.X && x < h.Z && y > h.Y && y < h.W);
                bool deep = hiders.Any(h => x > h.X && x < h.Z && y > h.Y + 0.5f && y < h.W - 0.5f);
                if (!hidden) Assert.Equal(1, hits);
                else if (deep) Assert.Equal(0, hits);
                else Assert.True(hits <= 1);
            }
    }

    public static TheoryData<Vector4[], int> HoleCases => new()
    {
        { new[] { Box(2, 3, 6, 8) }, 4 }, // one inside: below, left, right, above
        { new[] { Box(-5, -5, 4, 15) }, 1 }, // the left part: the rest to its right
        { new[] { Box(20, 20, 30, 30) }, 1 }, // outside: the whole box
        { new[] { Box(0, 0, 10, 10) }, 0 }, // all of it: nothing
        { new[] { Box(1, 1, 4, 4), Box(6, 6, 9, 9) }, 7 }, // two apart
        { new[] { Box(1, 1, 6, 6), Box(4, 4, 9, 9) }, 6 }, // two overlapping: pieces of one width joined up the side
        { new[] { Box(1, 2, 4, 8), Box(6, 2, 9, 8) }, 5 }, // side by side: one strip between
    };

    [Theory]
    [MemberData(nameof(HoleCases))]
    public void PiecesAroundHolesCoverTheRestExactlyOnce(Vector4[] holes, int count)
    {
        var box = Box(0, 0, 10, 10);
        var pieces = new List<Vector4>();
        Occlusion.Subtract(box, holes, pieces);
        Assert.Equal(count, pieces.Count);
        // every sample point of the box is in a hole or in exactly one piece
        for (float y = 0.25f; y < 10; y += 0.5f)
            for (float x = 0.25f; x < 10; x += 0.5f)
            {
                int hits = pieces.Count(p => x > p.X && x < p.Z && y > p.Y && y < p.W);
                bool inHole = holes.Any(h => x > h.X && x < h.Z && y > h.Y && y < h.W);
                Assert.Equal(inHole ? 0 : 1, hits);
            }
    }

    private static SKBitmap Picture(int w, int h, Func<int, int, byte> alpha)
    {
        var bmp = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                byte a = alpha(x, y);
                bmp.SetPixel(x, y, new SKColor(a, a, a, a));
            }
        return bmp;
    }

    [Fact]
    public void TheSolidBoxIsTheLargestOpaqueRectangleOneTexelInFromItsInnerSides()
    {
        // 100×80: opaque from row 20 down, but for one see-through texel at (50, 60)
        using var bmp = Picture(100, 80, (x, y) => y < 20 ? (byte)0 : x == 50 && y == 60 ? (byte)254 : (byte)255);
        var box = SpriteAtlasBuilder.SolidBox(bmp);
        // largest: rows 20..59 across the whole width (4000 texels) beats columns 51..99 (2940)
        Assert.Equal(new Vector4(0, 21 / 80f, 1, 59 / 80f), box);
        using var faint = Picture(100, 80, (_, _) => 200);
        Assert.Equal(Vector4.Zero, SpriteAtlasBuilder.SolidBox(faint));
    }

    [Fact]
    public void ALandscapeKnowsWhereEachColumnIsSolidToTheBottomAndClearAtTheTop()
    {
        // 480×100: clear above a slope that falls from row 10 at the left to row 60 at the right; a
        // faint texel halfway up the left columns breaks their solid run there
        const int w = 480, h = 100;
        using var bmp = Picture(w, h, (x, y) =>
        {
            int ground = 10 + 50 * x / w;
            if (y < ground) return 0;
            return x < 5 && y == 80 ? (byte)128 : (byte)255;
        });
        var solid = SpriteAtlasBuilder.SolidFromBottom(bmp)!;
        var clear = SpriteAtlasBuilder.ClearAbove(bmp)!;
        Assert.Equal(SpriteAtlasBuilder.ProfileBands, solid.Length);
        for (int b = 0; b < solid.Length; b++)
        {
            int c0 = b * w / solid.Length, c1 = (b + 1) * w / solid.Length;
            // solid from below the band's lowest ground (its right neighbour column included) plus a texel
            int lowest = b == 0 ? 81 : 10 + 50 * Math.Min(w - 1, c1) / w;
            Assert.Equal((lowest + 1) / (float)h, solid[b], 3);
            // clear above the band's highest ground (two neighbour columns on the left) less two texels
            int highest = 10 + 50 * Math.Max(0, c0 - 2) / w;
            Assert.Equal((highest - 2) / (float)h, clear[b], 3);
        }
    }
}
