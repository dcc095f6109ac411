using System.Diagnostics;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;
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
    private readonly Task<StartedGame?> _starting;
    private readonly DesktopShareBridge _share;
    private readonly string _contentRoot;
    private readonly bool _startMuted;
    private GameSession? _session;
    private SpriteRasters? _rasters;
    private readonly FixedStepper _stepper = new(stepAtOnce: true);
    private readonly DrawList _drawList = new();
    private SdlPointerWatch? _pointer;
    private SpriteTextures? _textures;
    private SceneTextures? _sceneTextures;
    private TextDrawer? _text;
    private DrawListRenderer? _renderer;
    private FrameGrabber? _grabber;
    private MonoGameVoices? _voices;
    private SoundMirror? _sound;
    private KeyboardState _keys;
    private bool _muted;
    private Point _windowedSize;
    private bool _fullScreen;
    private readonly bool _startFullScreen;
    private bool _firstFrameShown;
    private long _frameStarted;

    /// <param name="starting">The engine being built while the window opens; null when it could not be.</param>
    public PetalGame(Task<StartedGame?> starting, HostOptions options, DesktopShareBridge share, string contentRoot)
    {
        _starting = starting;
        _share = share;
        _contentRoot = contentRoot;
        _startMuted = options.Mute;
        _windowedSize = new Point(options.Width, options.Height);
        _graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = options.Width,
            PreferredBackBufferHeight = options.Height,
            GraphicsProfile = GraphicsProfile.HiDef,
            SynchronizeWithVerticalRetrace = true,
            HardwareModeSwitch = false,
        };
        _startFullScreen = options.Fullscreen;
        IsFixedTimeStep = false;
        // The game keeps time in the background too; only its sound pauses.
        InactiveSleepTime = TimeSpan.Zero;
        Window.Title = "Petal Salon";
        Window.AllowUserResizing = true;
        Activated += (_, _) => _sound?.Continue();
        Deactivated += (_, _) => _sound?.Suspend();
    }

    private GameSession Session => _session ?? throw new InvalidOperationException("the game has not started");

    private Letterbox Box => Letterbox.Fit(GraphicsDevice.PresentationParameters.BackBufferWidth, GraphicsDevice.PresentationParameters.BackBufferHeight);

    protected override void Initialize()
    {
        if (_starting.Result is not { } started)
        {
            Exit();
            return;
        }
        (_session, _rasters) = (started.Session, started.Rasters);
        if (_startMuted) Session.Engine.Audio.Muted = true;
        base.Initialize();
        if (_startFullScreen) SetFullScreen(true);
        _pointer = new SdlPointerWatch();
        _share.Clipboard = text => SdlNative.SetClipboardText(text) == 0;
        var engine = Session.Engine;
        _voices = MonoGameVoices.TryOpen(engine.Sounds.PathOf, engine.Log);
        if (_voices is not null) _sound = new SoundMirror(_voices);
        ApplyMute();
    }

    protected override void LoadContent()
    {
        var engine = Session.Engine;
        _textures = new SpriteTextures(GraphicsDevice, _rasters!, engine.Log) { Density = Box.PixelsPerUnit };
        _sceneTextures = new SceneTextures(engine, _textures, _rasters!);
        _text = new TextDrawer(Path.Combine(_contentRoot, TextDrawer.FontFile));
        _renderer = new DrawListRenderer(GraphicsDevice, _textures, _text);
        _grabber = new FrameGrabber(GraphicsDevice);
    }

    protected override void Update(GameTime gameTime)
    {
        _frameStarted = Stopwatch.GetTimestamp();
        if (_session is null) return;
        if (Session.Finished)
        {
            // A capture asked for on the last frame is still drawn before leaving.
            if (!Session.Capture.HasPending) Exit();
            return;
        }
        HandleKeys();
        FitBackBufferToWindow();
        FeedPointer();
        var steps = _stepper.Advance(gameTime.ElapsedGameTime.TotalSeconds);
        // A capture shows the frame it was asked on, so stop catching up once one is pending.
        for (var i = 0; i < steps && !Session.Finished && !Session.Capture.HasPending; i++) Session.Step();
        _sound?.Sync(Session.Engine.Audio.Sources);
        ApplyMute();
        IsMouseVisible = Session.Engine.Pointer.CursorVisible;
        if (steps == 0 && !Session.Capture.HasPending)
        {
            // Nothing new to show: give the time back instead of drawing the same frame again.
            SuppressDraw();
            Thread.Sleep(1);
        }
        base.Update(gameTime);
    }

    protected override void Draw(GameTime gameTime)
    {
        if (_session is null) return;
        var box = Box;
        var engine = Session.Engine;
        var textures = _textures!;
        textures.Density = box.PixelsPerUnit;
        if (Session.TakeSceneLoaded()) _sceneTextures!.SceneLoaded();
        _sceneTextures!.Frame();

        var grabbing = Session.Capture.HasPending;
        var started = Stopwatch.GetTimestamp();
        var back = GraphicsDevice.PresentationParameters;
        if (grabbing) _grabber!.Begin(back.BackBufferWidth, back.BackBufferHeight);
        GraphicsDevice.Clear(LetterboxColour);
        engine.BuildDrawList(_drawList);
        _renderer!.Draw(_drawList, box, engine.Camera);
        Session.Stats?.Draw(FrameStats.Milliseconds(started));
        if (grabbing) WriteCaptures(_grabber!.End(), back.BackBufferWidth, back.BackBufferHeight);
        base.Draw(gameTime);
    }

    protected override void EndDraw()
    {
        // The device counts draw calls until the present.
        var drawCalls = GraphicsDevice.Metrics.DrawCount;
        base.EndDraw();
        if (_session is null) return;
        Session.Stats?.Frame(FrameStats.Milliseconds(_frameStarted), drawCalls, _textures!.TextureBytes);
        if (_firstFrameShown) return;
        _firstFrameShown = true;
        using var self = Process.GetCurrentProcess();
        var sinceStart = DateTime.Now - self.StartTime;
        if (Session.Stats is not null) Session.Stats.FirstFrame = sinceStart;
    }

    private void WriteCaptures(byte[] pixels, int width, int height)
    {
        foreach (var path in Session.Capture.TakePending())
        {
            try
            {
                PngWriter.WriteOpaque(path, pixels, width, height);
                Session.Engine.Log.Write($"captured {path}");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                Session.Engine.Log.Write($"capture not written to {path}: {e.Message}");
            }
        }
    }

    private void FeedPointer()
    {
        var box = Box;
        var client = Window.ClientBounds;
        var back = GraphicsDevice.PresentationParameters;
        // Window points to back-buffer pixels (they differ on high-density screens).
        var toPixels = new Vector2(back.BackBufferWidth / (float)Math.Max(1, client.Width), back.BackBufferHeight / (float)Math.Max(1, client.Height));
        while (_pointer!.TryTake(out var e))
        {
            var window = e.Normalised
                ? new System.Numerics.Vector2(e.X * back.BackBufferWidth, e.Y * back.BackBufferHeight)
                : new System.Numerics.Vector2(e.X * toPixels.X, e.Y * toPixels.Y);
            Session.Engine.Pointer.Enqueue(e.Kind, box.ToGame(window));
        }
    }

    private void HandleKeys()
    {
        var keys = Keyboard.GetState();
        bool Pressed(Keys k) => keys.IsKeyDown(k) && !_keys.IsKeyDown(k);
        var alt = keys.IsKeyDown(Keys.LeftAlt) || keys.IsKeyDown(Keys.RightAlt);
        if (Pressed(Keys.F11) || (alt && Pressed(Keys.Enter))) SetFullScreen(!_fullScreen);
        if (Pressed(Keys.Escape) && _fullScreen) SetFullScreen(false);
        if (Pressed(Keys.M)) Session.Engine.Audio.Muted = !Session.Engine.Audio.Muted;
        _keys = keys;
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
    /// and it also works where no window manager would honour a full-screen request (Xvfb).
    /// </summary>
    private void SetFullScreen(bool on)
    {
        _fullScreen = on;
        var display = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
        var size = on ? new Point(display.Width, display.Height) : _windowedSize;
        Window.IsBorderless = on;
        _graphics.PreferredBackBufferWidth = size.X;
        _graphics.PreferredBackBufferHeight = size.Y;
        _graphics.ApplyChanges();
        Window.Position = on ? Point.Zero : new Point(Math.Max(0, (display.Width - size.X) / 2), Math.Max(0, (display.Height - size.Y) / 2));
    }

    /// <summary>
    /// Keeps the back buffer the size of the window really shown: after a drag-resize, and when a
    /// desktop without a window manager leaves a full-screen window at its old size.
    /// </summary>
    private void FitBackBufferToWindow()
    {
        var client = Window.ClientBounds;
        var back = GraphicsDevice.PresentationParameters;
        if (client.Width <= 0 || client.Height <= 0 || (client.Width, client.Height) == (back.BackBufferWidth, back.BackBufferHeight)) return;
        if (!_fullScreen) _windowedSize = new Point(client.Width, client.Height);
        _graphics.PreferredBackBufferWidth = client.Width;
        _graphics.PreferredBackBufferHeight = client.Height;
        _graphics.ApplyChanges();
    }

    protected override void UnloadContent()
    {
        _pointer?.Dispose();
        _grabber?.Dispose();
        _textures?.Dispose();
        _text?.Dispose();
        _voices?.Dispose();
        base.UnloadContent();
    }
}
