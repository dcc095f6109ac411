using System.Runtime.InteropServices;
using System.Text.Json;

namespace PetalSalon.Platform.Content;

/// <summary>
/// What reading one scene may cost, counted before anything is built: the bytes of every file each
/// time it is included, and the bytes of a var each time a file names it, since that is where its
/// value is copied. Many includes of a large file, or a large var named over and over, are refused
/// once the scene has cost more than a scene could need.
/// </summary>
public sealed class SceneBudget(long maxBytes)
{
    private long _spent;

    public void Reset() => _spent = 0;

    /// <summary>Counts a file read with these vars; throws when the scene has read too much.</summary>
    public void Charge(string file, string where, int fileBytes, string text, IReadOnlyDictionary<string, JsonElement> vars)
    {
        _spent += fileBytes;
        foreach (var (name, value) in vars)
        {
            var uses = Count(text, $"\"${name}\"") + Count(text, "${" + name + "}");
            _spent += (long)uses * JsonMarshal.GetRawUtf8Value(value).Length;
        }
        if (_spent > maxBytes) throw new ContentException(file, where, $"the scene reads more than {maxBytes >> 20} MB across its includes and vars");
    }

    private static int Count(string text, string part)
    {
        var count = 0;
        for (var at = text.IndexOf(part, StringComparison.Ordinal); at >= 0; at = text.IndexOf(part, at + part.Length, StringComparison.Ordinal)) count++;
        return count;
    }
}
