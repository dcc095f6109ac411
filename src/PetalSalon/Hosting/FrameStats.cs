using System.Diagnostics;
using System.Globalization;

namespace PetalSalon.Host.Hosting;

/// <summary>The measuring mode's figures: step and draw times, garbage per frame, memory.</summary>
public sealed class FrameStats
{
    /// <summary>Frames at the end of the run that count as steady state for garbage.</summary>
    public const int SteadyFrames = 300;

    /// <summary>The frames shown from a scene's load on that count as its change: the load, its first whole drawing and the uploads after.</summary>
    public const int ChangeFrames = 10;

    private readonly List<double> _stepMs = new(1 << 14);
    private readonly List<double> _drawMs = new(1 << 14);
    private readonly List<double> _frameMs = new(1 << 14);
    private readonly List<double> _drawCalls = new(1 << 14);
    private readonly List<double> _redrawn = new(1 << 14);
    private readonly List<double> _drawCpuMs = new(1 << 14);
    // Frames shown in each second of game time and the scene then showing (-1 for a second in which a scene loaded).
    private readonly List<(int Shown, int Scene)> _seconds = new();
    private int _scene = -1;
    private readonly RunningTotal _allocated = new(SteadyFrames);
    private readonly RunningTotal _processCpuMs = new(SteadyFrames);
    private readonly PresentGaps _gaps = new();
    private readonly List<(int Scene, long Managed, long WorkingSet)> _loads = new();
    private readonly List<(double SlowestMs, double ChangeMs, long TextureBytes)> _shown = new();
    private int _framesSinceLoad;
    private int? _unmeasuredLoad;
    private bool _drawnSinceLoad;
    private double _measuringMs;
    // Full collections the memory measure after each load forced (a player's game makes none of them).
    private int _measuringCollections;
    private long _frames;

    public TimeSpan? FirstFrame { get; set; }

    /// <summary>When each piece of the start was done (<see cref="StartTimeline"/>).</summary>
    public string? StartLine { get; set; }

    public static double Milliseconds(long startTimestamp) => Stopwatch.GetElapsedTime(startTimestamp).TotalMilliseconds;

    public void Step(double ms)
    {
        if (_unmeasuredLoad is not null && _drawnSinceLoad) MeasureLoadMemory();
        _stepMs.Add(ms);
        _allocated.Sample(GC.GetAllocatedBytesForCurrentThread());
        _frames++;
    }

    /// <param name="redrawn">The share of the game screen drawn again (the rest was kept from the last frame); none when nothing is drawn.</param>
    public void Draw(double ms, double? redrawn = null)
    {
        _drawnSinceLoad = true;
        _drawMs.Add(ms);
        if (redrawn is not { } share) return;
        _redrawn.Add(share);
        var second = CurrentSecond();
        _seconds[second] = (_seconds[second].Shown + 1, _seconds[second].Scene);
    }

    /// <summary>A whole frame from its update to its present, and its draw calls.</summary>
    /// <param name="drawCpuMs">CPU time the drawing thread spent from the start of drawing to the end of the present.</param>
    /// <returns>The frame's time as counted: what the figures' own measuring took is left out.</returns>
    public double Frame(double ms, long drawCalls, double drawCpuMs)
    {
        _drawCpuMs.Add(drawCpuMs);
        _processCpuMs.Sample(Environment.CpuUsage.TotalTime.TotalMilliseconds);
        // A scene's figures are taken inside its first frame; that time is ours, not the game's.
        ms -= _measuringMs;
        _gaps.Presented(_measuringMs, ms);
        _drawCalls.Add(drawCalls);
        _measuringMs = 0;
        _frameMs.Add(ms);
        if (_shown.Count == 0) return ms;
        var (slowest, change, bytes) = _shown[^1];
        if (_framesSinceLoad++ < ChangeFrames) change = Math.Max(change, ms);
        _shown[^1] = (Math.Max(slowest, ms), change, bytes);
        return ms;
    }

    /// <summary>
    /// The textures held once a frame's work behind its picture is done: what a new scene let go is
    /// gone by then, as it was before the next picture.
    /// </summary>
    public void TexturesHeld(long bytes)
    {
        if (_shown.Count > 0) _shown[^1] = _shown[^1] with { TextureBytes = Math.Max(_shown[^1].TextureBytes, bytes) };
    }

    /// <summary>The second of game time now, with every second up to it counted.</summary>
    private int CurrentSecond()
    {
        var second = (int)(_frames / 60);
        while (_seconds.Count <= second) _seconds.Add((0, _scene));
        return second;
    }

    public void SceneLoaded(int scene)
    {
        if (_unmeasuredLoad is not null) MeasureLoadMemory();
        _unmeasuredLoad = scene;
        _drawnSinceLoad = false;
        var now = CurrentSecond();
        _seconds[now] = (_seconds[now].Shown, -1);
        _scene = scene;
        _shown.Add((0, 0, 0));
        _framesSinceLoad = 0;
    }

    /// <summary>
    /// Memory once the scene is in, after a full collection so that loads compare fairly. It is read
    /// at the first step after the scene's first frame, so the collection delays no frame of the change
    /// (nor the first frame of the run), and its time is left out of the frame it falls in.
    /// </summary>
    private void MeasureLoadMemory()
    {
        var started = Stopwatch.GetTimestamp();
        var before = GC.CollectionCount(2);
        var managed = GC.GetTotalMemory(forceFullCollection: true);
        _measuringCollections += GC.CollectionCount(2) - before;
        using var self = Process.GetCurrentProcess();
        _loads.Add((_unmeasuredLoad!.Value, managed, self.WorkingSet64));
        _unmeasuredLoad = null;
        _measuringMs += Milliseconds(started);
    }

    public IEnumerable<string> Report()
    {
        if (_unmeasuredLoad is not null) MeasureLoadMemory();
        var c = CultureInfo.InvariantCulture;
        yield return $"frames: {_frames}";
        yield return $"draws: {_drawMs.Count}";
        if (FirstFrame is { } first) yield return string.Create(c, $"first frame after process start ms: {first.TotalMilliseconds:0}");
        if (StartLine is not null) yield return StartLine;
        yield return string.Create(c, $"step ms median: {Percentile(_stepMs, 0.5):0.000}");
        yield return string.Create(c, $"step ms p99: {Percentile(_stepMs, 0.99):0.000}");
        yield return string.Create(c, $"draw ms median: {Percentile(_drawMs, 0.5):0.000}");
        yield return string.Create(c, $"draw ms p99: {Percentile(_drawMs, 0.99):0.000}");
        if (_frameMs.Count > 0)
        {
            yield return string.Create(c, $"frame ms median (update to present): {Percentile(_frameMs, 0.5):0.000}");
            yield return string.Create(c, $"frame ms p99: {Percentile(_frameMs, 0.99):0.000}");
            yield return string.Create(c, $"draw CPU ms median (drawing thread, drawing to present): {Percentile(_drawCpuMs, 0.5):0.000}");
            yield return string.Create(c, $"process CPU ms per frame, all threads (last {_processCpuMs.Window} frames): {_processCpuMs.PerFrame():0.00}");
            foreach (var line in _gaps.Report()) yield return line;
            yield return string.Create(c, $"draw calls per frame median: {Percentile(_drawCalls, 0.5):0}, p99: {Percentile(_drawCalls, 0.99):0}");
            if (_redrawn.Count > 0) yield return string.Create(c, $"screen redrawn per frame median: {Percentile(_redrawn, 0.5):0%}, p99: {Percentile(_redrawn, 0.99):0%}");
            // The last second may be cut short by the end of the run; scene changes have figures of their own.
            var steady = _seconds.SkipLast(1).Where(s => s.Scene >= 0).GroupBy(s => s.Scene).Select(g => $"scene {g.Key}: {g.Min(s => s.Shown)}").ToList();
            if (steady.Count > 0) yield return $"frames shown in the slowest second of each scene (scene changes left out): {string.Join(", ", steady)}";
        }
        if (_allocated.Window > 0)
            yield return string.Create(c, $"allocated bytes per frame (last {_allocated.Window} frames): {_allocated.PerFrame():0}");
        yield return $"gc gen0: {GC.CollectionCount(0)}";
        yield return $"gc gen1: {GC.CollectionCount(1)}";
        yield return $"gc gen2: {GC.CollectionCount(2)} ({_measuringCollections} of them the measuring's own, after each load)";
        foreach (var (index, (scene, managed, workingSet)) in _loads.Index())
        {
            var line = string.Create(c, $"after load {index + 1} (scene {scene}) managed MB: {managed / 1048576.0:0.0}, working set MB: {workingSet / 1048576.0:0.0}");
            // Windowless runs draw nothing, so they have no frame or texture figures.
            var (slowest, change, textures) = _shown[index];
            if (_drawMs.Count > 0) line += string.Create(c, $", slowest frame ms: {slowest:0.0} (of the change: {change:0.0}), texture MB: {textures / 1048576.0:0.0}");
            yield return line;
        }
        using var self = Process.GetCurrentProcess();
        yield return string.Create(c, $"peak working set MB: {self.PeakWorkingSet64 / 1048576.0:0.0}");
    }

    public static double Percentile(List<double> values, double p)
    {
        if (values.Count == 0) return 0;
        var sorted = values.ToArray();
        Array.Sort(sorted);
        return sorted[(int)Math.Min(sorted.Length - 1, Math.Ceiling(p * sorted.Length) - 1)];
    }
}
