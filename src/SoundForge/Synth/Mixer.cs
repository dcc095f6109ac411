namespace PetalSalon.SoundForge.Synth;

/// <summary>Adds rendered parts together, either clipped at the end or wrapped around a loop.</summary>
public static class Mixer
{
    public static void Add(double[] target, double[] source, int offset, double gain = 1)
    {
        for (int i = 0; i < source.Length; i++)
        {
            int j = offset + i;
            if (j >= 0 && j < target.Length) target[j] += source[i] * gain;
        }
    }

    /// <summary>Wraps overhanging tails to the start, so a loop's seam carries no cut-off notes.</summary>
    public static void AddCircular(double[] target, double[] source, int offset, double gain = 1)
    {
        int n = target.Length;
        for (int i = 0; i < source.Length; i++)
        {
            int j = ((offset + i) % n + n) % n;
            target[j] += source[i] * gain;
        }
    }

    public static void Multiply(double[] target, Func<double, double> gainAt)
    {
        for (int i = 0; i < target.Length; i++) target[i] *= gainAt(AudioFormat.Time(i));
    }

}
