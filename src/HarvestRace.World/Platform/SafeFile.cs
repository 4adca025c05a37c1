namespace HarvestRace.World.Platform;

/// <summary>
/// Opens the data folder's files only as plain files of their own: never through a symbolic link (also one
/// planted between a check and the open) or a hard link, never a named pipe, a device or a folder, and never reading more
/// than the caller bounds. Missing files are <see cref="FileNotFoundException"/> or null, as each call says.
/// </summary>
public static class SafeFile
{
    private const int ReadWriteMode = 0b110_100_100;

    // Flows with the test that set it (and the tasks it starts), so tests running side by side never see each other's faults.
    private static readonly AsyncLocal<Func<string, FileAccess, Exception?>?> SimulatedFaults = new();

    /// <summary>
    /// For tests of failing machines (full disks, unreadable files, even when running as root): until disposed,
    /// a non-null answer of <paramref name="faultFor"/> for (path, access) is thrown by the open (reads) or by
    /// every write and flush (writes).
    /// </summary>
    public static IDisposable SimulateFaults(Func<string, FileAccess, Exception?> faultFor)
    {
        SimulatedFaults.Value = faultFor;
        return new FaultsOff();
    }

    private sealed class FaultsOff : IDisposable
    {
        public void Dispose() => SimulatedFaults.Value = null;
    }

    /// <summary>The whole file, at most <paramref name="maxBytes"/> long; null when there is no file.</summary>
    /// <exception cref="UnsafeFileException">It is a link, a pipe, a device or a folder.</exception>
    /// <exception cref="FileTooLargeException">It holds more than <paramref name="maxBytes"/>.</exception>
    public static byte[]? ReadAll(string path, int maxBytes)
    {
        using var stream = OpenRead(path);
        if (stream is null) return null;
        if (stream.Length > maxBytes) throw new FileTooLargeException(Path.GetFileName(path), stream.Length);
        var bytes = new byte[Math.Min(stream.Length, maxBytes) + 1];
        var read = 0;
        // The size may change while we read; whatever it becomes, no more than the bound is taken.
        while (read < bytes.Length)
        {
            var n = stream.Read(bytes, read, bytes.Length - read);
            if (n == 0) break;
            read += n;
        }
        if (read > maxBytes) throw new FileTooLargeException(Path.GetFileName(path), read);
        return bytes.AsSpan(0, read).ToArray();
    }

    /// <summary>A plain file opened for reading; null when there is no file.</summary>
    /// <exception cref="UnsafeFileException">It is a link, a pipe, a device or a folder.</exception>
    public static FileStream? OpenRead(string path)
    {
        if (SimulatedFaults.Value?.Invoke(path, FileAccess.Read) is { } fault) throw fault;
        try
        {
            return Checked(path, UnixFiles.ReadOnly | UnixFiles.NonBlocking, FileMode.Open, FileAccess.Read);
        }
        catch (FileNotFoundException) { return null; }
        catch (DirectoryNotFoundException) { return null; }
    }

    /// <summary>A plain file opened for appending, created when missing.</summary>
    public static Stream OpenAppend(string path) =>
        WithFaults(path, Checked(path, UnixFiles.WriteOnly | UnixFiles.Append | UnixFiles.Create | UnixFiles.NonBlocking, FileMode.Append, FileAccess.Write));

    /// <summary>A new file that did not exist before (nothing, not even a link, may stand at its path).</summary>
    public static Stream CreateNew(string path) =>
        WithFaults(path, Checked(path, UnixFiles.WriteOnly | UnixFiles.Create | UnixFiles.Exclusive, FileMode.CreateNew, FileAccess.Write));

    /// <summary>Whether anything at all stands at <paramref name="path"/> (a link to nowhere counts).</summary>
    public static bool Exists(string path)
    {
        if (UnixFiles.Available) return UnixFiles.StatusOf(path, followLink: false) is not null;
        return File.Exists(path) || Directory.Exists(path) || new FileInfo(path).LinkTarget is not null;
    }

    /// <summary>Whether a symbolic link stands at <paramref name="path"/> (one to nowhere included).</summary>
    public static bool IsLink(string path) =>
        UnixFiles.Available ? UnixFiles.StatusOf(path, followLink: false) is { IsLink: true } : new FileInfo(path).LinkTarget is not null;

    /// <summary>What stands at <paramref name="path"/>, in a few words, for messages ("a symbolic link", "a named pipe").</summary>
    public static string Describe(string path)
    {
        if (UnixFiles.Available) return UnixFiles.StatusOf(path, followLink: false)?.Describe() ?? "nothing";
        if (new FileInfo(path).LinkTarget is not null) return "a symbolic link";
        return Directory.Exists(path) ? "a folder" : File.Exists(path) ? "a file" : "nothing";
    }

    /// <summary>
    /// The file's identity once every link is followed (device and inode where the system has them), so two
    /// paths reaching one file by different routes (links, a linked folder, a hard link) compare equal. Null
    /// when nothing is there.
    /// </summary>
    public static string? IdentityOf(string path)
    {
        if (UnixFiles.Available)
            return UnixFiles.StatusOf(path, followLink: true) is { } s ? $"{s.Device}:{s.Inode}" : null;
        var info = new FileInfo(path);
        if (!info.Exists) return null;
        return (info.ResolveLinkTarget(returnFinalTarget: true)?.FullName ?? info.FullName).ToUpperInvariant();
    }

    /// <summary>
    /// Moves a damaged file out of the way to <paramref name="path"/> + <paramref name="suffix"/>, or, when that
    /// name is taken, the first free one of suffix-2, suffix-3, ...; an earlier kept file is never replaced.
    /// Returns the file name it now has.
    /// </summary>
    public static string MoveAside(string path, string suffix)
    {
        for (var n = 1; n <= MaxKeptFiles; n++)
        {
            var target = n == 1 ? path + suffix : $"{path}{suffix}-{n}";
            if (Exists(target)) continue;
            try
            {
                File.Move(path, target, overwrite: false);
                SyncFolder(Path.GetDirectoryName(Path.GetFullPath(path))!);
                return Path.GetFileName(target);
            }
            catch (IOException) when (Exists(target) && Exists(path))
            {
                // Taken between the look and the move: try the next name.
            }
        }
        throw new IOException($"{MaxKeptFiles} damaged copies of '{Path.GetFileName(path)}' are kept already");
    }

    private const int MaxKeptFiles = 1000;

    /// <summary>Makes a rename in <paramref name="folder"/> survive a power cut (where the system allows it).</summary>
    public static void SyncFolder(string folder)
    {
        if (!UnixFiles.Available) return;
        using var handle = UnixFiles.Open(folder, UnixFiles.ReadOnly, followLink: true);
        UnixFiles.Sync(handle, folder);
    }

    /// <summary>
    /// Opens (creating if needed) the file at <paramref name="path"/> and takes an exclusive lock on it that
    /// lasts until the returned handle is disposed or the process ends; null when another process holds it.
    /// </summary>
    public static IDisposable? TryLock(string path)
    {
        if (!UnixFiles.Available)
        {
            try
            {
                return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            }
            catch (IOException) when (File.Exists(path))
            {
                return null;
            }
        }
        var handle = UnixFiles.Open(path, UnixFiles.ReadWrite | UnixFiles.Create | UnixFiles.NonBlocking, ReadWriteMode);
        try
        {
            var status = UnixFiles.StatusOf(handle, path);
            if (!status.IsRegular) throw new UnsafeFileException($"'{Path.GetFileName(path)}' is {status.Describe()}, not a file");
            if (UnixFiles.TryLock(handle, path)) return handle;
        }
        catch
        {
            handle.Dispose();
            throw;
        }
        handle.Dispose();
        return null;
    }

    /// <summary>
    /// Opens the program's own output file (a report, a screenshot) for writing from its start, judging what
    /// stands there by the time it is opened, however late that is: the file actually opened (links followed, as
    /// the player may have made them) must not be one for which <paramref name="isForbidden"/> says yes (given
    /// its identity, as <see cref="IdentityOf"/> gives it), must have no second name, and must not be a named
    /// pipe (no waiting for a reader) or a socket. A character device such as /dev/null is taken as it is.
    /// Nothing is emptied before all of that is known.
    /// </summary>
    /// <exception cref="UnsafeFileException">Something other than a plain file of its own, or a forbidden one, stands there.</exception>
    public static FileStream CreateOutput(string path, Func<string, bool> isForbidden)
    {
        if (!UnixFiles.Available)
        {
            if (IdentityOf(path) is { } id && isForbidden(id)) throw new UnsafeFileException($"'{Path.GetFileName(path)}' is one of the game's own files");
            return Portable(path, FileMode.Create, FileAccess.Write);
        }
        var handle = UnixFiles.Open(path, UnixFiles.WriteOnly | UnixFiles.Create | UnixFiles.NonBlocking, ReadWriteMode, followLink: true);
        try
        {
            var status = UnixFiles.StatusOf(handle, path);
            var name = Path.GetFileName(path);
            if (status.IsCharacterDevice) return new FileStream(handle, FileAccess.Write, bufferSize: 0);
            if (!status.IsRegular) throw new UnsafeFileException($"'{name}' is {status.Describe()}, not a file");
            if (status.Links > 1) throw new UnsafeFileException($"'{name}' is a file with more than one name (a hard link)");
            if (isForbidden($"{status.Device}:{status.Inode}")) throw new UnsafeFileException($"'{name}' is one of the game's own files");
            UnixFiles.Truncate(handle, path);
            return new FileStream(handle, FileAccess.Write, bufferSize: 0);
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    /// <summary>
    /// What an already open descriptor (standard output) leads to: its identity, as <see cref="IdentityOf"/> gives
    /// one, and whether it is a folder. Null identity where the system cannot say.
    /// </summary>
    /// <exception cref="IOException">The descriptor is not open.</exception>
    public static (string? Identity, bool IsFolder) StatusOfOpen(Microsoft.Win32.SafeHandles.SafeFileHandle handle)
    {
        if (!UnixFiles.Available) return (null, false);
        var status = UnixFiles.StatusOf(handle, "standard output");
        return ($"{status.Device}:{status.Inode}", status.IsFolder);
    }

    /// <summary>
    /// What keeps an output path from being written as a plain file, in a few words ("a named pipe"), or null when
    /// nothing stands there, or a plain file or a character device does (a link is followed here; the open checks again).
    /// </summary>
    public static string? WhyNotOutput(string path)
    {
        if (!UnixFiles.Available) return Directory.Exists(path) ? "a folder" : null;
        if (UnixFiles.StatusOf(path, followLink: true) is not { } s || s.IsCharacterDevice) return null;
        if (!s.IsRegular) return s.Describe();
        return s.Links > 1 ? "a file with more than one name (a hard link)" : null;
    }

    /// <summary>
    /// Takes an exclusive lock on the folder itself (no file in it can be deleted to free it), lasting until the
    /// returned handle is disposed or the process ends; null when another process holds it. Where the system
    /// has no such lock, a handle that locks nothing.
    /// </summary>
    public static IDisposable? TryLockFolder(string folder)
    {
        if (!UnixFiles.Available) return new NoLock();
        var handle = UnixFiles.Open(folder, UnixFiles.ReadOnly, followLink: true);
        try
        {
            var status = UnixFiles.StatusOf(handle, folder);
            if (!status.IsFolder) throw new UnsafeFileException($"'{Path.GetFileName(folder)}' is {status.Describe()}, not a folder");
            if (UnixFiles.TryLock(handle, folder)) return handle;
        }
        catch
        {
            handle.Dispose();
            throw;
        }
        handle.Dispose();
        return null;
    }

    private sealed class NoLock : IDisposable
    {
        public void Dispose() { }
    }

    private static FileStream Checked(string path, int flags, FileMode mode, FileAccess access)
    {
        if (!UnixFiles.Available) return Portable(path, mode, access);
        var handle = UnixFiles.Open(path, flags, ReadWriteMode);
        try
        {
            var status = UnixFiles.StatusOf(handle, path);
            if (!status.IsRegular) throw new UnsafeFileException($"'{Path.GetFileName(path)}' is {status.Describe()}, not a file");
            // A second name may stand anywhere (outside the folder too): writing through it is writing there.
            if (status.Links > 1) throw new UnsafeFileException($"'{Path.GetFileName(path)}' has more than one name (a hard link), so it is treated as a link");
            return new FileStream(handle, access, bufferSize: 0);
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    // Where the system gives us no way to open without following, refuse what we can see beforehand.
    private static FileStream Portable(string path, FileMode mode, FileAccess access)
    {
        var info = new FileInfo(path);
        if (info.LinkTarget is not null) throw new UnsafeFileException($"'{info.Name}' is a symbolic link");
        if (Directory.Exists(path)) throw new UnsafeFileException($"'{info.Name}' is a folder");
        return new FileStream(path, mode, access, FileShare.Read, bufferSize: 0);
    }

    private static Stream WithFaults(string path, FileStream stream) =>
        SimulatedFaults.Value?.Invoke(path, FileAccess.Write) is { } fault ? new FailingWrites(stream, fault) : stream;

    private sealed class FailingWrites(FileStream inner, Exception fault) : Stream
    {
        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => inner.Length;
        public override long Position { get => inner.Position; set => throw new NotSupportedException(); }
        public override void Flush() => throw fault;
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw fault;

        protected override void Dispose(bool disposing)
        {
            if (disposing) inner.Dispose();
            base.Dispose(disposing);
        }
    }
}

/// <summary>A data file longer than anything the game writes there: it is never read whole.</summary>
public sealed class FileTooLargeException(string name, long length)
    : IOException($"'{name}' is {length} bytes long, far more than the game ever writes there");
