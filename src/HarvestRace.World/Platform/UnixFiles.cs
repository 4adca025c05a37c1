using System.Buffers.Binary;
using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace HarvestRace.World.Platform;

/// <summary>
/// The few Linux calls .NET's file API does not offer: opening without following a link, asking an open
/// file what it is, and locking a file. statx is used because its layout is the same on every architecture.
/// </summary>
internal static partial class UnixFiles
{
    public static bool Available { get; } = OperatingSystem.IsLinux() && Probe();

    public const int ReadOnly = 0, WriteOnly = 1, ReadWrite = 2;
    public const int Create = 0x40, Exclusive = 0x80, NoControllingTerminal = 0x100, Append = 0x400, NonBlocking = 0x800;
    public const int CloseOnExec = 0x80000;

    // The one flag of ours that differs between the two Linux families we may run on.
    public static int NoFollow { get; } =
        RuntimeInformation.ProcessArchitecture is Architecture.Arm64 or Architecture.Arm ? 0x8000 : 0x20000;

    private const int ErrNoEntry = 2, ErrNoDevice = 6, ErrAccess = 13, ErrExists = 17, ErrIsFolder = 21, ErrLoop = 40, ErrWouldBlock = 11, ErrNotFolder = 20, ErrInvalid = 22;
    private const int AtEmptyPath = 0x1000, AtNoFollow = 0x100, AtCurrentFolder = -100;
    private const uint StatxBasic = 0x7ff;
    private const int FileTypeMask = 0xF000, RegularType = 0x8000, LinkType = 0xA000, FolderType = 0x4000;
    private const int LockExclusive = 2, LockNoWait = 4;

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int NativeOpen(string path, int flags, int mode);

    [LibraryImport("libc", EntryPoint = "statx", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int NativeStatx(int folderFd, string path, int flags, uint mask, Span<byte> buffer);

    [LibraryImport("libc", EntryPoint = "flock", SetLastError = true)]
    private static partial int NativeFlock(SafeFileHandle fd, int operation);

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static partial int NativeFsync(SafeFileHandle fd);

    [LibraryImport("libc", EntryPoint = "ftruncate", SetLastError = true)]
    private static partial int NativeTruncate(SafeFileHandle fd, long length);

    /// <summary>What a path or an open file is: its type, size and identity.</summary>
    public readonly record struct Status(int Type, long Size, ulong Device, ulong Inode, uint Links = 1)
    {
        public bool IsRegular => Type == RegularType;

        /// <summary>A plain file reached by one name only: a second name (a hard link) may lead anywhere.</summary>
        public bool IsPlainFileOfItsOwn => IsRegular && Links <= 1;
        public bool IsLink => Type == LinkType;
        public bool IsFolder => Type == FolderType;
        public bool IsCharacterDevice => Type == 0x2000;

        public string Describe() => Type switch
        {
            RegularType => "a file",
            LinkType => "a symbolic link",
            FolderType => "a folder",
            0x1000 => "a named pipe",
            0x2000 => "a character device",
            0x6000 => "a block device",
            0xC000 => "a socket",
            _ => "not a plain file",
        };
    }

    /// <summary>Opens <paramref name="path"/> without following a link at its end; throws as .NET's own file calls do.</summary>
    public static SafeFileHandle Open(string path, int flags, int mode = 0b110_100_100, bool followLink = false)
    {
        var fd = NativeOpen(path, flags | (followLink ? 0 : NoFollow) | CloseOnExec | NoControllingTerminal, mode);
        if (fd < 0) throw ErrorFor(Marshal.GetLastPInvokeError(), path);
        return new SafeFileHandle(fd, ownsHandle: true);
    }

    /// <summary>The status of an open file.</summary>
    public static Status StatusOf(SafeFileHandle handle, string path)
    {
        Span<byte> buffer = stackalloc byte[256];
        var added = false;
        handle.DangerousAddRef(ref added);
        try
        {
            if (NativeStatx((int)handle.DangerousGetHandle(), "", AtEmptyPath, StatxBasic, buffer) != 0)
                throw ErrorFor(Marshal.GetLastPInvokeError(), path);
        }
        finally
        {
            if (added) handle.DangerousRelease();
        }
        return Decode(buffer);
    }

    /// <summary>The status of a path, of the link itself when <paramref name="followLink"/> is false; null when nothing is there.</summary>
    public static Status? StatusOf(string path, bool followLink)
    {
        Span<byte> buffer = stackalloc byte[256];
        if (NativeStatx(AtCurrentFolder, path, followLink ? 0 : AtNoFollow, StatxBasic, buffer) == 0) return Decode(buffer);
        var error = Marshal.GetLastPInvokeError();
        if (error is ErrNoEntry or ErrNotFolder) return null;
        throw ErrorFor(error, path);
    }

    /// <summary>Takes an exclusive lock on the open file without waiting; false when another process holds it.</summary>
    public static bool TryLock(SafeFileHandle handle, string path)
    {
        if (NativeFlock(handle, LockExclusive | LockNoWait) == 0) return true;
        var error = Marshal.GetLastPInvokeError();
        if (error == ErrWouldBlock) return false;
        throw ErrorFor(error, path);
    }

    public static void Sync(SafeFileHandle handle, string path)
    {
        if (FileSync.Fault?.Invoke(path) is { } fault) throw fault;
        if (NativeFsync(handle) == 0) return;
        var error = Marshal.GetLastPInvokeError();
        // Devices and pipes that cannot be synced say so with EINVAL; that loses nothing.
        if (error != ErrInvalid) throw ErrorFor(error, path);
    }

    public static void Truncate(SafeFileHandle handle, string path)
    {
        if (NativeTruncate(handle, 0) != 0) throw ErrorFor(Marshal.GetLastPInvokeError(), path);
    }

    private static Status Decode(ReadOnlySpan<byte> b)
    {
        var mode = BinaryPrimitives.ReadUInt16LittleEndian(b[28..]);
        var size = (long)BinaryPrimitives.ReadUInt64LittleEndian(b[40..]);
        var inode = BinaryPrimitives.ReadUInt64LittleEndian(b[32..]);
        var device = ((ulong)BinaryPrimitives.ReadUInt32LittleEndian(b[136..]) << 32) | BinaryPrimitives.ReadUInt32LittleEndian(b[140..]);
        var links = BinaryPrimitives.ReadUInt32LittleEndian(b[16..]);
        return new Status(mode & FileTypeMask, size, device, inode, links);
    }

    private static Exception ErrorFor(int error, string path)
    {
        var name = Path.GetFileName(path);
        return error switch
        {
            ErrNoEntry => new FileNotFoundException($"'{name}' does not exist", path),
            ErrNotFolder => new DirectoryNotFoundException($"a part of the path to '{name}' is not a folder"),
            ErrLoop => new UnsafeFileException($"'{name}' is a symbolic link"),
            ErrAccess or 1 => new UnauthorizedAccessException($"'{name}': permission denied"),
            ErrExists => new IOException($"'{name}' already exists"),
            ErrIsFolder => new UnsafeFileException($"'{name}' is a folder"),
            ErrNoDevice => new UnsafeFileException($"'{name}' is a named pipe or device with no other end"),
            _ => new IOException($"'{name}': {Marshal.GetPInvokeErrorMessage(error)}"),
        };
    }

    private static bool Probe()
    {
        try
        {
            return StatusOf("/", followLink: false) is { IsFolder: true };
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or IOException)
        {
            return false;
        }
    }
}

/// <summary>A data file that is not a plain file of its own (a link, a pipe, a device, a folder): never read or written through.</summary>
public sealed class UnsafeFileException(string message) : IOException(message);
