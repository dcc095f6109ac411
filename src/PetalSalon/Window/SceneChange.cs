namespace PetalSalon.Host.Window;

/// <summary>
/// The change to a new scene as the window shows it: the frame the scene loads in shows the last
/// picture once more, and so do the next few, while the pictures the new scene starts with and
/// would draw go up (at most <see cref="MaxHeldFrames"/>); the new scene is then drawn at once.
/// </summary>
public sealed class SceneChange
{
    /// <summary>The most frames after a load that keep the last picture.</summary>
    public const int MaxHeldFrames = 20;

    private int _held;

    /// <summary>A scene has loaded and has not been drawn yet.</summary>
    public bool Pending { get; private set; }

    public void Loaded() => (Pending, _held) = (true, 0);

    /// <summary>
    /// Whether this frame keeps the last picture, which <paramref name="show"/> puts on screen (false
    /// when it has none to show); <paramref name="picturesUp"/> tells whether the new scene can be drawn.
    /// </summary>
    public bool Hold(Func<bool> picturesUp, Func<bool> show)
    {
        if (!Pending || (_held > 0 && (_held >= MaxHeldFrames || picturesUp())) || !show()) return false;
        _held++;
        return true;
    }

    /// <summary>The new scene has been drawn.</summary>
    public void Drawn() => Pending = false;
}
