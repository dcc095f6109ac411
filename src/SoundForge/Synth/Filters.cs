/*
 * Splits a signal into low, band and high outputs using two state values carried from sample to
 * sample. Set recomputes the coefficients without touching that state, so the cutoff can change
 * before each sample; Process then advances one sample and refreshes the three outputs.
 */
namespace PetalSalon.SoundForge.Synth;

/// <summary>
/// Topology-preserving state-variable filter; stays stable while the cutoff moves,
/// which the sweeping noise recipes rely on.
/// </summary>
public sealed class StateVariableFilter
{
    private double _ic1, _ic2;
    private double _g, _k, _a1, _a2, _a3;

    public StateVariableFilter(double cutoffHz, double q = 0.707) => Set(cutoffHz, q);

    public double Low { get; private set; }
    public double Band { get; private set; }
    public double High { get; private set; }

    public void Set(double cutoffHz, double q)
    {
        // The tangent below grows without bound towards half the sample rate, so the cutoff stops
        // at 19845 Hz.
        double fc = Math.Clamp(cutoffHz, 10, AudioFormat.SampleRate * 0.45);
        _g = Math.Tan(Math.PI * fc / AudioFormat.SampleRate);
        _k = 1 / q;
        _a1 = 1 / (1 + _g * (_g + _k));
        _a2 = _g * _a1;
        _a3 = _g * _a2;
    }

    public void Process(double input)
    {
        double v3 = input - _ic2;
        double v1 = _a1 * _ic1 + _a2 * v3;
        double v2 = _ic2 + _a2 * _ic1 + _a3 * v3;
        _ic1 = 2 * v1 - _ic1;
        _ic2 = 2 * v2 - _ic2;
        Low = v2;
        Band = v1;
        High = input - _k * v1 - v2;
    }

    /// <summary>
    /// Each of these helpers advances the filter; to read several outputs for one sample, call
    /// Process once and use the properties.
    /// </summary>
    public double LowPass(double input) { Process(input); return Low; }
    public double BandPass(double input) { Process(input); return Band; }
    public double HighPass(double input) { Process(input); return High; }
}
