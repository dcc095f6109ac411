using System.Diagnostics;
using System.Numerics;
using PetalSalon.Game;
using PetalSalon.Platform;
using PetalSalon.Platform.Input;
using PetalSalon.Platform.Rendering;

/// <summary>
/// The play corner after a child has stamped a thousand hearts on the pizza and bitten the
/// cookie a thousand times: nothing removes the marks, so every frame after carries them.
/// Targets: a tap's frame with all the marks still under 1 ms, a frame without input at
/// >= 2,000 frames a CPU second (a 60 Hz frame has 16.7 ms), and 0 bytes allocated per frame without input.
/// </summary>
static class MarksBench
{
    private const int Taps = 1000;

    public static bool Run(int frames)
    {
        var engine = GameBootstrap.Create(new GameOptions { ContentRoot = ContentRoot(), StartScene = 3 });
        var list = new DrawList();
        engine.Step();
        engine.Objects.Require("stamp").Transform.Position = new Vector3(0.5f, 1.2f, 0); // on the pizza

        var stampSeconds = new double[Taps];
        var biteSeconds = new double[Taps];
        for (var i = 0; i < Taps; i++)
        {
            // small hops about the pizza's middle and bites all over the cookie, each inside the last one's reach
            stampSeconds[i] = Tap(engine, list, new Vector2(0.2f + 0.6f * (i % 2), 1.2f + 0.4f * (i % 3 - 1)));
            biteSeconds[i] = Tap(engine, list, new Vector2(6.7f + 0.7f * MathF.Cos(i), 3.15f + 0.7f * MathF.Sin(i)));
        }
        var hearts = Count(engine, "heart") - 1;
        var bites = Count(engine, "DepthMask") - 1;

        var warmed = Frames.WarmUp(engine, list, 600);
        var (allocated, compiled) = Frames.Allocated(engine, list, frames);
        var (cpu, wall) = Frames.Seconds(engine, list, frames);
        var perSecond = frames / cpu;

        var lastTaps = stampSeconds[^100..].Concat(biteSeconds[^100..]).ToArray();
        var firstTaps = stampSeconds[..100].Concat(biteSeconds[..100]).ToArray();
        Console.WriteLine($"play corner: {hearts} hearts and {bites} bites left behind, {list.Count} draw items");
        Console.WriteLine($"tap frames: first 100 of each {Mean(firstTaps) * 1e6:N0} us, last 100 {Mean(lastTaps) * 1e6:N0} us (slowest {lastTaps.Max() * 1e6:N0} us)");
        Console.WriteLine($"frames without input: {perSecond:N0} per second of CPU time ({1e6 / perSecond:N1} us per frame; {frames / wall:N0} by the wall clock), {allocated / (double)frames:N2} bytes per frame " +
                          $"after {warmed:N1} s of them ({compiled} methods compiled on this thread meanwhile)");
        var ok = hearts == Taps && bites == Taps && Mean(lastTaps) < 1e-3 && perSecond >= 2_000 && allocated == 0;
        Console.WriteLine(ok ? "targets met" : "TARGETS MISSED");
        return ok;
    }

    /// <summary>Press and release at a world point; the seconds the press's frame took.</summary>
    private static double Tap(Engine engine, DrawList list, Vector2 world)
    {
        var screen = engine.Camera.WorldToScreen(new Vector3(world, 0));
        engine.Pointer.Enqueue(PointerEventKind.Down, screen);
        var clock = Stopwatch.StartNew();
        Frames.One(engine, list);
        var seconds = clock.Elapsed.TotalSeconds;
        engine.Pointer.Enqueue(PointerEventKind.Up, screen);
        Frames.One(engine, list);
        return seconds;
    }

    private static int Count(Engine engine, string name)
    {
        var count = 0;
        engine.Objects.Visit(o => { if (o.Name == name) count++; });
        return count;
    }

    private static double Mean(double[] values) => values.Average();

    private static string ContentRoot()
    {
        foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
                if (Directory.Exists(Path.Combine(dir.FullName, "content", "scenes"))) return Path.Combine(dir.FullName, "content");
        throw new DirectoryNotFoundException("no content folder above the working folder");
    }
}
