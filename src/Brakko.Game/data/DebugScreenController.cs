/*
 * Lets a developer run the data tools from buttons and read the results on one screen. Button
 * methods pass the work to the debug controller, the parameter loader or the catalogue refresh,
 * and none of them redraws anything. Log lines reach a queue through an event held only while the
 * component is enabled, and OnUpdate drains it, works out whether anything is running and redraws
 * the log and state when either changed. OnUpdate sets wasBusy before calling ShowBusy, which
 * reads that field instead of asking again.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Text;
using Brakko.Engine;

namespace Brakko.Game;

/// <summary>Runs the debug screen: its buttons call the developer tools; it shows the data the session plays with and the
/// log lines written since the screen opened, so every operation says what happened.</summary>
public sealed class DebugScreenController : Component
{
    /// <summary>
    /// The tools and labels may be left null: a button without its tool does nothing, and a missing
    /// label skips its drawing.
    /// </summary>
    public DebugController? debugController;
    public MasterDataDownloadRuntime? downloadRuntime;
    public MasterDataLoader? masterDataLoader;
    public Label? stateText;
    public Label? busyText;
    public SceneObject? resetConfirm;

    /// <summary>One label a log line, the newest at the top.</summary>
    public Label[] logLines = Array.Empty<Label>();
    public Color infoColor = Color.White;
    public Color errorColor = Color.White;

    /// <summary>
    /// Lines wait here until OnUpdate takes them, so a log call never touches the labels or the
    /// shown list, whichever thread it comes from.
    /// </summary>
    readonly ConcurrentQueue<(string level, string message)> incoming = new();
    readonly List<(string level, string message)> shown = new();
    /// <summary>
    /// Kept in a field so that OnDisable removes the very delegate OnEnable added.
    /// </summary>
    readonly Action<string, string> onLine;
    static readonly string[] busyFrames = { "Working", "Working .", "Working . .", "Working . . ." };
    /// <summary>
    /// Updates left before the catalogue refresh runs; 0 means none is pending.
    /// </summary>
    int refreshIn;
    bool wasBusy;
    /// <summary>
    /// Index of the text on show in busyFrames, or -1 while idle.
    /// </summary>
    int busyFrame = -1;
    float busySince;

    public DebugScreenController()
    {
        onLine = (level, message) => incoming.Enqueue((level, message));
    }

    /// <summary>Something started by a button is still running.</summary>
    public bool IsBusy => refreshIn > 0 || (debugController?.IsDownloading ?? false) || (masterDataLoader?.IsLoading ?? false);

    /// <summary>The log lines shown now, the newest first.</summary>
    public IEnumerable<string> ShownLines
    {
        get
        {
            // Walks the live list lazily, so finish enumerating before the next OnUpdate inserts a
            // line, or the enumeration throws.
            foreach (var (_, message) in shown)
            {
                yield return message;
            }
        }
    }

    protected override void OnEnable() => Log.LineWritten += onLine;

    protected override void OnDisable() => Log.LineWritten -= onLine;

    protected override void OnStart()
    {
        if (!GameSession.Instance.DebugMode)
        {
            Log.Info("The developer tools open only in debug mode (--debug).");
            SceneLoader.Instance.LoadStartScene();
            return;
        }
        ShowState();
        ShowLog();
        ShowBusy();
    }

    protected override void OnUpdate()
    {
        if (BackKey.Pressed())
        {
            // An open reset question takes the back key first; only with it closed does the key
            // leave the screen.
            if (resetConfirm != null && resetConfirm.ActiveSelf)
            {
                resetConfirm.SetActive(false);
            }
            else
            {
                Back();
            }
        }
        // The blocking refresh starts a frame after its button, so the screen has shown that it is working.
        if (refreshIn > 0 && --refreshIn == 0)
        {
            downloadRuntime?.DownloadNewData();
        }
        // Read after the refresh above, so the update that runs it already counts it as finished
        // and redraws the state with its outcome.
        bool busy = IsBusy;
        bool changed = busy != wasBusy;
        wasBusy = busy;
        while (incoming.TryDequeue(out var line))
        {
            // Inserting at the front puts the newest on top: A then B in the queue ends as B, A.
            shown.Insert(0, line);
            changed = true;
        }
        // Keeps no more lines than there are labels, dropping the oldest from the end.
        if (shown.Count > logLines.Length)
        {
            shown.RemoveRange(logLines.Length, shown.Count - logLines.Length);
        }
        if (changed)
        {
            ShowLog();
            ShowState();
        }
        ShowBusy();
    }

    public void DownloadDataFromServer() => debugController?.DownloadDataFromServer();

    public void RefreshBuiltInCatalogue()
    {
        if (refreshIn == 0)
        {
            // Two updates: the first lowers it to 1 and draws the busy text, the second reaches 0
            // and runs the refresh. Presses in between are ignored.
            refreshIn = 2;
        }
    }

    public void LoadRemoteParameters() => masterDataLoader?.LoadMasterData();

    public void AddTestCoin() => debugController?.AddTestCoin();

    /// <summary>Asks first: a reset throws the player's progress away.</summary>
    public void AskResetPlayerData() => resetConfirm?.SetActive(true);

    public void ConfirmResetPlayerData()
    {
        resetConfirm?.SetActive(false);
        debugController?.ResetPlayerData();
    }

    public void CancelResetPlayerData() => resetConfirm?.SetActive(false);

    public void Back() => SceneLoader.Instance.LoadStartScene();

    void ShowLog()
    {
        for (int i = 0; i < logLines.Length; i++)
        {
            var label = logLines[i];
            if (i < shown.Count)
            {
                var (level, message) = shown[i];
                label.Text = level == "INFO" ? message : level + ": " + message;
                label.Color = level == "INFO" ? infoColor : errorColor;
            }
            else
            {
                label.Text = i == 0 ? "Nothing has happened yet. Each button's steps show here." : "";
                label.Color = infoColor;
            }
        }
    }

    void ShowBusy()
    {
        if (busyText == null)
        {
            return;
        }
        if (!wasBusy)
        {
            if (busyFrame != -1)
            {
                // Runs once as work ends; later idle updates find -1 and leave the label alone.
                busyFrame = -1;
                busyText.Text = "Ready";
            }
            return;
        }
        if (busyFrame == -1)
        {
            busySince = GameTime.UnscaledTime;
        }
        // Four steps a second, wrapping round: after 1.3 s, 5.2 becomes 5, and 5 % 4 gives frame
        // 1, "Working .".
        int frame = (int)((GameTime.UnscaledTime - busySince) * 4f) % busyFrames.Length;
        if (frame != busyFrame)
        {
            busyFrame = frame;
            busyText.Text = busyFrames[frame];
        }
    }

    /// <summary>What the session plays with now and where it comes from.</summary>
    void ShowState()
    {
        if (stateText == null)
        {
            return;
        }
        var session = GameSession.Instance;
        // Without a debug controller the addresses come from the resource loader's own record.
        var info = debugController?.masterDataInfo ?? ResourceDataLoader.Instance.masterDataInfo;
        var list = session.WeaponDataList.listWeaponData;
        var text = new StringBuilder();
        text.Append("Remote folder: ").Append(info.BaseUrl).Append('\n');
        text.Append("Data folder: ").Append(DataPaths.PersistentDataPath).Append('\n');
        text.Append("Catalogue refresh writes to: ").Append(MasterDataDownloadRuntime.Path ?? "nothing (an installed program keeps its own folder as it is)").Append('\n');
        text.Append("Coins ").Append(Num(session.PlayerData.Coin.GetValue()))
            .Append("   Best score ").Append(Num(session.PlayerData.BestScore.GetValue())).Append('\n');
        text.Append("Catalogue: ").Append(Num(list.Count)).Append(" weapons");
        if (list.Count > 0)
        {
            text.Append(", first \"").Append(list[0].name).Append('"');
        }
        text.Append('\n');
        text.Append("Parameters: stepHealth ").Append(Num(session.ParameterData.stepHealth))
            .Append(", next line every ").Append(session.ParameterData.waitSecondThenMove.ToString("0.##", CultureInfo.InvariantCulture)).Append(" s\n");
        text.Append("Downloaded copies: ").Append(CopyState(info.WeaponDataUrl)).Append(", ").Append(CopyState(info.BasicParamDataUrl)).Append('\n');
        text.Append("Remote parameters: ");
        // The order matters: a flag still set with no load running counts as not loaded, a running
        // load comes next, and the failure and the values are looked at only once both are ruled
        // out.
        if (masterDataLoader == null || (masterDataLoader.masterDataOnLoading && !masterDataLoader.IsLoading))
        {
            text.Append("not loaded");
        }
        else if (masterDataLoader.IsLoading)
        {
            text.Append("loading");
        }
        else if (masterDataLoader.LoadFailure != null)
        {
            text.Append("failed");
        }
        else
        {
            text.Append("stepHealth ").Append(Num(masterDataLoader.masterData.stepHealth));
        }
        stateText.Text = text.ToString();
    }

    static string CopyState(string name)
    {
        string file = name + ".json";
        // Tests only that the file exists; a copy marked saved may still be refused when it is
        // loaded.
        return file + (FileUtil.IsFileExist(FileUtil.GetFilePath4AppData(file, false)) ? " saved" : " none");
    }

    static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);
}
