using System.Runtime.InteropServices;

namespace HarvestRace.Desktop.Window;

/// <summary>
/// The Windows program is built for the desktop, so no console window opens beside the game. Started from a
/// console (cmd, PowerShell) it borrows that console for its own messages, so --help and --version print there.
/// Output already sent to a file or a pipe is left alone.
/// </summary>
internal static partial class ParentConsole
{
    private const int StandardOutput = -11;
    private const int StandardError = -12;
    private const uint ParentProcess = uint.MaxValue;

    public static void AttachOnWindows()
    {
        if (!OperatingSystem.IsWindows()) return;
        if (GetStdHandle(StandardOutput) != 0 || GetStdHandle(StandardError) != 0) return;
        AttachConsole(ParentProcess);
    }

    [LibraryImport("kernel32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(uint processId);

    [LibraryImport("kernel32.dll")]
    private static partial nint GetStdHandle(int which);
}
