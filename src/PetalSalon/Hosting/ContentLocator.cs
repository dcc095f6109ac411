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
