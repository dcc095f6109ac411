using PetalSalon.SoundForge.Synth;

namespace PetalSalon.SoundForge.Recipes;

/// <summary>Muffled fabric rub: dark noise that swells and brightens with each of three rubs.</summary>
public sealed class Towel : SoundRecipe
{
    private const double Seconds = 1.2;
    private const int Rubs = 3;

    public override string Name => "towel";
    public override SoundKind Kind => SoundKind.Loop;

    public override double[] Render()
    {
        var fabric = Loop.NoiseBed(Seconds, seed: 601, FilterMode.Low,
            t => 700 + 900 * Rub(t), q: 0.6);
        var fluff = Loop.NoiseBed(Seconds, seed: 602, FilterMode.Band,
            t => 2000 + 800 * Rub(t), q: 1.2);

        var output = new double[fabric.Length];
        Mixer.Add(output, fabric, 0);
        Mixer.Add(output, fluff, 0, 0.25);
        Mixer.Multiply(output, t => 0.2 + 0.8 * Rub(t));
        return output;
    }

    /// <summary>Speed of the rubbing hand, 0 at each turn, 1 mid-stroke.</summary>
    private static double Rub(double t) =>
        Math.Abs(Math.Sin(Math.PI * Rubs * Loop.Phase(t, Seconds)));
}
