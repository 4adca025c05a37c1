using System.Reflection;

namespace HarvestRace.Game.Hud.Menu;

/// <summary>The version the build stamped on the game, as the menu's corner shows it.</summary>
public static class GameVersion
{
    public static string Text { get; } = Read();

    private static string Read()
    {
        var informational = typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (string.IsNullOrWhiteSpace(informational)) return "version unknown";
        // The build appends the source's commit after a '+'; players need the version itself.
        var plus = informational.IndexOf('+', StringComparison.Ordinal);
        return "Version " + (plus > 0 ? informational[..plus] : informational);
    }
}
