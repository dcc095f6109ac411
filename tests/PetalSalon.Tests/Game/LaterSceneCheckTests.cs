using PetalSalon.Game;
using PetalSalon.Platform;
using PetalSalon.Platform.Content;
using PetalSalon.Tests.Support;

namespace PetalSalon.Tests.Game;

/// <summary>
/// A window has only the start scene checked before its first frame and the others checked while it
/// shows: a broken later scene is still found, with the fault a whole check at start would have given.
/// </summary>
public sealed class LaterSceneCheckTests
{
    [Theory]
    [InlineData("00_loading.json", true)]
    [InlineData("08_dress_up.json", false)]
    public async Task A_broken_scene_is_found_at_start_or_by_the_later_check(string file, bool startScene)
    {
        using var content = new ContentCopy();
        content.Write($"scenes/{file}", "{ \"objects\": [ {\"name\": 3} ] }");
        var whole = Assert.Throws<ContentException>(() => GameBootstrap.Create(new GameOptions { ContentRoot = content.Root }));
        Func<Task>? later = null;
        Engine Create() => GameBootstrap.Create(new GameOptions { ContentRoot = content.Root, OtherScenesChecking = check => later = check });

        if (startScene)
        {
            Assert.Equal(whole.Message, Assert.Throws<ContentException>(Create).Message);
            return;
        }
        Assert.Equal(0, Create().Scenes.CurrentIndex);
        var fault = await Assert.ThrowsAsync<ContentException>(later!);
        Assert.Equal(whole.Message, fault.Message);
    }

    [Fact]
    public async Task Good_content_checked_later_passes_and_every_scene_still_loads()
    {
        Func<Task>? later = null;
        var engine = GameBootstrap.Create(new GameOptions { ContentRoot = Content.ContentRoot, OtherScenesChecking = check => later = check });
        await later!();
        for (var i = 0; i < engine.Scenes.Count; i++) engine.Scenes.LoadNow(i);
        Assert.Equal(engine.Scenes.Count - 1, engine.Scenes.CurrentIndex);
    }
}
