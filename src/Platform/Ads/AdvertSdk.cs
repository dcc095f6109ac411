using System.Collections.Concurrent;
using System.Numerics;
using System.Runtime.CompilerServices;
using PetalSalon.Platform.Core;
using PetalSalon.Platform.Input;
using PetalSalon.Platform.Rendering;

namespace PetalSalon.Platform.Ads;

/// <summary>
/// Our advertising layer: house adverts from the content folder, no network. Loads run on a
/// worker and their results reach the game at the start of a frame; in deterministic runs a
/// load completes after a fixed game time, so a script always sees the same adverts. While an
/// interstitial covers the game, the pointer belongs to it; its close button appears after 2 s.
/// </summary>
public sealed class AdvertSdk : IFrameHook, IPointerOverlay
{
    public const float LoadSeconds = 1f;
    public const float CloseDelaySeconds = 2f;
    public const int OverlayLayer = 30000;
    private const float CloseSize = 1.33f;

    private static readonly ConditionalWeakTable<Engine, AdvertSdk> PerEngine = new();
    private static readonly string[] Cards = ["ads/card_1", "ads/card_2", "ads/card_3"];

    private readonly Engine _engine;
    private readonly List<Load> _loads = new();
    private readonly ConcurrentQueue<Load> _finished = new();
    private readonly List<BannerView> _banners = new();
    private int _nextCard;
    private InterstitialAd? _covering;
    private double _coveredAt;

    private sealed class Load
    {
        public InterstitialAd? Interstitial;
        public BannerView? Banner;
        public required string Card;
        public double ReadyAt;
        public Task<bool>? Work;
    }

    private AdvertSdk(Engine engine)
    {
        _engine = engine;
        engine.AddFrameHook(this);
        PointerOverlays.Stack(engine.Pointer, this);
        var previous = engine.Drawing.Overlay;
        engine.Drawing.Overlay = list => { previous?.Invoke(list); Draw(list); };
    }

    public static AdvertSdk Of(Engine engine) => PerEngine.GetValue(engine, static e => new AdvertSdk(e));

    /// <summary>Loads finish after <see cref="LoadSeconds"/> of game time instead of when the worker is done.</summary>
    public bool Deterministic { get; set; } = true;

    public bool IsInitialized { get; private set; }
    public bool IsCovering => _covering is not null;
    public bool IsBannerShown => _banners.Exists(b => b.IsShown);
    public int BannerViews => _banners.Count;

    public void Initialize(Action<InitializationStatus> onDone)
    {
        IsInitialized = true;
        onDone(new InitializationStatus());
    }

    public void Initialize(string applicationId) => IsInitialized = true;

    public InterstitialAd CreateInterstitial(string unitId) => new(this, unitId);

    public BannerView CreateBanner(string unitId, AdSize size, AdPosition position)
    {
        var banner = new BannerView(this, unitId, size, position);
        _banners.Add(banner);
        return banner;
    }

    internal void StartLoad(InterstitialAd ad) => Begin(new Load { Interstitial = ad, Card = Cards[_nextCard++ % Cards.Length] });

    internal void StartLoad(BannerView banner) => Begin(new Load { Banner = banner, Card = "ads/banner" });

    private void Begin(Load load)
    {
        load.ReadyAt = _engine.Clock.Now + LoadSeconds;
        var sprites = _engine.Sprites;
        var card = load.Card;
        // The worker only checks the picture; it never touches game state.
        load.Work = Task.Run(() => sprites.ArtFolder is null || File.Exists(sprites.PathOf(card)));
        if (!Deterministic) load.Work.ContinueWith(_ => _finished.Enqueue(load), TaskScheduler.Default);
        _loads.Add(load);
    }

    internal void Show(InterstitialAd ad)
    {
        if (!ad.IsLoaded() || _covering is not null) return;
        ad.Used = true;
        _covering = ad;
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

    void IFrameHook.AfterFrame(Engine engine) { }

    private void Complete(Load load)
    {
        var ok = load.Work is { IsCompletedSuccessfully: true, Result: true } && _engine.Sprites.TryGet(load.Card, out _);
        if (!ok) return; // a failed load leaves nothing to show
        if (load.Interstitial is { } ad) ad.Card = load.Card;
        if (load.Banner is { } banner) banner.IsShown = true;
    }

    /// <summary>The close button's centre while it can be pressed, else null.</summary>
    public Vector2? CloseButton =>
        _covering is not null && _engine.Clock.Now - _coveredAt >= CloseDelaySeconds - 1e-6
            ? new Vector2(Camera.HalfWidth - 1.0f, Camera.HalfHeight - 1.0f)
            : null;

    bool IPointerOverlay.Take(PointerEvent e, Vector2 world)
    {
        if (_covering is not null)
        {
            if (e.Kind == PointerEventKind.Down && CloseButton is { } close && Vector2.Distance(world, close) <= CloseSize * 0.6f)
                _covering = null;
            return true;
        }
        return e.Kind == PointerEventKind.Down && IsBannerShown && world.Y > Camera.HalfHeight - BannerHeight;
    }

    private const float BannerHeight = 90f / SpriteLibrary.PixelsPerUnit;

    private void Draw(DrawList list)
    {
        if (IsBannerShown && _engine.Sprites.TryGet("ads/banner", out var strip))
            Add(list, strip, new Vector2(0, Camera.HalfHeight - strip.Height / 2), 1f, Colour.White);
        if (_covering?.Card is not { } card || !_engine.Sprites.TryGet(card, out var picture)) return;
        Add(list, picture, Vector2.Zero, 2 * Camera.HalfHeight / picture.Height, Colour.White);
        if (CloseButton is { } at && _engine.Sprites.TryGet("ads/btn_close", out var close))
        {
            // the close button pops in rather than blinking on
            var age = (float)(_engine.Clock.Now - _coveredAt - CloseDelaySeconds);
            var grow = Math.Min(1f, 0.6f + age * 2f);
            Add(list, close, at, CloseSize / close.Height * grow, Colour.White);
        }
    }

    private static void Add(DrawList list, Sprite sprite, Vector2 at, float scale, Colour colour)
    {
        ref var item = ref list.Next();
        item = new DrawItem
        {
            Kind = DrawKind.Sprite, Sprite = sprite, Position = at, Scale = new Vector2(scale),
            Colour = colour, Layer = OverlayLayer,
        };
    }
}
