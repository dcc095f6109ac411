namespace PetalSalon.SoundForge.Synth;

public enum FilterMode { Low, Band, High }

/// <summary>Seeded noise through a state-variable filter whose cutoff may follow time.</summary>
public static class NoiseFilter
{
    public static double[] Render(int length, int seed, FilterMode mode,
        Func<double, double> cutoffAt, double q = 0.707)
    {
        var noise = new Noise(seed);
        var filter = new StateVariableFilter(cutoffAt(0), q);
        var output = new double[length];
        for (int i = 0; i < length; i++)
        {
            filter.Set(cutoffAt(AudioFormat.Time(i)), q);
            filter.Process(noise.Next());
            output[i] = mode switch
            {
                FilterMode.Low => filter.Low,
                FilterMode.Band => filter.Band,
                _ => filter.High,
            };
        }
        return output;
    }

    /// <summary>A short puff of filtered noise at a fixed cutoff that rises fast and dies away.</summary>
    public static double[] Burst(int length, int seed, FilterMode mode, double cutoff, double q, double attack, double decayTau)
    {
        var burst = Render(length, seed, mode, _ => cutoff, q);
        Mixer.Multiply(burst, t => Envelope.AttackDecay(t, attack, decayTau));
        return burst;
    }
}
