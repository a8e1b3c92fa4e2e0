using System.Diagnostics;

namespace Brakko.Desktop.Tests;

/// <summary>Real X input through xdotool, aimed at one program's window: the pointer, buttons, the wheel and keys, as the
/// X server delivers them.</summary>
public sealed class XInput
{
    readonly string display;

    XInput(string display, string window)
    {
        this.display = display;
        Window = window;
    }

    public string Window { get; }

    /// <summary>Waits for the program's window to show and returns a handle that acts on it.</summary>
    public static XInput Find(string display, RunningProgram program, TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        while (DateTime.UtcNow < until && !program.HasExited)
        {
            string found = Run(display, "search", "--onlyvisible", "--pid", program.ProcessId.ToString()).Trim();
            if (found.Length > 0)
            {
                return new XInput(display, found.Split('\n')[0].Trim());
            }
            Thread.Sleep(100);
        }
        throw new TimeoutException("the program's window did not show\n" + program.StdErrSoFar);
    }

    /// <summary>The pointer to a point of the window (pixels from its top left).</summary>
    public void MoveTo(int x, int y) => Run(display, "mousemove", "--window", Window, x.ToString(), y.ToString());

    /// <summary>Wheel notches: negative turns it towards the user (scrolling down), as X buttons 5; positive as button 4.</summary>
    public void Wheel(int notches)
    {
        for (int i = 0; i < Math.Abs(notches); i++)
        {
            Run(display, "click", notches < 0 ? "5" : "4");
            Thread.Sleep(20);
        }
    }

    /// <summary>Presses the left button at one point, moves in steps to another and lets go.</summary>
    public void Drag(int x0, int y0, int x1, int y1, int steps, int stepMilliseconds = 16)
    {
        MoveTo(x0, y0);
        Run(display, "mousedown", "1");
        for (int i = 1; i <= steps; i++)
        {
            Thread.Sleep(stepMilliseconds);
            MoveTo(x0 + (x1 - x0) * i / steps, y0 + (y1 - y0) * i / steps);
        }
        Thread.Sleep(stepMilliseconds);
        Run(display, "mouseup", "1");
    }

    public void Key(string name) => Run(display, "key", name);

    /// <summary>Destroys the window from outside, as another program (or a misbehaving window manager) can.</summary>
    public void Destroy() => Run(display, "windowclose", Window);

    /// <summary>The window's inside on the screen: its top-left corner and size.</summary>
    public (int x, int y, int w, int h) Geometry()
    {
        // "Position: 10,20 (screen: 0)" and "Geometry: 540x960".
        var text = Run(display, "getwindowgeometry", Window);
        var at = System.Text.RegularExpressions.Regex.Match(text, @"Position: (-?\d+),(-?\d+)");
        var size = System.Text.RegularExpressions.Regex.Match(text, @"Geometry: (\d+)x(\d+)");
        if (!at.Success || !size.Success)
        {
            throw new InvalidOperationException("no geometry in: " + text);
        }
        return (int.Parse(at.Groups[1].Value), int.Parse(at.Groups[2].Value), int.Parse(size.Groups[1].Value), int.Parse(size.Groups[2].Value));
    }

    internal static string Run(string display, params string[] args)
    {
        var psi = new ProcessStartInfo(RealInputTests.Xdotool ?? "xdotool")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }
        psi.Environment["DISPLAY"] = display;
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("xdotool did not start");
        string text = p.StandardOutput.ReadToEnd();
        p.StandardError.ReadToEnd();
        if (!p.WaitForExit(10000))
        {
            p.Kill();
            throw new TimeoutException("xdotool " + string.Join(' ', args) + " did not end");
        }
        return text;
    }
}
