namespace PetalSalon.Platform.Time;

/// <summary>Game time: a fixed 60 Hz step counted in frames, never read from the wall clock.</summary>
public sealed class GameClock
{
    public const int StepsPerSecond = 60;
    public const float StepSeconds = 1f / StepsPerSecond;

    // Waits round to the nearest frame, so float seconds such as 0.0167 land on the frame they mean.
    internal const double Slack = 0.4 / StepsPerSecond;

    public long Frame { get; private set; }

    /// <summary>Seconds since the engine started, derived from the frame count so it never drifts.</summary>
    public double Now => Frame / (double)StepsPerSecond;

    public float Delta => StepSeconds;

    internal void Advance() => Frame++;

    internal bool IsDue(double at) => Now >= at - Slack;
}
