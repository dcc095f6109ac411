using PetalSalon.Game.Shell;
using PetalSalon.Platform.Sound;
using PetalSalon.Tests.Support;

namespace PetalSalon.Tests.Game;

[Collection("game state")]
public class BackgroundMusicTests
{
    [Fact]
    public void One_music_object_plays_on_across_scene_loads()
    {
        var engine = Content.Game(1);
        for (var i = 0; i < 60; i++) engine.Step();
        var music = engine.Objects.Require("music");
        foreach (var scene in new[] { 1, 2, 4, 0 })
        {
            engine.Scenes.Load(scene);
            for (var i = 0; i < 30; i++) engine.Step();
            var all = new List<string>();
            engine.Objects.Visit(o => { if (o.Name == "music" && !o.IsDestroyed) all.Add(o.Path); });
            Assert.Single(all);
            Assert.Same(music, engine.Objects.Require("music"));
        }
        Assert.Same(music.Require<BgSoundController>(), BgSoundController.Instance);
        Assert.True(music.Require<SoundSource>().IsPlaying);
        Assert.Equal(1, music.Require<SoundSource>().Starts); // it played on; no scene restarted it
    }
}
