using System.Numerics;
using PetalSalon.Platform.Rendering;
using PetalSalon.Platform.Scenes;

namespace PetalSalon.Game.Effects;

/// <summary>
/// Keeps an indicator just beside the tool in the child's hand, on the side that faces the work,
/// so the tool never hides it. Without a held tool it stays where it is.
/// </summary>
public class BesideHeld : Component
{
    /// <summary>Gap between the tool's edge and this object, in world units.</summary>
    public float gap = 0.5f;

    protected override void OnFrame()
    {
        if (Engine.Pointer.Held is not { } held || held.Get<SpriteDrawer>() is not { Sprite: not null } drawer) return;
        var box = drawer.Bounds;
        Transform.Position = new Vector3(box.Min.X - gap, box.Center.Y, 0);
    }
}
