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
    public const string BROKEN_SUFFIX = DamagedFile.Suffix;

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
        CheckDocumentNames();
        if (SavingDisabled == null && DataPaths.SavingUnavailable != null)
        {
            // The host found the data folder closed to this run: play from memory, and say so once.
            if (DataPaths.ProgressUnreadable)
            {
                // Whatever is in the folder is the player's, so this is not a first start: no first-start help over the notice.
                var record = NewPlayerRecord();
                record.NotPlayIntroYet = false;
                GameSession.Instance.PlayerData = record;
            }
            else
            {
                LoadPlayerData();
            }
            if (SavingDisabled == null)
            {
                DisableSaving(DataPaths.SavingUnavailable, DataPaths.ProgressUnreadable
                    ? "Your progress cannot be read or saved. This session saves nothing."
                    : "Your progress cannot be saved. This session saves nothing.");
            }
        }
        else
        {
            LoadPlayerData();
        }
        var session = GameSession.Instance;
        var weapons = LoadBuiltIn<WeaponDataList>(masterDataInfo.WeaponDataUrl);
        if (weapons != null && weapons.listWeaponData.Count == 0)
        {
            NoteInstallProblem("the built-in document \"" + masterDataInfo.WeaponDataUrl + "\" lists no weapons");
        }
        session.WeaponDataList = weapons ?? new WeaponDataList();
        session.ParameterData = LoadBuiltIn<MasterData>(masterDataInfo.BasicParamDataUrl) ?? new MasterData();
        RepairSlots(session.PlayerData, session.WeaponDataList);
        isInitialized = true;
    }

    /// <summary>The asset names each document by a plain file name in its own folder; anything else would read or write
    /// outside the game's folders, or take one of the game's own files for a document.</summary>
    void CheckDocumentNames()
    {
        foreach (var (member, name) in new[]
        {
            ("basicParamDataUrl", masterDataInfo.BasicParamDataUrl),
            ("weaponDataUrl", masterDataInfo.WeaponDataUrl),
            ("playerDataUrl", masterDataInfo.PlayerDataUrl),
        })
        {
            string? why = DataLoaderUtil.DocumentNameProblem(name);
            if (why == null && member == "playerDataUrl")
            {
                why = DataLoaderUtil.PlayerFileNameProblem(name, masterDataInfo);
            }
            if (why != null)
            {
                NoteInstallProblem("the settings asset \"" + DataLoaderUtil.MASTER_DATA_INFO_ASSET + "\" names " + member + " \"" + name + "\", which " + why);
            }
        }
    }

    T? LoadBuiltIn<T>(string name) where T : class, new()
    {
        if (DataLoaderUtil.DocumentNameProblem(name) != null)
        {
            return null;
        }
        if (!BuiltInAssets.TryLoadText(name, out string? text, out string? unreadable))
        {
            NoteInstallProblem("the built-in document \"" + name + "\" " + (unreadable == "it is missing" ? "is missing" : "cannot be read: " + unreadable));
            return null;
        }
        var report = new JsonReadReport();
        T record;
        try
        {
            record = JsonRecords.Read<T>(text!, report);
        }
        catch (JsonException e)
        {
            NoteInstallProblem("the built-in document \"" + name + "\" is not valid JSON (" + e.Message + ")");
            return null;
        }
        if (report.Problems.Count > 0)
        {
            // A member the game cannot read would silently become 0 or empty the whole list: a broken install.
            const int shown = 3;
            for (int i = 0; i < report.Problems.Count && i < shown; i++)
            {
                NoteInstallProblem("the built-in document \"" + name + "\" has at " + report.Problems[i]);
            }
            if (report.Problems.Count > shown)
            {
                NoteInstallProblem("the built-in document \"" + name + "\" has " + (report.Problems.Count - shown).ToString(CultureInfo.InvariantCulture) + " more such problem(s)");
            }
            return null;
        }
        return record;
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

    string? PlayerFilePath =>
        DataLoaderUtil.DocumentNameProblem(masterDataInfo.PlayerDataUrl) == null && DataLoaderUtil.PlayerFileNameProblem(masterDataInfo.PlayerDataUrl, masterDataInfo) == null
            ? FileUtil.GetFilePath4AppData(masterDataInfo.PlayerDataUrl, false)
            : null;

    /// <summary>Why the progress of this run lives in memory only (a damaged player file that could not be kept aside
    /// must not be written over), or null while saving works.</summary>
    public string? SavingDisabled { get; private set; }

    string? pendingNotice;
    bool skippedSaveLogged;

    /// <summary>The message for the player about progress that cannot be saved, handed out once.</summary>
    public string? TakeSaveNotice()
    {
        string? n = pendingNotice;
        pendingNotice = null;
        return n;
    }

    /// <summary>Replaces the session's player record with the one in the player file, or a new record on the first run.</summary>
    public void LoadPlayerData()
    {
        if (Replays.Watching)
        {
            // A replay's game keeps its own weapons in memory; the file is read again when it ends.
            return;
        }
        var session = GameSession.Instance;
        if (SavingDisabled != null)
        {
            // Nothing was saved: the record in memory is the player's progress.
            session.PlayerData = JsonRecords.Read<PlayerData>(JsonRecords.Write(session.PlayerData));
            return;
        }
        string? path = PlayerFilePath;
        PlayerData record;
        if (path == null)
        {
            record = NewPlayerRecord();
        }
        else
        {
            var read = FileUtil.ReadFile(path);
            if (read.Status == FileReadStatus.Missing)
            {
                // First run, unless the backup is still there: then that is the player's progress.
                record = TryRestoreMissingFromBackup(path) ?? NewPlayerRecord();
            }
            else
            {
                record = ReadPlayerFile(path, read);
            }
        }
        RepairSlots(record, session.WeaponDataList);
        session.PlayerData = record;
    }

    sealed class Parsed
    {
        public FileReadResult Read;
        public PlayerData? Record;
        public string? Problem;
        public JsonReadReport? Report;
    }

    static Parsed ReadAndParse(string path) => Parse(FileUtil.ReadFile(path));

    static Parsed Parse(FileReadResult read)
    {
        var p = new Parsed { Read = read };
        if (read.Ok)
        {
            string text = SafeFile.DecodeText(read.Bytes!, out bool valid);
            (p.Record, p.Problem, p.Report) = ParsePlayer(text);
            if (!valid)
            {
                // Text that cannot be decoded is damage, even where the rest reads: the file is kept aside.
                p.Problem = "it holds bytes that are not UTF-8 text" + (p.Problem == null ? "" : "; " + p.Problem);
            }
        }
        else
        {
            p.Problem = "it cannot be read (" + read.Problem + ")";
        }
        return p;
    }

    PlayerData? TryRestoreMissingFromBackup(string path)
    {
        string backupPath = path + FileUtil.BACKUP_SUFFIX;
        var backup = ReadAndParse(backupPath);
        if (backup.Read.Status == FileReadStatus.Missing)
        {
            return null;
        }
        if (backup.Problem == null)
        {
            Log.Warning("The player file " + path + " is missing; progress restored from the backup " + backupPath + ".");
            RewriteWithoutTouchingBackup(path, SafeFile.DecodeText(backup.Read.Bytes!));
            return backup.Record;
        }
        Log.Error("The player file " + path + " is missing and its backup " + backupPath + " is damaged: " + backup.Problem + ".");
        DamagedFile.KeepAside(backupPath, backup.Read.Bytes);
        if (backup.Record == null)
        {
            return null;
        }
        var recovered = Compose(backup.Record, backup.Report!, null, "the backup");
        RewriteWithoutTouchingBackup(path, JsonRecords.Write(recovered));
        return recovered;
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
        // The game never stores a count below 0: one that is, is damage, and is recovered like a missing member.
        var negative = new List<string>();
        foreach (var (key, count) in new[] { ("coin", record.Coin), ("bestScore", record.BestScore) })
        {
            if (report.Assigned.Contains(key) && count.GetValue() < 0)
            {
                report.Assigned.Remove(key);
                negative.Add("\"" + key + "\" " + count.GetValue().ToString(CultureInfo.InvariantCulture));
            }
        }
        var problems = new List<string>();
        if (report.Undecodable.Count > 0)
        {
            // Damaged like any other: kept aside, and what does read is recovered with the backup's help.
            problems.Add("it holds text that cannot be decoded at \"" + string.Join("\", \"", report.Undecodable) + "\"");
        }
        if (missing.Count > 0)
        {
            problems.Add("it lacks " + string.Join(", ", missing));
        }
        if (negative.Count > 0)
        {
            problems.Add("it holds a negative count: " + string.Join(", ", negative));
        }
        string? problem = problems.Count == 0 ? null : string.Join("; ", problems);
        return (record, problem, report);
    }

    static readonly string[] EssentialMembers = { "weaponUnlockId", "weaponNextUnlockId", "coin", "bestScore" };

    /// <summary>Carried slots that a file lacks carry the new record's weapons, not the empty slot (0) of a bare record.</summary>
    static readonly string[] SlotMembers = { "weaponSlot1Id", "weaponSlot2Id" };

    PlayerData ReadPlayerFile(string path, FileReadResult read)
    {
        var main = Parse(read);
        if (main.Report != null)
        {
            foreach (var p in main.Report.Problems)
            {
                Log.Warning("Player file " + path + ": ignored " + p + ".");
            }
        }
        string backupPath = path + FileUtil.BACKUP_SUFFIX;
        if (main.Problem == null)
        {
            // A member the file lacks comes from the previous save when that has it, not from a new record.
            if (main.Report!.Assigned.Count < StoredMemberCount)
            {
                var older = Path.Exists(backupPath) ? ReadAndParse(backupPath) : null;
                return Compose(main.Record!, main.Report, older?.Record != null ? older : null, "the player file");
            }
            return main.Record!;
        }

        Log.Error("Player file " + path + " is damaged: " + main.Problem + ".");
        string? aside = DamagedFile.KeepAside(path, read.Bytes);

        Parsed? backup = null;
        if (Path.Exists(backupPath))
        {
            backup = ReadAndParse(backupPath);
            if (backup.Problem != null)
            {
                Log.Error("The backup " + backupPath + " cannot be used either: " + backup.Problem + ".");
                if (aside != null)
                {
                    DamagedFile.KeepAside(backupPath, backup.Read.Bytes);
                }
            }
        }

        PlayerData recovered;
        if (main.Record != null)
        {
            recovered = Compose(main.Record, main.Report!, backup, "the damaged file");
        }
        else if (backup?.Record != null)
        {
            Log.Info("Player progress restored from the backup " + backupPath + ".");
            recovered = backup.Problem == null ? backup.Record : Compose(backup.Record, backup.Report!, null, "the backup");
        }
        else
        {
            recovered = NewPlayerRecord();
            Log.Info("Player progress starts from a new record.");
        }

        if (aside == null)
        {
            DisableSaving("the player file " + path + " is damaged and could not be moved aside");
        }
        else if (backup?.Record != null && backup.Problem == null && main.Record == null)
        {
            RewriteWithoutTouchingBackup(path, SafeFile.DecodeText(backup.Read.Bytes!));
        }
        else
        {
            // The fresh record is on disk, so the next launch does not meet the damage again.
            RewriteWithoutTouchingBackup(path, JsonRecords.Write(recovered));
        }
        return recovered;
    }

    static readonly int StoredMemberCount = JsonRecords.MemberNames(typeof(PlayerData)).Count();

    /// <summary>The members the first record holds, the rest from the older one where it has them; lists and pairs that
    /// neither holds start from a new record.</summary>
    static PlayerData Compose(PlayerData record, JsonReadReport report, Parsed? older, string what)
    {
        PlayerData? fresh = null;
        var fromOlder = new List<string>();
        var fromFresh = new List<string>();
        foreach (string member in JsonRecords.MemberNames(typeof(PlayerData)))
        {
            if (report.Assigned.Contains(member))
            {
                continue;
            }
            if (older?.Record != null && older.Report!.Assigned.Contains(member))
            {
                JsonRecords.CopyMember(older.Record, record, member);
                fromOlder.Add(member);
            }
            else if (Array.IndexOf(EssentialMembers, member) >= 0 || Array.IndexOf(SlotMembers, member) >= 0)
            {
                fresh ??= NewPlayerRecord();
                JsonRecords.CopyMember(fresh, record, member);
                fromFresh.Add(member);
            }
        }
        if (fromOlder.Count > 0)
        {
            Log.Info("Player progress: " + string.Join(", ", fromOlder) + " filled in from the backup; the rest kept from " + what + ".");
        }
        if (fromFresh.Count > 0)
        {
            Log.Info("Player progress: " + string.Join(", ", fromFresh) + " start from a new record; the rest kept from " + what + ".");
        }
        return record;
    }

    /// <summary>A carried slot must be empty (0) or name a weapon the player owns (and the catalogue lists, once it is
    /// loaded); otherwise it carries the new record's weapon of that slot again, or is left empty when the player does not
    /// own that one either. A repair never changes what the player owns.</summary>
    static void RepairSlots(PlayerData record, WeaponDataList catalogue)
    {
        // No new record is made here: that would draw random offsets at every load and shift the game's random numbers.
        record.WeaponSlotId1 = RepairSlot(record, catalogue, 1, record.WeaponSlotId1, PlayerData.NEW_SLOT1_ID);
        record.WeaponSlotId2 = RepairSlot(record, catalogue, 2, record.WeaponSlotId2, PlayerData.NEW_SLOT2_ID);
    }

    static bool Listed(WeaponDataList catalogue, int id) =>
        catalogue.listWeaponData.Count == 0 || catalogue.listWeaponData.Exists(w => w != null && w.id == id);

    static int RepairSlot(PlayerData record, WeaponDataList catalogue, int slot, int id, int fallback)
    {
        bool listed = Listed(catalogue, id);
        if (id == 0 || (record.isWeaponUnlocked(id) && listed))
        {
            return id;
        }
        string s = slot.ToString(CultureInfo.InvariantCulture);
        string why = "Carried weapon slot " + s + " named weapon id " + id.ToString(CultureInfo.InvariantCulture) +
            (listed ? ", which the player does not own" : ", which the catalogue does not list");
        string f = fallback.ToString(CultureInfo.InvariantCulture);
        if (!record.isWeaponUnlocked(fallback) || !Listed(catalogue, fallback))
        {
            Log.Warning(why + "; it is left empty, since weapon id " + f + (record.isWeaponUnlocked(fallback)
                ? " is not in the catalogue either." : " is not owned either."));
            return 0;
        }
        Log.Warning(why + "; it carries weapon id " + f + " again.");
        return fallback;
    }

    /// <summary>The session plays with this catalogue from now on; carried slots it does not list are repaired.</summary>
    public void UseCatalogue(WeaponDataList catalogue)
    {
        var session = GameSession.Instance;
        session.WeaponDataList = catalogue;
        RepairSlots(session.PlayerData, catalogue);
    }

    void DisableSaving(string why, string notice = "Your saved progress could not be read. This session saves nothing.")
    {
        SavingDisabled = why;
        pendingNotice = notice;
        Log.Error("Progress is kept in memory only for this run and nothing is saved over the player file: " + why + ".");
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
        if (SavingDisabled != null)
        {
            if (!skippedSaveLogged)
            {
                skippedSaveLogged = true;
                Log.Warning("Progress not saved: " + SavingDisabled + ".");
            }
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
