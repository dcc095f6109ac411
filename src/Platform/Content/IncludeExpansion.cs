using System.Buffers;
using System.Text;
using System.Text.Json;

namespace PetalSalon.Platform.Content;

/// <summary>
/// The variables that include entries and shared files give, so a block is written once however
/// often a scene shows it. An entry reads its file with its "vars"; with "each": [...] it reads it
/// once per item, where $item is the item, $index counts from 1 and an item that is an object lends
/// its members as vars as well ("each" may also be true or false, so a var can switch a layer on or
/// off). A shared file's own "vars" are defaults for the vars its includer leaves out. The var
/// "side" (or the entry's "side") set to -1 mirrors every object read under it: its x position, its
/// turn and any x scale it states change sign, so one file places both eyes; an object drawn with
/// its own art for each side states no scale and so is not flipped. "${var}" inside a string is
/// replaced by the var's text or number ("lip${index}").
/// </summary>
internal static class IncludeExpansion
{
    private const string Side = "side";

    /// <summary>The vars of each copy that the entry makes, in order; made one at a time, so limits on includes stop a long list early.</summary>
    public static IEnumerable<Dictionary<string, JsonElement>> Copies(JsonElement entry, Dictionary<string, JsonElement> outer, string file, string where)
    {
        if (!entry.TryGetProperty("each", out var each))
        {
            yield return CopyVars(entry, outer, null, 0, file, where);
            yield break;
        }
        var items = Guard(() => Resolve(each, outer), file, where);
        switch (items.ValueKind)
        {
            case JsonValueKind.False: yield break;
            case JsonValueKind.True: yield return CopyVars(entry, outer, null, 0, file, where); yield break;
            case JsonValueKind.Array:
                var index = 0;
                foreach (var item in items.EnumerateArray()) yield return CopyVars(entry, outer, item, ++index, file, where);
                yield break;
            default: throw new ContentException(file, where, "\"each\" must be a list, true or false");
        }
    }

    private static Dictionary<string, JsonElement> CopyVars(JsonElement entry, Dictionary<string, JsonElement> outer, JsonElement? item, int index, string file, string where)
    {
        var vars = new Dictionary<string, JsonElement>(outer);
        if (item is { } it)
        {
            vars["item"] = it.Clone();
            vars["index"] = Element(w => w.WriteNumberValue(index));
            if (it.ValueKind == JsonValueKind.Object)
                foreach (var p in it.EnumerateObject()) vars[p.Name] = p.Value.Clone();
        }
        Guard(() =>
        {
            if (entry.TryGetProperty("vars", out var given))
            {
                if (given.ValueKind != JsonValueKind.Object) throw new ContentException(file, where, "\"vars\" must be an object");
                // Each var is worked out from the includer's vars and the item, never from a sibling.
                var scope = new Dictionary<string, JsonElement>(vars);
                foreach (var p in given.EnumerateObject()) vars[p.Name] = Resolve(p.Value, scope).Clone();
            }
            if (entry.TryGetProperty(Side, out var side)) vars[Side] = Resolve(side, vars).Clone();
            return vars;
        }, file, where);
        if (vars.TryGetValue(Side, out var s) && !(s.ValueKind == JsonValueKind.Number && Math.Abs(s.GetDouble()) == 1))
            throw new ContentException(file, where, "\"side\" must be 1 or -1");
        return vars;
    }

    /// <summary>The includer's vars, with the file's own defaults for those it leaves out.</summary>
    public static Dictionary<string, JsonElement> WithDefaults(JsonElement root, Dictionary<string, JsonElement> vars, string file)
    {
        if (!root.TryGetProperty("vars", out var defaults)) return vars;
        if (defaults.ValueKind != JsonValueKind.Object) throw new ContentException(file, "", "\"vars\" must be an object");
        var merged = new Dictionary<string, JsonElement>(vars);
        foreach (var p in defaults.EnumerateObject()) merged.TryAdd(p.Name, p.Value.Clone());
        return merged;
    }

    /// <summary>Mirrors an object read on the far side: see the class summary.</summary>
    public static void Mirror(NodePlan node, Dictionary<string, JsonElement> vars, bool scaleGiven)
    {
        if (!vars.TryGetValue(Side, out var side) || side.GetDouble() > 0) return;
        // 0 - x rather than -x, so a centred object keeps a plain zero.
        node.Position.X = 0 - node.Position.X;
        node.Euler.Z = 0 - node.Euler.Z;
        if (scaleGiven) node.Scale.X = 0 - node.Scale.X;
    }

    /// <summary>A string value: a whole "$var" must hold a string; otherwise its "${var}" parts are filled in.</summary>
    public static string Substitute(string text, Dictionary<string, JsonElement> vars)
    {
        if (!IsVar(text)) return Interpolate(text, vars);
        var value = Lookup(text[1..], vars);
        return value.ValueKind == JsonValueKind.String ? value.GetString()! : throw new KeyNotFoundException($"{text} must be a string here");
    }

    /// <summary>A value that is a whole "$var" becomes the var's value, of whatever JSON kind; a string with "${var}" parts is filled in.</summary>
    public static JsonElement Resolve(JsonElement v, Dictionary<string, JsonElement> vars)
    {
        if (v.ValueKind != JsonValueKind.String) return v;
        var text = v.GetString()!;
        if (IsVar(text)) return Lookup(text[1..], vars);
        return text.Contains("${", StringComparison.Ordinal) ? Element(w => w.WriteStringValue(Interpolate(text, vars))) : v;
    }

    private static bool IsVar(string text) => text.Length >= 2 && text[0] == '$' && text[1] != '{';

    private static JsonElement Lookup(string name, Dictionary<string, JsonElement> vars) =>
        vars.TryGetValue(name, out var value) ? value : throw new KeyNotFoundException($"no value for ${name}");

    private static string Interpolate(string text, Dictionary<string, JsonElement> vars)
    {
        var start = text.IndexOf("${", StringComparison.Ordinal);
        if (start < 0) return text;
        var result = new StringBuilder();
        var done = 0;
        for (; start >= 0; start = text.IndexOf("${", done, StringComparison.Ordinal))
        {
            var end = text.IndexOf('}', start);
            if (end < 0) throw new KeyNotFoundException($"\"{text}\" opens a ${{ that it never closes");
            var name = text[(start + 2)..end];
            var value = Lookup(name, vars);
            result.Append(text, done, start - done).Append(value.ValueKind switch
            {
                JsonValueKind.String => value.GetString(),
                JsonValueKind.Number => value.GetRawText(),
                _ => throw new KeyNotFoundException($"${{{name}}} must be text or a number to stand inside a string"),
            });
            done = end + 1;
        }
        return result.Append(text, done, text.Length - done).ToString();
    }

    private static JsonElement Element(Action<Utf8JsonWriter> write)
    {
        var buffer = new ArrayBufferWriter<byte>();
        using (var writer = new Utf8JsonWriter(buffer)) write(writer);
        using var doc = JsonDocument.Parse(buffer.WrittenMemory);
        return doc.RootElement.Clone();
    }

    /// <summary>A var fault while working out an entry names the file that has the entry.</summary>
    private static T Guard<T>(Func<T> work, string file, string where)
    {
        try { return work(); }
        catch (KeyNotFoundException ex) { throw new ContentException(file, where, ex.Message); }
    }
}
