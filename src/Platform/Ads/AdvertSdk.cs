using System.Collections.Concurrent;
using System.Numerics;
using System.Runtime.CompilerServices;
using PetalSalon.Platform.Core;
using PetalSalon.Platform.Input;
using PetalSalon.Platform.Rendering;
using PetalSalon.Platform.Scenes;

namespace PetalSalon.Platform.Ads;

/// <summary>
/// Our advertising layer: house adverts from the content folder, no network. Loads run on a
/// worker and their results reach the game at the start of a frame; in deterministic runs a
/// load completes after a fixed game time, so a script always sees the same adverts. While an
/// interstitial covers the game, the pointer belongs to it; its picture takes no press in its first
/// second (a finger still drumming on the button that opened it must not fall into the advert), and
/// its close button appears after 2 s. A striped frame and a striped badge mark it as not the game.
/// Every advert wears an "Ad" badge and names the product it shows; a tap on its picture hands
/// the product's link to <see cref="LinkTapped"/> (the game puts its grown-up gate there).
/// There is one banner view at most: a new one replaces the old. The banner slides up out of the
/// picture while something held comes near it, so a dragged tool is never hidden under it, and
/// comes back once that is let go.
/// </summary>
public sealed class AdvertSdk : IFrameHook, IPointerOverlay
{
    public const float LoadSeconds = 1f;
    public const float CloseDelaySeconds = 2f;
    public const float PictureDelaySeconds = 1f;
    public const int OverlayLayer = 30000;
    private const float CloseSize = 1.33f;
    public const float BannerHeight = 1.0f;
    private const float BadgeHeight = 0.5f;
    private const float AsideMargin = 0.1f;
    private const float AsideSeconds = 0.2f;

    private static readonly ConditionalWeakTable<Engine, AdvertSdk> PerEngine = new();

    /// <summary>The pictures the advert frame draws around any advert; the content check reads them at start, though no scene names them.</summary>
    public static IEnumerable<string> Pictures => ["ads/btn_close", "ads/label", "ads/badge", .. FrameEdges.Select(e => e.Picture)];

    // The striped frame goes round the picture in four strips, each against its own edge, so no
    // window-sized picture with an empty middle is held.
    private static readonly (string Picture, Vector2 Side)[] FrameEdges =
        [("ads/frame_top", Vector2.UnitY), ("ads/frame_bottom", -Vector2.UnitY), ("ads/frame_left", -Vector2.UnitX), ("ads/frame_right", Vector2.UnitX)];

    private readonly Engine _engine;
    private readonly List<Load> _loads = new();
    private readonly ConcurrentQueue<Load> _finished = new();
    private BannerView? _banner;
    private int _nextCard;
    private InterstitialAd? _covering;
    // Loaded interstitials not shown yet.
    private readonly List<InterstitialAd> _loaded = new();
    private double _coveredAt;
    private bool _standingAside;
    private float _aside; // 0 in place, 1 out of the picture

    private sealed class Load
    {
        public InterstitialAd? Interstitial;
        public BannerView? Banner;
        public required HouseAdvert? Advert;
        public double ReadyAt;
        public Task<bool>? Work;
    }

    private AdvertSdk(Engine engine)
    {
        _engine = engine;
        engine.AddFrameHook(this);
        PointerOverlays.Stack(engine.Pointer, this);
        engine.Drawing.Overlay += Draw;
    }

    public static AdvertSdk Of(Engine engine) => PerEngine.GetValue(engine, static e => new AdvertSdk(e));

    /// <summary>The engine's adverts where the game has set them up, else null.</summary>
    public static AdvertSdk? Find(Engine engine) => PerEngine.TryGetValue(engine, out var sdk) ? sdk : null;

    /// <summary>
    /// The pictures of every advert loading, loaded and not shown yet, or showing, with what goes
    /// round one: a host puts them up ahead, so the frame an advert appears in waits for none of them.
    /// </summary>
    public IEnumerable<string> PicturesAhead
    {
        get
        {
            var cards = _loads.Select(l => l.Advert).Concat(_loaded.Select(a => a.Advert)).Append(_covering?.Advert).Append(_banner?.Advert)
                .OfType<HouseAdvert>().Select(a => a.Card).Distinct().ToList();
            return cards.Count == 0 ? cards : cards.Concat(Pictures);
        }
    }

    /// <summary>Counts the changes to <see cref="PicturesAhead"/>, so a host can tell cheaply when to look again.</summary>
    public int AheadChanges { get; private set; }

    /// <summary>Loads finish after <see cref="LoadSeconds"/> of game time instead of when the worker is done.</summary>
    public bool Deterministic { get; set; } = true;

    /// <summary>The adverts to show, handed in by the game; with none, a load finishes with nothing to show and a shown banner goes.</summary>
    public HouseAdvertList Adverts
    {
        get;
        set
        {
            field = value;
            if (_banner is { } shown && value.Banner is null) shown.IsShown = false;
        }
    } = HouseAdvertList.None;

    /// <summary>Given the link of an advert whose picture was tapped; nothing leaves the game without it.</summary>
    public Action<string>? LinkTapped { get; set; }

    public bool IsInitialized { get; private set; }
    public bool IsCovering => _covering is not null;
    public bool IsBannerShown => _banner is { IsShown: true };
    public int BannerViews => _banner is null ? 0 : 1;

    // The shown banner's advert; asked only while the banner shows.
    private HouseAdvert Banner => _banner!.Advert!;

    public void Initialize(Action<InitializationStatus> onDone)
    {
        IsInitialized = true;
        onDone(new InitializationStatus());
    }

    public void Initialize(string applicationId) => IsInitialized = true;

    public InterstitialAd CreateInterstitial(string unitId) => new(this, unitId);

    /// <summary>The new view takes the old one's place: a banner never piles up over scene loads.</summary>
    public BannerView CreateBanner(string unitId, AdSize size, AdPosition position)
    {
        if (_banner is not null) _banner.IsShown = false;
        _banner = new BannerView(this, unitId, size, position);
        AheadChanges++;
        return _banner;
    }

    internal void StartLoad(InterstitialAd ad)
    {
        var cards = Adverts.Interstitials;
        Begin(new Load { Interstitial = ad, Advert = cards.Count == 0 ? null : cards[_nextCard++ % cards.Count] });
    }

    internal void StartLoad(BannerView banner) => Begin(new Load { Banner = banner, Advert = Adverts.Banner });

    private void Begin(Load load)
    {
        load.ReadyAt = _engine.Clock.Now + LoadSeconds;
        var sprites = _engine.Sprites;
        var card = load.Advert?.Card;
        // The worker only checks the picture; it never touches game state.
        load.Work = Task.Run(() => card is not null && (sprites.ArtFolder is null || File.Exists(sprites.PathOf(card))));
        if (!Deterministic) load.Work.ContinueWith(_ => _finished.Enqueue(load), TaskScheduler.Default);
        _loads.Add(load);
        AheadChanges++;
    }

    internal void Show(InterstitialAd ad)
    {
        // An advert loaded before the game took its adverts away is not shown.
        if (!ad.IsLoaded() || _covering is not null || !Adverts.Interstitials.Contains(ad.Advert!)) return;
        ad.Used = true;
        _loaded.Remove(ad);
        _covering = ad;
        AheadChanges++;
        _coveredAt = _engine.Clock.Now;
    }

    void IFrameHook.BeforeFrame(Engine engine)
    {
        if (Deterministic)
        {
            for (var i = 0; i < _loads.Count; i++)
            {
                var load = _loads[i];
                if (!engine.Clock.IsDue(load.ReadyAt)) continue;
                load.Work!.Wait();
                Complete(load);
                _loads.RemoveAt(i--);
            }
            return;
        }
        while (_finished.TryDequeue(out var done))
        {
            _loads.Remove(done);
            Complete(done);
        }
    }

    void IFrameHook.AfterFrame(Engine engine)
    {
        _standingAside = engine.Pointer.Held is { IsDestroyed: false } held && (_standingAside || NearBanner(held));
        var step = engine.Clock.Delta / AsideSeconds;
        _aside = Math.Clamp(_aside + (_standingAside ? step : -step), 0, 1);
    }

    /// <summary>Whether the held object, or any picture it carries, is drawn close to where the banner stands.</summary>
    private bool NearBanner(SceneObject held)
    {
        if (InPlace() is not { } box) return false;
        var reach = new Bounds2D(box.Center, box.Size + new Vector2(2 * AsideMargin));
        var near = false;
        ObjectTree.Walk(held, o => near |= o.Get<SpriteDrawer>() is { Sprite: not null } drawn && drawn.Bounds.Overlaps(reach), activeOnly: true);
        return near;
    }

    private void Complete(Load load)
    {
        AheadChanges++;
        var ok = load.Work is { IsCompletedSuccessfully: true, Result: true } && _engine.Sprites.TryGet(load.Advert!.Card, out _);
        if (!ok) return; // a failed load leaves nothing to show
        if (load.Interstitial is { } ad)
        {
            ad.Advert = load.Advert;
            // The game keeps one interstitial at a time, the newest, so only its card waits to be shown.
            _loaded.Clear();
            _loaded.Add(ad);
        }
        if (load.Banner is not { } banner || banner != _banner) return; // a replaced view stays hidden
        banner.Advert = load.Advert;
        banner.IsShown = true;
    }

    /// <summary>The close button's centre while it can be pressed, else null.</summary>
    public Vector2? CloseButton =>
        _covering is not null && _engine.Clock.Now - _coveredAt >= CloseDelaySeconds - 1e-6
            ? new Vector2(Camera.HalfWidth - 1.0f, Camera.HalfHeight - 1.0f)
            : null;

    /// <summary>Game time until a press on the covering advert's picture goes to its link (0 once it does).</summary>
    public double PictureWait => Math.Max(0, PictureDelaySeconds - (_engine.Clock.Now - _coveredAt));

    private bool PictureTakesPresses => PictureWait <= 1e-6;

    /// <summary>The banner's box while it shows in the picture (sliding aside or back, it moves up), else null.</summary>
    public Bounds2D? BannerBox
    {
        get
        {
            if (_aside >= 1 || InPlace() is not { } box) return null;
            var eased = _aside * _aside * (3 - 2 * _aside);
            return box with { Center = box.Center + new Vector2(0, eased * BannerHeight) };
        }
    }

    private Bounds2D? InPlace() =>
        IsBannerShown && _engine.Sprites.TryGet(Banner.Card, out var strip)
            ? new Bounds2D(new Vector2(0, Camera.HalfHeight - BannerHeight / 2), new Vector2(BannerHeight * strip.Width / strip.Height, BannerHeight))
            : null;

    bool IPointerOverlay.Take(PointerEvent e, Vector2 world)
    {
        if (_covering is { } ad)
        {
            if (e.Kind != PointerEventKind.Down) return true;
            if (CloseButton is { } close && Vector2.Distance(world, close) <= CloseSize * 0.6f) (_covering, AheadChanges) = (null, AheadChanges + 1);
            else if (PictureTakesPresses && ad.Advert is { } shown) LinkTapped?.Invoke(shown.Link);
            return true;
        }
        // The game's own buttons win over the banner wherever the two meet.
        if (e.Kind != PointerEventKind.Down || BannerBox is not { } box || !box.Contains(world) || _engine.Pointer.Pick(world) is not null)
            return false;
        LinkTapped?.Invoke(Banner.Link);
        return true;
    }

    private void Draw(DrawList list)
    {
        if (BannerBox is { } box && _engine.Sprites.TryGet(Banner.Card, out var strip))
        {
            OverlayItems.Sprite(list, strip, box.Center, BannerHeight, OverlayLayer);
            OverlayItems.Text(list, Banner.Product, box.Center + new Vector2(-0.1f, 0), 0.38f, OverlayLayer);
            Badge(list, new Vector2(box.Max.X - 0.62f, box.Center.Y), BadgeHeight);
        }
        if (_covering?.Advert is not { } advert || !_engine.Sprites.TryGet(advert.Card, out var picture)) return;
        OverlayItems.Sprite(list, picture, Vector2.Zero, 2 * Camera.HalfHeight, OverlayLayer);
        foreach (var (name, side) in FrameEdges)
            if (_engine.Sprites.TryGet(name, out var edge))
                OverlayItems.Sprite(list, edge, side * (new Vector2(Camera.HalfWidth, Camera.HalfHeight) - new Vector2(edge.Width, edge.Height) / 2), edge.Height, OverlayLayer);
        if (_engine.Sprites.TryGet("ads/label", out var label))
            OverlayItems.Sprite(list, label, new Vector2(0, -Camera.HalfHeight + 1.0f), 1.3f, OverlayLayer);
        OverlayItems.Text(list, advert.Product, new Vector2(0, -Camera.HalfHeight + 1.0f), 0.6f, OverlayLayer);
        Badge(list, new Vector2(-Camera.HalfWidth + 1.5f, Camera.HalfHeight - 0.95f), BadgeHeight * 1.6f);
        if (CloseButton is { } at && _engine.Sprites.TryGet("ads/btn_close", out var close))
        {
            // the close button pops in rather than blinking on
            var age = (float)(_engine.Clock.Now - _coveredAt - CloseDelaySeconds);
            var grow = Math.Min(1f, 0.6f + age * 2f);
            OverlayItems.Sprite(list, close, at, CloseSize * grow, OverlayLayer);
        }
    }

    private void Badge(DrawList list, Vector2 at, float height)
    {
        if (_engine.Sprites.TryGet("ads/badge", out var badge)) OverlayItems.Sprite(list, badge, at, height, OverlayLayer);
        OverlayItems.Text(list, "Ad", at, height * 0.5f, OverlayLayer, new Colour(0.294f, 0.18f, 0.31f, 1f));
    }
}
