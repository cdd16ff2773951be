using System.Globalization;
using System.Runtime.InteropServices;
using BatoArena.Desktop.Render;

namespace BatoArena.Desktop.Tools;

/// <summary>
/// Where a window session's memory goes, in one line: the process's resident set (now and at its peak), the managed
/// heap, the native allocator's heap (in use and held free), and the pictures the renderer keeps (the fighters'
/// sprite frames and the atlas pages, which the software renderer keeps in the process's own memory).
/// </summary>
public static class MemoryFigures
{
    public static string Line(Renderer renderer)
    {
        var sb = new System.Text.StringBuilder();
        sb.Append(CultureInfo.InvariantCulture, $"peak_rss_mb={Mb(StartupFigures.PeakRssKb() * 1024)} rss_mb={Mb(ResidentBytes())}");
        // The heap's size now: the game allocates so little that a session may end without one collection.
        sb.Append(CultureInfo.InvariantCulture, $" managed_mb={Mb(GC.GetTotalMemory(forceFullCollection: false))} collections={GC.CollectionCount(0)}");
        if (NativeHeap() is var (used, free)) sb.Append(CultureInfo.InvariantCulture, $" native_used_mb={Mb(used)} native_free_mb={Mb(free)}");
        sb.Append(CultureInfo.InvariantCulture, $" sprites_mb={Mb(renderer.Sprites.Bytes)} sprites_peak_mb={Mb(renderer.Sprites.PeakBytes)} atlas_mb={Mb(renderer.Atlas.Bytes)}");
        return sb.ToString();
    }

    private static string Mb(long bytes) => (bytes / (1024.0 * 1024.0)).ToString("0.#", CultureInfo.InvariantCulture);

    /// <summary>The resident set now, in bytes (0 where the system does not say).</summary>
    private static long ResidentBytes()
    {
        try
        {
            foreach (string line in File.ReadLines("/proc/self/status"))
                if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                    return long.Parse(line[6..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) * 1024;
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return 0;
    }

    // glibc's own account of its heap: the fields of struct mallinfo2, each a size_t.
    [StructLayout(LayoutKind.Sequential)]
    private struct MallInfo2
    {
        public nuint Arena, OrdBlks, SmBlks, HBlks, HBlkHd, UsmBlks, FsmBlks, UordBlks, FordBlks, KeepCost;
    }

    [DllImport("libc", EntryPoint = "mallinfo2")]
    private static extern MallInfo2 MallInfo();

    /// <summary>Bytes the native allocator hands out (its heaps and its mapped blocks) and holds free, where it says (glibc).</summary>
    private static (long Used, long Free)? NativeHeap()
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            var m = MallInfo();
            return ((long)m.UordBlks + (long)m.HBlkHd, (long)m.FordBlks);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return null; }
    }
}
