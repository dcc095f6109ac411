using PetalSalon.Platform.Ads;
using PetalSalon.Tests.Support;

namespace PetalSalon.Tests.Proof;

/// <summary>
/// Random hands over every scene, then a patient player: whatever the hands did, no step may fail
/// and the stage must still be finishable (its way forward reached). Every scene change on the way
/// is one the scene list names for the scene left, so what the host prepares ahead is what comes.
/// </summary>
[Collection("game state")]
public class MonkeyTests
{
    /// <summary>Scene, gestures, and the scenes that count as finishing it (none for a scene that only leads back).</summary>
    [Theory]
    [InlineData(0, 20, new[] { 1 })]
    [InlineData(1, 60, new[] { 2 })]
    [InlineData(2, 60, new[] { 4 })]
    [InlineData(3, 60, new int[0])]
    [InlineData(4, 200, new[] { 5 })]
    [InlineData(5, 200, new[] { 6 })]
    [InlineData(6, 200, new[] { 7 })]
    [InlineData(7, 120, new[] { 8 })]
    [InlineData(8, 120, new[] { 0, 1 })]
    public void After_random_hands_the_stage_can_still_be_finished(int scene, int gestures, int[] finishedIn)
    {
        GameStateReset.All();
        var engine = Content.Game(scene, seed: scene + 40);
        var hands = new Hands(engine, new Random(scene));
        engine.Step();
        for (var i = 0; i < gestures; i++)
        {
            if (engine.Scenes.CurrentIndex != scene) Enter(engine, scene, hands);
            hands.Gesture();
            AssertNamedChange(engine, scene);
        }
        if (finishedIn.Length > 0)
        {
            if (engine.Scenes.CurrentIndex != scene) Enter(engine, scene, hands);
            Assert.True(hands.Finish(finishedIn.Contains), $"scene {scene} could not be finished; it is at scene {engine.Scenes.CurrentIndex}");
            AssertNamedChange(engine, scene);
        }
        Assert.DoesNotContain(engine.Log.Lines, l => l.StartsWith("error") || l.StartsWith("missing") || l.Contains("not loaded"));
    }

    private static void AssertNamedChange(Platform.Engine engine, int from)
    {
        var to = engine.Scenes.CurrentIndex;
        if (to != from) Assert.True(engine.Scenes.Source!.LeadsTo(from).Contains(to), $"scene {from} led to scene {to}, which its entry in the scene list does not name");
    }

    /// <summary>Back, Next or Home was pressed: come in again, as a child would.</summary>
    private static void Enter(Platform.Engine engine, int scene, Hands hands)
    {
        engine.Scenes.Load(scene);
        hands.Wait(2);
        while (AdvertSdk.Of(engine).IsCovering && AdvertSdk.Of(engine).CloseButton is null) hands.Wait(10);
        if (AdvertSdk.Of(engine).CloseButton is { } close) hands.Tap(close);
    }
}
