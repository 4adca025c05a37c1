using System.Runtime.InteropServices;

namespace HarvestRace.Desktop.Window;

/// <summary>
/// The display language Windows is set to, as a locale name's language part ("de"): Windows sets no LANG, and the
/// game's invariant globalization tells no culture. Null elsewhere.
/// </summary>
internal static partial class WindowsLanguage
{
    public static string? Read()
    {
        if (!OperatingSystem.IsWindows()) return null;
        // The low ten bits of a language id are its primary language.
        return (GetUserDefaultUILanguage() & 0x3FF) switch
        {
            0x07 => "de",
            0x09 => "en",
            0x0A => "es",
            0x0C => "fr",
            0x16 => "pt",
            0x19 => "ru",
            _ => null,
        };
    }

    [LibraryImport("kernel32.dll")]
    private static partial ushort GetUserDefaultUILanguage();
}
