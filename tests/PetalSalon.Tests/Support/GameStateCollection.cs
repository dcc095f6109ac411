namespace PetalSalon.Tests.Support;

/// <summary>Tests that touch the process-wide game state or the drag tools' shared pick-up point run one at a time.</summary>
[CollectionDefinition("game state", DisableParallelization = true)]
public class GameStateCollection;
