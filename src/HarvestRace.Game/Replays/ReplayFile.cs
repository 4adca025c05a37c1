/*
 * Turns a Replay into the bytes of a replay file and back. On the way out, ToBytes has Payload lay
 * out the variable-length parts, compresses them, hashes the compressed bytes and puts the header
 * in front. On the way in, Read loads the file and FromBytes walks the header, checks length and
 * hash, and only then unpacks and hands over to ReadPayload. Fields carry no names or tags, so
 * writer and reader must agree on order and width. Failed checks surface as ReplayFileException,
 * whose messages begin with a verb so that Read can put the path in front.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using HarvestRace.World.Platform;

namespace HarvestRace.Game.Replays;

/// <summary>
/// The replay file: a small header (magic, format version, build version, seed, level, frame count, the race's
/// first frame, how the run was started, the payload's length and SHA-256), then the payload compressed with
/// Brotli: the data folder's files at the start, the frames, the state hashes and the race's pose track.
/// </summary>
public static class ReplayFile
{
    public const string Extension = ".replay";
    /// <summary>
    /// FromBytes accepts this number alone, so a change to the layout in ToBytes or Payload needs a
    /// new number as well as the matching change in the reader.
    /// </summary>
    public const int FormatVersion = 2;

    /// <summary>Bounds on what is written and read: a replay is kilobytes, a long session a few megabytes.</summary>
    public const int MaxFileBytes = 8 << 20;
    /// <summary>
    /// Limits the unpacked payload, which MaxFileBytes cannot do because a small file may unpack to
    /// a very large one. It leaves room for the 32 MB of raw frames at which ReplayRecorder stops,
    /// plus the start files.
    /// </summary>
    public const int MaxPayloadBytes = 64 << 20;
    public const int MaxFrames = 60 * 60 * 60 * 3;
    /// <summary>
    /// ReplayBootFiles reads the start files under this same limit, so a file it let into a
    /// recording also passes the size check in ReadPayload.
    /// </summary>
    public const int MaxBootFileBytes = 1 << 20;

    private static ReadOnlySpan<byte> Magic => "HRREPLAY"u8;

    /// <summary>The files of the data folder a run starts from; only these are kept, and only these are written back.</summary>
    public static readonly string[] BootFileNames = [Shell.SaveSystem.FileName, Preferences.FileName, Shell.RecordsFile.FileName];

    public static byte[] ToBytes(Replay replay)
    {
        // Compressed before the header is written, because the header states the compressed length
        // and hash.
        var payload = Compress(Payload(replay));
        using var file = new MemoryStream();
        var w = new BinaryWriter(file);
        // A span is written raw, with no length in front; FromBytes relies on that when it
        // compares the first bytes of the file.
        w.Write(Magic);
        w.Write((ushort)FormatVersion);
        var version = Encoding.UTF8.GetBytes(replay.BuildVersion);
        // The length has to fit in one byte, so a longer build version is cut to its first 255
        // bytes.
        w.Write((byte)Math.Min(version.Length, 255));
        w.Write(version, 0, Math.Min(version.Length, 255));
        w.Write(replay.Seed);
        w.Write(replay.Level);
        w.Write(replay.FrameCount);
        w.Write(replay.RaceStartFrame);
        // One bit for each boot switch: a headless run straight into the race gives 1 | 2 = 3.
        // FromBytes takes the same bits apart, and its mask of 15 must grow if a switch is added.
        w.Write((byte)((replay.Boot.Headless ? 1 : 0) | (replay.Boot.StraightToRace ? 2 : 0) | (replay.Boot.SlowsTime ? 4 : 0) | (replay.Boot.DeveloperMode ? 8 : 0)));
        // Minus one stands for a race without a winning time; the reader turns a negative value
        // back into null.
        w.Write(replay.RaceSeconds ?? -1.0);
        w.Write(payload.Length);
        w.Write(SHA256.HashData(payload));
        w.Write(payload);
        w.Flush();
        return file.ToArray();
    }

    /// <summary>Writes the replay as safely as the save: a crash leaves the old file or the new one, never half of one.</summary>
    public static void Write(string path, Replay replay) => AtomicFile.WriteAllBytes(path, ToBytes(replay));

    /// <summary>Reads a replay file.</summary>
    /// <exception cref="ReplayFileException">It is missing, foreign, of another format, cut short or damaged; the message says which.</exception>
    public static Replay Read(string path)
    {
        byte[]? bytes;
        try
        {
            bytes = SafeFile.ReadAll(path, MaxFileBytes);
        }
        catch (FileTooLargeException)
        {
            throw new ReplayFileException($"'{path}' is larger than a replay can be ({MaxFileBytes >> 20} MB)");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or UnsafeFileException)
        {
            throw new ReplayFileException($"'{path}' cannot be read ({e.Message})");
        }
        if (bytes is null) throw new ReplayFileException($"'{path}' does not exist");
        try
        {
            return FromBytes(bytes);
        }
        catch (ReplayFileException e)
        {
            // Adds the path that FromBytes does not know: "is cut short: ..." becomes "'x.replay'
            // is cut short: ...".
            throw new ReplayFileException($"'{path}' {e.Message}");
        }
    }

    /// <exception cref="ReplayFileException">The bytes are not a whole replay of this format.</exception>
    public static Replay FromBytes(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length < Magic.Length || !bytes[..Magic.Length].SequenceEqual(Magic))
            throw new ReplayFileException("is not a HarvestRace replay");
        var r = new Reader(bytes[Magic.Length..]);
        // Read and judged before the other fields, since another format may lay them out
        // differently.
        var format = r.UShort();
        if (format != FormatVersion)
            throw new ReplayFileException($"is a replay of format {format}; this build reads format {FormatVersion}");
        var version = Encoding.UTF8.GetString(r.Bytes(r.Byte()));
        var seed = r.Int();
        var level = r.Int();
        var frames = r.Int();
        var raceStart = r.Int();
        var flags = r.Byte();
        var seconds = r.Double();
        var length = r.Int();
        var hash = r.Bytes(32).ToArray();
        // The race may start at the last frame at the latest, and flag bits above the four known
        // ones are refused. A negative length has to be caught here, or the comparisons below
        // would report it as surplus bytes.
        if (level < 1 || frames < 0 || frames > MaxFrames || raceStart < 0 || raceStart > frames || (flags & ~15) != 0 || length < 0)
            throw new ReplayFileException("is damaged: its header holds impossible values");
        if (r.Left < length) throw new ReplayFileException($"is cut short: {r.Left} of its {length} payload bytes are there");
        if (r.Left > length) throw new ReplayFileException("is damaged: bytes follow its payload");
        var payload = r.Bytes(length);
        // The hash is of the compressed bytes, so damage is found before anything is unpacked.
        if (!SHA256.HashData(payload).AsSpan().SequenceEqual(hash)) throw new ReplayFileException("is damaged: its content does not match its checksum");
        var (files, frameBytes, checks, poses) = ReadPayload(Decompress(payload), frames);
        return new Replay
        {
            BuildVersion = version,
            Seed = seed,
            Level = level,
            FrameCount = frames,
            RaceStartFrame = raceStart,
            Boot = new ReplayBoot((flags & 1) != 0, (flags & 2) != 0, (flags & 4) != 0, (flags & 8) != 0),
            RaceSeconds = seconds >= 0 ? seconds : null,
            Files = files,
            FrameBytes = frameBytes,
            Checks = checks,
            Poses = poses,
        };
    }

    private static byte[] Payload(Replay replay)
    {
        using var s = new MemoryStream();
        var w = new BinaryWriter(s);
        w.Write((byte)replay.Files.Count);
        foreach (var f in replay.Files)
        {
            // BinaryWriter puts the UTF-8 length in front as a 7-bit encoded number. ReadPayload
            // reads that length as a single byte, which matches for names of up to 127 bytes.
            w.Write(f.Name);
            w.Write(f.Bytes.Length);
            w.Write(f.Bytes);
        }
        w.Write(replay.FrameBytes.Length);
        w.Write(replay.FrameBytes.Span);
        w.Write(replay.Checks.Count);
        foreach (var c in replay.Checks)
        {
            w.Write(c.Frame);
            w.Write(c.Hash);
        }
        // Poses only draw the ghost: hundredths (of a second, a unit, a degree) are plenty, and their steps are small numbers.
        w.Write(replay.Poses.Count);
        // The first pose is written as its difference from zero. Differences are taken between
        // values already rounded, so rounding errors do not add up: X of 1.00 then 1.03 is stored
        // as 100 and 3.
        var before = (0, 0, 0, 0);
        foreach (var p in replay.Poses)
        {
            var now = (Hundredths(p.Seconds), Hundredths(p.X), Hundredths(p.Z), Hundredths(p.Heading));
            w.Write(now.Item1 - before.Item1);
            w.Write(now.Item2 - before.Item2);
            w.Write(now.Item3 - before.Item3);
            w.Write(now.Item4 - before.Item4);
            before = now;
        }
        w.Flush();
        return s.ToArray();
    }

    private static (List<ReplayBootFile>, byte[], List<ReplayCheck>, List<RacePose>) ReadPayload(byte[] payload, int frames)
    {
        var r = new Reader(payload);
        var fileCount = r.Byte();
        if (fileCount > BootFileNames.Length) throw new ReplayFileException("is damaged: it holds too many start files");
        var files = new List<ReplayBootFile>();
        for (var i = 0; i < fileCount; i++)
        {
            var name = Encoding.UTF8.GetString(r.Bytes(r.Byte()));
            // WriteInto combines these names with a folder path, so a name outside the fixed list
            // must not get through.
            if (Array.IndexOf(BootFileNames, name) < 0) throw new ReplayFileException($"is damaged: it holds a start file the game does not keep ('{name}')");
            var size = r.Int();
            if (size is < 0 or > MaxBootFileBytes) throw new ReplayFileException("is damaged: a start file has an impossible size");
            files.Add(new ReplayBootFile(name, r.Bytes(size).ToArray()));
        }
        var frameLength = r.Int();
        if (frameLength < 0) throw new ReplayFileException("is damaged: its frames have an impossible size");
        var frameBytes = r.Bytes(frameLength).ToArray();
        var checkCount = r.Int();
        // One hash per CheckEvery frames plus one for the last frame: 1500 frames allow 1500 / 600
        // + 1 = 3, at frames 600, 1200 and 1500.
        if (checkCount < 0 || checkCount > frames / Replay.CheckEvery + 1) throw new ReplayFileException("is damaged: it holds an impossible number of state hashes");
        var checks = new List<ReplayCheck>(checkCount);
        for (var i = 0; i < checkCount; i++)
        {
            var frame = r.Int();
            // Frames must strictly rise because ReplayPlayer moves through the hashes in one
            // forward pass.
            if (frame < 0 || frame > frames || (checks.Count > 0 && frame <= checks[^1].Frame)) throw new ReplayFileException("is damaged: its state hashes are out of order");
            checks.Add(new ReplayCheck(frame, r.ULong()));
        }
        var poseCount = r.Int();
        if (poseCount < 0 || poseCount > frames + 1) throw new ReplayFileException("is damaged: it holds an impossible number of poses");
        var poses = new List<RacePose>(poseCount);
        // Running sums of the stored steps, kept as long so that adding any int step to a sum
        // within MaxHundredths cannot overflow before the range check.
        long t = 0, x = 0, z = 0, heading = 0;
        for (var i = 0; i < poseCount; i++)
        {
            var step = r.Int();
            (t, x, z, heading) = (t + step, x + r.Int(), z + r.Int(), heading + r.Int());
            // Time must move forward from the second pose on; the first step is the start time
            // itself and may be zero.
            if ((i > 0 && step <= 0) || Math.Abs(x) > MaxHundredths || Math.Abs(z) > MaxHundredths || Math.Abs(t) > MaxHundredths || Math.Abs(heading) > MaxHundredths)
                throw new ReplayFileException("is damaged: its poses are out of order or out of range");
            poses.Add(new RacePose(t / 100f, x / 100f, z / 100f, heading / 100f));
        }
        if (r.Left != 0) throw new ReplayFileException("is damaged: bytes follow its poses");
        // Every frame must be there and nothing after them: a frame stream cut or padded is damage, found now rather than mid-race.
        var decoder = new ReplayFrameCodec.Decoder(frameBytes);
        try
        {
            for (var i = 0; i < frames; i++) decoder.Read();
        }
        catch (ReplayFileException e)
        {
            throw new ReplayFileException($"is damaged: {e.Message}");
        }
        if (!decoder.AtEnd) throw new ReplayFileException("is damaged: it holds more frames than its header says");
        return (files, frameBytes, checks, poses);
    }

    /// <summary>
    /// One million seconds, units or degrees. Hundredths clamps to it when writing, so the
    /// difference of two values is at most 200,000,000 and fits an int.
    /// </summary>
    private const long MaxHundredths = 100_000_000;

    private static int Hundredths(float v) => (int)Math.Clamp(MathF.Round(v * 100f), -MaxHundredths, MaxHundredths);

    private static byte[] Compress(byte[] data)
    {
        using var output = new MemoryStream();
        // The stream must be disposed before ToArray, because Brotli writes its last bytes only
        // then.
        using (var brotli = new BrotliStream(output, CompressionLevel.SmallestSize, leaveOpen: true)) brotli.Write(data);
        return output.ToArray();
    }

    private static byte[] Decompress(ReadOnlySpan<byte> data)
    {
        try
        {
            using var input = new MemoryStream(data.ToArray());
            using var brotli = new BrotliStream(input, CompressionMode.Decompress);
            using var output = new MemoryStream();
            var buffer = new byte[81920];
            int n;
            while ((n = brotli.Read(buffer)) > 0)
            {
                output.Write(buffer, 0, n);
                // Checked after each chunk, so unpacking stops at most one buffer past the limit
                // instead of filling memory first.
                if (output.Length > MaxPayloadBytes) throw new ReplayFileException($"is damaged: its content unpacks to more than {MaxPayloadBytes >> 20} MB");
            }
            return output.ToArray();
        }
        catch (InvalidDataException)
        {
            throw new ReplayFileException("is damaged: its content cannot be unpacked");
        }
    }

    /// <summary>Reads little-endian values; running past the end is damage, said as such.</summary>
    private ref struct Reader(ReadOnlySpan<byte> bytes)
    {
        private readonly ReadOnlySpan<byte> _bytes = bytes;
        private int _at;

        public readonly int Left => _bytes.Length - _at;

        public ReadOnlySpan<byte> Bytes(int n)
        {
            // Compares n with what is left rather than adding it to the position, so a huge length
            // cannot overflow. The other read methods go through here and share the check.
            if (n < 0 || n > Left) throw new ReplayFileException("is cut short or damaged: it ends inside a field");
            var s = _bytes.Slice(_at, n);
            _at += n;
            return s;
        }

        public byte Byte() => Bytes(1)[0];
        public ushort UShort() => BinaryPrimitives.ReadUInt16LittleEndian(Bytes(2));
        public int Int() => BinaryPrimitives.ReadInt32LittleEndian(Bytes(4));
        public ulong ULong() => BinaryPrimitives.ReadUInt64LittleEndian(Bytes(8));
        public double Double() => BinaryPrimitives.ReadDoubleLittleEndian(Bytes(8));
    }
}
