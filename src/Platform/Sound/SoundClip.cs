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
public sealed class SoundLibrary
{
    private readonly ReadOnce<SoundClip> _clips;

    public SoundLibrary(string? soundFolder)
    {
        SoundFolder = soundFolder;
        _clips = new ReadOnce<SoundClip>(Read);
    }

    public string? SoundFolder { get; }

    public string PathOf(string name) => Path.Combine(SoundFolder ?? "", name + ".wav");

    public SoundClip Define(string name, float length)
    {
        var clip = new SoundClip(name, length);
        _clips.Put(name, clip);
        return clip;
    }

    /// <summary>Safe from several threads at once (scenes are checked in parallel): each file is read once.</summary>
    public bool TryGet(string name, out SoundClip clip)
    {
        clip = _clips.Get(name)!;
        return clip is not null;
    }

    private SoundClip? Read(string name)
    {
        if (SoundFolder is null || name.Contains("..") || Path.IsPathRooted(name)) return null;
        var path = PathOf(name);
        return File.Exists(path) ? new SoundClip(name, WavHeader.ReadLength(path)) : null;
    }
}

/// <summary>
/// The checked header of a WAV file: plain PCM, 8 or 16 bits, one or two channels, a sane rate,
/// and chunks that fit in the file. Anything else is a clear content error, never a hang or a
/// crash in the host's sound reader.
/// </summary>
public sealed record WavHeader(int Channels, int SampleRate, int BitsPerSample, long DataOffset, int DataBytes)
{
    public const long MaxBytes = 64 << 20;
    public const float MaxSeconds = 600;

    public float Seconds => DataBytes / (float)(SampleRate * Channels * (BitsPerSample / 8));

    public static float ReadLength(string path) => Read(path).Seconds;

    public static WavHeader Read(string path)
    {
        var bytes = ContentFile.Read(path, MaxBytes, path, "");
        return Parse(bytes, path);
    }

    public static WavHeader Parse(ReadOnlySpan<byte> bytes, string path)
    {
        ContentException Bad(string problem) => new(path, "", problem);
        if (bytes.Length < 12 || !bytes[..4].SequenceEqual("RIFF"u8) || !bytes[8..12].SequenceEqual("WAVE"u8))
            throw Bad("not a RIFF WAVE file");
        (int Channels, int Rate, int Bits)? format = null;
        long at = 12;
        while (at + 8 <= bytes.Length)
        {
            var id = bytes.Slice((int)at, 4);
            var size = BitConverter.ToInt32(bytes.Slice((int)at + 4, 4));
            var body = at + 8;
            if (size < 0 || body + size > bytes.Length) throw Bad($"chunk \"{Ascii(id)}\" at byte {at} claims {size} bytes, which do not fit in the file");
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16) throw Bad($"format chunk of {size} bytes is too short");
                var f = bytes.Slice((int)body, 16);
                var kind = BitConverter.ToInt16(f[..2]);
                int channels = BitConverter.ToInt16(f[2..4]), rate = BitConverter.ToInt32(f[4..8]), bits = BitConverter.ToInt16(f[14..16]);
                if (kind != 1) throw Bad($"format {kind} is not plain PCM");
                if (channels is not (1 or 2)) throw Bad($"{channels} channels; only mono or stereo");
                if (bits is not (8 or 16)) throw Bad($"{bits} bits per sample; only 8 or 16");
                if (rate is < 8_000 or > 96_000) throw Bad($"sample rate {rate} is out of range");
                format = (channels, rate, bits);
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (format is not { } fmt) throw Bad("data before format");
                var header = new WavHeader(fmt.Channels, fmt.Rate, fmt.Bits, body, size);
                if (size % (fmt.Channels * fmt.Bits / 8) != 0) throw Bad("data does not hold whole samples");
                if (header.Seconds > MaxSeconds) throw Bad($"{header.Seconds:0} s long, more than {MaxSeconds:0} s");
                return header;
            }
            at = body + size + (size & 1);
        }
        throw Bad("no data chunk");
    }

    private static string Ascii(ReadOnlySpan<byte> id) => new(id.ToArray().Select(b => b is >= 32 and < 127 ? (char)b : '?').ToArray());
}
