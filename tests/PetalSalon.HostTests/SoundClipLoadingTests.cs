using PetalSalon.Host.Sound;
using PetalSalon.Platform.Services;

namespace PetalSalon.HostTests;

/// <summary>Clips read behind the game still report a fault once, on the game's thread, when first played.</summary>
public class SoundClipLoadingTests : IDisposable
{
    private readonly ScratchFolder _scratch = new();

    public void Dispose() => _scratch.Dispose();

    [Theory]
    [InlineData("not a wave file", "not a RIFF WAVE file")]
    [InlineData(null, "")]
    public async Task A_clip_read_behind_reports_its_fault_once_when_played(string? content, string fault)
    {
        if (content is not null) File.WriteAllText(_scratch.File("bad.wav"), content);
        var log = new EngineLog();
        using var voices = new MonoGameVoices(name => _scratch.File(name + ".wav"), log);

        if (content is not null) await voices.LoadBehind(_scratch.Path);
        Assert.Empty(log.Lines);
        Assert.Null(voices.Create("bad"));
        Assert.Null(voices.Create("bad"));

        var line = Assert.Single(log.Lines);
        Assert.StartsWith("sound bad not played: ", line);
        Assert.Contains(fault, line);
    }
}
