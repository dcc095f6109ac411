using System.Text.RegularExpressions;

namespace PetalSalon.Host.Services;

/// <summary>
/// Which links may leave the game: web pages over https, store pages, the software centre's page
/// of an app, an e-mail to write, and the pages shipped with the game (local files in its content).
/// </summary>
public static partial class LinkPolicy
{
    public const string StorePage = "https://play.google.com/store/apps/details?id=";

    /// <summary>The address to open for a link, or null when the link is refused.</summary>
    /// <param name="shippedPages">The folder whose files may be opened as local pages; none when null.</param>
    public static string? ToOpenable(string url, string? shippedPages = null)
    {
        if (url.Length > 2048 || url.Any(char.IsControl)) return null;
        if (url.StartsWith("appstream://", StringComparison.OrdinalIgnoreCase)) return SoftwareCentreLink().IsMatch(url) ? url : null;
        if (url.StartsWith("file:", StringComparison.OrdinalIgnoreCase)) return ShippedPage(url, shippedPages);
        if (url.StartsWith("market://", StringComparison.OrdinalIgnoreCase))
        {
            var match = MarketLink().Match(url);
            return match.Success ? StorePage + match.Groups[1].Value : null;
        }
        if (url.StartsWith("mailto:", StringComparison.OrdinalIgnoreCase)) return MailLink().IsMatch(url) ? url : null;
        return Uri.TryCreate(url, UriKind.Absolute, out var uri) && uri.Scheme == Uri.UriSchemeHttps
               && uri.Host.Length > 0 && uri.UserInfo.Length == 0
            ? uri.AbsoluteUri
            : null;
    }

    private static string? ShippedPage(string url, string? shippedPages)
    {
        if (shippedPages is null || !Uri.TryCreate(url, UriKind.Absolute, out var uri) || !uri.IsFile || !string.IsNullOrEmpty(uri.Host)) return null;
        var root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(shippedPages)) + Path.DirectorySeparatorChar;
        var page = Path.GetFullPath(uri.LocalPath);
        return page.StartsWith(root, StringComparison.Ordinal) && page.EndsWith(".html", StringComparison.OrdinalIgnoreCase) && File.Exists(page)
            ? uri.AbsoluteUri
            : null;
    }

    // A reverse-DNS app id, as the software centre knows it.
    [GeneratedRegex(@"^appstream://[A-Za-z][A-Za-z0-9_-]*(?:\.[A-Za-z][A-Za-z0-9_-]*)+$")]
    private static partial Regex SoftwareCentreLink();

    // A package name, or the one-word placeholder a build carries until the game is listed.
    [GeneratedRegex(@"^market://details\?id=([A-Za-z][A-Za-z0-9_]*(?:\.[A-Za-z][A-Za-z0-9_]*)*)$", RegexOptions.IgnoreCase)]
    private static partial Regex MarketLink();

    // No address (the sender picks one) or a plain one, then only an escaped subject and body.
    [GeneratedRegex(@"^mailto:(?:[A-Za-z0-9._%+-]+@[A-Za-z0-9.-]+)?\?subject=[A-Za-z0-9%._~-]*&body=[A-Za-z0-9%._~-]*$", RegexOptions.IgnoreCase)]
    private static partial Regex MailLink();
}
