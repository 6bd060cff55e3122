using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Qorv.Desktop;

/// <summary>
/// Holds back the sound libraries' own error output while the audio device opens: Raylib's trace
/// lines, and on Linux the ALSA library's, which writes straight to stderr for every device it
/// probes. The caller reports the outcome in its own words.
/// </summary>
public static unsafe class QuietSoundLibraries
{
    /// <summary>Quiet until disposed; ALSA stays quiet for good (it complains again on every later probe).</summary>
    public static Scope Begin()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        AlsaErrors.Silence();
        return default;
    }

    public readonly struct Scope : IDisposable
    {
        public void Dispose() => Raylib.SetTraceLogLevel(RaylibRenderer.TraceLevel);
    }

    private static class AlsaErrors
    {
        private static bool s_done;

        public static void Silence()
        {
            if (s_done || !OperatingSystem.IsLinux()) return;
            s_done = true;
            if (!NativeLibrary.TryLoad("libasound.so.2", out var lib)) return;
            if (NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var set))
                ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>, int>)set)(&Ignore);
        }

        // ALSA's handler is variadic; the fixed arguments are all this one needs to ignore.
        [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
        private static void Ignore(nint file, int line, nint function, int err, nint fmt) { }
    }
}
