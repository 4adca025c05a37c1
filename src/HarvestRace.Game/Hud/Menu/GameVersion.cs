using System.Reflection;
using HarvestRace.Game.Languages;

namespace HarvestRace.Game.Hud.Menu;

/// <summary>The version the build stamped on the game, as the menu's corner shows it.</summary>
public static class GameVersion
{
    private static readonly string? Number = Read();

    /// <summary>As the menu's corner shows it, in the language shown.</summary>
    public static string Text => Number is null ? Texts.Get("Version.Unknown") : Texts.Get("Version.Number", ("version", Number));

    /// <summary>As files and messages name the build ("Version 0.1.0"): the same in every language.</summary>
    public static string Build { get; } = Number is null ? "version unknown" : "Version " + Number;

    private static string? Read()
    {
        var informational = typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (string.IsNullOrWhiteSpace(informational)) return null;
        // The build appends the source's commit after a '+'; players need the version itself.
        var plus = informational.IndexOf('+', StringComparison.Ordinal);
        return plus > 0 ? informational[..plus] : informational;
    }
}
