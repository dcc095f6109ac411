using System.Text;

namespace PetalSalon.SoundForge.Audio;

/// <summary>Writes 16-bit PCM mono WAV files.</summary>
public static class WavWriter
{
    public static void Write(string path, double[] samples, int sampleRate)
    {
        const short channels = 1;
        const short bitsPerSample = 16;
        int blockAlign = channels * bitsPerSample / 8;
        int dataBytes = samples.Length * blockAlign;

        using var stream = File.Create(path);
        using var w = new BinaryWriter(stream, Encoding.ASCII);

        w.Write(Encoding.ASCII.GetBytes("RIFF"));
        w.Write(36 + dataBytes);
        w.Write(Encoding.ASCII.GetBytes("WAVE"));

        w.Write(Encoding.ASCII.GetBytes("fmt "));
        w.Write(16);
        w.Write((short)1); // PCM
        w.Write(channels);
        w.Write(sampleRate);
        w.Write(sampleRate * blockAlign);
        w.Write((short)blockAlign);
        w.Write(bitsPerSample);

        w.Write(Encoding.ASCII.GetBytes("data"));
        w.Write(dataBytes);
        foreach (double s in samples)
            w.Write(ToPcm16(s));
    }

    private static short ToPcm16(double s)
    {
        double scaled = Math.Round(Math.Clamp(s, -1.0, 1.0) * short.MaxValue);
        return (short)scaled;
    }
}
