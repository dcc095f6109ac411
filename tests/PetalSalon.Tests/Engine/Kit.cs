/*
 * Shared helpers that let tests drive an engine by hand and read back what happened. A Probe
 * writes a line to its Journal for the callbacks it overrides and then runs the matching hook, if
 * there is one; AddProbe sets up and attaches it. Touchable and Pointer place an object and queue
 * input in world coordinates, and Steps then advances the engine so the input is handled.
 * CodeScenes stands in for scene files by wrapping delegates as plans.
 */
using System.Numerics;
using PetalSalon.Platform;
using PetalSalon.Platform.Input;
using PetalSalon.Platform.Physics;
using PetalSalon.Platform.Rendering;
using PetalSalon.Platform.Scenes;
using PetalSalon.Platform.Time;

namespace PetalSalon.Tests.EngineTests;

/// <summary>What probes saw, in the order they saw it.</summary>
public sealed class Journal
{
    public List<string> Lines { get; } = new();

    public void Add(string line) => Lines.Add(line);

    /// <summary>
    /// Compares whole lines, label included, so "a.frame" does not count "b.frame".
    /// </summary>
    public int Count(string line) => Lines.Count(l => l == line);

    /// <summary>
    /// Gives the first occurrence, or -1 when the line was not written.
    /// </summary>
    public int IndexOf(string line) => Lines.IndexOf(line);

    public override string ToString() => string.Join(", ", Lines);
}

/// <summary>A component that writes every callback it gets to a journal and can run a hook on each.</summary>
public class Probe : Component
{
    public Journal Journal = new();
    public string Label = "p";
    /// <summary>
    /// A hook runs after its callback has been noted, so the callback's line comes before anything
    /// the hook writes and stays even if the hook throws.
    /// </summary>
    public Action<Probe>? Created, Started, Framed, Pressed, Dragged, Released, Destroyed;
    public Action<Probe>? Called;
    public Func<Probe, IEnumerator<Wait>>? RoutineBody;

    public void Note(string what) => Journal.Add($"{Label}.{what}");

    protected internal override void OnCreate() { Note("create"); Created?.Invoke(this); }
    protected internal override void OnEnable() => Note("enable");
    protected internal override void OnDisable() => Note("disable");
    protected internal override void OnStart() { Note("start"); Started?.Invoke(this); }
    protected internal override void OnFrame() { Note("frame"); Framed?.Invoke(this); }
    protected internal override void OnPress() { Note("press"); Pressed?.Invoke(this); }
    protected internal override void OnDrag() { Note("drag"); Dragged?.Invoke(this); }
    protected internal override void OnRelease() { Note("release"); Released?.Invoke(this); }
    protected internal override void OnTriggerBegin(Collider2D other) => Note("triggerBegin:" + other.Name);
    protected internal override void OnTriggerStay(Collider2D other) => Note("triggerStay:" + other.Name);
    protected internal override void OnTriggerEnd(Collider2D other) => Note("triggerEnd:" + other.Name);
    protected internal override void OnCollisionBegin(Collider2D other) => Note("collisionBegin:" + other.Name);
    protected internal override void OnDestroyed() { Note("destroyed"); Destroyed?.Invoke(this); }

    /// <summary>Called by name from delayed calls and tween completions.</summary>
    public void Ping() => Note($"ping@{Engine.Clock.Frame}");

    /// <summary>
    /// Reached by name, as in InvokeRepeating(nameof(Probe.Call), ...), and does nothing while
    /// Called is unset.
    /// </summary>
    public void Call() => Called?.Invoke(this);

    /// <summary>
    /// Started by name through StartRoutine. RoutineBody must be set first, since the
    /// null-forgiving mark does not check it.
    /// </summary>
    public IEnumerator<Wait> Body() => RoutineBody!(this);

    public SceneObject Lookup(string name) => Find(name);
}

/// <summary>Moves its object to the pointer while dragged, like the game's hand-held tools.</summary>
public sealed class Follower : Component
{
    public List<Vector2> Path { get; } = new();

    protected internal override void OnDrag()
    {
        // Turns the screen position back into world units, undoing the WorldToScreen in
        // Kit.Pointer; depth is set to 0.
        var w = Engine.Camera.ScreenToWorld(new Vector3(Engine.Pointer.Position, 0));
        Transform.Position = new Vector3(w.X, w.Y, 0);
        Path.Add(new Vector2(w.X, w.Y));
    }
}

/// <summary>Scenes written as code, for loads without files.</summary>
public sealed class CodeScenes(params Action<Engine>[] builders) : ISceneSource
{
    public int Count => builders.Length;

    /// <summary>
    /// Only wraps the delegate; objects are made when Build runs. An index outside the array throws
    /// here.
    /// </summary>
    public IScenePlan Prepare(int index) => new Plan(builders[index]);

    private sealed class Plan(Action<Engine> build) : IScenePlan
    {
        public void Build(Engine engine) => build(engine);
    }
}

public static class Kit
{
    public static T AddProbe<T>(this SceneObject obj, Journal journal, string label, Action<T>? setup = null) where T : Probe, new()
    {
        // Journal, label and hooks are filled in before Add, because creation and enabling are
        // reported during Add itself. Setting them afterwards would lose those first lines and
        // skip a Created hook.
        var probe = new T { Journal = journal, Label = label };
        setup?.Invoke(probe);
        obj.Add(probe);
        return probe;
    }

    public static Probe AddProbe(this SceneObject obj, Journal journal, string label, Action<Probe>? setup = null) =>
        obj.AddProbe<Probe>(journal, label, setup);

    public static void Steps(this Engine engine, int frames)
    {
        // A count of zero or less runs no step.
        for (var i = 0; i < frames; i++) engine.Step();
    }

    /// <summary>An object at a world point with a sprite of the given size and draw order and a collider that fits it.</summary>
    public static SceneObject Touchable(this Engine engine, string name, Vector2 at, float size = 1f, int layer = 0, int order = 0)
    {
        // Sprites are shared per size, so a second object of size 1 reuses "box1" instead of
        // defining it again.
        var sprite = engine.Sprites.TryGet("box" + size, out var s) ? s : engine.Sprites.Define("box" + size, size, size);
        var obj = engine.CreateObject(name);
        obj.Transform.Position = new Vector3(at, 0);
        var r = obj.Add<SpriteRenderer>();
        r.Sprite = sprite;
        r.SortingLayer = layer;
        r.SortingOrder = order;
        obj.Add<BoxCollider2D>();
        return obj;
    }

    /// <summary>
    /// Only queues the event; handlers see it during a later Step. Taking a world point spares
    /// tests from knowing the camera's screen mapping.
    /// </summary>
    public static void Pointer(this Engine engine, PointerEventKind kind, Vector2 world) =>
        engine.Pointer.Enqueue(kind, engine.Camera.WorldToScreen(new Vector3(world, 0)));
}
