using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;

namespace PetalSalon.Host.Hosting;

/// <summary>
/// What the start did when, from any thread, for the measuring mode's line on the way to the first
/// frame: a mark is a name and a timestamp, told at the end as milliseconds since the process began.
/// </summary>
public static class StartTimeline
{
    private static readonly ConcurrentQueue<(string What, long At)> Marks = new();

    public static void Mark(string what) => Marks.Enqueue((what, Stopwatch.GetTimestamp()));

    /// <summary>The marks in time order, placed by the first frame's time since process start and the timestamp it was taken at.</summary>
    public static string Report(TimeSpan firstFrame, long firstFrameAt)
    {
        var c = CultureInfo.InvariantCulture;
        var marks = Marks.OrderBy(m => m.At)
            .Select(m => string.Create(c, $"{m.What} {firstFrame.TotalMilliseconds - Stopwatch.GetElapsedTime(m.At, firstFrameAt).TotalMilliseconds:0}"));
        // Methods compiled at run time rather than read ready-made: what the start spent on the JIT.
        var jit = string.Create(c, $"{System.Runtime.JitInfo.GetCompiledMethodCount()} methods compiled in {System.Runtime.JitInfo.GetCompilationTime().TotalMilliseconds:0} ms");
        var cpu = string.Create(c, $"{Environment.CpuUsage.TotalTime.TotalMilliseconds:0} ms of CPU on all threads");
        return $"start ms: {string.Join(", ", marks)}; {jit}; {cpu}";
    }
}
