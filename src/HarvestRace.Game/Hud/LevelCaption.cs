using System.Globalization;
using HarvestRace.Game.Languages;

namespace HarvestRace.Game.Hud;

/// <summary>How the HUD, the menu and the loading screen name a level: "Level 3", or "Level 3: Stone Corner".</summary>
public static class LevelCaption
{
    public static string Of(int number) =>
        Texts.Get("Level.Number", ("number", number.ToString(CultureInfo.InvariantCulture)));

    /// <summary>With the level's name in the language shown (the level file's own name when the tables have none).</summary>
    public static string Of(int number, string? name) =>
        string.IsNullOrWhiteSpace(name)
            ? Of(number)
            : Texts.Get("Level.NumberAndName", ("number", number.ToString(CultureInfo.InvariantCulture)), ("name", NameOf(name)));

    public static string NameOf(string name) => Texts.Find("Level.Name." + name) ?? name;
}
