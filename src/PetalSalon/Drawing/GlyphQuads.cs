using FontStashSharp.Interfaces;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace PetalSalon.Host.Drawing;

/// <summary>One glyph of a line of text as the sprite batch draws it.</summary>
public readonly record struct GlyphQuad(Texture2D Texture, Vector2 At, Rectangle? Source, Color Colour, float Rotation, Vector2 Scale)
{
    public void Draw(SpriteBatch batch) => batch.Draw(Texture, At, Source, Colour, Rotation, Vector2.Zero, Scale, SpriteEffects.None, 0);
}

/// <summary>Takes down the glyphs the font draws instead of drawing them, so a line is laid out once and drawn from the list.</summary>
public sealed class GlyphRecorder(GraphicsDevice device) : IFontStashRenderer
{
    public List<GlyphQuad>? Into { get; set; }

    public GraphicsDevice GraphicsDevice => device;

    public void Draw(Texture2D texture, Vector2 pos, Rectangle? src, Color color, float rotation, Vector2 scale, float depth) =>
        Into?.Add(new GlyphQuad(texture, pos, src, color, rotation, scale));
}
