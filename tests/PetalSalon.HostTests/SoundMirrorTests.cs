using PetalSalon.Host.Sound;
using PetalSalon.Platform;
using PetalSalon.Platform.Sound;

namespace PetalSalon.HostTests;

public class SoundMirrorTests
{
    private sealed class FakeVoices : IVoiceFactory
    {
        public List<string> Calls { get; } = new();

        public IVoice? Create(string clipName) => clipName == "broken" ? null : new FakeVoice(clipName, Calls);
    }

    private sealed class FakeVoice(string clip, List<string> calls) : IVoice
    {
        public float Volume { set { } }
        public void Start(bool loop) => calls.Add($"{clip} start{(loop ? " loop" : "")}");
        public void Pause() => calls.Add($"{clip} pause");
        public void Resume() => calls.Add($"{clip} resume");
        public void Stop() => calls.Add($"{clip} stop");
        public void Dispose() => calls.Add($"{clip} gone");
    }

    private readonly Engine _engine = new();
    private readonly FakeVoices _voices = new();
    private readonly SoundMirror _mirror;

    public SoundMirrorTests() => _mirror = new SoundMirror(_voices);

    private SoundSource Source(string clip, float length = 1f)
    {
        var source = _engine.CreateObject(clip).Add<SoundSource>();
        source.Clip = _engine.Sounds.Define(clip, length);
        return source;
    }

    private List<string> Frame(Action? change = null)
    {
        _voices.Calls.Clear();
        change?.Invoke();
        _engine.Step();
        _mirror.Sync(_engine.Audio.Sources);
        return _voices.Calls.ToList();
    }

    [Fact]
    public void Follows_play_pause_resume_and_stop()
    {
        var chime = Source("chime");
        Assert.Empty(Frame());
        Assert.Equal(["chime stop", "chime start"], Frame(chime.Play));
        Assert.Empty(Frame());
        Assert.Equal(["chime pause"], Frame(chime.Pause));
        Assert.Equal(["chime resume"], Frame(chime.Play));
        Assert.Equal(["chime stop"], Frame(chime.Stop));
    }

    [Fact]
    public void A_fresh_start_restarts_even_within_one_frame()
    {
        var pop = Source("pop");
        Frame(pop.Play);
        // Stopped and started again before the host looked: still a restart.
        Assert.Equal(["pop stop", "pop start"], Frame(() => { pop.Stop(); pop.Play(); }));
        Assert.Equal(["pop stop", "pop start"], Frame(pop.Play));
    }

    [Fact]
    public void Loops_are_started_looping_and_a_clip_that_ends_is_left_alone()
    {
        var music = Source("music", length: 10);
        music.Loop = true;
        Assert.Equal(["music stop", "music start loop"], Frame(music.Play));
        var tick = Source("tick", length: 0.05f);
        Frame(tick.Play);
        // The engine stops a clip at its end; the device voice has ended on its own by then.
        var later = Enumerable.Range(0, 5).SelectMany(_ => Frame()).ToList();
        Assert.Equal(["tick stop"], later);
    }

    [Fact]
    public void Sources_on_inactive_objects_hold_still_and_destroyed_ones_let_go()
    {
        var soap = Source("soap");
        Frame(soap.Play);
        Assert.Equal(["soap pause"], Frame(() => soap.Object.SetActive(false)));
        Assert.Equal(["soap resume"], Frame(() => soap.Object.SetActive(true)));
        Assert.Equal(["soap gone"], Frame(() => _engine.Destroy(soap.Object)));
        Assert.Equal(0, _mirror.VoiceCount);
    }

    [Fact]
    public void Leaving_the_window_pauses_what_plays_and_coming_back_resumes_it()
    {
        var music = Source("music", length: 10);
        var towel = Source("towel", length: 10);
        Frame(music.Play);
        Frame(towel.Play);
        Frame(towel.Pause);
        _voices.Calls.Clear();
        _mirror.Suspend();
        Assert.Equal(["music pause"], _voices.Calls);
        // A sound started in the background is held until the window is back.
        Assert.Equal(["towel stop", "towel start", "towel pause"], Frame(() => { towel.Stop(); towel.Play(); }));
        _voices.Calls.Clear();
        _mirror.Continue();
        Assert.Equal(["music resume", "towel resume"], _voices.Calls);
    }

    [Fact]
    public void A_clip_the_device_cannot_play_is_skipped()
    {
        var broken = Source("broken");
        Assert.Empty(Frame(broken.Play));
        Assert.Empty(Frame(broken.Pause));
    }
}
