using System.Runtime.InteropServices;

namespace HarvestRace.Desktop.Window;

/// <summary>
/// Software GL allocates and frees tens of megabytes per frame; glibc's default returns that memory to the
/// kernel every time, and the page faults nearly double frame times. Keep it in the process instead.
/// </summary>
internal static partial class MemoryTuning
{
    private const int TrimThreshold = -1;
    private const int TopPad = -2;
    private const int MmapThreshold = -3;

    public static void KeepFreedMemory()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            _ = mallopt(MmapThreshold, 32 << 20);
            _ = mallopt(TrimThreshold, int.MaxValue);
            _ = mallopt(TopPad, 64 << 20);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not glibc (for example musl): nothing to tune.
        }
    }

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int mallopt(int param, int value);
}
