namespace PetalSalon.SoundForge.Synth;

/// <summary>
/// Phase-accumulating sine oscillator, so frequency can glide per sample without clicks.
/// </summary>
public sealed class Oscillator
{
    private double _phase;

    public Oscillator(double startPhase = 0) => _phase = startPhase;

    /// <summary>Advances one sample at the given frequency; optional phase offset for FM.</summary>
    public double Next(double frequencyHz, double phaseModulation = 0)
    {
        double value = Math.Sin(2 * Math.PI * _phase + phaseModulation);
        _phase += frequencyHz / AudioFormat.SampleRate;
        _phase -= Math.Floor(_phase);
        return value;
    }

    /// <summary>Exponential glide between two frequencies; sounds even to the ear.</summary>
    public static double Glide(double from, double to, double progress) =>
        from * Math.Pow(to / from, Math.Clamp(progress, 0, 1));
}
