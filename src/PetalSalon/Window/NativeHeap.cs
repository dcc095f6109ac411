using System.Runtime.InteropServices;

namespace PetalSalon.Host.Window;

/// <summary>
/// Gives memory the C heap holds free back to the system. Software OpenGL keeps textures in the
/// C heap, and the pictures of a scene are made on many threads, so what a scene lets go stays
/// spread over the heap's arenas and the process grows with every scene visited unless it is trimmed.
/// </summary>
public static partial class NativeHeap
{
    /// <summary>Blocks from this size on get pages of their own (a texture of a few hundred pixels square and up).</summary>
    public const int OwnPagesFrom = 1 << 20;

    private const int MmapThreshold = -3;

    private static int _trimming;

    /// <summary>
    /// Large blocks get pages of their own, returned the moment they are freed. glibc otherwise
    /// raises that size to each large block freed (up to 32 MB), so that after a few resizes the
    /// textures of a window come from the heap itself, and what they leave is held there, pinned by
    /// whatever small block was put above it. Call before the graphics device is made.
    /// </summary>
    public static void KeepLargeBlocksApart()
    {
        if (!OperatingSystem.IsLinux() || !Drawing.Machinery.OwnPages) return;
        try
        {
            SetOption(MmapThreshold, OwnPagesFrom);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not glibc: its heap is its own to manage.
        }
    }

    /// <summary>Trims on a worker thread (it takes some milliseconds on a large heap); one trim at a time.</summary>
    public static void TrimSoon()
    {
        if (!OperatingSystem.IsLinux() || Interlocked.Exchange(ref _trimming, 1) == 1) return;
        Task.Run(() =>
        {
            try
            {
                Trim(0);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                // Not glibc: its heap is its own to manage.
            }
            finally
            {
                Volatile.Write(ref _trimming, 0);
            }
        });
    }

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int Trim(nuint pad);

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int SetOption(int option, int value);
}
