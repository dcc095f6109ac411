using System.Text.RegularExpressions;

namespace PetalSalon.Host.Services;

/// <summary>Which links may leave the game: web pages over https, store pages, and an e-mail to write.</summary>
public static partial class LinkPolicy
{
    public const string StorePage = "https://play.google.com/store/apps/details?id=";

    /// <summary>The https address to open for a link, or null when the link is refused.</summary>
    public static string? ToOpenable(string url)
    {
        if (url.Length > 2048 || url.Any(char.IsControl)) return null;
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

    // A package name, or the one-word placeholder a build carries until the game is listed.
    [GeneratedRegex(@"^market://details\?id=([A-Za-z][A-Za-z0-9_]*(?:\.[A-Za-z][A-Za-z0-9_]*)*)$", RegexOptions.IgnoreCase)]
    private static partial Regex MarketLink();

    // No address (the sender picks one) or a plain one, then only an escaped subject and body.
    [GeneratedRegex(@"^mailto:(?:[A-Za-z0-9._%+-]+@[A-Za-z0-9.-]+)?\?subject=[A-Za-z0-9%._~-]*&body=[A-Za-z0-9%._~-]*$", RegexOptions.IgnoreCase)]
    private static partial Regex MailLink();
}
