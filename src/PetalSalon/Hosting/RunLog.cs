using System.Globalization;

namespace PetalSalon.Host.Hosting;

/// <summary>
/// The log of the last runs, one file a run in the state folder, so a grown-up can send what went
/// wrong. The oldest files go once there are more than <see cref="Kept"/>; a run that cannot
/// write its file goes on without it.
/// </summary>
public sealed class RunLog : IDisposable
{
    public const int Kept = 10;
    /// <summary>A run that logs more than this stops writing its file (a stuck loop cannot fill the disk).</summary>
    public const long MaxBytes = 4 << 20;

    private readonly Lock _lock = new();
    private StreamWriter? _file;

    private RunLog(StreamWriter? file) => _file = file;

    public string? Path { get; private init; }

    public static RunLog Open(string folder, DateTime now)
    {
        var name = $"{now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture)}-{Environment.ProcessId}.log";
        var path = System.IO.Path.Combine(folder, name);
        try
        {
            Directory.CreateDirectory(folder);
            var file = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
            file.WriteLine($"{AppIdentity.Title} {AppIdentity.Version}, started {now.ToString("u", CultureInfo.InvariantCulture)}");
            DropOldest(folder);
            return new RunLog(file) { Path = path };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new RunLog(null);
        }
    }

    public void Write(string line)
    {
        lock (_lock)
        {
            if (_file is null) return;
            try
            {
                _file.WriteLine(line);
                if (_file.BaseStream.Length > MaxBytes) Close("(log cut here: too long)");
            }
            catch (IOException)
            {
                Close(null);
            }
        }
    }

    private void Close(string? lastLine)
    {
        try
        {
            if (lastLine is not null) _file?.WriteLine(lastLine);
            _file?.Dispose();
        }
        catch (IOException) { }
        _file = null;
    }

    public void Dispose()
    {
        lock (_lock) Close(null);
    }

    private static void DropOldest(string folder)
    {
        // Names start with the time, so they sort oldest first.
        var files = Directory.GetFiles(folder, "*.log").Order(StringComparer.Ordinal).ToArray();
        foreach (var old in files.Take(Math.Max(0, files.Length - Kept)))
        {
            try { File.Delete(old); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }
}
