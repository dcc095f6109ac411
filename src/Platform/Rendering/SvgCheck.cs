using System.Globalization;
using System.Xml;
using PetalSalon.Platform.Content;

namespace PetalSalon.Platform.Rendering;

/// <summary>
/// Reads a picture file whole and checks that it is safe to draw: well-formed, of bounded size,
/// and self-contained. The picture compiler walks elements by recursion and copies what a
/// &lt;use&gt; names, so the limits are on nesting depth and on elements counted with every
/// &lt;use&gt; expanded. A reference to anything outside the file (an image or stylesheet on the
/// network or on disk, a processing instruction, an @import) is refused, CSS escapes decoded
/// first, so drawing never opens a connection or a file and never waits on one. Both the
/// start-up check and the host's rasteriser go through it.
/// </summary>
public static class SvgCheck
{
    public const long MaxBytes = 4 << 20;
    public const int MaxElements = 50_000;
    public const int MaxDepth = 64;

    public sealed record Picture(string Text, (float W, float H) Size);

    public static Picture Read(string path)
    {
        var text = ContentFile.ReadText(path, MaxBytes, path, "");
        (float W, float H)? size = null;
        var tree = new UseTree();
        try
        {
            using var reader = XmlReader.Create(new StringReader(text), new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null });
            while (reader.Read())
            {
                if (reader.NodeType is XmlNodeType.Text or XmlNodeType.CDATA) CheckCss(reader.Value, path, "style");
                if (reader.NodeType == XmlNodeType.ProcessingInstruction)
                    throw new ContentException(path, $"<?{Short(reader.Name)}?>", "a processing instruction could fetch a stylesheet from outside the picture");
                if (reader.NodeType != XmlNodeType.Element) continue;
                if (reader.Depth >= MaxDepth) throw new ContentException(path, $"<{reader.LocalName}>", $"elements nested more than {MaxDepth} deep");
                if (tree.Count >= MaxElements) throw new ContentException(path, "", $"more than {MaxElements} elements");
                if (size is null && reader.LocalName == "svg") size = SizeOf(reader, path);
                tree.Add(reader.Depth, reader.GetAttribute("id"), reader.LocalName == "use" ? UseTarget(reader) : null);
                for (var more = reader.MoveToFirstAttribute(); more; more = reader.MoveToNextAttribute()) CheckAttribute(reader, path);
                reader.MoveToElement();
            }
        }
        catch (XmlException e)
        {
            throw new ContentException(path, "", $"not a readable picture: {e.Message}");
        }
        if (tree.Expanded(MaxElements, MaxDepth) is { } problem) throw new ContentException(path, "<use>", problem);
        return new Picture(text, size ?? throw new ContentException(path, "", "no <svg> element"));
    }

    private static string? UseTarget(XmlReader reader)
    {
        var href = reader.GetAttribute("href", "http://www.w3.org/1999/xlink") ?? reader.GetAttribute("href");
        return href is not null && href.StartsWith('#') ? href[1..] : null;
    }

    private static void CheckAttribute(XmlReader reader, string path)
    {
        var value = reader.Value.Trim();
        if (reader.LocalName == "href" && !IsInside(value))
            throw new ContentException(path, $"<{Element(reader)}>", $"refers to \"{Short(value)}\" outside the picture");
        CheckCss(value, path, reader.LocalName);
    }

    /// <summary>The element of the attribute being read; only used as the fault is thrown.</summary>
    private static string Element(XmlReader reader)
    {
        reader.MoveToElement();
        return reader.LocalName;
    }

    /// <summary>Style text, looked at as CSS reads it: comments gone and escapes ("\\69" for "i") decoded.</summary>
    private static void CheckCss(string text, string path, string where)
    {
        var css = CssText.Plain(text);
        if (css.Contains("@import", StringComparison.OrdinalIgnoreCase))
            throw new ContentException(path, where, "imports a stylesheet from outside the picture");
        for (var at = css.IndexOf("url(", StringComparison.OrdinalIgnoreCase); at >= 0; at = css.IndexOf("url(", at + 4, StringComparison.OrdinalIgnoreCase))
        {
            var target = css[(at + 4)..].TrimStart(' ', '"', '\'');
            if (!target.StartsWith('#')) throw new ContentException(path, where, $"refers to \"{Short(target)}\" outside the picture");
        }
    }

    /// <summary>Links within the file, and bitmaps written into it (not pictures that could refer onwards).</summary>
    private static bool IsInside(string href) =>
        href.StartsWith('#') || href.StartsWith("data:image/png", StringComparison.OrdinalIgnoreCase) || href.StartsWith("data:image/jpeg", StringComparison.OrdinalIgnoreCase);

    private static string Short(string text) => text.Length <= 60 ? text : text[..60] + "…";

    private static (float W, float H) SizeOf(XmlReader reader, string path)
    {
        var viewBox = reader.GetAttribute("viewBox");
        if (viewBox is not null)
        {
            var parts = viewBox.Split([' ', ','], StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 4) return (Parse(parts[2], path), Parse(parts[3], path));
        }
        return (Parse(reader.GetAttribute("width"), path), Parse(reader.GetAttribute("height"), path));
    }

    private static float Parse(string? value, string path)
    {
        var text = value?.Replace("px", "", StringComparison.Ordinal).Trim();
        if (text is null || !float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !float.IsFinite(v) || v <= 0 || v > 100_000)
            throw new ContentException(path, "", $"unreadable size \"{value}\"");
        return v;
    }
}

/// <summary>CSS as its reader sees it: comments dropped and escapes turned into the characters they stand for.</summary>
internal static class CssText
{
    public static string Plain(string css)
    {
        if (!css.Contains('\\') && !css.Contains("/*", StringComparison.Ordinal)) return css;
        var plain = new System.Text.StringBuilder(css.Length);
        for (var i = 0; i < css.Length; i++)
        {
            if (css[i] == '/' && i + 1 < css.Length && css[i + 1] == '*')
            {
                var end = css.IndexOf("*/", i + 2, StringComparison.Ordinal);
                i = end < 0 ? css.Length : end + 1;
                continue;
            }
            if (css[i] != '\\' || i + 1 == css.Length)
            {
                plain.Append(css[i]);
                continue;
            }
            var digits = 0;
            while (digits < 6 && i + 1 + digits < css.Length && Uri.IsHexDigit(css[i + 1 + digits])) digits++;
            if (digits == 0)
            {
                // "\" before a line break joins lines; before anything else it stands for that character.
                if (css[i + 1] != '\n') plain.Append(css[i + 1]);
                i++;
                continue;
            }
            var code = int.Parse(css.AsSpan(i + 1, digits), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
            plain.Append(code is > 0 and <= 0x10FFFF and not (>= 0xD800 and <= 0xDFFF) ? char.ConvertFromUtf32(code) : "\uFFFD");
            i += digits;
            // One white space after a hex escape ends it and belongs to it.
            if (i + 1 < css.Length && char.IsWhiteSpace(css[i + 1])) i++;
        }
        return plain.ToString();
    }
}

/// <summary>
/// A picture's elements with their ids and the element each &lt;use&gt; names, to count what
/// drawing them makes: a &lt;use&gt; is a copy of what it names, so a few lines can stand for
/// millions of elements, or for a copy that holds itself.
/// </summary>
internal sealed class UseTree
{
    private readonly List<int> _firstChild = new(), _nextSibling = new();
    private readonly List<string?> _uses = new();
    private readonly Dictionary<string, int> _ids = new(StringComparer.Ordinal);
    private readonly List<int> _open = new();
    private long[] _size = [];
    private int[] _height = [];
    private byte[] _state = [];

    public int Count => _uses.Count;

    public void Add(int depth, string? id, string? uses)
    {
        var index = Count;
        _firstChild.Add(-1);
        _nextSibling.Add(-1);
        _uses.Add(uses);
        if (id is not null) _ids.TryAdd(id, index);
        if (_open.Count > depth) _open.RemoveRange(depth, _open.Count - depth);
        if (depth > 0 && _open.Count == depth)
        {
            // Children are linked newest first; the order does not change the counts.
            var parent = _open[depth - 1];
            _nextSibling[index] = _firstChild[parent];
            _firstChild[parent] = index;
        }
        _open.Add(index);
    }

    /// <summary>What is wrong once every &lt;use&gt; is expanded, or null.</summary>
    public string? Expanded(int maxElements, int maxDepth)
    {
        if (Count == 0) return null;
        _size = new long[Count];
        _height = new int[Count];
        _state = new byte[Count];
        try
        {
            Visit(0, 1, maxElements, maxDepth);
            return null;
        }
        catch (InvalidDataException e) { return e.Message; }
    }

    private void Visit(int node, int depth, int maxElements, int maxDepth)
    {
        // Cut off here, so a chain of copies cannot run this check out of stack either.
        if (depth > maxDepth) throw new InvalidDataException($"elements nested more than {maxDepth} deep once each <use> is expanded");
        if (_state[node] == 1) throw new InvalidDataException("a <use> copies an element that holds it");
        if (_state[node] == 0)
        {
            _state[node] = 1;
            long size = 1;
            var height = 1;
            for (var child = _firstChild[node]; child >= 0; child = _nextSibling[child])
            {
                Visit(child, depth + 1, maxElements, maxDepth);
                size += _size[child];
                height = Math.Max(height, _height[child] + 1);
            }
            if (_uses[node] is { } target && _ids.TryGetValue(target, out var copied))
            {
                Visit(copied, depth + 1, maxElements, maxDepth);
                size += _size[copied];
                height = Math.Max(height, _height[copied] + 1);
            }
            _size[node] = Math.Min(size, maxElements + 1L);
            _height[node] = height;
            _state[node] = 2;
        }
        if (_size[node] > maxElements) throw new InvalidDataException($"more than {maxElements} elements once each <use> is expanded");
        if (depth + _height[node] - 1 > maxDepth) throw new InvalidDataException($"elements nested more than {maxDepth} deep once each <use> is expanded");
    }
}
