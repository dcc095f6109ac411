namespace PetalSalon.SoundForge.Synth;

/// <summary>Measures and sets loudness, so no sound startles next to another.</summary>
public static class Levels
{
    public static double Peak(double[] samples) => samples.Max(Math.Abs);

    public static double Rms(double[] samples) =>
        Math.Sqrt(samples.Sum(s => s * s) / samples.Length);

    public static double ToDb(double linear) => 20 * Math.Log10(Math.Max(linear, 1e-12));

    public static double FromDb(double db) => Math.Pow(10, db / 20);

    /// <summary>
    /// Raises or lowers to the peak target, then trims further if the result is louder
    /// than the RMS target: dense noise would otherwise feel much louder than a blip.
    /// </summary>
    public static void Normalise(double[] samples, double peakDb, double maxRmsDb)
    {
        double peak = Peak(samples);
        if (peak <= 0) return;
        double gain = FromDb(peakDb) / peak;
        double rmsAfter = Rms(samples) * gain;
        if (rmsAfter > FromDb(maxRmsDb)) gain *= FromDb(maxRmsDb) / rmsAfter;
        for (int i = 0; i < samples.Length; i++) samples[i] *= gain;
    }

    /// <summary>Short cosine fades at both ends so a one-shot never clicks.</summary>
    public static void FadeEdges(double[] samples, double fadeInSeconds, double fadeOutSeconds)
    {
        int fadeIn = Math.Min(AudioFormat.Samples(fadeInSeconds), samples.Length);
        int fadeOut = Math.Min(AudioFormat.Samples(fadeOutSeconds), samples.Length);
        for (int i = 0; i < fadeIn; i++)
            samples[i] *= 0.5 - 0.5 * Math.Cos(Math.PI * i / fadeIn);
        for (int i = 0; i < fadeOut; i++)
            samples[samples.Length - 1 - i] *= 0.5 - 0.5 * Math.Cos(Math.PI * i / fadeOut);
    }

    /// <summary>Removes any DC offset, which would otherwise thump at start and end.</summary>
    public static void RemoveDc(double[] samples)
    {
        double mean = samples.Average();
        for (int i = 0; i < samples.Length; i++) samples[i] -= mean;
    }
}
