using Microsoft.Xna.Framework;

namespace PetalSalon.Host.Drawing;

/// <summary>
/// One draw-list item worked out in picture pixels: what it shows, exactly where, and the
/// rectangle it can touch. Two frames' items that are the same draw the same pixels, so only
/// the places of the ones that differ need drawing again.
/// </summary>
public struct DrawnItem
{
    public SpriteImage? Image;
    public string? Text;
    /// <summary>How the text is drawn, worked out from the fields below.</summary>
    public TextLayout Layout;
    public Vector2 Centre;
    public float Rotation;
    /// <summary>Canvas pixels to picture pixels, negative when flipped; for text, x is the width's stretch and y the line height.</summary>
    public Vector2 Scale;
    public Color Colour;
    /// <summary>The canvas part shown: from the top row <see cref="Top"/>, <see cref="VisibleWidth"/> pixels wide.</summary>
    public int Top;
    public int VisibleWidth;
    /// <summary>How deep the top edge's waves dip below <see cref="Top"/>, in canvas pixels; 0 for a straight cut.</summary>
    public float EdgeDip;
    public float WaveAmplitude;
    public float WavePhase;
    public float MaxWidth;
    public float Outline;
    public Color OutlineColour;
    public PixelRect Bounds;
    /// <summary>Where the item covers the picture fully, so nothing under it shows there (<see cref="OpaqueCover"/>); empty for most.</summary>
    public PixelRect Opaque;

    public readonly bool IsText => Text is not null;

    public readonly bool SameAs(in DrawnItem other) =>
        ReferenceEquals(Image, other.Image) && string.Equals(Text, other.Text, StringComparison.Ordinal)
        && Centre == other.Centre && Rotation == other.Rotation && Scale == other.Scale && Colour == other.Colour
        && Top == other.Top && VisibleWidth == other.VisibleWidth && EdgeDip == other.EdgeDip && WaveAmplitude == other.WaveAmplitude
        && WavePhase == other.WavePhase && MaxWidth == other.MaxWidth && Outline == other.Outline
        && OutlineColour == other.OutlineColour;

    /// <summary>
    /// The picture pixels a rectangle of the canvas lands on, rotated and scaled about the canvas
    /// centre, pushed out by <paramref name="spread"/> pixels and one more for rounding.
    /// </summary>
    public static PixelRect Cover(PixelRect canvasPart, Vector2 canvasCentre, Vector2 centre, float rotation, Vector2 scale, float spread)
    {
        var (cos, sin) = (MathF.Cos(rotation), MathF.Sin(rotation));
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (var corner = 0; corner < 4; corner++)
        {
            var x = ((corner & 1) == 0 ? canvasPart.X : canvasPart.Right) - canvasCentre.X;
            var y = ((corner & 2) == 0 ? canvasPart.Y : canvasPart.Bottom) - canvasCentre.Y;
            var (dx, dy) = (x * scale.X, y * scale.Y);
            var px = centre.X + dx * cos - dy * sin;
            var py = centre.Y + dx * sin + dy * cos;
            (minX, maxX, minY, maxY) = (MathF.Min(minX, px), MathF.Max(maxX, px), MathF.Min(minY, py), MathF.Max(maxY, py));
        }
        spread = MathF.Abs(spread) + 1;
        // Far off the picture (or not a number): clamp so the integers stay sane.
        const float Far = 1 << 24;
        var x0 = (int)MathF.Floor(Math.Clamp(minX - spread, -Far, Far));
        var y0 = (int)MathF.Floor(Math.Clamp(minY - spread, -Far, Far));
        var x1 = (int)MathF.Ceiling(Math.Clamp(maxX + spread, -Far, Far));
        var y1 = (int)MathF.Ceiling(Math.Clamp(maxY + spread, -Far, Far));
        return float.IsFinite(minX + minY + maxX + maxY) ? new PixelRect(x0, y0, x1 - x0, y1 - y0) : new PixelRect(0, 0, 0, 0);
    }
}
