using System.Runtime.InteropServices;
using HarvestRace.World.Platform;
using Raylib_cs;

namespace HarvestRace.Desktop.Rendering;

/// <summary>
/// Software GL (Mesa's llvmpipe) shades a frame's pixels on its worker threads only once the frame is handed
/// over, while the drawing thread waits. Handing over the grass as soon as it is drawn lets those threads shade
/// it while the rest of the frame is drawn. GPUs gain nothing from that, so it is done for software GL only.
/// </summary>
internal static partial class SoftwareGl
{
    private const uint RendererName = 0x1F01;

    /// <summary>Looks at the GL the window got, with its context current; true for Mesa's software renderers.</summary>
    public static bool Detect(Log log)
    {
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            var name = Marshal.PtrToStringAnsi(glGetString(RendererName)) ?? "";
            var software = name.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase) || name.Contains("softpipe", StringComparison.OrdinalIgnoreCase);
            if (software) log.Info($"Renderer -- software GL ({name}): the grass is handed over as soon as it is drawn");
            return software;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    /// <summary>Hands what was drawn so far to the GL, without waiting for it.</summary>
    public static void HandOver()
    {
        Rlgl.DrawRenderBatchActive();
        glFlush();
    }

    [LibraryImport("libGL.so.1", EntryPoint = "glFlush")]
    private static partial void glFlush();

    [LibraryImport("libGL.so.1", EntryPoint = "glGetString")]
    private static partial nint glGetString(uint name);
}
