using PetalSalon.SoundForge.Synth;

namespace PetalSalon.SoundForge.Recipes;

/// <summary>A soft wooden "uh-uh", two notes stepping down: "not yet", never a buzzer.</summary>
public sealed class NotYet : SoundRecipe
{
    public override string Name => "notyet";
    public override SoundKind Kind => SoundKind.Effect;

    public override double[] Render()
    {
        var output = new double[AudioFormat.Samples(0.5)];
        Mixer.Add(output, StruckVoice.Marimba.Render(523.25, 0.7), 0);
        Mixer.Add(output, StruckVoice.Marimba.Render(392.0, 0.6), AudioFormat.Samples(0.16));
        return output;
    }
}
