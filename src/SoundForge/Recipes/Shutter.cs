using PetalSalon.SoundForge.Synth;

namespace PetalSalon.SoundForge.Recipes;

/// <summary>
/// A toy camera taking a picture: a soft two-part "k-chk" as the shutter opens and
/// shuts, then a short gentle whirr of the little motor winding on.
/// </summary>
public sealed class Shutter : SoundRecipe
{
    private const double Seconds = 0.36;
    private const double WhirrStart = 0.085;
    private const double WhirrSeconds = Seconds - WhirrStart;

    public override string Name => "shutter";
    public override SoundKind Kind => SoundKind.Effect;

    public override double[] Render()
    {
        int length = AudioFormat.Samples(Seconds);
        var output = new double[length];

        // Shutter opens: a rounded tap with a whisper of air, kept below 2 kHz so it never bites.
        Mixer.Add(output, new Chirp(0.06, 1250, 820, 0.012, 0.0015, 0.007).Render(), 0, 0.8);
        Mixer.Add(output, NoiseFilter.Burst(AudioFormat.Samples(0.05), seed: 1801,
            FilterMode.Band, 1900, 1.1, 0.001, 0.005), 0, 0.35);

        // Shutter shuts: lower and rounder, with a little body underneath.
        int shut = AudioFormat.Samples(0.045);
        Mixer.Add(output, new Chirp(0.07, 880, 600, 0.015, 0.002, 0.011).Render(), shut, 0.9);
        Mixer.Add(output, new Chirp(0.08, 260, 190, 0.03, 0.003, 0.018).Render(), shut, 0.55);
        Mixer.Add(output, NoiseFilter.Burst(AudioFormat.Samples(0.05), seed: 1802,
            FilterMode.Band, 1500, 1.1, 0.001, 0.006), shut, 0.3);

        Mixer.Add(output, Whirr(), AudioFormat.Samples(WhirrStart), 0.32);
        return output;
    }

    /// <summary>
    /// A soft hum that rises as the motor spins up, its level fluttering with the gear
    /// teeth, over a faint band of air that follows the pitch.
    /// </summary>
    private static double[] Whirr()
    {
        int length = AudioFormat.Samples(WhirrSeconds);
        var hum = new double[length];
        var fundamental = new Oscillator();
        var second = new Oscillator();
        var third = new Oscillator();
        var gears = new Oscillator();
        for (int i = 0; i < length; i++)
        {
            double t = AudioFormat.Time(i);
            double f = Oscillator.Glide(170, 290, t / 0.16);
            double tone = fundamental.Next(f) + 0.35 * second.Next(2 * f) + 0.12 * third.Next(3 * f);
            double teeth = 0.7 + 0.3 * gears.Next(f / 5);
            hum[i] = tone * teeth;
        }

        var air = NoiseFilter.Render(length, seed: 1803, FilterMode.Band,
            t => Oscillator.Glide(900, 1500, t / 0.16), q: 2.5);
        Mixer.Add(hum, air, 0, 0.5);
        Mixer.Multiply(hum, t => Envelope.Swell(t, 0.04, 0.11, WhirrSeconds - 0.15));
        return hum;
    }
}
