using PetalSalon.Platform.Sound;

namespace PetalSalon.Host.Sound;

/// <summary>One playing copy of a clip on the audio device.</summary>
public interface IVoice : IDisposable
{
    float Volume { set; }
    void Start(bool loop);
    void Pause();
    void Resume();
    void Stop();
}

/// <summary>Makes voices for clips by asset name; null when the clip cannot be played.</summary>
public interface IVoiceFactory
{
    IVoice? Create(string clipName);
}

/// <summary>
/// Keeps the audio device in step with the engine's sound sources once a frame: a new start
/// count restarts the voice, a changed play state pauses, resumes or stops it.
/// </summary>
public sealed class SoundMirror(IVoiceFactory voices)
{
    private sealed class Track
    {
        public IVoice? Voice;
        public string? Clip;
        public int Starts;
        public PlayState State;
        public long SeenFrame;
    }

    private readonly Dictionary<SoundSource, Track> _tracks = new(ReferenceEqualityComparer.Instance);
    private readonly List<SoundSource> _gone = new();
    private long _frame;

    /// <summary>While suspended (the window is in the background) every voice is held paused.</summary>
    public bool Suspended { get; private set; }

    public int VoiceCount => _tracks.Count;

    public void Sync(IReadOnlyList<SoundSource> sources)
    {
        _frame++;
        for (var i = 0; i < sources.Count; i++)
        {
            var source = sources[i];
            if (!_tracks.TryGetValue(source, out var track)) _tracks[source] = track = new Track();
            track.SeenFrame = _frame;
            Apply(source, track);
        }
        if (_tracks.Count == sources.Count) return;
        foreach (var (source, track) in _tracks)
            if (track.SeenFrame != _frame) _gone.Add(source);
        foreach (var source in _gone)
        {
            _tracks[source].Voice?.Dispose();
            _tracks.Remove(source);
        }
        _gone.Clear();
    }

    public void Suspend()
    {
        if (Suspended) return;
        Suspended = true;
        foreach (var track in _tracks.Values)
            if (track.State == PlayState.Playing) track.Voice?.Pause();
    }

    public void Continue()
    {
        if (!Suspended) return;
        Suspended = false;
        foreach (var track in _tracks.Values)
            if (track.State == PlayState.Playing) track.Voice?.Resume();
    }

    private void Apply(SoundSource source, Track track)
    {
        var clip = source.Clip?.Name;
        var state = EffectiveState(source);
        if (track.Voice is not null) track.Voice.Volume = Math.Clamp(source.Volume, 0, 1);
        if (source.Starts != track.Starts || clip != track.Clip)
        {
            track.Starts = source.Starts;
            if (clip != track.Clip)
            {
                track.Voice?.Dispose();
                track.Voice = clip is null ? null : voices.Create(clip);
                track.Clip = clip;
            }
            track.State = state;
            if (state == PlayState.Stopped || track.Voice is null) return;
            track.Voice.Stop();
            track.Voice.Volume = Math.Clamp(source.Volume, 0, 1);
            track.Voice.Start(source.Loop);
            if (state == PlayState.Paused || Suspended) track.Voice.Pause();
            return;
        }
        if (state == track.State) return;
        var was = track.State;
        track.State = state;
        if (track.Voice is null) return;
        switch (state)
        {
            case PlayState.Stopped: track.Voice.Stop(); break;
            case PlayState.Paused when was == PlayState.Playing: track.Voice.Pause(); break;
            // Resuming a voice that was stopped starts nothing: only a new start does.
            case PlayState.Playing when was == PlayState.Paused && !Suspended: track.Voice.Resume(); break;
        }
    }

    // A source on an inactive object holds still, like a paused one.
    private static PlayState EffectiveState(SoundSource source) =>
        source.State == PlayState.Playing && !source.IsActiveAndEnabled ? PlayState.Paused : source.State;
}
