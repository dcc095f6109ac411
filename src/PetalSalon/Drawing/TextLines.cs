using System.Runtime.InteropServices;
using Microsoft.Xna.Framework;
using PetalSalon.Platform.Rendering;

namespace PetalSalon.Host.Drawing;

/// <summary>A line of text as the draw list asks for it, in window pixels.</summary>
public readonly record struct TextLine(string Text, float LineHeight, float WidthScale, float MaxWidth, Vector2 Centre, float Rotation, Color Fill, float Outline, Color OutlineColour)
{
    /// <summary>The line a text item asks for, centred at <paramref name="centre"/> in window pixels; none for an empty text.</summary>
    public static TextLine? Of(in DrawItem item, Vector2 centre, float rotation, float pixelsPerUnit)
    {
        if (string.IsNullOrEmpty(item.Text)) return null;
        var scaleY = MathF.Abs(item.Scale.Y);
        var widthScale = scaleY > 1e-6f ? item.Scale.X / scaleY : 0;
        var maxWidth = item.MaxWidth > 0 ? item.MaxWidth * pixelsPerUnit * MathF.Abs(item.Scale.X) : float.PositiveInfinity;
        return new TextLine(item.Text, item.TextSize * pixelsPerUnit * scaleY, widthScale, maxWidth, centre, rotation,
            DrawListRenderer.Premultiplied(item.Colour), item.Outline * pixelsPerUnit * scaleY, DrawListRenderer.Premultiplied(item.OutlineColour, item.Colour.A));
    }
}

/// <summary>
/// Lines of text laid out once and kept while the frames go on asking for them: a still label costs
/// a lookup a frame instead of measuring the line again (twice over when it must fit a width).
/// A line no frame asked for is let go at the frame's end.
/// </summary>
public sealed class TextLines(TextDrawer text)
{
    private readonly record struct Asked(string Text, float LineHeight, float WidthScale, float MaxWidth);

    private readonly Dictionary<Asked, (TextLayout? Layout, int Frame)> _lines = new();
    private readonly List<Asked> _gone = new();
    private int _frame = 1;

    /// <summary>How the line is drawn; none when it is too small to draw.</summary>
    public TextLayout? Lay(in TextLine line)
    {
        ref var laid = ref CollectionsMarshal.GetValueRefOrAddDefault(_lines, new Asked(line.Text, line.LineHeight, line.WidthScale, line.MaxWidth), out _);
        if (laid.Frame == 0) laid.Layout = text.Lay(line.Text, line.LineHeight, line.WidthScale, line.MaxWidth);
        laid.Frame = _frame;
        return laid.Layout;
    }

    /// <summary>Lets go of the lines this frame did not ask for.</summary>
    public void EndFrame()
    {
        foreach (var (asked, laid) in _lines)
            if (laid.Frame != _frame) _gone.Add(asked);
        foreach (var asked in _gone) _lines.Remove(asked);
        _gone.Clear();
        _frame++;
    }
}
