using PetalSalon.Game;
using PetalSalon.Platform.Scripting;
using PetalSalon.Tests.Support;

namespace PetalSalon.Tests;

/// <summary>
/// The acceptance scripts kept in tests/scripts, each played headless from launch, or from build
/// index N when its name starts with "stage_N_".
/// </summary>
[Collection("game state")]
public class PlayScriptTests
{
    public static TheoryData<string> Scripts()
    {
        var data = new TheoryData<string>();
        foreach (var file in Directory.GetFiles(Path.Combine(Content.RepoRoot, "tests", "scripts"), "*.jsonl").OrderBy(f => f))
            data.Add(Path.GetFileName(file));
        return data;
    }

    [Theory]
    [MemberData(nameof(Scripts))]
    public void Script_passes(string name)
    {
        GameStateReset.All(); // a launch is a new process: the run-long flags start cleared
        var start = StartScene(name);
        var engine = Content.Game(start);
        var runner = new ScriptRunner(PlayScript.Load(Content.ScriptPath(name)), engine, GameBootstrap.ScriptContext(engine));
        var cornerFrom = new HashSet<int>();
        for (var frame = 0; frame < 60 * 600; frame++)
        {
            runner.BeforeStep();
            if (runner.Status != ScriptStatus.Running) break;
            var before = engine.Scenes.CurrentIndex;
            engine.Step();
            if (engine.Scenes.CurrentIndex == 3 && before != 3) cornerFrom.Add(before);
        }
        Assert.True(runner.Status == ScriptStatus.Passed, runner.Report + "\nlog:\n" + string.Join("\n", engine.Log.Lines));
        Assert.All(cornerFrom, from => Assert.Equal(1, from)); // only the menu's toy box opens the play corner
    }

    internal static int StartScene(string name)
    {
        var parts = name.Split('_');
        return parts.Length > 2 && parts[0] == "stage" && int.TryParse(parts[1], out var scene) ? scene : 0;
    }
}
