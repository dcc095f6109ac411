namespace PetalSalon.Host.Hosting;

/// <summary>
/// Game time stops while the window is in the background and goes on from where it was when the
/// window comes back: no steps are taken, and the time away is not caught up. A window that has
/// never had focus (a bare virtual screen, a scripted run) is never paused.
/// </summary>
public sealed class FocusPause(FixedStepper stepper)
{
    private bool _everFocused;
    private bool _focused;

    public bool Paused => _everFocused && !_focused;

    public void Gained()
    {
        _everFocused = true;
        _focused = true;
    }

    public void Lost() => _focused = false;

    /// <summary>The fixed steps to take for this much real time.</summary>
    public int Advance(double elapsedSeconds)
    {
        if (!Paused) return stepper.Advance(elapsedSeconds);
        stepper.Drop();
        return 0;
    }
}
