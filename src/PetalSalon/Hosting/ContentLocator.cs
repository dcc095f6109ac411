using PetalSalon.Host.Cli;

namespace PetalSalon.Host.Hosting;

/// <summary>Finds the content folder: given, next to the executable, or up from the working folder.</summary>
public static class ContentLocator
{
    public const string FolderName = "content";

    public static string Find(string? given, string exeFolder, string workingFolder)
    {
        if (given is not null) return Path.GetFullPath(given);
        var besideExe = Path.Combine(exeFolder, FolderName);
        if (IsContent(besideExe)) return besideExe;
        for (var dir = new DirectoryInfo(workingFolder); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, FolderName);
            if (IsContent(candidate)) return candidate;
        }
        throw new UsageException($"no content folder found next to {exeFolder} or above {workingFolder} (use --content DIR)");
    }

    private static bool IsContent(string dir) => Directory.Exists(Path.Combine(dir, "art"));
}

/// <summary>The persistent data folder: $XDG_DATA_HOME/PetalSalon, else ~/.local/share/PetalSalon.</summary>
public static class DataFolder
{
    public const string AppName = "PetalSalon";

    public static string Resolve(string? given, Func<string, string?> environment)
    {
        if (given is not null) return Path.GetFullPath(given);
        var xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, AppName);
        var home = environment("HOME");
        if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", AppName);
    }
}
