namespace PetalSalon.SoundForge.Synth;

/// <summary>Shared timing helpers; everything renders at one rate.</summary>
public static class AudioFormat
{
    public const int SampleRate = 44100;

    public static int Samples(double seconds) => (int)Math.Round(seconds * SampleRate);

    public static double Time(int sampleIndex) => (double)sampleIndex / SampleRate;
}
