using System.Numerics;
using PetalSalon.Platform.Content;
using PetalSalon.Platform.Core;
using PetalSalon.Platform.Scenes;

namespace PetalSalon.Platform.Rendering;

/// <summary>What sprite renderers of the engine and of the toolkit share: a picture drawn at the object.</summary>
public abstract class SpriteDrawer : Component
{
    public Sprite? Sprite { get; set; }
    public Colour Colour { get; set; } = Colour.White;
    [Bounded(BoundedAttribute.OrderMin, BoundedAttribute.OrderMax)]
    public int SortingLayer { get; set; }
    [Bounded(BoundedAttribute.OrderMin, BoundedAttribute.OrderMax)]
    public int SortingOrder { get; set; }
    public bool FlipX { get; set; }
    public bool FlipY { get; set; }

    /// <summary>A drawing-only scale (a pressed button's squash); it changes neither bounds nor picking.</summary>
    public float VisualScale { get; set; } = 1f;

    internal override void Attach() => Engine.Drawing.Add(this);
    internal override void Detach() => Engine.Drawing.Remove(this);

    /// <summary>The world-space box of the drawn sprite (its four corners through the object's transform).</summary>
    public Bounds2D Bounds
    {
        get
        {
            var world = Transform.World;
            if (Sprite is null) return new Bounds2D(new Vector2(world.M41, world.M42), Vector2.Zero);
            var hw = Sprite.Width / 2;
            var hh = Sprite.Height / 2;
            return Bounds2D.Enclosing(world, hw, hh, Vector2.Zero);
        }
    }
}

/// <summary>The engine's sprite renderer.</summary>
public sealed class SpriteRenderer : SpriteDrawer;

/// <summary>The sprite toolkit's sprite component.</summary>
public sealed class ToolkitSprite : SpriteDrawer;
