using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using PetalSalon.Host.Window;
using PetalSalon.Platform.Rendering;
using Colour = PetalSalon.Platform.Core.Colour;
using XnaRectangle = Microsoft.Xna.Framework.Rectangle;

namespace PetalSalon.Host.Drawing;

/// <summary>
/// Draws the engine's draw list with one sprite batch: sprites with their tint, flips, rotation,
/// scale, clipping and ripple, and text. Nothing is drawn outside the game screen.
/// </summary>
public sealed class DrawListRenderer(GraphicsDevice device, SpriteTextures textures, TextDrawer text)
{
    /// <summary>A rippling sprite is cut into bands about this many window pixels high, so its edge reads as a smooth curve.</summary>
    public const float WaveBandPixels = 3f;

    public const int MaxWaveBands = 128;

    private static readonly RasterizerState Clipped = new() { CullMode = CullMode.None, ScissorTestEnable = true };

    private readonly SpriteBatch _batch = new(device);

    public void Draw(DrawList list, Letterbox box, Camera camera)
    {
        device.ScissorRectangle = new XnaRectangle(box.X, box.Y, box.Width, box.Height);
        _batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, null, Clipped);
        var items = list.AsSpan();
        for (var i = 0; i < items.Length; i++)
        {
            ref readonly var item = ref items[i];
            if (item.Colour.A <= 0) continue;
            var gameScreen = camera.WorldToScreen(new System.Numerics.Vector3(item.Position, 0));
            var at = box.ToWindow(gameScreen);
            var centre = new Vector2(at.X, at.Y);
            var rotation = -MathHelper.ToRadians(item.RotationDegrees);
            if (item.Kind == DrawKind.Text) DrawText(item, centre, rotation, box.PixelsPerUnit);
            else if (item.Sprite is not null) DrawSprite(item, centre, rotation, box.PixelsPerUnit);
        }
        _batch.End();
    }

    private void DrawText(in DrawItem item, Vector2 centre, float rotation, float pixelsPerUnit)
    {
        if (string.IsNullOrEmpty(item.Text)) return;
        var scaleY = MathF.Abs(item.Scale.Y);
        var widthScale = scaleY > 1e-6f ? item.Scale.X / scaleY : 0;
        var maxWidth = item.MaxWidth > 0 ? item.MaxWidth * pixelsPerUnit * MathF.Abs(item.Scale.X) : float.PositiveInfinity;
        text.Draw(_batch, item.Text, centre, item.TextSize * pixelsPerUnit * scaleY, widthScale, rotation,
            Premultiplied(item.Colour), item.Outline * pixelsPerUnit * scaleY, Premultiplied(item.OutlineColour, item.Colour.A), maxWidth);
    }

    private void DrawSprite(in DrawItem item, Vector2 centre, float rotation, float pixelsPerUnit)
    {
        var sprite = item.Sprite!;
        if (textures.Get(sprite) is not { } image) return;
        int texW = image.CanvasWidth, texH = image.CanvasHeight;
        var visibleW = (int)MathF.Round(texW * (1 - item.ClipRight));
        var top = (int)MathF.Round(texH * item.ClipTop);
        if (visibleW <= 0 || top >= texH) return;
        // Canvas pixels to window pixels; a flip mirrors about the sprite's pivot.
        var scale = new Vector2(
            sprite.Width * pixelsPerUnit * item.Scale.X / texW * (item.FlipX ? -1 : 1),
            sprite.Height * pixelsPerUnit * item.Scale.Y / texH * (item.FlipY ? -1 : 1));
        var colour = Premultiplied(item.Colour);
        if (item.WaveAmplitude == 0)
        {
            DrawPart(image, new PixelRect(0, top, visibleW, texH - top), centre, colour, rotation, scale);
            return;
        }
        var sideways = new Vector2(MathF.Cos(rotation), MathF.Sin(rotation)) * scale.X;
        var bands = Math.Clamp((int)(MathF.Abs(scale.Y) * (texH - top) / WaveBandPixels), 8, MaxWaveBands);
        var bandHeight = Math.Max(1, (texH - top + bands - 1) / bands);
        for (var y = top; y < texH; y += bandHeight)
        {
            var h = Math.Min(bandHeight, texH - y);
            var along = (y + h / 2f) / texH;
            var shift = item.WaveAmplitude * texW * MathF.Sin(item.WavePhase + along * MathF.Tau);
            DrawPart(image, new PixelRect(0, y, visibleW, h), centre + sideways * shift, colour, rotation, scale);
        }
    }

    /// <summary>Draws a part of the sprite's canvas, of which only the stored crop has anything to show.</summary>
    private void DrawPart(SpriteImage image, PixelRect part, Vector2 centre, Color colour, float rotation, Vector2 scale)
    {
        var shown = part.Intersect(image.Crop);
        if (shown.IsEmpty) return;
        var source = new XnaRectangle(shown.X - image.Crop.X + image.InTextureX, shown.Y - image.Crop.Y + image.InTextureY, shown.Width, shown.Height);
        // The pivot stays the canvas centre, whatever part is drawn.
        var origin = new Vector2(image.CanvasWidth / 2f - shown.X, image.CanvasHeight / 2f - shown.Y);
        _batch.Draw(image.Texture, centre, source, colour, rotation, origin, scale, SpriteEffects.None, 0);
    }

    /// <summary>The batch blends premultiplied colour, as the textures are.</summary>
    public static Color Premultiplied(Colour c, float extraAlpha = 1f)
    {
        var a = Math.Clamp(c.A * extraAlpha, 0, 1);
        return new Color(Math.Clamp(c.R, 0, 1) * a, Math.Clamp(c.G, 0, 1) * a, Math.Clamp(c.B, 0, 1) * a, a);
    }
}
