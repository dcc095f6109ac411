using PetalSalon.Platform.Services;

namespace PetalSalon.Host.Services;

/// <summary>Shows a folder in the file manager through the desktop's opener; a headless run only logs it.</summary>
public sealed class DesktopFolderOpener(Action<string> log, bool headless) : IFolderOpener
{
    public void Show(string folder)
    {
        if (headless)
        {
            log($"folder not shown (headless): {folder}");
            return;
        }
        try
        {
            Directory.CreateDirectory(folder);
            using var process = System.Diagnostics.Process.Start(DesktopUrlOpener.StartInfoFor(folder));
            log($"folder shown: {folder}");
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException or UnauthorizedAccessException)
        {
            log($"folder not shown ({e.Message}): {folder}");
        }
    }
}
