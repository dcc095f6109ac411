using System.Globalization;
using System.Numerics;
using System.Text.Json;
using PetalSalon.Platform.Core;
using PetalSalon.Platform.Input;
using PetalSalon.Platform.Physics;
using PetalSalon.Platform.Rendering;
using PetalSalon.Platform.Scenes;
using PetalSalon.Platform.Sound;
using PetalSalon.Platform.Toolkit;

namespace PetalSalon.Platform.Scripting;

public enum ScriptStatus : byte { Running, Passed, Failed }

/// <summary>What a game adds to play scripts: its state fields and extra target kinds.</summary>
public sealed class ScriptContext
{
    /// <summary>Reads a game-state field by name; false when there is no such field.</summary>
    public Func<string, (bool Found, object? Value)> ReadFlag { get; init; } = _ => (false, null);

    /// <summary>Target kinds by prefix ("advert" for "advert:close"): the world point, or null when absent.</summary>
    public Dictionary<string, Func<string, Vector2?>> Targets { get; } = new(StringComparer.Ordinal);

    /// <summary>Extra checks by key: given the expected value, a problem text or null when it holds.</summary>
    public Dictionary<string, Func<JsonElement, string?>> Checks { get; } = new(StringComparer.Ordinal);

    /// <summary>
    /// How a tap on a target kind is made where a quick one would not do: seconds to wait before
    /// pressing and seconds to hold, or null for a plain tap.
    /// </summary>
    public Dictionary<string, Func<string, (double Wait, double Hold)?>> Taps { get; } = new(StringComparer.Ordinal);
}

/// <summary>
/// Drives the virtual pointer through the engine's own input path, one frame at a time.
/// Call <see cref="BeforeStep"/> once before every engine step; stop stepping once the status
/// is no longer running.
/// </summary>
public sealed class ScriptRunner
{
    public static readonly HashSet<string> Verbs = ["wait", "tap", "press", "release", "move", "rub", "expect", "until", "capture", "pointer"];

    /// <summary>No command may take longer, and no script may run longer, than this game time.</summary>
    public const double MaxCommandSeconds = 600;
    public const int MaxRunFrames = 60 * 60 * 60;

    private const int TapHoldFrames = 3;
    private const int DefaultMoveFrames = 20;

    private readonly PlayScript _script;
    private readonly Engine _engine;
    private readonly ScriptContext _context;
    private readonly IEnumerator<bool> _program;
    private PlayScript.Command? _current;
    private int _frames;

    public ScriptRunner(PlayScript script, Engine engine, ScriptContext? context = null)
    {
        _script = script;
        _engine = engine;
        _context = context ?? new ScriptContext();
        ScriptCheck.Run(script, _context);
        _program = Program().GetEnumerator();
    }

    public ScriptStatus Status { get; private set; }

    /// <summary>On failure: the line, the command and what was seen.</summary>
    public string? Report { get; private set; }

    public void BeforeStep()
    {
        if (Status != ScriptStatus.Running) return;
        if (++_frames > MaxRunFrames)
        {
            Fail($"the script ran past {MaxRunFrames / 3600} minutes of game time");
            return;
        }
        bool more;
        try
        {
            more = _program.MoveNext();
        }
        catch (Exception e) when (e is KeyNotFoundException or InvalidOperationException or FormatException)
        {
            // A command without its argument, or with one of the wrong kind: report it like any failure.
            Fail($"bad arguments: {e.Message}");
            return;
        }
        if (!more && Status == ScriptStatus.Running) Status = ScriptStatus.Passed;
    }

    /// <summary>Runs a whole script headless; returns whether it passed.</summary>
    public bool RunToEnd(int maxFrames = 60 * 60 * 30)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            BeforeStep();
            if (Status != ScriptStatus.Running) return Status == ScriptStatus.Passed;
            _engine.Step();
        }
        Fail($"the script ran past {maxFrames} frames");
        return false;
    }

    // Each yield hands one frame to the engine.
    private IEnumerable<bool> Program()
    {
        foreach (var command in _script.Commands)
        {
            _current = command;
            var body = command.Body;
            var steps = command.Verb switch
            {
                "wait" => Wait(body),
                "tap" => Tap(body),
                "press" => Press(body),
                "release" => Release(),
                "move" => ForEachTarget(body, "to", t => Move(body, t)),
                "rub" => ForEachTarget(body, "over", t => Rub(body, t)),
                "expect" => Expect(body),
                "until" => Until(body),
                "capture" => Capture(body),
                "pointer" => Pointer(body),
                _ => Failing($"unknown command"),
            };
            foreach (var frame in steps) yield return frame;
            if (Status == ScriptStatus.Failed) yield break;
        }
    }

    private IEnumerable<bool> Wait(JsonElement body)
    {
        var frames = body.TryGetProperty("frames", out var f) ? FrameCount(f.GetInt32() / 60.0) : FrameCount(body.GetProperty("seconds").GetDouble());
        for (var i = 0; i < frames; i++) yield return true;
    }

    // "hold" keeps the finger down that many seconds, for buttons that answer only a held press.
    private IEnumerable<bool> Tap(JsonElement body)
    {
        var at = body.GetProperty("at").GetString()!;
        var colon = at.IndexOf(':');
        var timing = colon > 0 && _context.Taps.TryGetValue(at[..colon], out var taps) ? taps(at[(colon + 1)..]) : null;
        var holdFrames = body.TryGetProperty("hold", out var hold) ? FrameCount(hold.GetDouble()) : timing is { } t ? FrameCount(t.Hold) : TapHoldFrames;
        for (var i = 0; i < FrameCount(timing?.Wait ?? 0); i++) yield return true;
        if (!TryPoint(at, out var world)) yield break;
        _engine.Pointer.Enqueue(PointerEventKind.Down, ToScreen(world));
        yield return true;
        for (var i = 0; i < holdFrames; i++) yield return true;
        _engine.Pointer.Enqueue(PointerEventKind.Up, ToScreen(world));
        yield return true;
    }

    private IEnumerable<bool> Press(JsonElement body)
    {
        if (!TryPoint(body.GetProperty("at"), out var world)) yield break;
        _engine.Pointer.Enqueue(PointerEventKind.Down, ToScreen(world));
        yield return true;
    }

    private IEnumerable<bool> Release()
    {
        _engine.Pointer.Enqueue(PointerEventKind.Up, _engine.Pointer.Position);
        yield return true;
    }

    private IEnumerable<bool> ForEachTarget(JsonElement body, string key, Func<string, IEnumerable<bool>> each)
    {
        var target = body.GetProperty(key).GetString()!;
        if (!target.StartsWith("tag:", StringComparison.Ordinal))
            return each(target);
        return Tagged(target[4..]);

        IEnumerable<bool> Tagged(string tag)
        {
            var objects = _engine.Objects.FindAllWithTag(tag);
            if (objects.Count == 0) { Fail($"no active object tagged \"{tag}\""); yield break; }
            // Objects that went on the way to an earlier one (a lash plucked in passing) are skipped.
            foreach (var o in objects)
            {
                if (o.IsDestroyed) continue;
                foreach (var frame in each(o.Name)) yield return frame;
            }
        }
    }

    private IEnumerable<bool> Move(JsonElement body, string target)
    {
        if (!TryPoint(target, out var destination)) yield break;
        var frames = body.TryGetProperty("frames", out var f) ? Math.Max(1, FrameCount(f.GetInt32() / 60.0)) : DefaultMoveFrames;
        if (!TryHandle(body, out var handle)) yield break;
        var start = _engine.Pointer.Position;
        var end = start + ToScreenDelta(destination - handle);
        for (var i = 1; i <= frames; i++)
        {
            _engine.Pointer.Enqueue(PointerEventKind.Move, Vector2.Lerp(start, end, i / (float)frames));
            yield return true;
        }
    }

    private IEnumerable<bool> Rub(JsonElement body, string target)
    {
        if (_engine.Pointer.Held is null) { Fail("rub needs a held object"); yield break; }
        if (!TryBounds(target, out var box)) yield break;
        if (!TryHandle(body, out var handle)) yield break;
        var frames = body.TryGetProperty("frames", out var f) ? Math.Max(1, FrameCount(f.GetInt32() / 60.0)) : 60;
        var pointerAtStart = _engine.Pointer.Position;
        // Sweep a zigzag inside the box with a margin, so no frame lies on an edge.
        var inner = new Bounds2D(box.Center, box.Size * 0.7f);
        for (var i = 0; i < frames; i++)
        {
            var sweep = Triangle(i / 24f);
            var rows = Triangle(i / 150f);
            var spot = new Vector2(inner.Min.X + inner.Size.X * sweep, inner.Min.Y + inner.Size.Y * rows);
            _engine.Pointer.Enqueue(PointerEventKind.Move, pointerAtStart + ToScreenDelta(spot - handle));
            yield return true;
        }

        static float Triangle(float t) => 1f - MathF.Abs(2f * (t - MathF.Floor(t)) - 1f);
    }

    private IEnumerable<bool> Expect(JsonElement body)
    {
        var failures = FailedChecks(body);
        if (failures.Count > 0) Fail(string.Join("; ", failures));
        yield break;
    }

    private IEnumerable<bool> Until(JsonElement body)
    {
        var timeout = body.TryGetProperty("timeout", out var t) ? t.GetDouble() : 10;
        var limit = FrameCount(timeout);
        for (var frame = 0; ; frame++)
        {
            var failures = FailedChecks(body);
            if (failures.Count == 0) yield break;
            if (frame >= limit) { Fail($"after {timeout.ToString(CultureInfo.InvariantCulture)} s: " + string.Join("; ", failures)); yield break; }
            yield return true;
        }
    }

    /// <summary>Raw events in game-screen pixels, as a recording has them, handed to the next frame.</summary>
    private IEnumerable<bool> Pointer(JsonElement body)
    {
        foreach (var e in body.GetProperty("events").EnumerateArray())
        {
            var kind = Enum.Parse<PointerEventKind>(e[0].GetString()!, ignoreCase: true);
            _engine.Pointer.Enqueue(new PointerEvent(kind, e[1].GetSingle(), e[2].GetSingle()));
        }
        yield return true;
    }

    // The picture is the next drawn frame, so the script lets exactly that frame pass before going on.
    private IEnumerable<bool> Capture(JsonElement body)
    {
        _engine.Services.Capture.Capture(body.GetProperty("path").GetString()!);
        if (body.TryGetProperty("hold", out var release)) _engine.Services.Capture.HoldUntil(release.GetString()!);
        yield return true;
    }

    /// <summary>Frames in a span of game time; a negative, endless or over-long span is refused.</summary>
    private static int FrameCount(double seconds) =>
        seconds is >= 0 and <= MaxCommandSeconds
            ? (int)Math.Round(seconds * 60)
            : throw new FormatException($"{seconds.ToString(CultureInfo.InvariantCulture)} s is outside 0..{MaxCommandSeconds} s");

    private IEnumerable<bool> Failing(string message)
    {
        Fail(message);
        yield break;
    }

    private List<string> FailedChecks(JsonElement body)
    {
        var failures = new List<string>();
        foreach (var p in body.EnumerateObject())
        {
            var problem = p.Name switch
            {
                "do" or "timeout" => null,
                "scene" => _engine.Scenes.CurrentIndex == p.Value.GetInt32() ? null : $"scene is {_engine.Scenes.CurrentIndex}",
                "active" => Shown(p.Value.GetString()!) ? null : $"\"{p.Value.GetString()}\" is not active",
                "inactive" => CheckInactive(p.Value.GetString()!),
                "missing" => _engine.Objects.FindAnyState(p.Value.GetString()!) is null ? null : $"\"{p.Value.GetString()}\" exists",
                "alpha" => CheckEach(p.Value, CheckAlpha),
                "log" => _engine.Log.Contains(p.Value.GetString()!) ? null : $"no log line \"{p.Value.GetString()}\"",
                "flag" => CheckEach(p.Value, CheckFlag),
                "playing" => CheckPlaying(p.Value.GetString()!, true),
                "silent" => CheckPlaying(p.Value.GetString()!, false),
                "near" => CheckEach(p.Value, CheckNear),
                "count" => CheckEach(p.Value, CheckCount),
                _ when _context.Checks.TryGetValue(p.Name, out var extra) => extra(p.Value),
                _ => $"unknown check \"{p.Name}\"",
            };
            if (problem is not null) failures.Add(problem);
        }
        return failures;
    }

    private static string? CheckEach(JsonElement map, Func<string, JsonElement, string?> check)
    {
        var problems = map.EnumerateObject().Select(p => check(p.Name, p.Value)).Where(s => s is not null).ToList();
        return problems.Count == 0 ? null : string.Join("; ", problems);
    }

    private bool Shown(string name) =>
        _engine.Objects.Find(name) is { } o && o.Transform.LocalScale.X != 0 && o.Transform.LocalScale.Y != 0;

    private string? CheckInactive(string name)
    {
        var o = _engine.Objects.FindAnyState(name);
        if (o is null) return $"\"{name}\" does not exist";
        return Shown(name) ? $"\"{name}\" is active" : null;
    }

    private string? CheckAlpha(string name, JsonElement expected)
    {
        var o = _engine.Objects.Find(name) ?? _engine.Objects.FindAnyState(name);
        var drawer = o?.Get<SpriteDrawer>();
        if (drawer is null) return $"\"{name}\" has no sprite";
        var a = drawer.Colour.A;
        var (min, max) = expected.ValueKind == JsonValueKind.Array
            ? (expected[0].GetSingle(), expected[1].GetSingle())
            : (expected.GetSingle() - 0.01f, expected.GetSingle() + 0.01f);
        return a >= min && a <= max ? null : $"alpha of \"{name}\" is {a.ToString("0.0000", CultureInfo.InvariantCulture)}";
    }

    private string? CheckFlag(string field, JsonElement expected)
    {
        var (found, value) = _context.ReadFlag(field);
        if (!found) return $"no game-state field \"{field}\"";
        var matches = expected.ValueKind switch
        {
            JsonValueKind.True => value is true,
            JsonValueKind.False => value is false,
            JsonValueKind.Number => value is IConvertible c && Math.Abs(c.ToDouble(CultureInfo.InvariantCulture) - expected.GetDouble()) < 1e-6,
            JsonValueKind.String => Equals(value?.ToString(), expected.GetString()),
            JsonValueKind.Null => value is null,
            _ => false,
        };
        return matches ? null : $"{field} is {value ?? "null"}";
    }

    private string? CheckPlaying(string name, bool wanted)
    {
        var o = _engine.Objects.Find(name);
        var source = o?.Get<SoundSource>();
        if (source is null) return $"\"{name}\" has no sound source";
        return source.IsPlaying == wanted ? null : $"sound \"{name}\" is {(source.IsPlaying ? "playing" : "not playing")}";
    }

    private string? CheckNear(string name, JsonElement expected)
    {
        var o = _engine.Objects.Find(name);
        if (o is null) return $"\"{name}\" is not active";
        var p = o.Transform.Position;
        var want = new Vector2(expected[0].GetSingle(), expected[1].GetSingle());
        return Vector2.Distance(new Vector2(p.X, p.Y), want) <= 0.05f ? null : $"\"{name}\" is at ({p.X:0.00}, {p.Y:0.00})";
    }

    private string? CheckCount(string name, JsonElement expected)
    {
        var count = 0;
        _engine.Objects.VisitActive(o => { if (o.Name == name) count++; });
        return count == expected.GetInt32() ? null : $"{count} active \"{name}\"";
    }

    // The point a held object is steered by: its pivot, or the named child's.
    private bool TryHandle(JsonElement body, out Vector2 handle)
    {
        var pointerWorld = ToWorld(_engine.Pointer.Position);
        handle = pointerWorld;
        var held = _engine.Pointer.Held;
        if (held is null) return true;
        var anchor = held;
        if (body.TryGetProperty("with", out var with))
        {
            var name = with.GetString()!;
            anchor = FindChild(held, name)!;
            if (anchor is null) { Fail($"\"{held.Name}\" has no child \"{name}\""); return false; }
        }
        var p = anchor.Transform.Position;
        handle = new Vector2(p.X, p.Y);
        return true;
    }

    private static SceneObject? FindChild(SceneObject root, string name)
    {
        foreach (var child in root.Children)
        {
            if (child.Name == name) return child;
            if (FindChild(child, name) is { } deeper) return deeper;
        }
        return null;
    }

    private bool TryPoint(JsonElement target, out Vector2 world) => TryPoint(target.GetString()!, out world);

    private bool TryPoint(string target, out Vector2 world)
    {
        world = default;
        if (target.StartsWith("world:", StringComparison.Ordinal))
        {
            var parts = target[6..].Split(',');
            if (parts.Length == 2 && float.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var x)
                                  && float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var y))
            {
                world = new Vector2(x, y);
                return true;
            }
            Fail($"bad point \"{target}\"");
            return false;
        }
        if (!TryBounds(target, out var box)) return false;
        world = box.Center;
        return true;
    }

    private bool TryBounds(string target, out Bounds2D box)
    {
        box = default;
        var colon = target.IndexOf(':');
        if (colon > 0)
        {
            var kind = target[..colon];
            var rest = target[(colon + 1)..];
            if (kind == "button") return TryObjectBounds(FindButton(rest), target, out box);
            if (kind == "tag") return TryObjectBounds(_engine.Objects.FindAllWithTag(rest).FirstOrDefault(), target, out box);
            if (_context.Targets.TryGetValue(kind, out var resolve))
            {
                if (resolve(rest) is { } point) { box = new Bounds2D(point, Vector2.Zero); return true; }
                Fail($"no \"{target}\" on screen");
                return false;
            }
        }
        return TryObjectBounds(_engine.Objects.Find(target), target, out box);
    }

    private bool TryObjectBounds(SceneObject? o, string target, out Bounds2D box)
    {
        box = default;
        if (o is null) { Fail($"no active \"{target}\""); return false; }
        if (o.Get<SpriteDrawer>() is { Sprite: not null } drawer) box = drawer.Bounds;
        else if (o.Get<Collider2D>() is { } collider) box = collider.Bounds;
        else box = new Bounds2D(new Vector2(o.Transform.Position.X, o.Transform.Position.Y), Vector2.Zero);
        return true;
    }

    private SceneObject? FindButton(string handler)
    {
        SceneObject? found = null;
        _engine.Objects.VisitActive(o =>
        {
            if (found is null && o.Get<ToolkitButton>()?.OnClick?.Handler == handler) found = o;
        });
        return found;
    }

    private Vector2 ToScreen(Vector2 world) => _engine.Camera.WorldToScreen(new Vector3(world, 0));

    private Vector2 ToWorld(Vector2 screen)
    {
        var w = _engine.Camera.ScreenToWorld(new Vector3(screen, 0));
        return new Vector2(w.X, w.Y);
    }

    private Vector2 ToScreenDelta(Vector2 worldDelta) => new(worldDelta.X * _engine.Camera.PixelsPerUnit, -worldDelta.Y * _engine.Camera.PixelsPerUnit);

    private void Fail(string saw)
    {
        if (Status == ScriptStatus.Failed) return;
        Status = ScriptStatus.Failed;
        Report = _current is null ? $"{_script.Name}: {saw}" : $"{_current.Source}:{_current.Line}: {_current.Text}\n  saw: {saw}";
    }
}
