using PetalSalon.Platform.Content;

namespace PetalSalon.Platform.Sound;

/// <summary>A sound by asset name ("chime" is sounds/chime.wav) and its length in seconds.</summary>
public sealed class SoundClip(string name, float length)
{
    public string Name { get; } = name;
    public float Length { get; } = length;

    public override string ToString() => Name;
}

/// <summary>Sound clips by asset name; reads only the WAV header, the host loads the samples.</summary>
public sealed class SoundLibrary(string? soundFolder)
{
    private readonly Dictionary<string, SoundClip> _clips = new(StringComparer.Ordinal);

    public string? SoundFolder { get; } = soundFolder;

    public string PathOf(string name) => Path.Combine(SoundFolder ?? "", name + ".wav");

    public SoundClip Define(string name, float length)
    {
        var clip = new SoundClip(name, length);
        _clips[name] = clip;
        return clip;
    }

    public bool TryGet(string name, out SoundClip clip)
    {
        if (_clips.TryGetValue(name, out clip!)) return true;
        if (SoundFolder is null || name.Contains("..") || Path.IsPathRooted(name)) return false;
        var path = PathOf(name);
        if (!File.Exists(path)) return false;
        clip = Define(name, WavHeader.ReadLength(path));
        return true;
    }
}

internal static class WavHeader
{
    /// <summary>Seconds of audio, from the byte rate and the size of the data chunk.</summary>
    public static float ReadLength(string path)
    {
        using var reader = new BinaryReader(File.OpenRead(path));
        if (new string(reader.ReadChars(4)) != "RIFF") throw new ContentException(path, "", "not a RIFF file");
        reader.ReadInt32();
        if (new string(reader.ReadChars(4)) != "WAVE") throw new ContentException(path, "", "not a WAVE file");
        var byteRate = 0;
        while (reader.BaseStream.Position + 8 <= reader.BaseStream.Length)
        {
            var id = new string(reader.ReadChars(4));
            var size = reader.ReadInt32();
            if (id == "fmt ")
            {
                var fmt = reader.ReadBytes(size);
                byteRate = BitConverter.ToInt32(fmt, 8);
            }
            else if (id == "data")
            {
                if (byteRate <= 0) throw new ContentException(path, "", "data before format");
                return size / (float)byteRate;
            }
            else reader.BaseStream.Seek(size + (size & 1), SeekOrigin.Current);
        }
        throw new ContentException(path, "", "no data chunk");
    }
}
