using PetalSalon.Platform.Services;

namespace PetalSalon.Host.Services;

/// <summary>
/// Collects capture requests; the window writes each as a PNG of the next frame it draws. A bare
/// file name is a photo of the game: it goes into the data folder, and a dated copy is kept in the
/// family's pictures folder when there is one. A path with a folder (a play script's) is used as given.
/// </summary>
/// <param name="keptFolder">Where photos are kept, asked for when the first one is (finding it may run a program); none when null.</param>
public sealed class DesktopScreenCapture(string dataFolder, Func<string?>? keptFolder = null) : IScreenCapture
{
    private readonly Lazy<string?> _kept = new(keptFolder ?? (() => null));

    public readonly record struct Request(string Path, bool IsPhoto);

    private readonly List<Request> _pending = new();

    public string DataFolder { get; } = dataFolder;
    public string? KeptFolder => _kept.Value;
    public int Finished { get; private set; }
    public bool LastSaved { get; private set; }

    public bool HasPending => _pending.Count > 0;

    /// <summary>A photo of the game is waiting: it is drawn without anything laid over the game.</summary>
    public bool PhotoPending => _pending.Exists(r => r.IsPhoto);

    public void Capture(string fileName) => _pending.Add(new Request(PathFor(fileName), string.IsNullOrEmpty(Path.GetDirectoryName(fileName))));

    /// <summary>Set by a script's capture that holds its frame on screen until this file exists; taken by the window.</summary>
    public string? HoldRelease { get; private set; }

    public void HoldUntil(string releaseFile) => HoldRelease = Path.GetFullPath(releaseFile);

    /// <summary>Hands out the file a held frame waits for, and forgets it.</summary>
    public string? TakeHold()
    {
        var file = HoldRelease;
        HoldRelease = null;
        return file;
    }

    /// <summary>A frame asked for from the command line: written like a photo's, but never one of the game.</summary>
    public void CaptureFrame(string fileName) => _pending.Add(new Request(PathFor(fileName), IsPhoto: false));

    public string PathFor(string fileName) =>
        Path.GetFullPath(string.IsNullOrEmpty(Path.GetDirectoryName(fileName)) ? Path.Combine(DataFolder, fileName) : fileName);

    /// <summary>Hands out the waiting requests and forgets them.</summary>
    public Request[] TakePending()
    {
        var requests = _pending.ToArray();
        _pending.Clear();
        return requests;
    }

    /// <summary>Tells the game how a photo went.</summary>
    public void PhotoDone(bool saved)
    {
        Finished++;
        LastSaved = saved;
    }

    /// <summary>
    /// Writes one request with <paramref name="write"/>. A photo is then copied to the kept folder
    /// and shown with <paramref name="show"/>; the photo counts as saved once its own file is
    /// written, whatever becomes of the copy. Each failed write is logged with what it was.
    /// </summary>
    public void Save(Request request, Action<string> write, Action<string> show, Action<string> log, DateTime when)
    {
        try
        {
            write(request.Path);
            log($"captured {request.Path}");
        }
        catch (Exception e) when (IsFileFault(e))
        {
            log($"{(request.IsPhoto ? "photo" : "capture")} not written to {request.Path}: {e.Message}");
            if (request.IsPhoto) PhotoDone(saved: false);
            return;
        }
        if (!request.IsPhoto) return;
        try
        {
            if (KeepCopy(request.Path, when) is { } kept) log($"photo kept as {kept}");
        }
        catch (Exception e) when (IsFileFault(e))
        {
            log($"photo saved to {request.Path}, but its copy for the pictures folder was not written: {e.Message}");
        }
        try
        {
            show(request.Path);
        }
        catch (Exception e) when (IsFileFault(e))
        {
            log($"photo saved to {request.Path}, but could not be read back to show: {e.Message}");
        }
        PhotoDone(saved: true);
    }

    private static bool IsFileFault(Exception e) => e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException;

    /// <summary>
    /// Copies a saved photo into the kept folder under a dated name that no earlier photo has; the
    /// copy's path. A copy that fails (a full disk) is tried once and leaves nothing behind.
    /// </summary>
    public string? KeepCopy(string savedPhoto, DateTime when, Action<string, string>? copy = null)
    {
        if (KeptFolder is null) return null;
        Directory.CreateDirectory(KeptFolder);
        var stem = $"petal-salon-{when:yyyy-MM-dd-HHmmss}";
        var target = Enumerable.Range(1, MaxSameSecond)
            .Select(n => Path.Combine(KeptFolder, n == 1 ? stem + ".png" : $"{stem}-{n}.png"))
            .FirstOrDefault(path => !File.Exists(path))
            ?? throw new IOException($"{MaxSameSecond} photos already carry the name {stem}");
        try
        {
            (copy ?? ((from, to) => File.Copy(from, to, overwrite: false)))(savedPhoto, target);
            return target;
        }
        catch (Exception e) when (IsFileFault(e))
        {
            TryDelete(target);
            throw;
        }
    }

    private const int MaxSameSecond = 100;

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (IsFileFault(e)) { } // nothing more can be done on a failing disk
    }
}
