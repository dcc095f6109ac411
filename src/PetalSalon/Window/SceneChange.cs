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
    /// The new scene is about to be drawn with no last picture held over it (the first frame of all),
    /// so that frame may wait for its pictures. Once one has been held, what is still missing when the
    /// hold runs out goes up over the next frames and pops in: at 4K a frame that waited and put the
    /// rest up whole took 50-70 ms.
    /// </summary>
    public bool WaitsForPictures => Pending && _held == 0;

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
