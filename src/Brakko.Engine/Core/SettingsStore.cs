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

    /// <summary>Why this run must not write the store (its damaged file could not be kept aside), or null.</summary>
    static string? saveBlocked;

    /// <summary>Adds delta, stopping at the largest or smallest value instead of wrapping round.</summary>
    public static void AddInt(string key, int delta, int defaultValue = 0)
    {
        long sum = (long)GetInt(key, defaultValue) + delta;
        SetInt(key, (int)Math.Clamp(sum, int.MinValue, int.MaxValue));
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
        saveBlocked = null;
        var read = SafeFile.Read(path, SafeFile.SmallFileLimit);
        if (read.Status == FileReadStatus.Missing)
        {
            return;
        }
        string? problem = read.Problem;
        if (read.Ok)
        {
            int bad = 0;
            int firstBad = 0;
            int lineNo = 0;
            string text = SafeFile.DecodeText(read.Bytes!, out bool isText);
            foreach (string raw in text.Split('\n'))
            {
                lineNo++;
                string line = raw.TrimEnd('\r');
                if (line.Length == 0)
                {
                    continue;
                }
                int eq = line.LastIndexOf('=');
                // A line with bytes that are not UTF-8 is damaged, not a key of its own.
                if (eq > 0 && (isText || !line.Contains('\uFFFD', StringComparison.Ordinal)) && int.TryParse(line.AsSpan(eq + 1), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v))
                {
                    values[line[..eq]] = v;
                    continue;
                }
                if (bad++ == 0)
                {
                    firstBad = lineNo;
                }
            }
            if (bad == 0)
            {
                return;
            }
            problem = bad.ToString(CultureInfo.InvariantCulture) + " line(s) are not \"key=whole number\" (the first is line " +
                firstBad.ToString(CultureInfo.InvariantCulture) + ")";
        }
        else
        {
            values.Clear();
        }
        Log.Error("The settings store " + path + " is damaged: " + problem + ".");
        if (DamagedFile.KeepAside(path, read.Bytes) == null)
        {
            saveBlocked = "its damaged file could not be kept aside";
            Log.Error("Settings are kept in memory only for this run, so the damaged file is not written over.");
        }
    }

    public static void Save()
    {
        if (Frozen)
        {
            return;
        }
        EnsureLoaded();
        // Writes refused for the run (the data folder is not ours to write): the values live on in memory.
        if (saveBlocked != null || AtomicFile.WritesRefused != null)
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
