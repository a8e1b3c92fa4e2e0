using System.Diagnostics;

namespace Brakko.Desktop.Tests;

/// <summary>The real window driven by real X input (xdotool): absolute pointer moves drag, and keys pressed and
/// released between two frames still count. Kept apart from the other window tests: their windows would stand over
/// this one at the same place on the screen.</summary>
public sealed class RealInputTests
{
    internal static readonly string? Xdotool = FindXdotool();

    static string? FindXdotool()
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length > 0 && File.Exists(Path.Combine(dir, "xdotool")))
            {
                return Path.Combine(dir, "xdotool");
            }
        }
        return null;
    }

    static string X(string display, string args)
    {
        var psi = new ProcessStartInfo(Xdotool!, args) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.Environment["DISPLAY"] = display;
        using var p = Process.Start(psi)!;
        string output = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(10000))
        {
            p.Kill();
            throw new TimeoutException("xdotool " + args + " did not end");
        }
        return output.Trim();
    }

    /// <summary>The window's top-left corner on the screen, once it is mapped.</summary>
    static (int x, int y) FindWindow(string display)
    {
        var until = DateTime.UtcNow.AddSeconds(40);
        while (DateTime.UtcNow < until)
        {
            string ids = X(display, "search --onlyvisible --name ^Brakko$");
            string id = ids.Split('\n', StringSplitOptions.RemoveEmptyEntries).LastOrDefault() ?? "";
            if (id.Length > 0)
            {
                int wx = -1, wy = -1;
                foreach (var line in X(display, "getwindowgeometry --shell " + id).Split('\n'))
                {
                    if (line.StartsWith("X=", StringComparison.Ordinal))
                    {
                        wx = int.Parse(line[2..]);
                    }
                    else if (line.StartsWith("Y=", StringComparison.Ordinal))
                    {
                        wy = int.Parse(line[2..]);
                    }
                }
                if (wx >= 0 && wy >= 0)
                {
                    return (wx, wy);
                }
            }
            Thread.Sleep(200);
        }
        throw new TimeoutException("the Brakko window did not appear");
    }

    [XInputFact]
    public void AbsolutePointerDragThrowsAndQuickKeyTapsCount()
    {
        string display = XDisplay.Get();
        // Plenty of frames: the run ends itself, the input below happens in its first seconds.
        var program = Task.Run(() => ProgramRun.Run(["--size", "540x960", "--seed", "3", "--start-scene", "1_Game", "--exit-after-frames", "900"], display, realTime: true));
        var (wx, wy) = FindWindow(display);
        // Let the play screen load (the start scene is entered at frame 5).
        Thread.Sleep(2500);

        // The pointer over the window gives it the keyboard (no window manager here).
        X(display, "mousemove " + (wx + 270) + " " + (wy + 480));
        Thread.Sleep(100);
        // Two key taps, each pressed and released in one go: both land between two frames.
        X(display, "keydown F12 keyup F12");
        Thread.Sleep(300);
        // One chain: press, five absolute moves a frame apart up the field, lift.
        var drag = new System.Text.StringBuilder("mousemove " + (wx + 270) + " " + (wy + 700) + " mousedown 1 sleep 0.04");
        for (int i = 1; i <= 5; i++)
        {
            drag.Append(" mousemove " + (wx + 270 + i * 2) + " " + (wy + 700 - i * 50) + " sleep 0.016");
        }
        drag.Append(" mouseup 1");
        X(display, drag.ToString());
        Thread.Sleep(250);
        X(display, "keydown F12 keyup F12");

        using var run = program.Result;
        Assert.True(run.ExitCode == 0, run.Describe());
        string before = Path.Combine(run.DataDir, "screenshot-1.png");
        string after = Path.Combine(run.DataDir, "screenshot-2.png");
        Assert.True(File.Exists(before) && File.Exists(after), "a quick F12 tap was lost:\n" + run.StdErr);
        double was = Picture.Load(before).Share(200, 160, 350, 720, Hue.Bright);
        double now = Picture.Load(after).Share(200, 160, 350, 720, Hue.Bright);
        Assert.True(now > was + 0.0004, "the absolute-move drag threw nothing: bright share " + was.ToString("F4") + " before, " + now.ToString("F4") + " after");
    }

    /// <summary>The first launch opens the help; a slow mouse drag across the pages (from the middle of a page's picture,
    /// which takes no presses itself) turns to the second page, and a short one then springs back to it.</summary>
    [XInputFact]
    public void AMouseDragTurnsTheHelpPageAndAShortOneSpringsBack()
    {
        string display = XDisplay.Get();
        var program = Task.Run(() => ProgramRun.Run(["--size", "540x960", "--exit-after-frames", "1200"], display, realTime: true));
        var (wx, wy) = FindWindow(display);
        // The menu loads and the help opens over it.
        Thread.Sleep(3000);
        X(display, "mousemove " + (wx + 400) + " " + (wy + 450));
        Thread.Sleep(100);
        X(display, "keydown F12 keyup F12");
        Thread.Sleep(300);
        X(display, Drag(wx + 400, wy + 450, 30, -6));
        Thread.Sleep(1000);
        X(display, "keydown F12 keyup F12");
        Thread.Sleep(300);
        X(display, Drag(wx + 400, wy + 450, 10, -3));
        Thread.Sleep(1000);
        X(display, "keydown F12 keyup F12");

        using var run = program.Result;
        Assert.True(run.ExitCode == 0, run.Describe());
        var shots = new Picture[3];
        for (int i = 0; i < 3; i++)
        {
            string path = Path.Combine(run.DataDir, "screenshot-" + (i + 1) + ".png");
            Assert.True(File.Exists(path), "screenshot " + (i + 1) + " is missing:\n" + run.StdErr);
            shots[i] = Picture.Load(path);
        }
        // The lit dot under the pages (coral) and the previous-page button, shown from the second page on (indigo).
        static double SecondDot(Picture p) => p.Share(237, 769, 247, 779, Hue.Coral);
        static double PreviousButton(Picture p) => p.Share(44, 470, 70, 494, Hue.Indigo);
        Assert.True(SecondDot(shots[0]) < 0.05 && PreviousButton(shots[0]) < 0.05, "the help did not open on its first page");
        Assert.True(SecondDot(shots[1]) > 0.5 && PreviousButton(shots[1]) > 0.3, "the drag did not turn the page");
        Assert.True(SecondDot(shots[2]) > 0.5 && PreviousButton(shots[2]) > 0.3, "the short drag did not spring back");
    }

    /// <summary>Press, slow absolute moves along x a frame or two apart, lift: one xdotool chain.</summary>
    static string Drag(int x, int y, int steps, int perStep)
    {
        var drag = new System.Text.StringBuilder("mousemove " + x + " " + y + " mousedown 1 sleep 0.05");
        for (int i = 1; i <= steps; i++)
        {
            drag.Append(" mousemove " + (x + i * perStep) + " " + y + " sleep 0.03");
        }
        drag.Append(" mouseup 1");
        return drag.ToString();
    }
}

/// <summary>A window test that sends real X input; skipped, saying why, without a display or without xdotool.</summary>
public sealed class XInputFactAttribute : FactAttribute
{
    public XInputFactAttribute()
    {
        if (XDisplay.Unavailable != null)
        {
            Skip = XDisplay.Unavailable;
        }
        else if (RealInputTests.Xdotool == null)
        {
            Skip = "xdotool is not installed; real X input cannot be sent.";
        }
    }
}
