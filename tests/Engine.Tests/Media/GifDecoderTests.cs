/*
 * Checks GifDecoder on small GIFs made in memory, both well-formed and broken. Decode gives the
 * whole animation with each frame already composed over the ones before it, Frames hands them out
 * one by one, and Inspect reports size and frame count. Pixel reads single colours out of the
 * composed pictures, and a decoded animation is disposed by the test that asked for it.
 */
using Tallyfoss.PromoGif;
namespace Tallyfoss.Engine.Tests.Media;

public class GifDecoderTests
{
    /// <summary>
    /// Pixels lie row by row, four bytes each: in a picture 8 wide, (3, 3) starts at (3 * 8 + 3) *
    /// 4 = 108.
    /// </summary>
    private static (byte r, byte g, byte b, byte a) Pixel(GifFrame f, int x, int y)
    {
        var p = f.picture.pixels!;
        int i = (y * f.picture.pixelWidth + x) * 4;
        return (p[i], p[i + 1], p[i + 2], p[i + 3]);
    }

    [Fact]
    public void FramesAreComposedWithTheirDelaysAndDisposal()
    {
        using var anim = GifDecoder.Decode(GifFiles.ThreeFrames(), "test");
        Assert.Equal((8, 8, 3), (anim.width, anim.height, anim.frameCount));
        Assert.Equal(new[] { 0.05f, 0.2f, GifDecoder.DefaultDelay }, anim.frames.Select(f => f.delay));
        Assert.Equal(new[] { GifDisposal.Keep, GifDisposal.RestoreBackground, GifDisposal.Keep }, anim.frames.Select(f => f.disposal));
        Assert.All(anim.frames, f => Assert.True(f.picture.pointFilter));
        Assert.All(anim.frames, f => Assert.Equal(new Microsoft.Xna.Framework.Vector2(8, 8), f.picture.designSize));

        // frame 1: the blue square over the red canvas
        Assert.Equal((220, 40, 40, 255), Pixel(anim.frames[1], 0, 0));
        // The same point is read again in frame 2, where it is empty: this frame's
        // RestoreBackground clears its square before the next one is drawn.
        Assert.Equal((40, 60, 220, 255), Pixel(anim.frames[1], 3, 3));
        // frame 2: the blue square's area was cleared; the green square sits on the red that stayed
        Assert.Equal((0, 0, 0, 0), Pixel(anim.frames[2], 3, 3));
        // This corner lies outside the blue square, so it still shows the red of frame 0, whose
        // disposal is Keep.
        Assert.Equal((220, 40, 40, 255), Pixel(anim.frames[2], 7, 7));
        Assert.Equal((40, 200, 60, 255), Pixel(anim.frames[2], 1, 1));
    }

    [Fact]
    public void FramesComeOneAtATime()
    {
        using var e = GifDecoder.Frames(GifFiles.ThreeFrames()).GetEnumerator();
        Assert.True(e.MoveNext());
        Assert.Equal(0.05f, e.Current.delay);
        Assert.True(e.MoveNext());
        Assert.True(e.MoveNext());
        Assert.False(e.MoveNext());
    }

    [Fact]
    public void AFrameReachingOutsideTheLogicalScreenIsCutBackToIt()
    {
        // drawn 300 wide, then the header's screen narrowed to 100: the frame now reaches 200 pixels past it
        var e = new GifEncoder(300, 20);
        for (int frame = 0; frame < 2; frame++)
        {
            var rgba = new byte[300 * 20 * 4];
            for (int p = 0; p < 300 * 20; p++)
            {
                // p % 300 is the column: 0 to 99 are red and the rest blue, so any blue in the
                // result would come from the part to be cut off.
                bool inside = p % 300 < 100;
                rgba[p * 4] = (byte)(inside ? 220 : 40);
                rgba[p * 4 + 1] = 40;
                rgba[p * 4 + 2] = (byte)(inside ? 40 : 220);
                rgba[p * 4 + 3] = 255;
            }
            e.AddFrame(rgba, 10);
        }
        var data = e.Encode();
        // Bytes 6 and 7 of a GIF hold the screen width, low byte first. 300 is 44 + 1 * 256, so
        // the high byte must be cleared as well, or the width would read 356.
        data[6] = 100;
        data[7] = 0;

        Assert.Equal((100, 20, 2), (GifDecoder.Inspect(data).width, GifDecoder.Inspect(data).height, GifDecoder.Inspect(data).frameCount));
        using var anim = GifDecoder.Decode(data, "wide frame");
        Assert.Equal((100, 20), (anim.width, anim.height));
        Assert.All(anim.frames, f => Assert.Equal((100, 20), (f.picture.pixelWidth, f.picture.pixelHeight)));
        // The last pixel kept shows that each row's surplus is skipped: read without skipping,
        // index 19 * 100 + 99 = 1999 would fall on column 199, which is blue.
        Assert.Equal((220, 40, 40, 255), Pixel(anim.frames[1], 99, 19));
    }

    /// <summary>
    /// Each row holds a label, the data and a text the error must contain. The size claims must be
    /// refused before a canvas is made: even 3000x3000 at four bytes a pixel is 36 MB, far over the
    /// 2 MB allowed below.
    /// </summary>
    public static TheoryData<string, byte[], string> BadFiles => new()
    {
        { "empty", Array.Empty<byte>(), "empty" },
        { "random bytes", GifFiles.Random(4096, 7), "not a GIF" },
        { "random bytes after the signature", "GIF89a"u8.ToArray().Concat(GifFiles.Random(4096, 8)).ToArray(), "" },
        { "truncated", GifFiles.Truncated(), "truncated" },
        { "claims 60000x60000", GifFiles.Claiming(60000, 60000), "too large" },
        { "claims 3000x3000", GifFiles.Claiming(3000, 3000), "too large" },
        { "too many frames", GifFiles.ManyFrames(GifDecoder.MaxFrames + 1), "too many frames" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void BadFilesFailWithOneLineAndAllocateLittle(string what, byte[] data, string says)
    {
        // Counts this thread's allocations only, so tests running beside it add nothing; the data
        // was built before the count starts.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var e = Assert.Throws<FormatException>(() => GifDecoder.Decode(data, what).Dispose());
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Contains(says, e.Message);
        Assert.DoesNotContain('\n', e.Message);
        Assert.True(allocated < 2 * 1024 * 1024, $"{what}: {allocated} bytes allocated");
    }
}
