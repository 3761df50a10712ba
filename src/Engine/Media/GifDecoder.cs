using System.Runtime.InteropServices;
using SkiaSharp;

namespace Tallyfoss.Engine;

/// <summary>
/// Decodes GIF files with Skia's codec into composed frames (each the whole canvas as it shows,
/// with the earlier frames' disposal applied), one frame at a time or all at once. The size the
/// header claims and the number of frames are checked against <see cref="Limits"/> before any
/// pixels are allocated: a GIF is a few bytes that can ask for gigabytes. A file that is empty,
/// not a GIF, truncated or too large throws <see cref="FormatException"/> with one line saying why.
/// Pixels are decoded into managed arrays, premultiplied RGBA, so no native memory outlives a call.
/// </summary>
public static class GifDecoder
{
    /// <summary>Largest width or height accepted.</summary>
    public const int MaxSide = 4096;

    /// <summary>Largest canvas accepted, in pixels.</summary>
    public const int MaxPixels = 2048 * 2048;

    /// <summary>Most frames accepted.</summary>
    public const int MaxFrames = 500;

    /// <summary>Most bytes of decoded pixels for the whole animation.</summary>
    public const long MaxDecodedBytes = 160L * 1024 * 1024;

    /// <summary>Frames asking for less than this are shown for <see cref="DefaultDelay"/>, as browsers do.</summary>
    public const float MinDelay = 0.02f;

    public const float DefaultDelay = 0.1f;

    /// <summary>What the header says, after the limits were checked.</summary>
    public readonly record struct GifInfo(int width, int height, int frameCount);

    /// <summary>Reads and checks the header and frame table without decoding pixels.</summary>
    public static GifInfo Inspect(byte[] data)
    {
        using var codec = Open(data, out var frames);
        var (w, h) = Screen(data, codec);
        return new GifInfo(w, h, frames.Length);
    }

    /// <summary>
    /// The logical screen the header declares. Skia widens its canvas to take in a frame placed
    /// outside that screen; what lies outside is not part of the picture, so every frame is cut
    /// back to it (as browsers show such a file).
    /// </summary>
    private static (int w, int h) Screen(byte[] data, SKCodec codec)
    {
        int cw = codec.Info.Width, ch = codec.Info.Height;
        if (data.Length < 10) return (cw, ch);
        int w = data[6] | data[7] << 8, h = data[8] | data[9] << 8;
        // a header of 0 a side leaves the canvas to the frames
        return (w > 0 && w < cw ? w : cw, h > 0 && h < ch ? h : ch);
    }

    /// <summary>
    /// The frames one by one: each step decodes exactly one frame, so a caller can spread a long
    /// animation over many engine frames. The checks run before the first frame.
    /// </summary>
    public static IEnumerable<GifFrame> Frames(byte[] data, string name = "gif")
    {
        var codec = Open(data, out var infos);
        try
        {
            int w = codec.Info.Width, h = codec.Info.Height;
            var (sw, sh) = Screen(data, codec);
            var imageInfo = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul);
            int rowBytes = w * 4;
            var composed = new byte[infos.Length][];
            for (int i = 0; i < infos.Length; i++)
            {
                var fi = infos[i];
                int required = fi.RequiredFrame;
                if (required >= i) required = -1;
                var pixels = new byte[rowBytes * h];
                if (required >= 0) Buffer.BlockCopy(composed[required], 0, pixels, 0, pixels.Length);
                var options = new SKCodecOptions(i, required);
                SKCodecResult result;
                var handle = GCHandle.Alloc(pixels, GCHandleType.Pinned);
                try { result = codec.GetPixels(imageInfo, handle.AddrOfPinnedObject(), rowBytes, options); }
                finally { handle.Free(); }
                if (result == SKCodecResult.IncompleteInput) throw new FormatException($"GIF is truncated (frame {i + 1} of {infos.Length} is cut short)");
                if (result != SKCodecResult.Success) throw new FormatException($"GIF frame {i + 1} of {infos.Length} cannot be decoded ({result})");
                composed[i] = pixels;
                float delay = fi.Duration / 1000f;
                if (delay < MinDelay) delay = DefaultDelay;
                var sprite = Sprite.FromPixels($"{name}#{i}", sw, sh, Crop(pixels, w, sw, sh), pointFilter: true);
                yield return new GifFrame(sprite, delay, ToDisposal(fi.DisposalMethod));
            }
        }
        finally { codec.Dispose(); }
    }

    /// <summary>The top-left <paramref name="sw"/>×<paramref name="sh"/> of a canvas <paramref name="w"/> pixels wide.</summary>
    private static byte[] Crop(byte[] pixels, int w, int sw, int sh)
    {
        if (sw == w && sh * w * 4 == pixels.Length) return pixels;
        var cut = new byte[sw * sh * 4];
        for (int y = 0; y < sh; y++) Buffer.BlockCopy(pixels, y * w * 4, cut, y * sw * 4, sw * 4);
        return cut;
    }

    /// <summary>Decodes every frame at once.</summary>
    public static GifAnimation Decode(byte[] data, string name = "gif")
    {
        var info = Inspect(data);
        var frames = Frames(data, name).ToList();
        return new GifAnimation(info.width, info.height, frames);
    }

    private static SKCodec Open(byte[] data, out SKCodecFrameInfo[] frames)
    {
        if (data == null || data.Length == 0) throw new FormatException("GIF is empty (0 bytes)");
        if (data.Length < 6 || data[0] != 'G' || data[1] != 'I' || data[2] != 'F') throw new FormatException("not a GIF file (no GIF signature)");
        var codec = SKCodec.Create(new SKMemoryStream(data), out var result);
        if (codec == null) throw new FormatException($"not a readable GIF ({result})");
        try
        {
            if (codec.EncodedFormat != SKEncodedImageFormat.Gif) throw new FormatException($"not a GIF file ({codec.EncodedFormat})");
            int w = codec.Info.Width, h = codec.Info.Height;
            if (w <= 0 || h <= 0) throw new FormatException($"GIF claims an empty canvas ({w}x{h})");
            if (w > MaxSide || h > MaxSide || (long)w * h > MaxPixels)
                throw new FormatException($"GIF is too large: {w}x{h} (at most {MaxSide} a side and {MaxPixels} pixels)");
            frames = codec.FrameInfo;
            foreach (var f in frames)
                if (!f.FullyRecieved) throw new FormatException($"GIF is truncated (its last frames are cut short)");
            int count = Math.Max(1, frames.Length);
            if (frames.Length == 0) frames = new[] { new SKCodecFrameInfo { RequiredFrame = -1, Duration = 0 } };
            if (count > MaxFrames) throw new FormatException($"GIF has too many frames: {count} (at most {MaxFrames})");
            if ((long)w * h * 4 * count > MaxDecodedBytes)
                throw new FormatException($"GIF is too large: {count} frames of {w}x{h} would take {(long)w * h * 4 * count / (1024 * 1024)} MB");
            return codec;
        }
        catch
        {
            codec.Dispose();
            throw;
        }
    }

    private static GifDisposal ToDisposal(SKCodecAnimationDisposalMethod m) => m switch
    {
        SKCodecAnimationDisposalMethod.RestoreBackgroundColor => GifDisposal.RestoreBackground,
        SKCodecAnimationDisposalMethod.RestorePrevious => GifDisposal.RestorePrevious,
        _ => GifDisposal.Keep,
    };
}
