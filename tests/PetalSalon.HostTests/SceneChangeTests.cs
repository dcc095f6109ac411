using PetalSalon.Host.Window;

namespace PetalSalon.HostTests;

public class SceneChangeTests
{
    /// <summary>Frames after a load at which the new scene's pictures are up (never: -1), whether a kept picture can be shown, and the frames held.</summary>
    [Theory]
    [InlineData("pictures up at once: only the load's own frame is held", 0, true, 1)]
    [InlineData("pictures up on the fourth frame", 4, true, 4)]
    [InlineData("pictures that never come are waited for at most so long", -1, true, SceneChange.MaxHeldFrames)]
    [InlineData("nothing kept to show: drawn at once", -1, false, 0)]
    public void The_last_picture_stays_until_the_new_scene_can_be_drawn(string what, int upAt, bool kept, int held)
    {
        var change = new SceneChange();
        change.Loaded();
        Assert.True(change.WaitsForPictures, $"{what}: nothing held yet, so the first drawing may wait");
        var frames = 0;
        for (var frame = 0; frame < 100 && change.Hold(() => upAt >= 0 && frame >= upAt, () => kept); frame++) frames++;
        Assert.True(held == frames, $"{what}: held {frames} frames");
        Assert.True(change.Pending, what);
        Assert.True(change.WaitsForPictures == (held == 0), $"{what}: a scene drawn after a hold never waits for its pictures");
        change.Drawn();
        Assert.False(change.Hold(() => false, () => true), "held again after the scene was drawn");
    }
}
