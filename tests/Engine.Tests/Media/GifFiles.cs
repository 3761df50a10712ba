using Tallyfoss.PromoGif;

namespace Tallyfoss.Engine.Tests.Media;

/// <summary>Small GIFs made with our encoder, and broken ones made from them.</summary>
public static class GifFiles
{
    public static readonly byte[] Red = { 220, 40, 40, 255 };
    public static readonly byte[] Blue = { 40, 60, 220, 255 };
    public static readonly byte[] Green = { 40, 200, 60, 255 };

    public static byte[] Fill(int w, int h, byte[] rgba)
    {
        var p = new byte[w * h * 4];
        for (int i = 0; i < w * h; i++) Buffer.BlockCopy(rgba, 0, p, i * 4, 4);
        return p;
    }

    /// <summary>
    /// 8×8: a red canvas for 50 ms; a blue 4×4 square at (2, 2) for 200 ms that clears its area when done;
    /// a green 2×2 square at (0, 0) with no delay given.
    /// </summary>
    public static byte[] ThreeFrames()
    {
        var e = new GifEncoder(8, 8);
        e.AddFrame(Fill(8, 8, Red), 5);
        e.AddFrame(Fill(4, 4, Blue), 2, 2, 4, 4, 20, GifDisposal.RestoreBackground);
        e.AddFrame(Fill(2, 2, Green), 0, 0, 2, 2, 0);
        return e.Encode();
    }

    /// <summary>A header claiming a width × height canvas followed by nothing useful.</summary>
    public static byte[] Claiming(int width, int height)
    {
        var b = new List<byte>();
        b.AddRange("GIF89a"u8.ToArray());
        b.AddRange(BitConverter.GetBytes((ushort)width));
        b.AddRange(BitConverter.GetBytes((ushort)height));
        b.AddRange(new byte[] { 0x80, 0, 0, 0, 0, 0, 255, 255, 255 }); // two-colour table
        b.AddRange(new byte[] { 0x2C, 0, 0, 0, 0 });
        b.AddRange(BitConverter.GetBytes((ushort)width));
        b.AddRange(BitConverter.GetBytes((ushort)height));
        b.AddRange(new byte[] { 0, 2, 2, 0x4C, 0x01, 0, 0x3B });
        return b.ToArray();
    }

    public static byte[] Random(int n, int seed)
    {
        var r = new System.Random(seed);
        var b = new byte[n];
        r.NextBytes(b);
        return b;
    }

    public static byte[] ManyFrames(int count)
    {
        var e = new GifEncoder(1, 1);
        for (int i = 0; i < count; i++) e.AddFrame(i % 2 == 0 ? Red : Blue, 1);
        return e.Encode();
    }

    /// <summary>The three frames cut inside the second frame's pixels.</summary>
    public static byte[] Truncated()
    {
        var whole = ThreeFrames();
        int second = Array.IndexOf(whole, (byte)0x2C, Array.IndexOf(whole, (byte)0x2C, 13 + 768 + 19) + 1);
        return whole[..(second + 14)];
    }
}
