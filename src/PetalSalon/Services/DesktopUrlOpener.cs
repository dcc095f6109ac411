using System.Diagnostics;
using PetalSalon.Platform.Services;

namespace PetalSalon.Host.Services;

/// <summary>
/// Opens allowed links with the desktop's opener, started directly (never through a shell) with
/// the address as one argument. A headless run only logs them. One link opens at a time and at
/// most one a second, so a child drumming on a button starts one browser, not thirty.
/// </summary>
/// <param name="shippedPages">The folder of the pages shipped with the game, which may be opened as local files.</param>
public sealed class DesktopUrlOpener(Action<string> log, bool headless, Func<TimeSpan>? clock = null, string? shippedPages = null) : IUrlOpener
{
    public static readonly TimeSpan Gap = TimeSpan.FromSeconds(1);

    private readonly Func<TimeSpan> _clock = clock ?? (() => Stopwatch.GetElapsedTime(0));
    private TimeSpan? _lastOpened;
    private Process? _opening;

    public void Open(string url)
    {
        var target = LinkPolicy.ToOpenable(url, shippedPages);
        if (target is null)
        {
            log($"link refused: {url}");
            return;
        }
        var now = _clock();
        if (now - _lastOpened < Gap || _opening is { HasExited: false })
        {
            log($"link not opened (one is opening): {target}");
            return;
        }
        _lastOpened = now;
        if (headless)
        {
            log($"link not opened (headless): {target}");
            return;
        }
        try
        {
            _opening?.Dispose();
            _opening = Process.Start(StartInfoFor(target));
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
