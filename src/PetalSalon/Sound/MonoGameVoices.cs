using Microsoft.Xna.Framework.Audio;
using PetalSalon.Platform.Services;

namespace PetalSalon.Host.Sound;

/// <summary>Voices on MonoGame's audio device; each clip's samples are read once, on first use.</summary>
public sealed class MonoGameVoices(Func<string, string> pathOf, EngineLog log) : IVoiceFactory, IDisposable
{
    private readonly Dictionary<string, SoundEffect?> _effects = new(StringComparer.Ordinal);

    /// <summary>Opens the audio device, or says why there is none and returns null.</summary>
    public static MonoGameVoices? TryOpen(Func<string, string> pathOf, EngineLog log)
    {
        try
        {
            // The first sound made is what opens the device.
            using var probe = new SoundEffect(new byte[4], 22050, AudioChannels.Mono);
            return new MonoGameVoices(pathOf, log);
        }
        catch (Exception e)
        {
            log.Write($"no audio device, running silent ({e.GetType().Name}: {e.Message})");
            return null;
        }
    }

    public static bool Muted
    {
        set => SoundEffect.MasterVolume = value ? 0f : 1f;
    }

    public IVoice? Create(string clipName)
    {
        if (!_effects.TryGetValue(clipName, out var effect))
        {
            var path = pathOf(clipName);
            try { effect = SoundEffect.FromFile(path); }
            catch (Exception e) when (e is IOException or ArgumentException or InvalidOperationException or NotSupportedException)
            {
                log.Write($"sound {clipName} not played: {e.Message}");
            }
            _effects[clipName] = effect;
        }
        return effect is null ? null : new Voice(effect.CreateInstance());
    }

    public void Dispose()
    {
        foreach (var effect in _effects.Values) effect?.Dispose();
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
