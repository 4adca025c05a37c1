/*
 * Checks how SaveSystem stores the player's progress in a binary file and the music and sound
 * switches in the engine's preferences. Each test gets its own TestGame, whose data folder, log
 * and preferences are inspected beside the values SaveSystem returns. The progress tests fix the
 * file's exact layout, the previous save kept next to it and the defaults of a first run. The
 * switch tests fix the stored key names and how a stored number is read.
 */
using System.Formats.Nrbf;
using HarvestRace.Game.Shell;
using HarvestRace.Game.Tests.Support;
using HarvestRace.World.Platform;

namespace HarvestRace.Game.Tests.Behaviour;

using PlayerData = HarvestRace.Game.Shell.PlayerData;

public sealed class SaveSystemTests : IDisposable
{
    /// <summary>
    /// The exact log line of a successful save; the tests count it to show that each save reported
    /// once.
    /// </summary>
    private const string Saved = "<color=green>SaveSystem -- Data saved.</color>";
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so no test sees another's files or
    /// preferences.
    /// </summary>
    private readonly TestGame _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void First_run_gives_level_one_and_writes_nothing()
    {
        var data = SaveSystem.LoadPlayerData();

        Assert.Equal((1, 0), (data.unlockedLevel, data.coin));
        Assert.Equal(1, _game.Log.Count("<color=green>SaveSystem -- No save file to load</color>"));
        // Loading without a save must return defaults without creating any file.
        Assert.Empty(Directory.GetFiles(_game.DataDir));
    }

    [Fact]
    public void A_saved_record_loads_back_and_the_file_holds_one_PlayerData_record_in_the_standard_layout()
    {
        SaveSystem.SavePlayerData(new PlayerData { unlockedLevel = 3, coin = 0 });

        var loaded = SaveSystem.LoadPlayerData();
        Assert.Equal((3, 0), (loaded.unlockedLevel, loaded.coin));
        Assert.Equal(1, _game.Log.Count(Saved));

        var bytes = File.ReadAllBytes(_game.SavePath);
        Assert.Equal(0, bytes[0]); // serialization header first
        Assert.Equal(11, bytes[^1]); // message end last
        using var stream = new MemoryStream(bytes);
        // The decoder reads the records without creating the type they name, so names and layout
        // can be checked as written.
        var root = Assert.IsAssignableFrom<ClassRecord>(NrbfDecoder.Decode(stream));
        Assert.Equal(SerializationRecordType.ClassWithMembersAndTypes, root.RecordType);
        // The stored name has no namespace, although the class itself lives in
        // HarvestRace.Game.Shell. Changing the written name or the member order below changes the
        // file format.
        Assert.Equal("PlayerData", root.TypeName.FullName);
        Assert.Equal(["unlockedLevel", "coin"], root.MemberNames);
        Assert.Equal(3, root.GetInt32("unlockedLevel"));
    }

    [Fact]
    public void Saving_keeps_a_copy_and_the_later_save_replaces_the_earlier_one_keeping_it_as_the_previous_save_without_leftovers()
    {
        var data = new PlayerData { unlockedLevel = 2, coin = 5 };
        SaveSystem.SavePlayerData(data);
        // Alters the object after it was saved; the load below must still give 2, from the file.
        data.unlockedLevel = 9;
        Assert.Equal(2, SaveSystem.LoadPlayerData().unlockedLevel); // changed in memory only

        SaveSystem.SavePlayerData(data);
        var loaded = SaveSystem.LoadPlayerData();
        Assert.Equal((9, 5), (loaded.unlockedLevel, loaded.coin));
        // The ordinal sort puts the plain path before the same path with a suffix. The preferences
        // file is left out, so any other leftover in the folder fails the test.
        Assert.Equal([_game.SavePath, _game.SavePath + SaveSystem.PreviousFileSuffix],
            Directory.GetFiles(_game.DataDir).Where(f => !f.EndsWith(Preferences.FileName, StringComparison.Ordinal)).Order(StringComparer.Ordinal));
        Assert.Equal(2, _game.Log.Count(Saved));
        // Puts the previous save in the main file's place; loading it must bring back the first
        // save, level 2 with 5 coins.
        File.Move(_game.SavePath + SaveSystem.PreviousFileSuffix, _game.SavePath, overwrite: true);
        Assert.Equal((2, 5), (SaveSystem.LoadPlayerData().unlockedLevel, SaveSystem.LoadPlayerData().coin)); // the same format
    }

    /// <summary>
    /// Coins may be negative, down to the smallest int, and levels reach the largest int without
    /// being clamped.
    /// </summary>
    [Theory]
    [InlineData(1, int.MinValue)]
    [InlineData(int.MaxValue, int.MaxValue)]
    [InlineData(1, -1)]
    [InlineData(1_000_000, 123)]
    public void Any_level_from_one_and_any_coins_survive_the_round_trip(int level, int coin)
    {
        SaveSystem.SavePlayerData(new PlayerData { unlockedLevel = level, coin = coin });
        var loaded = SaveSystem.LoadPlayerData();
        Assert.Equal((level, coin), (loaded.unlockedLevel, loaded.coin));
    }

    [Fact]
    public void A_copied_record_has_both_fields_and_a_new_one_starts_at_level_one()
    {
        var copy = new PlayerData(new PlayerData { unlockedLevel = 6, coin = 7 });
        Assert.Equal((6, 7), (copy.unlockedLevel, copy.coin));
        Assert.Equal((1, 0), (new PlayerData().unlockedLevel, new PlayerData().coin));
    }

    /// <summary>
    /// Only a stored 1 reads as on, so 2 and -5 read as off. A null row stores nothing beforehand,
    /// and the read itself must then write 1.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(-5, false)]
    public void A_switch_reads_on_only_for_a_stored_one_and_a_missing_one_is_stored_as_on(int? stored, bool expected)
    {
        if (stored is { } value) _game.Engine.Preferences.SetInt(SaveSystem.gameMusic, value);

        Assert.Equal(expected, SaveSystem.GameMusic);
        // The fallback of 99 shows up if the key is missing, so this proves the value was stored.
        // It also shows that reading leaves an odd value such as 2 unchanged.
        Assert.Equal(stored ?? 1, _game.Engine.Preferences.GetInt(SaveSystem.gameMusic, 99));
    }

    [Fact]
    public void Writing_a_switch_stores_it_for_the_next_run()
    {
        SaveSystem.GameMusic = false;
        SaveSystem.GameSound = true;
        // Reloads the preferences so that the reads below depend on what was stored and not on
        // values still in memory.
        _game.Engine.Preferences.Reload();
        Assert.False(SaveSystem.GameMusic);
        Assert.True(SaveSystem.GameSound);
        // The keys are spelled out here, so renaming one in SaveSystem fails the test instead of
        // losing players' stored settings.
        Assert.Equal(0, _game.Engine.Preferences.GetInt("GameMusic", 9));
        Assert.Equal(1, _game.Engine.Preferences.GetInt("GameSound", 9));
        Assert.False(_game.Engine.Preferences.HasKey("Other"));
    }
}
