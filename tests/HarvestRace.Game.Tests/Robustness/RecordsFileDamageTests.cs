/*
 * Puts broken, oversized, unreadable and whole records files into a TestGame's data folder and
 * checks what GameManager makes of them. A file must be in place before GameManager.Instance is
 * first used, since the tests expect the manager to start from what is on disk. The tests then
 * record wins through SaveWin and compare three things: the records in memory, the files on disk
 * and the logged errors. Content that can be read but not accepted is moved to the bad-file name,
 * while a path that cannot be read at all stays as it is.
 */
using System.Text;
using HarvestRace.Game.Shell;
using HarvestRace.Game.Tests.Support;

namespace HarvestRace.Game.Tests.Robustness;

using PlayerData = HarvestRace.Game.Shell.PlayerData;

/// <summary>
/// A damaged records file is set aside with one clear line, play goes on with no records, the next win writes a
/// whole new file, and the save beside it is never touched.
/// </summary>
public sealed class RecordsFileDamageTests
{
    /// <summary>
    /// The fastest time for level 1 is 21.5 here, so a win in 10 seconds is an improvement that a
    /// failed write must keep out of the file.
    /// </summary>
    private const string Good = """{"levels":[{"level":1,"bestSeconds":21.5,"stars":3},{"level":2,"bestSeconds":40,"stars":1}]}""";

    /// <summary>
    /// The cases fall into three groups, one for each reason: text that does not parse, JSON
    /// without an array under "levels", and an array with an entry that breaks a rule. An entry
    /// needs a whole level number from 1 up, a numeric time that is present and not negative, and
    /// no more than 3 stars.
    /// </summary>
    [Theory]
    [InlineData("", "not readable JSON")]
    [InlineData("{\"levels\":[{\"level\":1,\"bestSec", "not readable JSON")]
    [InlineData("\u0000\u0001\u0002binary", "not readable JSON")]
    [InlineData("[]", "no list of levels")]
    [InlineData("{\"levels\":5}", "no list of levels")]
    [InlineData("{\"records\":[]}", "no list of levels")]
    [InlineData("{\"levels\":[{\"level\":0,\"bestSeconds\":20,\"stars\":1}]}", "not a level's record")]
    [InlineData("{\"levels\":[{\"level\":1,\"bestSeconds\":-4,\"stars\":1}]}", "not a level's record")]
    [InlineData("{\"levels\":[{\"level\":1,\"bestSeconds\":20,\"stars\":4}]}", "not a level's record")]
    [InlineData("{\"levels\":[{\"level\":1,\"bestSeconds\":\"fast\",\"stars\":2}]}", "not a level's record")]
    [InlineData("{\"levels\":[{\"level\":1,\"stars\":2}]}", "not a level's record")]
    [InlineData("{\"levels\":[{\"level\":1.5,\"bestSeconds\":20,\"stars\":2}]}", "not a level's record")]
    [InlineData("{\"levels\":[7]}", "not a level's record")]
    public void A_damaged_file_is_set_aside_play_goes_on_and_the_save_is_untouched(string content, string why)
    {
        using var game = new TestGame();
        SaveSystem.SavePlayerData(new PlayerData { unlockedLevel = 4 });
        // Taken before the manager exists, so the last assertion covers both the load of the
        // damaged records and the win saved after it.
        var save = File.ReadAllBytes(game.SavePath);
        var records = Path.Combine(game.DataDir, RecordsFile.FileName);
        File.WriteAllText(records, content);

        var manager = GameManager.Instance!;

        Assert.Empty(manager.Records.Levels);
        Assert.Equal(4, manager.PlayerData.unlockedLevel);
        // The kept file must hold the same text under the new name, and the old name must be free
        // for the next save.
        Assert.Equal(content, File.ReadAllText(records + RecordsFile.BadFileSuffix));
        Assert.False(File.Exists(records));
        Assert.Contains(game.Errors, e => e.StartsWith("Records -- Could not load Records.json: ", StringComparison.Ordinal) && e.Contains(why, StringComparison.Ordinal));

        manager.SaveWin(3, 30.25, 2);
        // A new RecordsFile reads the win back from disk, which shows that the file was written
        // and not just the manager's memory updated.
        Assert.Equal(new LevelRecord(30.25, 2), new RecordsFile(game.DataDir, game.Engine.Log).Load().Of(3));
        Assert.Equal(save, File.ReadAllBytes(game.SavePath));
    }

    [Fact]
    public void A_whole_file_loads_and_a_far_too_long_one_is_set_aside()
    {
        using (var game = new TestGame())
        {
            File.WriteAllText(Path.Combine(game.DataDir, RecordsFile.FileName), Good);
            var records = GameManager.Instance!.Records;
            Assert.Equal([1, 2], records.Levels.Keys);
            Assert.Equal(new LevelRecord(21.5, 3), records.Of(1));
            Assert.Equal(2, records.HighestWon);
        }
        // A second game with its own manager is needed, because the first one has already loaded
        // its records.
        using (var game = new TestGame())
        {
            var path = Path.Combine(game.DataDir, RecordsFile.FileName);
            // This is valid JSON with an empty list, padded to just over 200,000 characters, so
            // its length is the one reason left to refuse it.
            File.WriteAllText(path, "{\"levels\":[" + new string(' ', 200_000) + "]}");
            Assert.Empty(GameManager.Instance!.Records.Levels);
            Assert.True(File.Exists(path + RecordsFile.BadFileSuffix));
        }
    }

    [Fact]
    public void A_file_that_cannot_be_read_is_left_as_it_is_and_never_saved_over()
    {
        using var game = new TestGame();
        var path = Path.Combine(game.DataDir, RecordsFile.FileName);
        // A folder where the file should be: nothing can read it, and nothing must replace it.
        Directory.CreateDirectory(path);

        var manager = GameManager.Instance!;
        manager.SaveWin(1, 20, 3);

        // The win counts in memory although it could not be stored. The load and the save each log
        // an error of their own, checked below.
        Assert.Equal(new LevelRecord(20, 3), manager.Records.Of(1));
        Assert.True(Directory.Exists(path));
        Assert.Contains(game.Errors, e => e.StartsWith("Records -- Could not read Records.json: ", StringComparison.Ordinal));
        Assert.Contains(game.Errors, e => e.StartsWith("Records -- Could not save Records.json: ", StringComparison.Ordinal));
    }

    [Fact]
    public void A_write_that_fails_keeps_the_old_file_whole_and_the_records_in_memory()
    {
        using var game = new TestGame();
        var path = Path.Combine(game.DataDir, RecordsFile.FileName);
        File.WriteAllText(path, Good);
        var manager = GameManager.Instance!;

        // The fault applies inside this block and hits write access alone; for other access the
        // callback returns null, which means no fault. The manager was created above, before the
        // fault began. Afterwards memory says 10 seconds while the file still says 21.5.
        using (HarvestRace.World.Platform.SafeFile.SimulateFaults((p, access) => access == FileAccess.Write ? new IOException("No space left on device") : null))
            manager.SaveWin(1, 10, 3);

        Assert.Equal(new LevelRecord(10, 3), manager.Records.Of(1));
        Assert.Equal(Good, File.ReadAllText(path, Encoding.UTF8));
        Assert.Contains(game.Errors, e => e.Contains("Could not save Records.json: No space left on device", StringComparison.Ordinal));
    }
}
