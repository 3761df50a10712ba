/*
 * Gathers frames in memory and turns them into one GIF on request. AddFrame only checks and
 * stores; Encode makes two passes, because the palette is shared by the whole animation and must
 * be settled before the first pixel is mapped. BuildPalette reads the frames first, then each is
 * mapped through Nearest, compressed by Lzw and cut up by WriteSubBlocks. Both passes must agree
 * that alpha below 128 means transparent.
 */
using System.Text;
using Tallyfoss.Engine;

namespace Tallyfoss.PromoGif;

/// <summary>
/// Writes animated GIF files (GIF89a, looping) from straight-alpha RGBA frames. One global palette of
/// at most 256 colours is chosen for the whole animation by how often colours occur (5 bits a channel),
/// index 0 kept for transparency when any pixel is transparent; pixels map to the nearest colour.
/// Frames may cover part of the canvas and carry their own delay and disposal. Meant for our
/// generated promotions and test files, not for photographs.
/// </summary>
public sealed class GifEncoder
{
    private readonly int _width, _height;
    /// <summary>
    /// Frames in play order. The pixel arrays are held by reference, so a caller must leave them
    /// unchanged until Encode has run.
    /// </summary>
    private readonly List<(byte[] rgba, int x, int y, int w, int h, int delayCs, GifDisposal disposal)> _frames = new();

    public GifEncoder(int width, int height)
    {
        if (width <= 0 || height <= 0 || width > 65535 || height > 65535) throw new ArgumentOutOfRangeException(nameof(width));
        _width = width;
        _height = height;
    }

    /// <summary>Adds a frame covering the whole canvas.</summary>
    public void AddFrame(byte[] rgba, int delayCentiseconds, GifDisposal disposal = GifDisposal.Keep)
        => AddFrame(rgba, 0, 0, _width, _height, delayCentiseconds, disposal);

    /// <summary>Adds a frame covering the rectangle (x, y, w, h) of the canvas; <paramref name="rgba"/> holds w×h pixels.</summary>
    public void AddFrame(byte[] rgba, int x, int y, int w, int h, int delayCentiseconds, GifDisposal disposal = GifDisposal.Keep)
    {
        if (w <= 0 || h <= 0 || x < 0 || y < 0 || x + w > _width || y + h > _height) throw new ArgumentOutOfRangeException(nameof(w), "frame outside the canvas");
        if (rgba.Length < w * h * 4) throw new ArgumentException("too few pixels for the frame", nameof(rgba));
        _frames.Add((rgba, x, y, w, h, Math.Clamp(delayCentiseconds, 0, 65535), disposal));
    }

    public byte[] Encode()
    {
        if (_frames.Count == 0) throw new InvalidOperationException("no frames");
        var (palette, transparent) = BuildPalette();
        // Remembers the palette index of each exact 24-bit colour; it can serve all frames because
        // they share the palette.
        var nearest = new Dictionary<int, byte>();
        using var ms = new MemoryStream();
        var o = new BinaryWriter(ms);
        o.Write(Encoding.ASCII.GetBytes("GIF89a"));
        o.Write((ushort)_width);
        o.Write((ushort)_height);
        o.Write((byte)0xF7); // global table of 256 entries, 8 bits of colour resolution
        o.Write((byte)0);
        o.Write((byte)0);
        for (int i = 0; i < 256; i++)
        {
            int c = i < palette.Count ? palette[i] : 0;
            o.Write((byte)(c >> 16)); o.Write((byte)(c >> 8)); o.Write((byte)c);
        }
        // loop forever
        o.Write(new byte[] { 0x21, 0xFF, 0x0B });
        o.Write(Encoding.ASCII.GetBytes("NETSCAPE2.0"));
        o.Write(new byte[] { 3, 1, 0, 0, 0 });
        foreach (var f in _frames)
        {
            int disposal = f.disposal switch { GifDisposal.RestoreBackground => 2, GifDisposal.RestorePrevious => 3, _ => 1 };
            // Disposal sits from bit 2 up and the transparency flag in bit 0: RestoreBackground
            // with transparency gives 2 << 2 | 1 = 9.
            o.Write(new byte[] { 0x21, 0xF9, 4, (byte)((disposal << 2) | (transparent ? 1 : 0)) });
            o.Write((ushort)f.delayCs);
            o.Write((byte)0);
            o.Write((byte)0);
            o.Write((byte)0x2C);
            o.Write((ushort)f.x); o.Write((ushort)f.y); o.Write((ushort)f.w); o.Write((ushort)f.h);
            o.Write((byte)0);
            var indices = new byte[f.w * f.h];
            for (int p = 0; p < indices.Length; p++)
            {
                int a = f.rgba[p * 4 + 3];
                if (transparent && a < 128) { indices[p] = 0; continue; }
                int rgb = (f.rgba[p * 4] << 16) | (f.rgba[p * 4 + 1] << 8) | f.rgba[p * 4 + 2];
                if (!nearest.TryGetValue(rgb, out var idx))
                {
                    idx = Nearest(palette, rgb, transparent ? 1 : 0);
                    nearest[rgb] = idx;
                }
                indices[p] = idx;
            }
            o.Write((byte)8);
            WriteSubBlocks(o, Lzw(indices));
        }
        o.Write((byte)0x3B);
        o.Flush();
        return ms.ToArray();
    }

    private (List<int> palette, bool transparent) BuildPalette()
    {
        var counts = new Dictionary<int, (long n, long r, long g, long b)>();
        bool transparent = false;
        foreach (var f in _frames)
        {
            for (int p = 0; p < f.w * f.h; p++)
            {
                if (f.rgba[p * 4 + 3] < 128) { transparent = true; continue; }
                int r = f.rgba[p * 4], g = f.rgba[p * 4 + 1], b = f.rgba[p * 4 + 2];
                // Colours are grouped by the top 5 bits of each channel: (200, 100, 50) becomes
                // 25, 12, 6 and the key 25990.
                int key = ((r >> 3) << 10) | ((g >> 3) << 5) | (b >> 3);
                counts.TryGetValue(key, out var c);
                // Full values are summed so that the group's palette entry is its mean: reds 200
                // and 206 share group 25 and yield 203.
                counts[key] = (c.n + 1, c.r + r, c.g + g, c.b + b);
            }
        }
        var palette = new List<int>();
        if (transparent) palette.Add(0);
        // Ties in count go to the lower key, so equal input gives the same palette; with
        // transparency 255 places are left.
        foreach (var (_, c) in counts.OrderByDescending(kv => kv.Value.n).ThenBy(kv => kv.Key).Take(256 - palette.Count))
            palette.Add((int)(c.r / c.n) << 16 | (int)(c.g / c.n) << 8 | (int)(c.b / c.n));
        return (palette, transparent);
    }

    /// <summary>
    /// Compares weighted squared distances: 10 off in red costs 200, 10 off in green 400. A tie
    /// keeps the lower index. Passing 1 as first keeps opaque pixels off the transparent entry.
    /// </summary>
    private static byte Nearest(List<int> palette, int rgb, int first)
    {
        int r = rgb >> 16 & 255, g = rgb >> 8 & 255, b = rgb & 255;
        int best = first, bestD = int.MaxValue;
        for (int i = first; i < palette.Count; i++)
        {
            int c = palette[i];
            int dr = (c >> 16 & 255) - r, dg = (c >> 8 & 255) - g, db = (c & 255) - b;
            int d = 2 * dr * dr + 4 * dg * dg + 3 * db * db;
            if (d < bestD) { bestD = d; best = i; }
        }
        return (byte)best;
    }

    /// <summary>Variable-length LZW with 8-bit symbols, as GIF wants it (codes packed from the low bit).</summary>
    private static byte[] Lzw(byte[] indices)
    {
        const int clear = 256, end = 257;
        var output = new List<byte>();
        int bitBuffer = 0, bitCount = 0;
        void Emit(int code, int size)
        {
            // At most 7 bits wait here before a code of up to 12 is added, so the int can't
            // overflow.
            bitBuffer |= code << bitCount;
            bitCount += size;
            while (bitCount >= 8) { output.Add((byte)bitBuffer); bitBuffer >>= 8; bitCount -= 8; }
        }
        var table = new Dictionary<int, int>();
        int next = 258, codeSize = 9;
        Emit(clear, codeSize);
        int prefix = -1;
        foreach (var k in indices)
        {
            if (prefix < 0) { prefix = k; continue; }
            // A table key is a known sequence's code plus the next symbol; codes stay below 4096,
            // so the pair fits in 20 bits without clashes.
            int key = (prefix << 8) | k;
            if (table.TryGetValue(key, out int code)) { prefix = code; continue; }
            Emit(prefix, codeSize);
            if (next < 4096)
            {
                table[key] = next++;
                // A decoder adds each entry one code later than this side, so the size grows only
                // once entry 512 exists (next is 513), not when 511 is added.
                if (next > (1 << codeSize) && codeSize < 12) codeSize++;
            }
            else
            {
                // Code 4095 is taken and codes can't exceed 12 bits: the decoder is told to start
                // over, still at the old size, before this side resets.
                Emit(clear, codeSize);
                table.Clear();
                next = 258;
                codeSize = 9;
            }
            prefix = k;
        }
        if (prefix >= 0) Emit(prefix, codeSize);
        Emit(end, codeSize);
        if (bitCount > 0) output.Add((byte)bitBuffer);
        return output.ToArray();
    }

    /// <summary>
    /// Each block starts with its length in one byte, so 255 is the most it can hold: 600 bytes go
    /// out as 255, 255 and 90. The closing zero length tells a reader the data is over.
    /// </summary>
    private static void WriteSubBlocks(BinaryWriter o, byte[] data)
    {
        for (int i = 0; i < data.Length; i += 255)
        {
            int n = Math.Min(255, data.Length - i);
            o.Write((byte)n);
            o.Write(data, i, n);
        }
        o.Write((byte)0);
    }
}
