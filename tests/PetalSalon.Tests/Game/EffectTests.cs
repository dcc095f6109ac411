using System.Numerics;
using PetalSalon.Game.Effects;
using PetalSalon.Platform;
using PetalSalon.Platform.Meshes;
using PetalSalon.Platform.Particles;
using PetalSalon.Platform.Scenes;

namespace PetalSalon.Tests.Game;

/// <summary>The attention effects' targets and loops, and the particle cues' shared systems.</summary>
public class EffectTests
{
    private static (Engine, SceneObject) Object(Vector3 at)
    {
        var engine = new Engine();
        var o = engine.CreateObject("thing");
        o.Transform.Position = at;
        return (engine, o);
    }

    private static void Steps(Engine engine, int frames)
    {
        for (var i = 0; i < frames; i++) engine.Step();
    }

    [Fact]
    public void Play_button_tween_pulses_the_whole_scale_and_pauses_while_held()
    {
        var (engine, o) = Object(Vector3.Zero);
        o.Add<PlayButtonTween>();
        Steps(engine, 18);   // 0.3 s out
        Assert.Equal(new Vector3(1.06f, 1.06f, 0), o.Transform.LocalScale);
        Steps(engine, 18);   // and back
        Assert.Equal(1f, o.Transform.LocalScale.X, 3);
        engine.Tweens.Pause(o);
        var held = o.Transform.LocalScale;
        Steps(engine, 10);
        Assert.Equal(held, o.Transform.LocalScale);
    }

    public static TheoryData<string, Vector3> Bobbers => new()
    {
        { nameof(DownArrowEffect), new Vector3(2, 2.8f, 0) },
        { nameof(LeftArrowEffect), new Vector3(2.2f, 3, 0) },
    };

    [Theory]
    [MemberData(nameof(Bobbers))]
    public void Arrows_bob_between_their_start_and_a_point_at_depth_zero(string effect, Vector3 far)
    {
        var (engine, o) = Object(new Vector3(2, 3, 5));
        o.Add(effect == nameof(DownArrowEffect) ? new DownArrowEffect() : new LeftArrowEffect());
        Steps(engine, 30);
        Assert.True(Vector3.Distance(far, o.Transform.Position) < 1e-4f, $"at {o.Transform.Position}");
        Steps(engine, 30);
        Assert.True(Vector3.Distance(new Vector3(2, 3, 5), o.Transform.Position) < 1e-4f, $"at {o.Transform.Position}");
    }

    [Fact]
    public void Button_effect_rocks_between_plus_and_minus_five_degrees()
    {
        var (engine, o) = Object(Vector3.Zero);
        o.Add<ButtonEffect>();
        var angles = new List<float>();
        for (var i = 0; i < 60; i++) { engine.Step(); angles.Add(o.Transform.LocalEulerAngles.Z); }
        Assert.InRange(angles.Min(), -5.01f, -4.5f);
        Assert.InRange(angles.Max(), 4.5f, 5.01f);
    }

    [Fact]
    public void Rotation_turns_at_twenty_degrees_a_second_after_its_first_nudge()
    {
        var (engine, o) = Object(Vector3.Zero);
        o.Add<Rotation>();
        Steps(engine, 60);
        Assert.Equal(5f - 20f, o.Transform.LocalEulerAngles.Z, 1);
    }

    [Fact]
    public void Stepped_rotation_doubles_with_each_click_on_and_stops_on_one_click_off()
    {
        var (engine, o) = Object(Vector3.Zero);
        var r = o.Add<rotation>();
        r.zRotation = 1;
        Steps(engine, 10);
        Assert.Equal(10f, o.Transform.LocalEulerAngles.Z);
        r.clickOn();
        Steps(engine, 10);
        Assert.Equal(30f, o.Transform.LocalEulerAngles.Z);  // both calls fire every frame
        r.clickOff();
        Steps(engine, 10);
        Assert.Equal(30f, o.Transform.LocalEulerAngles.Z);
    }

    [Fact]
    public void Stepped_rotation_stays_still_after_being_hidden_and_shown()
    {
        var (engine, o) = Object(Vector3.Zero);
        o.Add<rotation>().zRotation = 1;
        Steps(engine, 5);
        o.SetActive(false);
        o.SetActive(true);
        var z = o.Transform.LocalEulerAngles.Z;
        Steps(engine, 5);
        Assert.Equal(z, o.Transform.LocalEulerAngles.Z);
    }

    [Theory]
    [InlineData(false, false, false)]
    [InlineData(true, true, true)]
    public void Random_rotation_draws_one_angle_per_chosen_axis(bool x, bool y, bool z)
    {
        var (engine, o) = Object(Vector3.Zero);
        var r = new randomParticleRotation { x = x, y = y, z = z };
        o.Add(r);
        var e = o.Transform.LocalEulerAngles;
        Assert.Equal(x, e.X != 0);
        Assert.Equal(z, e.Z != 0);
        if (x && y && z) Assert.True(e.X != e.Y && e.Y != e.Z);
    }

    [Fact]
    public void Reverse_normals_turns_every_sub_mesh_inside_out()
    {
        var (engine, o) = Object(Vector3.Zero);
        var mesh = new Mesh { Vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY, Vector3.One], Normals = [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ] };
        mesh.SetTriangles([0, 1, 2], 0);
        mesh.SetTriangles([1, 3, 2], 1);
        o.Add<MeshFilter>().Mesh = mesh;
        var collider = o.Add<MeshCollider>();
        o.Add<ReverseNormals>();
        engine.Step();
        Assert.All(mesh.Normals, n => Assert.Equal(-Vector3.UnitZ, n));
        Assert.Equal([1, 0, 2], mesh.GetTriangles(0));
        Assert.Equal([3, 1, 2], mesh.GetTriangles(1));
        Assert.Same(mesh, collider.SharedMesh);
    }

    [Fact]
    public void Fireworks_share_their_systems_so_the_first_burst_cuts_the_second_short()
    {
        var engine = new Engine();
        var cue = engine.CreateObject("taskparticles_my").Add<playparticles>();
        var fireworks = engine.CreateObject("fireworks");
        var a = engine.CreateObject("a", fireworks).Add<ParticleSystem>();
        a.Looping = true;
        engine.CreateObject("plain", fireworks);
        var hidden = engine.CreateObject("hidden", fireworks);
        hidden.Add<ParticleSystem>().Looping = true;
        hidden.SetActive(false);
        engine.Step();
        cue.firemehod();
        Assert.True(a.IsPlaying);
        Assert.Equal(50, a.SortingOrder);
        Assert.False(hidden.Get<ParticleSystem>()!.IsPlaying);
        Assert.Equal(0, hidden.Get<ParticleSystem>()!.SortingOrder);
        Steps(engine, 60);
        cue.firemehod();
        Steps(engine, 61);      // 2 s after the first burst
        Assert.False(a.IsPlaying);
    }
}
