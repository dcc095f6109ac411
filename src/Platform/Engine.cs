using System.Numerics;
using PetalSalon.Platform.Core;
using PetalSalon.Platform.Input;
using PetalSalon.Platform.Particles;
using PetalSalon.Platform.Physics;
using PetalSalon.Platform.Rendering;
using PetalSalon.Platform.Scenes;
using PetalSalon.Platform.Services;
using PetalSalon.Platform.Sound;
using PetalSalon.Platform.Time;
using PetalSalon.Platform.Tweens;

namespace PetalSalon.Platform;

public sealed class EngineSetup
{
    public int Seed { get; init; } = 1;
    public ISceneSource? Scenes { get; init; }
    public SpriteLibrary? Sprites { get; init; }
    public SoundLibrary? Sounds { get; init; }
    public EngineServices? Services { get; init; }
}

/// <summary>
/// The engine: a scene tree stepped at a fixed 60 Hz in game time. It draws and plays nothing
/// itself; a host reads its draw list and sound state.
/// </summary>
public sealed class Engine
{
    private readonly List<IFrameHook> _hooks = new();

    public Engine(EngineSetup? setup = null)
    {
        setup ??= new EngineSetup();
        Clock = new GameClock();
        Log = new EngineLog();
        Random = new SeededRandom(setup.Seed);
        Objects = new ObjectTree(this);
        Lifecycle = new Lifecycle(this);
        Routines = new RoutineRunner(this);
        Calls = new DelayedCalls(this);
        Tweens = new TweenService(this);
        Physics = new PhysicsWorld(this);
        Particles = new ParticleWorld();
        Audio = new AudioState();
        Drawing = new Drawing(this);
        Pointer = new PointerInput(this);
        Camera = new Camera();
        Scenes = new SceneManager(this, setup.Scenes);
        Sprites = setup.Sprites ?? new SpriteLibrary(null);
        Sounds = setup.Sounds ?? new SoundLibrary(null);
        Services = setup.Services ?? new EngineServices();
    }

    public GameClock Clock { get; }
    public EngineLog Log { get; }
    public SeededRandom Random { get; }
    public ObjectTree Objects { get; }
    internal Lifecycle Lifecycle { get; }
    public RoutineRunner Routines { get; }
    public DelayedCalls Calls { get; }
    public TweenService Tweens { get; }
    public PhysicsWorld Physics { get; }
    public ParticleWorld Particles { get; }
    public AudioState Audio { get; }
    public Drawing Drawing { get; }
    public PointerInput Pointer { get; }
    public Camera Camera { get; }
    public SceneManager Scenes { get; }
    public SpriteLibrary Sprites { get; }
    public SoundLibrary Sounds { get; }
    public EngineServices Services { get; }

    /// <summary>Work of a service outside the scene (adverts) at a fixed point of the frame.</summary>
    public void AddFrameHook(IFrameHook hook) => _hooks.Add(hook);

    /// <summary>One fixed step. The order of the phases is the engine's contract.</summary>
    public void Step()
    {
        Clock.Advance();
        var dt = Clock.Delta;
        foreach (var hook in _hooks) hook.BeforeFrame(this);
        Lifecycle.RunStarts();
        Pointer.Dispatch();
        Lifecycle.RunFrame();
        Calls.AdvanceFrame();
        Routines.AdvanceFrame();
        Tweens.Advance(dt);
        Physics.Step(dt);
        Particles.Advance(dt, Random);
        Audio.Advance(dt);
        foreach (var hook in _hooks) hook.AfterFrame(this);
        Routines.AdvanceEndOfFrame();
        Lifecycle.ProcessDestroyed();
        Scenes.ProcessPendingLoad();
    }

    /// <summary>The frame's drawing; without what overlays lay over the game (adverts, choosers) when asked, for a photo of the game.</summary>
    public void BuildDrawList(DrawList into, bool overlays = true) => Drawing.Build(into, overlays);

    public SceneObject CreateObject(string name, SceneObject? parent = null) => Objects.Create(name, parent);

    public SceneObject Clone(SceneObject original, SceneObject? parent = null) => Lifecycle.Clone(original, parent ?? original.Parent);

    /// <summary>A copy at the root of the scene, placed at a world point and turned about z.</summary>
    public SceneObject Instantiate(SceneObject original, Vector3 position, float rotationZ)
    {
        var copy = Lifecycle.Clone(original, null);
        copy.Transform.LocalPosition = position;
        copy.Transform.LocalEulerAngles = new Vector3(0, 0, rotationZ);
        return copy;
    }

    public void Destroy(SceneObject obj) => Lifecycle.Destroy(obj);

    public void Destroy(Component component) => Lifecycle.Destroy(component);

    /// <summary>Creation callbacks wait until the batch ends, so objects built together can find each other.</summary>
    public void BeginBatch() => Lifecycle.BeginBatch();

    public void EndBatch() => Lifecycle.EndBatch();

    /// <summary>A failed step: logged once, and the game goes on.</summary>
    internal void ReportFailure(Component? where, string step, Exception e)
    {
        var place = where is null ? step : $"{where.GetType().Name} on \"{where.Name}\", {step}";
        Log.WriteOnce(e is MissingThingException
            ? $"{e.Message} ({place})"
            : $"error {e.GetType().Name}: {e.Message} ({place})");
    }
}

/// <summary>A service's work at fixed points of every frame.</summary>
public interface IFrameHook
{
    void BeforeFrame(Engine engine);
    void AfterFrame(Engine engine);
}
