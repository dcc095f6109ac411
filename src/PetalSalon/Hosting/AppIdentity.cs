using System.Reflection;

namespace PetalSalon.Host.Hosting;

/// <summary>The names the desktop knows the game by, chosen once for every package, window and folder.</summary>
public static class AppIdentity
{
    /// <summary>Reverse-DNS id: desktop file, icon, metainfo, WM_CLASS and the data folders.</summary>
    public const string Id = "com.petalstudio.PetalSalon";

    public const string Title = "Petal Salon";

    /// <summary>The build's version (set once in Directory.Build.props).</summary>
    public static string Version { get; } =
        typeof(AppIdentity).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0]
        ?? "0.0.0";
}
