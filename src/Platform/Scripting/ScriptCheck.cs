using System.Text.Json;
using PetalSalon.Platform.Content;

namespace PetalSalon.Platform.Scripting;

/// <summary>
/// Refuses, before the first frame, a script the runner could not play: a key a command does not
/// read, an argument of the wrong kind or out of range, a pointer event of no known kind, a point
/// without both its numbers, or more waiting than a run may take. Each fault names the file and
/// line, so a script is fixed before it runs rather than failing halfway through a journey.
/// </summary>
public static class ScriptCheck
{
    private delegate string? Argument(JsonElement value);

    private static readonly string[] Kinds = Enum.GetNames<Input.PointerEventKind>().Select(k => k.ToLowerInvariant()).ToArray();

    private static readonly Dictionary<string, Dictionary<string, Argument>> Commands = new()
    {
        ["wait"] = new() { ["frames"] = Frames(0), ["seconds"] = Seconds },
        ["tap"] = new() { ["at"] = Text, ["hold"] = Seconds },
        ["press"] = new() { ["at"] = Text },
        ["release"] = new(),
        ["move"] = new() { ["to"] = Text, ["frames"] = Frames(1), ["with"] = Text },
        ["rub"] = new() { ["over"] = Text, ["frames"] = Frames(1), ["with"] = Text },
        ["capture"] = new() { ["path"] = Text, ["hold"] = Text },
        ["pointer"] = new() { ["events"] = Events },
        ["expect"] = new(),
        ["until"] = new() { ["timeout"] = Seconds },
    };

    private static readonly string[] Needed = ["at", "to", "over", "path", "events"];

    /// <summary>What "expect" and "until" can check, and the value each takes.</summary>
    private static readonly Dictionary<string, Argument> Checks = new()
    {
        ["scene"] = Whole,
        ["active"] = Text, ["inactive"] = Text, ["missing"] = Text, ["log"] = Text, ["playing"] = Text, ["silent"] = Text,
        ["alpha"] = Each(v => v.ValueKind == JsonValueKind.Number ? null : Pair(v)),
        ["near"] = Each(Pair),
        ["count"] = Each(Whole),
        ["flag"] = Each(v => v.ValueKind is JsonValueKind.Object or JsonValueKind.Array ? "a flag is true, false, a number, a text or null" : null),
    };

    /// <summary>Throws a <see cref="FormatException"/> naming the line of the first command that cannot run.</summary>
    public static void Run(PlayScript script, ScriptContext context)
    {
        var frames = 0L;
        foreach (var command in script.Commands)
        {
            if (Problem(command, context) is { } problem) throw new FormatException($"{command.Source}:{command.Line}: {problem}");
            frames += FixedFrames(command);
            if (frames > ScriptRunner.MaxRunFrames)
                throw new FormatException($"{command.Source}:{command.Line}: the script waits longer than a run may take ({ScriptRunner.MaxRunFrames / 3600} minutes)");
        }
    }

    private static string? Problem(PlayScript.Command command, ScriptContext context)
    {
        var arguments = Commands[command.Verb];
        var checks = command.Verb is "expect" or "until";
        foreach (var p in command.Body.EnumerateObject())
        {
            if (p.Name == "do") continue;
            Argument? argument = arguments.GetValueOrDefault(p.Name) ?? (checks ? Checks.GetValueOrDefault(p.Name) : null);
            if (argument is null && checks && context.Checks.ContainsKey(p.Name)) continue;
            if (argument is null)
            {
                var known = checks ? arguments.Keys.Concat(Checks.Keys).Concat(context.Checks.Keys) : arguments.Keys;
                return $"\"{command.Verb}\": {KnownKeys.Unknown(p.Name, known)}";
            }
            if (argument(p.Value) is { } problem) return $"\"{command.Verb}\" {p.Name}: {problem}";
        }
        foreach (var key in Needed)
            if (arguments.ContainsKey(key) && !command.Body.TryGetProperty(key, out _)) return $"\"{command.Verb}\" needs \"{key}\"";
        if (command.Verb == "wait" && command.Body.TryGetProperty("frames", out _) == command.Body.TryGetProperty("seconds", out _))
            return "\"wait\" needs \"frames\" or \"seconds\", one of them";
        return null;
    }

    /// <summary>Frames a command is sure to take; checks and moves of their own length aside.</summary>
    private static long FixedFrames(PlayScript.Command command)
    {
        var body = command.Body;
        if (command.Verb != "wait") return 0;
        return body.TryGetProperty("frames", out var f) ? f.GetInt32() : (long)Math.Round(body.GetProperty("seconds").GetDouble() * 60);
    }

    private static string? Text(JsonElement v) => v.ValueKind == JsonValueKind.String ? null : "needs a text";

    private static string? Whole(JsonElement v) => v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out _) ? null : "needs a whole number";

    private static string? Number(JsonElement v) =>
        v.ValueKind != JsonValueKind.Number ? "needs a number" : double.IsFinite(v.GetDouble()) && Math.Abs(v.GetDouble()) <= 1e6 ? null : $"{v.GetRawText()} is out of range";

    private static string? Seconds(JsonElement v) =>
        v.ValueKind != JsonValueKind.Number ? "needs a number"
        : v.GetDouble() is >= 0 and <= ScriptRunner.MaxCommandSeconds ? null
        : $"{v.GetRawText()} s is outside 0..{ScriptRunner.MaxCommandSeconds} s";

    private static Argument Frames(int least) => v =>
        Whole(v) ?? (v.GetInt32() >= least && v.GetInt32() <= ScriptRunner.MaxCommandSeconds * 60 ? null : $"{v.GetInt32()} frames is outside {least}..{ScriptRunner.MaxCommandSeconds * 60}");

    private static string? Pair(JsonElement v) =>
        v.ValueKind == JsonValueKind.Array && v.GetArrayLength() == 2 && v.EnumerateArray().All(n => Number(n) is null) ? null : "needs two numbers, [a, b]";

    private static Argument Each(Argument value) => v =>
    {
        if (v.ValueKind != JsonValueKind.Object) return "needs an object of names";
        foreach (var p in v.EnumerateObject())
            if (value(p.Value) is { } problem) return $"\"{p.Name}\" {problem}";
        return null;
    };

    private static string? Events(JsonElement v)
    {
        if (v.ValueKind != JsonValueKind.Array) return "needs a list of [kind, x, y]";
        var i = 0;
        foreach (var e in v.EnumerateArray())
        {
            if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != 3 || Number(e[1]) is not null || Number(e[2]) is not null)
                return $"event {i} needs [kind, x, y]";
            if (e[0].ValueKind != JsonValueKind.String || !Kinds.Contains(e[0].GetString()!.ToLowerInvariant()))
                return $"event {i}: {(e[0].ValueKind == JsonValueKind.String ? KnownKeys.Unknown(e[0].GetString()!, Kinds, "pointer kind") : "needs a pointer kind")}";
            i++;
        }
        return null;
    }
}
