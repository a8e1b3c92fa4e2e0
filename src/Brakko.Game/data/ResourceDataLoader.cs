using System.Globalization;
using System.Text.Json;
using Brakko.Engine;

namespace Brakko.Game;

/// <summary>Reads the tuning parameters, the weapon catalogue and the player's progress into the session, and writes progress back.</summary>
public sealed class ResourceDataLoader : PersistentSingleton<ResourceDataLoader>
{
    public SoMasterDataInfo masterDataInfo = new();
    bool isInitialized;

    /// <summary>Suffix of an unreadable player file kept aside (followed by a time stamp).</summary>
    public const string BROKEN_SUFFIX = ".broken-";

    /// <summary>Why the built-in data cannot be used (a broken install), or null when all is well.</summary>
    public string? InstallProblem { get; private set; }

    protected override void InitializeInstance()
    {
        SceneObject.Name = "ResourceDataLoader";
        masterDataInfo = DataLoaderUtil.LoadMasterDataInfo();
    }

    public bool IsDataInitialized() => isInitialized;

    public void SetIsInitialed() => isInitialized = true;

    /// <summary>Player record first, then the catalogue, then the parameters; all at once on this thread.</summary>
    public void LoadData()
    {
        InstallProblem = masterDataInfo.LoadProblem;
        LoadPlayerData();
        var session = GameSession.Instance;
        var weapons = LoadBuiltIn<WeaponDataList>(masterDataInfo.WeaponDataUrl);
        if (weapons != null && weapons.listWeaponData.Count == 0)
        {
            NoteInstallProblem("the built-in document \"" + masterDataInfo.WeaponDataUrl + "\" lists no weapons");
        }
        session.WeaponDataList = weapons ?? new WeaponDataList();
        session.ParameterData = LoadBuiltIn<MasterData>(masterDataInfo.BasicParamDataUrl) ?? new MasterData();
        isInitialized = true;
    }

    T? LoadBuiltIn<T>(string name) where T : class, new()
    {
        string? text = LoadDataFromFile(name);
        if (text == null)
        {
            NoteInstallProblem("the built-in document \"" + name + "\" is missing");
            return null;
        }
        try
        {
            return JsonRecords.Read<T>(text);
        }
        catch (JsonException e)
        {
            NoteInstallProblem("the built-in document \"" + name + "\" is not valid JSON (" + e.Message + ")");
            return null;
        }
    }

    void NoteInstallProblem(string why)
    {
        Log.Error("Broken install: " + why + ".");
        InstallProblem = InstallProblem == null ? why : InstallProblem + "; " + why;
    }

    /// <summary>The text of the built-in document of that name, or null when it is absent.</summary>
    public string? LoadDataFromFile(string _fileName) => string.IsNullOrEmpty(_fileName) ? null : BuiltInAssets.LoadText(_fileName);

    /// <summary>A new record read from the text; a fresh record (with a log line) when the text is not a JSON object.</summary>
    public T DeserializeJsonData<T>(string? _dataText) where T : class, new()
    {
        if (_dataText == null)
        {
            Log.Error("No " + typeof(T).Name + " text to read.");
            return new T();
        }
        try
        {
            return JsonRecords.Read<T>(_dataText);
        }
        catch (JsonException e)
        {
            Log.Error("Cannot read " + typeof(T).Name + ": " + e.Message);
            return new T();
        }
    }

    string? PlayerFilePath => FileUtil.GetFilePath4AppData(masterDataInfo.PlayerDataUrl, false);

    /// <summary>Replaces the session's player record with the one in the player file, or a new record on the first run.</summary>
    public void LoadPlayerData()
    {
        if (Replays.Watching)
        {
            // A replay's game keeps its own weapons in memory; the file is read again when it ends.
            return;
        }
        string? path = PlayerFilePath;
        PlayerData record;
        if (FileUtil.IsFileExist(path))
        {
            record = ReadPlayerFile(path!);
        }
        else if (path != null && TryRestoreMissingFromBackup(path, out var restored))
        {
            record = restored;
        }
        else
        {
            // First run: the file comes into being at the first save.
            record = NewPlayerRecord();
        }
        GameSession.Instance.PlayerData = record;
    }

    /// <summary>A player file that has gone while its backup is still there: the backup is the player's progress, not a
    /// first run to be saved over it.</summary>
    static bool TryRestoreMissingFromBackup(string path, out PlayerData record)
    {
        record = null!;
        string backupPath = path + FileUtil.BACKUP_SUFFIX;
        if (!File.Exists(backupPath))
        {
            return false;
        }
        string? text = FileUtil.LoadTextFileContent(backupPath);
        var (backup, problem, _) = ParsePlayer(text);
        if (problem != null)
        {
            Log.Error("The player file " + path + " is missing and its backup " + backupPath + " cannot be used: " + problem + ".");
            KeepAside(backupPath);
            return false;
        }
        Log.Warning("The player file " + path + " is missing; progress restored from the backup " + backupPath + ".");
        RewriteWithoutTouchingBackup(path, text!);
        record = backup!;
        return true;
    }

    static PlayerData NewPlayerRecord()
    {
        var record = new PlayerData();
        record.InitData();
        return record;
    }

    /// <summary>Parses a player document. The record is null when the text is not a JSON object; the problem is null
    /// when nothing the game relies on is missing.</summary>
    internal static (PlayerData? record, string? problem, JsonReadReport? report) ParsePlayer(string? text)
    {
        if (text == null)
        {
            return (null, "the file cannot be read", null);
        }
        var report = new JsonReadReport();
        PlayerData record;
        try
        {
            record = JsonRecords.Read<PlayerData>(text, report);
        }
        catch (JsonException e)
        {
            return (null, "it is not a valid JSON object (" + e.Message + ")", null);
        }
        var missing = new List<string>();
        foreach (var key in EssentialMembers)
        {
            if (!report.Assigned.Contains(key))
            {
                missing.Add("\"" + key + "\"");
            }
        }
        string? problem = missing.Count == 0 ? null : "it lacks " + string.Join(", ", missing);
        return (record, problem, report);
    }

    static readonly string[] EssentialMembers = { "weaponUnlockId", "weaponNextUnlockId", "coin", "bestScore" };

    PlayerData ReadPlayerFile(string path)
    {
        var (record, problem, report) = ParsePlayer(FileUtil.LoadTextFileContent(path));
        if (report != null)
        {
            foreach (var p in report.Problems)
            {
                Log.Warning("Player file " + path + ": ignored " + p + ".");
            }
        }
        if (problem == null)
        {
            return record!;
        }
        Log.Error("Player file " + path + " is damaged: " + problem + ".");
        KeepAside(path);

        string backupPath = path + FileUtil.BACKUP_SUFFIX;
        if (File.Exists(backupPath))
        {
            string? backupText = FileUtil.LoadTextFileContent(backupPath);
            var (backup, backupProblem, _) = ParsePlayer(backupText);
            if (backupProblem == null)
            {
                Log.Info("Player progress restored from the backup " + backupPath + ".");
                RewriteWithoutTouchingBackup(path, backupText!);
                return backup!;
            }
            Log.Error("The backup " + backupPath + " cannot be used either: " + backupProblem + ".");
            KeepAside(backupPath);
        }

        PlayerData recovered;
        if (record != null)
        {
            // Keep what the file does hold; only the missing lists and pairs start over.
            recovered = record;
            var fresh = NewPlayerRecord();
            if (!report!.Assigned.Contains("weaponUnlockId"))
            {
                recovered.WeaponUnlockedId = fresh.WeaponUnlockedId;
            }
            if (!report.Assigned.Contains("weaponNextUnlockId"))
            {
                recovered.WeaponNextUnlockId = fresh.WeaponNextUnlockId;
            }
            if (!report.Assigned.Contains("coin"))
            {
                recovered.Coin = fresh.Coin;
            }
            if (!report.Assigned.Contains("bestScore"))
            {
                recovered.BestScore = fresh.BestScore;
            }
            Log.Info("Player progress kept from the damaged file; missing members start from a new record.");
        }
        else
        {
            recovered = NewPlayerRecord();
            Log.Info("Player progress starts from a new record.");
        }
        RewriteWithoutTouchingBackup(path, JsonRecords.Write(recovered));
        return recovered;
    }

    /// <summary>Copies an unusable file to a new name beside it, so nothing the player had is lost unseen.</summary>
    static void KeepAside(string path)
    {
        try
        {
            string stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
            string target = path + BROKEN_SUFFIX + stamp;
            for (int n = 2; File.Exists(target); n++)
            {
                target = path + BROKEN_SUFFIX + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
            }
            File.Copy(path, target);
            Log.Info("The damaged file was kept as " + target + ".");
        }
        catch (Exception e)
        {
            Log.Error("Could not keep the damaged file " + path + " aside. Message = " + e.Message);
        }
    }

    /// <summary>Replaces the damaged file while the backup stays as it is.</summary>
    static void RewriteWithoutTouchingBackup(string path, string text)
    {
        try
        {
            AtomicFile.WriteAllText(path, text);
        }
        catch (Exception e)
        {
            Log.Error("Failed to SaveFile to + " + path + ". Message = " + e.Message);
        }
    }

    /// <summary>Writes the session's player record to the player file.</summary>
    public void SavePlayerDataToTextFile()
    {
        var record = GameSession.Instance.PlayerData;
        if (record == null || Replays.Watching)
        {
            return;
        }
        FileUtil.SaveFile(PlayerFilePath, JsonRecords.Write(record));
    }

    public void SavePlayerDataToTextFileThenReload()
    {
        SavePlayerDataToTextFile();
        LoadPlayerData();
    }
}
