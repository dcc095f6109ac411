namespace PetalSalon.SoundForge.Synth;

/// <summary>
/// Sprinkles small seeded events (bubbles, droplets) around a loop; tails wrap to the
/// start so the seam stays smooth.
/// </summary>
public static class Scatter
{
    public static void AddAroundLoop(double[] loop, int count, int seed,
        Func<Noise, double[]> makeEvent, double minGain, double maxGain)
    {
        var random = new Noise(seed);
        for (int n = 0; n < count; n++)
        {
            int offset = random.Pick(loop.Length);
            double gain = random.Range(minGain, maxGain);
            Mixer.AddCircular(loop, makeEvent(random), offset, gain);
        }
    }
}
