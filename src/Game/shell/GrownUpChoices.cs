using System.Runtime.CompilerServices;
using PetalSalon.Platform;
using PetalSalon.Platform.Ads;
using PetalSalon.Platform.Sound;

namespace PetalSalon.Game.Shell;

/// <summary>
/// What a grown-up chose in the corner besides the sound switch: the background music and the
/// house adverts. The music object is paused while music is off and goes on where it was when it
/// comes back; with adverts off, the advertising layer is handed no adverts, so none ever shows.
/// </summary>
public sealed class GrownUpChoices : IFrameHook
{
    private static readonly ConditionalWeakTable<Engine, GrownUpChoices> PerEngine = new();

    private readonly Engine _engine;
    private bool _houseAdverts = true;

    private GrownUpChoices(Engine engine)
    {
        _engine = engine;
        engine.AddFrameHook(this);
    }

    public static GrownUpChoices Of(Engine engine) => PerEngine.GetValue(engine, static e => new GrownUpChoices(e));

    public bool Music { get; set; } = true;

    public bool HouseAdverts
    {
        get => _houseAdverts;
        set
        {
            _houseAdverts = value;
            var sdk = AdvertSdk.Of(_engine);
            sdk.Adverts = value ? OutwardLinks.Of(_engine).Adverts : HouseAdvertList.None;
        }
    }

    void IFrameHook.BeforeFrame(Engine engine)
    {
        if (BgSoundController.Instance is not { IsDestroyed: false } kept || kept.Engine != engine) return;
        if (kept.Object.Get<SoundSource>() is not { } music) return;
        if (!Music && music.IsPlaying) music.Pause();
        else if (Music && music.State == PlayState.Paused) music.Play();
    }

    void IFrameHook.AfterFrame(Engine engine) { }
}
