using System.Runtime.InteropServices;

namespace Vespal.Engine;

/// <summary>
/// Tunes the C library's allocator for the way the game uses it. Picture decoders on worker threads
/// allocate a few large blocks per picture; the allocator's default is to raise its threshold for
/// giving such blocks their own mapping after the first is freed, so later ones land in per-thread
/// arenas that keep the memory after it is freed, about a hundred megabytes over a play-through.
/// A fixed threshold hands every large block back to the system when it is freed.
/// </summary>
public static partial class NativeHeap
{
    // Blocks from this size get their own mapping (the allocator's starting value is 128 KiB).
    const int LargeBlock = 256 * 1024;
    const int MmapThreshold = -3; // M_MMAP_THRESHOLD

    static int tuned;

    /// <summary>Applies the tuning once per process; does nothing off Linux or on a C library without it.</summary>
    public static void Tune()
    {
        if (Interlocked.Exchange(ref tuned, 1) != 0 || !OperatingSystem.IsLinux()) return;
        try
        {
            if (Mallopt(MmapThreshold, LargeBlock) != 1) Log.Warning("The C library refused the large-block threshold; freed decode buffers may stay with the process.");
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Another C library: its own policy stands.
        }
    }

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int Mallopt(int parameter, int value);
}
