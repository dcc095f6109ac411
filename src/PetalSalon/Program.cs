using PetalSalon.Game;
using PetalSalon.Host.Cli;
using PetalSalon.Host.Demo;
using PetalSalon.Host.Drawing;
using PetalSalon.Host.Hosting;
using PetalSalon.Host.Services;
using PetalSalon.Host.Window;
using PetalSalon.Platform;
using PetalSalon.Platform.Content;
using PetalSalon.Platform.Rendering;
using PetalSalon.Platform.Scripting;
using PetalSalon.Platform.Services;
using PetalSalon.Platform.Sound;

namespace PetalSalon.Host;

public static class Program
{
    public const int ExitUsage = 2;

    public static int Main(string[] args)
    {
        try
        {
            return Run(HostOptions.Parse(args));
        }
        catch (UsageException e)
        {
            Console.Error.WriteLine($"petal salon: {e.Message}");
            return ExitUsage;
        }
    }

    private static int Run(HostOptions options)
    {
        if (options.Help)
        {
            Console.Out.WriteLine(HostOptions.Usage);
            return 0;
        }
        var content = ContentLocator.Find(options.ContentDir, AppContext.BaseDirectory, Environment.CurrentDirectory);
        if (!options.Headless && !HasDisplay(Environment.GetEnvironmentVariable))
            throw new UsageException("no display to open a window on (DISPLAY and WAYLAND_DISPLAY are unset); use --headless");
        var dataFolder = DataFolder.Resolve(options.DataDir, Environment.GetEnvironmentVariable);

        Engine? engine = null;
        var pending = new List<string>();
        void Log(string line)
        {
            if (engine is null) pending.Add(line);
            else engine.Log.Write(line);
        }
        var capture = new DesktopScreenCapture(dataFolder);
        var share = new DesktopShareBridge(Log);
        var services = new EngineServices { Urls = new DesktopUrlOpener(Log, options.Headless), Capture = capture, Share = share };

        var stats = options.Stats ? new FrameStats() : null;
        GameSession? Start()
        {
            ScriptRunner? script;
            try
            {
                engine = options.Demo ? DemoEngine(content, options.Seed, services) : GameEngine(options, content, services);
                engine.Log.Sink = new StdoutLogSink();
                foreach (var line in pending) engine.Log.Write(line);
                script = options.Script is null ? null : new ScriptRunner(PlayScript.Load(options.Script), engine,
                        options.Demo ? new ScriptContext() : GameBootstrap.ScriptContext(engine));
            }
            catch (ContentException e)
            {
                Console.Error.WriteLine($"petal salon: bad content: {e.Message}");
                return null;
            }
            catch (FormatException e)
            {
                Console.Error.WriteLine($"petal salon: bad script: {e.Message}");
                return null;
            }
            return new GameSession(engine, capture, script, options.Frames, options.Captures, stats);
        }

        int exit;
        if (options.Headless)
        {
            if (Start() is not { } session) return ExitUsage;
            exit = HeadlessHost.Run(session);
        }
        else
        {
            var cache = new RasterCache(Path.Combine(dataFolder, "cache", "rasters"));
            var density = Letterbox.Fit(options.Width, options.Height).PixelsPerUnit;
            // The engine and the first scene are built, and their pictures read, while the window opens.
            var starting = Task.Run(() => Start() is { } session ? StartedGame.With(session, cache, density) : null);
            using (var game = new PetalGame(starting, options, share, content)) game.Run();
            if (starting.Result is not { } started) return ExitUsage;
            exit = started.Session.Finished ? started.Session.ExitCode : 0;
        }
        if (stats is not null)
            foreach (var line in stats.Report()) Console.Out.WriteLine(line);
        return exit;
    }

    public static bool HasDisplay(Func<string, string?> environment) =>
        !OperatingSystem.IsLinux()
        || !string.IsNullOrEmpty(environment("DISPLAY"))
        || !string.IsNullOrEmpty(environment("WAYLAND_DISPLAY"));

    private static Engine GameEngine(HostOptions options, string content, EngineServices services) =>
        GameBootstrap.Create(new GameOptions
        {
            ContentRoot = content,
            Seed = options.Seed,
            Services = services,
            StartScene = options.Scene,
            Deterministic = options.Headless || options.Script is not null,
        });

    private static Engine DemoEngine(string content, int seed, EngineServices services)
    {
        var engine = new Engine(new EngineSetup
        {
            Seed = seed,
            Sprites = new SpriteLibrary(Path.Combine(content, "art")),
            Sounds = new SoundLibrary(Path.Combine(content, "sounds")),
            Services = services,
        });
        DemoScene.Build(engine);
        return engine;
    }
}
