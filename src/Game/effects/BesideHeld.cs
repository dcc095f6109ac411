using System.Numerics;
using PetalSalon.Platform.Rendering;
using PetalSalon.Platform.Scenes;

namespace PetalSalon.Game.Effects;

/// <summary>
/// Keeps an indicator arrow just left of the tool in the child's hand, pointing on towards the
/// work, and bobs it there, so the tool never hides it. Without a held tool it stays where it is.
/// </summary>
public class BesideHeld : Component
{
    /// <summary>Gap between the tool's edge and the arrow's, in world units.</summary>
    public float gap = 0.05f;

    /// <summary>How far the arrow bobs away from the tool and back.</summary>
    public float bob = 0.2f;

    protected override void OnFrame()
    {
        if (Engine.Pointer.Held is not { } held || held.Get<SpriteDrawer>() is not { Sprite: not null } drawer) return;
        var box = drawer.Bounds;
        var halfWidth = Object.Get<SpriteDrawer>() is { Sprite: not null } own ? own.Bounds.Size.X / 2 : 0;
        // the bob swings away from the tool and back, so it never reaches under it
        var swing = bob * 0.5f * (1 - MathF.Cos((float)Engine.Clock.Now * MathF.Tau));
        Transform.Position = new Vector3(box.Min.X - gap - halfWidth - swing, box.Center.Y, 0);
    }
}
