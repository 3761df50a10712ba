/*
 * Turns one mono sample into a left and right sample per Tick. Both channels take the same scaled
 * input through Channel, each with its own delay lines and low-pass memory. That state carries
 * over between calls, so samples must come in order, one instance serves one signal, and the tail
 * is heard only if ticking goes on with zero input.
 */
namespace Tallyfoss.SoundSynth;

/// <summary>
/// Small Schroeder/Moorer reverb: eight damped feedback combs in parallel and four all-passes in series
/// per channel, the right channel slightly detuned for width. Written here because the tool must stay
/// dependency-free and its output byte-stable.
/// </summary>
public sealed class Reverb
{
    private static readonly int[] CombTuning = [1116, 1188, 1277, 1356, 1422, 1491, 1557, 1617];
    private static readonly int[] AllpassTuning = [556, 441, 341, 225];
    private const int StereoSpread = 23;

    private readonly DelayLine[] _combL;
    private readonly DelayLine[] _combR;
    private readonly DelayLine[] _apL;
    private readonly DelayLine[] _apR;
    private readonly double _feedback;
    private readonly double _damp;
    private readonly double[] _lpL;
    private readonly double[] _lpR;

    public Reverb(double room, double damp, int extraPreDelay)
    {
        // Maps room 0 to 1 onto feedback 0.7 to 0.98, for example 0.5 to 0.84. Staying below 1 is
        // what makes the tail die away.
        _feedback = 0.7 + 0.28 * Math.Clamp(room, 0, 1);
        _damp = Math.Clamp(damp, 0, 1) * 0.4;
        // The extra delay lengthens the combs themselves, so it postpones the first reflection and
        // also widens the spacing of the repeats.
        _combL = CombTuning.Select(n => new DelayLine(n + extraPreDelay)).ToArray();
        _combR = CombTuning.Select(n => new DelayLine(n + StereoSpread + extraPreDelay)).ToArray();
        _apL = AllpassTuning.Select(n => new DelayLine(n)).ToArray();
        _apR = AllpassTuning.Select(n => new DelayLine(n + StereoSpread)).ToArray();
        _lpL = new double[CombTuning.Length];
        _lpR = new double[CombTuning.Length];
    }

    public void Tick(double input, out double left, out double right)
    {
        // At feedback 0.98 a comb can build a steady input up to 50 times, and eight are summed,
        // hence the small scale.
        double x = input * 0.015;
        left = Channel(x, _combL, _apL, _lpL);
        right = Channel(x, _combR, _apR, _lpR);
    }

    private double Channel(double x, DelayLine[] combs, DelayLine[] aps, double[] lp)
    {
        double sum = 0;
        for (int i = 0; i < combs.Length; i++)
        {
            double y = combs[i].Read();
            lp[i] = y * (1 - _damp) + lp[i] * _damp;
            combs[i].Write(x + lp[i] * _feedback);
            sum += y;
        }
        for (int i = 0; i < aps.Length; i++)
        {
            double b = aps[i].Read();
            double o = -sum + b;
            aps[i].Write(sum + b * 0.5);
            sum = o;
        }
        return sum;
    }
}
