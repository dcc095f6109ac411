using System.Numerics;
using PetalSalon.Platform.Core;
using PetalSalon.Platform.Rendering;
using PetalSalon.Platform.Scenes;

namespace PetalSalon.Platform.Physics;

/// <summary>A 2D collider: receives pointer presses and takes part in trigger and collision contacts.</summary>
public abstract class Collider2D : Component
{
    public Vector2 Offset { get; set; }
    public bool IsTrigger { get; set; }

    internal override void Attach() => Engine.Physics.Add(this);
    internal override void Detach() => Engine.Physics.Remove(this);

    public abstract Bounds2D Bounds { get; }

    internal bool IsLive => Enabled && !IsDestroyed && Object.ActiveInHierarchy;
}

/// <summary>A box collider; a zero size fits the box to the object's sprite.</summary>
public sealed class BoxCollider2D : Collider2D
{
    public Vector2 Size { get; set; }

    public override Bounds2D Bounds
    {
        get
        {
            var size = Size;
            if (size == Vector2.Zero && Object.Get<SpriteDrawer>()?.Sprite is { } sprite)
                size = new Vector2(sprite.Width, sprite.Height);
            return Bounds2D.Enclosing(Transform.World, size.X / 2, size.Y / 2, Offset);
        }
    }
}

/// <summary>Makes its object fall under gravity. An object carries at most one.</summary>
public sealed class PhysicsBody2D : Component
{
    public const float Gravity = 9.81f;

    public float GravityScale { get; set; } = 1f;
    public Vector2 Velocity { get; set; }

    protected internal override bool AllowMultiple => false;

    internal override void Attach() => Engine.Physics.Add(this);
    internal override void Detach() => Engine.Physics.Remove(this);
}

/// <summary>
/// Ground that falling bodies come to rest on: a level line at the object's world height, as wide
/// as <see cref="Width"/> about the object (0 for the whole scene). A body lands on the highest
/// ground below it.
/// </summary>
public sealed class Floor2D : Component
{
    public float Width { get; set; }

    internal override void Attach() => Engine.Physics.Add(this);
    internal override void Detach() => Engine.Physics.Remove(this);

    internal bool Spans(float x) => Width <= 0 || MathF.Abs(x - Transform.Position.X) <= Width / 2;
}
