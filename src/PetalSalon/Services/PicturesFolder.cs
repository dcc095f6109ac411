using System.Diagnostics;

namespace PetalSalon.Host.Services;

/// <summary>Where the family's photos of the game are kept: "Petal Salon" in the user's pictures folder.</summary>
public static class PicturesFolder
{
    public const string Name = "Petal Salon";

    public static string Resolve(Func<string, string?> environment)
    {
        var home = Home(environment);
        // xdg-user-dir answers with the home folder itself when no pictures folder is set up
        var pictures = FromXdgUserDirs() is { } named && !SameFolder(named, home) ? named : Path.Combine(home, "Pictures");
        return Path.Combine(pictures, Name);
    }

    private static bool SameFolder(string a, string b) =>
        string.Equals(Path.TrimEndingDirectorySeparator(Path.GetFullPath(a)), Path.TrimEndingDirectorySeparator(Path.GetFullPath(b)), StringComparison.Ordinal);

    private static string Home(Func<string, string?> environment)
    {
        var home = environment("HOME");
        return string.IsNullOrEmpty(home) ? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile) : home;
    }

    // xdg-user-dir knows a pictures folder the user renamed or translated; it is run directly, never through a shell.
    private static string? FromXdgUserDirs()
    {
        try
        {
            var info = new ProcessStartInfo("xdg-user-dir") { RedirectStandardOutput = true, UseShellExecute = false };
            info.ArgumentList.Add("PICTURES");
            using var process = Process.Start(info);
            if (process is null) return null;
            var output = process.StandardOutput.ReadToEnd().Trim();
            if (!process.WaitForExit(2000)) return null;
            return process.ExitCode == 0 && Path.IsPathRooted(output) ? output : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            return null;
        }
    }
}
