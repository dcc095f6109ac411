using System.Numerics;
using PetalSalon.Game.Effects;
using PetalSalon.Platform.Content;
using PetalSalon.Platform.Core;
using PetalSalon.Platform.Rendering;
using PetalSalon.Platform.Scenes;
using PetalSalon.Platform.Sound;
using PetalSalon.Platform.Time;
using PetalSalon.Platform.Tweens;

namespace PetalSalon.Game.Shell;

/// <summary>
/// Answers a photo of the look: a flash and a shutter, then the photo flies into a corner and turns
/// once, and the hand shows it. Tapping it brings the stage's buttons back, and it goes; untouched,
/// the buttons come back by themselves a few seconds after it has landed, so no child is left
/// without a way on. A photo that could not be saved brings the buttons straight back and gives
/// the camera a little shake instead.
/// </summary>
public class PhotoCard : Component, IFindsByName
{
    public static IEnumerable<Lookup> LookupsFor(string objectName) =>
        [new("capture", typeof(CaptureScrn)), new("shutter_s", typeof(SoundSource)), new Lookup(nameof(flash), typeof(SpriteRenderer)) { ByField = true }];

    private const float FlashSeconds = 0.45f;
    private const float LandSeconds = 0.85f;
    public const float ButtonsBackSeconds = 4f;

    public SceneObject photo = null!;
    public SceneObject flash = null!;
    public SceneObject camera = null!;
    public Vector2 corner = new(-5.6f, -2.9f);
    public float smallScale = 0.3f;

    private int _seen;

    protected override void OnStart() => _seen = Engine.Services.Capture.Finished;

    protected override void OnFrame()
    {
        var capture = Engine.Services.Capture;
        if (capture.Finished != _seen)
        {
            _seen = capture.Finished;
            if (capture.LastSaved) StartRoutine(nameof(fly_in));
            else NotSaved();
        }
        else if (photo.ActiveSelf && Find("capture").Require<CaptureScrn>().BtnHome is { ActiveSelf: true }) PutAway();
    }

    public IEnumerator<Wait> fly_in()
    {
        Find("shutter_s").Require<SoundSource>().Play();
        photo.Transform.LocalPosition = Vector3.Zero;
        photo.Transform.LocalScale = new Vector3(1, 1, 1);
        photo.Transform.LocalEulerAngles = Vector3.Zero;
        photo.SetActive(true);
        Engine.Tweens.Run(photo, new TweenRequest { Kind = TweenKind.MoveTo, X = corner.X, Y = corner.Y, Local = true, Time = 0.6f, Delay = 0.25f, Ease = EaseKind.EaseOutBack });
        Engine.Tweens.Run(photo, new TweenRequest { Kind = TweenKind.ScaleTo, X = smallScale, Y = smallScale, Time = 0.6f, Delay = 0.25f, Ease = EaseKind.EaseOutBack });
        var turn = photo.Add<SlideEffect>();
        turn.StartRoutine(turn.slideEffect(-8f, 0.4f, 40f, "z"), nameof(SlideEffect.slideEffect));
        var renderer = flash.Require<SpriteRenderer>();
        flash.SetActive(true);
        for (var t = 0f; t < FlashSeconds; t += Engine.Clock.Delta)
        {
            renderer.Colour = Colour.White.WithAlpha(0.9f * (1 - t / FlashSeconds));
            yield return Wait.NextFrame;
        }
        flash.SetActive(false);
        yield return Wait.Seconds(LandSeconds - FlashSeconds);
        HintHand.In(Engine)?.Show(photo);
        yield return Wait.Seconds(ButtonsBackSeconds);
        var capture = Find("capture").Require<CaptureScrn>();
        if (capture.BtnHome is { ActiveSelf: false }) capture.enableButtons();
    }

    // The host has said why in its own log line; the child sees the buttons come back and the camera shake.
    private void NotSaved()
    {
        Find("capture").Require<CaptureScrn>().enableButtons();
        Engine.Tweens.Run(camera, new TweenRequest { Kind = TweenKind.PunchScale, X = 0.25f, Y = 0.25f, Time = 0.5f });
    }

    private void PutAway()
    {
        Engine.Tweens.Stop(photo);
        photo.SetActive(false);
    }
}
