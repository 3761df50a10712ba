namespace Tallyfoss.SoundSynth;

/// <summary>Fixed-length circular delay: read the oldest sample, then write the newest.</summary>
public sealed class DelayLine(int length)
{
    private readonly double[] _data = new double[Math.Max(1, length)];
    private int _pos;

    public double Read() => _data[_pos];

    public void Write(double v)
    {
        _data[_pos] = v;
        _pos = (_pos + 1) % _data.Length;
    }
}
