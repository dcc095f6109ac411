using System.Collections;
using System.Diagnostics;
using System.Reflection;
using Microsoft.Xna.Framework.Graphics;

namespace PetalSalon.Host.Window;

/// <summary>
/// Gives the OpenGL names of disposed textures and targets back without waiting for swaps. MonoGame's device queues
/// them and deletes them only at the second swap after; a window that shows frames in parts makes
/// no swaps, and at 4K in software a swap alone takes longer than a frame, so a scene change would
/// otherwise have to pay two of them to let the last scene's textures go. The queues are the
/// device's own (MonoGame 3.8's OpenGL device); where they are not found, <see cref="TryOpen"/>
/// gives null and the swaps do the freeing as before.
/// </summary>
public sealed class FreedResources
{
    private const BindingFlags Instance = BindingFlags.Instance | BindingFlags.NonPublic;

    private readonly GraphicsDevice _device;
    private readonly FieldInfo[] _queues;
    private readonly object _lock;
    private readonly MethodInfo _free;

    private FreedResources(GraphicsDevice device, FieldInfo[] queues, object @lock, MethodInfo free) =>
        (_device, _queues, _lock, _free) = (device, queues, @lock, free);

    public static FreedResources? TryOpen(GraphicsDevice device)
    {
        var type = typeof(GraphicsDevice);
        FieldInfo?[] queues = [type.GetField("_disposeThisFrame", Instance), type.GetField("_disposeNextFrame", Instance)];
        var @lock = type.GetField("_disposeActionsLock", Instance)?.GetValue(device);
        var handle = type.GetNestedType("ResourceHandle", BindingFlags.NonPublic);
        var free = handle?.GetMethod("Free", BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        if (@lock is null || free is null || queues.Any(q => q is null || !typeof(IList).IsAssignableFrom(q.FieldType))) return null;
        return new FreedResources(device, queues!, @lock, free);
    }

    /// <summary>
    /// Giving a whole scene's textures back to the driver took 5-20 ms at 4K in software: past this
    /// point in a frame the rest wait for a later one.
    /// </summary>
    public const double FreeUntilMs = 8;

    /// <summary>Frames after which one waiting texture goes in a frame not yet <see cref="LateMs"/> in, past the time above.</summary>
    public const int LongestWait = 30;

    public const double LateMs = 16;

    /// <summary>Frames after which one goes whatever the frame, so the queue drains however busy the frames.</summary>
    public const int LastResort = 120;

    private int _waited;

    /// <summary>
    /// Deletes what has been disposed since the last call, on the drawing thread once a frame's drawing
    /// is done: until <see cref="FreeUntilMs"/> into the frame begun at <paramref name="frameStarted"/> (a
    /// timestamp), so a scene let go whole does not hold up the frame it leaves in, and the rest go on the
    /// next calls. At 4K in software one full texture takes 3-10 ms to delete, so a frame already late
    /// deletes none unless the queue is <see cref="Overdue"/>: then the frame's last call (<paramref name="last"/>) deletes one.
    /// </summary>
    /// <returns>Whether nothing is left waiting.</returns>
    public bool FreeNow(long frameStarted, bool last)
    {
        lock (_lock)
        {
            var until = frameStarted + (long)(FreeUntilMs * Stopwatch.Frequency / 1000);
            var overdue = last && Overdue(_waited, Stopwatch.GetElapsedTime(frameStarted).TotalMilliseconds);
            var left = false;
            foreach (var field in _queues)
            {
                if (field.GetValue(_device) is not IList queue) continue;
                // From the end, so each one taken off the list costs nothing to move.
                while (queue.Count > 0 && (overdue || Stopwatch.GetTimestamp() < until))
                {
                    overdue = false;
                    _free.Invoke(queue[queue.Count - 1], null);
                    queue.RemoveAt(queue.Count - 1);
                }
                left |= queue.Count > 0;
            }
            if (last) _waited = left ? _waited + 1 : 0;
            return !left;
        }
    }

    /// <summary>Whether a late frame deletes one waiting texture anyway, the queue having waited <paramref name="waited"/> frames.</summary>
    public static bool Overdue(int waited, double msIntoFrame) => waited >= LastResort || (waited >= LongestWait && msIntoFrame < LateMs);
}
