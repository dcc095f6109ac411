using PetalSalon.Host.Hosting;

namespace PetalSalon.HostTests;

/// <summary>The game's content folder and a scratch folder that is removed afterwards.</summary>
public static class TestContent
{
    public static string Root { get; } = ContentLocator.Find(null, AppContext.BaseDirectory, Environment.CurrentDirectory);

    public static string Art(string name) => Path.Combine(Root, "art", name + ".svg");

    /// <summary>One of the game's play scripts, kept beside the content.</summary>
    public static string Script(string name)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "tests", "scripts", name + ".jsonl"))) return Path.Combine(dir.FullName, "tests", "scripts", name + ".jsonl");
        throw new FileNotFoundException($"no play script {name} above {AppContext.BaseDirectory}");
    }
}

public sealed class ScratchFolder : IDisposable
{
    public string Path { get; } = Directory.CreateTempSubdirectory("petal-host-").FullName;

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose() => Directory.Delete(Path, recursive: true);
}
