// The real formatter, here only to prove our save file interoperates with it: this test project is the one exemption.
#pragma warning disable SYSLIB0011, RS0030
using System.Reflection;
using System.Runtime.Serialization;
using System.Runtime.Serialization.Formatters.Binary;
using HarvestRace.Game.Shell;
using HarvestRace.Game.Tests.Support;

namespace HarvestRace.Game.Tests.Behaviour;

using PlayerData = HarvestRace.Game.Shell.PlayerData;

/// <summary>
/// Passes save files between SaveSystem and the real formatter in both directions. Two types share
/// a name here: plain PlayerData is the game's own, through the alias inside the namespace, and
/// global::PlayerData is the one from the other library. xUnit makes a new instance for each case,
/// so no two cases share a TestGame.
/// </summary>
public sealed class BinaryFormatterInteropTests : IDisposable
{
    private readonly TestGame _game = new();

    public void Dispose() => _game.Dispose();

    [Theory]
    [InlineData(7, 42)]
    [InlineData(int.MaxValue, int.MinValue)]
    public void A_PlayerData_written_by_the_real_formatter_in_another_library_is_loaded_with_its_values(int level, int coin)
    {
        var foreign = new global::PlayerData { unlockedLevel = level, coin = coin };
        // The using closes the file before the load; File.Create shares it with no one, so an open
        // handle would block the reader.
        using (var file = File.Create(_game.SavePath)) new BinaryFormatter().Serialize(file, foreign);

        var loaded = SaveSystem.LoadPlayerData();

        Assert.Equal((level, coin), (loaded.unlockedLevel, loaded.coin));
        Assert.Empty(_game.Errors);
        Assert.True(File.Exists(_game.SavePath));
    }

    [Fact]
    public void Another_class_written_by_the_real_formatter_gives_a_new_record_and_the_file_is_kept_aside()
    {
        // The file is well formed and only its class is wrong, so this tests the class check and
        // not the handling of damaged bytes.
        using (var file = File.Create(_game.SavePath)) new BinaryFormatter().Serialize(file, new HighScores { best = 99 });
        var original = File.ReadAllBytes(_game.SavePath);

        var loaded = SaveSystem.LoadPlayerData();

        // A new record starts at level 1 with 0 coins.
        Assert.Equal((1, 0), (loaded.unlockedLevel, loaded.coin));
        Assert.Equal(original, File.ReadAllBytes(_game.BadSavePath));
        Assert.Single(_game.Errors, e => e.StartsWith("SaveSystem -- Could not load PlayerData.ruvask: it holds no PlayerData", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(typeof(PlayerData))]
    [InlineData(typeof(global::PlayerData))]
    public void A_file_written_by_SavePlayerData_is_read_by_the_real_formatter_with_the_same_values(Type into)
    {
        SaveSystem.SavePlayerData(new PlayerData { unlockedLevel = 12, coin = 345 });

        using var file = File.OpenRead(_game.SavePath);
        // The binder lets one file be read into either type, whichever the case asks for.
        var read = new BinaryFormatter { Binder = new ClassNameBinder("PlayerData", into) }.Deserialize(file);

        Assert.IsType(into, read);
        Assert.Equal(12, Field(read, "unlockedLevel"));
        Assert.Equal(345, Field(read, "coin"));
    }

    /// <summary>
    /// Uses reflection because the object may be of either type, and they share field names but no
    /// base the test could use. A missing field gives null, and the call on it then fails the test.
    /// </summary>
    private static object? Field(object o, string name) => o.GetType().GetField(name, BindingFlags.Public | BindingFlags.Instance)!.GetValue(o);

    /// <summary>Our file names the class as the game has always named it; the test decides which type stands for it.</summary>
    private sealed class ClassNameBinder(string className, Type type) : SerializationBinder
    {
        /// <summary>
        /// The assembly name is ignored. Another class name throws, so an unexpected class in the
        /// file fails the test.
        /// </summary>
        public override Type? BindToType(string assemblyName, string typeName) =>
            typeName == className ? type : throw new SerializationException($"unexpected class {typeName}");
    }
}
