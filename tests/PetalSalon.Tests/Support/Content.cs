using PetalSalon.Game;
using PetalSalon.Platform;
using PetalSalon.Platform.Scripting;

namespace PetalSalon.Tests.Support;

/// <summary>Finds the repository's content and play scripts, and runs the real game headless.</summary>
public static class Content
{
    public static string RepoRoot { get; } = FindRoot();

    public static string ContentRoot => Path.Combine(RepoRoot, "content");

    public static string ScriptPath(string name) => Path.Combine(RepoRoot, "tests", "scripts", name);

    public static Engine Game(int startScene = 0, int seed = 1, string platform = "linux") =>
        GameBootstrap.Create(new GameOptions { ContentRoot = ContentRoot, StartScene = startScene, Seed = seed, GateSeed = seed, Platform = platform });

    /// <summary>The game's own page on Linux: the software centre's.</summary>
    public const string GamePage = "appstream://com.petalstudio.PetalSalon";

    /// <summary>The privacy page shipped with the game, as the menu opens it.</summary>
    public static string PrivacyPage => new Uri(Path.Combine(ContentRoot, "privacy", "index.html")).AbsoluteUri;

    /// <summary>Runs a play script against a fresh game; returns the runner for its report.</summary>
    public static ScriptRunner RunScript(string scriptText, Engine engine, string name = "inline")
    {
        var runner = new ScriptRunner(PlayScript.Parse(scriptText, name), engine, GameBootstrap.ScriptContext(engine));
        runner.RunToEnd();
        return runner;
    }

    /// <summary>Runs a play script against the engine and fails the test with its report and the log when it does not pass.</summary>
    public static void Play(Engine engine, string scriptText)
    {
        var runner = RunScript(scriptText, engine);
        Xunit.Assert.True(runner.Status == ScriptStatus.Passed, runner.Report + "\nlog:\n" + string.Join("\n", engine.Log.Lines));
    }

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (Directory.Exists(Path.Combine(dir.FullName, "content", "scenes"))) return dir.FullName;
        throw new DirectoryNotFoundException("no content folder above " + AppContext.BaseDirectory);
    }
}
