using System.Diagnostics;
using PetalSalon.Platform.Services;

namespace PetalSalon.Host.Services;

/// <summary>
/// Opens allowed links with the desktop's opener, started directly (never through a shell) with
/// the address as one argument. A headless run only logs them.
/// </summary>
public sealed class DesktopUrlOpener(Action<string> log, bool headless) : IUrlOpener
{
    public void Open(string url)
    {
        var target = LinkPolicy.ToOpenable(url);
        if (target is null)
        {
            log($"link refused: {url}");
            return;
        }
        if (headless)
        {
            log($"link not opened (headless): {target}");
            return;
        }
        try
        {
            using var process = Process.Start(StartInfoFor(target));
            log($"link opened: {target}");
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            log($"link not opened ({e.Message}): {target}");
        }
    }

    public static ProcessStartInfo StartInfoFor(string url)
    {
        var info = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open")
        {
            UseShellExecute = false,
            RedirectStandardOutput = false,
            RedirectStandardError = false,
        };
        info.ArgumentList.Add(url);
        return info;
    }
}
