using System.Numerics;
using PetalSalon.Platform;
using PetalSalon.Platform.Content;
using PetalSalon.Platform.Core;
using PetalSalon.Platform.Rendering;

namespace PetalSalon.Game.Tools;

/// <summary>The pointer's world point and the inside test, the same for every drag component.</summary>
internal static class DragGeometry
{
    /// <summary>The pointer's screen position through the main camera, at the given depth.</summary>
    public static Vector3 PointerWorld(Engine engine, float depth)
    {
        var screen = engine.Pointer.Position;
        return engine.Camera.ScreenToWorld(new Vector3(screen.X, screen.Y, depth));
    }

    /// <summary>Strictly inside the renderer box of R, compared one edge at a time with R found afresh each time.</summary>
    public static bool Inside(Engine engine, Named<SpriteDrawer> rect, Vector3 n) =>
        n.X > Box(engine, rect).Min.X && n.X < Box(engine, rect).Max.X && n.Y > Box(engine, rect).Min.Y && n.Y < Box(engine, rect).Max.Y;

    private static Bounds2D Box(Engine engine, Named<SpriteDrawer> rect) => rect.In(engine.Objects).Bounds;
}
