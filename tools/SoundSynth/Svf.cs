/*
 * Tick advances the filter by one sample and sets Low, Band and High together; the three named
 * methods call it and return one of them. Each call moves the state, so call just one per sample
 * and read other outputs from the properties.
 */
namespace Tallyfoss.SoundSynth;

/// <summary>
/// State-variable filter in the trapezoidal (zero-delay) form: stays stable while
/// the cutoff sweeps every sample, which the whooshes and creaks need.
/// </summary>
public sealed class Svf
{
    private double _ic1;
    private double _ic2;

    public double Low { get; private set; }
    public double Band { get; private set; }
    public double High { get; private set; }

    public void Tick(double x, double cutoffHz, double q)
    {
        // The tangent below grows without bound towards half the sample rate, so the cutoff stops
        // at 0.45 of it.
        double fc = Math.Clamp(cutoffHz, 10.0, Audio.Rate * 0.45);
        double g = Math.Tan(Math.PI * fc / Audio.Rate);
        // The floor on q avoids division by zero and limits k to 20.
        double k = 1.0 / Math.Max(q, 0.05);
        double a1 = 1.0 / (1.0 + g * (g + k));
        double a2 = g * a1;
        double a3 = g * a2;
        double v3 = x - _ic2;
        double v1 = a1 * _ic1 + a2 * v3;
        double v2 = _ic2 + a2 * _ic1 + a3 * v3;
        _ic1 = 2.0 * v1 - _ic1;
        _ic2 = 2.0 * v2 - _ic2;
        Low = v2;
        Band = v1;
        High = x - k * v1 - v2;
    }

    public double LowPass(double x, double cutoffHz, double q = 0.707)
    {
        Tick(x, cutoffHz, q);
        return Low;
    }

    public double BandPass(double x, double cutoffHz, double q)
    {
        Tick(x, cutoffHz, q);
        return Band;
    }

    public double HighPass(double x, double cutoffHz, double q = 0.707)
    {
        Tick(x, cutoffHz, q);
        return High;
    }
}
