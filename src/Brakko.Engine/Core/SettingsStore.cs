using System.Globalization;
using System.Text;

namespace Brakko.Engine;

/// <summary>The key-value store of integers that survives restarts ("settings.txt" in the data folder, one "key=value" a line).</summary>
public static class SettingsStore
{
    static readonly Dictionary<string, int> values = new(StringComparer.Ordinal);
    static string? loadedFrom;

    static string? pathFolder;
    static string pathOfFolder = "";

    /// <summary>The store's file in the data folder (worked out again only when the folder changes: reads stay allocation-free).</summary>
    public static string FilePath
    {
        get
        {
            string folder = DataPaths.PersistentDataPath;
            if (!ReferenceEquals(folder, pathFolder))
            {
                pathOfFolder = Path.Combine(folder, "settings.txt");
                pathFolder = folder;
            }
            return pathOfFolder;
        }
    }

    public static int GetInt(string key, int defaultValue = 0)
    {
        EnsureLoaded();
        return values.TryGetValue(key, out int v) ? v : defaultValue;
    }

    public static bool HasKey(string key)
    {
        EnsureLoaded();
        return values.ContainsKey(key);
    }

    /// <summary>While set, nothing is stored: writes are dropped (a replay being watched changes no setting).</summary>
    public static bool Frozen { get; set; }

    /// <summary>Sets the value and saves at once, so a crash never loses it.</summary>
    public static void SetInt(string key, int value)
    {
        if (Frozen)
        {
            return;
        }
        EnsureLoaded();
        if (values.TryGetValue(key, out int old) && old == value)
        {
            return;
        }
        values[key] = value;
        Save();
    }

    public static void DeleteAll()
    {
        if (Frozen)
        {
            return;
        }
        EnsureLoaded();
        values.Clear();
        Save();
    }

    /// <summary>Forgets the in-memory copy; the next read loads from disk again.</summary>
    public static void Reload()
    {
        loadedFrom = null;
        values.Clear();
        EnsureLoaded();
    }

    static void EnsureLoaded()
    {
        string path = FilePath;
        if (loadedFrom == path)
        {
            return;
        }
        values.Clear();
        loadedFrom = path;
        try
        {
            if (!File.Exists(path))
            {
                return;
            }
            foreach (string line in File.ReadAllLines(path))
            {
                int eq = line.LastIndexOf('=');
                if (eq <= 0)
                {
                    continue;
                }
                if (int.TryParse(line.AsSpan(eq + 1), NumberStyles.Integer, CultureInfo.InvariantCulture, out int v))
                {
                    values[line[..eq]] = v;
                }
            }
        }
        catch (IOException e)
        {
            Log.Error("Cannot read settings " + path + ". Message = " + e.Message);
        }
        catch (UnauthorizedAccessException e)
        {
            Log.Error("Cannot read settings " + path + ". Message = " + e.Message);
        }
    }

    public static void Save()
    {
        if (Frozen)
        {
            return;
        }
        var sb = new StringBuilder();
        foreach (var pair in values)
        {
            sb.Append(pair.Key).Append('=').Append(pair.Value.ToString(CultureInfo.InvariantCulture)).Append('\n');
        }
        try
        {
            AtomicFile.WriteAllText(FilePath, sb.ToString());
        }
        catch (IOException e)
        {
            Log.Error("Cannot save settings " + FilePath + ". Message = " + e.Message);
        }
        catch (UnauthorizedAccessException e)
        {
            Log.Error("Cannot save settings " + FilePath + ". Message = " + e.Message);
        }
    }
}
