using PetalSalon.Tests.Support;

namespace PetalSalon.Tests;

/// <summary>The acceptance scripts kept in tests/scripts, each played headless from launch.</summary>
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
        var engine = Content.Game();
        var runner = Content.RunScript(File.ReadAllText(Content.ScriptPath(name)), engine, name);
        Assert.True(runner.Status == Platform.Scripting.ScriptStatus.Passed, runner.Report + "\nlog:\n" + string.Join("\n", engine.Log.Lines));
    }
}
