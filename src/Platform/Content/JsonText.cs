using System.Text.Json;

namespace PetalSalon.Platform.Content;

/// <summary>
/// Parses a content file's JSON and makes sure every key and string in it can be read as text:
/// an escape such as a lone "\uD83D" parses, but throws when the string is first read, wherever
/// that is; U+FFFF is no character, and the font reader has no glyph for it. Found here, it is
/// refused once, with the file and where in it.
/// </summary>
public static class JsonText
{
    public static readonly JsonDocumentOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    public static JsonDocument Parse(string text, string file)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(text, Options); }
        catch (JsonException e) { throw new ContentException(file, "", $"malformed JSON at line {e.LineNumber + 1}: {e.Message}"); }
        try
        {
            if (FirstBadString(doc.RootElement) is { } at)
                throw new ContentException(file, at, "holds something that is not text (a lone surrogate such as \\uD83D, or U+FFFF)");
            return doc;
        }
        catch
        {
            doc.Dispose();
            throw;
        }
    }

    /// <summary>Where the first string that is not text lies ("objects[2].name"), or null; the path is built only for it.</summary>
    private static string? FirstBadString(JsonElement e)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Object:
                foreach (var p in e.EnumerateObject())
                {
                    string name;
                    try { name = p.Name; }
                    catch (InvalidOperationException) { return "a key"; }
                    if (FirstBadString(p.Value) is { } inner) return inner.Length == 0 ? name : inner[0] == '[' ? name + inner : $"{name}.{inner}";
                }
                return null;
            case JsonValueKind.Array:
                var i = 0;
                foreach (var item in e.EnumerateArray())
                {
                    if (FirstBadString(item) is { } inner) return inner.Length == 0 || inner[0] == '[' ? $"[{i}]{inner}" : $"[{i}].{inner}";
                    i++;
                }
                return null;
            case JsonValueKind.String:
                try
                {
                    var text = e.GetString()!;
                    return text.Contains('\uFFFF') || text.Contains('\uFFFE') ? "" : null;
                }
                catch (InvalidOperationException) { return ""; }
            default:
                return null;
        }
    }
}
