using System.Diagnostics;
using System.Numerics;
using PetalSalon.Game;
using PetalSalon.Platform;
using PetalSalon.Platform.Content;
using PetalSalon.Platform.Core;
using PetalSalon.Platform.Particles;
using PetalSalon.Platform.Physics;
using PetalSalon.Platform.Rendering;
using PetalSalon.Platform.Scenes;
using PetalSalon.Platform.Time;
using PetalSalon.Platform.Toolkit;
using PetalSalon.Platform.Tweens;

// Steps a busy scene headless on one thread and reports frames per second and the managed
// bytes allocated per frame once warm. Targets: >= 10,000 frames a CPU second, 0 bytes/frame (under 0.1 over
// ten times the timed frames: a method's late tier-up may allocate a few kilobytes once, a real
// allocation every frame or every few frames still shows). Then the play corner after a thousand
// stamps and a thousand bites (see MarksBench).
// Usage: dotnet run -c Release --project bench/PetalSalon.Bench [frames]

var frames = args.Length > 0 ? int.Parse(args[0]) : 20_000;
var allocationFrames = frames * 10;
const int warmUp = 3_000;
const double allowedBytesPerFrame = 0.1;
// CPU time leaves out the slices other work on a shared machine takes; the best of several runs
// also leaves out what sharing the core costs (caches others have emptied).
const int speedRuns = 7;

var engine = new Engine(new EngineSetup { Scenes = new BenchScene() });
engine.Scenes.LoadNow(0);
var list = new DrawList();

// Warm for long enough that the JIT has promoted the hot methods (it waits between rounds).
var warmed = Frames.WarmUp(engine, list, warmUp);

// Allocation over the steady state, measured apart from timing so the counter costs nothing.
var gcBefore = GC.CollectionCount(0);
var (allocated, compiled) = Frames.Allocated(engine, list, allocationFrames);
var collections = GC.CollectionCount(0) - gcBefore;

var (best, bestWall) = (double.MaxValue, double.MaxValue);
for (var run = 0; run < speedRuns; run++)
{
    var (cpu, wall) = Frames.Seconds(engine, list, frames);
    (best, bestWall) = (Math.Min(best, cpu), Math.Min(bestWall, wall));
}

var objects = 0;
engine.Objects.Visit(_ => objects++);
var particles = engine.Particles.Systems.Sum(p => p.ParticleCount);
Console.WriteLine($"scene: {objects} objects, {engine.Tweens.Count} tweens, {engine.Particles.Systems.Count} particle systems ({particles} particles live), " +
                  $"{engine.Physics.Colliders.Count} colliders, {engine.Routines.Count} routines, {engine.Calls.Count} repeated calls, {list.Count} draw items");
Console.WriteLine($"frames: {frames} per run after at least {warmUp} warm-up frames, best of {speedRuns} runs; warmed for {warmed:N1} s");
Console.WriteLine($"speed: {frames / best:N0} frames per second of CPU time ({best / frames * 1e6:N1} us per frame, one thread; {frames / bestWall:N0} by the wall clock)");
Console.WriteLine($"allocation: {allocated / (double)allocationFrames:N3} bytes per frame ({allocated:N0} bytes over {allocationFrames} frames, {collections} gen-0 collections, {compiled} methods compiled on this thread)");
var ok = frames / best >= 10_000 && allocated / (double)allocationFrames < allowedBytesPerFrame;

// The start-up check reads every scene, include, picture and sound; target: well under a second.
var content = ContentCheckBench.FindContent();
var (coldCheck, warmCheck) = ContentCheckBench.Time(() => GameBootstrap.Create(new GameOptions { ContentRoot = content }));
Console.WriteLine($"content check: {coldCheck.TotalMilliseconds:N0} ms on the first start (with JIT), {warmCheck.TotalMilliseconds:N0} ms warm, whole game");
// The most objects a scene may have, in one file: reading and building must stay linear.
var (bigRead, bigBuild) = ContentCheckBench.LargestScene();
Console.WriteLine($"largest allowed scene ({SceneFileReader.MaxObjects:N0} objects): read and checked in {bigRead.TotalMilliseconds:N0} ms, built in {bigBuild.TotalMilliseconds:N0} ms");
ok &= warmCheck < TimeSpan.FromMilliseconds(500) && bigRead + bigBuild < TimeSpan.FromSeconds(1);

Console.WriteLine(ok ? "targets met" : "TARGETS MISSED");
Console.WriteLine();
ok &= MarksBench.Run(frames);
return ok ? 0 : 1;

/// <summary>300 objects (a fifth of them nested three deep), tweens, particles, colliders and timers.</summary>
sealed class BenchScene : ISceneSource
{
    public int Count => 1;

    public IScenePlan Prepare(int index) => new Plan();

    private sealed class Plan : IScenePlan
    {
        public void Build(Engine engine)
        {
            var box = engine.Sprites.Define("bench/box", 0.5f, 0.5f);
            var dot = engine.Sprites.Define("bench/dot", 0.1f, 0.1f);
            var random = new Random(7);
            var made = new List<SceneObject>();
            for (var g = 0; g < 60; g++)
            {
                var root = engine.CreateObject($"group{g}");
                root.Transform.LocalPosition = new Vector3(random.NextSingle() * 16 - 8, random.NextSingle() * 9 - 4.5f, 0);
                made.Add(root);
                var parent = root;
                for (var c = 0; c < 4; c++)
                {
                    // every fifth group is a chain, the rest are flat families
                    var child = engine.CreateObject($"item{g}_{c}", g % 5 == 0 ? parent : root);
                    child.Transform.LocalPosition = new Vector3(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, 0);
                    made.Add(child);
                    parent = child;
                }
            }
            for (var i = 0; i < made.Count; i++)
            {
                var r = made[i].Add<SpriteRenderer>();
                r.Sprite = box;
                r.SortingOrder = i % 7;
                r.SortingLayer = i % 3 - 1;
                r.Colour = new Colour(1, 1, 1, i % 11 == 0 ? 0 : 1);
            }

            var kinds = new[] { TweenKind.MoveTo, TweenKind.ScaleTo, TweenKind.RotateBy };
            for (var i = 0; i < 50; i++)
            {
                var kind = kinds[i % 3];
                engine.Tweens.Run(made[i * 6], new TweenRequest
                {
                    Kind = kind, X = kind == TweenKind.RotateBy ? null : 1.5f, Z = kind == TweenKind.RotateBy ? 1 : null,
                    Local = true, Time = 0.5f + i % 4 * 0.25f, Ease = (EaseKind)(i % 31),
                    Loop = i % 2 == 0 ? LoopMode.PingPong : LoopMode.Loop,
                });
            }

            for (var i = 0; i < 10; i++)
            {
                var p = made[i * 29 + 3].Add<ParticleSystem>();
                p.Sprites = [dot, box];
                p.Looping = true;
                p.PlayOnStart = true;
                p.Duration = 1;
                p.Rate = 40;
                p.Burst = 5;
                p.Lifetime = new Vector2(0.5f, 1.5f);
                p.Gravity = 1;
                p.Drag = 0.5f;
                p.Wobble = i % 2;
                p.Swirl = i % 3 * 30;
                p.MaxParticles = 80;
                p.SortingOrder = 20;
            }

            // 30 colliders: ten overlapping trigger pairs and ten solid boxes
            for (var i = 0; i < 30; i++)
            {
                var o = made[i * 10 + 1];
                var c = o.Add<BoxCollider2D>();
                c.Size = new Vector2(1, 1);
                c.IsTrigger = i < 20;
                if (i < 20 && i % 2 == 1) o.Transform.Position = made[(i - 1) * 10 + 1].Transform.Position + new Vector3(0.3f, 0, 0);
                o.Add<ContactCounter>();
            }

            for (var i = 0; i < 20; i++) made[i * 15 + 2].Add<AnimationComponent>().Kind = (AnimationKind)(i % 3);
            for (var i = 0; i < 10; i++) made[i * 30 + 4].Add<Ticker>();
            var label = made[5].Add<TextLabel>();
            label.Text = "Petal Salon";
        }
    }
}

/// <summary>Counts contacts, so contact delivery is part of the measured frame.</summary>
sealed class ContactCounter : Component
{
    public int Contacts;
    protected override void OnTriggerBegin(Collider2D other) => Contacts++;
    protected override void OnTriggerStay(Collider2D other) => Contacts++;
    protected override void OnCollisionBegin(Collider2D other) => Contacts++;
}

/// <summary>A routine waiting in seconds and a repeated call, as the game's controllers use them.</summary>
sealed class Ticker : Component
{
    public int Ticks;

    protected override void OnStart()
    {
        StartRoutine(nameof(Pulse));
        InvokeRepeating(nameof(Tick), 0.1f, 0.25f);
    }

    public void Tick() => Ticks++;

    private IEnumerator<Wait> Pulse()
    {
        while (true)
        {
            Ticks++;
            yield return Wait.Seconds(0.2f);
            yield return Wait.NextFrame;
        }
    }

    protected override void OnFrame() { }
}

static class ContentCheckBench
{
    public static string FindContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (Directory.Exists(Path.Combine(dir.FullName, "content", "scenes"))) return Path.Combine(dir.FullName, "content");
        throw new DirectoryNotFoundException("no content folder above " + AppContext.BaseDirectory);
    }

    /// <summary>The first run, and the best of five after it.</summary>
    public static (TimeSpan Cold, TimeSpan Warm) Time(Action run)
    {
        var clock = Stopwatch.StartNew();
        run();
        var cold = clock.Elapsed;
        var warm = TimeSpan.MaxValue;
        for (var i = 0; i < 5; i++)
        {
            clock.Restart();
            run();
            warm = clock.Elapsed < warm ? clock.Elapsed : warm;
        }
        return (cold, warm);
    }

    public static (TimeSpan Read, TimeSpan Build) LargestScene()
    {
        var folder = Directory.CreateTempSubdirectory("petal-bench-").FullName;
        try
        {
            var objects = string.Join(",", Enumerable.Range(0, SceneFileReader.MaxObjects).Select(i => $"{{\"name\":\"o{i}\"}}"));
            File.WriteAllText(Path.Combine(folder, "big.json"), $"{{\"objects\":[{objects}]}}");
            File.WriteAllText(Path.Combine(folder, FileSceneSource.ListFile), "{\"scenes\":[\"big.json\"]}");
            var sprites = new SpriteLibrary(null);
            var sounds = new PetalSalon.Platform.Sound.SoundLibrary(null);
            var clock = Stopwatch.StartNew();
            var source = new FileSceneSource(folder, GameBootstrap.Components(), sprites, sounds);
            source.PrepareAll();
            var read = clock.Elapsed;
            var engine = new Engine(new EngineSetup { Scenes = source, Sprites = sprites, Sounds = sounds });
            clock.Restart();
            engine.Scenes.LoadNow(0);
            engine.Step();
            return (read, clock.Elapsed);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
