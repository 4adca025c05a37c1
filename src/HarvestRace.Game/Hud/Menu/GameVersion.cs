using System.Reflection;
using HarvestRace.Game.Languages;

namespace HarvestRace.Game.Hud.Menu;

/// <summary>The version the build stamped on the game, as the menu's corner shows it.</summary>
public static class GameVersion
{
    private static readonly string? Number = Read();

    public static string Text => Number is null ? Texts.Get("Version.Unknown") : Texts.Get("Version.Number", ("version", Number));

    private static string? Read()
    {
        var informational = typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (string.IsNullOrWhiteSpace(informational)) return null;
        // The build appends the source's commit after a '+'; players need the version itself.
        var plus = informational.IndexOf('+', StringComparison.Ordinal);
        return plus > 0 ? informational[..plus] : informational;
    }
}
