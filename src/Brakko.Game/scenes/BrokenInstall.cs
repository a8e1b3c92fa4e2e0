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
        Message = problem;
        Scenes.Load(SCENE);
    }

    public static void Build()
    {
        var canvas = Widgets.Canvas("Canvas").Transform;
        Widgets.Image(Widgets.Fill(canvas, "Background"), Theme.PlainSprite, Theme.Ink);
        var panel = Widgets.Panel(canvas, "Error Panel", Vector2.Zero, new Vector2(960, 1000), Color.White);
        Widgets.Text(panel.Transform, "Title", "Brakko cannot start", new Vector2(0, 380), new Vector2(860, 110), 76, Theme.Coral);
        Widgets.Text(panel.Transform, "Explanation", "Some of the game's own files are missing or damaged.\nPlease reinstall the game.",
            new Vector2(0, 230), new Vector2(860, 140), 44, Theme.Ink, bold: false);
        // One problem a paragraph; the label breaks long ones and ends with "..." where the panel runs out.
        Widgets.Text(panel.Transform, "Error Message", Message.Replace("; ", "\n", StringComparison.Ordinal), new Vector2(0, -30),
            new Vector2(860, 360), 36, Theme.Slate, alignment: TextAnchor.UpperCenter, bold: false, wrap: true);
        Widgets.LabelledButton(panel.Transform, "Quit Button", "QUIT", new Vector2(0, -370), AppHost.Quit, ButtonSoundTypes.Back,
            Theme.Coral, new Vector2(420, 140));
    }
}
