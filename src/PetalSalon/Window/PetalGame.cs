using System.Diagnostics;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using PetalSalon.Host.Cli;
using PetalSalon.Host.Drawing;
using PetalSalon.Host.Hosting;
using PetalSalon.Host.Input;
using PetalSalon.Host.Services;
using PetalSalon.Host.Sound;
using PetalSalon.Platform.Rendering;

namespace PetalSalon.Host.Window;

/// <summary>
/// The desktop window: steps the game at a fixed 60 Hz from real time, feeds it the pointer,
/// mirrors its sound and draws its draw list letterboxed into the window.
/// </summary>
public sealed class PetalGame : Microsoft.Xna.Framework.Game
{
    public static readonly Color LetterboxColour = new(0x2E, 0x1F, 0x35);

    private readonly GraphicsDeviceManager _graphics;
    private readonly Task<StartedGame> _starting;
    // Opening; null once the voices have been made (or found impossible).
    private Task<Exception?>? _audioDevice;
    private WindowIcon? _icon;
    private readonly SdlClipboard? _clipboard;
    private readonly bool _redrawAll;
    private readonly bool _swapFrames;
    private GameSession? _session;
    private SpriteRasters? _rasters;
    private readonly FocusPause _focus = new(new FixedStepper());
    private readonly DrawList _drawList = new();
    private SdlInputWatch? _input;
    private SpriteTextures? _textures;
    private SceneTextures? _sceneTextures;
    private const double SlowFrameMs = 33;
    // Frames of a scene change are looked at from a missed frame on.
    private const double SlowChangeFrameMs = 16.7;
    private FramePhases? _phases;
    private int _framesSinceLoad = FrameStats.ChangeFrames;
    private TextDrawer? _text;
    private DrawListRenderer? _renderer;
    private FreedResources? _freed;
    private MonoGameVoices? _voices;
    private SoundMirror? _sound;
    private bool _inBackground;
    private bool _muted;
    private Rectangle _windowed;
    private bool _fullScreen;
    private int _settleFrames;
    private readonly bool _startFullScreen;
    private bool _firstFrameShown;
    // Said in the log once the game has one.
    private string? _sizeNote;
    private readonly SceneChange _sceneChange = new();
    private readonly ScreenHold _hold = new();
    private readonly LargeObjectSweep _sweep = new();
    private bool _trimWhenFreed;
    private string? _holdAfterShowing;
    // Steps not drawn yet: the first was taken while the window opened, and is shown at once.
    private int _undrawnSteps = 1;
    private long _frameStarted;
    private long _drawCallsBefore;
    private IFramePresenter? _reported;
    private double _drawCpuStarted;
    // What the frame drew, for the work behind its picture.
    private bool _changing, _drewNewScene;

    /// <param name="starting">The engine being built while the window opens; a fault there is the caller's to report.</param>
    /// <param name="clipboard">The clipboard to switch on once SDL is up; none in scripted runs.</param>
    /// <param name="density">Told the window's pixels per unit as soon as its size is known, for the first pictures.</param>
    public PetalGame(Task<StartedGame> starting, HostOptions options, SdlClipboard? clipboard, Action<float> density)
    {
        StartTimeline.Mark("sdl up");
        NativeHeap.KeepLargeBlocksApart();
        _starting = starting;
        _clipboard = clipboard;
        _redrawAll = options.RedrawAll;
        _swapFrames = options.SwapFrames;
        var display = DisplayBounds();
        var (width, height) = options.WindowGiven ? (options.Width, options.Height) : WindowSizes.First(display.Width, display.Height);
        if (WindowSizes.Clamp(width, height, display.Width, display.Height) is { } fitted)
        {
            _sizeNote = $"window {width}x{height} does not fit the display ({display.Width}x{display.Height}): opened at {fitted.Width}x{fitted.Height}";
            (width, height) = fitted;
        }
        density(Letterbox.Fit(width, height).PixelsPerUnit);
        _graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = width,
            PreferredBackBufferHeight = height,
            GraphicsProfile = GraphicsProfile.HiDef,
            SynchronizeWithVerticalRetrace = true,
            HardwareModeSwitch = false,
        };
        // Where only changed parts are shown, the back buffer is the kept picture itself, drawn into where things change.
        _graphics.PreparingDeviceSettings += (_, e) => e.GraphicsDeviceInformation.PresentationParameters.RenderTargetUsage = RenderTargetUsage.PreserveContents;
        _startFullScreen = options.Fullscreen;
        IsFixedTimeStep = false;
        // A window that never had focus still runs at full speed; a paused one sleeps in Update.
        InactiveSleepTime = TimeSpan.Zero;
        Window.Title = AppIdentity.Title;
        Window.AllowUserResizing = true;
        Activated += (_, _) =>
        {
            if (_inBackground) _session?.Engine.Log.Write($"window in front: game time goes on from frame {_session.Engine.Clock.Frame}");
            _focus.Gained();
            _inBackground = false;
            _sound?.Continue();
        };
        Deactivated += (_, _) =>
        {
            _focus.Lost();
            _inBackground = _focus.Paused;
            if (!_inBackground) return;
            _sound?.Suspend();
            _session?.Engine.Log.Write($"window in the background: game time stops at frame {_session.Engine.Clock.Frame}");
        };
        _audioDevice = Task.Run(() =>
        {
            var fault = MonoGameVoices.OpenDevice();
            StartTimeline.Mark("audio");
            return fault;
        });
    }

    private GameSession Session => _session ?? throw new InvalidOperationException("the game has not started");

    private Letterbox Box => Letterbox.Fit(GraphicsDevice.PresentationParameters.BackBufferWidth, GraphicsDevice.PresentationParameters.BackBufferHeight);

    /// <summary>True once the window is really open on a screen; a failure before that is the display's.</summary>
    public bool WindowOpened { get; private set; }

    protected override void Initialize()
    {
        // Without a usable display SDL falls back to drivers that show nothing; a child would see no game.
        if (SdlNative.CurrentVideoDriver() is not ("x11" or "wayland" or "cocoa" or "windows"))
            throw new DisplayException($"no screen to show the game on (video driver \"{SdlNative.CurrentVideoDriver() ?? "none"}\")");
        WindowOpened = true;
        StartTimeline.Mark("window");
        // From here on an X error is ours to handle, and a lost server ends the game with our line.
        if (SdlNative.CurrentVideoDriver() == "x11") XErrorTrap.Install(line => NativeErrorOutput.WriteOriginal(Program.OneLine(line)));
        ((IAsyncResult)_starting).AsyncWaitHandle.WaitOne();
        if (!_starting.IsCompletedSuccessfully)
        {
            Exit();
            return;
        }
        StartTimeline.Mark("game ready");
        (_session, _rasters, _text) = _starting.Result;
        if (_session.Stats is not null) _phases = new FramePhases();
        _icon = _starting.Result.Icon;
        base.Initialize();
        SdlNative.SetWindowMinimumSize(Window.Handle, WindowSizes.MinWidth, WindowSizes.MinHeight);
        if (_sizeNote is not null) Session.Engine.Log.Write(_sizeNote);
        if (_startFullScreen) SetFullScreen(true);
        _input = new SdlInputWatch();
        if (_clipboard is not null) _clipboard.Ready = true;
    }

    protected override void LoadContent()
    {
        var engine = Session.Engine;
        var driver = SubBufferCopy.Probe(SdlNative.CurrentVideoDriver());
        // A graphics chip makes textures quickly: it keeps none it does not show.
        _textures = new SpriteTextures(GraphicsDevice, _rasters!, engine.Log, keepReleased: driver.Software) { Density = Box.PixelsPerUnit };
        if (driver.Software && Machinery.Reserve) _textures.ReserveBackgrounds(Box.Width, Box.Height);
        _sceneTextures = new SceneTextures(engine, _textures, _rasters!);
        _renderer = new DrawListRenderer(GraphicsDevice, _textures, _text!, LetterboxColour, ChoosePresenter(driver)) { RedrawAll = _redrawAll };
        ReportHowFramesAreShown();
        // The window was made at a default size and then given its own; OpenGL drawn in software takes
        // the new size at a swap. One swap while the window is still hidden, so the first frame is drawn whole.
        GraphicsDevice.Clear(LetterboxColour);
        GraphicsDevice.Present();
        StartTimeline.Mark("device");
    }

    protected override void Update(GameTime gameTime)
    {
        _frameStarted = Stopwatch.GetTimestamp();
        if (_session is null) return;
        _phases?.Start();
        if (_hold.Holding)
        {
            SuppressDraw();
            Thread.Sleep(2);
            return;
        }
        if (Session.Finished)
        {
            // A capture asked for on the last frame is still drawn before leaving.
            if (!Session.Capture.HasPending) Exit();
            return;
        }
        HandleKeys();
        // While the window settles, its reported size is the old one: it is not followed then.
        if (!SettleFullScreen()) FitBackBufferToWindow();
        FeedPointer();
        _phases?.Mark("input");
        var steps = _focus.Advance(gameTime.ElapsedGameTime.TotalSeconds);
        // A capture shows the frame it was asked on, so stop catching up once one is pending.
        for (var i = 0; i < steps && !Session.Finished && !Session.Capture.HasPending; i++, _undrawnSteps++) Session.Step();
        _phases?.Mark("step");
        if (_audioDevice is { IsCompleted: true } device) OpenVoices(device.Result);
        _icon?.WearWhenDrawn(Window.Handle, Session.Engine.Log.Write);
        _phases?.Mark("icon");
        _sound?.Sync(Session.Engine.Audio.Sources);
        ApplyMute();
        _phases?.Mark("sound");
        IsMouseVisible = Session.Engine.Pointer.CursorVisible;
        if (_undrawnSteps == 0 && !Session.Capture.HasPending)
        {
            // Nothing new to show: give the time back instead of drawing the same frame again.
            SuppressDraw();
            Thread.Sleep(_focus.Paused ? 20 : 1);
        }
        base.Update(gameTime);
    }

    protected override void Draw(GameTime gameTime)
    {
        if (_session is null) return;
        _phases?.Mark("begin draw");
        _undrawnSteps = 0;
        _drawCpuStarted = ThreadCpuTime.Milliseconds();
        _drawCallsBefore = GraphicsDevice.Metrics.DrawCount;
        if (_input!.TakeExposed()) _renderer!.WindowExposed();
        var box = Box;
        var textures = _textures!;
        textures.Density = box.PixelsPerUnit;
        var grabbing = Session.Capture.HasPending;
        if (Session.TakeSceneLoaded())
        {
            _sceneTextures!.SceneLoaded();
            _sceneChange.Loaded();
            _framesSinceLoad = 0;
        }
        // A picture shown for the first time later in a scene (a wardrobe item at 4K) pops in, as do those still missing after a hold.
        textures.BeginFrame(capture: grabbing, waits: _sceneChange.WaitsForPictures);
        _phases?.Mark("scene in");

        var started = Stopwatch.GetTimestamp();
        if (!_firstFrameShown) StartTimeline.Mark("first draw");
        Session.Engine.BuildDrawList(_drawList, overlays: !Session.Capture.PhotoPending);
        _phases?.Mark("list");
        _changing = _sceneChange.Pending;
        if (!grabbing && _changing && HoldLastPicture(box))
            Session.Stats?.Draw(FrameStats.Milliseconds(started), 0);
        else
            DrawScene(box, grabbing, started);
        _phases?.Mark("draw");
        _drewNewScene = _changing && !_sceneChange.Pending;
        base.Draw(gameTime);
    }

    /// <summary>
    /// The work a frame does behind its picture, once that is on screen: what the scene no longer
    /// needs is let go, and pictures for later go up in the time the frame has left before the next
    /// step. Done before the present, it held every picture back by its uploads, and a short frame
    /// followed by one that uploaded made a gap of a missed frame. The first frame is shown before any of it.
    /// </summary>
    private void BehindPicture(bool first)
    {
        var textures = _textures!;
        var letGo = false;
        if (!first)
        {
            letGo = _sceneTextures!.Plan();
            _phases?.Mark("plan");
            // What a scene lets go was drawn by the frame before, which software OpenGL may still be
            // drawing: deleting it now waited for that (20 ms at 4K after the selection's confetti).
            // It is deleted from the next frame on.
            if (!letGo) _freed?.FreeNow(_frameStarted, last: false);
            _phases?.Mark("free");
            // The frame that first draws a new scene draws it whole: pictures for later wait for the next.
            _sceneTextures.Frame(FrameStats.Milliseconds(_frameStarted), busy: _drewNewScene || _renderer!.Spreading, held: _sceneChange.Pending);
            _phases?.Mark("uploads");
            // Full textures sent back to their previews leave the C heap as large as a scene let go does.
            _trimWhenFreed |= letGo || textures.Note.Demoted > 0;
        }
        var allFreed = !letGo && (_freed?.FreeNow(_frameStarted, last: true) ?? true);
        // The heap is trimmed once what was let go has been deleted, not before.
        if (_trimWhenFreed && allFreed)
        {
            NativeHeap.TrimSoon();
            _trimWhenFreed = false;
        }
        _phases?.Mark("free");
        // A collection started in a scene change paused its frames 5-14 ms: it waits for the new scene to be drawn.
        if (!_changing) _sweep.Check();
        _phases?.Mark("sweep");
    }

    // Apart from the drawing, so the frames between scene changes make no closures.
    private bool HoldLastPicture(Letterbox box) => _sceneChange.Hold(() => _sceneTextures!.Await(_drawList), () => _renderer!.ShowKept(box));

    private void DrawScene(Letterbox box, bool grabbing, long started)
    {
        var back = GraphicsDevice.PresentationParameters;
        var renderer = _renderer!;
        renderer.Draw(_drawList, box, Session.Engine.Camera, _sceneChange.Pending, whole: grabbing);
        _sceneChange.Drawn();
        Session.Stats?.Draw(FrameStats.Milliseconds(started), renderer.PixelsRedrawn / ((double)box.Width * box.Height));
        if (grabbing) WriteCaptures(renderer.ReadWindow(), back.BackBufferWidth, back.BackBufferHeight);
    }

    protected override void EndDraw()
    {
        // The device counts draw calls until its swap, which a frame shown in parts does not make.
        var drawCalls = GraphicsDevice.Metrics.DrawCount - _drawCallsBefore;
        if (_renderer?.SwapNeeded != false) base.EndDraw();
        if (_session is null) return;
        _phases?.Mark("swap");
        Session.Presented();
        if (_holdAfterShowing is { } release) _hold.Start(release, Session.Engine.Log.Write);
        _holdAfterShowing = null;
        var frameMs = Session.Stats?.Frame(FrameStats.Milliseconds(_frameStarted), drawCalls, ThreadCpuTime.Milliseconds() - _drawCpuStarted) ?? 0;
        if (_renderer!.Presenter != _reported) ReportHowFramesAreShown();
        var first = !_firstFrameShown;
        if (first) FirstFrameShown();
        _phases?.Mark("shown");
        BehindPicture(first);
        Session.Stats?.TexturesHeld(_textures!.TextureBytes);
        // A measured run says what each slow frame did with pictures, to find what made it slow.
        if (_phases is not null && (frameMs > SlowFrameMs || (_framesSinceLoad < FrameStats.ChangeFrames && frameMs > SlowChangeFrameMs)))
            Session.Engine.Log.Write($"slow frame: {frameMs:0} ms, {_framesSinceLoad} after scene {Session.Engine.Scenes.CurrentIndex} loaded, {_textures!.Note}; {_phases.Report()}");
        _framesSinceLoad++;
    }

    private void FirstFrameShown()
    {
        _firstFrameShown = true;
        var shownAt = Stopwatch.GetTimestamp();
        using var self = Process.GetCurrentProcess();
        var sinceStart = DateTime.Now - self.StartTime;
        if (Session.Stats is not null) (Session.Stats.FirstFrame, Session.Stats.StartLine) = (sinceStart, StartTimeline.Report(sinceStart, shownAt));
        // The desktop's icon and the other scenes' check can wait: before the first frame they would only slow it.
        _icon?.Draw();
        Session.CheckContentBehind();
    }

    private void ReportHowFramesAreShown()
    {
        _reported = _renderer!.Presenter;
        Session.Engine.Log.Write($"frames shown: {_reported.Shows}");
    }

    /// <summary>Decided once: parts copied to the screen where OpenGL is drawn in software under X11, otherwise whole swaps.</summary>
    private IFramePresenter ChoosePresenter(OpenGlDriver driver)
    {
        if (_swapFrames) return new SwapPresenter(GraphicsDevice, LetterboxColour, $"--swap-frames; {driver.Found}");
        if (driver.Copy is not { } copy) return new SwapPresenter(GraphicsDevice, LetterboxColour, driver.Found);
        // Nothing is swapped while parts are copied, and the device frees textures only at swaps.
        _freed = Machinery.Freeing ? FreedResources.TryOpen(GraphicsDevice) : null;
        return new SubBufferPresenter(GraphicsDevice, copy, LetterboxColour, driver.Found) { TexturesFreedBySwaps = _freed is null };
    }

    private void WriteCaptures(byte[] pixels, int width, int height)
    {
        var capture = Session.Capture;
        var log = Session.Engine.Log;
        _holdAfterShowing = capture.TakeHold();
        foreach (var request in capture.TakePending())
            capture.Save(request, path => PngWriter.WriteOpaque(path, pixels, width, height), ShowPhoto, log.Write, DateTime.Now);
    }

    /// <summary>The saved photo becomes the picture of the game's photo card.</summary>
    private void ShowPhoto(string path)
    {
        if (!Session.Engine.Sprites.TryGet(PetalSalon.Game.GameBootstrap.PhotoSprite, out var sprite)) return;
        using var file = File.OpenRead(path);
        _textures!.Put(sprite, Texture2D.FromStream(GraphicsDevice, file));
    }

    private void FeedPointer()
    {
        var box = Box;
        var client = Window.ClientBounds;
        var back = GraphicsDevice.PresentationParameters;
        // Window points to back-buffer pixels (they differ on high-density screens).
        var toPixels = new Vector2(back.BackBufferWidth / (float)Math.Max(1, client.Width), back.BackBufferHeight / (float)Math.Max(1, client.Height));
        while (_input!.TryTake(out var e))
        {
            var window = e.Normalised
                ? new System.Numerics.Vector2(e.X * back.BackBufferWidth, e.Y * back.BackBufferHeight)
                : new System.Numerics.Vector2(e.X * toPixels.X, e.Y * toPixels.Y);
            Session.Engine.Pointer.Enqueue(e.Kind, box.ToGame(window));
        }
    }

    private void HandleKeys()
    {
        while (_input!.TryTakeKey(out var key))
        {
            if (key.Scancode == SdlNative.ScancodeF11 || (key.Alt && key.Scancode == SdlNative.ScancodeReturn)) SetFullScreen(!_fullScreen);
            if (key.Scancode == SdlNative.ScancodeEscape) SetFullScreen(false);
            if (key.Scancode == SdlNative.ScancodeM) Session.Engine.Audio.Muted = !Session.Engine.Audio.Muted;
        }
    }

    /// <summary>
    /// Sound joins once the device is open, which may be a few frames in: sources already playing
    /// then start, so the first picture never waits on the audio device.
    /// </summary>
    private void OpenVoices(Exception? deviceFault)
    {
        _audioDevice = null;
        var engine = Session.Engine;
        _voices = MonoGameVoices.TryOpen(deviceFault, engine.Sounds.PathOf, engine.Log);
        if (_voices is null) return;
        _ = _voices.LoadBehind(engine.Sounds.SoundFolder);
        _sound = new SoundMirror(_voices);
        if (_inBackground) _sound.Suspend();
    }

    private void ApplyMute()
    {
        var muted = Session.Engine.Audio.Muted;
        if (_voices is null || muted == _muted) return;
        _muted = muted;
        MonoGameVoices.Muted = muted;
    }

    /// <summary>
    /// Full screen as a borderless window the size of the display: desktops treat it as full screen,
    /// and it also works where no window manager would honour a full-screen request (Xvfb). The
    /// window's place and size are kept on the way in and given back on the way out.
    /// </summary>
    private void SetFullScreen(bool on)
    {
        if (on == _fullScreen) return;
        if (on) _windowed = Window.ClientBounds;
        _fullScreen = on;
        var target = on ? DisplayBounds() : _windowed;
        Window.IsBorderless = on;
        _graphics.PreferredBackBufferWidth = target.Width;
        _graphics.PreferredBackBufferHeight = target.Height;
        _graphics.ApplyChanges();
        Window.Position = target.Location;
        _settleFrames = SettleLimit;
    }

    private const int SettleLimit = 60;

    private static Rectangle DisplayBounds()
    {
        var display = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
        return new Rectangle(0, 0, display.Width, display.Height);
    }

    /// <summary>
    /// A window manager takes the border away a little after the request and may leave the window
    /// where the border used to be (about 20 px too high): put it back in place until it stays.
    /// </summary>
    private bool SettleFullScreen()
    {
        if (_settleFrames == 0) return false;
        _settleFrames--;
        var target = _fullScreen ? DisplayBounds() : _windowed;
        var client = Window.ClientBounds;
        if (client.Location != target.Location) Window.Position = target.Location;
        if (client.Size != target.Size)
        {
            _graphics.PreferredBackBufferWidth = target.Width;
            _graphics.PreferredBackBufferHeight = target.Height;
            _graphics.ApplyChanges();
        }
        return true;
    }

    /// <summary>
    /// Keeps the back buffer the size of the window really shown: after a drag-resize, and when a
    /// desktop without a window manager leaves a full-screen window at its old size.
    /// </summary>
    private void FitBackBufferToWindow()
    {
        var client = Window.ClientBounds;
        var back = GraphicsDevice.PresentationParameters;
        if (client.Width <= 0 || client.Height <= 0) return;
        var (width, height) = (client.Width, client.Height);
        // A window manager may make the window larger than the display (MonoGame follows it with the
        // back buffer on its own): it is given back a size that fits.
        var display = DisplayBounds();
        if (WindowSizes.Clamp(width, height, display.Width, display.Height) is { } fitted)
        {
            Session.Engine.Log.WriteOnce($"window resized to {width}x{height}, past the display ({display.Width}x{display.Height}): brought back to {fitted.Width}x{fitted.Height}");
            (width, height) = fitted;
        }
        else if ((width, height) == (back.BackBufferWidth, back.BackBufferHeight)) return;
        _graphics.PreferredBackBufferWidth = width;
        _graphics.PreferredBackBufferHeight = height;
        _graphics.ApplyChanges();
    }

    protected override void UnloadContent()
    {
        _input?.Dispose();
        _renderer?.Dispose();
        _textures?.Dispose();
        _text?.Dispose();
        _voices?.Dispose();
        base.UnloadContent();
    }
}
