using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using PetalSalon.Game;
using PetalSalon.Host.Drawing;
using PetalSalon.Host.Window;
using PetalSalon.Platform;
using PetalSalon.Platform.Rendering;
using PetalSalon.Platform.Scripting;

/// <summary>
/// Steps the game as a scripted run does (same seed, game time) and keeps the sprites of its last
/// frames; then makes their textures with the game's own machinery at the window's density and
/// writes both out. Text is left out: the floor draws sprites only.
/// </summary>
sealed class DumpGame : Game
{
    private readonly FloorOptions _options;

    public DumpGame(FloorOptions options)
    {
        _options = options;
        _ = new GraphicsDeviceManager(this) { PreferredBackBufferWidth = options.Width, PreferredBackBufferHeight = options.Height };
    }

    protected override void LoadContent()
    {
        var engine = GameBootstrap.Create(new GameOptions
        {
            ContentRoot = _options.Content, StartScene = _options.Scene, Seed = 1, GateSeed = 1, Deterministic = true,
        });
        var script = _options.Script is null ? null : new ScriptRunner(PlayScript.Load(_options.Script), engine, GameBootstrap.ScriptContext(engine));
        var kept = new Queue<(DrawItem Item, System.Numerics.Vector2 OnScreen)[]>();
        var list = new DrawList();
        for (var step = 0; script is not null || step < _options.Steps; step++)
        {
            script?.BeforeStep();
            if (script is { Status: not ScriptStatus.Running }) break;
            engine.Step();
            engine.BuildDrawList(list);
            var frame = new List<(DrawItem, System.Numerics.Vector2)>();
            foreach (var item in list.AsSpan())
                if (item is { Kind: DrawKind.Sprite, Sprite: not null, Colour.A: > 0 })
                    frame.Add((item, engine.Camera.WorldToScreen(new System.Numerics.Vector3(item.Position, 0))));
            kept.Enqueue(frame.ToArray());
            if (kept.Count > _options.Keep) kept.Dequeue();
        }
        if (script is { Status: ScriptStatus.Failed }) throw new InvalidOperationException($"script failed: {script.Report}");

        var cache = Directory.CreateTempSubdirectory("petal-floor-").FullName;
        try
        {
            var box = Letterbox.Fit(_options.Width, _options.Height);
            var textures = new SpriteTextures(GraphicsDevice, new SpriteRasters(new RasterCache(cache), engine.Sprites.PathOf), engine.Log) { Density = box.PixelsPerUnit };
            var drawn = kept.SelectMany(f => f).GroupBy(d => d.Item.Sprite!).ToDictionary(g => g.Key, g => g.Max(d => DrawnDensity.ScaleOf(d.Item.Scale)));
            var images = Images(textures, drawn);
            var ids = new Dictionary<Texture2D, int>();
            var frames = kept.Select(f => f.SelectMany(d => Draws(d.Item, d.OnScreen, images, ids, box)).ToArray()).ToList();
            DumpFiles.Write(_options.Folder, ids.OrderBy(p => p.Value).Select(p => Read(p.Key)).ToList(), frames);
            Console.WriteLine($"dumped {frames.Count} frames, {frames.Sum(f => f.Length) / Math.Max(1, frames.Count)} draws a frame, {ids.Count} textures");
            textures.Dispose();
        }
        finally
        {
            Directory.Delete(cache, recursive: true);
        }
        Exit();
    }

    /// <summary>Every sprite's image, waited for as the game waits for a picture it must draw.</summary>
    /// <param name="drawn">Each sprite with the largest scale it was drawn at, so its picture is made at the game's density.</param>
    private static Dictionary<Sprite, SpriteImage?> Images(SpriteTextures textures, Dictionary<Sprite, float> drawn)
    {
        var sprites = drawn.Keys.ToList();
        textures.Prefetch(sprites, drawn.ToDictionary(d => d.Key.Name, d => d.Value), shown: true);
        while (true)
        {
            textures.BeginFrame();
            var images = sprites.ToDictionary(s => s, s => textures.Get(s, drawn[s]));
            if (sprites.All(textures.IsReady)) return images;
            // A large picture drawn first from its preview goes up in full a frame's share at a time.
            textures.UploadFinished(SceneTextures.UploadUntilMs);
        }
    }

    /// <summary>The batch draws the game makes of one sprite: one, or a band at a time for a rippling one.</summary>
    private static IEnumerable<DumpedDraw> Draws(DrawItem item, System.Numerics.Vector2 onScreen, Dictionary<Sprite, SpriteImage?> images, Dictionary<Texture2D, int> ids, Letterbox box)
    {
        if (images[item.Sprite!] is not { } image) yield break;
        var sprite = item.Sprite!;
        int texW = image.CanvasWidth, texH = image.CanvasHeight;
        var visibleW = (int)MathF.Round(texW * (1 - item.ClipRight));
        var top = (int)MathF.Round(texH * item.ClipTop);
        if (visibleW <= 0 || top >= texH) yield break;
        if (!ids.TryGetValue(image.Texture, out var id)) ids[image.Texture] = id = ids.Count;
        var centre = new Vector2(box.X + onScreen.X * box.Scale, box.Y + onScreen.Y * box.Scale);
        var rotation = -MathHelper.ToRadians(item.RotationDegrees);
        var scale = new Vector2(sprite.Width * box.PixelsPerUnit * item.Scale.X / texW * (item.FlipX ? -1 : 1),
            sprite.Height * box.PixelsPerUnit * item.Scale.Y / texH * (item.FlipY ? -1 : 1));
        var colour = DrawListRenderer.Premultiplied(item.Colour);
        if (item.WaveAmplitude == 0)
        {
            if (Part(image, new PixelRect(0, top, visibleW, texH - top), centre) is { } whole) yield return whole;
            yield break;
        }
        var sideways = new Vector2(MathF.Cos(rotation), MathF.Sin(rotation)) * scale.X;
        var bands = Math.Clamp((int)(MathF.Abs(scale.Y) * (texH - top) / DrawListRenderer.WaveBandPixels), 8, DrawListRenderer.MaxWaveBands);
        var bandHeight = Math.Max(1, (texH - top + bands - 1) / bands);
        for (var y = top; y < texH; y += bandHeight)
        {
            var h = Math.Min(bandHeight, texH - y);
            var shift = item.WaveAmplitude * texW * MathF.Sin(item.WavePhase + (y + h / 2f) / texH * MathF.Tau);
            if (Part(image, new PixelRect(0, y, visibleW, h), centre + sideways * shift) is { } band) yield return band;
        }

        DumpedDraw? Part(SpriteImage image, PixelRect part, Vector2 at)
        {
            var shown = part.Intersect(image.Crop);
            if (shown.IsEmpty) return null;
            var source = new Rectangle(shown.X - image.Crop.X + image.InTextureX, shown.Y - image.Crop.Y + image.InTextureY, shown.Width, shown.Height);
            return new DumpedDraw(id, source, at, new Vector2(image.CanvasWidth / 2f - shown.X, image.CanvasHeight / 2f - shown.Y), scale, rotation, colour);
        }
    }

    private static DumpedTexture Read(Texture2D texture)
    {
        var levels = new byte[texture.LevelCount][];
        for (int level = 0, w = texture.Width, h = texture.Height; level < levels.Length; level++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
        {
            levels[level] = new byte[w * h * 4];
            texture.GetData(level, null, levels[level], 0, levels[level].Length);
        }
        return new DumpedTexture(texture.Width, texture.Height, levels);
    }
}
