/*
 * Feeds the mono sum of its input into the left line only, then writes each line's damped output
 * into the other line, so a single sound is heard left, right, left, each pass scaled by feedback.
 */
namespace Tallyfoss.SoundSynth;

/// <summary>Stereo echo that bounces between the channels, with a darkening feedback path.</summary>
public sealed class PingPongDelay(int delaySamples, double feedback, double damp)
{
    private readonly DelayLine _l = new(delaySamples);
    private readonly DelayLine _r = new(delaySamples);
    private double _lpL;
    private double _lpR;

    public void Tick(double inL, double inR, out double outL, out double outR)
    {
        outL = _l.Read();
        outR = _r.Read();
        _lpL = outL * (1 - damp) + _lpL * damp;
        _lpR = outR * (1 - damp) + _lpR * damp;
        _l.Write(0.5 * (inL + inR) + _lpR * feedback);
        _r.Write(_lpL * feedback);
    }
}
