using System.Runtime.InteropServices;

namespace BatoArena.Desktop;

/// <summary>
/// How the system's allocator (glibc's, under the window and graphics libraries) keeps large blocks. The software
/// renderer keeps every texture and picture drawn into in the process's own memory, and the window makes and lets
/// go of such blocks all session long (a fighter's frames, an atlas page, a picture read back). By default glibc
/// raises its threshold for mapping a block of its own each time such a block is freed, so later ones come from
/// its heap, where a freed block between two live ones is never given back: about 20 MB over a 30-duel session at
/// the default size, more at larger ones. With the threshold fixed, every block from 128 KB up is mapped on its own
/// and goes back to the system the moment it is freed.
/// </summary>
internal static partial class NativeHeap
{
    private const int MmapThreshold = -3;
    private const int LargeBlock = 128 * 1024;

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int MallOpt(int param, int value);

    /// <summary>Fixes the allocator's threshold where it is glibc's; elsewhere nothing changes.</summary>
    public static void KeepLargeBlocksApart()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { MallOpt(MmapThreshold, LargeBlock); }
        // Another C library (musl) has no such setting: its large blocks are mapped on their own already.
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }
}
