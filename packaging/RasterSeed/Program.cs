using PetalSalon.Game;
using PetalSalon.Host.Drawing;
using PetalSalon.Host.Window;

// Draws the loading screen's pictures for the sizes a first start is likely to open at (the first
// window on common displays, and those displays full screen), as raster cache entries a package ships.
// Usage: dotnet run -c Release --project packaging/RasterSeed -- CONTENT OUT
if (args.Length != 2)
{
    Console.Error.WriteLine("usage: RasterSeed CONTENT OUT");
    return 2;
}
var (content, output) = (args[0], args[1]);
(int Width, int Height)[] displays = [(1280, 720), (1366, 768), (1600, 900), (1920, 1080), (2560, 1440), (3840, 2160)];
var boxes = displays.SelectMany(d => new[] { d, WindowSizes.First(d.Width, d.Height) })
    .Select(size => Letterbox.Fit(size.Width, size.Height)).Select(box => box.PixelsPerUnit).Distinct();
var engine = GameBootstrap.Create(new GameOptions { ContentRoot = content });
var cache = new RasterCache(output, capBytes: long.MaxValue);
var drawn = 0;
foreach (var density in boxes)
    foreach (var sprite in SceneTextures.InUse(engine).Where(s => !s.IsRuntime))
    {
        var (w, h) = SpriteRasters.PixelSize(sprite, density);
        cache.GetOrDraw(engine.Sprites.PathOf(sprite.Name), w, h, SvgRasterizer.Rasterise);
        drawn++;
    }
Console.WriteLine($"{drawn} rasters in {output}");
return 0;
