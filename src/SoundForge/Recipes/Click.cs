using PetalSalon.SoundForge.Synth;

namespace PetalSalon.SoundForge.Recipes;

/// <summary>A rounded tap with a little low body, like pressing a soft rubber button.</summary>
public sealed class Click : SoundRecipe
{
    public override string Name => "click";
    public override SoundKind Kind => SoundKind.Effect;

    public override double[] Render()
    {
        var output = new double[AudioFormat.Samples(0.08)];
        Mixer.Add(output, new Chirp(0.08, 760, 520, 0.02, 0.002, 0.014).Render(), 0);
        Mixer.Add(output, new Chirp(0.08, 230, 170, 0.03, 0.003, 0.02).Render(), 0, 0.6);
        return output;
    }
}
