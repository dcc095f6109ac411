/*
 * Mixes two rising chirps into one short buffer, the second quieter and overlapping the first.
 */
using PetalSalon.SoundForge.Synth;

namespace PetalSalon.SoundForge.Recipes;

/// <summary>Two tiny rising bubbles: a soft, bubbly pick-up.</summary>
public sealed class Pick : SoundRecipe
{
    public override string Name => "pick";
    public override SoundKind Kind => SoundKind.Effect;

    public override double[] Render()
    {
        var output = new double[AudioFormat.Samples(0.12)];
        Mixer.Add(output, new Chirp(0.08, 380, 760, 0.04, 0.004, 0.022, 0.15).Render(), 0);
        // Starting at 0.04 s and lasting 0.07 s, it ends at 0.11 s, inside the 0.12 s buffer;
        // Mixer.Add drops samples past the end.
        Mixer.Add(output, new Chirp(0.07, 560, 1050, 0.03, 0.003, 0.018, 0.1).Render(),
            AudioFormat.Samples(0.04), 0.6);
        return output;
    }
}
