using System.Formats.Nrbf;
using System.Reflection.Metadata;
using System.Text;

namespace HarvestRace.Game.Shell;

/// <summary>
/// The save file's bytes: one PlayerData object graph in the published binary serialisation format.
/// Writing emits the four records a standard serialiser writes for it; reading goes through the safe
/// decoder, which parses records and never creates an object of a type named in the file.
/// </summary>
internal static class PlayerDataFormat
{
    public const string ClassName = "PlayerData";
    public const string UnlockedLevelMember = "unlockedLevel";
    public const string CoinMember = "coin";

    /// <summary>A real save is about 150 bytes; anything this large is not one, so it is never decoded.</summary>
    public const int MaxFileLength = 64 * 1024;

    private const int RootId = 1;
    private const int LibraryId = 2;
    private const byte SerializationHeader = 0;
    private const byte ClassWithMembersAndTypes = 5;
    private const byte MessageEnd = 11;
    private const byte BinaryLibrary = 12;
    private const byte PrimitiveBinaryType = 0;
    private const byte Int32PrimitiveType = 8;

    public static readonly string LibraryName = typeof(PlayerData).Assembly.FullName ?? "HarvestRace.Game";

    public static byte[] ToBytes(PlayerData data)
    {
        using var bytes = new MemoryStream(160);
        Write(bytes, data);
        return bytes.ToArray();
    }

    public static void Write(Stream stream, PlayerData data)
    {
        using var w = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true);
        w.Write(SerializationHeader);
        w.Write(RootId);
        w.Write(-1); // header id
        w.Write(1); // major version
        w.Write(0); // minor version

        w.Write(BinaryLibrary);
        w.Write(LibraryId);
        w.Write(LibraryName); // length-prefixed, as the format's strings are

        w.Write(ClassWithMembersAndTypes);
        w.Write(RootId);
        w.Write(ClassName);
        w.Write(2);
        w.Write(UnlockedLevelMember);
        w.Write(CoinMember);
        w.Write(PrimitiveBinaryType);
        w.Write(PrimitiveBinaryType);
        w.Write(Int32PrimitiveType);
        w.Write(Int32PrimitiveType);
        w.Write(LibraryId);
        w.Write(data.unlockedLevel);
        w.Write(data.coin);

        w.Write(MessageEnd);
    }

    /// <summary>Decodes a payload: the record, or none when the root object is of another class.</summary>
    /// <exception cref="InvalidDataException">The payload is damaged, truncated or not a PlayerData we can trust.</exception>
    public static PlayerData? Read(ReadOnlySpan<byte> payload)
    {
        SerializationRecord root;
        try
        {
            using var stream = new MemoryStream(WithNeutralLibraryName(payload), writable: false);
            root = NrbfDecoder.Decode(stream, Options, leaveOpen: false);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The payload is outside input: whatever the decoder makes of it, it must not stop the game.
            throw new InvalidDataException($"not a readable save ({e.GetType().Name}: {e.Message})", e);
        }

        if (root is not ClassRecord record || root.RecordType is not (SerializationRecordType.ClassWithMembersAndTypes
                or SerializationRecordType.SystemClassWithMembersAndTypes or SerializationRecordType.ClassWithId))
            return null;
        if (!string.Equals(record.TypeName.FullName, ClassName, StringComparison.Ordinal)) return null;

        var level = ReadInt32(record, UnlockedLevelMember);
        // Levels count from 1; no save the game writes holds less, so a smaller number is damage.
        if (level < 1) throw new InvalidDataException($"the member '{UnlockedLevelMember}' holds {level}, which is no level");
        return new PlayerData
        {
            unlockedLevel = level,
            coin = ReadInt32(record, CoinMember),
        };
    }

    /// <summary>
    /// The decoder insists that a library name parses as an assembly name, but the name means nothing to us
    /// and other writers put anything there; so the library record that follows the header is given a
    /// neutral name before decoding. Any other layout is decoded as it stands.
    /// </summary>
    private static byte[] WithNeutralLibraryName(ReadOnlySpan<byte> payload)
    {
        const int libraryRecord = 17, nameStart = libraryRecord + 5;
        if (payload.Length <= nameStart || payload[0] != SerializationHeader || payload[libraryRecord] != BinaryLibrary)
            return payload.ToArray();
        var at = nameStart;
        long length = 0;
        for (var shift = 0; ; shift += 7)
        {
            if (at >= payload.Length || shift > 28) return payload.ToArray();
            var b = payload[at++];
            length |= (long)(b & 0x7f) << shift;
            if ((b & 0x80) == 0) break;
        }
        if (length > payload.Length - at) return payload.ToArray();
        var nameEnd = at + (int)length;
        ReadOnlySpan<byte> neutral = [7, .. "Library"u8];
        return [.. payload[..nameStart], .. neutral, .. payload[nameEnd..]];
    }

    // A member that is missing or of another type makes the record untrustworthy: we never fill in a value the file does not hold.
    private static int ReadInt32(ClassRecord record, string member)
    {
        if (!record.HasMember(member)) throw new InvalidDataException($"the member '{member}' is missing");
        try
        {
            return record.GetRawValue(member) switch
            {
                int value => value,
                PrimitiveTypeRecord<int> boxed => boxed.Value, // a member typed as object holding an int
                _ => throw new InvalidDataException($"the member '{member}' is not a 32-bit integer"),
            };
        }
        catch (Exception e) when (e is not (InvalidDataException or OutOfMemoryException))
        {
            throw new InvalidDataException($"the member '{member}' is unreadable ({e.Message})", e);
        }
    }

    private static readonly PayloadOptions Options = new()
    {
        UndoTruncatedTypeNames = true,
        TypeNameParseOptions = new TypeNameParseOptions { MaxNodes = 20 },
    };
}
