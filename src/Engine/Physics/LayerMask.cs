namespace Tallyfoss.Engine;

/// <summary>A set of physics layers as bits (bit n = layer n).</summary>
public struct LayerMask
{
    /// <summary>The layer bits.</summary>
    public int value;

    public LayerMask(int value) => this.value = value;

    /// <summary>Every layer.</summary>
    public static LayerMask All => new(~0);

    public static implicit operator int(LayerMask m) => m.value;

    public static implicit operator LayerMask(int v) => new(v);

    /// <summary>True when the mask holds <paramref name="layer"/>.</summary>
    public readonly bool Contains(int layer) => layer is >= 0 and < 32 && (value & (1 << layer)) != 0;

    /// <summary>A mask of the given layers.</summary>
    public static int Of(params int[] layers)
    {
        int m = 0;
        foreach (var l in layers) if (l is >= 0 and < 32) m |= 1 << l;
        return m;
    }
}
