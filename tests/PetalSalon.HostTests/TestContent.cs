using PetalSalon.Host.Hosting;

namespace PetalSalon.HostTests;

/// <summary>The game's content folder and a scratch folder that is removed afterwards.</summary>
public static class TestContent
{
    public static string Root { get; } = ContentLocator.Find(null, AppContext.BaseDirectory, Environment.CurrentDirectory);

    public static string Art(string name) => Path.Combine(Root, "art", name + ".svg");
}

public sealed class ScratchFolder : IDisposable
{
    public string Path { get; } = Directory.CreateTempSubdirectory("petal-host-").FullName;

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose() => Directory.Delete(Path, recursive: true);
}
