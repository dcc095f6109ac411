using System.Diagnostics;
using System.Runtime;
using System.Runtime.CompilerServices;
using PetalSalon.Platform;
using PetalSalon.Platform.Rendering;

/// <summary>
/// The measured stretches of frames. Their loops are compiled fully optimised at the first call:
/// a loop left to the tiered JIT is recompiled on this thread part way through a stretch (on-stack
/// replacement), and such a compile may grow the runtime's shared cast cache, a one-off 49 KB
/// counted against the frames. The warm-up, likewise, lasts until this thread compiles nothing more.
/// </summary>
static class Frames
{
    private static readonly TimeSpan LeastWarming = TimeSpan.FromSeconds(2);
    private static readonly TimeSpan Quiet = TimeSpan.FromSeconds(1);
    private static readonly TimeSpan MostWarming = TimeSpan.FromSeconds(30);

    public static void One(Engine engine, DrawList list)
    {
        engine.Step();
        engine.BuildDrawList(list);
    }

    /// <summary>
    /// At least the frames given and 2 s, and then until this thread has compiled nothing for a
    /// second (at most 30 s): code first run late, such as a hint that waits for an idle child,
    /// is still being compiled and recompiled well after the first frames. The seconds it took.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static double WarmUp(Engine engine, DrawList list, int frames)
    {
        var clock = Stopwatch.StartNew();
        var compiled = JitInfo.GetCompiledMethodCount(currentThread: true);
        var lastCompile = TimeSpan.Zero;
        for (var i = 0; ; i++)
        {
            One(engine, list);
            var now = clock.Elapsed;
            var count = JitInfo.GetCompiledMethodCount(currentThread: true);
            if (count != compiled) (compiled, lastCompile) = (count, now);
            var settled = i >= frames && now >= LeastWarming && now - lastCompile >= Quiet;
            if (settled || now >= MostWarming) return now.TotalSeconds;
        }
    }

    /// <summary>Bytes allocated on this thread over the frames, and the methods compiled on it meanwhile.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static (long Bytes, long Compiled) Allocated(Engine engine, DrawList list, int frames)
    {
        var compiled = JitInfo.GetCompiledMethodCount(currentThread: true);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < frames; i++) One(engine, list);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        return (bytes, JitInfo.GetCompiledMethodCount(currentThread: true) - compiled);
    }

    /// <summary>
    /// The process's CPU seconds over the frames, and the wall clock's. The targets are held to
    /// the CPU time: on a shared machine the wall clock also counts whatever held the core meanwhile.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static (double Cpu, double Wall) Seconds(Engine engine, DrawList list, int frames)
    {
        var cpu = Environment.CpuUsage.TotalTime;
        var start = Stopwatch.GetTimestamp();
        for (var i = 0; i < frames; i++) One(engine, list);
        return ((Environment.CpuUsage.TotalTime - cpu).TotalSeconds, Stopwatch.GetElapsedTime(start).TotalSeconds);
    }
}
