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
    private int _count;
    private long _last;
    private int _gen0, _gen2;
    private long _compiled;
    private TimeSpan _compiling;

    public void Start()
    {
        _count = 0;
        _last = Stopwatch.GetTimestamp();
        (_gen0, _gen2) = (GC.CollectionCount(0), GC.CollectionCount(2));
        _compiled = System.Runtime.JitInfo.GetCompiledMethodCount();
        _compiling = System.Runtime.JitInfo.GetCompilationTime();
    }

    /// <summary>The time since the last mark (or the start) went on <paramref name="name"/>; marks of one name add up.</summary>
    public void Mark(string name)
    {
        var now = Stopwatch.GetTimestamp();
        var ms = Stopwatch.GetElapsedTime(_last, now).TotalMilliseconds;
        _last = now;
        for (var i = 0; i < _count; i++)
            if (ReferenceEquals(_names[i], name))
            {
                _ms[i] += ms;
                return;
            }
        if (_count == MaxMarks) return;
        (_names[_count], _ms[_count]) = (name, ms);
        _count++;
    }

    public string Report()
    {
        var line = new StringBuilder();
        for (var i = 0; i < _count; i++) line.Append(CultureInfo.InvariantCulture, $"{_names[i]} {_ms[i]:0.0}, ");
        line.Append(CultureInfo.InvariantCulture, $"gc {GC.CollectionCount(0) - _gen0} (gen2 {GC.CollectionCount(2) - _gen2}), jit {System.Runtime.JitInfo.GetCompiledMethodCount() - _compiled} ({(System.Runtime.JitInfo.GetCompilationTime() - _compiling).TotalMilliseconds:0.0} ms, all threads)");
        return line.ToString();
    }
}
