using PetalSalon.Host.Hosting;
using PetalSalon.Platform.Services;

namespace PetalSalon.Host.Services;

/// <summary>The engine's lines on standard output, and in the run's log file when it has one.</summary>
public sealed class StdoutLogSink(RunLog? file = null) : ILogSink
{
    public void Write(string line)
    {
        Console.Out.WriteLine(line);
        file?.Write(line);
    }
}
