using System.Numerics;
using PetalSalon.Game.Tools;
using PetalSalon.Platform;
using PetalSalon.Platform.Ads;
using PetalSalon.Platform.Input;
using PetalSalon.Platform.Physics;
using PetalSalon.Platform.Rendering;
using PetalSalon.Platform.Scenes;
using PetalSalon.Platform.Services;
using PetalSalon.Platform.Toolkit;

namespace PetalSalon.Tests.Support;

/// <summary>
/// A child's hands on the headless game: random gestures that press anything, drag anywhere (off
/// the picture too) and let go mid-way, and a patient player who finishes whatever stage is left.
/// </summary>
public sealed class Hands(Engine engine, Random random)
{
    /// <summary>One random press, wander and release, then a pause.</summary>
    public void Gesture()
    {
        var start = random.Next(3) == 0 ? RandomPoint() : PointOnSomething();
        Send(PointerEventKind.Down, start);
        var at = start;
        for (var frame = random.Next(0, 90); frame > 0; frame--)
        {
            at += new Vector2((float)(random.NextDouble() - 0.5), (float)(random.NextDouble() - 0.5)) * 0.6f;
            Send(PointerEventKind.Move, at);
        }
        Send(PointerEventKind.Up, at);
        Wait(random.Next(1, 40));
    }

    /// <summary>
    /// Plays on until <paramref name="done"/> holds: closes adverts, sweeps every open tool over the
    /// customer and presses the buttons on show (never Back, nor the menu's detour to the play
    /// corner, whose toys never close). False when it runs out of time.
    /// </summary>
    public bool Finish(Func<int, bool> done, int maxFrames = 60 * 60 * 6)
    {
        var start = engine.Clock.Frame;
        while (engine.Clock.Frame - start < maxFrames)
        {
            if (done(engine.Scenes.CurrentIndex)) return true;
            // whatever lies on top is closed first: the gate, then the chooser, then an advert
            if (PetalSalon.Game.Shell.GrownUpGate.Of(engine).Point("close") is { } closeGate) Tap(closeGate);
            else if (ShareSheet.Of(engine).ButtonOf(ShareChoice.Close) is { } closeShare) Tap(closeShare);
            else if (AdvertSdk.Of(engine).CloseButton is { } close) Tap(close);
            else if (OpenTools().FirstOrDefault() is { } tool) Sweep(tool);
            else if (Buttons().ToList() is { Count: > 0 } buttons) Press(buttons[random.Next(buttons.Count)]);
            Wait(30);
        }
        return done(engine.Scenes.CurrentIndex);
    }

    private void Sweep(SceneObject tool)
    {
        var grip = tool.Require<Collider2D>().Bounds.Center;
        Send(PointerEventKind.Down, grip);
        var offset = new Vector2(tool.Transform.Position.X, tool.Transform.Position.Y) - grip;
        for (var i = 0; i < 1200 && engine.Pointer.Held == tool && tool.Get<Drag>() is { IsDestroyed: false }; i++)
        {
            // A zigzag over the customer, rows a third of a unit apart: quick across, slowly down and up.
            var across = Triangle(i / 48f);
            var rows = Triangle(i / 1200f);
            Send(PointerEventKind.Move, new Vector2(-6.5f + 10f * across, -4f + 8f * rows) - offset);
        }
        engine.Pointer.Enqueue(PointerEventKind.Up, engine.Pointer.Position);
        engine.Step();

        static float Triangle(float t) => 1f - MathF.Abs(2f * (t - MathF.Floor(t)) - 1f);
    }

    private IEnumerable<SceneObject> OpenTools() =>
        LiveColliders().Select(c => c.Object).Where(o => o.Get<Drag>() is { IsDestroyed: false, Enabled: true } && OnScreen(o.Require<Collider2D>().Bounds.Center));

    private IEnumerable<Collider2D> Buttons() =>
        LiveColliders().Where(c => c.Object.Get<ToolkitButton>() is { Enabled: true, OnClick.Handler: not ("back" or "playcorner") } && OnScreen(c.Bounds.Center));

    private IEnumerable<Collider2D> LiveColliders() =>
        engine.Physics.Colliders.Where(c => c.Enabled && !c.IsDestroyed && c.Object.ActiveInHierarchy);

    private static bool OnScreen(Vector2 p) => MathF.Abs(p.X) < Camera.HalfWidth - 0.2f && MathF.Abs(p.Y) < Camera.HalfHeight - 0.2f;

    // Home and Replay answer only a held press.
    private void Press(Collider2D button)
    {
        if (button.Object.Get<PetalSalon.Game.Shell.HoldToLeave>() is null) { Tap(button.Bounds.Center); return; }
        Send(PointerEventKind.Down, button.Bounds.Center);
        Wait((int)(PetalSalon.Game.Shell.HoldToLeave.HoldSeconds * 60) + 2);
        Send(PointerEventKind.Up, button.Bounds.Center);
    }

    public void Tap(Vector2 world)
    {
        Send(PointerEventKind.Down, world);
        Wait(3);
        Send(PointerEventKind.Up, world);
    }

    public void Wait(int frames)
    {
        for (var i = 0; i < frames; i++) engine.Step();
    }

    private void Send(PointerEventKind kind, Vector2 world)
    {
        engine.Pointer.Enqueue(kind, engine.Camera.WorldToScreen(new Vector3(world, 0)));
        engine.Step();
    }

    private Vector2 RandomPoint() => new((float)(random.NextDouble() * 20 - 10), (float)(random.NextDouble() * 11 - 5.5));

    /// <summary>The centre of something a child can press: a tool, a button, a face part.</summary>
    private Vector2 PointOnSomething()
    {
        var live = LiveColliders().ToList();
        return live.Count == 0 ? RandomPoint() : live[random.Next(live.Count)].Bounds.Center;
    }
}
