using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace HarvestRace.Desktop.Audio;

/// <summary>
/// While the sound device is being opened, the sound libraries' own complaints stay off the console: on a machine
/// without a sound card alsa-lib prints dozens of lines and raylib one more, where one line of ours says it all.
/// </summary>
internal static unsafe partial class QuietAudioLibrary
{
    /// <summary>Runs <paramref name="open"/> with the libraries quiet; their messages come back if it opened a device.</summary>
    public static bool Open(Func<bool> open)
    {
        var quietAlsa = SetAlsaHandler(&Ignore);
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        bool opened;
        try
        {
            opened = open();
        }
        finally
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        }
        // A device that works may still have something worth saying later; give alsa-lib its own handler back.
        if (opened && quietAlsa) SetAlsaHandler(null);
        return opened;
    }

    private static bool SetAlsaHandler(delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void> handler)
    {
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            return snd_lib_error_set_handler(handler) == 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false; // no alsa-lib: nothing of it to quiet
        }
    }

    // alsa-lib's handler is variadic; the arguments after the format are never read, so this signature is safe.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Ignore(nint file, int line, nint function, int error, nint format)
    {
    }

    [LibraryImport("libasound.so.2")]
    private static partial int snd_lib_error_set_handler(delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void> handler);
}
