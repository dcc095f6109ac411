namespace PetalSalon.Platform.Services;

/// <summary>Where finished log lines go (standard output in the desktop host).</summary>
public interface ILogSink
{
    void Write(string line);
}

/// <summary>
/// The engine's log. Keeps every line so that tests and play scripts can read what was said,
/// and says a failure line only once so a broken step cannot flood it every frame.
/// </summary>
public sealed class EngineLog
{
    private readonly List<string> _lines = new();
    private readonly HashSet<string> _failuresSeen = new();
    private readonly HashSet<string> _lineSet = new();

    public ILogSink? Sink { get; set; }

    public IReadOnlyList<string> Lines => _lines;

    public void Write(string line)
    {
        _lines.Add(line);
        _lineSet.Add(line);
        Sink?.Write(line);
    }

    /// <summary>Writes the line the first time it is reported; repeats are dropped.</summary>
    public void WriteOnce(string line)
    {
        if (_failuresSeen.Add(line)) Write(line);
    }

    public bool Contains(string line) => _lineSet.Contains(line);
}
