using PetalSalon.Game.Tools;
using PetalSalon.Tests.Support;

namespace PetalSalon.Tests.Game;

/// <summary>
/// A child who presses anything, drags anywhere (off screen too), lets go mid-way and taps
/// fast: no stage may fail a step because of it.
/// </summary>
[Collection("game state")]
public class RandomPlayTests
{
    [Theory]
    [InlineData(3, 10)]
    [InlineData(5, 11)]
    [InlineData(6, 12)]
    [InlineData(6, 13)]
    [InlineData(7, 14)]
    [InlineData(8, 15)]
    public void Random_hands_break_nothing(int scene, int seed)
    {
        collision.lefteye = collision.righteye = collision.leftcheek = collision.rightcheek = false;
        var engine = Content.Game(scene);
        var hands = new Hands(engine, new Random(seed));
        engine.Step();
        for (var gesture = 0; gesture < 150; gesture++)
        {
            if (engine.Scenes.CurrentIndex != scene)
            {
                engine.Scenes.Load(scene); // Back, Next or Home was pressed: come in again, as a child would
                hands.Wait(2);
            }
            hands.Gesture();
        }
        Assert.DoesNotContain(engine.Log.Lines, l => l.StartsWith("error") || l.StartsWith("missing"));
    }
}
