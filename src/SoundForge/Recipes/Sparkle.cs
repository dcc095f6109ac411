/*
 * Places struck glass notes along a jittered, rising timeline, then adds high-passed noise and
 * fades the whole mix. One seeded generator supplies each ping's time, step and velocity in turn,
 * so reordering those draws changes the rendered sound.
 */
using PetalSalon.SoundForge.Synth;

namespace PetalSalon.SoundForge.Recipes;

/// <summary>
/// A run of tiny glass pings climbing a pentatonic scale over a faint shimmer;
/// pentatonic so any random pair of pings sounds sweet together.
/// </summary>
public sealed class Sparkle : SoundRecipe
{
    private const double Seconds = 1.2;
    private const int Pings = 16;
    private static readonly string[] Scale =
        ["C6", "D6", "E6", "G6", "A6", "C7", "D7", "E7", "G7", "A7"];

    public override string Name => "sparkle";
    public override SoundKind Kind => SoundKind.Effect;

    public override double[] Render()
    {
        int length = AudioFormat.Samples(Seconds);
        var output = new double[length];
        var random = new Noise(701);

        for (int n = 0; n < Pings; n++)
        {
            double progress = (double)n / (Pings - 1);
            double time = 0.75 * progress + random.Range(0, 0.03);
            // At n = 7, progress 7/15 gives index 4, and Pick(2) adds 0 or 1, so A6 or C7 plays.
            // The clamp matters at the last ping, where 9 + 1 would overrun the scale.
            int step = Math.Clamp((int)(progress * (Scale.Length - 1)) + random.Pick(2), 0, Scale.Length - 1);
            double velocity = random.Range(0.5, 0.9) * (1 - 0.35 * progress);
            Mixer.Add(output, StruckVoice.Glass.Render(Pitch.Hz(Scale[step]), velocity),
                AudioFormat.Samples(time));
        }

        var shimmer = NoiseFilter.Render(length, seed: 702, FilterMode.High, _ => 6000);
        Mixer.Multiply(shimmer, t => Envelope.Swell(t, 0.3, 0.2, 0.6));
        Mixer.Add(output, shimmer, 0, 0.06);
        // Full level until 0.95 s, then a fade to zero at 1.2 s, because the last pings ring past
        // the buffer and would be cut off audibly.
        Mixer.Multiply(output, t => Envelope.Swell(t, 0, Seconds - 0.25, 0.25));
        return output;
    }
}
