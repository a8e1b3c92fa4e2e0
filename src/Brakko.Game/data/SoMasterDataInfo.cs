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
            return JsonRecords.Read<SoMasterDataInfo>(text);
        }
        catch (System.Text.Json.JsonException e)
        {
            string why = "the built-in settings asset \"" + MASTER_DATA_INFO_ASSET + "\" is not valid JSON (" + e.Message + ")";
            Log.Error("Broken install: " + why + ".");
            return new SoMasterDataInfo { LoadProblem = why };
        }
    }
}
