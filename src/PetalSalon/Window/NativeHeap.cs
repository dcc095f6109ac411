using System.Runtime.InteropServices;

namespace PetalSalon.Host.Window;

/// <summary>
/// Gives memory the C heap holds free back to the system. Software OpenGL keeps textures in the
/// C heap, and the pictures of a scene are made on many threads, so what a scene lets go stays
/// spread over the heap's arenas and the process grows with every scene visited unless it is trimmed.
/// </summary>
public static partial class NativeHeap
{
    private static int _trimming;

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
}
