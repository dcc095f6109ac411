using System.Numerics;
using PetalSalon.Game.Effects;
using PetalSalon.Platform.Content;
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
/// is then put back where it was picked up. The <see cref="Tool"/> of the object's name runs on
/// press, on every drag frame and on release. A task ends when a rule destroys this component.
/// </summary>
public class Drag : Component, IFindsByName
{
    private static readonly Named<SoundSource> DropSound = new("drop_s");

    /// <summary>What a drag on an object of this name looks up besides the drop sound: what its tool's rules find.</summary>
    public static IEnumerable<Lookup> LookupsFor(string objectName) => Tool.For(objectName)?.LookupsFor(objectName) ?? [];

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
    private Vector3 pivot;

    protected override void OnStart() => Engine.Pointer.MultiTouchEnabled = false;

    protected override void OnPress()
    {
        var pos = Transform.Position;
        offset = pos - PointerWorld();
        setPosOnUP = new Vector2(pos.X, pos.Y);
        pivot = pos;
        Tool.For(Name)?.Press(this);
        ActionDownEvent?.Invoke();
    }

    protected override void OnDrag()
    {
        pivot = PointerWorld() + offset;
        Transform.Position = pivot;
        Tool.For(Name)?.DragFrame(this);
        ActionMoveEvent?.Invoke();
    }

    protected override void OnRelease()
    {
        Engine.Pointer.CursorVisible = true;
        Transform.Position = new Vector3(setPosOnUP.X, setPosOnUP.Y, 0);
        Play(DropSound);
        Tool.For(Name)?.Release(this);
        ActionUpEvent?.Invoke();
    }

    private Vector3 PointerWorld() => DragGeometry.PointerWorld(Engine, screenPoint.Z);

    // The blocks every tool's rules are written in. Each finds its object by name at the moment
    // of use; a missing one ends the running handler at that step.

    internal void PauseTweens() => Engine.Tweens.Pause(Object);

    internal void ResumeTweens() => Engine.Tweens.Resume(Object);

    internal void ResetRotation() => SetRotation(0);

    internal void SetRotation(float z) => Transform.LocalEulerAngles = new Vector3(0, 0, z);

    internal void Play(Named<SoundSource> sound) => sound.In(Engine.Objects).Play();

    internal void Pause(Named<SoundSource> sound) => sound.In(Engine.Objects).Pause();

    internal void Stop(Named<SoundSource> sound) => sound.In(Engine.Objects).Stop();

    internal bool IsPlaying(Named<SoundSource> sound) => sound.In(Engine.Objects).IsPlaying;

    internal void Play(Named<ParticleSystem> particles) => particles.In(Engine.Objects).Play();

    internal void Stop(Named<ParticleSystem> particles) => particles.In(Engine.Objects).Stop();

    internal bool IsPlaying(Named<ParticleSystem> particles) => particles.In(Engine.Objects).IsPlaying;

    internal void OwnOrder(Own<SpriteRenderer> own, int order) => own.Of(Object).SortingOrder = order;

    internal void Order(Named<SpriteRenderer> renderer, int order) => renderer.In(Engine.Objects).SortingOrder = order;

    internal void Order(Named<ToolkitSprite> sprite, int order) => sprite.In(Engine.Objects).SortingOrder = order;

    /// <summary>Sets the order of the toolkit sprite found by this tool's name (a rule several tools share).</summary>
    internal void OrderByOwnName(Own<ToolkitSprite> own, int order) => own.ByName(Engine.Objects, Name).SortingOrder = order;

    internal void Show(Named indicator) => ScaleTo(indicator, 1, 1);

    internal void Hide(Named indicator) => ScaleTo(indicator, 0, 0);

    internal void ScaleTo(Named indicator, float a, float b) => indicator.In(Engine.Objects).Transform.LocalScale = new Vector3(a, b, 0);

    internal void Switch(Own<WaveEffect> wave, bool on) => wave.Of(Object).On = on;

    internal void Switch(Own<AnimationComponent> animation, bool on) => animation.Of(Object).Enabled = on;

    internal void PlayAnimation(Named<SpriteAnimator> animator) => animator.In(Engine.Objects).PlayDefault();

    internal bool Inside(Named<SpriteDrawer> rect) => DragGeometry.Inside(Engine, rect, pivot);

    internal float Alpha(Named<SpriteRenderer> sprite) => sprite.In(Engine.Objects).Colour.A;

    /// <summary>Steps each sprite's alpha by d in turn; red, green and blue become 1.</summary>
    internal void Step(Named<SpriteRenderer>[] sprites, float d)
    {
        foreach (var sprite in sprites)
        {
            var renderer = sprite.In(Engine.Objects);
            renderer.Colour = new Colour(1, 1, 1, renderer.Colour.A + d);
        }
    }

    internal void SetColour(Named<SpriteRenderer>[] sprites, float alpha)
    {
        foreach (var sprite in sprites) sprite.In(Engine.Objects).Colour = new Colour(1, 1, 1, alpha);
    }

    internal void RemoveBoxCollider(Named<BoxCollider2D> collider) => Destroy(collider.In(Engine.Objects));

    /// <summary>Makes the object fall; one that already has a body keeps just that one.</summary>
    internal void AddPhysicsBody(Named falls) => falls.In(Engine.Objects).TryAdd<PhysicsBody2D>();

    internal void RemoveOwnDrag() => Destroy(this);

    internal void RemoveDragFrom(Named tool) => Destroy(tool.In(Engine.Objects).Require<Drag>());

    internal void RemoveDragFrom(Own own) => Destroy(own.ByName(Engine.Objects, Name).Require<Drag>());

    internal void PetalBurst(Named<playparticles> cues) => cues.In(Engine.Objects).petalmehod();

    internal void Start<TController>(StageRoutine<TController> routine) where TController : Component => routine.Start(Engine.Objects);
}
