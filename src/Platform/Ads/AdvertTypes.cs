namespace PetalSalon.Platform.Ads;

/// <summary>A house advert: its picture, the product it shows and where that product is found.</summary>
public sealed record HouseAdvert(string Card, string Product, string Link);

/// <summary>The adverts a game hands the advertising layer: full-screen cards taken in turn, and one banner.</summary>
public sealed record HouseAdvertList(IReadOnlyList<HouseAdvert> Interstitials, HouseAdvert? Banner)
{
    public static readonly HouseAdvertList None = new([], null);

    public IEnumerable<string> Pictures => Interstitials.Select(a => a.Card).Concat(Banner is null ? [] : [Banner.Card]);
}

/// <summary>A request for an advert; the house adverts take no targeting, so it carries nothing.</summary>
public sealed class AdRequest
{
    private AdRequest() { }

    public sealed class Builder
    {
        public AdRequest Build() => new();
    }
}

public sealed class InitializationStatus;

public enum AdSize : byte { Banner }

public enum AdPosition : byte { Top, Bottom }

/// <summary>A full-screen advert: load it, ask whether it loaded, show it once.</summary>
public sealed class InterstitialAd
{
    private readonly AdvertSdk _sdk;

    internal InterstitialAd(AdvertSdk sdk, string unitId)
    {
        _sdk = sdk;
        UnitId = unitId;
    }

    public string UnitId { get; }
    internal HouseAdvert? Advert { get; set; }
    internal bool Used { get; set; }

    /// <summary>Starts loading and returns at once; the result arrives between frames.</summary>
    public void LoadAd(AdRequest request) => _sdk.StartLoad(this);

    public bool IsLoaded() => Advert is not null && !Used;

    /// <summary>Covers the game with the advert and returns at once.</summary>
    public void Show() => _sdk.Show(this);
}

/// <summary>A strip advert that shows itself at its position once loaded.</summary>
public sealed class BannerView
{
    private readonly AdvertSdk _sdk;

    internal BannerView(AdvertSdk sdk, string unitId, AdSize size, AdPosition position)
    {
        _sdk = sdk;
        UnitId = unitId;
        Size = size;
        Position = position;
    }

    public string UnitId { get; }
    public AdSize Size { get; }
    public AdPosition Position { get; }
    public bool IsShown { get; internal set; }
    internal HouseAdvert? Advert { get; set; }

    public void LoadAd(AdRequest request) => _sdk.StartLoad(this);
}
