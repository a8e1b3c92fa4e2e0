/*
 * Builds the developer tools screen in one pass: a scene loader, one object that holds the three
 * tools, then a canvas whose DebugScreenController ties them together. The controller is given the
 * tools first, and its methods then serve as the click handlers of the buttons. The labels, log
 * lines and reset dialog are stored in its fields as they are made. Build keeps no state of its
 * own, so once it returns the controller holds what links the tools to the screen.
 */
using System.Numerics;
using Brakko.Engine;

namespace Brakko.Game;

/// <summary>The developer tools screen: what the session plays with, a button for each tool, and the log of what they did.</summary>
public static class DebugScene
{
    /// <summary>
    /// Sizes both the label array and the loop that fills it, so the two cannot drift apart.
    /// </summary>
    const int LogLines = 7;

    public static void Build()
    {
        new SceneObject("SceneLoader").AddComponent<SceneLoader>();
        // The tools start before the screen that shows them.
        var tools = new SceneObject("Developer Tools");
        var debugController = tools.AddComponent<DebugController>();
        var downloadRuntime = tools.AddComponent<MasterDataDownloadRuntime>();
        var masterDataLoader = tools.AddComponent<MasterDataLoader>();
        var canvas = Widgets.Canvas("Canvas").Transform;
        Widgets.Backdrop(canvas);
        // Sits on the canvas object itself and must exist before the buttons, because their
        // handlers are methods bound to this very instance.
        var screen = canvas.SceneObject.AddComponent<DebugScreenController>();
        screen.debugController = debugController;
        screen.downloadRuntime = downloadRuntime;
        screen.masterDataLoader = masterDataLoader;

        Widgets.IconButton(canvas, "Back Button", "icon_back", new Vector2(110, -100), screen.Back, ButtonSoundTypes.Back, Theme.Slate,
            120, Widgets.TopLeft);
        Widgets.Text(canvas, "Title", "DEVELOPER TOOLS", new Vector2(40, -100), new Vector2(760, 110), Theme.HeadingSize, Theme.Gold, Widgets.Top);

        var state = Widgets.Panel(canvas, "State Card", new Vector2(0, 540), new Vector2(1000, 480), Theme.Paper);
        screen.stateText = Widgets.Text(state.Transform, "State Text", "", new Vector2(0, 0), new Vector2(920, 420), 36, Theme.Ink,
            alignment: TextAnchor.UpperLeft, bold: false, wrap: true);

        var buttons = new (string name, string text, Action click, Color tint)[]
        {
            ("Download Button", "DOWNLOAD DATA", screen.DownloadDataFromServer, Theme.Teal),
            ("Refresh Button", "REFRESH CATALOGUE", screen.RefreshBuiltInCatalogue, Theme.Indigo),
            ("Remote Parameters Button", "REMOTE PARAMETERS", screen.LoadRemoteParameters, Theme.Indigo),
            ("Test Coin Button", "+100000 COINS", screen.AddTestCoin, Theme.Teal),
            ("Reset Button", "RESET PLAYER", screen.AskResetPlayerData, Theme.Coral),
        };
        var size = new Vector2(490, 130);
        for (int i = 0; i < buttons.Length; i++)
        {
            var (name, text, click, tint) = buttons[i];
            // Fills two columns row by row: even indexes go left, odd ones right, and i / 2 drops
            // the row by 150. Index 3 lands at (255, 50) and index 4 at (-255, -100), which leaves
            // (255, -100) free for the busy text. A sixth button would land on that text.
            var at = new Vector2(i % 2 == 0 ? -255 : 255, 200 - (i / 2) * 150);
            Widgets.LabelledButton(canvas, name, text, at, click, ButtonSoundTypes.Normal, tint, size, textSize: 44);
        }
        screen.busyText = Widgets.Text(canvas, "Busy Text", "Ready", new Vector2(255, -100), new Vector2(490, 110), Theme.BodySize, Theme.Gold);

        var log = Widgets.Panel(canvas, "Log Card", new Vector2(0, -580), new Vector2(1000, 740), Theme.Ink.WithAlpha(0.8f));
        Widgets.Text(log.Transform, "Log Title", "WHAT HAPPENED (NEWEST FIRST)", new Vector2(0, 320), new Vector2(920, 60), Theme.SmallSize,
            Theme.Gold);
        screen.logLines = new Label[LogLines];
        for (int i = 0; i < LogLines; i++)
        {
            screen.logLines[i] = Widgets.Text(log.Transform, "Log Line " + Widgets.Number(i + 1), "", new Vector2(0, 235 - i * 100),
                new Vector2(920, 96), 30, Color.White, alignment: TextAnchor.UpperLeft, bold: false, wrap: true);
        }
        screen.infoColor = Theme.Paper;
        screen.errorColor = Theme.Salmon;

        // Only the dialog's root object is kept. Closing the dialog by its Close action runs the
        // same handler as KEEP, so leaving it that way counts as a refusal, and only the RESET
        // button leads to ConfirmResetPlayerData.
        screen.resetConfirm = Widgets.ModalPanel(canvas, new PanelSpec("Reset Confirm", "RESET?",
            "Coins, weapons and the best score start over.",
        [
            new PanelButtonSpec("Reset Yes Button", "RESET", screen.ConfirmResetPlayerData, ButtonSoundTypes.Back, Theme.Coral),
            new PanelButtonSpec("Reset Cancel Button", "KEEP", screen.CancelResetPlayerData, ButtonSoundTypes.Normal, Theme.Teal),
        ])
        { Close = screen.CancelResetPlayerData }).Root;
    }
}
