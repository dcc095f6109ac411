namespace PetalSalon.Host.Drawing;

/// <summary>
/// Large pixel arrays kept for the next picture read back from the cache or halved into a mip
/// level. Such arrays live on the large-object heap, which only a full collection frees: made new
/// for every picture, a 4K makeover ran a full collection every few seconds, each suspending the
/// drawing thread. A buffer comes in a size class (a quarter step between powers of two), so it is
/// usually longer than asked: its users go by the length they asked for, never by its own.
/// Workers take buffers and the drawing thread gives them back, so every call is safe from any thread.
/// </summary>
/// <param name="keepBytes">The most kept unused; past it the buffers given back longest ago go.</param>
public sealed class PixelBuffers(long keepBytes)
{
    /// <summary>Arrays from this length go to the large-object heap; shorter ones are cheap to make and are not kept.</summary>
    public const int PooledFrom = 85_000;

    /// <summary>About a 4K background and its preview's levels, a little more than the pixels in flight at once.</summary>
    public const long SharedKeepBytes = 40L << 20;

    public static readonly PixelBuffers Shared = new(SharedKeepBytes);

    // A buffer may serve a length down to this share of its own.
    private const double LeastUse = 2.0 / 3;

    private readonly Lock _lock = new();
    // Oldest given back first.
    private readonly List<byte[]> _kept = new();

    public long KeptBytes { get; private set; }

    /// <summary>A buffer of at least <paramref name="length"/> bytes; what it held before is left in it.</summary>
    public byte[] Take(int length)
    {
        if (length < PooledFrom) return GC.AllocateUninitializedArray<byte>(length);
        lock (_lock)
        {
            var best = -1;
            for (var i = 0; i < _kept.Count; i++)
            {
                var size = _kept[i].Length;
                if (size >= length && size * LeastUse <= length && (best < 0 || size < _kept[best].Length)) best = i;
            }
            if (best >= 0)
            {
                var buffer = _kept[best];
                _kept.RemoveAt(best);
                KeptBytes -= buffer.Length;
                return buffer;
            }
        }
        return GC.AllocateUninitializedArray<byte>(ClassOf(length));
    }

    /// <summary>Takes back a buffer its holder no longer reads; short ones and one kept already are left to the collector.</summary>
    public void Give(byte[] buffer)
    {
        if (buffer.Length < PooledFrom || buffer.Length > keepBytes) return;
        lock (_lock)
        {
            foreach (var kept in _kept)
                if (ReferenceEquals(kept, buffer)) return;
            _kept.Add(buffer);
            KeptBytes += buffer.Length;
            var drop = 0;
            while (KeptBytes > keepBytes) KeptBytes -= _kept[drop++].Length;
            _kept.RemoveRange(0, drop);
        }
    }

    /// <summary>The length of the buffer made for <paramref name="length"/> bytes: the next of 1, 1.25, 1.5 and 1.75 times a power of two.</summary>
    public static int ClassOf(int length)
    {
        if (length <= 4) return length;
        // length lies in (power, 2 * power]: the quarters above power that reach it.
        long power = 1 << (31 - int.LeadingZeroCount(length - 1));
        var quarters = (4L * length + power - 1) / power;
        return (int)Math.Min(power * quarters / 4, Array.MaxLength);
    }
}
