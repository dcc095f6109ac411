namespace PetalSalon.SoundForge.Synth;

/// <summary>One sine partial of a struck tone: frequency ratio, level and decay time.</summary>
public readonly record struct Partial(double Ratio, double Amplitude, double DecayTau);

/// <summary>
/// Additive struck instrument (bell, music box, marimba): each partial decays on its own,
/// high ones fastest, which is what makes them sound struck rather than played.
/// </summary>
public sealed class StruckVoice
{
    private readonly Partial[] _partials;
    private readonly double _attack;

    public StruckVoice(double attack, params Partial[] partials)
    {
        _attack = attack;
        _partials = partials;
    }

    /// <summary>Glassy metal tine with a short bright attack.</summary>
    public static StruckVoice MusicBox { get; } = new(0.002,
        new Partial(1.0, 1.0, 0.55),
        new Partial(2.0, 0.18, 0.25),
        new Partial(3.0, 0.10, 0.12),
        new Partial(5.4, 0.05, 0.04));

    /// <summary>Warm wooden bar: strong fundamental, a 4th partial that dies quickly.</summary>
    public static StruckVoice Marimba { get; } = new(0.003,
        new Partial(1.0, 1.0, 0.32),
        new Partial(4.0, 0.22, 0.05),
        new Partial(9.9, 0.04, 0.015));

    /// <summary>Small bright bell with slightly stretched partials.</summary>
    public static StruckVoice Bell { get; } = new(0.002,
        new Partial(1.0, 1.0, 0.45),
        new Partial(2.0, 0.35, 0.28),
        new Partial(3.01, 0.18, 0.14),
        new Partial(4.17, 0.08, 0.08),
        new Partial(5.43, 0.04, 0.05));

    /// <summary>Tiny glass ping for sparkles.</summary>
    public static StruckVoice Glass { get; } = new(0.001,
        new Partial(1.0, 1.0, 0.10),
        new Partial(2.76, 0.25, 0.04));

    /// <summary>Renders until the longest partial has fallen about 60 dB.</summary>
    public double[] Render(double frequencyHz, double velocity = 1.0)
    {
        double longest = _partials.Max(p => p.DecayTau);
        var output = new double[AudioFormat.Samples(_attack + longest * 7)];
        double nyquist = AudioFormat.SampleRate / 2.0;
        foreach (var partial in _partials)
        {
            double f = frequencyHz * partial.Ratio;
            if (f >= nyquist * 0.9) continue;
            double w = 2 * Math.PI * f / AudioFormat.SampleRate;
            for (int i = 0; i < output.Length; i++)
            {
                double t = AudioFormat.Time(i);
                output[i] += Math.Sin(w * i) * partial.Amplitude * velocity
                             * Envelope.AttackDecay(t, _attack, partial.DecayTau);
            }
        }
        return output;
    }
}
