using PetalSalon.SoundForge.Synth;

namespace PetalSalon.SoundForge.Recipes;

/// <summary>
/// Mist from a pump bottle: one stroke per loop gives a soft puff of air and a swell of
/// fine hiss that brightens with the pressure and settles to a faint drift before the
/// next stroke. Every shape is a function of the loop phase, so the seam is silent.
/// </summary>
public sealed class Spray : SoundRecipe
{
    private const double Seconds = 1.0;

    public override string Name => "spray";
    public override SoundKind Kind => SoundKind.Loop;

    public override double[] Render()
    {
        var mist = Loop.NoiseBed(Seconds, seed: 1601, FilterMode.Band,
            t => 2800 + 1500 * Pressure(t), q: 0.55);
        var body = Loop.NoiseBed(Seconds, seed: 1602, FilterMode.Low,
            t => 1200 + 600 * Pressure(t), q: 0.7);

        var output = new double[mist.Length];
        Mixer.Add(output, mist, 0);
        Mixer.Add(output, body, 0, 0.35);
        Mixer.Multiply(output, t => 0.22 + 0.78 * Pressure(t));

        var puff = NoiseFilter.Burst(AudioFormat.Samples(0.12), seed: 1603, FilterMode.Band,
            900, 0.8, 0.006, 0.03);
        Mixer.AddCircular(output, puff, 0, 1.1);
        return output;
    }

    /// <summary>Pressure at the nozzle: quick rise at the stroke, long gentle fall, then rest.</summary>
    private static double Pressure(double t) =>
        Envelope.Swell(Loop.Phase(t, Seconds) * Seconds, 0.05, 0.12, 0.6);
}
