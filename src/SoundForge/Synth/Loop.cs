namespace PetalSalon.SoundForge.Synth;

/// <summary>Turns a slightly over-long render into a seamless loop.</summary>
public static class Loop
{
    /// <summary>
    /// Blends the overhang past <paramref name="loopLength"/> into the head with an
    /// equal-power fade (right for uncorrelated noise), so sample N-1 flows into sample 0.
    /// Any modulation should be periodic in the loop length for the seam to vanish.
    /// </summary>
    public static double[] CrossfadeTail(double[] render, int loopLength)
    {
        int fade = render.Length - loopLength;
        if (fade <= 0 || fade > loopLength)
            throw new ArgumentException("Render must overhang the loop by at most one loop length.");

        var loop = new double[loopLength];
        Array.Copy(render, loop, loopLength);
        for (int i = 0; i < fade; i++)
        {
            double x = (i + 0.5) / fade;
            double fadeIn = Math.Sin(0.5 * Math.PI * x);
            double fadeOut = Math.Cos(0.5 * Math.PI * x);
            loop[i] = render[i] * fadeIn + render[loopLength + i] * fadeOut;
        }
        return loop;
    }

    /// <summary>
    /// Filtered noise that loops seamlessly: renders past the end, then crossfades the
    /// overhang into the head. <paramref name="cutoffAt"/> should repeat every loop.
    /// </summary>
    public static double[] NoiseBed(double loopSeconds, int seed, FilterMode mode,
        Func<double, double> cutoffAt, double q = 0.707, double fadeSeconds = 0.25)
    {
        int loopLength = AudioFormat.Samples(loopSeconds);
        int renderLength = loopLength + AudioFormat.Samples(fadeSeconds);
        var render = NoiseFilter.Render(renderLength, seed, mode, cutoffAt, q);
        return CrossfadeTail(render, loopLength);
    }

    /// <summary>Where a time falls within the loop, 0 to 1, so shapes repeat each loop.</summary>
    public static double Phase(double t, double loopSeconds) =>
        t / loopSeconds - Math.Floor(t / loopSeconds);

    /// <summary>A sinusoid with a whole number of cycles in the loop, so it repeats exactly.</summary>
    public static double Cycle(double t, double loopSeconds, int cycles, double phase = 0) =>
        Math.Sin(2 * Math.PI * cycles * t / loopSeconds + phase);
}
