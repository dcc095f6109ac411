using System.Numerics;
using PetalSalon.Platform.Input;
using PetalSalon.Platform.Rendering;
using PetalSalon.Tests.Support;

namespace PetalSalon.Tests.Proof;

/// <summary>
/// A press beyond the picture (a window's letterbox bars) is no game input: objects parked out of
/// view, such as a Next button waiting in the right-hand bar or mask buttons above the picture,
/// cannot be pressed; and a drag that leaves the picture is held at its edge.
/// </summary>
[Collection("game state")]
public class OutsideThePictureTests
{
    [Theory]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    public void Nothing_parked_out_of_view_can_be_pressed(int scene)
    {
        GameStateReset.All();
        var engine = Content.Game(scene);
        for (var i = 0; i < 30; i++) engine.Step();
        var parked = engine.Physics.Colliders
            .Where(c => c.Enabled && c.Object.ActiveInHierarchy && !InView(c.Bounds.Center))
            .Select(c => (c.Object.Name, c.Bounds.Center)).ToList();
        Assert.NotEmpty(parked);
        foreach (var (name, at) in parked)
        {
            engine.Pointer.Enqueue(PointerEventKind.Down, engine.Camera.WorldToScreen(new Vector3(at, 0)));
            engine.Step();
            Assert.True(engine.Pointer.Held is null, $"\"{name}\" at {at} was pressed");
            engine.Pointer.Enqueue(PointerEventKind.Up, engine.Camera.WorldToScreen(new Vector3(at, 0)));
            engine.Step();
            Assert.Equal(scene, engine.Scenes.CurrentIndex);
        }
    }

    [Fact]
    public void A_drag_that_leaves_the_picture_is_held_at_its_edge()
    {
        GameStateReset.All();
        var engine = Content.Game(4);
        engine.Step();
        var soap = engine.Objects.Require("soap");
        var grip = engine.Camera.WorldToScreen(soap.Transform.Position);
        engine.Pointer.Enqueue(PointerEventKind.Down, grip);
        engine.Step();
        engine.Pointer.Enqueue(PointerEventKind.Move, new Vector2(5000, -3000));
        engine.Step();
        Assert.Equal(new Vector2(engine.Camera.ScreenWidth, 0), engine.Pointer.Position);
        Assert.Same(soap, engine.Pointer.Held);
    }

    private static bool InView(Vector2 p) => MathF.Abs(p.X) < Camera.HalfWidth && MathF.Abs(p.Y) < Camera.HalfHeight;
}
