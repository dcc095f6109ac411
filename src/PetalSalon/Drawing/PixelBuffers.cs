namespace PetalSalon.Host.Drawing;

/// <summary>
/// Large pixel arrays kept for the next picture read back from the cache or halved into a mip
/// level. Such arrays live on the large-object heap, which only a full collection frees: made new
/// for every picture, a 4K makeover ran a full collection every few seconds, each suspending the
/// drawing thread. A buffer comes in a size class (an eighth step between powers of two), so it is
/// usually longer than asked: its users go by the length they asked for, never by its own.
/// Workers take buffers and the drawing thread gives them back, so every call is safe from any thread.
/// </summary>
/// <param name="keepBytes">
/// The most that buffers kept and buffers handed out together may hold, and never more than the most
/// ever handed out at once: past it, the kept ones given back longest ago go. So the pool holds no
/// more than the pictures in flight needed at their peak (a few megabytes in a small window).
/// </param>
public sealed class PixelBuffers(long keepBytes)
{
    /// <summary>Arrays from this length go to the large-object heap; shorter ones are cheap to make and are not kept.</summary>
    public const int PooledFrom = 85_000;

    /// <summary>A little more than the pixels in flight at once (<see cref="SpriteTextures.InFlightBytes"/>), or a 4K background with its preview's levels.</summary>
    public const long SharedKeepBytes = 48L << 20;

    public static readonly PixelBuffers Shared = new(SharedKeepBytes);

    // A buffer may serve a length down to this share of its own: the scene's pixels in flight take at most a quarter more room.
    private const double LeastUse = 0.8;

    private readonly Lock _lock = new();
    // Oldest given back first.
    private readonly List<byte[]> _kept = new();

    public long KeptBytes { get; private set; }

    /// <summary>Bytes of the buffers handed out and not given back yet.</summary>
    public long OutBytes { get; private set; }

    /// <summary>Bytes of all the large buffers made so far, for lack of a kept one that fits.</summary>
    public long MadeBytes => Interlocked.Read(ref _madeBytes);

    private long _madeBytes, _mostOut;

    /// <summary>A buffer of at least <paramref name="length"/> bytes; what it held before is left in it.</summary>
    public byte[] Take(int length)
    {
        if (length < PooledFrom) return GC.AllocateUninitializedArray<byte>(length);
        var made = ClassOf(length);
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
                OutBytes += buffer.Length;
                return buffer;
            }
            OutBytes += made;
            _mostOut = Math.Max(_mostOut, OutBytes);
            // None fits: kept ones that would take the total past the cap go rather than sit beside the new one.
            Trim();
        }
        Interlocked.Add(ref _madeBytes, made);
        return GC.AllocateUninitializedArray<byte>(made);
    }

    /// <summary>Takes back a buffer its holder no longer reads; short ones and one kept already are left to the collector.</summary>
    public void Give(byte[] buffer)
    {
        if (buffer.Length < PooledFrom) return;
        lock (_lock)
        {
            foreach (var kept in _kept)
                if (ReferenceEquals(kept, buffer)) return;
            OutBytes = Math.Max(0, OutBytes - buffer.Length);
            if (buffer.Length > keepBytes) return;
            _kept.Add(buffer);
            KeptBytes += buffer.Length;
            Trim();
        }
    }

    // Under the lock: the buffers given back longest ago go until kept and handed out fit the cap and the peak.
    private void Trim()
    {
        var drop = 0;
        var limit = Math.Min(keepBytes, _mostOut);
        while (KeptBytes + OutBytes > limit && drop < _kept.Count) KeptBytes -= _kept[drop++].Length;
        _kept.RemoveRange(0, drop);
    }

    /// <summary>The length of the buffer made for <paramref name="length"/> bytes: the next eighth step above a power of two, for a length kept at all.</summary>
    public static int ClassOf(int length)
    {
        if (length < PooledFrom) return length;
        // length lies in (power, 2 * power]: the eighths of power that reach it.
        long power = 1 << (31 - int.LeadingZeroCount(length - 1));
        var eighths = (8L * length + power - 1) / power;
        return (int)Math.Min(power * eighths / 8, Array.MaxLength);
    }
}
