/*
 * Feeds 10,000 generated payloads to SaveSystem.LoadPlayerData through the real save path and
 * checks each result. The generators build on one another: ids, names and member lists make
 * well-formed saves, mutations are applied to those, and random bytes are mixed in. A well-formed
 * case carries the outcome worked out by Expected, while the others are held to the general rules
 * alone. Whether the save file is still there after the load tells an accepted payload from a
 * refused one.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using CsCheck;
using HarvestRace.Game.Shell;
using HarvestRace.Game.Tests.Support;
using HarvestRace.World.Platform;
using Xunit.Abstractions;

namespace HarvestRace.Game.Tests.Robustness;

/// <summary>
/// Random and mutated payloads fed to the loader through the save file: it never throws, never hangs,
/// never returns values the file does not hold, and a file it does not accept is kept aside untouched.
/// </summary>
public sealed class SaveFileFuzzTests(ITestOutputHelper output) : IDisposable
{
    private const int Cases = 10_000;
    private static readonly TimeSpan HangLimit = TimeSpan.FromSeconds(2);
    private readonly TestGame _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>A payload and, when it is well formed, what the loader must make of it (null: must refuse it).</summary>
    public sealed record Case(string Kind, byte[] Payload, bool KnownOutcome, (int Level, int Coin)? Expected);

    /// <summary>
    /// Two independent draws can give the same id; WellFormed sorts that out before it builds the
    /// payload.
    /// </summary>
    private static readonly Gen<int> Ids = Gen.OneOf(Gen.Int[1, 999], Gen.Int[2000, int.MaxValue]);

    /// <summary>
    /// The 300-character name needs a length prefix of two bytes, where the others fit in one.
    /// </summary>
    private static readonly Gen<string> LibraryNames = Gen.OneOfConst(
        "Game", "", "Assembly-CSharp, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null", "a,,=b, Version=x", "Spiel ä", new string('L', 300));

    /// <summary>
    /// Six names in seven are the right one. The rest are near misses in case, namespace or suffix,
    /// and Expected wants them refused.
    /// </summary>
    private static readonly Gen<string> ClassNames = Gen.Frequency(
        (6, Gen.Const("PlayerData")),
        (1, Gen.OneOfConst("playerdata", "Game.PlayerData", "PlayerData`1", "Other", "", "PlayerData, Game", "PlayerData[]")));

    /// <summary>
    /// One name in five is not a wanted member, such as "coin " with a trailing space. An extra may
    /// also repeat a wanted name or give it another type, which makes the save invalid. Kinds
    /// outside the listed ones get a null value.
    /// </summary>
    private static readonly Gen<Member> Members =
        Gen.Select(
            Gen.Frequency((4, Gen.OneOfConst("unlockedLevel", "coin")), (1, Gen.OneOfConst("gems", "name", "coin "))),
            Gen.Frequency((5, Gen.Const(MemberKind.Int32)), (1, Gen.Enum<MemberKind>())),
            Gen.Int,
            (name, kind, v) => new Member(name, kind, kind switch
            {
                MemberKind.Int32 => v,
                MemberKind.Int64 => (long)v,
                MemberKind.Double => (double)v,
                MemberKind.Boolean => v % 2 == 0,
                MemberKind.String => v.ToString(System.Globalization.CultureInfo.InvariantCulture),
                _ => null,
            }));

    // Mostly the two members in either order, with extras now and then; sometimes one is missing or of another type.
    private static readonly Gen<Member[]> MemberLists =
        // Levels mostly from 1 up (real saves), sometimes any int (below 1 is damage).
        Gen.Select(Gen.Frequency((3, Gen.Int[1, int.MaxValue]), (1, Gen.Int)), Gen.Int, Members.Array[0, 3], Gen.Int[0, 9], (level, coin, extras, variant) =>
        {
            // Even variants put the level first and odd ones the coin, so both orders occur.
            Member[] two = variant % 2 == 0
                ? [Member.Int("unlockedLevel", level), Member.Int("coin", coin)]
                : [Member.Int("coin", coin), Member.Int("unlockedLevel", level)];
            // Variants 0 to 3 are exact saves and 4 to 6 add up to three extras. Variant 7 is odd,
            // so its first member is the coin and the level is missing unless an extra supplies
            // it. Variants 8 and 9 hold nothing but extras.
            return variant switch
            {
                < 4 => two,
                < 7 => [.. two, .. extras],
                7 => [two[0], .. extras],
                _ => [.. extras],
            };
        });

    private static readonly Gen<Case> WellFormed =
        Gen.Select(Ids, Ids, LibraryNames, ClassNames, MemberLists, (root, library, libraryName, className, members) =>
        {
            // The root object and the library need different ids. If both are 7 the library
            // becomes 1, and if both are 1 it becomes 2.
            if (library == root) library = root == 1 ? 2 : 1;
            var bytes = new NrbfBuilder().Header(root).Library(library, libraryName).Class(root, className, library, members).End().ToArray();
            return new Case("well formed", bytes, KnownOutcome: true, Expected(className, members));
        });

    private static (int, int)? Expected(string className, Member[] members)
    {
        // Duplicate names must be ruled out first, because SingleOrDefault below throws when it
        // finds two matches.
        if (className != "PlayerData" || members.Select(m => m.Name).Distinct().Count() != members.Length) return null;
        var level = members.SingleOrDefault(m => m.Name == "unlockedLevel");
        var coin = members.SingleOrDefault(m => m.Name == "coin");
        // A missing member is null here, and null differs from Int32, so absence and a wrong type
        // are both refused. The casts further down rely on this check.
        if (level?.Kind != MemberKind.Int32 || coin?.Kind != MemberKind.Int32) return null;
        // Levels count from 1: a smaller one is damage.
        if ((int)level.Value! < 1) return null;
        return ((int)level.Value!, (int)coin.Value!);
    }

    private enum Mutation { Truncate, Flip, HugeInt, Insert, RecordType, Duplicate }

    private static readonly Gen<Case> Mutated =
        Gen.Select(WellFormed, Gen.Enum<Mutation>(), Gen.Int[0, 10_000], Gen.Byte.Array[1, 8], (c, mutation, at, bytes) =>
        {
            var p = c.Payload;
            // The modulo brings the drawn number into the payload, so i is a valid index.
            var i = at % p.Length;
            // Truncate may leave nothing at all, and Flip changes a single bit. HugeInt moves its
            // start back so that four bytes still fit. The last arm, Duplicate, repeats a stretch
            // before i: with 100 bytes and at = 210, i is 10 and the second part starts at 210 %
            // 11 = 1, so bytes 1 to 9 appear twice.
            byte[] result = mutation switch
            {
                Mutation.Truncate => p[..i],
                Mutation.Flip => Set(p, i, (byte)(p[i] ^ (1 << (bytes[0] % 8)))),
                Mutation.HugeInt => Put(p, Math.Min(i, p.Length - 4), bytes[0] % 2 == 0 ? int.MaxValue : -1),
                Mutation.Insert => [.. p[..i], .. bytes, .. p[i..]],
                Mutation.RecordType => Set(p, RecordStarts(p).ElementAt(at % 3), bytes[0]),
                _ => [.. p[..i], .. p[(at % (i + 1))..]],
            };
            // A mutated save may still be valid, for instance with a single bit of the coin value
            // changed, so no outcome is claimed. KnownOutcome must be false here, because a null
            // Expected alone would mean that the loader has to refuse it.
            return new Case("mutated: " + mutation, result, KnownOutcome: false, null);
        });

    private static readonly Gen<Case> Noise = Gen.Byte.Array[0, 256].Select(b => new Case("random bytes", b, false, null));

    // Random bytes behind a real header, so the decoder gets past its first check.
    private static readonly Gen<Case> NoiseAfterHeader = Gen.Byte.Array[0, 200].Select(b =>
        new Case("header and random bytes", [.. new NrbfBuilder().Header().ToArray(), .. b], false, null));

    /// <summary>
    /// Out of twelve payloads, on average four are well formed, five mutated, one pure noise and
    /// two noise behind a header.
    /// </summary>
    private static readonly Gen<Case> Payloads = Gen.Frequency((4, WellFormed), (5, Mutated), (1, Noise), (2, NoiseAfterHeader));

    [Fact]
    public void The_loader_survives_random_and_mutated_payloads_and_keeps_every_file_it_refuses()
    {
        var errors = 0;
        // A named local function lets the finally block remove the same handler that was added
        // here.
        void Count(LogLevel level, string _) { if (level == LogLevel.Error) errors++; }
        _game.Engine.Log.LineIssued += Count;
        var loaded = 0;
        var slowest = TimeSpan.Zero;
        var total = Stopwatch.StartNew();
        try
        {
            // One thread is required: all cases share the save path, the bad-save path and the
            // counters above.
            Payloads.Sample(c =>
            {
                // A copy kept from an earlier case would break the check that an accepted load
                // leaves none. Delete does nothing when the file is absent.
                File.Delete(_game.BadSavePath);
                File.WriteAllBytes(_game.SavePath, c.Payload);
                errors = 0;

                var watch = Stopwatch.StartNew();
                var data = SaveSystem.LoadPlayerData();
                watch.Stop();
                if (watch.Elapsed > slowest) slowest = watch.Elapsed;
                Assert.True(watch.Elapsed < HangLimit, $"{c.Kind}: took {watch.Elapsed}");

                Assert.NotNull(data);
                if (File.Exists(_game.SavePath))
                {
                    // Accepted: the file stays where it is and every value came from it.
                    loaded++;
                    Assert.Equal(0, errors);
                    Assert.False(File.Exists(_game.BadSavePath));
                    // This holds for mutated payloads too: whatever was changed, both values must
                    // occur somewhere in the bytes that were loaded.
                    Assert.True(Holds(c.Payload, data.unlockedLevel) && Holds(c.Payload, data.coin), c.Kind);
                    // If the loader accepts a save that should be refused, Expected is null and
                    // differs from the loaded pair, so the test fails here. The refusing branch
                    // checks the opposite mistake.
                    if (c.KnownOutcome) Assert.Equal(c.Expected, (data.unlockedLevel, data.coin));
                }
                else
                {
                    // Refused: a new record, one error line, and the player's file kept as it was.
                    Assert.Equal((1, 0), (data.unlockedLevel, data.coin));
                    Assert.Equal(1, errors);
                    Assert.Equal(c.Payload, File.ReadAllBytes(_game.BadSavePath));
                    if (c.KnownOutcome) Assert.Null(c.Expected);
                }
            }, iter: Cases, threads: 1, print: c => $"{c.Kind}: {Convert.ToHexString(c.Payload)}");
        }
        finally
        {
            _game.Engine.Log.LineIssued -= Count;
        }
        output.WriteLine($"{Cases} payloads in {total.Elapsed.TotalSeconds:F2} s, {loaded} accepted, slowest load {slowest.TotalMilliseconds:F1} ms");
        // Between 1,000 and 9,000 payloads must be accepted; outside that range one of the two
        // branches above would hardly have been tested.
        Assert.InRange(loaded, Cases / 10, Cases - Cases / 10); // both outcomes were exercised
        Assert.Empty(Directory.GetFiles(_game.DataDir, "*.tmp"));
    }

    /// <summary>
    /// Searches for the value as four little-endian bytes, the way the payload stores an Int32. For
    /// 77 that is 4D 00 00 00, at any offset.
    /// </summary>
    private static bool Holds(byte[] payload, int value)
    {
        Span<byte> le = stackalloc byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(le, value);
        return payload.AsSpan().IndexOf(le) >= 0;
    }

    // Header, library and class record in the payloads the generator writes.
    private static IEnumerable<int> RecordStarts(byte[] p)
    {
        // The header takes bytes 0 to 16 and the library record starts at 17: one type byte, a
        // four-byte id, the name's length at 22 and the name from 23. For "Game" the length is 4,
        // so the class record starts at 27. Min keeps each index inside the array.
        yield return 0;
        yield return Math.Min(17, p.Length - 1);
        var libraryNameLength = p.Length > 22 ? p[22] : 0;
        yield return Math.Min(23 + libraryNameLength, p.Length - 1);
    }

    /// <summary>
    /// Works on a clone, so the payload of the well-formed case it came from stays as it was.
    /// </summary>
    private static byte[] Set(byte[] p, int i, byte value)
    {
        var copy = (byte[])p.Clone();
        copy[i] = value;
        return copy;
    }

    private static byte[] Put(byte[] p, int i, int value)
    {
        var copy = (byte[])p.Clone();
        // The start is negative when the payload has fewer than four bytes; the copy is then
        // returned unchanged.
        if (i >= 0) BinaryPrimitives.WriteInt32LittleEndian(copy.AsSpan(i), value);
        return copy;
    }
}
