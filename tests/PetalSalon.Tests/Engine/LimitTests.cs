/*
 * Asks the engine for extreme amounts at run time and checks that the results stay within bounds.
 * One test steps an emitter with huge or infinite rates and bursts and counts its live particles;
 * the other builds a draw list from sorting orders beyond the 16-bit range and reads back the
 * sprite order.
 */
using PetalSalon.Platform;
using PetalSalon.Platform.Particles;
using PetalSalon.Platform.Rendering;

namespace PetalSalon.Tests.EngineTests;

/// <summary>Hard limits that hold whatever code asks for at run time, where no content check stands guard.</summary>
public class LimitTests
{
    [Theory]
    [InlineData(1e30f, 0, 200)]
    [InlineData(float.PositiveInfinity, 0, 200)]
    [InlineData(0f, int.MaxValue, int.MaxValue)]
    [InlineData(1e9f, int.MaxValue, int.MaxValue)]
    public void An_emitter_never_throws_more_than_its_caps(float rate, int burst, int maxParticles)
    {
        var engine = new Engine();
        var system = engine.CreateObject("fx").Add<ParticleSystem>()!;
        (system.Rate, system.Burst, system.MaxParticles, system.Looping, system.Lifetime) = (rate, burst, maxParticles, true, new(10, 10));
        system.Play();
        // The per-frame cap can be read off directly only in the first frame, while the count
        // still equals what was thrown in it.
        var first = true;
        for (var frame = 0; frame < 30; frame++)
        {
            engine.Step();
            if (first) Assert.True(system.ParticleCount <= ParticleSystem.MaxSpawnsPerFrame, $"{system.ParticleCount} in the first frame");
            first = false;
        }
        // The lower bound of 1 rules out an emitter that meets its caps by throwing nothing. The
        // upper bound is 200 where the case asks for it, otherwise at most MaxLive.
        Assert.InRange(system.ParticleCount, 1, Math.Min(maxParticles, ParticleSystem.MaxLive));
    }

    [Theory]
    [InlineData(40_000, true)]
    [InlineData(-40_000, false)]
    public void A_sorting_order_past_sixteen_bits_stays_at_the_edge(int order, bool drawnLast)
    {
        // Cut down to sixteen bits, 40000 would wrap to 40000 - 65536 = -25536 and be drawn before
        // 0, so the expected order tells holding at the edge from wrapping.
        var engine = new Engine();
        var list = new DrawList();
        foreach (var (name, o) in new[] { ("edge", order), ("middle", 0) })
        {
            var r = engine.CreateObject(name).Add<SpriteRenderer>()!;
            r.Sprite = engine.Sprites.Define(name, 1, 1);
            r.SortingOrder = o;
        }
        engine.BuildDrawList(list);
        var names = new List<string>();
        foreach (ref readonly var item in list.AsSpan()) names.Add(item.Sprite!.Name);
        Assert.Equal(drawnLast ? ["middle", "edge"] : ["edge", "middle"], names);
    }
}
