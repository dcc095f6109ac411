using System.Numerics;
using PetalSalon.Platform;
using PetalSalon.Platform.Input;
using PetalSalon.Platform.Physics;
using PetalSalon.Platform.Rendering;
using PetalSalon.Platform.Scenes;

namespace PetalSalon.Tests.EngineTests;

/// <summary>Falling bodies come to rest on the highest floor below them, and a body in the hand does not fall.</summary>
public class FloorTests
{
    private static SceneObject Floor(Engine engine, float y, float width = 0, float x = 0)
    {
        var floor = engine.CreateObject("floor");
        floor.Transform.Position = new Vector3(x, y, 0);
        floor.Add<Floor2D>().Width = width;
        return floor;
    }

    /// <summary>A one-unit box whose bottom starts at the given height.</summary>
    private static SceneObject Faller(Engine engine, float x, float bottom)
    {
        var o = engine.Touchable("faller", new Vector2(x, bottom + 0.5f));
        o.Add<PhysicsBody2D>();
        return o;
    }

    private static float Bottom(SceneObject o) => o.Require<SpriteRenderer>().Bounds.Min.Y;

    [Theory]
    [InlineData(0f, 3f, -1f)]   // from high up onto the ledge, not through it
    [InlineData(0f, -2f, -4f)]  // starts below the ledge: the ground takes it
    [InlineData(4f, 3f, -4f)]   // beside the ledge
    [InlineData(0f, -1f, -1f)]  // resting on the ledge already
    public void A_body_rests_on_the_highest_floor_below_it(float x, float bottom, float restsAt)
    {
        var engine = new Engine();
        Floor(engine, -4);
        Floor(engine, -1, width: 3);
        var faller = Faller(engine, x, bottom);
        engine.Steps(240);
        Assert.Equal(restsAt, Bottom(faller), 3);
        Assert.Equal(Vector2.Zero, faller.Require<PhysicsBody2D>().Velocity);
    }

    [Fact]
    public void Without_a_floor_a_body_keeps_falling()
    {
        var engine = new Engine();
        var faller = Faller(engine, 0, 0);
        engine.Steps(120);
        Assert.True(faller.Transform.Position.Y < -15);
    }

    [Fact]
    public void A_body_held_by_the_pointer_stays_in_the_hand_and_falls_from_rest_when_let_go()
    {
        var engine = new Engine();
        Floor(engine, -4);
        var faller = Faller(engine, 0, 2);
        engine.Pointer(PointerEventKind.Down, new Vector2(0, 2.5f));
        engine.Step();
        var inHand = Bottom(faller);
        engine.Steps(60);
        Assert.Equal(inHand, Bottom(faller));
        Assert.Equal(Vector2.Zero, faller.Require<PhysicsBody2D>().Velocity);
        engine.Pointer(PointerEventKind.Up, new Vector2(0, 2.5f));
        engine.Step();
        engine.Step();
        Assert.InRange(Bottom(faller), 1.9f, 2f); // a fresh fall, not a minute's worth of speed
        engine.Steps(240);
        Assert.Equal(-4f, Bottom(faller), 3);
    }
}
