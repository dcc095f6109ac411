namespace PetalSalon.Host.Hosting;

/// <summary>A running total (bytes allocated, CPU time used) sampled once a frame, and how much it grew per frame over the last frames.</summary>
public sealed class RunningTotal(int frames)
{
    private readonly double[] _samples = new double[frames + 1];
    private long _count;

    public void Sample(double total) => _samples[_count++ % _samples.Length] = total;

    /// <summary>How many frames <see cref="PerFrame"/> spans: the last ones, up to the number given.</summary>
    public int Window => (int)Math.Clamp(_count - 1, 0, _samples.Length - 1);

    public double PerFrame()
    {
        if (Window == 0) return 0;
        var last = _samples[(_count - 1) % _samples.Length];
        var earlier = _samples[(_count - 1 - Window) % _samples.Length];
        return (last - earlier) / Window;
    }
}
