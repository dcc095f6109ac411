using PetalSalon.Platform;
using PetalSalon.Platform.Services;

namespace PetalSalon.Game;

public sealed class GameOptions
{
    /// <summary>The folder holding art/, sounds/, scenes/ and fonts/.</summary>
    public required string ContentRoot { get; init; }
    public int Seed { get; init; } = 1;
    public EngineServices Services { get; init; } = new();
    public int StartScene { get; init; }
    /// <summary>Headless and scripted runs: adverts load after a fixed game time.</summary>
    public bool Deterministic { get; init; }
}

/// <summary>Builds the engine with the game's components and scenes, and loads the first scene.</summary>
public static class GameBootstrap
{
    public static Engine Create(GameOptions options)
    {
        throw new NotImplementedException("scenes arrive with the scene loader");
    }
}
