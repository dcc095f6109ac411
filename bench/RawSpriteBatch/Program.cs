using System.Diagnostics;
using System.Globalization;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using PetalSalon.Game;
using PetalSalon.Host.Drawing;
using PetalSalon.Host.Hosting;
using PetalSalon.Host.Window;
using PetalSalon.Platform.Rendering;

// The floor the game is measured against: a plain MonoGame DesktopGL window with one SpriteBatch.
//   --first-frame             opens the window, shows one cleared frame, prints the time since process start
//   --scene N --at F          draws the sprites of the game's frame F of scene N (full-canvas textures, the
//                             sizes the game uses) and its text in the game's font, for --frames frames,
//                             and prints the CPU time per frame
// Usage: dotnet run -c Release --project bench/RawSpriteBatch -- [--window WxH] [--content DIR] ...

var options = Options.Parse(args);
using var game = new RawGame(options);
game.Run();
return 0;

sealed record Options(bool FirstFrameOnly, int Width, int Height, int Scene, int At, int Frames, string Content)
{
    public static Options Parse(string[] args)
    {
        string? Value(string name) => args.SkipWhile(a => a != name).Skip(1).FirstOrDefault();
        var size = (Value("--window") ?? "1280x720").Split('x').Select(int.Parse).ToArray();
        return new Options(args.Contains("--first-frame"), size[0], size[1], int.Parse(Value("--scene") ?? "4"),
            int.Parse(Value("--at") ?? "50"), int.Parse(Value("--frames") ?? "1200"),
            Value("--content") ?? Path.Combine(AppContext.BaseDirectory, "content"));
    }
}

/// <summary>One sprite as SpriteBatch.Draw takes it, or a line of text laid out (<see cref="Text"/> set).</summary>
readonly record struct Placed(Texture2D? Texture, Vector2 At, Color Colour, float Rotation, Vector2 Origin, Vector2 Scale,
    string? Text = null, TextLayout Layout = default, float Outline = 0, Color OutlineColour = default)
{
    public void Draw(SpriteBatch batch)
    {
        if (Text is null) batch.Draw(Texture, At, null, Colour, Rotation, Origin, Scale, SpriteEffects.None, 0);
        else TextDrawer.Draw(batch, Text, Layout, At, Rotation, Colour, Outline, OutlineColour);
    }
}

sealed class RawGame : Microsoft.Xna.Framework.Game
{
    private readonly Options _options;
    private readonly List<Placed> _sprites = new();
    private readonly List<double> _frameMs = new();
    private SpriteBatch? _batch;
    private TextDrawer? _text;
    private int _frames;
    private double _drawCpuStarted;
    private readonly List<double> _drawCpuMs = new();
    private readonly RunningTotal _processCpuMs = new(FrameStats.SteadyFrames);

    public RawGame(Options options)
    {
        _options = options;
        _ = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = options.Width,
            PreferredBackBufferHeight = options.Height,
            GraphicsProfile = GraphicsProfile.HiDef,
            SynchronizeWithVerticalRetrace = true,
            HardwareModeSwitch = false,
        };
        IsFixedTimeStep = false;
    }

    protected override void LoadContent()
    {
        _batch = new SpriteBatch(GraphicsDevice);
        if (!_options.FirstFrameOnly) LaySprites();
    }

    // The game's own draw list for that frame, turned into plain draws once: the text too, since the
    // game's frame shows it, each line laid out once in the game's font.
    private void LaySprites()
    {
        _text = new TextDrawer(Path.Combine(_options.Content, TextDrawer.FontFile));
        var lines = 0;
        var engine = GameBootstrap.Create(new GameOptions { ContentRoot = _options.Content, StartScene = _options.Scene, Seed = 1 });
        for (var i = 0; i < _options.At; i++) engine.Step();
        var list = new DrawList();
        engine.BuildDrawList(list);
        var box = Letterbox.Fit(_options.Width, _options.Height);
        var textures = new Dictionary<string, Texture2D>();
        foreach (var item in list.AsSpan())
        {
            if (item.Colour.A <= 0) continue;
            var at = box.ToWindow(engine.Camera.WorldToScreen(new System.Numerics.Vector3(item.Position, 0)));
            if (item.Kind == DrawKind.Text)
            {
                if (TextLine.Of(item, new Vector2(at.X, at.Y), -MathHelper.ToRadians(item.RotationDegrees), box.PixelsPerUnit) is not { } line
                    || _text.Lay(line.Text, line.LineHeight, line.WidthScale, line.MaxWidth) is not { } layout) continue;
                _sprites.Add(new Placed(null, line.Centre, line.Fill, line.Rotation, Vector2.Zero, Vector2.One, line.Text, layout, line.Outline, line.OutlineColour));
                lines++;
                continue;
            }
            if (item.Sprite is not { } sprite) continue;
            if (!textures.TryGetValue(sprite.Name, out var texture))
            {
                var (w, h) = SpriteRasters.PixelSize(sprite, box.PixelsPerUnit);
                var raster = SvgRasterizer.Rasterise(engine.Sprites.PathOf(sprite.Name), w, h);
                texture = new Texture2D(GraphicsDevice, w, h, mipmap: true, SurfaceFormat.Color);
                texture.SetData(raster.Pixels);
                textures[sprite.Name] = texture;
            }
            var scale = new Vector2(sprite.Width * box.PixelsPerUnit * item.Scale.X / texture.Width, sprite.Height * box.PixelsPerUnit * item.Scale.Y / texture.Height);
            _sprites.Add(new Placed(texture, new Vector2(at.X, at.Y), DrawListRenderer.Premultiplied(item.Colour),
                -MathHelper.ToRadians(item.RotationDegrees), new Vector2(texture.Width / 2f, texture.Height / 2f), scale));
        }
        Console.WriteLine($"sprites: {_sprites.Count - lines}, lines of text: {lines}, textures: {textures.Count}");
    }

    protected override void Draw(GameTime gameTime)
    {
        var started = Stopwatch.GetTimestamp();
        _drawCpuStarted = ThreadCpuTime.Milliseconds();
        GraphicsDevice.Clear(Color.Black);
        _batch!.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, null, RasterizerState.CullNone);
        foreach (var s in _sprites) s.Draw(_batch);
        _batch.End();
        _frameMs.Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
        base.Draw(gameTime);
    }

    protected override void EndDraw()
    {
        base.EndDraw();
        _drawCpuMs.Add(ThreadCpuTime.Milliseconds() - _drawCpuStarted);
        _processCpuMs.Sample(Environment.CpuUsage.TotalTime.TotalMilliseconds);
        if (_frames++ == 0)
        {
            using var self = Process.GetCurrentProcess();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"first frame after process start ms: {(DateTime.Now - self.StartTime).TotalMilliseconds:0}"));
        }
        if (_options.FirstFrameOnly || _frames >= _options.Frames)
        {
            var sorted = _frameMs.Order().ToArray();
            if (!_options.FirstFrameOnly)
            {
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"draw ms median: {sorted[sorted.Length / 2]:0.000}"));
                var cpu = _drawCpuMs.Order().ToArray();
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"draw CPU ms median (drawing thread, drawing to present): {cpu[cpu.Length / 2]:0.000}"));
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"process CPU ms per frame, all threads (last {_processCpuMs.Window} frames): {_processCpuMs.PerFrame():0.00}"));
            }
            Exit();
        }
    }
}
