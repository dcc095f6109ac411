using System.Numerics;
using PetalSalon.Platform.Core;
using PetalSalon.Platform.Particles;
using PetalSalon.Platform.Physics;
using PetalSalon.Platform.Rendering;
using PetalSalon.Platform.Scenes;
using PetalSalon.Platform.Sound;
using PetalSalon.Platform.Toolkit;

namespace PetalSalon.Game.Tools;

/// <summary>
/// Turns a scene object into a hand-held tool: it follows the finger from press to release and
/// is then put back where it was picked up. The tool's rules, chosen by its name, run on press,
/// on every drag frame and on release. A task ends when a rule destroys this component.
/// </summary>
public partial class Drag : Component
{
#pragma warning disable CS0649 // never assigned: its depth of 0 is what every conversion uses
    private Vector3 screenPoint;
#pragma warning restore CS0649
    private Vector3 offset;

    /// <summary>Per-hold latch of the soap: 0 until its sound and bubbles have started in this hold.</summary>
    public int onetime;

    /// <summary>Where the tool pressed last was picked up; shared by every tool, since one is held at a time.</summary>
    public static Vector2 setPosOnUP;

    // Field-like events add and remove subscribers with a compare-and-swap loop, so concurrent
    // subscriptions never lose an update.
    public event Action? ActionDownEvent;
    public event Action? ActionMoveEvent;
    public event Action? ActionUpEvent;

    /// <summary>The tool's pivot as set on the current drag frame; the inside tests use it.</summary>
    private Vector3 N;

    protected override void OnStart() => Engine.Pointer.MultiTouchEnabled = false;

    protected override void OnPress()
    {
        var pos = Transform.Position;
        var p = PointerWorld();
        offset = pos - p;
        setPosOnUP = new Vector2(pos.X, pos.Y);
        N = pos;
        RunChain(PressChain);
        ActionDownEvent?.Invoke();
    }

    protected override void OnDrag()
    {
        N = PointerWorld() + offset;
        Transform.Position = N;
        RunChain(DragChain);
        ActionMoveEvent?.Invoke();
    }

    protected override void OnRelease()
    {
        Engine.Pointer.CursorVisible = true;
        Transform.Position = new Vector3(setPosOnUP.X, setPosOnUP.Y, 0);
        PlaySound("drop_s");
        RunChain(ReleaseChain);
        ActionUpEvent?.Invoke();
    }

    private Vector3 PointerWorld() => DragGeometry.PointerWorld(Engine, screenPoint.Z);

    // Building blocks. Every object is looked up by name at the moment of use; a missing one
    // ends the running handler at that step.

    internal void PauseTweens() => Engine.Tweens.Pause(Object);

    internal void ResumeTweens() => Engine.Tweens.Resume(Object);

    internal void ResetRotation() => SetRotation(0);

    internal void SetRotation(float z) => Transform.LocalEulerAngles = new Vector3(0, 0, z);

    internal void PlaySound(string name) => Find(name).Require<SoundSource>().Play();

    internal void PauseSound(string name) => Find(name).Require<SoundSource>().Pause();

    internal void StopSound(string name) => Find(name).Require<SoundSource>().Stop();

    internal bool SoundPlaying(string name) => Find(name).Require<SoundSource>().IsPlaying;

    internal void PlayParticles(string name) => Find(name).Require<ParticleSystem>().Play();

    internal void StopParticles(string name) => Find(name).Require<ParticleSystem>().Stop();

    internal bool ParticlesPlaying(string name) => Find(name).Require<ParticleSystem>().IsPlaying;

    internal void OwnOrder(int order) => Object.Require<SpriteRenderer>().SortingOrder = order;

    internal void RendererOrder(string name, int order) => Find(name).Require<SpriteRenderer>().SortingOrder = order;

    internal void ToolkitOrder(string name, int order) => Find(name).Require<ToolkitSprite>().SortingOrder = order;

    internal void Show(string name) => Find(name).Transform.LocalScale = new Vector3(1, 1, 0);

    internal void Hide(string name) => Find(name).Transform.LocalScale = Vector3.Zero;

    internal void ScaleTo(string name, float a, float b) => Find(name).Transform.LocalScale = new Vector3(a, b, 0);

    internal void Wave(bool on) => Object.Require<WaveEffect>().On = on;

    internal void Animation(bool on) => Object.Require<AnimationComponent>().Enabled = on;

    /// <summary>Plays the default clip of X's toolkit animator.</summary>
    internal void PlayAnimation(string name) => Find(name).Require<SpriteAnimator>().PlayDefault();

    internal bool Inside(string rect) => DragGeometry.Inside(Engine, rect, N);

    internal float Alpha(string name) => Find(name).Require<SpriteRenderer>().Colour.A;

    /// <summary>Steps each sprite's alpha by d in turn; red, green and blue become 1.</summary>
    internal void Step(string[] names, float d)
    {
        foreach (var name in names)
        {
            var renderer = Find(name).Require<SpriteRenderer>();
            renderer.Colour = new Colour(1, 1, 1, renderer.Colour.A + d);
        }
    }

    internal void SetColour(string[] names, float alpha)
    {
        foreach (var name in names) Find(name).Require<SpriteRenderer>().Colour = new Colour(1, 1, 1, alpha);
    }

    internal void RemoveBoxCollider(string name) => Destroy(Find(name).Require<BoxCollider2D>());

    /// <summary>Makes X fall; an object that already has a body keeps just that one.</summary>
    internal void AddPhysicsBody(string name) => Find(name).TryAdd<PhysicsBody2D>();

    internal void RemoveOwnDrag() => Destroy(this);

    internal void RemoveDragFrom(string name) => Destroy(Find(name).Require<Drag>());

    internal void PetalBurst() => StageCalls.PetalBurst(Engine.Objects);

    internal void StartRoutineOn(string routine, string controller) => StageCalls.StartRoutineOn(Engine.Objects, routine, controller);
}
