using PetalSalon.SoundForge.Synth;

namespace PetalSalon.SoundForge.Recipes;

/// <summary>Band-passed air falling in pitch, as a tool slides away from the ear.</summary>
public sealed class Whoosh : SoundRecipe
{
    private const double Seconds = 0.35;

    public override string Name => "whoosh";
    public override SoundKind Kind => SoundKind.Effect;

    public override double[] Render()
    {
        int length = AudioFormat.Samples(Seconds);
        var air = NoiseFilter.Render(length, seed: 1201, FilterMode.Band,
            t => Oscillator.Glide(2600, 450, t / Seconds), q: 1.4);
        Mixer.Multiply(air, t => Envelope.Swell(t, 0.09, 0.04, Seconds - 0.13));
        return air;
    }
}
