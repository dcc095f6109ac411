using System.Numerics;
using PetalSalon.Game.Tools;
using PetalSalon.Platform;
using PetalSalon.Platform.Input;
using PetalSalon.Platform.Physics;
using PetalSalon.Tests.Support;

namespace PetalSalon.Tests.Game;

/// <summary>
/// A child who presses anything, drags anywhere (off the screen too), lets go mid-way and taps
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
        var random = new Random(seed);
        engine.Step();
        for (var gesture = 0; gesture < 150; gesture++)
        {
            if (engine.Scenes.CurrentIndex != scene)
            {
                engine.Scenes.Load(scene); // Back, Next or Home was pressed: come in again, as a child would
                engine.Step();
                engine.Step();
            }
            var start = random.Next(3) == 0 ? RandomPoint(random) : PointOnSomething(engine, random);
            engine.Pointer.Enqueue(PointerEventKind.Down, engine.Camera.WorldToScreen(new Vector3(start, 0)));
            engine.Step();
            var at = start;
            for (var frame = random.Next(0, 90); frame > 0; frame--)
            {
                at += new Vector2((float)(random.NextDouble() - 0.5), (float)(random.NextDouble() - 0.5)) * 0.6f;
                engine.Pointer.Enqueue(PointerEventKind.Move, engine.Camera.WorldToScreen(new Vector3(at, 0)));
                engine.Step();
            }
            engine.Pointer.Enqueue(PointerEventKind.Up, engine.Camera.WorldToScreen(new Vector3(at, 0)));
            for (var frame = random.Next(1, 40); frame > 0; frame--) engine.Step();
        }
        Assert.DoesNotContain(engine.Log.Lines, l => l.StartsWith("error") || l.StartsWith("missing"));
    }

    private static Vector2 RandomPoint(Random random) =>
        new((float)(random.NextDouble() * 20 - 10), (float)(random.NextDouble() * 11 - 5.5));

    /// <summary>The centre of something a child can press: a tool, a button, a face part.</summary>
    private static Vector2 PointOnSomething(Engine engine, Random random)
    {
        var live = engine.Physics.Colliders.Where(c => c.Enabled && c.Object.ActiveInHierarchy && !c.IsDestroyed).ToList();
        return live.Count == 0 ? RandomPoint(random) : live[random.Next(live.Count)].Bounds.Center;
    }
}
