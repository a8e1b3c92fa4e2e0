using System.Collections;
using System.Reflection;
using System.Text.Json;
using Brakko.Engine;

namespace Brakko.Game;

/// <summary>Developer tool: reads the remote parameters document into a record of its own. The session's parameters are
/// not touched.</summary>
public sealed class MasterDataLoader : Component
{
    string masterDataUrl = "";
    public MasterData masterData = new();
    public bool masterDataOnLoading = true;

    Routine? loading;

    /// <summary>The address of the remote parameters document: the remote folder of "MasterDataInfo" and the document's name.</summary>
    public string MasterDataUrl => masterDataUrl;

    /// <summary>A download is under way.</summary>
    public bool IsLoading => loading != null && !loading.IsDone;

    protected override void OnCreate()
    {
        if (masterDataUrl.Length == 0)
        {
            var info = DataLoaderUtil.LoadMasterDataInfo();
            masterDataUrl = info.BaseUrl + info.BasicParamDataUrl + ".json";
        }
    }

    /// <summary>Starts the download; it runs over several frames and ends with the scene if the scene goes first.</summary>
    public void LoadMasterData()
    {
        if (IsLoading)
        {
            Log.Info("The remote parameters are already being loaded.");
            return;
        }
        loading = StartRoutine(CoLoadMasterData());
    }

    /// <summary>Why the last download gave no parameters, or null when it did (or none has ended yet).</summary>
    public string? LoadFailure { get; private set; }

    IEnumerator CoLoadMasterData()
    {
        var request = WebRequest.Get(masterDataUrl, DownloadedDocument.MAX_BYTES);
        yield return request.Completion;
        // Every ending ends the loading state; a failed one keeps what was read before.
        string? failure = request.Error;
        if (failure == null && string.IsNullOrWhiteSpace(request.Text))
        {
            failure = "the response from " + masterDataUrl + " has no text";
        }
        if (failure == null)
        {
            try
            {
                masterData = ReadExactNames(request.Text!);
            }
            catch (JsonException e)
            {
                failure = "cannot read " + masterDataUrl + ": " + e.Message;
            }
            catch (InvalidOperationException e)
            {
                // A key escaped as half a character.
                failure = "cannot read " + masterDataUrl + ": " + e.Message;
            }
        }
        LoadFailure = failure;
        masterDataOnLoading = false;
        if (failure != null)
        {
            Log.Error("Failed to load the remote parameters. " + failure);
            yield break;
        }
        Log.Info("Remote parameters loaded from " + masterDataUrl + ".");
    }

    /// <summary>Keys match the member names exactly: no case folding, no property names; other keys are ignored. Throws
    /// when the text is not one JSON object or a member holds something other than a number.</summary>
    internal static MasterData ReadExactNames(string text)
    {
        using var doc = JsonDocument.Parse(text);
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
        {
            throw new JsonException("the document is not a JSON object");
        }
        var record = new MasterData();
        foreach (var member in doc.RootElement.EnumerateObject())
        {
            string name;
            try
            {
                name = member.Name;
            }
            catch (InvalidOperationException)
            {
                throw new JsonException("a key holds a text that cannot be decoded (half of a surrogate pair)");
            }
            var field = typeof(MasterData).GetField(name, BindingFlags.Instance | BindingFlags.Public);
            if (field == null)
            {
                continue;
            }
            var v = member.Value;
            if (v.ValueKind != JsonValueKind.Number)
            {
                throw new JsonException("\"" + member.Name + "\" holds a " + v.ValueKind.ToString().ToLowerInvariant() + ", not a number");
            }
            if (field.FieldType == typeof(int))
            {
                if (!v.TryGetInt32(out int i))
                {
                    throw new JsonException("\"" + member.Name + "\" is not a whole number in range");
                }
                field.SetValue(record, i);
            }
            else
            {
                double d = v.GetDouble();
                if (!double.IsFinite(d) || Math.Abs(d) > float.MaxValue)
                {
                    throw new JsonException("\"" + member.Name + "\" is out of range");
                }
                field.SetValue(record, (float)d);
            }
        }
        return record;
    }
}
