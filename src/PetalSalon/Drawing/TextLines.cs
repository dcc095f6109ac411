using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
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

/// <summary>A line laid out and taken down glyph by glyph, outline passes first.</summary>
public sealed class LaidLine
{
    public TextLayout Layout { get; internal set; }
    public List<GlyphQuad> Glyphs { get; } = new();
    internal bool Used;
}

/// <summary>
/// Lines of text laid out once and kept while the frames go on asking for them: a still label costs
/// a lookup a frame instead of measuring and finding every glyph nine times (eight outline passes
/// and the fill). A line no frame asked for is let go at the frame's end, its glyph list kept for the next.
/// </summary>
public sealed class TextLines(TextDrawer text, GraphicsDevice device)
{
    private readonly Dictionary<TextLine, LaidLine> _lines = new();
    private readonly Stack<LaidLine> _spare = new();
    private readonly List<TextLine> _gone = new();
    private readonly GlyphRecorder _recorder = new(device);

    /// <summary>The line laid out; none when it is too small to draw.</summary>
    public LaidLine? Get(in TextLine line)
    {
        if (_lines.TryGetValue(line, out var laid))
        {
            laid.Used = true;
            return laid;
        }
        if (text.Lay(line.Text, line.LineHeight, line.WidthScale, line.MaxWidth) is not { } layout) return null;
        laid = _spare.Count > 0 ? _spare.Pop() : new LaidLine();
        laid.Layout = layout;
        laid.Glyphs.Clear();
        _recorder.Into = laid.Glyphs;
        TextDrawer.Draw(_recorder, line.Text, layout, line.Centre, line.Rotation, line.Fill, line.Outline, line.OutlineColour);
        _recorder.Into = null;
        laid.Used = true;
        _lines.Add(line, laid);
        return laid;
    }

    /// <summary>Lets go of the lines this frame did not ask for.</summary>
    public void EndFrame()
    {
        foreach (var (line, laid) in _lines)
        {
            if (!laid.Used) _gone.Add(line);
            laid.Used = false;
        }
        foreach (var line in _gone)
        {
            _spare.Push(_lines[line]);
            _lines.Remove(line);
        }
        _gone.Clear();
    }
}
