using PetalSalon.Tests.Support;

namespace PetalSalon.Tests;

/// <summary>Every scene file of the game loads and runs a few seconds without a single failure line.</summary>
[Collection("game state")]
public class SceneContentTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    public void Scene_loads_and_runs_cleanly(int index)
    {
        var engine = Content.Game(index);
        for (var i = 0; i < 120; i++) engine.Step();
        Assert.Equal(index, engine.Scenes.CurrentIndex);
        Assert.Empty(engine.Log.Lines);
    }
}
