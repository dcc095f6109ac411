using PetalSalon.Platform.Services;

namespace PetalSalon.Host.Services;

/// <summary>
/// Collects capture requests; the window writes each as a PNG of the next frame it draws.
/// A bare file name goes into the data folder, a path with a folder is used as given.
/// </summary>
public sealed class DesktopScreenCapture(string dataFolder) : IScreenCapture
{
    private readonly List<string> _pending = new();

    public string DataFolder { get; } = dataFolder;

    public bool HasPending => _pending.Count > 0;

    public void Capture(string fileName) => _pending.Add(PathFor(fileName));

    public string PathFor(string fileName) =>
        Path.GetFullPath(string.IsNullOrEmpty(Path.GetDirectoryName(fileName)) ? Path.Combine(DataFolder, fileName) : fileName);

    /// <summary>Hands out the waiting paths and forgets them.</summary>
    public string[] TakePending()
    {
        var paths = _pending.ToArray();
        _pending.Clear();
        return paths;
    }
}
