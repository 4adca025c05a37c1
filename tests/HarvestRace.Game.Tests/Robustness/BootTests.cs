/*
 * Starts the game through GameBoot with level sets and data folders that are partly or wholly
 * unusable, and checks what is refused and what is reported. A start that succeeds returns a
 * session, which keeps its refused levels; one that fails returns null and gives its reasons in
 * the out list. Each test works in a temporary folder of its own, deleted on disposal.
 */
using HarvestRace.Game.Hud.Menu;
using HarvestRace.Game.Level;
using HarvestRace.Game.Shell;

namespace HarvestRace.Game.Tests.Robustness;

public sealed class BootTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("hr-boot-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    [Fact]
    public void A_bad_level_file_is_refused_with_its_messages_and_the_other_levels_play()
    {
        var good = Path.Combine(_data, "good.json");
        var bad = Path.Combine(_data, "bad.json");
        using (var shipped = typeof(LevelLoader).Assembly.GetManifestResourceStream("levels/level01.json")!)
        using (var copy = File.Create(good))
            shipped.CopyTo(copy);
        File.WriteAllText(bad, "{ \"name\": \"x\" }");

        // The bad file comes first, so the good one counts only if loading carries on after a
        // failure.
        var session = GameBoot.Start(new BootSettings { DataDirectory = _data, Levels = LevelLoader.LoadFiles([bad, good]) }, out var reported);

        Assert.NotNull(session);
        Assert.Empty(reported);
        Assert.Contains(session.RefusedLevels, e => e.StartsWith(bad + ": maxGrassHay: missing", StringComparison.Ordinal));
        Assert.Equal(1, session.Engine.FindFirst<MenuScreen>()!.LevelCount);
        session.Engine.Quit();
    }

    [Theory]
    [InlineData("none")]
    [InlineData("only bad ones")]
    public void A_level_set_with_no_good_level_refuses_to_start_and_says_why(string set)
    {
        var errors = new List<string>();
        // Only the messages added to errors matter here, so the returned level is dropped.
        if (set == "only bad ones") LevelLoader.Parse("level09.json", "{ \"name\": \"x\" }", errors);

        var session = GameBoot.Start(new BootSettings { DataDirectory = _data, Levels = new LevelSet([], errors) }, out var reported);

        Assert.Null(session);
        Assert.Contains("levels: (set): no level to play", reported);
        // The parse errors are passed on and one message about the whole set is added: with "none"
        // that is 0 + 1 = 1.
        Assert.Equal(errors.Count + 1, reported.Count);
    }

    [Theory]
    [InlineData("missing.json", "no such file")]
    [InlineData("", "a folder, not a level file")]
    [InlineData("big.json", "larger than 262144 bytes")]
    [InlineData("broken.json", "not a valid level file at line 1")]
    public void A_level_file_that_cannot_be_used_comes_back_as_one_message_naming_it(string name, string reason)
    {
        // An empty name makes Path.Combine return the folder itself, which is how the second case
        // hands a folder to the loader.
        var path = Path.Combine(_data, name);
        // One-byte spaces make the file exactly one byte longer than the limit.
        if (name == "big.json") File.WriteAllText(path, new string(' ', LevelLoader.MaxFileBytes + 1));
        if (name == "broken.json") File.WriteAllText(path, "{ \"name\": ");

        var set = LevelLoader.LoadFiles([path]);

        Assert.Empty(set.Levels);
        var message = Assert.Single(set.Errors);
        Assert.StartsWith(path + ": ", message);
        Assert.Contains(reason, message);
    }

    [Fact]
    public void A_data_folder_that_cannot_be_made_refuses_to_start_with_its_path_in_the_message()
    {
        // A regular file stands where a parent folder is needed, so creating "data" below it fails
        // whatever the user's permissions are.
        var file = Path.Combine(_data, "not-a-folder");
        File.WriteAllText(file, "x");
        var session = GameBoot.Start(new BootSettings { DataDirectory = Path.Combine(file, "data") }, out var reported);
        Assert.Null(session);
        Assert.Contains(reported, e => e.StartsWith("data folder '", StringComparison.Ordinal) && e.Contains("not-a-folder", StringComparison.Ordinal));
    }
}
