namespace PetalSalon.Host.Window;

/// <summary>The game's own icon for its window: drawn on a worker thread, put on from the window's thread once it is ready.</summary>
public sealed class WindowIcon(string path)
{
    private Task<byte[]?>? _drawing;
    private bool _worn;

    /// <summary>Starts drawing it; later calls change nothing.</summary>
    public void Draw() => _drawing ??= Task.Run(() => DesktopIdentity.Draw(path));

    /// <summary>Puts it on once drawn. Call on the window's thread; a picture that cannot be drawn leaves the desktop's own.</summary>
    public void WearWhenDrawn(IntPtr window, Action<string> log)
    {
        if (_worn || _drawing is not { IsCompleted: true } drawing) return;
        _worn = true;
        if (drawing.IsCompletedSuccessfully) DesktopIdentity.WearIcon(window, drawing.Result, path, log);
        else log($"window icon not set: {path}: {drawing.Exception?.InnerException?.Message}");
    }
}
