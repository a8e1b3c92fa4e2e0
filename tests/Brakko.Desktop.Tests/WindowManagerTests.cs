using System.Text.RegularExpressions;

namespace Brakko.Desktop.Tests;

/// <summary>The window under a window manager, which frames it: it comes back where it was left, and a size larger than
/// the display is made to fit, frame and all.</summary>
public sealed class WindowManagerTests
{
    static (int, int, int, int) Place(string settings) =>
        (Setting(settings, "WindowX"), Setting(settings, "WindowY"), Setting(settings, "WindowWidth"), Setting(settings, "WindowHeight"));

    static int Setting(string settings, string key) => int.Parse(Regex.Match(settings, "^" + key + "=(-?\\d+)$", RegexOptions.Multiline).Groups[1].Value);

    [WindowManagerFact]
    public void TwoStartsOpenInTheSamePlace()
    {
        using var desktop = WindowManagerDisplay.Start(1280, 1024);
        var first = StartOnce(desktop.Display, "WindowWidth=450\nWindowHeight=800\nWindowX=200\nWindowY=60\n");
        var second = StartOnce(desktop.Display, first.settings);
        // The place kept is the one asked for, and the window's inside stood in one place both times.
        Assert.Equal((200, 60), (Setting(first.settings, "WindowX"), Setting(first.settings, "WindowY")));
        Assert.Equal(Place(first.settings), Place(second.settings));
        Assert.Equal(first.inside, second.inside);
    }

    /// <summary>One start with these settings: where the window's inside stood, and the settings it left.</summary>
    static (string settings, (int x, int y) inside) StartOnce(string display, string settings)
    {
        using var program = ProgramRun.Start(["--exit-after-frames", "240"], display, limit: TimeSpan.FromSeconds(60),
            prepare: dir => File.WriteAllText(Path.Combine(dir, "settings.txt"), settings));
        Assert.True(program.WaitForLog("First frame drawn", TimeSpan.FromSeconds(40)), program.StdErrSoFar);
        var window = XInput.Find(display, program, TimeSpan.FromSeconds(10));
        // A moment for the window manager to frame and place it.
        Thread.Sleep(500);
        var (x, y, w, h) = window.Geometry();
        Assert.Equal((450, 800), (w, h));
        using var run = program.Finish();
        Assert.True(run.ExitCode == 0, run.Describe());
        return (File.ReadAllText(Path.Combine(run.DataDir, "settings.txt")), (x, y));
    }

    [WindowManagerFact]
    public void ASizeLargerThanTheDisplayIsFittedToItsUsableAreaKeepingItsShape()
    {
        using var desktop = WindowManagerDisplay.Start(1024, 768);
        using var program = ProgramRun.Start(["--size", "1080x1920", "--exit-after-frames", "600"], desktop.Display, limit: TimeSpan.FromSeconds(60));
        Assert.True(program.WaitForLog("First frame drawn", TimeSpan.FromSeconds(40)), program.StdErrSoFar);
        var window = XInput.Find(desktop.Display, program, TimeSpan.FromSeconds(10));
        Thread.Sleep(500);
        var (x, y, w, h) = window.Geometry();
        using var run = program.Finish(endNow: true);
        // Inside and frame on the screen, in the shape asked for (to a pixel of rounding).
        Assert.True(y >= 0 && y + h <= 768 && x >= 0 && x + w <= 1024, "window at " + x + "," + y + " " + w + "x" + h + "\n" + run.StdErr);
        Assert.True(h > 600, "fitted smaller than it needs: " + w + "x" + h);
        Assert.True(Math.Abs(w * 1920 - h * 1080) <= 1920, "shape changed: " + w + "x" + h);
        var said = run.ErrorLines.Where(l => l.Contains("does not fit the display's usable area", StringComparison.Ordinal)).ToList();
        var line = Assert.Single(said);
        Assert.Contains("1080x1920", line);
        Assert.Contains("it opens at " + w + "x" + h, line);
    }
    /// <summary>Under a window manager SDL's teardown of a destroyed window waited for ever for it to hide; the program
    /// now ends as a close does without waiting on the shutdown guard.</summary>
    [WindowManagerFact]
    public void AWindowDestroyedFromOutsideEndsWithoutWaitingOnItsTeardown()
    {
        using var desktop = WindowManagerDisplay.Start(1280, 1024);
        using var program = ProgramRun.Start(["--size", "450x800"], desktop.Display, limit: TimeSpan.FromSeconds(60));
        Assert.True(program.WaitForLog("First frame drawn", TimeSpan.FromSeconds(40)), program.StdErrSoFar);
        XInput.Find(desktop.Display, program, TimeSpan.FromSeconds(10)).Destroy();
        using var run = program.Finish();
        Assert.True(run.ExitCode == 0, run.Describe());
        string log = File.ReadAllText(Path.Combine(run.DataDir, "brakko.log"));
        Assert.Contains("closing as the window's close does", log);
        Assert.Contains("The window is gone; ending without its teardown.", log);
        Assert.DoesNotContain("did not finish closing", log);
    }
}
