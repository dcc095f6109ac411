using PetalSalon.Platform.Rendering;
using PetalSalon.Platform.Scenes;

namespace PetalSalon.Platform.Toolkit;

/// <summary>The toolkit's flip-book animator: steps the object's sprite through its default clip.</summary>
public sealed class SpriteAnimator : Component
{
    private float _clock;
    private bool _playing;

    public Sprite[] DefaultClip { get; set; } = [];
    public float FramesPerSecond { get; set; } = 12f;
    public bool Loop { get; set; } = true;

    public bool IsPlaying => _playing;

    public void PlayDefault()
    {
        _playing = DefaultClip.Length > 0;
        _clock = 0;
        Show(0);
    }

    public void Stop() => _playing = false;

    protected internal override void OnFrame()
    {
        if (!_playing) return;
        _clock += Engine.Clock.Delta;
        var frame = (int)(_clock * FramesPerSecond);
        if (frame >= DefaultClip.Length)
        {
            if (!Loop) { _playing = false; Show(DefaultClip.Length - 1); return; }
            frame %= DefaultClip.Length;
        }
        Show(frame);
    }

    private void Show(int frame)
    {
        if (Object.Get<SpriteDrawer>() is { } drawer && frame >= 0 && frame < DefaultClip.Length) drawer.Sprite = DefaultClip[frame];
    }
}

public enum AnimationKind : byte { Bob, Sway, Pulse, Flip }

/// <summary>
/// A simple looping motion of the object that can be switched on and off: a bob, a sway, a
/// pulse, or a flip through <see cref="Frames"/> (a pinch, a blink). Switching it off puts the
/// object back as it was.
/// </summary>
public sealed class AnimationComponent : Component
{
    private float _clock;
    private System.Numerics.Vector3 _home;
    private System.Numerics.Vector3 _homeScale;
    private float _homeAngle;
    private Sprite? _homeSprite;

    public AnimationKind Kind { get; set; }
    public float Amount { get; set; } = 0.1f;
    /// <summary>Cycles per second; for a flip, frames per second.</summary>
    public float Speed { get; set; } = 1f;
    public Sprite[] Frames { get; set; } = [];

    protected internal override void OnEnable()
    {
        _clock = 0;
        _home = Transform.LocalPosition;
        _homeScale = Transform.LocalScale;
        _homeAngle = Transform.LocalEulerAngles.Z;
        _homeSprite = Object.Get<SpriteDrawer>()?.Sprite;
    }

    protected internal override void OnDisable()
    {
        Transform.LocalPosition = _home;
        Transform.LocalScale = _homeScale;
        var e = Transform.LocalEulerAngles;
        Transform.LocalEulerAngles = e with { Z = _homeAngle };
        if (Kind == AnimationKind.Flip && Object.Get<SpriteDrawer>() is { } drawer) drawer.Sprite = _homeSprite;
    }

    protected internal override void OnFrame()
    {
        _clock += Engine.Clock.Delta;
        var wave = MathF.Sin(_clock * Speed * MathF.Tau);
        switch (Kind)
        {
            case AnimationKind.Bob: Transform.LocalPosition = _home + new System.Numerics.Vector3(0, wave * Amount, 0); break;
            case AnimationKind.Sway: Transform.LocalEulerAngles = Transform.LocalEulerAngles with { Z = _homeAngle + wave * Amount }; break;
            case AnimationKind.Pulse: Transform.LocalScale = _homeScale * (1 + wave * Amount); break;
            case AnimationKind.Flip: ShowFrame(); break;
        }
    }

    private void ShowFrame()
    {
        if (Frames.Length == 0 || Object.Get<SpriteDrawer>() is not { } drawer) return;
        drawer.Sprite = Frames[(int)(_clock * Speed) % Frames.Length];
    }
}
