using System.Globalization;
using System.Text.RegularExpressions;

namespace Brakko.Desktop.Tests;

/// <summary>What the renderer does, read from its own counters (the line it logs when the window closes): which
/// frames it drew, in which frames it made glyphs, and what it allocated while drawing. Nothing here is timed.</summary>
public sealed partial class DrawingCostTests
{
    /// <summary>The renderer's closing line, parsed.</summary>
    sealed record DrawReport(int Drawn, int Stepped, List<(int from, int to)> DrawnFrames, int Glyphs, List<(int from, int to)> GlyphFrames,
        long Allocated, int CountedFrames, long AllocatedSteady, int SteadyFrames, List<(int from, int to)> AllocatingFrames)
    {
        public bool AllocatedWithin(int from, int to) => Overlaps(AllocatingFrames, from, to);

        public bool DrewWithin(int from, int to) => Overlaps(DrawnFrames, from, to);

        public bool MadeGlyphsWithin(int from, int to) => Overlaps(GlyphFrames, from, to);

        static bool Overlaps(List<(int from, int to)> runs, int from, int to) => runs.Exists(r => r.from <= to && r.to >= from);
    }

    [GeneratedRegex(@"Frames drawn: (\d+) of (\d+) \(([^)]*)\); glyphs made: (\d+) \(in ([^)]*)\); allocated while drawing after \d+ drawn frames: (\d+) B in (\d+) frames, (\d+) B in the (\d+) that made no glyph and loaded no picture \(in ([^)]*)\)")]
    private static partial Regex ReportLine();

    static DrawReport Report(RunResult run)
    {
        var m = ReportLine().Match(run.StdErr);
        Assert.True(m.Success, "no drawing report in the log\n" + run.Describe());
        return new DrawReport(
            Int(m.Groups[1].Value), Int(m.Groups[2].Value), Runs(m.Groups[3].Value), Int(m.Groups[4].Value), Runs(m.Groups[5].Value),
            long.Parse(m.Groups[6].Value, CultureInfo.InvariantCulture), Int(m.Groups[7].Value),
            long.Parse(m.Groups[8].Value, CultureInfo.InvariantCulture), Int(m.Groups[9].Value), Runs(m.Groups[10].Value));
    }

    static int Int(string s) => int.Parse(s, CultureInfo.InvariantCulture);

    static List<(int, int)> Runs(string text)
    {
        var list = new List<(int, int)>();
        foreach (var part in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (part == "…")
            {
                continue;
            }
            int dash = part.IndexOf('-');
            list.Add(dash < 0 ? (Int(part), Int(part)) : (Int(part[..dash]), Int(part[(dash + 1)..])));
        }
        return list;
    }

    static RunResult RunScript(string script, params string[] args)
    {
        string file = Path.Combine(Path.GetTempPath(), "brakko-test-script-" + Guid.NewGuid().ToString("N")[..8] + ".txt");
        File.WriteAllText(file, script);
        try
        {
            // At the clock's pace, as a player's frames come: the pictures decoding on workers and the renderer's settling
            // after a change are measured in time, which frames run back to back do not give them.
            return ProgramRun.Run(["--size", "540x960", "--seed", "3", "--script", file, .. args], XDisplay.Get(), realTime: true);
        }
        finally
        {
            File.Delete(file);
        }
    }

    /// <summary>The start menu holds still: after its first frame nothing is drawn until the mouse moves over it or a
    /// button is pressed, and each of those draws again.</summary>
    [WindowFact]
    public void StillStartMenuIsNotDrawnAgainUntilAHoverOrAPress()
    {
        using var run = RunScript("""
            at 12 tap 490 100          # close the first launch's help
            at 300 hover 100 100
            at 360 down 280 625
            at 420 up
            at 480 quit
            """);
        Assert.True(run.ExitCode == 0, run.Describe());
        var r = Report(run);
        Assert.True(r.DrewWithin(1, 5), "the first frame was not drawn: " + run.StdErr);
        // The first two seconds are drawn while the window settles to its size.
        Assert.False(r.DrewWithin(200, 299), "the still menu was drawn again: " + run.StdErr);
        Assert.True(r.DrewWithin(300, 302), "a hover did not draw: " + run.StdErr);
        Assert.False(r.DrewWithin(305, 359), "drawn again after the hover: " + run.StdErr);
        Assert.True(r.DrewWithin(360, 362), "a press on SHOP did not draw: " + run.StdErr);
        Assert.True(r.Drawn < 260, "too many frames drawn for a still menu: " + run.StdErr);
    }

    /// <summary>The clear message grows from a fifth of its size to one and a half under a tween; its glyphs are made
    /// once as it appears, not at every size it passes through.</summary>
    [WindowFact]
    public void TweenedClearMessageMakesNoGlyphsAfterItsFirstFrames()
    {
        // Debug mode: C breaks every block, which clears the level and plays the celebration.
        using var run = RunScript("""
            at 60 key C
            at 75 screenshot clear-mid.png
            at 100 screenshot clear-end.png
            at 105 quit
            """, "--debug", "--start-scene", "1_Game");
        Assert.True(run.ExitCode == 0, run.Describe());
        var r = Report(run);
        Assert.True(r.MadeGlyphsWithin(60, 62), "the clear message made no glyphs as it appeared: " + run.StdErr);
        Assert.True(r.DrewWithin(63, 85), "the tween was not drawn: " + run.StdErr);
        Assert.False(r.MadeGlyphsWithin(63, 105), "the tween made new glyphs on its way: " + run.StdErr);
        Assert.True(File.Exists(Path.Combine(run.DataDir, "clear-end.png")), run.Describe());
    }

    /// <summary>The pause panel is built closed with the play screen; its glyphs are made and its wrapped line laid out in
    /// the frames after the screen opens, so opening it (and closing it again) makes no glyph and allocates nothing.</summary>
    [WindowFact]
    public void PausePanelOpensWithoutMakingGlyphsOrAllocating()
    {
        using var run = RunScript("""
            at 150 tap 453 51
            at 175 screenshot paused.png
            at 200 tap 270 467
            at 230 quit
            """, "--start-scene", "1_Game");
        Assert.True(run.ExitCode == 0, run.Describe());
        var r = Report(run);
        Assert.True(r.DrewWithin(150, 156), "the pause panel was not drawn: " + run.StdErr);
        Assert.True(File.Exists(Path.Combine(run.DataDir, "paused.png")), run.Describe());
        Assert.False(r.MadeGlyphsWithin(140, 230), "the pause panel made glyphs as it opened: " + run.StdErr);
        Assert.False(r.AllocatedWithin(140, 230), "drawing the pause panel allocated: " + run.StdErr);
    }

    /// <summary>A busy stretch of play (streams of shuriken and kunai bouncing, blocks breaking, coins, trails and
    /// bursts) allocates nothing while it is drawn, once each glyph and picture it shows has been made.</summary>
    [WindowFact]
    public void BusyPlayIsDrawnWithoutAllocating()
    {
        using var run = RunScript("""
            at 60 swipe 270 720 290 640 6
            at 150 swipe 330 730 210 660 6
            at 230 tap 270 840
            at 270 swipe 230 730 300 640 6
            at 360 key Tab
            at 380 swipe 200 730 250 650 5
            at 450 scroll -1
            at 470 swipe 350 730 300 650 5
            at 530 swipe 270 730 300 650 5
            at 590 swipe 180 730 120 660 5
            at 650 swipe 360 730 420 660 5
            at 710 swipe 240 730 230 650 5
            at 770 swipe 300 730 350 640 5
            at 830 swipe 150 730 200 650 5
            at 890 swipe 400 730 380 650 5
            at 950 swipe 270 730 280 650 5
            at 1000 quit
            """, "--start-scene", "1_Game");
        Assert.True(run.ExitCode == 0, run.Describe());
        var r = Report(run);
        Assert.True(r.DrewWithin(300, 1000) && r.SteadyFrames > 600, "the busy stretch was not drawn: " + run.StdErr);
        Assert.False(r.AllocatedWithin(300, 1000), "drawing busy play allocated: " + run.StdErr);
    }
}
