namespace PetalSalon.Platform.Time;

/// <summary>Game time: a fixed 60 Hz step counted in frames, never read from the wall clock.</summary>
public sealed class GameClock
{
    public const int StepsPerSecond = 60;
    public const float StepSeconds = 1f / StepsPerSecond;

    // Waits compare with this slack so that float seconds land on the frame they name.
    internal const double Slack = 1e-5;

    public long Frame { get; private set; }

    /// <summary>Seconds since the engine started, derived from the frame count so it never drifts.</summary>
    public double Now => Frame / (double)StepsPerSecond;

    public float Delta => StepSeconds;

    internal void Advance() => Frame++;

    internal bool IsDue(double at) => Now >= at - Slack;
}
