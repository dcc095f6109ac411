using PetalSalon.SoundForge.Synth;

namespace PetalSalon.SoundForge.Recipes;

/// <summary>A tiny bright "tik": a quick upward blip with a pinch of air, light and painless.</summary>
public sealed class Pluck : SoundRecipe
{
    public override string Name => "pluck";
    public override SoundKind Kind => SoundKind.Effect;

    public override double[] Render()
    {
        int length = AudioFormat.Samples(0.1);
        var output = new double[length];
        Mixer.Add(output, new Chirp(0.1, 1500, 2400, 0.012, 0.001, 0.011, 0.12).Render(), 0);
        var tip = NoiseFilter.Burst(length, seed: 1701, FilterMode.Band, 4200, 1.2, 0.0005, 0.0025);
        Mixer.Add(output, tip, 0, 0.4);
        return output;
    }
}
