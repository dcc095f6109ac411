using System.Text.Json;
using PetalSalon.Platform.Content;

namespace PetalSalon.Platform.Scripting;

/// <summary>
/// A play script: JSON Lines, one command an object ({"do": ...}), blank lines and lines
/// starting with # ignored. Commands keep their file and line numbers for reports. A line
/// {"do": "play", "script": FILE} plays another script (beside this one) in its place, so a long
/// journey can be told as the stages' own scripts one after another. Scripts are read as content
/// files are: regular files only, of bounded size, so a FIFO or a device cannot hold the start.
/// </summary>
public sealed class PlayScript
{
    public const long MaxBytes = 64 << 20;
    /// <summary>More commands than an hour's recording, one a frame, could hold.</summary>
    public const int MaxCommands = 2 * ScriptRunner.MaxRunFrames;

    public sealed record Command(string Source, int Line, string Text, JsonElement Body)
    {
        public string Verb => Body.GetProperty("do").GetString()!;
    }

    private PlayScript(string name, List<Command> commands)
    {
        Name = name;
        Commands = commands;
    }

    public string Name { get; }
    public IReadOnlyList<Command> Commands { get; }

    public static PlayScript Load(string path) => Parse(ReadFile(path, path), path);

    private static string ReadFile(string path, string name)
    {
        try { return ContentFile.ReadText(path, MaxBytes, name, ""); }
        catch (ContentException e) { throw new FormatException(e.Message); }
    }

    public static PlayScript Parse(string text, string name)
    {
        var commands = new List<Command>();
        Read(text, name, commands, [Path.GetFullPath(name)]);
        return new PlayScript(name, commands);
    }

    private static void Read(string text, string name, List<Command> commands, HashSet<string> chain)
    {
        var lines = text.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i].Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            JsonElement body;
            try
            {
                using var doc = JsonDocument.Parse(line);
                body = doc.RootElement.Clone();
            }
            catch (JsonException e)
            {
                throw new FormatException($"{name}:{i + 1}: not a JSON object: {e.Message}");
            }
            if (body.ValueKind != JsonValueKind.Object || !body.TryGetProperty("do", out var verb) || verb.ValueKind != JsonValueKind.String)
                throw new FormatException($"{name}:{i + 1}: a command needs \"do\"");
            if (verb.GetString() == "play")
            {
                Splice(body, name, i + 1, commands, chain);
                continue;
            }
            if (!ScriptRunner.Verbs.Contains(verb.GetString()!))
                throw new FormatException($"{name}:{i + 1}: unknown command \"{verb.GetString()}\"");
            if (commands.Count == MaxCommands) throw new FormatException($"{name}:{i + 1}: more than {MaxCommands} commands");
            commands.Add(new Command(name, i + 1, line, body));
        }
    }

    private static void Splice(JsonElement body, string name, int line, List<Command> commands, HashSet<string> chain)
    {
        if (!body.TryGetProperty("script", out var file) || file.ValueKind != JsonValueKind.String)
            throw new FormatException($"{name}:{line}: \"play\" needs a \"script\"");
        foreach (var p in body.EnumerateObject())
            if (p.Name is not ("do" or "script"))
                throw new FormatException($"{name}:{line}: \"play\": {KnownKeys.Unknown(p.Name, ["script"])}");
        var path = Path.Combine(Path.GetDirectoryName(Path.GetFullPath(name)) ?? "", file.GetString()!);
        if (FileKind.Of(path) == PathKind.Missing) throw new FormatException($"{name}:{line}: no script \"{file.GetString()}\"");
        if (!chain.Add(Path.GetFullPath(path))) throw new FormatException($"{name}:{line}: \"{file.GetString()}\" plays itself");
        var played = Path.Combine(Path.GetDirectoryName(name) ?? "", file.GetString()!);
        Read(ReadFile(path, $"{name}:{line}: {played}"), played, commands, chain);
        chain.Remove(Path.GetFullPath(path));
    }
}
