/*
 * Plays the key settings through PlayerSession: clicks and key presses go in, and row labels, the
 * message line, live input and stored preferences are read back. OpenKeys walks to the key card;
 * activating a row there makes it wait, and the next key is bound, refused or, if it is Escape,
 * ends the wait. Sessions given the same data folder share their preferences, which is how saving
 * and damaged files are tested. GameManager.Instance is static, so the tests read it while their
 * session is open.
 */
using System.Numerics;
using HarvestRace.Game.Hud;
using HarvestRace.Game.Shell;
using HarvestRace.Game.Tests.Support;
using HarvestRace.World.Platform;

namespace HarvestRace.Game.Tests.Behaviour;

/// <summary>Rebinding keys in the settings, on the real game: saved, loaded, refused when taken, and safe from a damaged file.</summary>
public sealed class KeyBindingTests
{
    /// <summary>
    /// The steps depend on their order: the opening question has to be passed before the menu can
    /// be clicked, and the keys button is reached through the settings. The returned card is the
    /// live one, so later reads see its changes.
    /// </summary>
    private static KeyBindingsUI OpenKeys(PlayerSession player)
    {
        player.PastQuestion();
        player.Click("SettingsMenuBtn");
        player.Click("KeysBtn");
        return player.Menu.Settings!.Keys!;
    }

    private static string Row(KeyBindingsUI keys, KeyAction action) => keys.Rows[action].Label;

    [Fact]
    public void A_key_pressed_for_a_row_is_bound_shown_used_saved_and_loaded_by_the_next_start()
    {
        // A fresh folder keeps the run apart from other tests and from a player's real
        // preferences.
        var data = Directory.CreateTempSubdirectory("hr-keys-").FullName;
        try
        {
            // The inner block ends this session before the next one opens the same folder.
            using (var player = new PlayerSession(data))
            {
                var keys = OpenKeys(player);
                Assert.Equal("Steer left: A", Row(keys, KeyAction.SteerLeft));
                // By the keyboard alone: down to the row, Enter, then the new key.
                player.Press(Key.Down);
                player.Press(Key.Down);
                // Confirms where the two downs landed, since Enter would otherwise put some other
                // row into waiting.
                Assert.Equal("SteerLeftKeyBtn", player.Focused);
                player.Press(Key.Enter);
                Assert.Equal(KeyAction.SteerLeft, keys.WaitingFor);
                Assert.Equal("Steer left: press a key...", Row(keys, KeyAction.SteerLeft));
                player.Press(Key.J);

                Assert.Null(keys.WaitingFor);
                Assert.Equal("Steer left: J", Row(keys, KeyAction.SteerLeft));
                Assert.Equal("Steer left is now J.", keys.Message!.Text);
                // The binding reaches the live input at once, without a restart.
                Assert.Equal(Key.J, player.Engine.Input.StickKeys.Left);
                // SetKey holds the key down until it is released, so the stick can be read in
                // between.
                player.Engine.Input.SetKey(Key.J, true);
                Assert.Equal(new Vector2(-1, 0), player.Engine.Input.KeyboardStick);
                player.Engine.Input.SetKey(Key.J, false);
                // The new key was the binding, not a press: the focus stayed and nothing else happened.
                Assert.Equal("SteerLeftKeyBtn", player.Focused);
                // The file is read while the session is still open, so the save must come with the
                // binding and not with the exit. Spaces are removed so that the JSON's formatting
                // does not matter.
                Assert.Contains("\"Key.SteerLeft\":" + (int)Key.J, File.ReadAllText(Path.Combine(data, "preferences.json")).Replace(" ", ""), StringComparison.Ordinal);
            }
            using (var again = new PlayerSession(data))
            {
                Assert.Equal(Key.J, GameManager.Instance!.KeyBindings[KeyAction.SteerLeft]);
                Assert.Equal(Key.J, again.Engine.Input.StickKeys.Left);
            }
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>
    /// Two kinds of refusal: S and P belong to other actions, while Up, Enter and Tab are reserved
    /// and cannot be bound to this row.
    /// </summary>
    [Theory]
    [InlineData(Key.S, "S is already used for Steer down.")]
    [InlineData(Key.P, "P is already used for Pause.")]
    [InlineData(Key.Up, "Up is kept for steering.")]
    [InlineData(Key.Enter, "Enter is kept for pressing buttons.")]
    [InlineData(Key.Tab, "Tab is kept for moving between buttons.")]
    public void A_key_in_use_is_refused_with_a_message_and_the_row_keeps_waiting(Key key, string message)
    {
        using var player = new PlayerSession();
        var keys = OpenKeys(player);
        player.Click("SteerUpKeyBtn");
        player.Press(key);
        Assert.Equal(message, keys.Message!.Text);
        // The row goes on waiting, so the player can try another key without choosing the row
        // again.
        Assert.Equal(KeyAction.SteerUp, keys.WaitingFor);
        Assert.Equal(Key.W, GameManager.Instance!.KeyBindings[KeyAction.SteerUp]);
        Assert.True(keys.IsShown); // Enter and Tab did not press or move anything

        // Escape keeps the old key and ends the wait without leaving the card.
        player.Press(Key.Escape);
        Assert.Null(keys.WaitingFor);
        Assert.Equal("Steer up stays on W.", keys.Message.Text);
        Assert.Equal("Menu/KeyBindingsPanel", player.Where);
        // Now Escape is back again.
        player.Press(Key.Escape);
        Assert.Equal("Menu/SettingsPanel", player.Where);
    }

    [Fact]
    public void A_capital_letter_binds_the_letter_not_its_shift()
    {
        using var player = new PlayerSession();
        var keys = OpenKeys(player);
        player.Click("SteerRightKeyBtn");
        // Shift goes down first, while the row is already waiting. It must neither be bound nor
        // end the wait, or L would come too late.
        player.Engine.Input.SetKey(Key.LeftShift, true);
        player.Press(Key.L);
        player.Engine.Input.SetKey(Key.LeftShift, false);
        Assert.Equal("Steer right: L", Row(keys, KeyAction.SteerRight));
        Assert.Null(keys.WaitingFor);
    }

    [Fact]
    public void Reset_to_defaults_brings_back_the_first_keys_and_stores_them()
    {
        using var player = new PlayerSession();
        var keys = OpenKeys(player);
        player.Click("PauseKeyBtn");
        player.Press(Key.K);
        player.Click("DeveloperOverlayKeyBtn");
        player.Press(Key.F4);
        // The overlay key is kept in the engine's debug settings as well, so both the change and
        // the reset have to arrive there.
        Assert.Equal(Key.F4, player.Engine.Debug.ToggleKey);

        player.Click("ResetKeysBtn");
        // Goes through all the actions, not just the two changed above, so a reset that disturbs
        // another binding fails too.
        foreach (var action in KeyBindings.Actions)
            Assert.Equal(KeyBindings.DefaultFor(action), GameManager.Instance!.KeyBindings[action]);
        Assert.Equal(Key.F3, player.Engine.Debug.ToggleKey);
        Assert.Equal("Pause: P", Row(keys, KeyAction.Pause));
        // Reset writes the default's number into the preferences, so the next start does not bring
        // K back.
        Assert.Equal((int)Key.P, player.Engine.Preferences.GetInt("Key.Pause"));
    }

    [Fact]
    public void A_rebound_pause_key_pauses_the_race_and_the_old_one_does_not()
    {
        using var player = new PlayerSession();
        OpenKeys(player);
        player.Click("PauseKeyBtn");
        player.Press(Key.K);
        player.Press(Key.Escape); // keys → settings
        player.Press(Key.Escape); // settings → menu
        player.ToRace();
        // P was given up when K took its place, so it must leave the race running.
        player.Press(Key.P);
        Assert.Equal("GameScene/InGameHUD", player.Where);
        player.Press(Key.K);
        Assert.Equal("GameScene/PausePanel", player.Where);
        // The same key closes the pause panel again.
        player.Press(Key.K);
        Assert.Equal("GameScene/InGameHUD", player.Where);
    }

    /// <summary>
    /// The expected string lists the keys for up, down, left, right and pause, in that order. The
    /// number 35 is I: alone it is accepted for steering up, but given to two actions it is refused
    /// for both.
    /// </summary>
    [Theory]
    // What a damaged or hand-edited preferences file holds; every case leaves the player able to steer and pause.
    [InlineData("{\"Key.SteerUp\": 9999}", "W S A D P")] // no such key
    [InlineData("{\"Key.SteerUp\": -1}", "W S A D P")]
    [InlineData("{\"Key.SteerUp\": 2}", "W S A D P")] // the up arrow: kept for steering
    [InlineData("{\"Key.Pause\": 0}", "W S A D P")] // Escape
    [InlineData("{\"Key.Pause\": 120}", "W S A D P")] // a gamepad button
    [InlineData("{\"Key.SteerUp\": 8}", "W S A D P")] // S, which steers down too: both fall back
    [InlineData("{\"Key.SteerUp\": 35, \"Key.Pause\": 35}", "W S A D P")] // one key twice
    [InlineData("{\"Key.SteerUp\": 35, \"Key.Bogus\": 4}", "I S A D P")] // an unknown name is ignored
    [InlineData("{\"Key.SteerUp\": \"I\"}", "W S A D P")] // not a number: the file is damaged
    [InlineData("not json at all", "W S A D P")]
    public void A_damaged_binding_falls_back_to_the_default_and_never_locks_out_steering_or_pausing(string file, string expected)
    {
        var data = Directory.CreateTempSubdirectory("hr-keys-").FullName;
        try
        {
            // The file must be in place before the session starts, because the bindings are loaded
            // at the start.
            File.WriteAllText(Path.Combine(data, "preferences.json"), file);
            using var player = new PlayerSession(data);
            var bindings = GameManager.Instance!.KeyBindings;
            KeyAction[] shown = [KeyAction.SteerUp, KeyAction.SteerDown, KeyAction.SteerLeft, KeyAction.SteerRight, KeyAction.Pause];
            Assert.Equal(expected, string.Join(' ', shown.Select(a => KeyBindings.NameOf(bindings[a]))));
            // A damaged file is an expected case and must not be counted as an engine error.
            Assert.Equal(0, player.Engine.ErrorCount);

            player.ToRace();
            player.Engine.Input.SetKey(Key.Right, true); // the arrows always steer
            Assert.Equal(new Vector2(1, 0), player.Engine.Input.KeyboardStick);
            player.Engine.Input.SetKey(Key.Right, false);
            // Presses whatever key was loaded for pausing, so the check holds for any expected
            // row.
            player.Press(bindings[KeyAction.Pause]);
            Assert.Equal("GameScene/PausePanel", player.Where);
        }
        finally
        {
            // The session is declared inside the try block, so it has been disposed by the time
            // its folder is deleted.
            Directory.Delete(data, recursive: true);
        }
    }
}
