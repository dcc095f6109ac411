using System.Diagnostics;
using System.Globalization;

namespace PetalSalon.Host.Hosting;

/// <summary>
/// The time between frames reaching the window, as a player sees the pacing: a hitch is a long gap,
/// whatever caused it. The slowest is told with the collections that fell in it, the likeliest cause
/// of a gap no frame's own time explains, and with the lengths of the frames on either side of it:
/// a frame presented as it ends makes a gap of the tick plus how much longer it took than the one before.
/// </summary>
public sealed class PresentGaps
{
    /// <summary>The first second's frames open the window and read pictures; hitches are counted after it.</summary>
    public const double SettleSeconds = 1;

    private readonly List<double> _gapsMs = new(1 << 14);
    private long _first, _last;
    private double _slowestSettled;
    private (int All, int Full) _collections, _inSlowest;
    private double _lastFrameMs;
    private (double Frame, double Before) _aroundSlowest;
    // The slowest gap held a forced collection of the measuring, whose time is left out but whose count is not.
    private bool _measuredInSlowest;

    /// <param name="measuringMs">Time the measuring itself took since the last frame (a forced collection), which a player never waits for.</param>
    /// <param name="frameMs">How long the frame just presented took, from its update to its present.</param>
    public void Presented(double measuringMs, double frameMs)
    {
        var now = Stopwatch.GetTimestamp();
        var collections = (GC.CollectionCount(0), GC.CollectionCount(2));
        if (_last != 0)
        {
            var gap = Math.Max(0, Stopwatch.GetElapsedTime(_last, now).TotalMilliseconds - measuringMs);
            _gapsMs.Add(gap);
            if (Stopwatch.GetElapsedTime(_first, now).TotalSeconds > SettleSeconds && gap > _slowestSettled)
                (_slowestSettled, _inSlowest, _measuredInSlowest, _aroundSlowest) = (gap, (collections.Item1 - _collections.All, collections.Item2 - _collections.Full), measuringMs > 0, (frameMs, _lastFrameMs));
        }
        else _first = now;
        (_last, _collections, _lastFrameMs) = (now, collections, frameMs);
    }

    public IEnumerable<string> Report()
    {
        if (_gapsMs.Count == 0) yield break;
        var steady = _gapsMs.TakeLast(FrameStats.SteadyFrames).ToList();
        var c = CultureInfo.InvariantCulture;
        yield return string.Create(c, $"frame gap ms (last {steady.Count} frames) p99: {FrameStats.Percentile(steady, 0.99):0.0}, slowest: {steady.Max():0.0}");
        yield return string.Create(c, $"slowest frame gap ms after the first second: {_slowestSettled:0.0} ({_inSlowest.All} collections in it, {_inSlowest.Full} full{(_measuredInSlowest ? ", memory measured in it" : "")}; the frame ending it took {_aroundSlowest.Frame:0.0} ms, the one before {_aroundSlowest.Before:0.0})");
    }
}
