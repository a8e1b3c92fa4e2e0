using System.Globalization;
using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Brakko.Engine;

/// <summary>What a bounded read found.</summary>
public enum FileReadStatus
{
    Read,
    Missing,
    Unreadable,
}

/// <summary>The bytes of a file, or why there are none.</summary>
public readonly record struct FileReadResult(FileReadStatus Status, byte[]? Bytes, string? Problem)
{
    public bool Ok => Status == FileReadStatus.Read;
}

/// <summary>What a path names, the link itself when it is one.</summary>
public enum PathKind
{
    Missing,
    Regular,
    Folder,
    Link,
    Pipe,
    Device,
    Socket,
}

/// <summary>Reads that cannot hang or run out of memory: only regular files below a size bound are read (a pipe would
/// block the open, a device never ends). Also the folder sync that makes a rename survive a power cut.</summary>
public static class SafeFile
{
    /// <summary>Bound for progress and settings files.</summary>
    public const int SmallFileLimit = 1 << 20;

    /// <summary>Bound for documents and input scripts.</summary>
    public const int DocumentLimit = 4 << 20;

    /// <summary>Hook for tests: told the folder each time one has been synced to disk.</summary>
    public static Action<string>? FolderSynced { get; set; }

    /// <summary>"1 MB" for the bounds above.</summary>
    public static string DescribeSize(int bytes) =>
        bytes % (1 << 20) == 0 ? (bytes >> 20).ToString(CultureInfo.InvariantCulture) + " MB" : bytes.ToString(CultureInfo.InvariantCulture) + " bytes";

    /// <summary>Reads the whole file when it is a regular file of at most maxBytes.</summary>
    public static FileReadResult Read(string path, int maxBytes)
    {
        if (string.IsNullOrEmpty(path) || path.Contains('\0'))
        {
            return new FileReadResult(FileReadStatus.Unreadable, null, "the path is not usable");
        }
        if (Directory.Exists(path))
        {
            return new FileReadResult(FileReadStatus.Unreadable, null, "it is a folder, not a file");
        }
        if (!File.Exists(path))
        {
            return new FileReadResult(FileReadStatus.Missing, null, "it does not exist");
        }
        SafeFileHandle? handle = null;
        try
        {
            string? problem;
            if (OperatingSystem.IsLinux() && NativeLinux.Available)
            {
                handle = NativeLinux.OpenRegular(path, out problem);
            }
            else
            {
                handle = OpenPortable(path, out problem);
            }
            if (handle == null)
            {
                return new FileReadResult(FileReadStatus.Unreadable, null, problem);
            }
            return ReadBounded(handle, maxBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return new FileReadResult(FileReadStatus.Unreadable, null, e.Message);
        }
        finally
        {
            handle?.Dispose();
        }
    }

    /// <summary>Opens a regular file for reading without waiting for a pipe's writer; an IOException says why anything
    /// else is refused. For readers that stream a file rather than take it whole.</summary>
    public static SafeFileHandle OpenReadHandle(string path)
    {
        if (string.IsNullOrEmpty(path) || path.Contains('\0'))
        {
            throw new IOException("the path is not usable");
        }
        string? problem;
        SafeFileHandle? handle = OperatingSystem.IsLinux() && NativeLinux.Available
            ? NativeLinux.OpenRegular(path, out problem)
            : OpenPortable(path, out problem);
        return handle ?? throw new IOException(problem);
    }

    /// <summary>As <see cref="OpenReadHandle"/>, as a stream.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Reliability", "CA2000:Dispose objects before losing scope", Justification = "The handle goes to the returned stream, its owner; it is disposed here only when the stream could not be made.")]
    public static FileStream OpenRead(string path, int bufferSize = 4096)
    {
        var handle = OpenReadHandle(path);
        try
        {
            return new FileStream(handle, FileAccess.Read, bufferSize);
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    /// <summary>Without the native checks: reparse points and devices are refused by their attributes before opening.</summary>
    static SafeFileHandle? OpenPortable(string path, out string? problem)
    {
        var info = new FileInfo(path);
        if ((info.Attributes & FileAttributes.Device) != 0)
        {
            problem = "it is a device, not a regular file";
            return null;
        }
        problem = null;
        return File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);
    }

    static FileReadResult ReadBounded(SafeFileHandle handle, int maxBytes)
    {
        // Sized to the file as it stands, so a read makes one array of the file's own size (the documents and the
        // player file are read as the program starts, and nothing is collected that early). A file that grows while
        // it is read is still caught by the bound, and nothing is read without end.
        long length = RandomAccess.GetLength(handle);
        if (length > maxBytes)
        {
            return TooLarge(maxBytes);
        }
        var buffer = new byte[length > 0 ? length : Math.Min(maxBytes + 1L, 64 * 1024)];
        // An array, not stackalloc: stackalloc in a method with a loop has it compiled fully optimised at its first call.
        Span<byte> probe = new byte[1];
        int total = 0;
        while (true)
        {
            if (total == buffer.Length)
            {
                // Full: one more byte says whether the file ended here or grew.
                if (RandomAccess.Read(handle, probe, total) <= 0)
                {
                    break;
                }
                if (total + 1L > maxBytes)
                {
                    return TooLarge(maxBytes);
                }
                Array.Resize(ref buffer, (int)Math.Min(buffer.Length * 2L, maxBytes + 1L));
                buffer[total++] = probe[0];
                continue;
            }
            int n = RandomAccess.Read(handle, buffer.AsSpan(total), total);
            if (n <= 0)
            {
                break;
            }
            total += n;
        }
        if (total > maxBytes)
        {
            return TooLarge(maxBytes);
        }
        if (total != buffer.Length)
        {
            Array.Resize(ref buffer, total);
        }
        return new FileReadResult(FileReadStatus.Read, buffer, null);
    }

    static FileReadResult TooLarge(int maxBytes) =>
        new(FileReadStatus.Unreadable, null, "it is larger than " + DescribeSize(maxBytes));

    /// <summary>What the path names, without following a link; Missing also when it cannot be looked at.</summary>
    public static PathKind KindOf(string path)
    {
        if (string.IsNullOrEmpty(path) || path.Contains('\0'))
        {
            return PathKind.Missing;
        }
        if (OperatingSystem.IsLinux() && NativeLinux.Available)
        {
            return NativeLinux.KindOf(path);
        }
        try
        {
            var info = new FileInfo(path);
            if (info.LinkTarget != null || (info.Exists && (info.Attributes & FileAttributes.ReparsePoint) != 0))
            {
                return PathKind.Link;
            }
            if (Directory.Exists(path))
            {
                return PathKind.Folder;
            }
            if (!info.Exists)
            {
                return PathKind.Missing;
            }
            return (info.Attributes & FileAttributes.Device) != 0 ? PathKind.Device : PathKind.Regular;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return PathKind.Missing;
        }
    }

    /// <summary>"it is a pipe, not a regular file" and the like, for a kind that is not a regular file.</summary>
    public static string DescribeKind(PathKind kind) => kind switch
    {
        PathKind.Folder => "it is a folder, not a file",
        PathKind.Link => "it is a link, not a regular file",
        PathKind.Pipe => "it is a pipe, not a regular file",
        PathKind.Socket => "it is a socket, not a regular file",
        PathKind.Device => "it is a device, not a regular file",
        PathKind.Missing => "it does not exist",
        _ => "it is a regular file",
    };

    /// <summary>Opens a regular file for writing (created when missing; emptied, or appended to), never following a link at
    /// its name and never waiting for a pipe's reader. Null, with the reason, for anything but a regular file.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Reliability", "CA2000:Dispose objects before losing scope", Justification = "The handle goes to the returned stream, its owner; it is disposed here only when the stream could not be made.")]
    public static FileStream? OpenWrite(string path, bool append, out string? problem)
    {
        if (string.IsNullOrEmpty(path) || path.Contains('\0'))
        {
            problem = "the path is not usable";
            return null;
        }
        try
        {
            if (OperatingSystem.IsLinux() && NativeLinux.Available)
            {
                var handle = NativeLinux.OpenRegularForWriting(path, append, out problem);
                if (handle == null)
                {
                    return null;
                }
                FileStream stream;
                try
                {
                    stream = new FileStream(handle, FileAccess.Write, 4096);
                }
                catch
                {
                    handle.Dispose();
                    throw;
                }
                if (append)
                {
                    try
                    {
                        stream.Seek(0, SeekOrigin.End);
                    }
                    catch
                    {
                        stream.Dispose();
                        throw;
                    }
                }
                return stream;
            }
            var kind = KindOf(path);
            if (kind is not (PathKind.Missing or PathKind.Regular))
            {
                problem = DescribeKind(kind);
                return null;
            }
            problem = null;
            return new FileStream(path, append ? FileMode.Append : FileMode.Create, FileAccess.Write, FileShare.ReadWrite);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            problem = e.Message;
            return null;
        }
    }

    /// <summary>For a file the program keeps for itself (its logs): a link, pipe, device or socket in its place is removed,
    /// never followed or read, so a fresh regular file can take the name. Returns what was removed, or null.</summary>
    public static string? RemoveIfNotRegular(string path)
    {
        var kind = KindOf(path);
        if (kind is PathKind.Missing or PathKind.Regular or PathKind.Folder)
        {
            return null;
        }
        try
        {
            // unlink removes the entry itself: a link goes, what it points at stays untouched.
            File.Delete(path);
            return DescribeKind(kind);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>UTF-8 text with a leading byte-order mark skipped.</summary>
    public static string DecodeText(byte[] bytes) => DecodeText(bytes, out _);

    /// <summary>As above; valid is false when some bytes are no UTF-8 (they come back as U+FFFD), so the caller can
    /// treat the file as damaged.</summary>
    public static string DecodeText(byte[] bytes, out bool valid)
    {
        int start = bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? 3 : 0;
        var span = bytes.AsSpan(start);
        valid = System.Text.Unicode.Utf8.IsValid(span);
        return new System.Text.UTF8Encoding(false).GetString(span);
    }

    /// <summary>Flushes the folder's entries to disk so that a rename done in it survives a power cut. Where the system
    /// has no such call (Windows flushes renames itself) this does nothing. Returns false when the sync failed.</summary>
    public static bool SyncFolder(string folder)
    {
        if (OperatingSystem.IsWindows())
        {
            return true;
        }
        bool ok = NativeUnix.SyncFolder(folder);
        if (ok)
        {
            FolderSynced?.Invoke(folder);
        }
        return ok;
    }

    static class NativeUnix
    {
        const int O_RDONLY = 0;

        [DllImport("libc", SetLastError = true, EntryPoint = "open")]
        static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

        [DllImport("libc", SetLastError = true, EntryPoint = "fsync")]
        static extern int FSync(int fd);

        [DllImport("libc", SetLastError = true, EntryPoint = "close")]
        static extern int Close(int fd);

        public static bool SyncFolder(string folder)
        {
            try
            {
                int fd = Open(folder, O_RDONLY);
                if (fd < 0)
                {
                    return false;
                }
                int r = FSync(fd);
                Close(fd);
                return r == 0;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                return false;
            }
        }
    }

    /// <summary>Opens without blocking (a pipe would wait for a writer) and checks the opened file's own type, so nothing
    /// can be swapped in between the check and the read.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE1006:Naming Styles", Justification = "The C headers' constants keep their spelling, so each can be looked up there.")]
    static class NativeLinux
    {
        const int O_RDONLY = 0;
        const int O_NOCTTY = 0x100;
        const int O_NONBLOCK = 0x800;
        const int O_CLOEXEC = 0x80000;
        const int AT_EMPTY_PATH = 0x1000;
        const uint STATX_TYPE = 0x1;
        const uint STATX_SIZE = 0x200;
        const int S_IFMT = 0xF000;
        const int S_IFREG = 0x8000;
        const int S_IFDIR = 0x4000;
        const int S_IFIFO = 0x1000;
        const int S_IFSOCK = 0xC000;
        const int S_IFLNK = 0xA000;
        const int O_WRONLY = 0x1;
        const int O_CREAT = 0x40;
        const int O_TRUNC = 0x200;
        const int O_APPEND = 0x400;
        const int O_NOFOLLOW = 0x20000;
        const int AT_FDCWD = -100;
        const int AT_SYMLINK_NOFOLLOW = 0x100;
        const int ENXIO = 6;
        const int EISDIR = 21;
        const int ELOOP = 40;

        static bool? available;

        [DllImport("libc", SetLastError = true, EntryPoint = "open")]
        static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

        [DllImport("libc", SetLastError = true, EntryPoint = "statx")]
        static extern int StatX(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] buffer);

        public static bool Available
        {
            get
            {
                if (available == null)
                {
                    try
                    {
                        var buf = new byte[256];
                        StatX(-100, "/", 0, STATX_TYPE, buf);
                        available = true;
                    }
                    catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
                    {
                        available = false;
                    }
                }
                return available.Value;
            }
        }

        [DllImport("libc", SetLastError = true, EntryPoint = "open")]
        static extern int OpenCreate([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);

        public static PathKind KindOf(string path)
        {
            var buf = new byte[256];
            if (StatX(AT_FDCWD, path, AT_SYMLINK_NOFOLLOW, STATX_TYPE, buf) != 0)
            {
                return PathKind.Missing;
            }
            return (BitConverter.ToUInt16(buf, 28) & S_IFMT) switch
            {
                S_IFREG => PathKind.Regular,
                S_IFDIR => PathKind.Folder,
                S_IFLNK => PathKind.Link,
                S_IFIFO => PathKind.Pipe,
                S_IFSOCK => PathKind.Socket,
                _ => PathKind.Device,
            };
        }

        public static SafeFileHandle? OpenRegularForWriting(string path, bool append, out string? problem)
        {
            int flags = O_WRONLY | O_CREAT | O_NOFOLLOW | O_NONBLOCK | O_NOCTTY | O_CLOEXEC | (append ? O_APPEND : O_TRUNC);
            int fd = OpenCreate(path, flags, 0x1B6);
            if (fd < 0)
            {
                int errno = Marshal.GetLastPInvokeError();
                problem = errno switch
                {
                    ELOOP => "it is a link, not a regular file",
                    ENXIO => "it is a pipe, not a regular file",
                    EISDIR => "it is a folder, not a file",
                    _ => Marshal.GetLastPInvokeErrorMessage(),
                };
                return null;
            }
            return CheckRegular(new SafeFileHandle(fd, true), out problem);
        }

        public static SafeFileHandle? OpenRegular(string path, out string? problem)
        {
            int fd = Open(path, O_RDONLY | O_NONBLOCK | O_NOCTTY | O_CLOEXEC);
            if (fd < 0)
            {
                problem = Marshal.GetLastPInvokeErrorMessage();
                return null;
            }
            return CheckRegular(new SafeFileHandle(fd, true), out problem);
        }

        static SafeFileHandle? CheckRegular(SafeFileHandle handle, out string? problem)
        {
            int fd = (int)handle.DangerousGetHandle();
            // struct statx: the mode is a 16-bit field at byte 28.
            var buf = new byte[256];
            if (StatX(fd, "", AT_EMPTY_PATH, STATX_TYPE | STATX_SIZE, buf) != 0)
            {
                problem = Marshal.GetLastPInvokeErrorMessage();
                handle.Dispose();
                return null;
            }
            int mode = BitConverter.ToUInt16(buf, 28);
            problem = (mode & S_IFMT) switch
            {
                S_IFREG => null,
                S_IFDIR => "it is a folder, not a file",
                S_IFIFO => "it is a pipe, not a regular file",
                S_IFSOCK => "it is a socket, not a regular file",
                _ => "it is a device, not a regular file",
            };
            if (problem != null)
            {
                handle.Dispose();
                return null;
            }
            return handle;
        }
    }
}

/// <summary>Moves a file that cannot be used out of the way under a new name beside it, so nothing the player had is lost
/// unseen and the good file can take its place.</summary>
public static class DamagedFile
{
    /// <summary>Suffix of a file kept aside (followed by a time stamp).</summary>
    public const string Suffix = ".broken-";

    /// <summary>Renames the file aside; when that fails and its bytes were read, writes those bytes to the new name instead.
    /// Returns the new name, or null when the file could not be kept aside (then it must not be written over).</summary>
    public static string? KeepAside(string path, byte[]? bytesRead)
    {
        string target;
        try
        {
            string stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
            target = path + Suffix + stamp;
            for (int n = 2; Path.Exists(target); n++)
            {
                target = path + Suffix + stamp + "-" + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Error("Could not keep the damaged file " + path + " aside. Message = " + e.Message);
            return null;
        }
        string? renameProblem = null;
        try
        {
            if (AtomicFile.WritesRefused != null)
            {
                throw new IOException(AtomicFile.WritesRefused);
            }
            MoveAside(path, target);
            Log.Info("The damaged file was kept as " + target + ".");
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            renameProblem = e.Message;
        }
        if (bytesRead != null)
        {
            try
            {
                AtomicFile.WriteAllBytes(target, bytesRead);
                Log.Info("The damaged file was copied to " + target + ".");
                return target;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                renameProblem += "; copying failed too: " + e.Message;
            }
        }
        Log.Error("Could not keep the damaged file " + path + " aside. Message = " + renameProblem);
        return null;
    }

    /// <summary>Hook for tests: replaces the rename that moves a damaged file aside.</summary>
    public static Action<string, string>? MoveOverride { get; set; }

    static void MoveAside(string path, string target)
    {
        if (MoveOverride != null)
        {
            MoveOverride(path, target);
            return;
        }
        if (Directory.Exists(path) && !File.Exists(path))
        {
            Directory.Move(path, target);
        }
        else
        {
            File.Move(path, target, false);
        }
        SafeFile.SyncFolder(Path.GetDirectoryName(Path.GetFullPath(path)) ?? ".");
    }
}
