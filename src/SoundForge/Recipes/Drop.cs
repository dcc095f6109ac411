using PetalSalon.SoundForge.Synth;

namespace PetalSalon.SoundForge.Recipes;

/// <summary>Falling low sine plus a muffled puff: a gentle plop, no hard impact.</summary>
public sealed class Drop : SoundRecipe
{
    public override string Name => "drop";
    public override SoundKind Kind => SoundKind.Effect;

    public override double[] Render()
    {
        int length = AudioFormat.Samples(0.18);
        var output = new double[length];
        Mixer.Add(output, new Chirp(0.18, 260, 90, 0.11, 0.005, 0.045, 0.2).Render(), 0);
        var puff = NoiseFilter.Burst(length, seed: 201, FilterMode.Low, 500, 0.6, 0.003, 0.015);
        Mixer.Add(output, puff, 0, 0.6);
        return output;
    }
}
