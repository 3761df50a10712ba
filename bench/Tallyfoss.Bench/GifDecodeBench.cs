using BenchmarkDotNet.Attributes;
using Tallyfoss.Engine;

namespace Tallyfoss.Bench;

/// <summary>
/// Decoding the bundled promotions: the cost of the header check alone, of a whole animation, and
/// per frame (what one engine frame pays while a promotion decodes one GIF frame per frame).
/// </summary>
[MemoryDiagnoser]
public class GifDecodeBench
{
    private byte[] _gif = Array.Empty<byte>();

    [Params("promo_w1_seaside.gif", "promo_pebble_pond.gif")]
    public string File = "";

    [GlobalSetup]
    public void Setup() => _gif = System.IO.File.ReadAllBytes(Path.Combine(ContentPaths.Root, "promos", File));

    [Benchmark]
    public int Inspect() => GifDecoder.Inspect(_gif).frameCount;

    [Benchmark]
    public int WholeAnimation()
    {
        using var a = GifDecoder.Decode(_gif);
        return a.frameCount;
    }
}
