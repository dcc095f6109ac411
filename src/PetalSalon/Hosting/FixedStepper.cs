namespace PetalSalon.Host.Hosting;

/// <summary>
/// Turns real elapsed time into fixed 60 Hz steps. A long stall drops its backlog instead of
/// trying to catch up, so a slow frame cannot snowball into slower ones.
/// </summary>
public sealed class FixedStepper(int maxStepsPerDraw = 4)
{
    public const double StepSeconds = 1.0 / 60.0;

    // A display refresh a hair under 60 Hz should still give one step per frame, not a skip now and then.
    private const double Slack = 0.001;

    private double _backlog;

    public int MaxStepsPerDraw { get; } = maxStepsPerDraw;

    public int Advance(double elapsedSeconds)
    {
        _backlog += Math.Max(0, elapsedSeconds);
        var steps = (int)Math.Floor((_backlog + Slack) / StepSeconds);
        if (steps > MaxStepsPerDraw)
        {
            _backlog = 0;
            return MaxStepsPerDraw;
        }
        _backlog -= steps * StepSeconds;
        return steps;
    }

    /// <summary>Forgets time not stepped yet, so a pause is not caught up afterwards.</summary>
    public void Drop() => _backlog = 0;
}
