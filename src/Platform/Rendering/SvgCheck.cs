using System.Globalization;
using System.Xml;
using PetalSalon.Platform.Content;

namespace PetalSalon.Platform.Rendering;

/// <summary>
/// Reads a picture file whole and checks that it is safe to draw: well-formed, of bounded size
/// and element count, and self-contained. A reference to anything outside the file (an image
/// or stylesheet on the network or on disk) is refused, so drawing never opens a connection or
/// a file and never waits on one. Both the start-up check and the host's rasteriser go through it.
/// </summary>
public static class SvgCheck
{
    public const long MaxBytes = 4 << 20;
    public const int MaxElements = 50_000;

    public sealed record Picture(string Text, (float W, float H) Size);

    public static Picture Read(string path)
    {
        var text = ContentFile.ReadText(path, MaxBytes, path, "");
        (float W, float H)? size = null;
        var elements = 0;
        try
        {
            using var reader = XmlReader.Create(new StringReader(text), new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null });
            while (reader.Read())
            {
                if (reader.NodeType is XmlNodeType.Text or XmlNodeType.CDATA) CheckStyleText(reader.Value, path);
                if (reader.NodeType != XmlNodeType.Element) continue;
                if (++elements > MaxElements) throw new ContentException(path, "", $"more than {MaxElements} elements");
                if (size is null && reader.LocalName == "svg") size = SizeOf(reader, path);
                for (var more = reader.MoveToFirstAttribute(); more; more = reader.MoveToNextAttribute()) CheckAttribute(reader, path);
                reader.MoveToElement();
            }
        }
        catch (XmlException e)
        {
            throw new ContentException(path, "", $"not a readable picture: {e.Message}");
        }
        return new Picture(text, size ?? throw new ContentException(path, "", "no <svg> element"));
    }

    private static void CheckStyleText(string text, string path)
    {
        if (text.Contains("@import", StringComparison.OrdinalIgnoreCase))
            throw new ContentException(path, "style", "imports a stylesheet from outside the picture");
        if (text.Contains("url(", StringComparison.OrdinalIgnoreCase)) CheckCss(text, path, "style");
    }

    private static void CheckAttribute(XmlReader reader, string path)
    {
        var value = reader.Value.Trim();
        if (reader.LocalName == "href" && !IsInside(value))
            throw new ContentException(path, $"<{Element(reader)}>", $"refers to \"{Short(value)}\" outside the picture");
        if (value.Contains("url(", StringComparison.OrdinalIgnoreCase)) CheckCss(value, path, reader.LocalName);
    }

    /// <summary>The element of the attribute being read; only used as the fault is thrown.</summary>
    private static string Element(XmlReader reader)
    {
        reader.MoveToElement();
        return reader.LocalName;
    }

    private static void CheckCss(string css, string path, string where)
    {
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
