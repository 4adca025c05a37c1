using System.Runtime.InteropServices;
using Raylib_cs;

namespace HarvestRace.Desktop.Rendering;

/// <summary>The GL the window got, in one line for a bug report: renderer, version and vendor where the system says them.</summary>
internal static partial class GlFacts
{
    private const uint Vendor = 0x1F00, RendererName = 0x1F01, Version = 0x1F02;

    /// <summary>Call with the window's context current.</summary>
    public static string Describe()
    {
        var level = Rlgl.GetVersion().ToString();
        if (!OperatingSystem.IsLinux()) return $"{level} (as the window library reports it)";
        try
        {
            return $"{Text(RendererName)}; GL {Text(Version)}; {Text(Vendor)} ({level})";
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return $"{level} (libGL.so.1 not reachable: {e.Message})";
        }
    }

    private static string Text(uint name) => Marshal.PtrToStringAnsi(glGetString(name)) ?? "unknown";

    [LibraryImport("libGL.so.1", EntryPoint = "glGetString")]
    private static partial nint glGetString(uint name);
}
