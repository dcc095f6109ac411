using PetalSalon.SoundForge.Synth;

namespace PetalSalon.SoundForge.Recipes;

/// <summary>Three bell notes rising through a C major triad: "well done!".</summary>
public sealed class Chime : SoundRecipe
{
    public override string Name => "chime";
    public override SoundKind Kind => SoundKind.Effect;

    private static readonly (double Time, string Note, double Velocity)[] Notes =
    [
        (0.00, "C6", 0.8),
        (0.13, "E6", 0.85),
        (0.26, "G6", 1.0),
        (0.26, "C6", 0.3), // soft root under the top note rounds the ending
    ];

    public override double[] Render()
    {
        var output = new double[AudioFormat.Samples(1.0)];
        Score.Play(output, StruckVoice.Bell, Notes);
        Mixer.Multiply(output, t => Envelope.Swell(t, 0, 0.8, 0.2));
        return output;
    }
}
