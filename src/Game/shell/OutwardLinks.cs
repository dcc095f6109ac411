using System.Runtime.CompilerServices;
using System.Text.Json;
using System.Text.Json.Serialization;
using PetalSalon.Platform;
using PetalSalon.Platform.Ads;
using PetalSalon.Platform.Content;

namespace PetalSalon.Game.Shell;

/// <summary>
/// Every address that leads out of the game, read from links.json in the content folder: the
/// game's web page, its privacy page (a page shipped with the game), where the game and the
/// products of the house adverts are found, and the text that is shared. On Linux a product is
/// found through the software centre (appstream:// links, which GNOME Software and KDE Discover
/// open); elsewhere on the store page the file names. A setting left empty falls back to the
/// store link with the store link of the phone build, with the placeholder id where the game's id is empty.
/// </summary>
public sealed partial class OutwardLinks
{
    public const string FileName = "links.json";
    public const string PlaceholderStoreLink = "market://details?id=YOUR_ID";

    private static readonly ConditionalWeakTable<Engine, OutwardLinks> PerEngine = new();

    public static readonly OutwardLinks Empty = new(new LinksFile(), "", "linux");

    private readonly LinksFile _file;
    private readonly string _contentRoot;
    private readonly string _platform;

    private OutwardLinks(LinksFile file, string contentRoot, string platform)
    {
        _file = file;
        _contentRoot = contentRoot;
        _platform = platform;
        Adverts = new HouseAdvertList(
            [.. file.HouseAdverts.Select(Advert)],
            file.Banner is null ? null : Advert(file.Banner));
    }

    /// <summary>The engine's links; an engine built without the game's content has only the fallbacks.</summary>
    public static OutwardLinks Of(Engine engine) => PerEngine.TryGetValue(engine, out var links) ? links : Empty;

    /// <summary>Reads the content's links.json and gives it to the engine; a broken file names itself.</summary>
    public static OutwardLinks Load(Engine engine, string contentRoot, string platform)
    {
        var path = Path.Combine(contentRoot, FileName);
        LinksFile file;
        try
        {
            file = JsonSerializer.Deserialize(File.ReadAllText(path), LinksJson.Default.LinksFile) ?? throw new JsonException("empty file");
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            throw new ContentException(path, "", e.Message.ReplaceLineEndings(" "));
        }
        var links = new OutwardLinks(file, contentRoot, platform);
        PerEngine.AddOrUpdate(engine, links);
        return links;
    }

    public HouseAdvertList Adverts { get; }

    /// <summary>Where the game itself is found, and rated.</summary>
    public string GamePage => StorePage(_file.AppId);

    /// <summary>The shared text: it names the game and its web page; without one, the game's store link.</summary>
    public string ShareText => _file.ShareText.Length == 0 ? GamePage : _file.ShareText.Replace("{webPage}", _file.WebPage, StringComparison.Ordinal);

    /// <summary>The privacy page: a page of the content opened as a local file, or an address.</summary>
    public string PrivacyPage =>
        _file.PrivacyPage.Contains("://", StringComparison.Ordinal) || _contentRoot.Length == 0
            ? _file.PrivacyPage
            : new Uri(Path.GetFullPath(Path.Combine(_contentRoot, _file.PrivacyPage))).AbsoluteUri;

    public string StorePage(string appId)
    {
        if (appId.Length == 0) return PlaceholderStoreLink;
        var page = _platform == "linux" ? _file.StoreOnLinux : _file.StoreElsewhere;
        return page.Length == 0 ? "market://details?id=" + appId : page.Replace("{appId}", appId, StringComparison.Ordinal);
    }

    private HouseAdvert Advert(LinksFile.ProductEntry p) => new(p.Card, p.Product, StorePage(p.AppId));

    /// <summary>The platform names the links tell apart.</summary>
    public static string CurrentPlatform => OperatingSystem.IsLinux() ? "linux" : OperatingSystem.IsWindows() ? "windows" : "macos";

    // A key missing from an entry or one nothing reads is a fault of the file, said at start. The
    // reader is generated at build time: one made by reflection costs the start its first use. Its
    // keys have setters, since a generated reader gives init-only ones left out of the file no default.
    [JsonSourceGenerationOptions(PropertyNameCaseInsensitive = true, RespectNullableAnnotations = true,
        RespectRequiredConstructorParameters = true, UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow)]
    [JsonSerializable(typeof(LinksFile))]
    private sealed partial class LinksJson : JsonSerializerContext;

    private sealed class LinksFile
    {
        public string AppId { get; set; } = "";
        public string WebPage { get; set; } = "";
        public string PrivacyPage { get; set; } = "";
        public string StoreOnLinux { get; set; } = "";
        public string StoreElsewhere { get; set; } = "";
        public string ShareText { get; set; } = "";
        public ProductEntry[] HouseAdverts { get; set; } = [];
        public ProductEntry? Banner { get; set; }

        public sealed record ProductEntry(string Card, string Product, string AppId);
    }
}
