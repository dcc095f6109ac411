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
using PetalSalon.Platform.Scenes;
using PetalSalon.Platform.Scripting;
using PetalSalon.Platform.Services;
using PetalSalon.Platform.Sound;

namespace PetalSalon.Host;

public static class Program
{
    public const int ExitUsage = 2;
    public const int ExitFailure = 1;

    // This run's log file, once the state folder is known.
    private static RunLog? _runLog;

    /// <summary>Every way out is one clear line and an exit code: 2 for options, content or display, 1 for anything else.</summary>
    public static int Main(string[] args)
    {
        StartTimeline.Mark("main");
        try
        {
            return Run(HostOptions.Parse(args));
        }
        catch (UsageException e) { return Stop(e.Message, ExitUsage); }
        catch (ContentException e) { return Stop($"bad content: {e.Message}", ExitUsage); }
        catch (DisplayException e) { return Stop(e.Message, ExitUsage); }
        catch (Exception e) { return Stop($"stopped by an unexpected {e.GetType().Name}: {e.Message}", ExitFailure); }
        finally { _runLog?.Dispose(); }
    }

    private static int Stop(string message, int exitCode)
    {
        var line = OneLine(message);
        Console.Error.WriteLine(line);
        _runLog?.Write(line);
        return exitCode;
    }

    /// <summary>How the game says why it stopped.</summary>
    public static string OneLine(string message)
    {
        var line = message.ReplaceLineEndings(" ");
        return $"petal salon: {(line.Length <= 500 ? line : line[..500] + "…")}";
    }

    private static int Run(HostOptions options)
    {
        if (options.Help)
        {
            Console.Out.WriteLine(HostOptions.Usage);
            return 0;
        }
        if (options.Version)
        {
            Console.Out.WriteLine($"{AppIdentity.Title} {AppIdentity.Version}");
            return 0;
        }
        var content = ContentLocator.Find(options.ContentDir, AppContext.BaseDirectory, Environment.CurrentDirectory);
        if (!options.Headless && !HasDisplay(Environment.GetEnvironmentVariable))
            throw new UsageException("no display to open a window on (DISPLAY and WAYLAND_DISPLAY are unset); use --headless");
        Engine? engine = null;
        var pending = new List<string>();
        void Log(string line)
        {
            lock (pending)
                if (engine is null) pending.Add(line);
                else engine.Log.Write(line);
        }
        // Headless and scripted runs record what would leave the game and never touch the family's folders.
        var recordOnly = options.Headless || options.Script is not null;
        var clipboard = new SdlClipboard();
        var stats = options.Stats ? new FrameStats() : null;
        AppFolders folders;
        DesktopScreenCapture capture;
        EngineServices services;
        SettingsFile? settingsFile;
        FamilySettings settings;
        // None of this is the window's: a window opens while it is done.
        void Prepare()
        {
            folders = AppFolders.Resolve(options.DataDir, Environment.GetEnvironmentVariable);
            _runLog = RunLog.Open(folders.RunLogs, DateTime.Now);
            capture = new DesktopScreenCapture(folders.Data, recordOnly ? null : () => PicturesFolder.Resolve(Environment.GetEnvironmentVariable));
            services = new EngineServices
            {
                Urls = new DesktopUrlOpener(Log, recordOnly, shippedPages: content), Capture = capture, Folders = new DesktopFolderOpener(Log, recordOnly),
                Clipboard = recordOnly ? new RecordingClipboard() : clipboard,
            };
            // Scripted runs start from the defaults and write nothing, so they play the same everywhere.
            settingsFile = recordOnly ? null : new SettingsFile(folders.SettingsFile);
            settings = settingsFile?.Load(Log) ?? new FamilySettings();
            CheckOutputs(options, capture);
        }
        GameSession Start(Action<IScenePlan, SpriteLibrary>? startSceneChecked = null)
        {
            // In a window the scenes after the first are checked behind its first frame.
            Func<Task>? othersChecked = null;
            var made = options.Demo ? DemoEngine(content, options.Seed, services)
                : GameEngine(options, content, services, startSceneChecked, options.Headless ? null : check => othersChecked = check);
            StartTimeline.Mark("engine");
            made.Log.Sink = new StdoutLogSink(_runLog);
            // What was said before the engine was there, from any thread, goes first.
            lock (pending)
            {
                engine = made;
                foreach (var line in pending) engine.Log.Write(line);
            }
            // Headless runs have no sound to switch off.
            var keeper = new SettingsKeeper(settingsFile, settings, engine, options.Mute && !options.Headless, engine.Log.Write);
            ScriptRunner? script = null;
            try
            {
                if (options.Script is not null)
                {
                    var played = PlayScript.Load(options.Script);
                    script = new ScriptRunner(played, engine, options.Demo ? new ScriptContext() : GameBootstrap.ScriptContext(engine));
                    CheckCaptures(played, capture);
                }
            }
            catch (FormatException e)
            {
                throw new UsageException($"bad script: {e.Message}");
            }
            return new GameSession(engine, capture, script, options.Frames, options.Captures, stats)
            {
                Settings = keeper,
                Recorder = options.Record is null ? null : new PointerRecorder(engine, $"recorded with --scene {options.Scene} --seed {options.Seed}"),
                LimitsShownFrames = !options.Headless,
                LaterContentCheck = othersChecked,
            };
        }

        GameSession session;
        int exit;
        if (options.Headless)
        {
            Prepare();
            session = Start();
            // Read and checked as a window would, so a font that would fail there fails here too.
            FontCheck.Read(Path.Combine(content, TextDrawer.FontFile));
            exit = HeadlessHost.Run(session);
        }
        else
        {
            DesktopIdentity.BeforeWindow();
            // The engine and the first scene are built, their pictures and the font read, while the window opens.
            var density = new TaskCompletionSource<float>(TaskCreationOptions.RunContinuationsAsynchronously);
            var starting = Task.Run(() =>
            {
                Prepare();
                var cache = new RasterCache(folders.Rasters, shipped: Path.Combine(AppContext.BaseDirectory, RasterCache.ShippedFolder));
                var icon = new WindowIcon(Path.Combine(content, DesktopIdentity.IconFile));
                // On a first start every picture is drawn: drawing the icon at once readies the drawing library while the window opens.
                if (cache.IsEmpty) icon.Draw();
                return StartedGame.With(Start, cache, density.Task, Path.Combine(content, TextDrawer.FontFile), icon);
            });
            PetalGame? game = null;
            // Native libraries' warnings go to the log, so a failed start shows our line alone.
            using var nativeOutput = NativeErrorOutput.Redirect(line => Console.Out.WriteLine($"system: {line}"));
            try
            {
                StartTimeline.Mark("window asked");
                game = new PetalGame(starting, options, recordOnly ? null : clipboard, density.SetResult);
                game.Run();
            }
            catch (Exception e) when (game is not { WindowOpened: true })
            {
                density.TrySetResult(Letterbox.Fit(options.Width, options.Height).PixelsPerUnit);
                // Bad content (or a bad script) says more than a missing screen, so it is reported first.
                ((IAsyncResult)starting).AsyncWaitHandle.WaitOne();
                if (starting.Exception?.InnerException is { } fault) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(fault);
                if (e is DisplayException) throw;
                throw new DisplayException($"cannot open a window ({e.GetType().Name}: {e.Message})");
            }
            finally
            {
                game?.Dispose();
            }
            // A start that failed (bad content, a bad script) is reported as it would be headless.
            session = starting.GetAwaiter().GetResult().Session;
            exit = session.Finished ? session.ExitCode : 0;
        }
        if (session.Recorder is { } recorder) WriteRecording(options.Record!, recorder.Script);
        if (stats is not null)
            foreach (var line in stats.Report()) Console.Out.WriteLine(line);
        return exit;
    }

    /// <summary>Files the command line asks to be written must be writable before the run starts, not found wanting at its end.</summary>
    private static void CheckOutputs(HostOptions options, DesktopScreenCapture capture)
    {
        if (options.Record is { } record && AtomicFile.Problem(record) is { } problem)
            throw new UsageException($"--record {record} {problem}");
        foreach (var (_, path) in options.Captures)
            if (CaptureProblem(path, capture) is { } cannot)
                throw new UsageException($"--capture-at {path} {cannot}");
    }

    private static void CheckCaptures(PlayScript script, DesktopScreenCapture capture)
    {
        foreach (var command in script.Commands.Where(c => c.Verb == "capture"))
            if (command.Body.GetProperty("path").GetString() is var path && CaptureProblem(path!, capture) is { } problem)
                throw new FormatException($"{command.Source}:{command.Line}: {path} {problem}");
    }

    // A bare name goes into the data folder, which is made when the first photo is.
    private static string? CaptureProblem(string path, DesktopScreenCapture capture) =>
        AtomicFile.Problem(capture.PathFor(path), folderMayBeMade: string.IsNullOrEmpty(Path.GetDirectoryName(path)));

    private static void WriteRecording(string path, string script)
    {
        try
        {
            AtomicFile.Write(path, stream => stream.Write(System.Text.Encoding.UTF8.GetBytes(script)));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new UsageException($"--record {path}: the recording could not be written: {e.Message}");
        }
    }

    public static bool HasDisplay(Func<string, string?> environment) =>
        !OperatingSystem.IsLinux()
        || !string.IsNullOrEmpty(environment("DISPLAY"))
        || !string.IsNullOrEmpty(environment("WAYLAND_DISPLAY"));

    private static Engine GameEngine(HostOptions options, string content, EngineServices services, Action<IScenePlan, SpriteLibrary>? startSceneChecked,
                                     Action<Func<Task>>? otherScenesChecking) =>
        GameBootstrap.Create(new GameOptions
        {
            ContentRoot = content,
            Seed = options.Seed,
            Services = services,
            StartScene = options.Scene,
            // A recording must replay the same, so its adverts keep game time too.
            Deterministic = options.Headless || options.Script is not null || options.Record is not null,
            GateSeed = options.SeedGiven || options.Script is not null || options.Record is not null ? options.Seed : null,
            StartSceneChecked = startSceneChecked,
            OtherScenesChecking = otherScenesChecking,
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
