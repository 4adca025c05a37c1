using HarvestRace.World.Scenes;

namespace HarvestRace.Game.Languages;

/// <summary>
/// The language the player chose in Settings, kept in the preferences ("Language": a <see cref="Language"/>
/// number; 0 or none follows the system). Choosing one shows it at once on every screen that is open.
/// </summary>
public static class LanguageSetting
{
    public const string Key = "Language";

    [ThreadStatic] private static Language _systemChoice;

    /// <summary>The system's language for the run on this thread, told by the program at start; English until then.</summary>
    public static Language SystemChoice
    {
        get => _systemChoice == 0 ? Language.English : _systemChoice;
        set => _systemChoice = value;
    }

    /// <summary>The language kept for <paramref name="engine"/>'s player, or the system's; an unknown number is logged and ignored.</summary>
    public static Language StoredOrSystem(Engine engine)
    {
        var stored = engine.Preferences.GetInt(Key, 0);
        if (stored == 0) return SystemChoice;
        if (Enum.IsDefined((Language)stored)) return (Language)stored;
        engine.Log.Warning($"LanguageSetting -- the stored language {stored} is not one the game has; following the system's");
        return SystemChoice;
    }

    /// <summary>Whether the player chose a language, or the system's is followed.</summary>
    public static bool FollowsSystem(Engine engine) => !Enum.IsDefined((Language)engine.Preferences.GetInt(Key, 0));

    /// <summary>Makes the kept language the one shown; a run does this when it starts.</summary>
    public static void Load(Engine engine) => Texts.Current = StoredOrSystem(engine);

    /// <summary>Keeps <paramref name="language"/> (null: follow the system again) and shows it everywhere now.</summary>
    public static void Choose(Engine engine, Language? language)
    {
        engine.Preferences.SetInt(Key, language is { } l ? (int)l : 0);
        Texts.Current = language ?? SystemChoice;
        ShowEverywhere(engine);
    }

    /// <summary>Every open screen writes its texts again, switched-off panels included, so none opens in the old language.</summary>
    public static void ShowEverywhere(Engine engine)
    {
        var writers = new List<IShowsTexts>();
        engine.FindAll(writers, includeInactive: true);
        foreach (var writer in writers) writer.ShowTexts();
    }
}
