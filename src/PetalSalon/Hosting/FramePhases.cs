using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace PetalSalon.Host.Hosting;

/// <summary>
/// Where a measured frame's time went, for the slow-frame lines: the time between marks, and the
/// collections and methods compiled during the frame, which no mark catches on its own.
/// </summary>
public sealed class FramePhases
{
    private const int MaxMarks = 16;

    private readonly string[] _names = new string[MaxMarks];
    private readonly double[] _ms = new double[MaxMarks];
    private readonly double[] _cpuMs = new double[MaxMarks];
    private int _count;
    private long _last;
    private double _lastCpu;
    private int _gen0, _gen2;
    private long _compiled;
    private TimeSpan _compiling;
    private TimeSpan _processCpu;
    private TimeSpan _paused;

    public void Start()
    {
        _count = 0;
        _last = Stopwatch.GetTimestamp();
        _lastCpu = ThreadCpuTime.Milliseconds();
        (_gen0, _gen2) = (GC.CollectionCount(0), GC.CollectionCount(2));
        _compiled = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        _compiling = System.Runtime.JitInfo.GetCompilationTime(currentThread: true);
        _processCpu = Environment.CpuUsage.TotalTime;
        _paused = GC.GetTotalPauseDuration();
    }

    /// <summary>The time since the last mark (or the start) went on <paramref name="name"/>; marks of one name add up.</summary>
    public void Mark(string name)
    {
        var now = Stopwatch.GetTimestamp();
        var cpu = ThreadCpuTime.Milliseconds();
        var (ms, cpuMs) = (Stopwatch.GetElapsedTime(_last, now).TotalMilliseconds, cpu - _lastCpu);
        (_last, _lastCpu) = (now, cpu);
        for (var i = 0; i < _count; i++)
            if (ReferenceEquals(_names[i], name))
            {
                (_ms[i], _cpuMs[i]) = (_ms[i] + ms, _cpuMs[i] + cpuMs);
                return;
            }
        if (_count == MaxMarks) return;
        (_names[_count], _ms[_count], _cpuMs[_count]) = (name, ms, cpuMs);
        _count++;
    }

    public string Report()
    {
        var line = new StringBuilder();
        // Wall time, then the thread's own CPU time: a gap between the two is waiting, or the machine's load.
        for (var i = 0; i < _count; i++) line.Append(CultureInfo.InvariantCulture, $"{_names[i]} {_ms[i]:0.0}/{_cpuMs[i]:0.0}, ");
        // All threads (the driver's own draw the picture): the frame's work, whatever else the machine runs.
        line.Append(CultureInfo.InvariantCulture, $"process CPU {(Environment.CpuUsage.TotalTime - _processCpu).TotalMilliseconds:0.0}, ");
        line.Append(CultureInfo.InvariantCulture, $"gc {GC.CollectionCount(0) - _gen0} (gen2 {GC.CollectionCount(2) - _gen2}, paused {(GC.GetTotalPauseDuration() - _paused).TotalMilliseconds:0.0} ms), jit {System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) - _compiled} ({(System.Runtime.JitInfo.GetCompilationTime(currentThread: true) - _compiling).TotalMilliseconds:0.0} ms)");
        return line.ToString();
    }
}
