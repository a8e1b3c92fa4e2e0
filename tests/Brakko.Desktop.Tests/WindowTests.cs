namespace Brakko.Desktop.Tests;

/// <summary>The real program in a window: what it draws, what a script does to it, what it plays, how it ends.</summary>
public sealed class WindowTests
{
    const string Size = "540x960";

    static RunResult RunToFrame(string startScene, int shotFrame, string shot)
    {
        return ProgramRun.Run(
            [
                "--size", Size, "--seed", "3", "--start-scene", startScene,
                "--screenshot", shot, "--at-frame", shotFrame.ToString(), "--exit-after-frames", (shotFrame + 5).ToString(),
            ],
            XDisplay.Get());
    }

    static void AssertCleanExit(RunResult run, int frames)
    {
        Assert.True(run.ExitCode == 0, "expected exit code 0\n" + run.Describe());
        Assert.Contains("Brakko closing after " + frames + " frames.", run.StdErr);
        Assert.DoesNotContain("ERROR", run.StdErr);
        Assert.Contains("Brakko closing after " + frames + " frames.", File.ReadAllText(Path.Combine(run.DataDir, "brakko.log")));
    }

    [WindowFact]
    public void StartMenuDrawsItsButtonsAndExitsCleanly()
    {
        string shot = Path.Combine(Path.GetTempPath(), "brakko-test-menu-" + Guid.NewGuid().ToString("N")[..8] + ".png");
        using var run = RunToFrame("0_Start_Menu", 40, shot);
        AssertCleanExit(run, 45);
        var pic = Picture.Load(shot);
        Assert.Equal((540, 960), (pic.Width, pic.Height));
        Assert.True(pic.ColourCount() > 200, "the start menu looks blank: " + pic.ColourCount() + " colours");
        Assert.True(pic.Share(160, 495, 400, 535, Hue.Coral) > 0.5, "no coral PLAY button: " + pic.Describe(170, 515));
        Assert.True(pic.Share(175, 605, 385, 645, Hue.Teal) > 0.5, "no teal SHOP button: " + pic.Describe(180, 625));
        Assert.True(pic.Share(0, 700, 540, 800, Hue.Coral) < 0.01, "coral where only the backdrop should be");
        File.Delete(shot);
    }

    [WindowFact]
    public void PlayScreenDrawsBarsBlocksAndPauseButton()
    {
        string shot = Path.Combine(Path.GetTempPath(), "brakko-test-play-" + Guid.NewGuid().ToString("N")[..8] + ".png");
        using var run = RunToFrame("1_Game", 90, shot);
        AssertCleanExit(run, 95);
        var pic = Picture.Load(shot);
        Assert.True(pic.ColourCount() > 200, "the play screen looks blank: " + pic.ColourCount() + " colours");
        Assert.True(pic.Share(0, 0, 540, 90, Hue.Indigo) > 0.6, "no header bar at the top: " + pic.Describe(100, 20));
        Assert.True(pic.Share(0, 810, 540, 960, Hue.Indigo) > 0.3, "no bottom bar: " + pic.Describe(20, 900));
        Assert.True(pic.Share(0, 300, 540, 780, Hue.Indigo) < 0.05, "the field is as light as the bars: " + pic.Describe(270, 500));
        Assert.True(pic.Share(0, 110, 540, 190, Hue.Vivid) > 0.15, "no blocks in the first row: " + pic.Describe(40, 130));
        Assert.True(pic.Share(460, 35, 485, 60, Hue.Coral) > 0.5, "no coral pause button at the top right: " + pic.Describe(472, 47));
        File.Delete(shot);
    }

    /// <summary>A window taller than 1:2 shows the whole field between black bars, not a field cut at its sides.</summary>
    [WindowFact]
    public void TallWindowKeepsTheWholeFieldBetweenBars()
    {
        string shot = Path.Combine(Path.GetTempPath(), "brakko-test-tall-" + Guid.NewGuid().ToString("N")[..8] + ".png");
        using var run = ProgramRun.Run(
            ["--size", "540x1200", "--seed", "3", "--start-scene", "1_Game", "--screenshot", shot, "--at-frame", "90", "--exit-after-frames", "95"],
            XDisplay.Get());
        AssertCleanExit(run, 95);
        var pic = Picture.Load(shot);
        Assert.Equal((540, 1200), (pic.Width, pic.Height));
        // 540 × 1080 of game, 60 pixels of bar above and below.
        Assert.True(pic.PixelShare(0, 0, 540, 55, c => c.r + c.g + c.b < 10) > 0.95, "no black bar above: " + pic.Describe(270, 16));
        Assert.True(pic.PixelShare(0, 1145, 540, 1200, c => c.r + c.g + c.b < 10) > 0.95, "no black bar below: " + pic.Describe(270, 944));
        Assert.True(pic.PixelShare(0, 65, 540, 150, Hue.Indigo) > 0.6, "no header bar under the top bar: " + pic.Describe(100, 72));
        // The pause button sits inside the window, not past its right edge.
        Assert.True(pic.PixelShare(440, 65, 540, 150, Hue.Coral) > 0.05, "no pause button at the top right: " + pic.Describe(500, 80));
        File.Delete(shot);
    }

    /// <summary>The list clips its rows to its own box; nothing else on the screen may be clipped with it (this frame
    /// or the next).</summary>
    [WindowFact]
    public void WeaponShopClipsOnlyItsList()
    {
        string shot = Path.Combine(Path.GetTempPath(), "brakko-test-shop-" + Guid.NewGuid().ToString("N")[..8] + ".png");
        using var run = RunToFrame("4_Weapon_Shopping", 60, shot);
        AssertCleanExit(run, 65);
        var pic = Picture.Load(shot);
        static bool black((int r, int g, int b) c) => c.r + c.g + c.b < 15;
        static bool row((int r, int g, int b) c) => c.r > 70 && c.g > 75;
        Assert.True(pic.Share(0, 5, 540, 75, black) < 0.05, "the header is missing: " + pic.Describe(200, 40));
        Assert.True(pic.Share(25, 20, 75, 60, Hue.Bright) > 0.05, "no back button: " + pic.Describe(48, 40));
        Assert.True(pic.Share(60, 150, 480, 200, Hue.Teal) > 0.3, "no first row (the carried weapon): " + pic.Describe(270, 177));
        Assert.True(pic.Share(40, 947, 500, 958, row) < 0.05, "rows drawn past the list's lower edge: " + pic.Describe(270, 950));
        File.Delete(shot);
    }

    [WindowFact]
    public void ScriptTapsPlayThenASwipeThrowsResizesAndSoundIsHeard()
    {
        string dir = Path.Combine(Path.GetTempPath(), "brakko-test-script-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(dir);
        string wav = Path.Combine(dir, "out.wav");
        string conf = Path.Combine(dir, "openal.conf");
        File.WriteAllText(conf, "[general]\ndrivers=wave\n[wave]\nfile=" + wav + "\n");
        string script = Path.Combine(dir, "play.txt");
        File.WriteAllText(script, """
            at 20 screenshot menu.png
            at 30 tap 277 515          # PLAY
            at 100 screenshot before.png
            at 110 swipe 270 700 280 450 6
            at 124 screenshot flight.png
            at 130 resize 800 600
            at 145 screenshot wide.png
            at 150 quit
            """);

        using var run = ProgramRun.Run(["--size", Size, "--seed", "3", "--script", script], XDisplay.Get(), conf);
        AssertCleanExit(run, 150);

        var menu = Picture.Load(Path.Combine(run.DataDir, "menu.png"));
        var before = Picture.Load(Path.Combine(run.DataDir, "before.png"));
        var flight = Picture.Load(Path.Combine(run.DataDir, "flight.png"));
        Assert.True(menu.Share(160, 495, 400, 535, Hue.Coral) > 0.5, "the script did not start on the start menu");
        Assert.True(menu.Share(460, 35, 485, 60, Hue.Coral) < 0.1, "a pause button on the start menu?");
        Assert.True(before.Share(460, 35, 485, 60, Hue.Coral) > 0.5, "tapping PLAY did not load the play screen");
        Assert.True(before.Share(0, 0, 540, 90, Hue.Indigo) > 0.6, "the play screen has no header bar");
        // The thrown shuriken and its trail: bright pixels along the swipe's line that were not there before.
        double was = before.Share(200, 160, 350, 720, Hue.Bright);
        double now = flight.Share(200, 160, 350, 720, Hue.Bright);
        // A shuriken with its trail covers about a hundred pixels here; the empty field has almost none this bright.
        Assert.True(now > was + 0.0004, "nothing was thrown: bright share " + was.ToString("F4") + " before, " + now.ToString("F4") + " in flight");

        // Resized to a wide window the portrait screen stands in the middle, the sides left to the backdrop.
        var wide = Picture.Load(Path.Combine(run.DataDir, "wide.png"));
        Assert.Equal((800, 600), (wide.Width, wide.Height));
        Assert.True(wide.PixelShare(518, 22, 534, 36, Hue.Coral) > 0.5, "no pause button where the portrait screen's top right now is");
        Assert.True(wide.PixelShare(300, 5, 500, 50, Hue.Indigo) > 0.5, "no header bar across the middle of the wide window");
        Assert.True(wide.PixelShare(0, 0, 200, 600, Hue.Indigo) < 0.05, "the header bar reaches into the side margin");

        var level = Wave.Measure(wav);
        Assert.True(level.Seconds > 1.0, "the wave output holds only " + level.Seconds + " s");
        Assert.True(level.Peak > 0.05 && level.Rms > 0.002, "silence: peak " + level.Peak + ", rms " + level.Rms);
        Directory.Delete(dir, true);
    }
}
