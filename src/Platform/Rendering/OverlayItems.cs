using System.Numerics;
using PetalSalon.Platform.Core;

namespace PetalSalon.Platform.Rendering;

/// <summary>Items a service draws above the scene (adverts, the grown-up gate): in the order they are added.</summary>
public static class OverlayItems
{
    private static readonly Colour Plum = new(0.294f, 0.18f, 0.31f, 1f);

    /// <summary>The sprite drawn <paramref name="height"/> world units tall, centred on <paramref name="at"/>.</summary>
    public static void Sprite(DrawList list, Sprite sprite, Vector2 at, float height, int layer, Colour? colour = null, Vector2? stretch = null)
    {
        ref var item = ref list.Next();
        var scale = height / MathF.Max(sprite.Height, 1e-4f);
        item = new DrawItem
        {
            Kind = DrawKind.Sprite, Sprite = sprite, Position = at, Scale = (stretch ?? Vector2.One) * scale,
            Colour = colour ?? Colour.White, Layer = layer,
        };
    }

    /// <summary>A line of text in the game's font, white with a plum outline unless told otherwise.</summary>
    public static void Text(DrawList list, string text, Vector2 at, float size, int layer, Colour? colour = null, Colour? outline = null)
    {
        ref var item = ref list.Next();
        item = new DrawItem
        {
            Kind = DrawKind.Text, Text = text, Position = at, Scale = Vector2.One, TextSize = size,
            Colour = colour ?? Colour.White, OutlineColour = outline ?? Plum, Outline = size * 0.06f, Layer = layer,
        };
    }
}
