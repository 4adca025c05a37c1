/*
 * Puts the data folder through write failures and damaged contents, and checks two things apart:
 * what the running game holds in memory and what is left on disk. The usual order is to store a
 * good state, copy its bytes, apply a fault from `StorageFaults` in a `using` block, act, and
 * compare the files once the fault is lifted. Reloading the preferences afterwards replaces the
 * values in memory with the stored ones. The error counts matter as much as the files, since
 * repeated failures must not flood the log.
 */
using HarvestRace.Game.Shell;
using HarvestRace.Game.Tests.Support;
using HarvestRace.World.Platform;

namespace HarvestRace.Game.Tests.Robustness;

using PlayerData = HarvestRace.Game.Shell.PlayerData;

/// <summary>A data folder that cannot be written, a disk that fills up, a damaged preferences file: play goes on, nothing saved is lost.</summary>
public sealed class StorageFaultTests : IDisposable
{
    private readonly TestGame _game = new();

    public void Dispose() => _game.Dispose();

    private string PreferencesPath => Path.Combine(_game.DataDir, Preferences.FileName);

    [Fact]
    public void A_read_only_data_folder_keeps_the_old_save_and_switches_and_play_goes_on_with_one_line_each()
    {
        SaveSystem.SavePlayerData(new PlayerData { unlockedLevel = 3, coin = 4 });
        SaveSystem.GameMusic = false;
        var saved = File.ReadAllBytes(_game.SavePath);
        var prefs = File.ReadAllText(PreferencesPath);
        // Drops the values in memory, so the music switch checked below comes from the file.
        _game.Engine.Preferences.Reload();

        using (var readOnly = StorageFaults.ReadOnlyFolder(_game.DataDir))
        {
            // Where the fault cannot be set up the test returns early and counts as passed. The
            // full-disk tests do the same.
            if (readOnly is null) return; // this machine cannot make a folder read-only for us
            var manager = GameManager.Instance!;
            var audio = manager.audioManager!;
            Assert.Equal(3, manager.PlayerData.unlockedLevel);
            Assert.False(audio.EnableMusic);

            manager.SaveLevelProgress();
            // Three switch changes follow, and all of them fail to reach the disk, yet a single
            // preferences error is expected. Together with the failed save that makes two errors.
            audio.EnableMusic = true;
            audio.EnableSFX = false;
            audio.EnableSFX = true;

            Assert.Equal(4, manager.PlayerData.unlockedLevel); // kept in memory
            Assert.True(audio.EnableMusic);
            Assert.Single(_game.Errors, e => e.StartsWith("SaveSystem -- Could not save PlayerData.ruvask", StringComparison.Ordinal));
            Assert.Single(_game.Errors, e => e.StartsWith("Preferences -- Could not write preferences.json", StringComparison.Ordinal));
            Assert.Equal(2, _game.Errors.Count());
        }

        Assert.Equal(saved, File.ReadAllBytes(_game.SavePath));
        Assert.Equal(prefs, File.ReadAllText(PreferencesPath));
        // The exact list shows that the failed writes left no temporary file. Sorting is needed
        // because `GetFiles` promises no order.
        Assert.Equal([SaveSystem.FileName, Preferences.FileName], Directory.GetFiles(_game.DataDir).Select(Path.GetFileName).Order(StringComparer.OrdinalIgnoreCase));
    }

    [Fact]
    public void A_disk_that_fills_up_during_a_save_leaves_the_previous_save_whole()
    {
        SaveSystem.SavePlayerData(new PlayerData { unlockedLevel = 6, coin = 1 });
        var saved = File.ReadAllBytes(_game.SavePath);

        using (var full = StorageFaults.FullDiskFor(_game.SavePath))
        {
            if (full is null) return;
            // Level 7 against the stored 6 tells which of the two saves survived.
            SaveSystem.SavePlayerData(new PlayerData { unlockedLevel = 7, coin = 1 });
        }

        Assert.Equal(saved, File.ReadAllBytes(_game.SavePath));
        Assert.Equal(6, SaveSystem.LoadPlayerData().unlockedLevel);
        Assert.Contains("No space left", Assert.Single(_game.Errors), StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public void A_disk_that_fills_up_while_the_switches_are_stored_keeps_the_stored_file()
    {
        SaveSystem.GameSound = false;
        var prefs = File.ReadAllText(PreferencesPath);

        using (var full = StorageFaults.FullDiskFor(PreferencesPath))
        {
            if (full is null) return;
            SaveSystem.GameSound = true;
        }

        Assert.True(SaveSystem.GameSound); // the running game keeps what the player chose
        Assert.Single(_game.Errors);
        Assert.Equal(prefs, File.ReadAllText(PreferencesPath));
        // Before this the switch is read from memory and is on; afterwards it comes from the file,
        // which still says off.
        _game.Engine.Preferences.Reload();
        Assert.False(SaveSystem.GameSound);
    }

    /// <summary>
    /// The rows are an object cut short, a value of the wrong type, a root that is not an object,
    /// and bytes that are not JSON at all.
    /// </summary>
    [Theory]
    [InlineData("{ \"GameMusic\": 0, ")]
    [InlineData("{ \"GameMusic\": \"off\" }")]
    [InlineData("[1, 2]")]
    [InlineData("\0\0\0\0")]
    public void A_damaged_preferences_file_gives_switched_on_sound_one_error_and_is_kept_aside(string content)
    {
        File.WriteAllText(PreferencesPath, content);
        _game.Engine.Preferences.Reload();

        var audio = GameManager.Instance!.audioManager!;
        audio.PlayMusic("Bg");

        Assert.True(audio.EnableMusic && audio.EnableSFX);
        Assert.Equal(["Bg"], _game.Audio.Played);
        var error = Assert.Single(_game.Errors);
        Assert.StartsWith("Preferences -- Could not read preferences.json, using defaults (kept it as preferences.json.bad)", error);
        Assert.Equal(content, File.ReadAllText(PreferencesPath + Preferences.BadFileSuffix));
        _game.Engine.Preferences.Reload();
        // The fallback of 9 tells a stored value from a missing one: without the key in the fresh
        // file this would return 9, not 1.
        Assert.Equal(1, _game.Engine.Preferences.GetInt("GameMusic", 9)); // read as on, and stored again in a fresh file
    }

    [Fact]
    public void A_data_folder_that_cannot_exist_still_lets_the_game_start_and_play()
    {
        // A regular file stands where the parent folder would have to be, so creating the data
        // folder fails whatever rights the user has.
        var blocker = Path.Combine(_game.DataDir, "not-a-folder");
        File.WriteAllText(blocker, "");
        _game.Engine.DataFolder.Path = Path.Combine(blocker, "data");
        _game.Engine.Preferences.Reload();

        var manager = GameManager.Instance!;
        manager.audioManager!.PlaySound("Tap");
        manager.SaveLevelProgress();

        // Progress from 1 to 2 is held in memory, as there is nowhere to store it.
        Assert.Equal(2, manager.PlayerData.unlockedLevel);
        Assert.Equal(["Tap"], _game.Audio.Played);
        Assert.Equal(2, _game.Errors.Count()); // one for the switches, one for the save
    }
}
