using System.Text.RegularExpressions;

namespace HarvestRace.Desktop.Tests.Robustness;

/// <summary>
/// A run the player does not drive, given no --data-dir, must leave the player's folder as it is: the bot plays
/// on a fresh temporary folder, says which, and removes it at the end.
/// </summary>
public sealed partial class PlayersFolderTests : IDisposable
{
    private readonly string _userData = Directory.CreateTempSubdirectory("hr-user-").FullName;

    public void Dispose() => Directory.Delete(_userData, recursive: true);

    [Theory]
    [InlineData("--headless --autoplay --levels 1 --seed 1 --report -")]
    [InlineData("--headless --frames 30")]
    public void A_run_without_data_dir_that_the_player_does_not_drive_never_touches_the_players_folder(string args)
    {
        var players = Path.Combine(_userData, "HarvestRace");
        Directory.CreateDirectory(players);
        File.WriteAllText(Path.Combine(players, "preferences.json"), """{"ShareStatistics":0}""");
        var before = Snapshot(players);

        var (code, _, error) = ProgramRunner.RunAs(TimeSpan.FromMinutes(3), _userData, args.Split(' '));

        Assert.True(code == 0, error);
        var said = ScratchLine().Match(error);
        Assert.True(said.Success, error);
        Assert.False(said.Groups[1].Value.StartsWith(players, StringComparison.Ordinal));
        Assert.False(Directory.Exists(said.Groups[1].Value));
        Assert.Equal(before, Snapshot(players));
    }

    private static string Snapshot(string folder) =>
        string.Join("\n", Directory.GetFileSystemEntries(folder, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal)
            .Select(f => $"{f} {(File.Exists(f) ? File.ReadAllText(f) : "/")} {File.GetLastWriteTimeUtc(f):O}"));

    [GeneratedRegex("^note: no --data-dir: this run uses a fresh temporary data folder, '([^']+)'", RegexOptions.Multiline)]
    private static partial Regex ScratchLine();
}
