namespace PetalSalon.SoundForge.Synth;

/// <summary>Seeded white noise, so every regeneration yields identical bytes.</summary>
public sealed class Noise
{
    private readonly Random _random;

    public Noise(int seed) => _random = new Random(seed);

    public double Next() => _random.NextDouble() * 2 - 1;

    public double Range(double min, double max) => min + _random.NextDouble() * (max - min);

    public int Pick(int count) => _random.Next(count);
}
