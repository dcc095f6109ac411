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
        return registry;
    }

    /// <summary>
    /// The engine with its content wired in. All the content is read and checked first: every
    /// scene, include, picture and sound it names, and the advert pictures. Throws
    /// <see cref="ContentException"/> for the first fault.
    /// </summary>
    public static Engine Create(GameOptions options)
    {
        var sprites = new SpriteLibrary(Path.Combine(options.ContentRoot, "art"));
        sprites.Define(PhotoSprite, 2 * Camera.HalfWidth, 2 * Camera.HalfHeight, isRuntime: true);
        var sounds = new SoundLibrary(Path.Combine(options.ContentRoot, "sounds"));
        var scenes = new FileSceneSource(Path.Combine(options.ContentRoot, "scenes"), Components(), sprites, sounds);
        scenes.PrepareAll();
        foreach (var picture in AdvertSdk.Pictures)
            if (!sprites.TryGet(picture, out _)) throw new ContentException(sprites.PathOf(picture), "", "the advert picture is missing");
        var engine = new Engine(new EngineSetup
        {
            Seed = options.Seed, Scenes = scenes, Sprites = sprites, Sounds = sounds, Services = options.Services,
        });
        AdvertSdk.Of(engine).Deterministic = options.Deterministic;
        // Sharing goes through the game's own chooser, drawn over the adverts.
        engine.Services.Share = ShareSheet.Of(engine);
        engine.Scenes.LoadNow(options.StartScene);
        return engine;
    }

    /// <summary>What play scripts may ask of this game: its state fields and the advert's close button.</summary>
    public static ScriptContext ScriptContext(Engine engine)
    {
        var sdk = AdvertSdk.Of(engine);
        var context = new ScriptContext { ReadFlag = ReadGameState };
        context.Targets["advert"] = part => part == "close" ? sdk.CloseButton : null;
        context.Checks["advert"] = expected =>
            sdk.IsCovering == (expected.ValueKind == JsonValueKind.True) ? null : $"advert is {(sdk.IsCovering ? "showing" : "not showing")}";
        var share = ShareSheet.Of(engine);
        context.Targets["share"] = part => Enum.TryParse<ShareChoice>(part, ignoreCase: true, out var choice) ? share.ButtonOf(choice) : null;
        context.Checks["share"] = expected =>
            share.IsOpen == (expected.ValueKind == JsonValueKind.True) ? null : $"share chooser is {(share.IsOpen ? "open" : "closed")}";
        context.Checks["banner"] = expected =>
            sdk.IsBannerShown == (expected.ValueKind == JsonValueKind.True) ? null : $"banner is {(sdk.IsBannerShown ? "showing" : "not showing")}";
        return context;
    }

    private static (bool, object?) ReadGameState(string field)
    {
        var info = typeof(GameManager).GetField(field, BindingFlags.Public | BindingFlags.Instance);
        return info is null ? (false, null) : (true, info.GetValue(GameManager.Instance));
    }
}
