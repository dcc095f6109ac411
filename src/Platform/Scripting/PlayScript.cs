using System.Text.Json;

namespace PetalSalon.Platform.Scripting;

/// <summary>
/// A play script: JSON Lines, one command an object ({"do": ...}), blank lines and lines
/// starting with # ignored. Commands keep their line numbers for reports.
/// </summary>
public sealed class PlayScript
{
    public sealed record Command(int Line, string Text, JsonElement Body)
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

    public static PlayScript Load(string path) => Parse(File.ReadAllText(path), path);

    public static PlayScript Parse(string text, string name)
    {
        var commands = new List<Command>();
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
            if (!ScriptRunner.Verbs.Contains(verb.GetString()!))
                throw new FormatException($"{name}:{i + 1}: unknown command \"{verb.GetString()}\"");
            commands.Add(new Command(i + 1, line, body));
        }
        return new PlayScript(name, commands);
    }
}
