using System.Globalization;

// The fair floor: a plain MonoGame program that draws the game's own sprite lists, paced as the game is.
//   dump --out DIR [--scene N] [--script FILE] [--steps N] [--keep N] [--window WxH] [--content DIR]
//        steps the game headless (with a play script, until it ends) and writes the sprites of its last
//        --keep frames exactly as the game draws them: its textures (crops, atlas pages, mip levels) and
//        each frame's draws (source rectangle, place, pivot, scale, turn, colour). Needs a display.
//   play --dump DIR [--frames N] [--window WxH] [--capture PNG]
//        loads the dump as a plain game loads its content and draws its frames in turn at 60 Hz for --frames steps; prints
//        the first frame's time since process start, the whole process's CPU per frame, the gaps between
//        frames and peak memory, in the game's own --stats words.
// Usage: dotnet run -c Release --project bench/FairFloor -- dump|play ...

var options = FloorOptions.Parse(args);
if (options.Dump)
{
    using var dump = new DumpGame(options);
    dump.Run();
}
else
{
    using var floor = new FloorGame(options);
    floor.Run();
}
return 0;

sealed record FloorOptions(bool Dump, string Folder, int Scene, string? Script, int Steps, int Keep, int Width, int Height, int Frames, string Content, string? Capture)
{
    public static FloorOptions Parse(string[] args)
    {
        if (args.Length == 0 || args[0] is not ("dump" or "play")) throw new ArgumentException("first argument: dump or play");
        string? Value(string name) => args.SkipWhile(a => a != name).Skip(1).FirstOrDefault();
        int Number(string name, int fallback) => Value(name) is { } v ? int.Parse(v, CultureInfo.InvariantCulture) : fallback;
        var size = (Value("--window") ?? "1280x720").Split('x').Select(int.Parse).ToArray();
        var dump = args[0] == "dump";
        return new FloorOptions(dump, Value(dump ? "--out" : "--dump") ?? throw new ArgumentException("the dump folder is missing"),
            Number("--scene", 0), Value("--script"), Number("--steps", 1), Number("--keep", 1), size[0], size[1],
            Number("--frames", 600), Value("--content") ?? FindContent(), Value("--capture"));
    }

    private static string FindContent()
    {
        foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
                if (Directory.Exists(Path.Combine(dir.FullName, "content", "scenes"))) return Path.Combine(dir.FullName, "content");
        throw new DirectoryNotFoundException("no content folder above the working folder");
    }
}
