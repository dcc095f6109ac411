using PetalSalon.Platform.Services;

namespace PetalSalon.Host.Services;

public sealed class StdoutLogSink : ILogSink
{
    public void Write(string line) => Console.Out.WriteLine(line);
}
