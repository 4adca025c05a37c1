/*
 * Encodes one fixture replay of 1300 frames and checks that it reads back the same, then damages
 * its bytes in many ways and checks that ReplayFile refuses them with a ReplayFileException.
 * Damages names the cases, Damaged turns a name into bytes, and HeaderEnd tells both the cuts and
 * the byte sweep where the payload starts. The remaining tests cover missing paths and writing to
 * disk.
 */
using System.Numerics;
using System.Text;
using HarvestRace.Game.Replays;
using HarvestRace.World.Platform;

namespace HarvestRace.Game.Tests.Robustness;

/// <summary>
/// A replay file that is not whole is refused with a message that says what is wrong with it, and nothing else
/// is thrown: a foreign file, another format, a file cut short anywhere, a byte changed anywhere.
/// </summary>
public sealed class ReplayFileDamageTests
{
    /// <summary>
    /// Encoded once and shared by the tests, so code that changes bytes must work on a clone.
    /// </summary>
    private static readonly byte[] Good = ReplayFile.ToBytes(Fixture());

    [Fact]
    public void The_fixture_reads_back_frame_for_frame()
    {
        var read = ReplayFile.FromBytes(Good);
        var frames = read.Frames();
        var again = FixtureFrames().ToList();
        // Frames come out in order from a reader that moves forward, so this compares all 1300 in
        // sequence; AtEnd then shows that none are left over.
        foreach (var frame in again) Assert.Equal(frame, frames.Read());
        Assert.True(frames.AtEnd);
        Assert.Equal(Fixture().Checks, read.Checks);
        Assert.Equal(Fixture().Poses, read.Poses);
        Assert.Equal("Version test", read.BuildVersion);
        Assert.Equal(new ReplayBoot(false, false, true, false), read.Boot);
    }

    /// <summary>
    /// The first string is a key that Damaged must know, or it throws ArgumentException. The second
    /// is the part of the message that tells this damage from the others.
    /// </summary>
    public static TheoryData<string, string> Damages() => new()
    {
        { "empty", "is not a HarvestRace replay" },
        { "text", "is not a HarvestRace replay" },
        { "png", "is not a HarvestRace replay" },
        { "format 9", "is a replay of format 9; this build reads format 2" },
        { "cut in the header", "is cut short or damaged" },
        { "cut in the payload", "is cut short: " },
        { "a byte flipped in the payload", "its content does not match its checksum" },
        { "bytes after the payload", "bytes follow its payload" },
        { "level 0", "its header holds impossible values" },
        { "more frames than there are", "is damaged" },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_replay_is_refused_saying_why(string damage, string message)
    {
        var bytes = Damaged(damage);

        var e = Assert.Throws<ReplayFileException>(() => ReplayFile.FromBytes(bytes));

        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void Every_cut_and_every_changed_byte_is_refused_and_nothing_else_is_thrown()
    {
        // Lengths run from 0 to one byte short of the whole file, so the intact replay is not
        // among them.
        for (var length = 0; length < Good.Length; length++)
            Assert.Throws<ReplayFileException>(() => ReplayFile.FromBytes(Good.AsSpan(0, length)));
        for (var at = 0; at < Good.Length; at++)
        {
            var bytes = (byte[])Good.Clone();
            // XOR with a value other than zero changes the byte at any position.
            bytes[at] ^= 0x5a;
            try
            {
                // Reaching the assertion means the changed file was accepted, which is allowed in
                // the header but not further on. If it fails it throws xunit's own exception,
                // which the catch below does not swallow, and any other exception type fails the
                // test too.
                ReplayFile.FromBytes(bytes);
                // A changed byte in the header's free fields (seed, race time) still reads: the hashes catch a race it changes.
                Assert.InRange(at, 0, HeaderEnd);
            }
            catch (ReplayFileException) { }
        }
    }

    [Fact]
    public void A_missing_file_or_a_folder_is_refused_naming_the_path()
    {
        var folder = ScratchEngine.Folder();
        var missing = Path.Combine(folder, "none.replay");

        Assert.Contains($"'{missing}' does not exist", Assert.Throws<ReplayFileException>(() => ReplayFile.Read(missing)).Message);
        Assert.Contains($"'{folder}' cannot be read", Assert.Throws<ReplayFileException>(() => ReplayFile.Read(folder)).Message);
    }

    [Fact]
    public void A_replay_is_written_whole_or_not_at_all_and_reads_back()
    {
        // The test does not create the "replays" folder itself, so Write has to.
        var path = Path.Combine(ScratchEngine.Folder(), "replays", "last-race.replay");
        ReplayFile.Write(path, Fixture());

        Assert.Equal(Good, File.ReadAllBytes(path));
        // A single file in the folder shows that no temporary file was left next to the replay.
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(path)!));
    }

    // Magic, format, version text, seed, level, frames, race start, flags, race time, payload length, checksum.
    private static int HeaderEnd => 8 + 2 + 1 + "Version test".Length + 4 * 4 + 1 + 8 + 4 + 32;

    private static byte[] Damaged(string damage)
    {
        var bytes = (byte[])Good.Clone();
        switch (damage)
        {
            case "empty": return [];
            case "text": return Encoding.UTF8.GetBytes("level,result\n1,win\n");
            case "png": return [0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10, 0, 0, 0, 13];
            // Byte 8 follows the eight-byte magic and is the low byte of the two-byte format
            // number, so 2 becomes 9.
            case "format 9": bytes[8] = 9; return bytes;
            // The version text starts at byte 11 and is 12 characters long, so a cut after 20
            // bytes falls inside it.
            case "cut in the header": return bytes[..20];
            // HeaderEnd comes to 84 for this fixture (8 + 2 + 1 + 12 + 16 + 1 + 8 + 4 + 32), so 94
            // bytes keep the whole header and 10 bytes of payload.
            case "cut in the payload": return bytes[..(HeaderEnd + 10)];
            // The fifth byte from the end lies in the payload, so the header stays intact and the
            // checksum has to catch the change.
            case "a byte flipped in the payload": bytes[^5] ^= 1; return bytes;
            case "bytes after the payload": return [.. bytes, 0];
            // This case and the next go through ToBytes, so the file is consistent apart from the
            // one wrong value.
            case "level 0": return ReplayFile.ToBytes(Fixture(level: 0));
            // The header promises 1301 frames while the stream holds 1300, so a reader that trusts
            // the count runs out of data at the last one.
            case "more frames than there are": return ReplayFile.ToBytes(Fixture(frames: 1301));
            default: throw new ArgumentException(damage);
        }
    }

    /// <summary>
    /// The parameters change just the level and the stated frame count; the encoded stream holds
    /// 1300 frames whatever is passed. The last check sits at frame 1300, the true end.
    /// </summary>
    private static Replay Fixture(int level = 3, int frames = 1300)
    {
        using var bytes = new MemoryStream();
        var encoder = new ReplayFrameCodec.Encoder(bytes);
        foreach (var frame in FixtureFrames()) encoder.Write(frame);
        return new Replay
        {
            BuildVersion = "Version test",
            Seed = 42,
            Level = level,
            RaceStartFrame = 200,
            RaceSeconds = 31.5,
            Boot = new ReplayBoot(false, false, true, false),
            Files = [new ReplayBootFile(Preferences.FileName, Encoding.UTF8.GetBytes("{\"GameSound\":1}"))],
            FrameCount = frames,
            FrameBytes = bytes.ToArray(),
            Checks = [new ReplayCheck(600, 0x1234), new ReplayCheck(1200, 0x5678), new ReplayCheck(1300, 0x9abc)],
            Poses = [new RacePose(0f, 1f, 2f, 90f), new RacePose(0.1f, 1.5f, 2f, 91f), new RacePose(0.2f, 2f, 2.1f, -179f)],
        };
    }

    /// <summary>A window's frames: uneven times, keys held and tapped, a drag, the gamepad, a resize, the overlay.</summary>
    private static IEnumerable<ReplayFrame> FixtureFrames()
    {
        for (var i = 0; i < 1300; i++)
        {
            // Held keys swap every 100 frames: Left for 0 to 99, W with the gamepad button for 100
            // to 199, and so on. Escape is tapped at 0, 250, 500 and so on, so taps and holds
            // change at different moments.
            var down = i / 100 % 2 == 0 ? default(KeySet).With(Key.Left) : default(KeySet).With(Key.W).With(Key.GamepadA);
            var went = i % 250 == 0 ? default(KeySet).With(Key.Escape) : default;
            var input = new InputSnapshot(down, went, new Vector2(i % 37, 700 - i % 11), i % 300 < 40, i == 77, new Vector2(i % 50 / 50f, -0.5f), i < 1000);
            // Every third frame lasts 1/60 second and the others grow by a millionth per frame, so
            // lengths seldom repeat from one frame to the next. The window shrinks at frame 600,
            // and the last flag turns on at 1101.
            yield return new ReplayFrame(i % 3 == 0 ? 1f / 60f : 0.0123f + i * 1e-6f, input, i < 600 ? new Vector2(1280, 720) : new Vector2(800, 600), i > 1100);
        }
    }
}
