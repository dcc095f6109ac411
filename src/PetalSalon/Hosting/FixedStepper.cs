namespace PetalSalon.Host.Hosting;

/// <summary>
/// Turns real elapsed time into fixed 60 Hz steps. A long stall drops its backlog instead of
/// trying to catch up, so a slow frame cannot snowball into slower ones. With
/// <paramref name="stepAtOnce"/> the first call gives a step straight away, so the first frame
/// is not held back waiting for a step's worth of time.
/// </summary>
public sealed class FixedStepper(int maxStepsPerDraw = 4, bool stepAtOnce = false)
{
    public const double StepSeconds = 1.0 / 60.0;

    // A display refresh a hair under 60 Hz should still give one step per frame, not a skip now and then.
    private const double Slack = 0.001;

    private double _backlog = stepAtOnce ? StepSeconds : 0;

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
}
