using System.Reflection;
using System.Text.Json;
using PetalSalon.Game.Effects;
using PetalSalon.Game.Shell;
using PetalSalon.Game.Stages;
using PetalSalon.Game.Tools;
using PetalSalon.Platform;
using PetalSalon.Platform.Ads;
using PetalSalon.Platform.Content;
using PetalSalon.Platform.Rendering;
using PetalSalon.Platform.Scenes;
using PetalSalon.Platform.Scripting;
using PetalSalon.Platform.Services;
using PetalSalon.Platform.Sound;

namespace PetalSalon.Game;

public sealed class GameOptions
{
    /// <summary>The folder holding art/, sounds/, scenes/ and fonts/.</summary>
    public required string ContentRoot { get; init; }
    public int Seed { get; init; } = 1;
    public EngineServices Services { get; init; } = new();
    public int StartScene { get; init; }
    /// <summary>Headless and scripted runs: adverts load after a fixed game time.</summary>
    public bool Deterministic { get; init; } = true;
    /// <summary>The grown-up gate in front of links and sharing.</summary>
    public bool GrownUpGate { get; init; } = Settings.GrownUpGate;
    /// <summary>Which platform's store links to give: "linux", "windows" or "macos".</summary>
    public string Platform { get; init; } = OutwardLinks.CurrentPlatform;
    /// <summary>Seed of the gate's sums; null seeds them from the clock, so no two launches ask alike.</summary>
    public int? GateSeed { get; init; }
    /// <summary>
    /// Told the start scene as soon as it has been checked, with the library its pictures come from,
    /// while the other scenes are still being checked: a window can start drawing its pictures.
    /// </summary>
    public Action<IScenePlan, SpriteLibrary>? StartSceneChecked { get; init; }
    /// <summary>
    /// When set, only the start scene is checked before the engine is built, and this is handed the
    /// check of the other scenes, to start when the host likes; it runs in the background, and its
    /// fault is the start's.
    /// </summary>
    public Action<Func<Task>>? OtherScenesChecking { get; init; }
}

/// <summary>Builds the engine with the game's components and scenes, and loads the first scene.</summary>
public static class GameBootstrap
{
    /// <summary>The last photo of the look: the host fills it with the saved picture.</summary>
    public const string PhotoSprite = "photo/last";

    /// <summary>Every component a scene file may name: the engine's own and the game's.</summary>
    public static ComponentRegistry Components()
    {
        var registry = new ComponentRegistry();
        registry.Register<ads>();
        registry.Register<loadinterad>();
        registry.Register<loading>();
        registry.Register<main_menu>();
        registry.Register<BgSoundController>();
        registry.Register<AdManager>();
        registry.Register<selection>();
        registry.Register<cleaning>();
        registry.Register<cleaning2>();
        registry.Register<makeup>();
        registry.Register<hairstyle>();
        registry.Register<dressing>();
        registry.Register<Drag>();
        registry.Register<Drag1>();
        registry.Register<Drag2>();
        registry.Register<Eating_scene>();
        registry.Register<corner>();
        registry.Register<Digger>();
        registry.Register<StampHand>();
        registry.Register<GrowUnder>();
        registry.Register<WiggleOnTouch>();
        registry.Register<SplitOnTouch>();
        registry.Register<WipeAway>();
        registry.Register<collision>();
        registry.Register<InjectionCollision>();
        registry.Register<playparticles>();
        registry.Register<ArrowEffect>();
        registry.Register<ButtonEffect>();
        registry.Register<DownArrowEffect>();
        registry.Register<LeftArrowEffect>();
        registry.Register<ScaleBtnEffect>();
        registry.Register<PlayButtonTween>();
        registry.Register<punchScale>();
        registry.Register<Rotation>();
        registry.Register<RotationAnim>();
        registry.Register<CloudMovement>();
        registry.Register<rotation>();
        registry.Register<randomParticleRotation>();
        registry.Register<ReverseNormals>();
        registry.Register<CaptureScrn>();
        registry.Register<ShareAndRate>();
        registry.Register<PhotoCard>();
        registry.Register<Dont_Destroy>();
        registry.Register<ToAndFro>();
        registry.Register<IndicatorEffect>();
        registry.Register<CloudEffect>();
        registry.Register<BlinkEffect>();
        registry.Register<SlideEffect>();
        registry.Register<NotYet>();
        registry.Register<Hint>();
        registry.Register<HintHand>();
        registry.Register<SoundButton>();
        registry.Register<DropIn>();
        registry.Register<Bounce>();
        registry.Register<BesideHeld>();
        registry.Register<HoldToLeave>();
        registry.Register<ProgressRing>();
        registry.Register<AlphaProgress>();
        registry.Register<RevealProgress>();
        registry.Register<BubbleTime>();
        registry.Register<CustomerLook>();
        registry.Register<Alive>();
        registry.Register<PopBubble>();
        return registry;
    }

    /// <summary>
    /// The engine with its content wired in. All the content is read and checked first: every
    /// scene, include, picture and sound it names, and the advert pictures (the scenes after the
    /// start scene in the background, with <see cref="GameOptions.OtherScenesChecking"/>). Throws
    /// <see cref="ContentException"/> for the first fault.
    /// </summary>
    public static Engine Create(GameOptions options)
    {
        var sprites = new SpriteLibrary(Path.Combine(options.ContentRoot, "art"));
        sprites.Define(PhotoSprite, 2 * Camera.HalfWidth, 2 * Camera.HalfHeight, isRuntime: true);
        var sounds = new SoundLibrary(Path.Combine(options.ContentRoot, "sounds"));
        var scenes = new FileSceneSource(Path.Combine(options.ContentRoot, "scenes"), Components(), sprites, sounds);
        void Checked(int index, IScenePlan plan)
        {
            if (index == options.StartScene) options.StartSceneChecked?.Invoke(plan, sprites);
        }
        if (options.OtherScenesChecking is { } checking) checking(scenes.PrepareStartThenRest(options.StartScene, Checked));
        else scenes.PrepareAll(Checked);
        foreach (var picture in AdvertSdk.Pictures.Concat(ShareSheet.Pictures).Concat(GrownUpsCorner.Pictures).Concat(Shell.GrownUpGate.Pictures))
            if (!sprites.TryGet(picture, out _)) throw new ContentException(sprites.PathOf(picture), "", "a picture drawn over the game is missing");
        var engine = new Engine(new EngineSetup
        {
            Seed = options.Seed, Scenes = scenes, Sprites = sprites, Sounds = sounds, Services = options.Services,
        });
        var links = OutwardLinks.Load(engine, options.ContentRoot, options.Platform);
        foreach (var picture in links.Adverts.Pictures)
            if (!sprites.TryGet(picture, out _)) throw new ContentException(Path.Combine(options.ContentRoot, OutwardLinks.FileName), picture, "the advert's picture is missing");
        var sdk = AdvertSdk.Of(engine);
        sdk.Deterministic = options.Deterministic;
        GrownUpChoices.Of(engine).HouseAdverts = true;
        // Sharing goes through the game's own chooser, drawn over the adverts.
        engine.Services.Share = ShareSheet.Of(engine);
        GrownUpsCorner.Of(engine);
        // The gate comes last: it is drawn over the chooser and the adverts, and asked first.
        var gate = Shell.GrownUpGate.Of(engine);
        gate.On = options.GrownUpGate;
        if (options.GateSeed is { } gateSeed) gate.Seed(gateSeed);
        // Adverts outlive scenes: their card stays while the advert that asked does.
        sdk.LinkTapped = url => gate.OpenLink(url, () => sdk.IsCovering || sdk.IsBannerShown);
        SoundSign.Of(engine);
        engine.Scenes.LoadNow(options.StartScene);
        return engine;
    }

    /// <summary>
    /// What play scripts may ask of this game: its state fields, the advert and the banner, the
    /// grown-up gate and the links handed over, and the idle hint.
    /// </summary>
    public static ScriptContext ScriptContext(Engine engine)
    {
        var sdk = AdvertSdk.Of(engine);
        var gate = Shell.GrownUpGate.Of(engine);
        var context = new ScriptContext { ReadFlag = ReadGameState };
        context.Targets["advert"] = part => part switch
        {
            "close" => sdk.CloseButton,
            "picture" => sdk.IsCovering ? new System.Numerics.Vector2(0, -1) : null,
            "banner" => sdk.BannerBox?.Center,
            _ => null,
        };
        context.Taps["advert"] = part => part == "picture" && sdk.IsCovering ? (sdk.PictureWait + 2 / 60.0, 3 / 60.0) : null;
        context.Targets["gate"] = gate.Point;
        context.Taps["gate"] = gate.TapTiming;
        context.Checks["advert"] = expected => Showing("advert", sdk.IsCovering, expected);
        context.Checks["banner"] = expected => Showing("banner", sdk.IsBannerShown, expected);
        context.Checks["banners"] = expected =>
            sdk.BannerViews == expected.GetInt32() ? null : $"{sdk.BannerViews} banner views";
        context.Checks["gate"] = expected => Showing("gate", gate.IsShowing, expected);
        context.Checks["hint"] = expected => Showing("hint", HintHand.AnyShowing(engine), expected);
        context.Checks["opened"] = expected =>
        {
            var handed = engine.Services.HandedOver;
            var holds = expected.ValueKind == JsonValueKind.String
                ? handed.Contains(expected.GetString()!)
                : handed.Count > 0 == (expected.ValueKind == JsonValueKind.True);
            return holds ? null : handed.Count == 0 ? "no link handed over" : $"links handed over: {string.Join(", ", handed)}";
        };
        var corner = GrownUpsCorner.Of(engine);
        context.Targets["corner"] = corner.Point;
        context.Checks["corner"] = expected => Showing("grown-ups' corner", corner.IsOpen, expected);
        var share = ShareSheet.Of(engine);
        context.Targets["share"] = part => Enum.TryParse<ShareChoice>(part, ignoreCase: true, out var choice) ? share.ButtonOf(choice) : null;
        context.Checks["share"] = expected => Showing("share chooser", share.IsOpen, expected);
        return context;
    }

    private static string? Showing(string what, bool showing, JsonElement expected) =>
        showing == (expected.ValueKind == JsonValueKind.True) ? null : $"{what} is {(showing ? "showing" : "not showing")}";

    private static (bool, object?) ReadGameState(string field)
    {
        var info = typeof(GameManager).GetField(field, BindingFlags.Public | BindingFlags.Instance);
        return info is null ? (false, null) : (true, info.GetValue(GameManager.Instance));
    }
}
