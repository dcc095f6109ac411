namespace PetalSalon.Platform.Core;

/// <summary>The engine's only source of randomness, so that a seed replays a run exactly.</summary>
public sealed class SeededRandom
{
    private readonly Random _random;

    public SeededRandom(int seed) { _random = new Random(seed); Seed = seed; }

    public int Seed { get; }

    /// <summary>A value in [0, 1], both ends included.</summary>
    public float Value() => (float)(_random.Next(0, int.MaxValue) / (double)(int.MaxValue - 1));

    public float Range(float min, float max) => min + (float)_random.NextDouble() * (max - min);

    public int Range(int minInclusive, int maxExclusive) => _random.Next(minInclusive, maxExclusive);
}
