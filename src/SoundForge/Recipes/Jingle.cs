using PetalSalon.SoundForge.Synth;

namespace PetalSalon.SoundForge.Recipes;

/// <summary>A bouncy "ta-da" run up to a ringing C major chord, music box over marimba.</summary>
public sealed class Jingle : SoundRecipe
{
    private const double Seconds = 1.5;

    public override string Name => "jingle";
    public override SoundKind Kind => SoundKind.Effect;

    private static readonly (double Time, string Note, double Velocity)[] Melody =
    [
        (0.00, "G5", 0.7), (0.12, "C6", 0.75), (0.24, "E6", 0.8),
        (0.40, "D6", 0.7), (0.52, "E6", 0.75),
        (0.70, "G6", 0.9), (0.70, "E6", 0.5), (0.70, "C6", 0.45),
    ];

    private static readonly (double Time, string Note, double Velocity)[] Bass =
    [
        (0.00, "C4", 0.8), (0.40, "G3", 0.7), (0.70, "C4", 0.9), (0.70, "C3", 0.5),
    ];

    public override double[] Render()
    {
        var output = new double[AudioFormat.Samples(Seconds)];
        Score.Play(output, StruckVoice.MusicBox, Melody);
        Score.Play(output, StruckVoice.Marimba, Bass);
        Score.Play(output, StruckVoice.Glass, [(0.72, "C7", 0.25), (0.80, "E7", 0.2), (0.88, "G7", 0.15)]);
        Mixer.Multiply(output, t => Envelope.Swell(t, 0, Seconds - 0.35, 0.35));
        return output;
    }
}
