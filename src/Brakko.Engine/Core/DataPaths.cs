using System.Globalization;

namespace Brakko.Engine;

/// <summary>What this run may do in its data folder.</summary>
public enum FolderAccess
{
    ReadWrite,
    ReadOnly,
    Unreadable,
}

/// <summary>The per-user data folder (progress, settings, logs) and a temporary folder; both overridable.</summary>
public static class DataPaths
{
    const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;

    static string? persistent;
    static string? temporary;

    /// <summary>Set by the host at start when nothing can be saved in the data folder this run (it cannot be locked or
    /// written, or not even read); the game then plays from memory and says so. Null while saving works.</summary>
    public static string? SavingUnavailable { get; set; }

    /// <summary>Set with <see cref="SavingUnavailable"/> when the folder cannot even be read: there is no progress to load.</summary>
    public static bool ProgressUnreadable { get; set; }

    public static string PersistentDataPath
    {
        get
        {
            if (persistent == null)
            {
                persistent = DefaultPersistent();
                // The path is stored before creation is tried, so a folder that could not be made
                // is not tried again on later reads.
                TryCreate(persistent);
            }
            return persistent;
        }
        set
        {
            persistent = Path.GetFullPath(value);
            TryCreate(persistent);
        }
    }

    public static string TemporaryCachePath
    {
        get
        {
            temporary ??= PrivateTemporaryFolder(Path.GetTempPath());
            return temporary;
        }
        set
        {
            temporary = Path.GetFullPath(value);
            TryCreate(temporary);
        }
    }

    static string DefaultPersistent()
    {
        // LocalApplicationData is ~/.local/share on Linux and the usual per-user folder elsewhere.
        string root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
        if (string.IsNullOrEmpty(root))
        {
            // Never a fixed name in the shared temporary folder: another user could make it first.
            return Path.Combine(TemporaryCachePath, "data");
        }
        return Path.Combine(root, "Brakko");
    }

    /// <summary>This user's own temporary folder in the parent: "Brakko-" and the user id, made so that only its owner can
    /// open it. The parent is shared by every user of the machine, so one that is a link or that someone else made first
    /// is refused (it could lead our files anywhere, or let them be read and swapped); a new uniquely named folder of our
    /// own is used then. On Windows the parent is already the user's own.</summary>
    public static string PrivateTemporaryFolder(string parent)
    {
        parent = Path.GetFullPath(parent);
        if (OperatingSystem.IsWindows())
        {
            string own = Path.Combine(parent, "Brakko");
            TryCreate(own);
            return own;
        }
        string name = "Brakko-" + UnixFolders.EffectiveUserId.ToString(CultureInfo.InvariantCulture);
        string path = Path.Combine(parent, name);
        string? problem = ClaimPrivateFolder(path);
        if (problem == null)
        {
            return path;
        }
        Log.Warning("Not using the temporary folder " + path + ": " + problem + ".");
        for (int attempt = 0; attempt < 4; attempt++)
        {
            string fresh = Path.Combine(parent, name + "-" + Guid.NewGuid().ToString("N")[..12]);
            if (Path.Exists(fresh) || new FileInfo(fresh).LinkTarget != null)
            {
                continue;
            }
            string? freshProblem = ClaimPrivateFolder(fresh);
            if (freshProblem == null)
            {
                Log.Info("Temporary files go to " + fresh + " this run.");
                return fresh;
            }
            problem = freshProblem;
        }
        Log.Error("No temporary folder of our own could be made in " + parent + ": " + problem + ".");
        // A name nobody has made: writes there fail, which is better than writing where someone else chose.
        return Path.Combine(parent, name + "-" + Guid.NewGuid().ToString("N"));
    }

    /// <summary>Makes the folder for this user alone, or checks that the one there is a real folder of this user; mends
    /// permission bits that let others in. Null when it can be used, else why not.</summary>
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    static string? ClaimPrivateFolder(string path)
    {
        try
        {
            var seen = UnixFolders.Describe(path);
            bool exists = seen?.exists ?? (Path.Exists(path) || new FileInfo(path).LinkTarget != null);
            if (!exists)
            {
                Directory.CreateDirectory(path, OwnerOnly);
                SyncParent(path);
                seen = UnixFolders.Describe(path);
            }
            if (seen is { } s)
            {
                if (s.link)
                {
                    return "it is a link";
                }
                if (!s.folder)
                {
                    return "it is not a folder";
                }
                if (s.owner != UnixFolders.EffectiveUserId)
                {
                    return "it belongs to another user";
                }
                if ((s.mode & 0x1FF) != (int)OwnerOnly)
                {
                    File.SetUnixFileMode(path, OwnerOnly);
                }
                return null;
            }
            // Where the owner cannot be read, only the owner (or the administrator) may change the bits.
            var info = new DirectoryInfo(path);
            if (info.LinkTarget != null)
            {
                return "it is a link";
            }
            if (!info.Exists)
            {
                return "it is not a folder";
            }
            File.SetUnixFileMode(path, OwnerOnly);
            return null;
        }
        catch (UnauthorizedAccessException)
        {
            return "it belongs to another user";
        }
        catch (IOException e)
        {
            return e.Message;
        }
    }

    /// <summary>Creates the folder and every missing folder above it. Each new folder's parent is flushed to disk, so that
    /// a power cut soon after cannot take the new folder away with what is then saved in it.</summary>
    public static void CreateFolder(string path)
    {
        string full = Path.GetFullPath(path);
        if (Directory.Exists(full))
        {
            return;
        }
        var missing = new List<string>();
        for (string? d = full; d != null && !Directory.Exists(d); d = Path.GetDirectoryName(d))
        {
            missing.Add(d);
        }
        for (int i = missing.Count - 1; i >= 0; i--)
        {
            Directory.CreateDirectory(missing[i]);
            SyncParent(missing[i]);
        }
    }

    static void SyncParent(string folder)
    {
        string? parent = Path.GetDirectoryName(folder);
        if (parent != null && !SafeFile.SyncFolder(parent))
        {
            Log.Warning("Could not flush the folder " + parent + " to disk after making " + folder + ".");
        }
    }

    /// <summary>Whether this run can read the folder's files and make new ones there. Windows answers through the lock
    /// file, which is made there first.</summary>
    public static FolderAccess CheckAccess(string folder, out string? problem)
    {
        problem = null;
        if (!Directory.Exists(folder))
        {
            problem = "it does not exist and cannot be made";
            return FolderAccess.Unreadable;
        }
        if (OperatingSystem.IsWindows())
        {
            return FolderAccess.ReadWrite;
        }
        bool read, write;
        try
        {
            (read, write, problem) = UnixFolders.FolderAccess(folder);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No way to ask: the saves themselves will tell.
            return FolderAccess.ReadWrite;
        }
        return !read ? FolderAccess.Unreadable : !write ? FolderAccess.ReadOnly : FolderAccess.ReadWrite;
    }

    static void TryCreate(string path)
    {
        try
        {
            CreateFolder(path);
        }
        catch (IOException e)
        {
            Log.Error("Cannot create data folder " + path + ". Message = " + e.Message);
        }
        catch (UnauthorizedAccessException e)
        {
            Log.Error("Cannot create data folder " + path + ". Message = " + e.Message);
        }
    }
}
