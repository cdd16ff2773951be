using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace BatoArena.Desktop.Audio;

/// <summary>
/// Without a sound card, ALSA writes some thirty lines of its own to standard error while the sound library
/// looks for a device; the game says it once, in its own words. This hands ALSA a handler that drops them.
/// </summary>
internal static unsafe class QuietAlsa
{
    [DllImport("libasound.so.2", EntryPoint = "snd_lib_error_set_handler")]
    private static extern int SetHandler(delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void> handler);

    // ALSA's handler takes a format and its arguments as well; they are not read.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Drop(nint file, int line, nint function, int error, nint format) { }

    // ALSA's handler is the process's: it is handed over once, on the first sound device opened.
    private static readonly Lazy<bool> Quietened = new(() =>
    {
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            SetHandler(&Drop);
            return true;
        }
        catch (DllNotFoundException) { return false; }
        catch (EntryPointNotFoundException) { return false; }
    });

    /// <summary>Quietens ALSA once; where there is no ALSA (not Linux, or not installed) nothing needs doing.</summary>
    public static void Apply() => _ = Quietened.Value;
}
