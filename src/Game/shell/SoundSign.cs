using System.Numerics;
using System.Runtime.CompilerServices;
using PetalSalon.Platform;
using PetalSalon.Platform.Core;
using PetalSalon.Platform.Rendering;

namespace PetalSalon.Game.Shell;

/// <summary>A speaker sign, on or crossed out, shown for a moment over the game whenever the sound is switched.</summary>
public sealed class SoundSign : IFrameHook
{
    private const float ShowSeconds = 1.4f;
    private const float FadeSeconds = 0.4f;

    // High in the middle, under where a banner goes: never over the menu's Play or a stage's tools.
    private static readonly Vector2 Place = new(0, 3.3f);
    private const float Size = 1.8f;
    private static readonly ConditionalWeakTable<Engine, SoundSign> PerEngine = new();

    private readonly Engine _engine;
    // Read as the first frame begins: sound switched off before playing starts is no switch to show.
    private bool? _muted;
    private double _switchedAt = double.NegativeInfinity;

    private SoundSign(Engine engine)
    {
        _engine = engine;
        engine.AddFrameHook(this);
        engine.Drawing.Overlay += Draw;
    }

    public static SoundSign Of(Engine engine) => PerEngine.GetValue(engine, static e => new SoundSign(e));

    public bool IsShowing => _engine.Clock.Now - _switchedAt < ShowSeconds;

    void IFrameHook.BeforeFrame(Engine engine) => _muted ??= engine.Audio.Muted;

    void IFrameHook.AfterFrame(Engine engine)
    {
        if (engine.Audio.Muted == _muted) return;
        _muted = engine.Audio.Muted;
        _switchedAt = engine.Clock.Now;
    }

    private void Draw(DrawList list)
    {
        if (!IsShowing || !_engine.Sprites.TryGet(_muted == true ? "ui/sound_off" : "ui/sound_on", out var sign)) return;
        var left = (float)(ShowSeconds - (_engine.Clock.Now - _switchedAt));
        var alpha = Math.Clamp(left / FadeSeconds, 0, 1);
        OverlayItems.Sprite(list, sign, Place, Size, GrownUpGate.Layer + 1, Colour.White.WithAlpha(alpha));
    }
}
