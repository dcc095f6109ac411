/*
 * Layers an upward chirp with a quieter band-passed noise burst, both starting at sample 0 and
 * spanning the same buffer.
 */
using PetalSalon.SoundForge.Synth;

namespace PetalSalon.SoundForge.Recipes;

/// <summary>A quick upward "bloop" with a puff of air: cute, not sharp.</summary>
public sealed class Pop : SoundRecipe
{
    public override string Name => "pop";
    public override SoundKind Kind => SoundKind.Effect;

    public override double[] Render()
    {
        int length = AudioFormat.Samples(0.15);
        var output = new double[length];
        Mixer.Add(output, new Chirp(0.15, 320, 1150, 0.03, 0.002, 0.035, 0.2).Render(), 0);
        // The burst decays with a 6 ms constant against the chirp's 35 ms, so the air colours only
        // the onset.
        var air = NoiseFilter.Burst(length, seed: 1301, FilterMode.Band, 3000, 0.8, 0.001, 0.006);
        Mixer.Add(output, air, 0, 0.35);
        return output;
    }
}
