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

    const int DETAIL_LINE_CHARS = 44;
    const int DETAIL_MAX_LINES = 8;

    /// <summary>Breaks the problem text into lines that fit the panel (labels do not wrap by themselves): one problem per
    /// paragraph, long ones broken between words, and "..." where it would run out of the panel.</summary>
    internal static string Wrap(string text, int lineChars, int maxLines)
    {
        var lines = new List<string>();
        foreach (var problem in text.Split("; ", StringSplitOptions.RemoveEmptyEntries))
        {
            var line = new System.Text.StringBuilder();
            foreach (var word in problem.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                if (line.Length > 0 && line.Length + 1 + word.Length > lineChars)
                {
                    lines.Add(line.ToString());
                    line.Clear();
                }
                if (line.Length > 0)
                {
                    line.Append(' ');
                }
                line.Append(word.Length > lineChars ? word[..(lineChars - 3)] + "..." : word);
            }
            if (line.Length > 0)
            {
                lines.Add(line.ToString());
            }
        }
        if (lines.Count > maxLines)
        {
            lines.RemoveRange(maxLines, lines.Count - maxLines);
            lines[^1] += " ...";
        }
        return string.Join("\n", lines);
    }

    public static void Show(string problem)
    {
        Message = problem;
        Scenes.Load(SCENE);
    }

    public static void Build()
    {
        var canvas = Widgets.Canvas("Canvas").Transform;
        Widgets.Image(Widgets.Fill(canvas, "Background"), "pixel", Widgets.Ink);
        var panel = Widgets.Panel(canvas, "Error Panel", Vector2.Zero, new Vector2(960, 1000), Color.White);
        Widgets.Text(panel.Transform, "Title", "Brakko cannot start", new Vector2(0, 380), new Vector2(860, 110), 76, Widgets.Coral);
        Widgets.Text(panel.Transform, "Explanation", "Some of the game's own files are missing or damaged.\nPlease reinstall the game.",
            new Vector2(0, 230), new Vector2(860, 140), 44, Widgets.Ink, bold: false);
        var detail = Widgets.Text(panel.Transform, "Error Message", Wrap(Message, DETAIL_LINE_CHARS, DETAIL_MAX_LINES), new Vector2(0, -30),
            new Vector2(860, 360), 36, Widgets.Slate, alignment: TextAnchor.UpperCenter, bold: false);
        detail.ShrinkToFit = false;
        Widgets.LabelledButton(panel.Transform, "Quit Button", "QUIT", new Vector2(0, -370), AppHost.Quit, ButtonSoundTypes.Back,
            Widgets.Coral, new Vector2(420, 140));
    }
}
