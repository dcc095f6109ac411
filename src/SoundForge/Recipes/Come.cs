using PetalSalon.SoundForge.Synth;

namespace PetalSalon.SoundForge.Recipes;

/// <summary>
/// Slide whistle going up with a growing wobble: playful and inviting.
/// A little breath noise tuned to the pitch makes it sound blown, not electronic.
/// </summary>
public sealed class Come : SoundRecipe
{
    private const double Seconds = 0.6;
    private const double GlideSeconds = 0.42;

    public override string Name => "come";
    public override SoundKind Kind => SoundKind.Effect;

    public override double[] Render()
    {
        var output = new double[AudioFormat.Samples(Seconds)];
        var tone = new Oscillator();
        var overtone = new Oscillator();
        var vibrato = new Oscillator();
        var noise = new Noise(1001);
        var breath = new StateVariableFilter(500, 6);

        for (int i = 0; i < output.Length; i++)
        {
            double t = AudioFormat.Time(i);
            double x = Math.Clamp(t / GlideSeconds, 0, 1);
            double eased = x * x * (3 - 2 * x);
            double wobble = 1 + 0.025 * Math.Min(t / Seconds * 1.5, 1) * vibrato.Next(7);
            double f = Oscillator.Glide(420, 1250, eased) * wobble;

            breath.Set(f, 6);
            double sound = tone.Next(f) + 0.12 * overtone.Next(2 * f)
                           + 0.5 * breath.BandPass(noise.Next());
            output[i] = sound * Envelope.Swell(t, 0.03, Seconds - 0.21, 0.18);
        }
        return output;
    }
}
