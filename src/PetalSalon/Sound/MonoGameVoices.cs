using System.Collections.Concurrent;
using Microsoft.Xna.Framework.Audio;
using PetalSalon.Platform.Content;
using PetalSalon.Platform.Services;
using PetalSalon.Platform.Sound;

namespace PetalSalon.Host.Sound;

/// <summary>
/// Voices on MonoGame's audio device; each clip's samples are read once, on first use or behind
/// the game (<see cref="LoadBehind"/>), so a scene that starts its music does not read it in its first frame.
/// </summary>
public sealed class MonoGameVoices(Func<string, string> pathOf, EngineLog log) : IVoiceFactory, IDisposable
{
    private readonly record struct Clip(SoundEffect? Effect, string? Fault);

    private readonly ConcurrentDictionary<string, Lazy<Clip>> _effects = new(StringComparer.Ordinal);
    // The log is the game thread's: a clip read behind reports its fault when first played.
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);

    /// <summary>
    /// Opens the audio device (the first sound made is what opens it) and gives the fault when there
    /// is none. It needs no window, so it can run while the window opens.
    /// </summary>
    public static Exception? OpenDevice()
    {
        try
        {
            using var probe = new SoundEffect(new byte[4], 22050, AudioChannels.Mono);
            return null;
        }
        catch (Exception e)
        {
            return e;
        }
    }

    /// <summary>Voices on the device <see cref="OpenDevice"/> opened, or says why there is none and returns null.</summary>
    public static MonoGameVoices? TryOpen(Exception? deviceFault, Func<string, string> pathOf, EngineLog log)
    {
        if (deviceFault is null) return new MonoGameVoices(pathOf, log);
        log.Write($"no audio device, running silent ({deviceFault.GetType().Name}: {deviceFault.Message})");
        return null;
    }

    public static bool Muted
    {
        set => SoundEffect.MasterVolume = value ? 0f : 1f;
    }

    public IVoice? Create(string clipName)
    {
        var (effect, fault) = Entry(clipName).Value;
        if (fault is not null && _reported.Add(clipName)) log.Write($"sound {clipName} not played: {fault}");
        return effect is null ? null : new Voice(effect.CreateInstance());
    }

    /// <summary>Reads every clip of <paramref name="soundFolder"/> on a worker thread; one asked for meanwhile is read once, by whichever comes first.</summary>
    public Task LoadBehind(string? soundFolder) => Task.Run(() =>
    {
        if (soundFolder is null || !Directory.Exists(soundFolder)) return;
        foreach (var path in Directory.EnumerateFiles(soundFolder, "*.wav")) _ = Entry(Path.GetFileNameWithoutExtension(path)).Value;
    });

    private Lazy<Clip> Entry(string clipName) => _effects.GetOrAdd(clipName, name => new Lazy<Clip>(() => Read(name)));

    private Clip Read(string clipName)
    {
        try { return new Clip(Load(pathOf(clipName)), null); }
        catch (Exception e) when (e is ContentException or IOException or ArgumentException or InvalidOperationException or NotSupportedException)
        {
            return new Clip(null, e.Message);
        }
    }

    /// <summary>The samples through the engine's checked header, so the sound library never parses a bad file itself.</summary>
    private static SoundEffect Load(string path)
    {
        var bytes = ContentFile.Read(path, WavHeader.MaxBytes, path, "");
        var wav = WavHeader.Parse(bytes, path);
        var samples = bytes.AsSpan((int)wav.DataOffset, wav.DataBytes).ToArray();
        if (wav.BitsPerSample == 8) samples = Widen(samples);
        return new SoundEffect(samples, wav.SampleRate, wav.Channels == 2 ? AudioChannels.Stereo : AudioChannels.Mono);
    }

    /// <summary>8-bit samples (unsigned) as the 16-bit ones the sound library takes.</summary>
    private static byte[] Widen(byte[] samples)
    {
        var wide = new byte[samples.Length * 2];
        for (var i = 0; i < samples.Length; i++)
        {
            var value = (short)((samples[i] - 128) << 8);
            wide[2 * i] = (byte)value;
            wide[2 * i + 1] = (byte)(value >> 8);
        }
        return wide;
    }

    public void Dispose()
    {
        foreach (var clip in _effects.Values)
            if (clip.IsValueCreated) clip.Value.Effect?.Dispose();
        _effects.Clear();
    }

    private sealed class Voice(SoundEffectInstance instance) : IVoice
    {
        public float Volume { set => instance.Volume = value; }

        public void Start(bool loop)
        {
            instance.IsLooped = loop;
            instance.Play();
        }

        public void Pause() => instance.Pause();
        public void Resume() => instance.Resume();
        public void Stop() => instance.Stop();
        public void Dispose() => instance.Dispose();
    }
}
