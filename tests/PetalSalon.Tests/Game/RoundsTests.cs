using PetalSalon.Tests.Support;

namespace PetalSalon.Tests.Game;

/// <summary>Many makeovers in one run keep what lives across scenes to one of each.</summary>
[Collection("game state")]
public class RoundsTests
{
    [Fact]
    public void Round_after_round_nothing_kept_across_scenes_piles_up()
    {
        var engine = Content.Game(0);
        int KeptObjects()
        {
            var kept = 0;
            engine.Objects.Visit(o => { if (o.IsPersistent && o.Parent is null && !o.IsDestroyed) kept++; });
            return kept;
        }
        int? afterFirst = null;
        for (var round = 0; round < 6; round++)
        {
            // Home leads to the loading screen, Replay to the menu; both then run through every stage
            foreach (var scene in new[] { round % 2 == 0 ? 0 : 1, 1, 2, 4, 5, 6, 7, 8 })
            {
                engine.Scenes.Load(scene);
                for (var frame = 0; frame < 40; frame++) engine.Step();
            }
            afterFirst ??= KeptObjects();
            Assert.Equal(afterFirst, KeptObjects());
        }
        Assert.InRange(afterFirst!.Value, 1, 2); // the music, and the twinkle once the loading screen has been seen
    }
}
