/*
 * Checks which language the game shows and that a change reaches its screens. A session starts in
 * a given system language, a click on the language button moves to another one, and the labels are
 * read by object name, hidden ones included. Two sessions over one data folder show that the pick
 * is kept. The last test uses a bare engine and sets the static LanguageSetting.SystemChoice,
 * which it has to put back.
 */
using System.Text.Json;
using HarvestRace.Game.Hud;
using HarvestRace.Game.Languages;
using HarvestRace.Game.Level;
using HarvestRace.Game.Tests.Support;
using HarvestRace.World.Platform;
using HarvestRace.World.Scenes;
using HarvestRace.World.Ui;

namespace HarvestRace.Game.Tests.Behaviour.Languages;

/// <summary>The language on the real game: the system's at first, the player's once chosen in Settings, kept across starts.</summary>
public sealed class LanguageChoiceTests
{
    [Fact]
    public void The_system_language_shows_until_the_player_picks_one_and_the_pick_is_kept_for_the_next_start()
    {
        var data = Directory.CreateTempSubdirectory("hr-language-").FullName;
        try
        {
            using (var player = new PlayerSession(data, systemLanguage: Language.French))
            {
                player.PastQuestion();
                Assert.Equal("Jouer", Label(player, "PlayBtn"));
                player.Click("SettingsMenuBtn");
                Assert.Equal("Français", player.Menu.Settings!.Language.Value.Text);

                // One click steps from one language to the next, here from French to Spanish.
                player.Click("LanguageBtn");

                // The menu under the card changed too, not only the card.
                Assert.Equal("Español", player.Menu.Settings.Language.Value.Text);
                Assert.Equal("Ajustes", TextOf(player, "SettingsPanel", "Title"));
                Assert.Equal("Jugar", Label(player, "PlayBtn"));
                Assert.Equal("Nivel 1", player.Menu.LevelText!.Text);
                // Read while the session is open, so the pick is saved when it is made and not on
                // exit.
                Assert.Equal((int)Language.Spanish, StoredLanguage(data));
            }
            // With German as the system language, Spanish can come only from the stored pick.
            using (var again = new PlayerSession(data, systemLanguage: Language.German))
                Assert.Equal("Jugar", Label(again, "PlayBtn"));
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    [Fact]
    public void A_language_picked_during_a_race_rewrites_every_screen_at_once_hidden_ones_included()
    {
        using var player = new PlayerSession();
        player.ToRace();
        player.Press(Key.Escape);
        player.Click("PauseSettingsBtn");

        // This session was given no system language and starts in English, so one click leads to
        // German.
        player.Click("LanguageBtn");

        Assert.Equal(Language.German, Texts.Current);
        Assert.Equal("Weiter", Label(player, "ResumeBtn"));
        Assert.Equal("Pause", TextOf(player, "PausePanel", "Title"));
        var standing = player.Hud.Owner.FindInChildren<RaceStandingUI>()!;
        Assert.Equal("Level 1", standing.LevelLabel!.Text);
        Assert.Contains(standing.Shown, row => row.Name.Text.StartsWith("DU ", StringComparison.Ordinal));
        // Switched off now: they must not open in English later.
        Assert.Equal("LOS", Label(player, "StartBtn"));
        Assert.Equal("WEITER", Label(player, "ContinueBtn"));
        Assert.Equal("Ja", Label(player, "ConfirmYesBtn"));
        Assert.Equal("Umzäunte Koppeln", LevelCaption.NameOf("Fenced Paddocks"));

        // And the loss, told later, is in German too.
        player.Press(Key.Escape);
        // The first Escape closed the settings, and this one closes the pause panel so that the
        // race runs on.
        player.Press(Key.Escape);
        LevelController.CurrentLevelEngine!.playerController!.Crashed(null);
        // The fail panel comes some time after the crash, so the test waits for it with a limit.
        Assert.True(player.Until(() => player.Hud.resultUI!.failPanel!.IsLive, 5));
        Assert.Equal("Du hattest einen Unfall", player.Hud.resultUI!.FailReasonText!.Text);
        Assert.Equal("NOCHMAL", Label(player, "RetryBtn"));
    }

    [Fact]
    public void A_stored_language_the_game_does_not_have_is_logged_and_the_system_one_shows()
    {
        var dataFolder = Directory.CreateTempSubdirectory("hr-language-").FullName;
        try
        {
            var engine = new Engine(dataFolder);
            // 42 stands for no language of the game. It is written before the capture starts, so
            // the captured lines come from the lookup.
            engine.Preferences.SetInt(LanguageSetting.Key, 42);
            LanguageSetting.SystemChoice = Language.Russian;
            using var log = engine.Log.Capture();

            Assert.Equal(Language.Russian, LanguageSetting.StoredOrSystem(engine));
            Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("stored language 42", StringComparison.Ordinal));
        }
        finally
        {
            // The choice is static and would otherwise leave later tests starting in Russian.
            LanguageSetting.SystemChoice = Language.English;
            Directory.Delete(dataFolder, recursive: true);
        }
    }

    /// <summary>
    /// Inactive buttons are searched too, which lets the tests read panels that are not open.
    /// Single throws when the name is missing or used twice, so a renamed button fails here.
    /// </summary>
    private static string Label(PlayerSession player, string button)
    {
        var buttons = new List<Button>();
        player.Engine.FindAll(buttons, includeInactive: true);
        return buttons.Single(b => b.Owner.Name == button).Label;
    }

    /// <summary>The text of the label named <paramref name="label"/> on the object named <paramref name="panel"/> or on its card.</summary>
    private static string TextOf(PlayerSession player, string panel, string label)
    {
        var labels = new List<TextLabel>();
        player.Engine.FindAll(labels, includeInactive: true);
        // A name such as Title occurs on several panels, so the panel is needed to single out one
        // label.
        return labels.Single(l => l.Owner.Name == label && Under(l.Owner, panel)).Text;
    }

    /// <summary>
    /// Accepts two depths: directly under the named object, or under a Card whose parent has that
    /// name. Anything deeper is not found.
    /// </summary>
    private static bool Under(SceneObject obj, string name) =>
        obj.Transform.Parent is { } parent
        && (parent.SceneObject.Name == name || (parent.SceneObject.Name == "Card" && parent.Parent?.SceneObject.Name == name));

    /// <summary>
    /// Reads the file itself rather than the running game's copy, and throws if the entry is
    /// missing or not a number.
    /// </summary>
    private static int StoredLanguage(string data)
    {
        using var file = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, Preferences.FileName)));
        return file.RootElement.GetProperty(LanguageSetting.Key).GetInt32();
    }
}
