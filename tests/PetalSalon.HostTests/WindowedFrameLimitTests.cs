namespace PetalSalon.HostTests;

public partial class WindowedTests
{
    /// <summary>A start-up figure taken with --frames must come from a frame that reached the window, so the limit counts frames shown, not steps.</summary>
    [WindowedTheory]
    [InlineData(1)]
    [InlineData(3)]
    public void The_frame_limit_counts_frames_shown(int frames)
    {
        var run = HostProcess.Run(["--content", TestContent.Root, "--frames", $"{frames}", "--stats", "--data-dir", _scratch.Path], NullAudio, Xvfb);
        Assert.True(run.ExitCode == 0, run.Output + run.Errors);
        var lines = run.Output.Split('\n');
        Assert.Contains($"draws: {frames}", lines);
        Assert.Contains(lines, line => line.StartsWith("first frame after process start ms: "));
    }
}
