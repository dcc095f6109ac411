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
        var visited = new HashSet<int>();
        for (var frame = 0; frame < 60 * 600; frame++)
        {
            runner.BeforeStep();
            if (runner.Status != ScriptStatus.Running) break;
            engine.Step();
            visited.Add(engine.Scenes.CurrentIndex);
        }
        Assert.True(runner.Status == ScriptStatus.Passed, runner.Report + "\nlog:\n" + string.Join("\n", engine.Log.Lines));
        if (start != 3) Assert.DoesNotContain(3, visited); // no transition of the game leads to build index 3
    }

    internal static int StartScene(string name)
    {
        var parts = name.Split('_');
        return parts.Length > 2 && parts[0] == "stage" && int.TryParse(parts[1], out var scene) ? scene : 0;
    }
}
