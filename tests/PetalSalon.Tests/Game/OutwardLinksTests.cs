using PetalSalon.Game.Shell;
using PetalSalon.Platform;
using PetalSalon.Platform.Ads;
using PetalSalon.Platform.Content;
using PetalSalon.Tests.Support;

namespace PetalSalon.Tests.Game;

/// <summary>The links file: store pages by platform, the placeholder where a setting is empty, and a broken file named.</summary>
public sealed class OutwardLinksTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("links").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private OutwardLinks Load(string json, string platform = "linux")
    {
        File.WriteAllText(Path.Combine(_folder, OutwardLinks.FileName), json);
        return OutwardLinks.Load(new Engine(), _folder, platform);
    }

    [Theory]
    [InlineData("linux", "com.x.Game", "appstream://{appId}", "https://x.org/{appId}", "appstream://com.x.Game")]
    [InlineData("windows", "com.x.Game", "appstream://{appId}", "https://x.org/{appId}", "https://x.org/com.x.Game")]
    [InlineData("macos", "com.x.Game", "appstream://{appId}", "", "market://details?id=com.x.Game")]
    [InlineData("linux", "", "appstream://{appId}", "https://x.org/{appId}", "market://details?id=YOUR_ID")]
    public void The_game_s_page_follows_the_platform_and_falls_back_to_the_placeholder(string platform, string appId, string linux, string elsewhere, string expected)
    {
        var links = Load($$"""{"appId":"{{appId}}","storeOnLinux":"{{linux}}","storeElsewhere":"{{elsewhere}}"}""", platform);
        Assert.Equal(expected, links.GamePage);
    }

    [Fact]
    public void House_adverts_lead_to_their_products_and_the_share_text_names_the_web_page()
    {
        var links = Load("""
            {"appId":"com.x.Game","webPage":"https://x.org/","storeOnLinux":"appstream://{appId}","shareText":"Play it! {webPage}",
             "houseAdverts":[{"card":"ads/a","product":"A","appId":"com.x.A"}],"banner":{"card":"ads/b","product":"B","appId":"com.x.B"}}
            """);
        Assert.Equal("Play it! https://x.org/", links.ShareText);
        Assert.Equal("appstream://com.x.A", Assert.Single(links.Adverts.Interstitials).Link);
        Assert.Equal(("ads/b", "appstream://com.x.B"), (links.Adverts.Banner!.Card, links.Adverts.Banner.Link));
    }

    [Theory]
    [InlineData("linux")]
    [InlineData("windows")]
    public void The_shipped_links_file_is_read_whole(string platform)
    {
        using var file = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(Content.ContentRoot, OutwardLinks.FileName)));
        var root = file.RootElement;
        string Text(System.Text.Json.JsonElement e, string key) => e.GetProperty(key).GetString()!;
        string Store(string appId) => Text(root, platform == "linux" ? "storeOnLinux" : "storeElsewhere").Replace("{appId}", appId);
        HouseAdvert Advert(System.Text.Json.JsonElement e) => new(Text(e, "card"), Text(e, "product"), Store(Text(e, "appId")));

        var links = OutwardLinks.Load(new Engine(), Content.ContentRoot, platform);
        Assert.Equal(Store(Text(root, "appId")), links.GamePage);
        Assert.Equal(Text(root, "shareText").Replace("{webPage}", Text(root, "webPage")), links.ShareText);
        Assert.Equal(new Uri(Path.Combine(Content.ContentRoot, Text(root, "privacyPage"))).AbsoluteUri, links.PrivacyPage);
        Assert.Equal(root.GetProperty("houseAdverts").EnumerateArray().Select(Advert), links.Adverts.Interstitials);
        Assert.Equal(Advert(root.GetProperty("banner")), links.Adverts.Banner);
    }

    [Fact]
    public void Keys_are_read_whatever_their_case()
    {
        var links = Load("""{"AppId":"com.x.Game","STOREONLINUX":"appstream://{appId}","HouseAdverts":[{"Card":"ads/a","Product":"A","APPID":"com.x.A"}]}""");
        Assert.Equal(("appstream://com.x.Game", "appstream://com.x.A"), (links.GamePage, Assert.Single(links.Adverts.Interstitials).Link));
    }

    [Theory]
    [InlineData("privacy/index.html", true)]
    [InlineData("https://x.org/privacy", false)]
    public void The_privacy_page_is_a_shipped_file_or_an_address(string page, bool local)
    {
        var links = Load($$"""{"privacyPage":"{{page}}"}""");
        Assert.Equal(local ? new Uri(Path.Combine(_folder, page)).AbsoluteUri : page, links.PrivacyPage);
    }

    // The file's reader is strict: a key nothing reads, an entry without one of its keys and a
    // null where a text belongs are the file's faults, not links quietly left empty.
    [Theory]
    [InlineData("{")]
    [InlineData("""{"houseAdverts": 3}""")]
    [InlineData("""{"webPages": "https://x.org/"}""")]
    [InlineData("""{"houseAdverts": [{"card": "ads/a", "product": "A"}]}""")]
    [InlineData("""{"banner": {"card": "ads/b", "product": "B", "appId": "com.x.B", "link": "x"}}""")]
    [InlineData("""{"shareText": null}""")]
    public void A_broken_links_file_names_itself(string json)
    {
        var error = Assert.Throws<ContentException>(() => Load(json));
        Assert.EndsWith(OutwardLinks.FileName, error.File);
    }
}
