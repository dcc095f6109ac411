using PetalSalon.Platform.Ads;
using PetalSalon.Tests.Support;

namespace PetalSalon.Tests.Proof;

/// <summary>
/// Many headless playthroughs of the whole salon in one process: memory stays flat once warm, the
/// advert layer keeps one banner, and no step fails.
/// </summary>
[Collection("game state")]
public class SoakTests
{
    private const int Playthroughs = 12;

    [Fact]
    public void Many_playthroughs_keep_memory_flat()
    {
        GameStateReset.All();
        var engine = Content.Game(0);
        var hands = new Hands(engine, new Random(9));
        var afterEach = new List<long>();
        for (var run = 0; run < Playthroughs; run++)
        {
            // From the loading screen through every stage to Home, which starts the next run at the menu.
            Assert.True(hands.Finish(scene => scene == 8), $"run {run} did not reach dress-up; at scene {engine.Scenes.CurrentIndex}");
            Assert.True(hands.Finish(scene => scene is 0 or 1), $"run {run} did not leave dress-up");
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            afterEach.Add(GC.GetTotalMemory(forceFullCollection: true));
        }
        Assert.Equal(1, AdvertSdk.Of(engine).BannerViews);
        Assert.True(engine.Scenes.LoadsDone >= Playthroughs * 7);
        // The first runs warm caches up; after that, growth would be a leak.
        var warm = afterEach[2];
        Assert.True(afterEach[^1] < warm + 200_000, $"memory after each run: {string.Join(", ", afterEach)}");
        Assert.DoesNotContain(engine.Log.Lines, l => l.StartsWith("error") || l.StartsWith("missing") || l.Contains("not loaded"));
    }
}
