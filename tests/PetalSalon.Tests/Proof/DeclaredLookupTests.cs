using PetalSalon.Game;
using PetalSalon.Platform;
using PetalSalon.Platform.Content;
using PetalSalon.Platform.Scripting;
using PetalSalon.Tests.Support;

namespace PetalSalon.Tests.Proof;

/// <summary>
/// Every name the code asks for while the play scripts or random hands play was known to the
/// start check for that scene, so renaming or deleting that object is refused at start instead
/// of failing at a press.
/// </summary>
[Collection("game state")]
public class DeclaredLookupTests
{
    public static TheoryData<string> Scripts() => PlayScriptTests.Scripts();

    [Theory]
    [MemberData(nameof(Scripts))]
    public void Every_name_looked_up_in_play_was_checked_at_start(string name)
    {
        GameStateReset.All();
        var engine = Content.Game(PlayScriptTests.StartScene(name));
        var asked = Record(engine);
        var runner = new ScriptRunner(PlayScript.Load(Content.ScriptPath(name)), engine, GameBootstrap.ScriptContext(engine));
        for (var frame = 0; frame < 60 * 600 && runner.Status == ScriptStatus.Running; frame++)
        {
            runner.BeforeStep();
            engine.Step();
        }
        AllChecked(engine, asked);
    }

    public static TheoryData<int> Scenes => new(Enumerable.Range(1, 8));

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Every_name_random_hands_make_the_code_look_up_was_checked_at_start(int scene)
    {
        GameStateReset.All();
        var engine = Content.Game(scene, seed: scene);
        var asked = Record(engine);
        var hands = new Hands(engine, new Random(scene));
        for (var i = 0; i < 40; i++) hands.Gesture();
        hands.Finish(index => index != scene, maxFrames: 60 * 90);
        AllChecked(engine, asked);
    }

    private static HashSet<(int Scene, string Name)> Record(Engine engine)
    {
        var asked = new HashSet<(int Scene, string Name)>();
        engine.Objects.Asked = n => asked.Add((engine.Scenes.CurrentIndex, n));
        return asked;
    }

    private static void AllChecked(Engine engine, HashSet<(int Scene, string Name)> asked)
    {
        var missed = asked.Where(a => !((ScenePlan)engine.Scenes.Source!.Prepare(a.Scene)).LookedUp.Contains(a.Name))
            .Select(a => $"scene {a.Scene}: \"{a.Name}\"").Order().ToList();
        Assert.True(missed.Count == 0, "looked up but not checked at start:\n" + string.Join("\n", missed));
    }
}
