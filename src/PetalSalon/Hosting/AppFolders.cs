namespace PetalSalon.Host.Hosting;

/// <summary>
/// Where the game keeps its files, each in the desktop's folder for its kind and named by the app
/// id: the last photo in the data folder, rasters in the cache, settings.json in the config folder
/// and the log of the last runs in the state folder (on Windows and macOS, their own folders for
/// the same kinds). A folder given on the command line holds
/// them all, so a test or a second copy of the game keeps to itself.
/// </summary>
public sealed record AppFolders(string Data, string Cache, string Config, string State)
{
    public string Rasters => Path.Combine(Cache, "rasters");
    public string SettingsFile => Path.Combine(Config, "settings.json");
    public string RunLogs => Path.Combine(State, "runs");

    public static AppFolders Resolve(string? given, Func<string, string?> environment)
    {
        if (given is not null)
        {
            var root = Path.GetFullPath(given);
            return new AppFolders(root, Path.Combine(root, "cache"), Path.Combine(root, "config"), Path.Combine(root, "state"));
        }
        if (OperatingSystem.IsWindows()) return InWindowsFolders();
        var home = environment("HOME");
        if (string.IsNullOrEmpty(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS()) return InLibrary(home);
        // A relative XDG folder is ignored, as the base directory rules ask.
        string Xdg(string variable, params string[] fallback)
        {
            var value = environment(variable);
            var folder = !string.IsNullOrEmpty(value) && Path.IsPathRooted(value) ? value : Path.Combine([home, .. fallback]);
            return Path.Combine(folder, AppIdentity.Id);
        }
        return new AppFolders(Xdg("XDG_DATA_HOME", ".local", "share"), Xdg("XDG_CACHE_HOME", ".cache"),
                              Xdg("XDG_CONFIG_HOME", ".config"), Xdg("XDG_STATE_HOME", ".local", "state"));
    }

    private static AppFolders InWindowsFolders()
    {
        var roaming = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), AppIdentity.Id);
        var local = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), AppIdentity.Id);
        return new AppFolders(roaming, Path.Combine(local, "cache"), roaming, Path.Combine(local, "state"));
    }

    private static AppFolders InLibrary(string home)
    {
        var library = Path.Combine(home, "Library");
        var support = Path.Combine(library, "Application Support", AppIdentity.Id);
        return new AppFolders(support, Path.Combine(library, "Caches", AppIdentity.Id), support, Path.Combine(library, "Logs", AppIdentity.Id));
    }
}
