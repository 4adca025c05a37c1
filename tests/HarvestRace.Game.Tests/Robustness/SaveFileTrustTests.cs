/*
 * Plants faulty save and preferences files in real temporary folders, restarts the game on them
 * and checks what is left on disk. One folder is the data folder of `TestGame`; the other lies
 * outside it and holds link targets that must stay unchanged. `NextRun` stands for a restart: it
 * installs a new engine over the same data folder, and `Watch` gathers that engine's notices and
 * error lines into two lists shared by the whole test. Work that could block for ever goes through
 * `WithinTime`, which runs it on another thread and fails the test when the time is up.
 */
using System.Diagnostics;
using HarvestRace.Game.Shell;
using HarvestRace.Game.Tests.Support;
using HarvestRace.World.Audio;
using HarvestRace.World.Platform;
using HarvestRace.World.Scenes;

namespace HarvestRace.Game.Tests.Robustness;

using PlayerData = HarvestRace.Game.Shell.PlayerData;

/// <summary>
/// The save and the preferences file against a failing or hostile machine: a file that cannot be read is left
/// alone and never saved over, damage is kept aside without replacing earlier damage, the previous good save
/// stands in for a damaged one, and no file is read or written through a link, a pipe or a device.
/// </summary>
public sealed class SaveFileTrustTests : IDisposable
{
    /// <summary>
    /// Upper limit for `WithinTime`. Opening a pipe that has no writer would never return, so
    /// without a limit a regression would stall the whole test run instead of failing one case.
    /// </summary>
    private static readonly TimeSpan Hang = TimeSpan.FromSeconds(10);
    private readonly TestGame _game = new();
    /// <summary>
    /// Filled from log events, which can fire on the thread `WithinTime` uses, so additions take a
    /// lock. Both lists run on across restarts, which is why two runs are expected to leave two
    /// notices.
    /// </summary>
    private readonly List<string> _notices = [];
    private readonly List<string> _errors = [];
    private readonly string _outside = Directory.CreateTempSubdirectory("hr-outside-").FullName;

    public SaveFileTrustTests() => Watch(_game.Engine);

    public void Dispose()
    {
        _game.Dispose();
        Directory.Delete(_outside, recursive: true);
    }

    private string PreferencesPath => Path.Combine(_game.DataDir, Preferences.FileName);

    /// <summary>Ways a save that holds progress can stand where the game cannot read it.</summary>
    public static TheoryData<string> UnreadableSaves => new()
    {
        "no read permission (simulated: the tests run as root, who reads anything)",
        "a symbolic link to a save outside the data folder",
        "a named pipe (opening it for reading used to wait for a writer for ever)",
        "a folder",
    };

    [Theory]
    [MemberData(nameof(UnreadableSaves))]
    public void A_save_that_cannot_be_read_is_left_as_it_is_said_plainly_and_never_saved_over(string how)
    {
        // Level 3 differs from the level 1 of a fresh start, so the level a later run begins at
        // tells whether the save was read.
        SaveSystem.SavePlayerData(new PlayerData { unlockedLevel = 3 });
        var level3 = File.ReadAllBytes(_game.SavePath);
        // Null for faults that are plain changes on disk, which `using` accepts. The simulated
        // fault stays in force until the test ends, so it covers both runs.
        using var fault = MakeUnreadable(how, level3);
        var before = Snapshot(_game.SavePath);

        // The second run proves that the first one saved nothing: had its progress reached the
        // file, this run would start above level 1.
        for (var run = 0; run < 2; run++) // the two runs: each plays a level and saves
        {
            var startedAt = WithinTime(() =>
            {
                // The run is installed and ended inside the delegate because `WithinTime` executes
                // it on another thread.
                var manager = NextRun();
                // Read before saving, since `SaveLevelProgress` moves the level in memory on by
                // one.
                var level = manager.PlayerData.unlockedLevel;
                manager.SaveLevelProgress();
                GameShell.EndRun();
                return level;
            }, how);
            Assert.Equal(1, startedAt);
        }

        // Compares what stands at the path rather than its bytes, because a pipe or a folder has
        // no bytes to read back.
        Assert.Equal(before, Snapshot(_game.SavePath));
        Assert.False(File.Exists(_game.BadSavePath), how);
        Assert.Equal(2, _notices.Count);
        Assert.All(_notices, n => Assert.StartsWith("SaveSystem -- Could not read PlayerData.ruvask: ", n));
        Assert.All(_notices, n => Assert.EndsWith("It is left as it is and this run does not save over it; started from level 1.", n));
        Assert.Equal(2, _errors.Count(e => e.StartsWith("SaveSystem -- Could not save PlayerData.ruvask, progress is kept in memory only: ", StringComparison.Ordinal)));
        // A write through the link would leave the link itself, and so the snapshot, unchanged.
        // The target has to be checked separately.
        if (how.StartsWith("a symbolic link", StringComparison.Ordinal))
            Assert.Equal(level3, File.ReadAllBytes(Path.Combine(_outside, "elsewhere.ruvask")));
    }

    [NotRootFact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void A_save_without_read_permission_is_left_alone_for_an_ordinary_user()
    {
        // Uses real file permissions, which do not stop root from reading; hence the attribute
        // that limits who runs this test.
        SaveSystem.SavePlayerData(new PlayerData { unlockedLevel = 3 });
        var level3 = File.ReadAllBytes(_game.SavePath);
        File.SetUnixFileMode(_game.SavePath, UnixFileMode.None);
        try
        {
            NextRun().SaveLevelProgress();
        }
        finally
        {
            // Must come before the assertions, which read the file themselves and would fail
            // without read permission.
            File.SetUnixFileMode(_game.SavePath, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        }
        Assert.Equal(level3, File.ReadAllBytes(_game.SavePath));
        Assert.False(File.Exists(_game.BadSavePath));
        Assert.Single(_notices);
    }

    [Fact]
    public void A_damaged_save_never_replaces_an_earlier_damaged_one()
    {
        // Different lengths and contents, so each kept file can be matched to the run that set it
        // aside.
        byte[][] damaged = [[1, 2, 3], [4, 5], [6]];
        foreach (var bytes in damaged)
        {
            // This test stores no good save to fall back on, so each pass starts from level 1. The
            // kept names count up: `.bad`, then `.bad-2`, then `.bad-3`.
            File.WriteAllBytes(_game.SavePath, bytes);
            NextRun();
            Assert.Equal(1, SaveSystem.LoadPlayerData().unlockedLevel);
        }

        Assert.Equal(damaged[0], File.ReadAllBytes(_game.BadSavePath));
        Assert.Equal(damaged[1], File.ReadAllBytes(_game.BadSavePath + "-2"));
        Assert.Equal(damaged[2], File.ReadAllBytes(_game.BadSavePath + "-3"));
        Assert.EndsWith("Kept it as PlayerData.ruvask.bad-3 and started from level 1.", _notices[^1]);
    }

    [Fact]
    public void A_damaged_save_gives_way_to_the_previous_good_one_and_play_goes_on_from_it()
    {
        var manager = GameManager.Instance!;
        // Two saves are needed: the second one turns the first into the previous save, the one the
        // game falls back on.
        manager.SaveLevelProgress(5);
        manager.SaveLevelProgress(6); // the file holds 6, the previous save 5
        // Cuts the last three bytes off, as a write that stopped early would.
        var damaged = File.ReadAllBytes(_game.SavePath)[..^3];
        File.WriteAllBytes(_game.SavePath, damaged);

        var next = NextRun();

        Assert.Equal(5, next.PlayerData.unlockedLevel);
        var notice = Assert.Single(_notices);
        Assert.StartsWith("SaveSystem -- Could not load PlayerData.ruvask: ", notice);
        Assert.EndsWith("Kept it as PlayerData.ruvask.bad and loaded the previous save (PlayerData.ruvask.prev, level 5).", notice);
        Assert.Equal(damaged, File.ReadAllBytes(_game.BadSavePath));
        // Unlike an unreadable save, a damaged one does not block saving. Progress goes from 5 to
        // 6, and the restart before the last check makes sure that the 6 comes from the file and
        // not from memory.
        next.SaveLevelProgress();
        NextRun();
        Assert.Equal(6, SaveSystem.LoadPlayerData().unlockedLevel);
    }

    [Fact]
    public void With_both_saves_damaged_play_starts_from_level_one_and_says_so()
    {
        File.WriteAllBytes(_game.SavePath, [9, 9]);
        File.WriteAllBytes(_game.SavePath + SaveSystem.PreviousFileSuffix, [8]);

        Assert.Equal(1, SaveSystem.LoadPlayerData().unlockedLevel);

        // `Assert.Single` also demands that the damaged previous save adds no notice of its own.
        Assert.EndsWith("Kept it as PlayerData.ruvask.bad and started from level 1.", Assert.Single(_notices));
    }

    [Fact]
    public void Saves_write_into_the_data_folder_only_whatever_links_stand_where_temporary_files_went()
    {
        // Every planted link points here, so a save that opened one of those names for writing
        // would overwrite this text.
        var victim = Path.Combine(_outside, "victim.txt");
        File.WriteAllText(victim, "mine");
        // The name a temporary file used to have, and a few more guesses.
        foreach (var guess in new[] { $".{SaveSystem.FileName}.{Environment.ProcessId}.tmp", $".{SaveSystem.FileName}.tmp", $".{SaveSystem.FileName}.1.tmp" })
            File.CreateSymbolicLink(Path.Combine(_game.DataDir, guess), victim);

        SaveSystem.SavePlayerData(new PlayerData { unlockedLevel = 4 });

        Assert.Equal("mine", File.ReadAllText(victim));
        Assert.Equal(4, SaveSystem.LoadPlayerData().unlockedLevel);
        // The three are the planted links. A fourth match would be a temporary file the save left
        // behind.
        Assert.Equal(3, Directory.GetFiles(_game.DataDir, ".*.tmp").Length); // ours leave nothing behind
    }

    [Fact]
    public void Leftover_temporary_files_of_a_killed_run_are_removed_and_nothing_else()
    {
        File.WriteAllText(Path.Combine(_game.DataDir, ".PlayerData.ruvask.4242.tmp"), "half");
        File.WriteAllText(Path.Combine(_game.DataDir, ".preferences.json.9f1c2a.tmp"), "half");
        // Has the `.tmp` ending but no leading dot, so it must not be taken for one of the game's
        // own temporary files.
        File.WriteAllText(Path.Combine(_game.DataDir, "notes.tmp"), "the player's");
        SaveSystem.SavePlayerData(new PlayerData { unlockedLevel = 2 });

        Assert.Equal(2, AtomicFile.RemoveLeftovers(_game.DataDir));

        // The pattern matches names that begin with a dot, so the save and `notes.tmp` do not
        // count here.
        Assert.Empty(Directory.GetFiles(_game.DataDir, ".*"));
        Assert.True(File.Exists(Path.Combine(_game.DataDir, "notes.tmp")));
        Assert.Equal(2, SaveSystem.LoadPlayerData().unlockedLevel);
    }

    /// <summary>What can stand where the preferences file belongs, and must neither hang, exhaust memory nor be written through.</summary>
    public static TheoryData<string, bool> HostilePreferences => new()
    {
        { "a link to a file outside the data folder", false },
        { "a link to /dev/zero (read whole, it used to run out of memory)", false },
        { "a named pipe", false },
        { "a 100 MB file", true },
    };

    [Theory]
    [MemberData(nameof(HostilePreferences))]
    public void Preferences_are_never_read_whole_nor_through_a_link_a_pipe_or_a_device(string what, bool damaged)
    {
        // Says music off, the opposite of the default, so a read through the link would show up as
        // `music` being false.
        var victim = Path.Combine(_outside, "victim.json");
        File.WriteAllText(victim, "{\"GameMusic\":0}");
        // The case text is both the label in failure messages and the selector. A reworded case
        // that matches none of these words would silently become the big file.
        switch (what)
        {
            case var w when w.Contains("outside", StringComparison.Ordinal): File.CreateSymbolicLink(PreferencesPath, victim); break;
            case var w when w.Contains("/dev/zero", StringComparison.Ordinal): File.CreateSymbolicLink(PreferencesPath, "/dev/zero"); break;
            case var w when w.Contains("pipe", StringComparison.Ordinal): MakeFifo(PreferencesPath); break;
            default:
                // Sets the length without writing the contents: 100 << 20 is 104,857,600 bytes.
                using (var big = File.Create(PreferencesPath)) big.SetLength(100L << 20);
                break;
        }
        _game.Engine.Preferences.Reload();

        var (music, allocated) = WithinTime(() =>
        {
            GameShell.StartRun(_game.Engine);
            // The counter belongs to the current thread, so both readings have to be taken inside
            // this delegate, around the preference calls.
            var before = GC.GetAllocatedBytesForCurrentThread();
            var on = SaveSystem.GameMusic;
            // Storing a switch tries the write path too: it must not go through the link into the
            // victim file.
            SaveSystem.GameSound = false;
            GameShell.EndRun();
            return (on, GC.GetAllocatedBytesForCurrentThread() - before);
        }, what);

        Assert.True(music, what); // the default
        // The bound is 8,388,608 bytes, far below the 100 MB file, so reading that file whole
        // would break it.
        Assert.InRange(allocated, 0, 8L << 20);
        Assert.Equal("{\"GameMusic\":0}", File.ReadAllText(victim));
        Assert.Single(_errors, e => e.StartsWith("Preferences -- Could not read preferences.json, using defaults", StringComparison.Ordinal));
        // An oversized file counts as damage and is moved aside. A link or a pipe stays where it
        // is, even after a switch was stored.
        if (damaged) Assert.True(File.Exists(PreferencesPath + Preferences.BadFileSuffix), what);
        else Assert.Equal(what.Contains("pipe", StringComparison.Ordinal) ? "a named pipe" : "a symbolic link", SafeFile.Describe(PreferencesPath));
    }

    /// <summary>The game started again on the same data folder, on this thread: a new engine, a new game manager.</summary>
    private GameManager NextRun()
    {
        var engine = new Engine(_game.DataDir, 1, new SilentAudioBackend());
        // Attached before `Install`, so that lines logged while the game starts are caught as
        // well.
        Watch(engine);
        GameShell.Install(engine);
        return GameManager.Instance!;
    }

    private void Watch(Engine engine)
    {
        engine.Log.NoticeIssued += text => { lock (_notices) _notices.Add(text); };
        engine.Log.LineIssued += (level, text) =>
        {
            if (level == LogLevel.Error) lock (_errors) _errors.Add(text);
        };
    }

    /// <summary>
    /// Picks the fault by the opening words of the case text; anything else becomes a folder. What
    /// it returns lifts the simulated fault, while the other faults are ordinary entries on disk
    /// and need no undoing.
    /// </summary>
    private IDisposable? MakeUnreadable(string how, byte[] save)
    {
        switch (how)
        {
            case var h when h.StartsWith("no read permission", StringComparison.Ordinal):
                return StorageFaults.Unreadable(_game.SavePath);
            case var h when h.StartsWith("a symbolic link", StringComparison.Ordinal):
                var elsewhere = Path.Combine(_outside, "elsewhere.ruvask");
                File.WriteAllBytes(elsewhere, save);
                // The save has to go first, because a link cannot be created at a path that is
                // already taken.
                File.Delete(_game.SavePath);
                File.CreateSymbolicLink(_game.SavePath, elsewhere);
                return null;
            case var h when h.StartsWith("a named pipe", StringComparison.Ordinal):
                File.Delete(_game.SavePath);
                MakeFifo(_game.SavePath);
                return null;
            default:
                File.Delete(_game.SavePath);
                Directory.CreateDirectory(_game.SavePath);
                return null;
        }
    }

    // What stands at the path, as the file system tells it, without reading through it.
    private static string Snapshot(string path)
    {
        var info = new FileInfo(path);
        // Asked first because `Directory.Exists` follows links: a link to a folder would otherwise
        // be reported as a folder.
        if (info.LinkTarget is { } target) return "link to " + target;
        if (Directory.Exists(path)) return "folder";
        var kind = SafeFile.Describe(path);
        // Opens the path only when it is a regular file, since reading a pipe here would block the
        // test itself. The hex text makes any changed byte show up in the comparison.
        return kind == "a file" ? Convert.ToHexString(File.ReadAllBytes(path)) : kind;
    }

    private static void MakeFifo(string path)
    {
        // Runs the system's `mkfifo` command and waits for it, so the pipe exists before the game
        // looks at the path.
        using var p = Process.Start("mkfifo", [path]);
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    private static T WithinTime<T>(Func<T> work, string what)
    {
        // A timeout fails the test but does not stop the work. The stuck thread is a pool thread,
        // which does not keep the process alive. An exception from the work surfaces from `Wait`
        // wrapped in an `AggregateException`.
        var task = Task.Run(work);
        Assert.True(task.Wait(Hang), $"{what}: still waiting after {Hang.TotalSeconds} s");
        return task.Result;
    }
}
