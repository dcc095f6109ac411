using System.Numerics;
using PetalSalon.Game;
using PetalSalon.Game.Shell;
using PetalSalon.Game.Tools;
using PetalSalon.Platform;
using PetalSalon.Platform.Input;
using PetalSalon.Platform.Rendering;
using PetalSalon.Platform.Scripting;
using PetalSalon.Platform.Services;
using PetalSalon.Tests.Support;

namespace PetalSalon.Tests.Game;

/// <summary>Nothing leaves the game before a grown-up has answered the gate's question, and no child's tapping answers it.</summary>
[Collection("game state")]
public class GrownUpGateTests
{
    [Theory]
    [InlineData("right", true)]
    [InlineData("wrong", false)]
    [InlineData("close", false)]
    public void Only_the_right_answer_hands_the_link_over(string answer, bool opens)
    {
        var engine = Content.Game(1);
        engine.Step();
        Content.Play(engine, $$"""
            {"do":"tap","at":"button:privacypolicy"}
            {"do":"expect","gate":true,"opened":false}
            {"do":"tap","at":"button:like"}
            {"do":"expect","gate":true,"opened":false,"scene":1}
            {"do":"tap","at":"gate:{{answer}}"}
            {"do":"expect","gate":false,"opened":{{(opens ? "\"" + Content.PrivacyPage + "\"" : "false")}}}
            """);
        Assert.Equal(opens ? [Content.PrivacyPage] : [], Opened(engine));
    }

    [Fact]
    public void Presses_beside_the_numbers_stay_with_the_gate()
    {
        var engine = Content.Game(1);
        engine.Step();
        // Play lies under the card: while the gate shows it must not start the game.
        Content.Play(engine, """
            {"do":"tap","at":"button:like"}
            {"do":"tap","at":"world:0,-3.2"}
            {"do":"tap","at":"world:-6,3"}
            {"do":"wait","seconds":2}
            {"do":"expect","gate":true,"scene":1,"opened":false}
            """);
    }

    [Fact]
    public void An_advert_picture_goes_through_the_gate_first()
    {
        var engine = Content.Game(1);
        Content.Play(engine, """
            {"do":"wait","seconds":1.1}
            {"do":"tap","at":"button:btn"}
            {"do":"expect","advert":true}
            {"do":"tap","at":"advert:picture"}
            {"do":"expect","gate":true,"advert":true,"opened":false}
            {"do":"tap","at":"gate:right"}
            {"do":"expect","gate":false,"opened":"appstream://com.petalstudio.MirrorMagic"}
            """);
    }

    [Fact]
    public void A_grown_up_build_without_the_gate_opens_at_once()
    {
        var engine = GameBootstrap.Create(new GameOptions { ContentRoot = Content.ContentRoot, StartScene = 1, GrownUpGate = false });
        engine.Step();
        Content.Play(engine, """
            {"do":"tap","at":"button:like"}
            {"do":"expect","gate":false,"opened":true}
            """);
    }

    /// <summary>
    /// A child drumming from the menu: quick taps on random points, on Play and the links, and,
    /// while the card shows, on its number discs and its middle. Nothing may open, in any run.
    /// </summary>
    [Fact]
    public void Drumming_never_opens_anything()
    {
        var asked = 0;
        for (var run = 0; run < 40; run++)
        {
            var random = new Random(run);
            var engine = Content.Game(1, seed: run);
            engine.Step();
            var gate = GrownUpGate.Of(engine);
            var askedAtLeastOnce = false;
            for (var tap = 0; tap < 80; tap++)
            {
                askedAtLeastOnce |= gate.IsShowing;
                QuickTap(engine, random, DrumTarget(engine, gate, random));
            }
            Assert.True(Opened(engine).Count == 0, $"run {run} opened {string.Join(", ", Opened(engine))}");
            if (askedAtLeastOnce) asked++;
        }
        Assert.True(asked >= 30, $"only {asked} of 40 runs brought the card up: the drumming tried too little");
    }

    private static Vector2 DrumTarget(Engine engine, GrownUpGate gate, Random random)
    {
        var screen = new Vector2(engine.Camera.ScreenWidth, engine.Camera.ScreenHeight);
        Vector2? world = random.Next(6) switch
        {
            0 => gate.Point("right"),
            1 => gate.Point("wrong"),
            2 => gate.IsShowing ? new Vector2(0, 0.2f) : null,
            3 => ButtonCentre(engine, random.Next(2) == 0 ? "like" : "privacypolicy"),
            4 => ButtonCentre(engine, "btn"),
            _ => null,
        };
        return world is { } w ? engine.Camera.WorldToScreen(new Vector3(w, 0)) : new Vector2((float)random.NextDouble(), (float)random.NextDouble()) * screen;
    }

    private static Vector2? ButtonCentre(Engine engine, string handler)
    {
        Vector2? found = null;
        engine.Objects.VisitActive(o =>
        {
            if (found is null && o.Get<Platform.Toolkit.ToolkitButton>()?.OnClick?.Handler == handler && o.Get<SpriteDrawer>() is { Sprite: not null } d)
                found = d.Bounds.Center;
        });
        return found;
    }

    // Down, up a few frames later (even in the same frame), then a short pause: a small hand's tap.
    private static void QuickTap(Engine engine, Random random, Vector2 screen)
    {
        engine.Pointer.Enqueue(PointerEventKind.Down, screen);
        for (var i = random.Next(0, 20); i > 0; i--) engine.Step();
        engine.Pointer.Enqueue(PointerEventKind.Up, screen);
        for (var i = random.Next(1, 12); i > 0; i--) engine.Step();
    }

    [Fact]
    public void A_held_right_answer_opens_its_link_once()
    {
        var engine = Content.Game(1);
        engine.Step();
        Content.Play(engine, """
            {"do":"tap","at":"button:like"}
            {"do":"tap","at":"gate:right"}
            {"do":"tap","at":"button:like"}
            {"do":"tap","at":"gate:close"}
            """);
        Assert.Equal([Content.GamePage], Opened(engine));
    }

    [Theory]
    [InlineData(0.5, false)] // lifted before the ring is full
    [InlineData(1.6, true)]
    public void A_number_answers_only_when_held_until_the_ring_is_full(double seconds, bool answered)
    {
        var engine = Content.Game(1);
        engine.Step();
        Content.Play(engine, $$"""
            {"do":"tap","at":"button:like"}
            {"do":"wait","seconds":0.6}
            {"do":"tap","at":"gate:right","hold":{{seconds.ToString(System.Globalization.CultureInfo.InvariantCulture)}}}
            {"do":"expect","gate":{{(answered ? "false" : "true")}},"opened":{{(answered ? "true" : "false")}}}
            """);
    }

    [Fact]
    public void The_card_takes_no_press_in_its_first_half_second()
    {
        var engine = Content.Game(1);
        engine.Step();
        Content.Play(engine, """
            {"do":"tap","at":"button:like"}
            {"do":"press","at":"gate:right"}
            {"do":"wait","seconds":2}
            {"do":"release"}
            {"do":"expect","gate":true,"opened":false}
            """);
    }

    [Fact]
    public void A_wrong_answer_makes_the_same_link_wait_ten_seconds()
    {
        var engine = Content.Game(1);
        engine.Step();
        Content.Play(engine, $$"""
            {"do":"tap","at":"button:like"}
            {"do":"tap","at":"gate:wrong"}
            {"do":"expect","gate":false,"opened":false}
            {"do":"tap","at":"button:like"}
            {"do":"expect","gate":false}
            {"do":"tap","at":"button:privacypolicy"}
            {"do":"expect","gate":true}
            {"do":"tap","at":"gate:close"}
            {"do":"wait","seconds":9.5}
            {"do":"tap","at":"button:like"}
            {"do":"expect","gate":true}
            {"do":"tap","at":"gate:right"}
            {"do":"expect","opened":"{{Content.GamePage}}"}
            """);
        var like = engine.Objects.Find("rate");
        Assert.NotNull(like?.Get<NotYet>()); // it wiggled "not yet" when refused
    }

    [Fact]
    public void A_scene_change_closes_the_card_and_its_link_never_runs()
    {
        var engine = Content.Game(1);
        engine.Step();
        Content.Play(engine, """
            {"do":"tap","at":"button:btn"}
            {"do":"tap","at":"button:privacypolicy"}
            {"do":"until","scene":2,"timeout":3}
            {"do":"expect","gate":false}
            {"do":"tap","at":"world:0,-0.9"}
            {"do":"wait","seconds":2}
            {"do":"expect","opened":false}
            """);
    }

    [Fact]
    public void Sums_use_numbers_3_to_9_and_the_right_answer_is_lowest_middle_and_highest_alike()
    {
        var random = new Random(7);
        var rank = new int[3];
        var place = new int[3];
        var sums = new HashSet<(int, int)>();
        const int draws = 3000;
        for (var i = 0; i < draws; i++)
        {
            var q = GateQuestion.Draw(random);
            Assert.InRange(q.A, 3, 9);
            Assert.InRange(q.B, 3, 9);
            Assert.Equal(q.A * q.B, q.Answers[q.Right]);
            Assert.Equal(3, q.Answers.Distinct().Count());
            Assert.All(q.Answers, v => Assert.True(v > 0));
            rank[q.Answers.Count(v => v < q.A * q.B)]++;
            place[q.Right]++;
            sums.Add((q.A, q.B));
        }
        Assert.Equal(49, sums.Count);
        Assert.All(rank, n => Assert.InRange(n, draws / 3 - 150, draws / 3 + 150));
        Assert.All(place, n => Assert.InRange(n, draws / 3 - 150, draws / 3 + 150));
    }

    [Fact]
    public void Launches_without_a_seed_ask_different_first_sums_and_a_seed_repeats_them()
    {
        static (int, int, string) First(int? gateSeed)
        {
            var engine = GameBootstrap.Create(new GameOptions { ContentRoot = Content.ContentRoot, StartScene = 1, GateSeed = gateSeed });
            engine.Step();
            Content.Play(engine, """{"do":"tap","at":"button:like"}""");
            var q = GrownUpGate.Of(engine).Question!;
            return (q.A, q.B, string.Join(",", q.Answers));
        }
        Assert.Equal(First(5), First(5));
        var unseeded = Enumerable.Range(0, 6).Select(_ => First(null)).ToHashSet();
        Assert.True(unseeded.Count > 1, "six launches asked the very same sum");
    }

    private static IReadOnlyList<string> Opened(Engine engine) => Assert.IsType<RecordingUrlOpener>(engine.Services.Urls).Opened;
}
