/*
 * Mixes a short two-partial struck voice with a band-passed noise burst, both starting at sample
 * 0.
 */
using PetalSalon.SoundForge.Synth;

namespace PetalSalon.SoundForge.Recipes;

/// <summary>Two damped wooden modes and a tiny noise knock: a soft clock tick.</summary>
public sealed class Tick : SoundRecipe
{
    public override string Name => "tick";
    public override SoundKind Kind => SoundKind.Effect;

    private static readonly StruckVoice Wood = new(0.0015,
        new Partial(1.0, 1.0, 0.012),
        new Partial(2.32, 0.45, 0.006));

    public override double[] Render()
    {
        int length = AudioFormat.Samples(0.08);
        var output = new double[length];
        // The voice renders 0.0015 + 7 * 0.012 = 0.0855 s, so Mixer.Add drops the last 5.5 ms,
        // where the envelope is already below 0.002.
        Mixer.Add(output, Wood.Render(1150), 0);
        var knock = NoiseFilter.Burst(length, seed: 301, FilterMode.Band, 2200, 1.5, 0.001, 0.004);
        Mixer.Add(output, knock, 0, 0.8);
        return output;
    }
}
