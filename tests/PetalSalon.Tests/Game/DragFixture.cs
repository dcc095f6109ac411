using System.Numerics;
using PetalSalon.Game.Effects;
using PetalSalon.Game.Stages;
using PetalSalon.Game.Tools;
using PetalSalon.Platform;
using PetalSalon.Platform.Input;
using PetalSalon.Platform.Particles;
using PetalSalon.Platform.Physics;
using PetalSalon.Platform.Rendering;
using PetalSalon.Platform.Scenes;
using PetalSalon.Platform.Sound;

namespace PetalSalon.Tests.Game;

/// <summary>
/// A small salon built in code: the face rectangle "rct1" spans exactly -1..1 on both axes (whole
/// pixels at 72 px per unit), with the sounds, sprites and controller the face-cleaning rules find.
/// </summary>
internal sealed class DragFixture
{
    public readonly Engine Engine;
    public readonly Sprite Box;

    /// <summary>Built into the given engine's loaded scene, or into a fresh engine.</summary>
    public DragFixture(bool withDropSound = true, Engine? engine = null)
    {
        Engine = engine ?? new Engine();
        Box = Engine.Sprites.Define("box", 1, 1);
        var clip = Engine.Sounds.Define("blip", 0.5f);
        Sprite("rct1", Vector3.Zero, 2f);
        foreach (var name in new[] { "pick_s", "soap_s", "cloth_s", "brush_s" }) Sound(name, clip);
        if (withDropSound) Sound("drop_s", clip);
        Engine.CreateObject("ind1");
        for (var i = 1; i <= 9; i++) Sprite($"s{i}", new Vector3(20, 0, 0), 1f, alpha: 0);
        for (var i = 1; i <= 4; i++) Sprite($"d{i}", new Vector3(20, 0, 0), 1f, alpha: 1);
        Sprite("water", new Vector3(20, 0, 0), 1f, alpha: 0);
        Sprite("mask", new Vector3(20, 0, 0), 1f, alpha: 0);
        Engine.CreateObject("bubbles").Add<ParticleSystem>();
        var cue = Engine.CreateObject("taskparticles_my");
        cue.Add<playparticles>();
        Engine.CreateObject("spiral", cue).Add<ParticleSystem>();
        var cueObject = Engine.CreateObject("taskparticles");
        cueObject.Add<ParticleSystem>();
        cueObject.Add<SoundSource>().Clip = clip;
        Soap = Tool("soap", new Vector3(4, 0, 0), withDrag: false); // the controller hands the soap out
        Shower = Tool("shower", new Vector3(4, 2, 0));
        var controller = Engine.CreateObject("cleaning").Add<cleaning>();
        controller.soap = Soap;
        controller.shower = Shower;
        Engine.Step();
    }

    public SceneObject Soap { get; }
    public SceneObject Shower { get; }

    public SceneObject Tool(string name, Vector3 at, bool withDrag = true)
    {
        var tool = Sprite(name, at, 1f);
        tool.Add<BoxCollider2D>();
        if (withDrag) tool.Add<Drag>();
        return tool;
    }

    public SceneObject Sprite(string name, Vector3 at, float scale, float alpha = 1)
    {
        var o = Engine.CreateObject(name);
        o.Transform.Position = at;
        o.Transform.LocalScale = new Vector3(scale, scale, 1);
        var r = o.Add<SpriteRenderer>();
        r.Sprite = Box;
        r.Colour = r.Colour.WithAlpha(alpha);
        return o;
    }

    private void Sound(string name, SoundClip clip) => Engine.CreateObject(name).Add<SoundSource>().Clip = clip;

    public float Alpha(string name) => Engine.Objects.Require(name).Require<SpriteRenderer>().Colour.A;

    public bool Playing(string name) => Engine.Objects.Require(name).Require<SoundSource>().IsPlaying;

    /// <summary>Presses at a world point, holds, and steps one frame.</summary>
    public void Press(Vector2 world) => Pointer(PointerEventKind.Down, world);

    public void MoveTo(Vector2 world) => Pointer(PointerEventKind.Move, world);

    public void Release() => Pointer(PointerEventKind.Up, Engine.Camera.ScreenToWorld(new Vector3(Engine.Pointer.Position, 0)).AsVector2());

    /// <summary>Drag frames with the pointer (and so a tool pressed at its pivot) at the world point.</summary>
    public void Hold(Vector2 world, int frames)
    {
        for (var i = 0; i < frames; i++) MoveTo(world);
    }

    private void Pointer(PointerEventKind kind, Vector2 world)
    {
        Engine.Pointer.Enqueue(kind, Engine.Camera.WorldToScreen(new Vector3(world, 0)));
        Engine.Step();
    }
}

internal static class VectorExtensions
{
    public static Vector2 AsVector2(this Vector3 v) => new(v.X, v.Y);
}
