using Brakko.Engine;

namespace Brakko.Game;

/// <summary>The settings asset "MasterDataInfo": names of the documents and the remote folder they are refreshed from.</summary>
public sealed class SoMasterDataInfo
{
    string baseUrl = "https://data.brakko.example/master/";
    string basicParamDataUrl = "basic_parameters";
    string weaponDataUrl = "weapon";
    string playerDataUrl = "player_data";

    public string BaseUrl => baseUrl;
    public string BasicParamDataUrl => basicParamDataUrl;
    public string WeaponDataUrl => weaponDataUrl;
    public string PlayerDataUrl => playerDataUrl;

    /// <summary>Why the asset could not be used (the defaults stand in), or null.</summary>
    [NotStored]
    internal string? LoadProblem;
}

public static class DataLoaderUtil
{
    public const string MASTER_DATA_INFO_ASSET = "MasterDataInfo";

    /// <summary>The settings asset "MasterDataInfo"; the defaults, with the problem noted, when it is missing or unreadable.</summary>
    public static SoMasterDataInfo LoadMasterDataInfo()
    {
        string? text = BuiltInAssets.LoadText(MASTER_DATA_INFO_ASSET);
        if (text == null)
        {
            string why = "the built-in settings asset \"" + MASTER_DATA_INFO_ASSET + "\" is missing";
            Log.Error("Broken install: " + why + ".");
            return new SoMasterDataInfo { LoadProblem = why };
        }
        try
        {
            var report = new JsonReadReport();
            var info = JsonRecords.Read<SoMasterDataInfo>(text, report);
            if (report.Problems.Count > 0)
            {
                string why = "the built-in settings asset \"" + MASTER_DATA_INFO_ASSET + "\" has at " + string.Join(", and at ", report.Problems);
                Log.Error("Broken install: " + why + ".");
                return new SoMasterDataInfo { LoadProblem = why };
            }
            return info;
        }
        catch (System.Text.Json.JsonException e)
        {
            string why = "the built-in settings asset \"" + MASTER_DATA_INFO_ASSET + "\" is not valid JSON (" + e.Message + ")";
            Log.Error("Broken install: " + why + ".");
            return new SoMasterDataInfo { LoadProblem = why };
        }
    }

    /// <summary>Files of the data folder that are the game's own and never a document.</summary>
    static readonly string[] ownFiles = { "brakko.log", "brakko.log.1", "settings.txt", "analytics.log", DataFolderLock.FileName };

    /// <summary>Why a name is not a plain file name inside its folder (a path, a parent folder, an empty or hidden
    /// control character), or null when it is one. Downloaded documents are checked with this too.</summary>
    public static string? DocumentNameProblem(string? name)
    {
        if (string.IsNullOrWhiteSpace(name))
        {
            return "is empty";
        }
        if (name.Length > 128)
        {
            return "is too long for a file name";
        }
        if (name == "." || name == ".." || name.IndexOfAny(['/', '\\', ':']) >= 0)
        {
            return "is not a plain file name (it names a folder or a path)";
        }
        foreach (char c in name)
        {
            if (char.IsControl(c))
            {
                return "holds a control character";
            }
        }
        return null;
    }

    /// <summary>Whether the path names a file the game keeps in its data folder (progress and its backup, settings, logs,
    /// the lock, downloaded documents, files of an interrupted save or kept aside), which nothing else may write over.</summary>
    public static bool IsOwnFile(string path)
    {
        string full = Path.GetFullPath(path);
        string? dir = Path.GetDirectoryName(full);
        if (dir == null || !string.Equals(dir, Path.GetFullPath(DataPaths.PersistentDataPath).TrimEnd(Path.DirectorySeparatorChar), StringComparison.Ordinal))
        {
            return false;
        }
        string name = Path.GetFileName(full);
        var info = ResourceDataLoader.Instance.masterDataInfo;
        return PlayerFileNameProblem(name, info) != null
            || string.Equals(name, info.PlayerDataUrl, StringComparison.OrdinalIgnoreCase)
            || name.StartsWith(Log.FileName, StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>The player file may not be one of the game's other files in the data folder.</summary>
    public static string? PlayerFileNameProblem(string name, SoMasterDataInfo info)
    {
        foreach (var own in ownFiles)
        {
            if (string.Equals(name, own, StringComparison.OrdinalIgnoreCase))
            {
                return "is one of the game's own files";
            }
        }
        if (string.Equals(name, info.BasicParamDataUrl + ".json", StringComparison.OrdinalIgnoreCase)
            || string.Equals(name, info.WeaponDataUrl + ".json", StringComparison.OrdinalIgnoreCase)
            || name.Contains(AtomicFile.TempMarker, StringComparison.Ordinal) || name.Contains(DamagedFile.Suffix, StringComparison.Ordinal)
            || name.EndsWith(FileUtil.BACKUP_SUFFIX, StringComparison.OrdinalIgnoreCase))
        {
            return "is the name of another file the game keeps there";
        }
        return null;
    }
}
