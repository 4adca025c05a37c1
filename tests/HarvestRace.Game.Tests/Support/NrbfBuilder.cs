/*
 * Builds binary object payloads in memory for tests of the save file reader. Each record method
 * writes straight to one shared stream and returns the builder, so the order of calls is the order
 * of the bytes. Ids, record order and completeness go unchecked, which lets a test repeat an id,
 * leave out the end record or slip in stray bytes. A chain finishes with ToArray, which hands back
 * what has been written so far.
 */
using System.Text;

namespace HarvestRace.Game.Tests.Support;

public enum MemberKind { Int32, Int64, Double, Boolean, String, NullObject }

public sealed record Member(string Name, MemberKind Kind, object? Value = null)
{
    public static Member Int(string name, int value) => new(name, MemberKind.Int32, value);
}

/// <summary>Writes payloads record by record, right or deliberately wrong, for tests of the save file reader.</summary>
public sealed class NrbfBuilder
{
    private readonly MemoryStream _stream = new();
    private readonly BinaryWriter _w;
    /// <summary>
    /// String members get their ids from here, counting up from 1000, so they stay clear of small
    /// ids passed by hand, such as the default root 1 and library 2.
    /// </summary>
    private int _nextStringId = 1000;

    public NrbfBuilder() => _w = new BinaryWriter(_stream, Encoding.UTF8);

    public NrbfBuilder Header(int rootId = 1, int headerId = -1, int major = 1, int minor = 0)
    {
        _w.Write((byte)0);
        _w.Write(rootId);
        _w.Write(headerId);
        _w.Write(major);
        _w.Write(minor);
        return this;
    }

    public NrbfBuilder Library(int id, string name)
    {
        _w.Write((byte)12);
        _w.Write(id);
        // BinaryWriter puts the UTF-8 byte length before the text, so "Game" is stored as the byte
        // 4 and then four letters.
        _w.Write(name);
        return this;
    }

    public NrbfBuilder Class(int objectId, string className, int libraryId, params Member[] members) =>
        ClassRecord(5, objectId, className, libraryId, members);

    public NrbfBuilder SystemClass(int objectId, string className, params Member[] members) =>
        ClassRecord(4, objectId, className, null, members);

    public NrbfBuilder String(int objectId, string value)
    {
        _w.Write((byte)6);
        _w.Write(objectId);
        _w.Write(value);
        return this;
    }

    public NrbfBuilder End()
    {
        _w.Write((byte)11);
        return this;
    }

    public NrbfBuilder Raw(params byte[] bytes)
    {
        _w.Write(bytes);
        return this;
    }

    public byte[] ToArray()
    {
        _w.Flush();
        return _stream.ToArray();
    }

    /// <summary>A complete PlayerData payload with the given ids and library name.</summary>
    public static byte[] PlayerData(int level, int coin, int rootId = 1, int libraryId = 2, string library = "Game") =>
        new NrbfBuilder().Header(rootId).Library(libraryId, library)
            .Class(rootId, "PlayerData", libraryId, Member.Int("unlockedLevel", level), Member.Int("coin", coin)).End().ToArray();

    /// <summary>
    /// Member data is laid out in columns, not member by member: all names, all type bytes, the
    /// extra primitive bytes, then all values. For PlayerData that gives count 2, two names, 0 0, 8
    /// 8, the library id and two four-byte integers.
    /// </summary>
    private NrbfBuilder ClassRecord(byte type, int objectId, string className, int? libraryId, Member[] members)
    {
        _w.Write(type);
        _w.Write(objectId);
        _w.Write(className);
        _w.Write(members.Length);
        foreach (var m in members) _w.Write(m.Name);
        foreach (var m in members) _w.Write(BinaryType(m.Kind));
        // String and NullObject members add no byte here, so this column can be shorter than the
        // member count.
        foreach (var m in members)
            if (PrimitiveType(m.Kind) is { } p) _w.Write(p);
        // A system class passes null and gets no library id at all, not a zero.
        if (libraryId is { } lib) _w.Write(lib);
        foreach (var m in members) WriteValue(m);
        return this;
    }

    private static byte BinaryType(MemberKind kind) => kind switch
    {
        MemberKind.String => 1,
        MemberKind.NullObject => 2,
        _ => 0,
    };

    private static byte? PrimitiveType(MemberKind kind) => kind switch
    {
        MemberKind.Boolean => 1,
        MemberKind.Double => 6,
        MemberKind.Int32 => 8,
        MemberKind.Int64 => 9,
        _ => null,
    };

    private void WriteValue(Member m)
    {
        switch (m.Kind)
        {
            // Convert turns a missing value into 0 or false, so a Member made without a value
            // still writes its full width.
            case MemberKind.Int32: _w.Write(Convert.ToInt32(m.Value)); break;
            case MemberKind.Int64: _w.Write(Convert.ToInt64(m.Value)); break;
            case MemberKind.Double: _w.Write(Convert.ToDouble(m.Value)); break;
            case MemberKind.Boolean: _w.Write(Convert.ToBoolean(m.Value)); break;
            // The text goes in as a whole string record with its own id. A null value becomes
            // empty text; use NullObject for a null reference.
            case MemberKind.String: String(_nextStringId++, (string?)m.Value ?? ""); break;
            case MemberKind.NullObject: _w.Write((byte)10); break;
        }
    }
}
