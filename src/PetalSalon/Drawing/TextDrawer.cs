using FontStashSharp;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using PetalSalon.Platform.Content;

namespace PetalSalon.Host.Drawing;

/// <summary>Lines of text in the game's rounded font, centred on a point, with an outline drawn around them.</summary>
public sealed class TextDrawer : IDisposable
{
    public const string FontFile = "fonts/Comfortaa-Bold.ttf";

    private const int MaxFontPixels = 512;

    private static readonly Vector2[] Around =
    [
        new(-1, -1), new(0, -1), new(1, -1), new(-1, 0), new(1, 0), new(-1, 1), new(0, 1), new(1, 1),
    ];

    private readonly FontSystem _fonts;
    private readonly float _lineHeightPerPixel;

    /// <summary>Reads the font before any window opens; a missing or broken one is bad content.</summary>
    public TextDrawer(string fontPath)
    {
        var bytes = ContentFile.Read(fontPath, 16 << 20, fontPath, "");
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

    /// <param name="lineHeight">Height of a line in window pixels.</param>
    /// <param name="outline">Outline thickness in window pixels; 0 for none.</param>
    public void Draw(SpriteBatch batch, string text, Vector2 centre, float lineHeight, float widthScale, float rotation,
                     Color fill, float outline, Color outlineColour)
    {
        var pixels = (int)MathF.Round(lineHeight / _lineHeightPerPixel);
        if (pixels < 1) return;
        var size = Math.Min(pixels, MaxFontPixels);
        var font = _fonts.GetFont(size);
        // Beyond the largest font size the glyphs are scaled up instead.
        var scale = new Vector2(widthScale, 1f) * (pixels / (float)size);
        var origin = font.MeasureString(text) / 2f;
        if (outline > 0 && outlineColour.A > 0)
            foreach (var direction in Around)
                font.DrawText(batch, text, centre + direction * outline, outlineColour, rotation, origin, scale);
        font.DrawText(batch, text, centre, fill, rotation, origin, scale);
    }

    public void Dispose() => _fonts.Dispose();
}
