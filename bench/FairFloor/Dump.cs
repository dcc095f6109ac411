using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

/// <summary>One SpriteBatch.Draw of a dumped frame: which dumped texture, the part of it, and where it goes.</summary>
readonly record struct DumpedDraw(int Texture, Rectangle Source, Vector2 At, Vector2 Origin, Vector2 Scale, float Rotation, Color Colour);

/// <summary>A texture as the game uploaded it: every mip level, top row first.</summary>
sealed record DumpedTexture(int Width, int Height, byte[][] Levels);

/// <summary>
/// The files of a dump: textures/N.bin (width, height, level count, then each level's bytes) and
/// frames.bin (frame count; for each frame its draw count and draws), read and written here only.
/// </summary>
static class DumpFiles
{
    public static void Write(string folder, IReadOnlyList<DumpedTexture> textures, IReadOnlyList<DumpedDraw[]> frames)
    {
        Directory.CreateDirectory(Path.Combine(folder, "textures"));
        for (var i = 0; i < textures.Count; i++)
        {
            using var w = new BinaryWriter(File.Create(TexturePath(folder, i)));
            var t = textures[i];
            w.Write(t.Width);
            w.Write(t.Height);
            w.Write(t.Levels.Length);
            foreach (var level in t.Levels) w.Write(level);
        }
        using var f = new BinaryWriter(File.Create(Path.Combine(folder, "frames.bin")));
        f.Write(textures.Count);
        f.Write(frames.Count);
        foreach (var frame in frames)
        {
            f.Write(frame.Length);
            foreach (var d in frame)
            {
                f.Write(d.Texture);
                foreach (var v in new[] { d.Source.X, d.Source.Y, d.Source.Width, d.Source.Height }) f.Write(v);
                foreach (var v in new[] { d.At.X, d.At.Y, d.Origin.X, d.Origin.Y, d.Scale.X, d.Scale.Y, d.Rotation }) f.Write(v);
                f.Write(d.Colour.PackedValue);
            }
        }
    }

    public static (int Textures, DumpedDraw[][] Frames) ReadFrames(string folder)
    {
        using var f = new BinaryReader(File.OpenRead(Path.Combine(folder, "frames.bin")));
        var textures = f.ReadInt32();
        var frames = new DumpedDraw[f.ReadInt32()][];
        for (var i = 0; i < frames.Length; i++)
        {
            frames[i] = new DumpedDraw[f.ReadInt32()];
            for (var j = 0; j < frames[i].Length; j++)
                frames[i][j] = new DumpedDraw(f.ReadInt32(), new Rectangle(f.ReadInt32(), f.ReadInt32(), f.ReadInt32(), f.ReadInt32()),
                    new Vector2(f.ReadSingle(), f.ReadSingle()), new Vector2(f.ReadSingle(), f.ReadSingle()),
                    new Vector2(f.ReadSingle(), f.ReadSingle()), f.ReadSingle(), new Color { PackedValue = f.ReadUInt32() });
        }
        return (textures, frames);
    }

    /// <summary>Reads a texture's file straight into a texture, as a content pipeline's raw colour data is loaded.</summary>
    public static Texture2D LoadTexture(GraphicsDevice device, string folder, int index)
    {
        using var r = new BinaryReader(File.OpenRead(TexturePath(folder, index)));
        var (width, height, levels) = (r.ReadInt32(), r.ReadInt32(), r.ReadInt32());
        var texture = new Texture2D(device, width, height, levels > 1, SurfaceFormat.Color);
        for (int level = 0, w = width, h = height; level < levels; level++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
            texture.SetData(level, null, r.ReadBytes(w * h * 4), 0, w * h * 4);
        return texture;
    }

    private static string TexturePath(string folder, int index) => Path.Combine(folder, "textures", $"{index}.bin");
}
