using PetalSalon.Platform.Scenes;

namespace PetalSalon.Platform.Sound;

public enum PlayState : byte { Stopped, Playing, Paused }

/// <summary>
/// A sound source whose play state is tracked by the engine in game time, so "is it playing"
/// answers the same with or without speakers. The host mirrors it to the audio device.
/// </summary>
public sealed class SoundSource : Component
{
    public SoundClip? Clip { get; set; }
    public bool Loop { get; set; }
    public float Volume { get; set; } = 1f;
    public bool PlayOnStart { get; set; }

    public PlayState State { get; private set; }

    /// <summary>Seconds into the clip.</summary>
    public float Time { get; private set; }

    /// <summary>Counts fresh starts from the beginning, so the host can tell a restart from a resume.</summary>
    public int Starts { get; private set; }

    public bool IsPlaying => State == PlayState.Playing;

    internal override void Attach() => Engine.Audio.Add(this);
    internal override void Detach() => Engine.Audio.Remove(this);

    protected internal override void OnStart()
    {
        if (PlayOnStart) Play();
    }

    /// <summary>Plays from the start, or resumes where a pause left it.</summary>
    public void Play()
    {
        if (Clip is null) return;
        if (State != PlayState.Paused)
        {
            Time = 0;
            Starts++;
        }
        State = PlayState.Playing;
    }

    public void Pause()
    {
        if (State == PlayState.Playing) State = PlayState.Paused;
    }

    public void Stop()
    {
        State = PlayState.Stopped;
        Time = 0;
    }

    internal void Advance(float dt)
    {
        if (State != PlayState.Playing || Clip is null) return;
        Time += dt;
        if (Time < Clip.Length) return;
        if (Loop && Clip.Length > 0) Time %= Clip.Length;
        else Stop();
    }
}

/// <summary>Every sound source in play, plus the switches the player and the window control.</summary>
public sealed class AudioState
{
    private readonly List<SoundSource> _sources = new();

    public IReadOnlyList<SoundSource> Sources => _sources;

    /// <summary>All sound off (the M key); the engine's play state goes on regardless.</summary>
    public bool Muted { get; set; }

    internal void Add(SoundSource s) => _sources.Add(s);
    internal void Remove(SoundSource s) => _sources.Remove(s);

    internal void Advance(float dt)
    {
        for (var i = 0; i < _sources.Count; i++)
        {
            var s = _sources[i];
            if (s.Object.ActiveInHierarchy) s.Advance(dt);
        }
    }
}
