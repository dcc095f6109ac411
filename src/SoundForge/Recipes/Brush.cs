using PetalSalon.SoundForge.Synth;

namespace PetalSalon.SoundForge.Recipes;

/// <summary>
/// Two soft swishes per loop (down and back up): bristle noise whose pitch climbs
/// through each stroke, the up-stroke a touch brighter.
/// </summary>
public sealed class Brush : SoundRecipe
{
    private const double Seconds = 1.2;
    private const int Strokes = 2;

    public override string Name => "brush";
    public override SoundKind Kind => SoundKind.Loop;

    public override double[] Render()
    {
        var bristles = Loop.NoiseBed(Seconds, seed: 801, FilterMode.Band, Cutoff, q: 1.1);
        Mixer.Multiply(bristles, t => 0.08 + 0.92 * Stroke(t));
        return bristles;
    }

    private static double StrokePhase(double t) => Loop.Phase(t * Strokes, Seconds);

    private static int StrokeIndex(double t) => (int)(Loop.Phase(t, Seconds) * Strokes);

    /// <summary>Fast in, slow out, with a short pause before the next stroke.</summary>
    private static double Stroke(double t)
    {
        double x = StrokePhase(t) * (Seconds / Strokes);
        return Envelope.Swell(x, 0.08, 0.1, 0.34);
    }

    private static double Cutoff(double t) =>
        Oscillator.Glide(1800, 4200, StrokePhase(t) / 0.8) * (StrokeIndex(t) == 1 ? 1.15 : 1.0);
}
