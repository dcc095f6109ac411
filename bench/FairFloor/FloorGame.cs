using System.Diagnostics;
using System.Globalization;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using PetalSalon.Host.Hosting;
using PetalSalon.Host.Window;

/// <summary>
/// A plain MonoGame game: loads the dumped textures at start, then each frame clears to the game's
/// background and draws one dumped frame with one SpriteBatch, at a fixed 60 Hz, the dumped frames in turn by game time.
/// </summary>
sealed class FloorGame : Game
{
    private readonly FloorOptions _options;
    private readonly RunningTotal _processCpuMs = new(FrameStats.SteadyFrames);
    private readonly PresentGaps _gaps = new();
    private Texture2D[] _textures = [];
    private DumpedDraw[][] _frames = [];
    private SpriteBatch? _batch;
    private int _shown;
    private long _frameStarted;
    private int _steps;

    public FloorGame(FloorOptions options)
    {
        _options = options;
        _ = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = options.Width, PreferredBackBufferHeight = options.Height,
            GraphicsProfile = GraphicsProfile.HiDef, SynchronizeWithVerticalRetrace = true, HardwareModeSwitch = false,
        };
        IsFixedTimeStep = true;
        TargetElapsedTime = TimeSpan.FromSeconds(1 / 60.0);
    }

    protected override void LoadContent()
    {
        _batch = new SpriteBatch(GraphicsDevice);
        (var count, _frames) = DumpFiles.ReadFrames(_options.Folder);
        _textures = Enumerable.Range(0, count).Select(i => DumpFiles.LoadTexture(GraphicsDevice, _options.Folder, i)).ToArray();
    }

    // As the game does, a slow frame skips the steps it missed: the frame shown is the one of the game time.
    protected override void Update(GameTime gameTime)
    {
        _frameStarted = Stopwatch.GetTimestamp();
        _steps++;
        base.Update(gameTime);
    }

    protected override void Draw(GameTime gameTime)
    {
        GraphicsDevice.Clear(PetalGame.LetterboxColour);
        _batch!.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, null, RasterizerState.CullNone);
        foreach (var d in _frames[Math.Max(0, _steps - 1) % _frames.Length])
            _batch.Draw(_textures[d.Texture], d.At, d.Source, d.Colour, d.Rotation, d.Origin, d.Scale, SpriteEffects.None, 0);
        _batch.End();
        base.Draw(gameTime);
    }

    protected override void EndDraw()
    {
        base.EndDraw();
        _processCpuMs.Sample(Environment.CpuUsage.TotalTime.TotalMilliseconds);
        _gaps.Presented(measuringMs: 0, frameMs: Stopwatch.GetElapsedTime(_frameStarted).TotalMilliseconds);
        var c = CultureInfo.InvariantCulture;
        if (_shown++ == 0)
        {
            using var self = Process.GetCurrentProcess();
            Console.WriteLine(string.Create(c, $"first frame after process start ms: {(DateTime.Now - self.StartTime).TotalMilliseconds:0}"));
        }
        if (_steps < _options.Frames) return;
        if (_options.Capture is { } path) Capture(path);
        Console.WriteLine($"frames: {_steps}");
        Console.WriteLine($"draws: {_shown}");
        Console.WriteLine(string.Create(c, $"process CPU ms per frame, all threads (last {_processCpuMs.Window} frames): {_processCpuMs.PerFrame():0.00}"));
        foreach (var line in _gaps.Report()) Console.WriteLine(line);
        using (var self = Process.GetCurrentProcess())
            Console.WriteLine(string.Create(c, $"peak working set MB: {self.PeakWorkingSet64 / 1048576.0:0.0}"));
        Exit();
    }

    /// <summary>The last frame as a PNG, to see that the floor draws what the game does.</summary>
    private void Capture(string path)
    {
        var (w, h) = (GraphicsDevice.PresentationParameters.BackBufferWidth, GraphicsDevice.PresentationParameters.BackBufferHeight);
        var pixels = new Color[w * h];
        GraphicsDevice.GetBackBufferData(pixels);
        using var picture = new Texture2D(GraphicsDevice, w, h);
        picture.SetData(pixels);
        using var file = File.Create(path);
        picture.SaveAsPng(file, w, h);
    }
}
