using PetalSalon.SoundForge.Synth;

namespace PetalSalon.SoundForge.Recipes;

/// <summary>
/// Water spray: airy high hiss over a softer splash body, with a gentle flutter and
/// scattered droplets. Flutter rates have whole cycles per loop so it repeats exactly.
/// </summary>
public sealed class Shower : SoundRecipe
{
    private const double Seconds = 2.0;

    public override string Name => "shower";
    public override SoundKind Kind => SoundKind.Loop;

    public override double[] Render()
    {
        var hiss = Loop.NoiseBed(Seconds, seed: 501, FilterMode.Band,
            t => 4500 * (1 + 0.08 * Loop.Cycle(t, Seconds, 11)), q: 0.6);
        var splash = Loop.NoiseBed(Seconds, seed: 502, FilterMode.Band, _ => 1100, q: 0.7);

        var output = new double[hiss.Length];
        Mixer.Add(output, hiss, 0);
        Mixer.Add(output, splash, 0, 0.45);
        Mixer.Multiply(output, Flutter);

        Scatter.AddAroundLoop(output, count: 40, seed: 503, random =>
        {
            double f = random.Range(2500, 5000);
            return new Chirp(0.02, f, f * 1.3, 0.01, 0.001, 0.003).Render();
        }, minGain: 0.04, maxGain: 0.1);
        return output;
    }

    private static double Flutter(double t) =>
        1 + 0.10 * Loop.Cycle(t, Seconds, 13)
          + 0.07 * Loop.Cycle(t, Seconds, 19, 1.3)
          + 0.05 * Loop.Cycle(t, Seconds, 5, 0.4);
}
