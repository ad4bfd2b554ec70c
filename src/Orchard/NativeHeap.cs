using System.Runtime.InteropServices;

namespace Orchard;

/// <summary>
/// The C library's heap, set for a program of many threads that free large blocks. Left alone,
/// glibc raises the limit for blocks of their own to the size of the largest block freed so far
/// and keeps later blocks of that size in its heap: the staging copies of the pictures and
/// fonts, freed after their upload, then stayed resident (about 30 MiB of the start's peak).
/// And it gives each thread that allocates a heap of its own, up to eight per core: the
/// graphics driver's and the runtime's threads then held a few MiB of mostly empty heaps.
/// Blocks up to a mebibyte (the painters' canvases, the driver's smaller textures) stay in the
/// heaps, with a few MiB free at their tops: mapped and unmapped one by one, each unmapping
/// stopped every core the program runs on while the window opened (about 20 ms of its start).
/// </summary>
internal static partial class NativeHeap
{
    // mallopt's M_MMAP_THRESHOLD: blocks from this size get mappings of their own.
    private const int MmapThreshold = -3;
    private const int LargeBlock = 1024 * 1024;

    // mallopt's M_TRIM_THRESHOLD: a heap gives back the free memory at its top beyond this.
    private const int TrimThreshold = -1;
    private const int KeptFree = 8 * 1024 * 1024;

    // mallopt's M_ARENA_MAX: the threads share this many heaps; few of them allocate often.
    private const int ArenaMax = -8;
    private const int Arenas = 2;

    /// <summary>Sets the heap so where glibc is the C library; elsewhere nothing changes.</summary>
    public static void Configure()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        try
        {
            _ = Mallopt(MmapThreshold, LargeBlock);
            _ = Mallopt(TrimThreshold, KeptFree);
            _ = Mallopt(ArenaMax, Arenas);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Another C library (musl): it has no such settings.
        }
    }

    [LibraryImport("libc.so.6", EntryPoint = "mallopt")]
    private static partial int Mallopt(int parameter, int value);
}
