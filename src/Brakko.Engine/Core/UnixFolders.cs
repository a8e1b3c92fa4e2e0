using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Brakko.Engine;

/// <summary>What an attempt at a system lock found.</summary>
enum LockResult
{
    Locked,
    HeldByAnother,
    Failed,
}

/// <summary>The system calls behind the data folder's lock, the folder checks and the private temporary folder on Linux
/// and macOS. A lock here is the system's own (flock): it belongs to an open handle, ends with the process however it
/// ends, and no file in the folder can fake it, hide it or take it away.</summary>
static class UnixFolders
{
    const int LOCK_EX = 2;
    const int LOCK_NB = 4;
    const int R_OK = 4;
    const int W_OK = 2;
    const int X_OK = 1;

    static int NonBlocking => OperatingSystem.IsMacOS() ? 0x4 : 0x800;

    static int CloseOnExec => OperatingSystem.IsMacOS() ? 0x1000000 : 0x80000;

    static int WouldBlock => OperatingSystem.IsMacOS() ? 35 : 11;

    [DllImport("libc", SetLastError = true, EntryPoint = "open")]
    static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", SetLastError = true, EntryPoint = "flock")]
    static extern int Flock(int fd, int operation);

    [DllImport("libc", SetLastError = true, EntryPoint = "access")]
    static extern int Access([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int mode);

    [DllImport("libc", EntryPoint = "geteuid")]
    static extern uint GetEffectiveUserId();

    [DllImport("libc", SetLastError = true, EntryPoint = "statx")]
    static extern int StatX(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] buffer);

    public static uint EffectiveUserId => GetEffectiveUserId();

    /// <summary>Opens the file or folder (never waiting on a pipe) and takes an exclusive lock on it without waiting.</summary>
    public static LockResult OpenLocked(string path, out SafeFileHandle? handle, out string? problem)
    {
        handle = null;
        int fd = Open(path, NonBlocking | CloseOnExec);
        if (fd < 0)
        {
            problem = Marshal.GetLastPInvokeErrorMessage();
            return LockResult.Failed;
        }
        var h = new SafeFileHandle(fd, true);
        var result = Lock(h, out problem);
        if (result == LockResult.Locked)
        {
            handle = h;
        }
        else
        {
            h.Dispose();
        }
        return result;
    }

    /// <summary>Takes an exclusive lock on an open handle without waiting.</summary>
    public static LockResult Lock(SafeFileHandle handle, out string? problem)
    {
        problem = null;
        bool added = false;
        int r;
        int errno = 0;
        try
        {
            handle.DangerousAddRef(ref added);
            r = Flock((int)handle.DangerousGetHandle(), LOCK_EX | LOCK_NB);
            if (r != 0)
            {
                errno = Marshal.GetLastPInvokeError();
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            problem = "the system offers no file locks: " + e.Message;
            return LockResult.Failed;
        }
        finally
        {
            if (added)
            {
                handle.DangerousRelease();
            }
        }
        if (r == 0)
        {
            return LockResult.Locked;
        }
        problem = Marshal.GetPInvokeErrorMessage(errno);
        return errno == WouldBlock ? LockResult.HeldByAnother : LockResult.Failed;
    }

    /// <summary>Whether this process may list and open what is in the folder, and make files there.</summary>
    public static (bool read, bool write, string? problem) FolderAccess(string folder)
    {
        if (Access(folder, R_OK | X_OK) != 0)
        {
            return (false, false, Marshal.GetLastPInvokeErrorMessage());
        }
        if (Access(folder, W_OK | X_OK) != 0)
        {
            return (true, false, Marshal.GetLastPInvokeErrorMessage());
        }
        return (true, true, null);
    }

    /// <summary>The entry itself, a link not followed: whether it exists, is a link or a folder, its owner and permission
    /// bits. Null where the system cannot say (not Linux).</summary>
    public static (bool exists, bool link, bool folder, uint owner, int mode)? Describe(string path)
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }
        const int AT_FDCWD = -100;
        const int AT_SYMLINK_NOFOLLOW = 0x100;
        const uint STATX_TYPE = 0x1, STATX_MODE = 0x2, STATX_UID = 0x8;
        const int ENOENT = 2;
        var buf = new byte[256];
        try
        {
            if (StatX(AT_FDCWD, path, AT_SYMLINK_NOFOLLOW, STATX_TYPE | STATX_MODE | STATX_UID, buf) != 0)
            {
                return Marshal.GetLastPInvokeError() == ENOENT ? (false, false, false, 0, 0) : null;
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
        // struct statx: stx_uid is a 32-bit field at byte 20, stx_mode a 16-bit field at byte 28.
        uint owner = BitConverter.ToUInt32(buf, 20);
        int mode = BitConverter.ToUInt16(buf, 28);
        int type = mode & 0xF000;
        return (true, type == 0xA000, type == 0x4000, owner, mode & 0xFFF);
    }
}
