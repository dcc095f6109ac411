/*
 * Walks up the parent folders from two starting points and returns the first that has a "content"
 * subfolder, or throws if neither walk finds one.
 */
namespace PetalSalon.SoundForge;

/// <summary>Finds the repository root: the nearest folder upwards that holds "content".</summary>
public static class RepoRoot
{
    public static string Find()
    {
        // The working directory's whole ancestry is searched first, so a match there wins over one
        // nearer the program's folder.
        foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
        {
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
                if (Directory.Exists(Path.Combine(dir.FullName, "content")))
                    return dir.FullName;
        }
        throw new DirectoryNotFoundException("No folder containing 'content/' above the working directory.");
    }
}
