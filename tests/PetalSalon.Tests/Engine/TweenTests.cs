using System.Numerics;
using PetalSalon.Platform;
using PetalSalon.Platform.Scenes;
using PetalSalon.Platform.Tweens;

namespace PetalSalon.Tests.EngineTests;

/// <summary>Easing curves, and tweens that animate only what they name and end with their object.</summary>
public class TweenTests
{
    public static TheoryData<EaseKind> AllEases()
    {
        var data = new TheoryData<EaseKind>();
        foreach (var kind in Enum.GetValues<EaseKind>()) data.Add(kind);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_0_and_ends_at_1_or_back_at_0_for_punch(EaseKind kind)
    {
        Assert.Equal(0f, Ease.Evaluate(kind, 0f), 5);
        Assert.Equal(kind == EaseKind.Punch ? 0f : 1f, Ease.Evaluate(kind, 1f), 5);
        Assert.Equal(Ease.Evaluate(kind, 1f), Ease.Evaluate(kind, 1.5f), 5); // past the end holds
    }

    [Theory]
    [InlineData(EaseKind.Linear, 0.3f, 0.3f)]
    [InlineData(EaseKind.EaseInQuad, 0.5f, 0.25f)]
    [InlineData(EaseKind.EaseOutQuad, 0.5f, 0.75f)]
    [InlineData(EaseKind.EaseInOutQuad, 0.25f, 0.125f)]
    [InlineData(EaseKind.EaseInCubic, 0.5f, 0.125f)]
    [InlineData(EaseKind.EaseOutCubic, 0.5f, 0.875f)]
    [InlineData(EaseKind.EaseInOutCubic, 0.5f, 0.5f)]
    [InlineData(EaseKind.EaseInOutCubic, 0.25f, 0.0625f)]
    [InlineData(EaseKind.EaseInQuart, 0.5f, 0.0625f)]
    [InlineData(EaseKind.EaseInQuint, 0.5f, 0.03125f)]
    [InlineData(EaseKind.EaseInSine, 0.5f, 0.29289f)]
    [InlineData(EaseKind.EaseOutSine, 0.5f, 0.70711f)]
    [InlineData(EaseKind.EaseInExpo, 0.5f, 0.03125f)]
    [InlineData(EaseKind.EaseInCirc, 0.6f, 0.2f)]
    [InlineData(EaseKind.EaseOutBounce, 1f / 2.75f, 1f)]     // the first landing
    [InlineData(EaseKind.EaseOutBounce, 0.5f, 0.765625f)]
    [InlineData(EaseKind.EaseInBounce, 0.5f, 0.234375f)]
    [InlineData(EaseKind.EaseInOutBounce, 0.5f, 0.5f)]
    [InlineData(EaseKind.EaseInBack, 0.5f, -0.0876975f)]     // dips below 0 before going
    [InlineData(EaseKind.EaseOutBack, 0.5f, 1.0876975f)]
    public void Ease_passes_through_a_known_point(EaseKind kind, float t, float expected) =>
        Assert.Equal(expected, Ease.Evaluate(kind, t), 4);

    [Theory]
    [InlineData("easeOutBounce", EaseKind.EaseOutBounce)]
    [InlineData("linear", EaseKind.Linear)]
    [InlineData("PUNCH", EaseKind.Punch)]
    public void Ease_names_from_content_parse(string name, EaseKind expected)
    {
        Assert.True(Ease.TryParse(name, out var kind));
        Assert.Equal(expected, kind);
    }

    [Fact]
    public void Unknown_ease_name_is_refused() => Assert.False(Ease.TryParse("bouncy", out _));

    private readonly Engine _engine = new();

    private SceneObject Thing(string name = "thing", Vector3 at = default)
    {
        var o = _engine.CreateObject(name);
        o.Transform.LocalPosition = at;
        return o;
    }

    [Fact]
    public void Move_by_time_lands_on_its_frame_and_changes_only_the_named_axis()
    {
        var o = Thing(at: new Vector3(1, 2, 3));
        _engine.Tweens.Run(o, new TweenRequest { Kind = TweenKind.MoveTo, X = 4, Time = 0.5f });
        _engine.Steps(15);
        Assert.Equal(2.5f, o.Transform.Position.X, 4);
        o.Transform.LocalPosition = o.Transform.LocalPosition with { Y = 7 }; // someone else moves y meanwhile
        _engine.Steps(14);
        Assert.NotEqual(4f, o.Transform.Position.X);
        _engine.Step();
        Assert.Equal(new Vector3(4, 7, 3), o.Transform.Position);
        Assert.Equal(0, _engine.Tweens.Count);
    }

    [Theory]
    [InlineData(TweenKind.MoveTo, 6f, 30)]   // 3 units at 6 per second
    [InlineData(TweenKind.ScaleTo, 2f, 60)]  // from 1 to 3 at 2 per second
    [InlineData(TweenKind.RotateTo, 90f, 20)] // 30 degrees at 90 per second
    public void Speed_is_turned_into_a_duration(TweenKind kind, float speed, int frames)
    {
        var o = Thing();
        var to = kind switch { TweenKind.MoveTo => 3f, TweenKind.ScaleTo => 3f, _ => 30f };
        _engine.Tweens.Run(o, new TweenRequest { Kind = kind, X = to, Speed = speed });
        _engine.Steps(frames - 1);
        Assert.Equal(1, _engine.Tweens.Count);
        _engine.Step();
        Assert.Equal(0, _engine.Tweens.Count);
        var t = o.Transform;
        var value = kind switch { TweenKind.MoveTo => t.LocalPosition.X, TweenKind.ScaleTo => t.LocalScale.X, _ => t.LocalEulerAngles.X };
        Assert.Equal(to, value, 4);
        var untouched = kind switch { TweenKind.ScaleTo => t.LocalScale.Y, _ => 0f };
        Assert.Equal(kind == TweenKind.ScaleTo ? 1f : 0f, untouched);
    }

    [Theory]
    [InlineData(LoopMode.Loop, 0.25, 0.5f)]
    [InlineData(LoopMode.Loop, 1.25, 0.5f)]
    [InlineData(LoopMode.Loop, 1.75, 1.5f)]
    [InlineData(LoopMode.PingPong, 0.5, 1f)]
    [InlineData(LoopMode.PingPong, 1.0, 2f)]
    [InlineData(LoopMode.PingPong, 1.5, 1f)]
    [InlineData(LoopMode.PingPong, 2.0, 0f)]
    [InlineData(LoopMode.PingPong, 2.25, 0.5f)]
    public void Looping_tweens_repeat_or_swing_back(LoopMode loop, double seconds, float expectedX)
    {
        var o = Thing();
        _engine.Tweens.Run(o, new TweenRequest { Kind = TweenKind.MoveTo, X = 2, Time = 1, Loop = loop });
        _engine.Steps((int)Math.Round(seconds * 60));
        Assert.Equal(expectedX, o.Transform.Position.X, 4);
        Assert.Equal(1, _engine.Tweens.Count);
    }

    [Fact]
    public void Delay_holds_the_start_and_rotate_by_turns_whole_turns()
    {
        var o = Thing();
        o.Transform.LocalEulerAngles = new Vector3(0, 0, 10);
        _engine.Tweens.Run(o, new TweenRequest { Kind = TweenKind.RotateBy, Z = 1, Time = 0.5f, Delay = 0.5f });
        _engine.Steps(30);
        Assert.Equal(10f, o.Transform.LocalEulerAngles.Z, 4);
        _engine.Steps(15);
        Assert.Equal(190f, o.Transform.LocalEulerAngles.Z, 3);
        _engine.Steps(15);
        Assert.Equal(370f, o.Transform.LocalEulerAngles.Z, 3);
    }

    [Fact]
    public void Punch_scale_shakes_and_settles_back_on_the_start_scale()
    {
        var o = Thing();
        o.Transform.LocalScale = new Vector3(2, 2, 1);
        _engine.Tweens.Run(o, new TweenRequest { Kind = TweenKind.PunchScale, X = 0.5f, Y = 0.5f, Time = 0.5f });
        _engine.Steps(4);
        Assert.NotEqual(2f, o.Transform.LocalScale.X);
        _engine.Steps(26);
        Assert.Equal(new Vector3(2, 2, 1), o.Transform.LocalScale);
    }

    [Fact]
    public void Pause_resume_and_stop_act_on_every_tween_of_the_object_only()
    {
        var o = Thing();
        var other = Thing("other");
        _engine.Tweens.Run(o, new TweenRequest { Kind = TweenKind.MoveTo, X = 10, Time = 1 });
        _engine.Tweens.Run(o, new TweenRequest { Kind = TweenKind.ScaleTo, Y = 3, Time = 1 });
        _engine.Tweens.Run(other, new TweenRequest { Kind = TweenKind.MoveTo, X = 10, Time = 1 });
        _engine.Steps(6);
        _engine.Tweens.Pause(o);
        var (x, sy) = (o.Transform.Position.X, o.Transform.LocalScale.Y);
        _engine.Steps(6);
        Assert.Equal((x, sy), (o.Transform.Position.X, o.Transform.LocalScale.Y));
        Assert.Equal(2f, other.Transform.Position.X, 4);
        _engine.Tweens.Resume(o);
        _engine.Steps(6);
        Assert.Equal(2f, o.Transform.Position.X, 4); // picks up where it stopped
        _engine.Tweens.Stop(o);
        _engine.Steps(6);
        Assert.Equal(2f, o.Transform.Position.X, 4);
        Assert.Equal(0, _engine.Tweens.CountOn(o));
        Assert.Equal(1, _engine.Tweens.CountOn(other));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Tweens_die_with_their_object_or_its_parent(bool destroyParent)
    {
        var parent = Thing("parent");
        var o = _engine.CreateObject("child", parent);
        _engine.Tweens.Run(o, new TweenRequest { Kind = TweenKind.MoveTo, X = 10, Time = 1, Loop = LoopMode.Loop, OnComplete = "Ping" });
        _engine.Steps(3);
        _engine.Destroy(destroyParent ? parent : o);
        _engine.Steps(3);
        Assert.Equal(0, _engine.Tweens.Count);
        Assert.Empty(_engine.Log.Lines);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Completion_calls_the_named_method_once_on_the_tweened_or_the_named_object(bool elsewhere)
    {
        var j = new Journal();
        var o = Thing();
        o.AddProbe(j, "mover");
        var listener = Thing("listener");
        listener.AddProbe(j, "listener");
        _engine.Tweens.Run(o, new TweenRequest
        {
            Kind = TweenKind.MoveTo, X = 1, Time = 0.25f, OnComplete = nameof(Probe.Ping),
            OnCompleteTarget = elsewhere ? listener : null,
        });
        _engine.Steps(40);
        Assert.Equal([$"{(elsewhere ? "listener" : "mover")}.ping@15"], j.Lines.Where(l => l.Contains("ping")));
    }

    [Fact]
    public void Completion_naming_a_missing_method_is_logged_once_and_the_tween_still_lands()
    {
        var o = Thing();
        o.AddProbe(new Journal(), "mover");
        _engine.Tweens.Run(o, new TweenRequest { Kind = TweenKind.MoveTo, X = 1, Time = 0.1f, OnComplete = "Nope" });
        _engine.Steps(10);
        Assert.Equal(1f, o.Transform.Position.X);
        Assert.Contains("Nope", Assert.Single(_engine.Log.Lines));
    }
}
