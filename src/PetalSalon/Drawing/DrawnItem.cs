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
    /// Another picture in the same place, drawn the same way (a background swapped, or the full
    /// picture come in for its preview): nothing moves or fades, so it may be drawn a part at a time.
    /// </summary>
    public readonly bool SwappedFor(in DrawnItem other) =>
        Image is not null && other.Image is not null && !ReferenceEquals(Image, other.Image) && Near(Bounds, other.Bounds)
        && Colour == other.Colour && Rotation == other.Rotation && EdgeDip == 0 && other.EdgeDip == 0
        && WaveAmplitude == 0 && other.WaveAmplitude == 0;

    // A preview's canvas is the full one's a quarter each way, rounded down: its place may be a pixel or two off.
    private static bool Near(PixelRect a, PixelRect b) =>
        Math.Abs(a.X - b.X) <= 2 && Math.Abs(a.Y - b.Y) <= 2 && Math.Abs(a.Right - b.Right) <= 2 && Math.Abs(a.Bottom - b.Bottom) <= 2;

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
