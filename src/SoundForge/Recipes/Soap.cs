using PetalSalon.SoundForge.Synth;

namespace PetalSalon.SoundForge.Recipes;

/// <summary>
/// Squishy lather: mid noise that brightens with each scrub, a soft low squelch,
/// and tiny foam bubbles popping. Four scrubs per loop.
/// </summary>
public sealed class Soap : SoundRecipe
{
    private const double Seconds = 1.6;
    private const int Scrubs = 4;

    public override string Name => "soap";
    public override SoundKind Kind => SoundKind.Loop;

    public override double[] Render()
    {
        var foam = Loop.NoiseBed(Seconds, seed: 401, FilterMode.Band,
            t => 900 + 700 * Scrub(t), q: 0.9);
        var squelch = Loop.NoiseBed(Seconds, seed: 402, FilterMode.Low,
            t => 260 + 200 * Scrub(t), q: 2.0);

        var output = new double[foam.Length];
        Mixer.Add(output, foam, 0);
        Mixer.Add(output, squelch, 0, 0.8);
        Mixer.Multiply(output, t => 0.35 + 0.65 * Scrub(t));

        Scatter.AddAroundLoop(output, count: 22, seed: 403, random =>
        {
            double f = random.Range(700, 1600);
            return new Chirp(0.04, f, f * random.Range(1.6, 2.2), 0.02, 0.002, 0.008).Render();
        }, minGain: 0.05, maxGain: 0.14);
        return output;
    }

    /// <summary>0 to 1 pressure of the scrubbing hand, repeating every loop.</summary>
    private static double Scrub(double t) =>
        Math.Pow(0.5 - 0.5 * Math.Cos(2 * Math.PI * Scrubs * Loop.Phase(t, Seconds)), 1.5);
}
