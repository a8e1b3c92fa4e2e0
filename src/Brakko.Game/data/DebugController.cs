using System.Collections;
using Brakko.Engine;

namespace Brakko.Game;

/// <summary>Developer tool: downloads both documents into the persistent data folder and loads them into the session,
/// resets the player's progress, grants test coins. Each operation is meant for a button of the debug screen.</summary>
public sealed class DebugController : Component
{
    public const int TEST_COIN = 100000;

    public SoMasterDataInfo masterDataInfo = new();

    Routine? loading;

    /// <summary>A download started by <see cref="DownloadDataFromServer"/> is under way.</summary>
    public bool IsDownloading => loading != null && !loading.IsDone;

    protected override void OnStart()
    {
        masterDataInfo = DataLoaderUtil.LoadMasterDataInfo();
    }

    /// <summary>Starts over with a new player record, saved at once.</summary>
    public void ResetPlayerData()
    {
        PlayerProgress.StartOver();
        UpdateStartMenu();
        Log.Info("Player data reset to a new record.");
    }

    /// <summary>Adds <see cref="TEST_COIN"/> coins to the balance, saved at once.</summary>
    public void AddTestCoin()
    {
        PlayerProgress.AddCoins(TEST_COIN);
        UpdateStartMenu();
        Log.Info("Added " + TEST_COIN + " test coins; the balance is " + GameSession.Instance.PlayerData.Coin.GetValue() + ".");
    }

    static void UpdateStartMenu()
    {
        SceneObject.FindObjectOfType<StartMenuUIController>()?.UpdateUIText();
    }

    /// <summary>Downloads both documents over several frames, then loads the persistent copies into the session.</summary>
    public void DownloadDataFromServer()
    {
        if (IsDownloading)
        {
            Log.Info("A download from the server is already under way.");
            return;
        }
        loading = StartRoutine(CoLoadData());
    }

    IEnumerator CoLoadData()
    {
        var loader = ResourceDataLoader.Instance;
        PlayerProgress.Reload();
        string weaponFile = masterDataInfo.WeaponDataUrl + ".json";
        string paramFile = masterDataInfo.BasicParamDataUrl + ".json";
        yield return CoDownloadFile(masterDataInfo.BaseUrl + weaponFile, weaponFile);
        yield return CoDownloadFile(masterDataInfo.BaseUrl + paramFile, paramFile);

        // Each copy stands on its own: one that cannot be used leaves the other to load.
        var parameters = ReadPersistentCopy<MasterData>(paramFile);
        if (parameters != null)
        {
            GameSession.Instance.ParameterData = parameters;
            Log.Info("The session now plays with the downloaded " + paramFile + ".");
        }
        var weapons = ReadPersistentCopy<WeaponDataList>(weaponFile);
        if (weapons != null)
        {
            loader.UseCatalogue(weapons);
            Log.Info("The session now plays with the downloaded " + weaponFile + ".");
        }
    }

    IEnumerator CoDownloadFile(string _path, string _fileName)
    {
        if (!DownloadedDocument.IsPlainFileName(_fileName))
        {
            Log.Error("Refused to download into \"" + _fileName + "\": not a plain file name.");
            yield break;
        }
        var request = WebRequest.Get(_path, DownloadedDocument.MAX_BYTES);
        yield return request.Completion;
        if (request.Error != null)
        {
            Log.Info(request.Error);
            yield break;
        }
        string? text;
        string? problem;
        if (_fileName == masterDataInfo.WeaponDataUrl + ".json")
        {
            DownloadedDocument.Check<WeaponDataList>(request.Data, out text, out problem);
        }
        else
        {
            DownloadedDocument.Check<MasterData>(request.Data, out text, out problem);
        }
        if (problem != null)
        {
            Log.Error("Refused the download of " + _path + ": " + problem + ". Nothing was saved.");
            yield break;
        }
        string? target = FileUtil.GetFilePath4AppData(_fileName, false);
        FileUtil.SaveFile(target, text!);
        // The save logs its own failure; only a copy that reads back whole is reported as saved.
        if (FileUtil.LoadTextFileContent(target) == text)
        {
            Log.Info("Saved " + _path + " as " + target);
        }
    }

    /// <summary>The record in the persistent copy, or null (with an error line) when the copy is missing or unusable.</summary>
    static T? ReadPersistentCopy<T>(string fileName) where T : class, new()
    {
        string? path = FileUtil.GetFilePath4AppData(fileName, false);
        if (!FileUtil.IsFileExist(path))
        {
            Log.Error("No downloaded copy " + path + " to load; the session keeps its data.");
            return null;
        }
        var read = FileUtil.ReadFile(path, DownloadedDocument.MAX_BYTES);
        string? problem = read.Ok ? null : "it cannot be read (" + read.Problem + ")";
        T? record = problem == null ? DownloadedDocument.Check<T>(read.Bytes, out _, out problem) : null;
        if (record == null)
        {
            Log.Error("The downloaded copy " + path + " cannot be loaded: " + problem + ". The session keeps its data.");
        }
        return record;
    }
}
