using System.Text;
using PetalSalon.Game;
using PetalSalon.Platform;

namespace PetalSalon.Tests.Support;

/// <summary>A throw-away copy of the game's content folder that a test may break.</summary>
public sealed class ContentCopy : IDisposable
{
    public ContentCopy()
    {
        Root = Path.Combine(Path.GetTempPath(), "petal-content-" + Guid.NewGuid().ToString("N"));
        foreach (var file in Directory.EnumerateFiles(Content.ContentRoot, "*", SearchOption.AllDirectories))
        {
            var to = Path.Combine(Root, Path.GetRelativePath(Content.ContentRoot, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
    }

    public string Root { get; }

    public string PathOf(string relative) => Path.Combine(Root, relative);

    public string Read(string relative) => File.ReadAllText(PathOf(relative));

    public void Write(string relative, string text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(PathOf(relative))!);
        File.WriteAllText(PathOf(relative), text);
    }

    public void Write(string relative, byte[] bytes) => File.WriteAllBytes(PathOf(relative), bytes);

    /// <summary>Replaces the first occurrence of a piece of text, which must be there.</summary>
    public void Replace(string relative, string text, string with)
    {
        var old = Read(relative);
        var at = old.IndexOf(text, StringComparison.Ordinal);
        Assert.True(at >= 0, $"\"{text}\" is not in {relative}");
        Write(relative, old[..at] + with + old[(at + text.Length)..]);
    }

    public Engine Start(int scene = 0) => GameBootstrap.Create(new GameOptions { ContentRoot = Root, StartScene = scene });

    public void Dispose()
    {
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>A WAV file with the given chunks after the RIFF header.</summary>
    public static byte[] Wav(params (string Id, int Size, byte[] Body)[] chunks)
    {
        using var stream = new MemoryStream();
        using var w = new BinaryWriter(stream, Encoding.ASCII);
        w.Write("RIFF"u8);
        w.Write(4 + chunks.Sum(c => 8 + c.Body.Length));
        w.Write("WAVE"u8);
        foreach (var (id, size, body) in chunks)
        {
            w.Write(Encoding.ASCII.GetBytes(id));
            w.Write(size);
            w.Write(body);
        }
        return stream.ToArray();
    }

    public static byte[] PcmFormat(short kind = 1, short channels = 1, int rate = 22050, short bits = 16)
    {
        using var stream = new MemoryStream();
        using var w = new BinaryWriter(stream);
        w.Write(kind);
        w.Write(channels);
        w.Write(rate);
        w.Write(rate * channels * bits / 8);
        w.Write((short)(channels * bits / 8));
        w.Write(bits);
        return stream.ToArray();
    }
}
