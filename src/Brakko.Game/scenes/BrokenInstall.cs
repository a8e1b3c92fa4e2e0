using System.Numerics;
using Brakko.Engine;

namespace Brakko.Game;

/// <summary>A plain error screen shown instead of play when the built-in data cannot be used.</summary>
public static class BrokenInstall
{
    public const string SCENE = "Broken_Install";

    public static string Message { get; private set; } = "";

    static BrokenInstall()
    {
        Engine.Engine.Resetting += () => Message = "";
    }

    public static void Show(string problem)
    {
        Note(problem);
        Scenes.Load(SCENE);
    }

    /// <summary>Sets the detail the screen shows, for a screen built in place of another.</summary>
    public static void Note(string problem) => Message = problem;

    public static void Build() =>
        BuildPanel("Brakko cannot start", "Some of the game's own files are missing or damaged.\nPlease reinstall the game.", Message);

    /// <summary>The error screen's layout: a title, an explanation, the detail wrapped to fit, and QUIT.</summary>
    internal static void BuildPanel(string title, string explanation, string detailText)
    {
        var canvas = Widgets.Canvas("Canvas").Transform;
        Widgets.Image(Widgets.Fill(canvas, "Background"), Theme.PlainSprite, Theme.Ink);
        var panel = Widgets.Panel(canvas, "Error Panel", Vector2.Zero, new Vector2(960, 1000), Color.White);
        Widgets.Text(panel.Transform, "Title", title, new Vector2(0, 380), new Vector2(860, 110), 76, Theme.Coral);
        Widgets.Text(panel.Transform, "Explanation", explanation, new Vector2(0, 230), new Vector2(860, 140), 44, Theme.Ink, bold: false);
        // One problem a paragraph; the label breaks long ones and ends with "..." where the panel runs out.
        Widgets.Text(panel.Transform, "Error Message", detailText.Replace("; ", "\n", StringComparison.Ordinal), new Vector2(0, -30),
            new Vector2(860, 360), 36, Theme.Slate, alignment: TextAnchor.UpperCenter, bold: false, wrap: true);
        Widgets.LabelledButton(panel.Transform, "Quit Button", "QUIT", new Vector2(0, -370), AppHost.Quit, ButtonSoundTypes.Back,
            Theme.Coral, new Vector2(420, 140));
    }
}

/// <summary>Shown instead of the game when another running copy owns the data folder: this copy says so and touches nothing.</summary>
public static class FolderInUse
{
    public const string SCENE = "Data_Folder_In_Use";

    /// <summary>The folder the other copy owns, shown on the screen.</summary>
    public static string Folder { get; set; } = "";

    public static void Build() =>
        BrokenInstall.BuildPanel("Brakko is already running", "Another Brakko window uses the same data folder.\nThis one saves nothing: please carry on there.",
            "Data folder: " + Folder);
}
