using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Orvandel.Platform.Desktop;

/// <summary>
/// Keeps the Linux sound library from printing its own errors to the console. Without a sound card it writes
/// some forty "ALSA lib … cannot find card" lines while the audio device looks for one; the game says the same
/// in one line of its own. The library is loaded here first, so the audio device's later load of it shares this
/// copy and its quiet error handler. Elsewhere, or without the library, nothing is done.
/// </summary>
internal static unsafe class AlsaQuiet
{
    private static bool installed;

    /// <summary>Sets the library's error handler to one that drops the message; call before the audio device opens.</summary>
    public static void Install()
    {
        if (installed || !OperatingSystem.IsLinux()) return;
        installed = true;
        if (!NativeLibrary.TryLoad("libasound.so.2", out var library)) return;
        if (!NativeLibrary.TryGetExport(library, "snd_lib_error_set_handler", out var setHandler)) return;
        // The library keeps its handle open for the whole session on purpose: unloading it would drop the handler.
        ((delegate* unmanaged[Cdecl]<IntPtr, int>)setHandler)((IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int, IntPtr, int, IntPtr, void>)&Drop);
    }

    // The library's handler takes a printf format and its arguments after these five; they are not read.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Drop(IntPtr file, int line, IntPtr function, int error, IntPtr format)
    {
    }
}
