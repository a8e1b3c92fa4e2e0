/*
 * Works out two folder paths, a persistent one and a temporary one, on first read, and keeps them
 * in static fields for later reads. Assigning a path replaces the stored one. Either way the
 * folder is created at once, and a failure there is logged rather than thrown, so the returned
 * path may not exist on disk.
 */
namespace Brakko.Engine;

/// <summary>The per-user data folder (progress, settings, logs) and a temporary folder; both overridable.</summary>
public static class DataPaths
{
    static string? persistent;
    static string? temporary;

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
            if (temporary == null)
            {
                temporary = Path.Combine(Path.GetTempPath(), "Brakko");
                TryCreate(temporary);
            }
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
        // An empty answer would make the combined path relative to the working directory, so the
        // temporary folder serves as root.
        if (string.IsNullOrEmpty(root))
        {
            root = Path.GetTempPath();
        }
        return Path.Combine(root, "Brakko");
    }

    static void TryCreate(string path)
    {
        try
        {
            Directory.CreateDirectory(path);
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
