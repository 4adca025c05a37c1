/*
 * Writes hand-built saves to the save path of a TestGame and checks what SaveSystem and
 * GameManager read from them. Payloads that differ just in ids, library name, member order or
 * extra members must load, while broken or foreign ones must give a new record, one error and an
 * untouched copy under the bad-save name. NrbfBuilder makes both kinds, so a refused payload can
 * differ from an accepted one in a single detail. The last tests follow a refused save through the
 * game's next save, and a folder that stands where the file should be.
 */
using System.Text;
using HarvestRace.Game.Shell;
using HarvestRace.Game.Tests.Support;

namespace HarvestRace.Game.Tests.Robustness;

using PlayerData = HarvestRace.Game.Shell.PlayerData;

public sealed class SaveFileDamageTests : IDisposable
{
    private readonly TestGame _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// The columns are a label, the root object's id, the library's id, the level and the library
    /// name. The level differs from row to row, so a value left over from another case would not
    /// pass.
    /// </summary>
    public static TheoryData<string, int, int, int, string> OddButValidPayloads => new()
    {
        { "large ids", 123_456, 987_654, 4, "HarvestRace.Game, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null" },
        { "ids of another writer", 1, 3, 5, "Assembly-CSharp, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null" },
        { "a bare library name", 5, 9, 6, "Assembly-CSharp" },
        { "a name with spaces and letters from elsewhere", 2, 1, 7, "Spiel Daten ä" },
        { "an empty library name", 1, 2, 8, "" },
        { "a name that is no assembly name", 1, 2, 9, "a,,=b, Version=x" },
        { "negative ids", -7, -9, 10, "Game" },
    };

    [Theory]
    [MemberData(nameof(OddButValidPayloads))]
    public void Any_ids_and_any_library_name_are_accepted(string why, int rootId, int libraryId, int level, string library)
    {
        File.WriteAllBytes(_game.SavePath, NrbfBuilder.PlayerData(level, 77, rootId, libraryId, library));

        var loaded = SaveSystem.LoadPlayerData();

        // The two tuples are compared inside Assert.True because Assert.Equal takes no message,
        // and the logged errors are what explains a refusal.
        Assert.True((level, 77) == (loaded.unlockedLevel, loaded.coin), why + ": " + string.Join(" | ", _game.Errors));
    }

    [Fact]
    public void Members_are_read_by_name_and_extra_members_are_ignored()
    {
        // Coin comes first here, and a string and a long stand among the wanted members, so a
        // reader that went by position would take the wrong values.
        var payload = new NrbfBuilder().Header().Library(2, "Game")
            .Class(1, "PlayerData", 2, Member.Int("coin", 30), new Member("name", MemberKind.String, "x"),
                Member.Int("unlockedLevel", 4), new Member("stars", MemberKind.Int64, 5L))
            .End().ToArray();
        File.WriteAllBytes(_game.SavePath, payload);

        var loaded = SaveSystem.LoadPlayerData();

        Assert.Equal((4, 30), (loaded.unlockedLevel, loaded.coin));
        Assert.Empty(_game.Errors);
    }

    /// <summary>
    /// The rows cover files that are no payload at all, cut or corrupted streams, the wrong root
    /// object, wrong or missing members, and sizes that are not believable.
    /// </summary>
    public static TheoryData<string, byte[]> UntrustedPayloads()
    {
        // The stream ends with a one-byte end record after a four-byte value. Dropping one byte
        // therefore removes just the end record, and dropping three also takes two bytes of the
        // last value. The header fills the first 17 bytes, so index 17 holds the type of the next
        // record.
        var good = NrbfBuilder.PlayerData(5, 6);
        // In the two "past the end" rows the raw bytes spell 2147483647, once as a plain
        // little-endian count and once as a seven-bit encoded string length. A reader must refuse
        // them without reserving that much memory. The last row is a good save followed by 200,000
        // zero bytes.
        var data = new TheoryData<string, byte[]>
        {
            { "empty file", [] },
            { "text", Encoding.UTF8.GetBytes("unlockedLevel=99\ncoin=99\n") },
            { "header only", new NrbfBuilder().Header().ToArray() },
            { "header and end", new NrbfBuilder().Header().End().ToArray() },
            { "cut inside the values", good[..^3] },
            { "cut before the end record", good[..^1] },
            { "unknown record type", [.. good[..17], 99, .. good[18..]] },
            { "a string as the root", new NrbfBuilder().Header().String(1, "PlayerData").End().ToArray() },
            { "another class", new NrbfBuilder().Header().Library(2, "Game").Class(1, "Scores", 2, Member.Int("unlockedLevel", 8), Member.Int("coin", 8)).End().ToArray() },
            { "a namespaced class", new NrbfBuilder().Header().Library(2, "Game").Class(1, "Other.PlayerData", 2, Member.Int("unlockedLevel", 8), Member.Int("coin", 8)).End().ToArray() },
            { "coin missing", new NrbfBuilder().Header().Library(2, "Game").Class(1, "PlayerData", 2, Member.Int("unlockedLevel", 8)).End().ToArray() },
            { "no members", new NrbfBuilder().Header().Library(2, "Game").Class(1, "PlayerData", 2).End().ToArray() },
            { "level as a string", new NrbfBuilder().Header().Library(2, "Game").Class(1, "PlayerData", 2, new Member("unlockedLevel", MemberKind.String, "8"), Member.Int("coin", 8)).End().ToArray() },
            { "level as a long", new NrbfBuilder().Header().Library(2, "Game").Class(1, "PlayerData", 2, new Member("unlockedLevel", MemberKind.Int64, 8L), Member.Int("coin", 8)).End().ToArray() },
            { "level as a double", new NrbfBuilder().Header().Library(2, "Game").Class(1, "PlayerData", 2, new Member("unlockedLevel", MemberKind.Double, 8.0), Member.Int("coin", 8)).End().ToArray() },
            { "level as null", new NrbfBuilder().Header().Library(2, "Game").Class(1, "PlayerData", 2, new Member("unlockedLevel", MemberKind.NullObject), Member.Int("coin", 8)).End().ToArray() },
            { "the same member twice", new NrbfBuilder().Header().Library(2, "Game").Class(1, "PlayerData", 2, Member.Int("unlockedLevel", 8), Member.Int("unlockedLevel", 9), Member.Int("coin", 8)).End().ToArray() },
            { "a library that is never declared", new NrbfBuilder().Header().Class(1, "PlayerData", 2, Member.Int("unlockedLevel", 8), Member.Int("coin", 8)).End().ToArray() },
            { "a member count past the end", new NrbfBuilder().Header().Library(2, "Game").Raw(5, 1, 0, 0, 0).Raw(Encoding.UTF8.GetBytes("\u000aPlayerData")).Raw(0xff, 0xff, 0xff, 0x7f).End().ToArray() },
            { "a string length past the end", new NrbfBuilder().Header().Library(2, "Game").Raw(5, 1, 0, 0, 0, 0xff, 0xff, 0xff, 0xff, 0x07).Raw(Encoding.UTF8.GetBytes("PlayerData")).ToArray() },
            { "far too large to be a save", [.. good, .. new byte[200_000]] },
        };
        return data;
    }

    [Theory]
    [MemberData(nameof(UntrustedPayloads))]
    public void An_untrusted_file_gives_a_new_record_one_error_and_is_kept_beside_the_save(string why, byte[] payload)
    {
        File.WriteAllBytes(_game.SavePath, payload);

        var loaded = SaveSystem.LoadPlayerData();

        // Level 1 and no coins are the values of a new record. The payloads carry numbers such as
        // 5, 8 or 99, so anything taken from a refused file would show here.
        Assert.Equal((1, 0), (loaded.unlockedLevel, loaded.coin));
        // Single fails on none and on two or more, and returns the one error for the checks on its
        // text.
        var error = Assert.Single(_game.Errors);
        Assert.StartsWith("SaveSystem -- Could not load PlayerData.ruvask: ", error);
        Assert.EndsWith("Kept it as PlayerData.ruvask.bad and started from level 1.", error);
        Assert.False(File.Exists(_game.SavePath), why);
        // The copy must match byte for byte, since it is all that is left of the player's file.
        Assert.Equal(payload, File.ReadAllBytes(_game.BadSavePath));
    }

    [Fact]
    public void The_game_starts_from_level_one_on_a_damaged_file_and_its_next_save_leaves_the_kept_file_alone()
    {
        // Four bytes fewer removes the end record and three bytes of the last value.
        var damaged = NrbfBuilder.PlayerData(5, 6)[..^4];
        File.WriteAllBytes(_game.SavePath, damaged);

        // The damaged file has to be on disk before the first use of Instance, which is where the
        // game's own load is expected to meet it.
        var manager = GameManager.Instance!;
        Assert.Equal(1, manager.PlayerData.unlockedLevel);
        manager.SaveLevelProgress();

        // Progress goes from level 1 to 2 and is read back from the new save. The copy set aside
        // earlier must survive both that save and this load.
        Assert.Equal(2, SaveSystem.LoadPlayerData().unlockedLevel);
        Assert.Equal(damaged, File.ReadAllBytes(_game.BadSavePath));
    }

    [Fact]
    public void A_folder_where_the_save_belongs_cannot_be_read_is_left_alone_and_a_save_over_it_fails_with_one_error()
    {
        // A folder at the save path makes both the read and the write fail, while nothing there
        // may be moved or deleted.
        Directory.CreateDirectory(_game.SavePath);

        Assert.Equal(1, SaveSystem.LoadPlayerData().unlockedLevel);
        SaveSystem.SavePlayerData(new PlayerData { unlockedLevel = 2 });

        // One error comes from the load and one from the save, in that order, so First and Last
        // below tell them apart.
        Assert.Equal(2, _game.Errors.Count());
        Assert.StartsWith("SaveSystem -- Could not read PlayerData.ruvask: 'PlayerData.ruvask' is a folder", _game.Errors.First());
        Assert.StartsWith("SaveSystem -- Could not save PlayerData.ruvask, progress is kept in memory only: ", _game.Errors.Last());
        // The success line must be missing, or the log would claim a save that did not happen.
        Assert.False(_game.Log.Contains("<color=green>SaveSystem -- Data saved.</color>"));
        Assert.True(Directory.Exists(_game.SavePath));
        // The search goes into subfolders too, so it would also find a temporary file inside the
        // folder at the save path.
        Assert.Empty(Directory.GetFiles(_game.DataDir, "*.tmp", SearchOption.AllDirectories));
    }
}
