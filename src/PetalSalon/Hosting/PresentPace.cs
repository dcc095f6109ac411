using System.Diagnostics;

namespace PetalSalon.Host.Hosting;

/// <summary>
/// Shows each frame at the same point of the 60 Hz tick, <see cref="LeadMs"/> after its step fell
/// due, rather than the moment it is drawn. Shown as they ended, a short frame followed by a long
/// one made a gap of the tick plus their difference, and one of 5 ms before one of 16 ms was a
/// missed frame to the eye (27.5 ms). A frame drawn in less than the lead waits for it; a longer one
/// is shown at once, so from the lead on the gap is never more than the tick plus the overrun.
/// Where no display retrace paces the swaps (software OpenGL) this is all the pacing there is.
/// </summary>
public sealed class PresentPace
{
    /// <summary>
    /// From a step's due time to its picture: a frame up to 16.7 ms after one of this lead or less
    /// leaves a gap of at most 25 ms. Most frames draw in 2-6 ms, so a touch is shown a few
    /// milliseconds later than it would be, still in the frame that took it.
    /// </summary>
    public const double LeadMs = 8.4;

    private long _due;

    /// <summary>Stopwatch ticks the last frame waited before it was shown.</summary>
    public long WaitedTicks { get; private set; }

    /// <summary>
    /// The frame about to be drawn is that of a step that fell due <paramref name="sinceDueSeconds"/>
    /// ago (less than zero: not quite yet); null when it is to be shown as soon as it is drawn.
    /// </summary>
    public void FrameDue(double? sinceDueSeconds)
    {
        _due = sinceDueSeconds is { } since ? Stopwatch.GetTimestamp() - (long)(since * Stopwatch.Frequency) : 0;
        WaitedTicks = 0;
    }

    /// <summary>How long a frame that is <paramref name="sinceDueMs"/> past its step's due time still waits to be shown.</summary>
    public static double WaitMs(double sinceDueMs) => Math.Max(0, LeadMs - sinceDueMs);

    /// <summary>Waits until the frame's point of the tick, if it has one.</summary>
    public void Wait()
    {
        if (_due == 0) return;
        var started = Stopwatch.GetTimestamp();
        var ms = (int)WaitMs(Stopwatch.GetElapsedTime(_due, started).TotalMilliseconds);
        if (ms > 0) Thread.Sleep(ms);
        WaitedTicks = Stopwatch.GetTimestamp() - started;
    }
}
