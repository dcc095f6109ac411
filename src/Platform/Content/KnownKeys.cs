using System.Text.Json;

namespace PetalSalon.Platform.Content;

/// <summary>
/// The keys a JSON object in a content file may have. A key that is none of them is a typing slip
/// that would otherwise silently do nothing, so it is refused with the nearest known key.
/// </summary>
public sealed class KnownKeys(params string[] keys)
{
    public IReadOnlyList<string> Keys { get; } = keys;

    public void Check(JsonElement obj, string file, string where)
    {
        foreach (var p in obj.EnumerateObject())
            if (!Keys.Contains(p.Name))
                throw new ContentException(file, where, Unknown(p.Name, Keys));
    }

    /// <summary>"unknown key "positon": did you mean "position"?", or without the question when nothing is close.</summary>
    public static string Unknown(string key, IEnumerable<string> known, string what = "key") => $"unknown {what} \"{Short(key)}\"{Suggestion(key, known)}";

    /// <summary>": did you mean "position"?" when a known key is close to <paramref name="key"/>, else nothing.</summary>
    public static string Suggestion(string key, IEnumerable<string> known) => Nearest(key, known) is { } near ? $": did you mean \"{near}\"?" : "";

    private static string Short(string key) => key.Length <= 60 ? key : key[..60] + "…";

    /// <summary>The known key fewest edits away (letters typed wrong, missing, extra or swapped), when it is close enough to be meant.</summary>
    public static string? Nearest(string key, IEnumerable<string> known)
    {
        string? best = null;
        var bestDistance = int.MaxValue;
        foreach (var candidate in known)
        {
            var distance = Distance(key.ToLowerInvariant(), candidate.ToLowerInvariant());
            if (distance < bestDistance) (best, bestDistance) = (candidate, distance);
        }
        return best is not null && bestDistance <= Math.Max(1, best.Length / 3) ? best : null;
    }

    /// <summary>Edit distance with swapped neighbours counted as one edit.</summary>
    private static int Distance(string a, string b)
    {
        if (Math.Abs(a.Length - b.Length) > 8) return int.MaxValue;
        var d = new int[a.Length + 1, b.Length + 1];
        for (var i = 0; i <= a.Length; i++) d[i, 0] = i;
        for (var j = 0; j <= b.Length; j++) d[0, j] = j;
        for (var i = 1; i <= a.Length; i++)
            for (var j = 1; j <= b.Length; j++)
            {
                var cost = a[i - 1] == b[j - 1] ? 0 : 1;
                d[i, j] = Math.Min(Math.Min(d[i - 1, j] + 1, d[i, j - 1] + 1), d[i - 1, j - 1] + cost);
                if (i > 1 && j > 1 && a[i - 1] == b[j - 2] && a[i - 2] == b[j - 1]) d[i, j] = Math.Min(d[i, j], d[i - 2, j - 2] + 1);
            }
        return d[a.Length, b.Length];
    }
}
