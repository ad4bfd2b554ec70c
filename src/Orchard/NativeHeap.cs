using System.Runtime.InteropServices;

namespace Orchard;

/// <summary>
/// The C library's heap, told to give large blocks back as soon as they are freed. Left alone,
/// glibc raises that limit to the size of the largest block freed so far and keeps later blocks
/// of that size in its heap: the staging copies of the pictures and fonts, freed after their
/// upload, then stayed resident (about 30 MiB of the start's peak).
/// </summary>
internal static partial class NativeHeap
{
    // mallopt's M_MMAP_THRESHOLD, and glibc's own first value for it.
    private const int MmapThreshold = -3;
    private const int LargeBlock = 128 * 1024;

    /// <summary>Fixes the limit where glibc is the C library; elsewhere nothing changes.</summary>
    public static void ReturnLargeBlocks()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        try
        {
            _ = Mallopt(MmapThreshold, LargeBlock);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Another C library (musl): it has no such limit to fix.
        }
    }

    [LibraryImport("libc.so.6", EntryPoint = "mallopt")]
    private static partial int Mallopt(int parameter, int value);
}
