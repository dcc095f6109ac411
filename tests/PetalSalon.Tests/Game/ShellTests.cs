using System.Reflection;
using PetalSalon.Game.Shell;
using PetalSalon.Tests.Support;

namespace PetalSalon.Tests.Game;

[Collection("game state")]
public class ShellTests
{
    [Fact]
    public void Game_state_is_one_object_with_its_defaults()
    {
        Assert.Same(GameManager.Instance, GameManager.Instance);
        var fresh = new GameManager();
        var expected = new Dictionary<string, object?>
        {
            ["i_TruckNo"] = 1, ["i_TruckColorNo"] = 3, ["i_SelectedCar"] = 1, ["i_SelectedColor"] = 1,
            ["i_SelectedTyre"] = 1, ["s_DialogObjectName"] = "",
        };
        for (var i = 1; i <= 9; i++) expected[$"dessert{i}"] = true;
        var fields = typeof(GameManager).GetFields(BindingFlags.Public | BindingFlags.Instance);
        Assert.Equal(97, fields.Length); // the record's 96, and the customer picked
        foreach (var f in fields)
        {
            var want = expected.TryGetValue(f.Name, out var v) ? v : f.FieldType.IsValueType ? Activator.CreateInstance(f.FieldType) : null;
            Assert.True(Equals(want, f.GetValue(fresh)), $"{f.Name} starts as {f.GetValue(fresh) ?? "null"}");
        }
    }

    [Fact]
    public void Game_state_fields_keep_their_declaration_order()
    {
        var names = typeof(GameManager).GetFields(BindingFlags.Public | BindingFlags.Instance).Select(f => f.Name).ToArray();
        Assert.Equal(["zoom1", "zoom2", "zoom3", "select1"], names[..4]);
        Assert.Equal(["chks", "b_FirstTimeGame"], names[41..43]);
        Assert.Equal(["isCarrotEnabled", "HandObject", "empty_bowl1", "empty_bowl2", "customer"], names[^5..]);
    }

    [Fact]
    public void Play_in_a_menu_without_its_advert_object_schedules_nothing()
    {
        var engine = Content.Game(1);
        engine.Destroy(engine.Objects.Require("ads"));
        engine.Step();
        var runner = Content.RunScript("""
            {"do":"tap","at":"button:btn"}
            {"do":"wait","seconds":2}
            {"do":"expect","scene":1}
            """, engine);
        Assert.Equal(Platform.Scripting.ScriptStatus.Passed, runner.Status);
        Assert.False(engine.Objects.Require("main_menu").Require<main_menu>().IsInvoking("w8"));
        Assert.Contains(engine.Log.Lines, l => l.StartsWith("missing object \"ads\""));
    }

    /// <summary>On Linux the game's page is the software centre's; elsewhere the store page of the links file.</summary>
    [Theory]
    [InlineData("privacypolicy", "linux", null)]
    [InlineData("privacypolicy", "windows", null)]
    [InlineData("like", "linux", "appstream://com.petalstudio.PetalSalon")]
    [InlineData("like", "macos", "https://petalsalon.example.com/get/com.petalstudio.PetalSalon")]
    public void Menu_links_open_the_shipped_privacy_page_and_the_platform_s_store(string handler, string platform, string? expected)
    {
        var url = expected ?? Content.PrivacyPage;
        var engine = Content.Game(1, platform: platform);
        engine.Step();
        Content.RunScript($$"""
            {"do":"tap","at":"button:{{handler}}"}
            {"do":"tap","at":"gate:right"}
            """, engine);
        var opened = Assert.IsType<Platform.Services.RecordingUrlOpener>(engine.Services.Urls).Opened;
        Assert.Equal([url], opened);
    }

    [Fact]
    public void Back_from_face_cleaning_goes_to_the_loading_screen()
    {
        var engine = Content.Game(4);
        engine.Step();
        Assert.Equal(Platform.Scripting.ScriptStatus.Passed, Content.RunScript("""
            {"do":"tap","at":"button:back","hold":1.1}
            {"do":"until","scene":0,"timeout":0.2}
            """, engine).Status);
    }

    [Fact]
    public void Switching_the_sound_shows_which_for_a_moment()
    {
        var engine = Content.Game(1);
        engine.Step();
        var list = new Platform.Rendering.DrawList();
        string? Sign()
        {
            engine.BuildDrawList(list);
            return list.AsSpan().ToArray().Where(i => i.Layer > GrownUpGate.Layer).Select(i => i.Sprite?.Name).LastOrDefault();
        }
        Assert.Null(Sign());
        Content.RunScript("""{"do":"tap","at":"button:toggle"}""", engine);
        Assert.True(engine.Audio.Muted);
        Assert.Equal("ui/sound_off", Sign()); // the menu's own button shows it too
        engine.Audio.Muted = false; // the M key
        engine.Step();
        Assert.Equal("ui/sound_on", Sign());
        for (var i = 0; i < 90; i++) engine.Step();
        Assert.Null(Sign());
    }

    [Fact]
    public void A_game_started_without_sound_shows_no_sign_for_it()
    {
        var engine = Content.Game(4);
        engine.Audio.Muted = true;
        var list = new Platform.Rendering.DrawList();
        for (var i = 0; i < 3; i++) engine.Step();
        engine.BuildDrawList(list);
        Assert.True(engine.Audio.Muted);
        Assert.DoesNotContain(list.AsSpan().ToArray(), i => i.Sprite?.Name is "ui/sound_off" or "ui/sound_on");
    }
}
