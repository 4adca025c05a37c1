using HarvestRace.Game.Level;
using HarvestRace.Game.Shell;

namespace HarvestRace.Game.Tests.Robustness;

public sealed class BootTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("hr-boot-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    [Fact]
    public void A_level_set_with_a_bad_file_refuses_to_start_and_says_why()
    {
        var errors = new List<string>();
        var good = LevelLoader.LoadShipped().Levels;
        LevelLoader.Parse("level09.json", "{ \"name\": \"x\" }", errors);
        var session = GameBoot.Start(new BootSettings { DataDirectory = _data, Levels = new LevelSet(good, errors) }, out var reported);
        Assert.Null(session);
        Assert.Contains(reported, e => e.StartsWith("level09.json: maxGrassHay: missing", StringComparison.Ordinal));
    }

    [Fact]
    public void An_empty_level_set_refuses_to_start()
    {
        var session = GameBoot.Start(new BootSettings { DataDirectory = _data, Levels = new LevelSet([], []) }, out var reported);
        Assert.Null(session);
        Assert.NotEmpty(reported);
    }

    [Fact]
    public void A_data_folder_that_cannot_be_made_refuses_to_start_with_its_path_in_the_message()
    {
        var file = Path.Combine(_data, "not-a-folder");
        File.WriteAllText(file, "x");
        var session = GameBoot.Start(new BootSettings { DataDirectory = Path.Combine(file, "data") }, out var reported);
        Assert.Null(session);
        Assert.Contains(reported, e => e.StartsWith("data folder '", StringComparison.Ordinal) && e.Contains("not-a-folder", StringComparison.Ordinal));
    }
}
