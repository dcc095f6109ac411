using FontStashSharp;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using PetalSalon.Platform.Content;

namespace PetalSalon.Host.Drawing;

/// <summary>A line laid out: the font size it is made at, the scale on its glyphs, how much it was shrunk to fit, and its centre in the font's pixels.</summary>
public readonly record struct TextLayout(DynamicSpriteFont Font, Vector2 Scale, float Shrink, Vector2 Origin)
{
    /// <summary>Width and height in window pixels, before rotation and outline.</summary>
    public Vector2 Size => Origin * 2 * new Vector2(MathF.Abs(Scale.X), Scale.Y);
}

/// <summary>Lines of text in the game's rounded font, centred on a point, with an outline drawn around them.</summary>
public sealed class TextDrawer : IDisposable
{
    public const string FontFile = "fonts/Comfortaa-Bold.ttf";

    private const int MaxFontPixels = 512;

    /// <summary>
    /// Font sizes a line is made at: every size up to 8 pixels, then six a doubling. The font keeps
    /// the glyphs of every size it was asked for, so text that grows and shrinks (a pop, a resized
    /// window) would otherwise fill memory with a size for every pixel; the glyphs are scaled the rest of the way down.
    /// </summary>
    public static int FontSize(int pixels)
    {
        if (pixels <= 8) return pixels;
        var step = MathF.Ceiling(MathF.Log2(pixels) * SizesPerDoubling - 1e-4f);
        return Math.Min(MaxFontPixels, Math.Max(pixels, (int)MathF.Round(MathF.Pow(2, step / SizesPerDoubling))));
    }

    private const int SizesPerDoubling = 6;

    private static readonly Vector2[] Around =
    [
        new(-1, -1), new(0, -1), new(1, -1), new(-1, 0), new(1, 0), new(-1, 1), new(0, 1), new(1, 1),
    ];

    private readonly FontSystem _fonts;
    private readonly float _lineHeightPerPixel;

    /// <summary>Reads the font before any window opens; a missing or broken one is bad content.</summary>
    public TextDrawer(string fontPath)
    {
        // Checked first: the glyph reader trusts every offset in the file.
        var bytes = FontCheck.Read(fontPath);
        _fonts = new FontSystem();
        try
        {
            _fonts.AddFont(bytes);
            _lineHeightPerPixel = _fonts.GetFont(100).LineHeight / 100f;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            _fonts.Dispose();
            throw new ContentException(fontPath, "", $"not a font the game can read ({e.GetType().Name})");
        }
        if (!float.IsFinite(_lineHeightPerPixel) || _lineHeightPerPixel <= 0) throw new ContentException(fontPath, "", "the font has no line height");
    }

    /// <summary>
    /// How a line is drawn, worked out once a frame and used both for where it reaches and for
    /// drawing it: none when it is too small to draw.
    /// </summary>
    /// <param name="lineHeight">Height of a line in window pixels.</param>
    /// <param name="maxWidth">Widest the line may be in window pixels: a longer line is drawn smaller.</param>
    public TextLayout? Lay(string text, float lineHeight, float widthScale, float maxWidth = float.PositiveInfinity)
    {
        var fitted = FitLineHeight(text, lineHeight, widthScale, maxWidth);
        var pixels = (int)MathF.Round(fitted / _lineHeightPerPixel);
        if (pixels < 1) return null;
        var size = FontSize(pixels);
        var font = _fonts.GetFont(size);
        // Beyond the largest font size the glyphs are scaled up instead.
        return new TextLayout(font, new Vector2(widthScale, 1f) * (pixels / (float)size), fitted / lineHeight, font.MeasureString(text) / 2f);
    }

    /// <param name="outline">Outline thickness in window pixels before the line was shrunk to fit; 0 for none.</param>
    public static void Draw(SpriteBatch batch, string text, in TextLayout layout, Vector2 centre, float rotation, Color fill, float outline, Color outlineColour)
    {
        outline *= layout.Shrink;
        if (outline > 0 && outlineColour.A > 0)
            foreach (var direction in Around)
                layout.Font.DrawText(batch, text, centre + direction * outline, outlineColour, rotation, layout.Origin, layout.Scale);
        layout.Font.DrawText(batch, text, centre, fill, rotation, layout.Origin, layout.Scale);
    }

    /// <summary>The line height at which the text is no wider than <paramref name="maxWidth"/> pixels.</summary>
    public float FitLineHeight(string text, float lineHeight, float widthScale, float maxWidth)
    {
        // Font sizes are whole pixels, so a rounded-up size may still be a hair too wide: step down until it fits.
        for (var i = 0; i < 8 && MeasureWidth(text, lineHeight) * MathF.Abs(widthScale) > maxWidth; i++)
            lineHeight *= Math.Min(0.995f, maxWidth / (MeasureWidth(text, lineHeight) * MathF.Abs(widthScale)));
        return lineHeight;
    }

    /// <summary>Width in window pixels of a line drawn <paramref name="lineHeight"/> pixels high.</summary>
    public float MeasureWidth(string text, float lineHeight)
    {
        var pixels = (int)MathF.Round(lineHeight / _lineHeightPerPixel);
        if (pixels < 1) return 0;
        var size = FontSize(pixels);
        return _fonts.GetFont(size).MeasureString(text).X * (pixels / (float)size);
    }

    public void Dispose() => _fonts.Dispose();
}
