namespace Brakko.Desktop.Tests;

/// <summary>The real program in a window: what it draws, what a script does to it, what it plays, how it ends.</summary>
public sealed class WindowTests
{
    /// <summary>
    /// The regions given to Share are laid out for this size; a test that uses another size works
    /// out its own pixels for PixelShare.
    /// </summary>
    const string Size = "540x960";

    /// <summary>
    /// The run ends five frames after the picture, so callers expect shotFrame + 5 in
    /// AssertCleanExit: a picture at 40 means 45 frames. The fixed seed keeps the field the same
    /// from run to run. The caller disposes the result.
    /// </summary>
    static RunResult RunToFrame(string startScene, int shotFrame, string shot)
    {
        return ProgramRun.Run(
            [
                "--size", Size, "--seed", "3", "--start-scene", startScene,
                "--screenshot", shot, "--at-frame", shotFrame.ToString(), "--exit-after-frames", (shotFrame + 5).ToString(),
            ],
            XDisplay.Get());
    }

    /// <summary>
    /// Exit code 0 is not enough: the closing line must name the exact frame count on stderr and in
    /// the run's brakko.log, so a run that stopped early or late fails too.
    /// </summary>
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
        // Reached only when the checks pass, so a failed test leaves its picture behind to look
        // at.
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
        // The field between the two bars must stay almost free of their colour; without this, an
        // indigo fill over the whole window would satisfy both bar checks.
        Assert.True(pic.Share(0, 300, 540, 780, Hue.Indigo) < 0.05, "the field is as light as the bars: " + pic.Describe(270, 500));
        Assert.True(pic.Share(0, 110, 540, 190, Hue.Vivid) > 0.15, "no blocks in the first row: " + pic.Describe(40, 130));
        Assert.True(pic.Share(460, 35, 485, 60, Hue.Coral) > 0.5, "no coral pause button at the top right: " + pic.Describe(472, 47));
        File.Delete(shot);
    }

    /// <summary>From 9:16 to past 1:2 the whole field shows: both side walls at the window's edges, the first row's
    /// outer block whole, and the bars (not black bands) filling the spare height.</summary>
    [WindowTheory]
    [InlineData(540, 960)]
    [InlineData(540, 1000)]
    [InlineData(540, 1080)]
    [InlineData(1080, 2100)]
    [InlineData(540, 1200)]
    public void EveryPortraitShapeShowsTheWholeField(int width, int height)
    {
        string shot = Path.Combine(Path.GetTempPath(), "brakko-test-shape-" + Guid.NewGuid().ToString("N")[..8] + ".png");
        using var run = ProgramRun.Run(
            ["--size", width + "x" + height, "--seed", "3", "--start-scene", "1_Game", "--screenshot", shot, "--at-frame", "90", "--exit-after-frames", "95"],
            XDisplay.Get());
        AssertCleanExit(run, 95);
        var pic = Picture.Load(shot);
        Assert.Equal((width, height), (pic.Width, pic.Height));
        static bool Black((int r, int g, int b) c) => c.r + c.g + c.b < 15;
        static bool WallLine((int r, int g, int b) c) => c.b > 170 && c.r > 60 && c.r < 160;
        int band = height / 40;
        Assert.True(pic.PixelShare(0, 0, width, band, Black) < 0.01, "a black band above: " + pic.Describe(270, 5));
        Assert.True(pic.PixelShare(0, height - band, width, height, Black) < 0.01, "a black band below: " + pic.Describe(270, 955));
        Assert.True(pic.PixelShare(0, band, width, band * 3, Hue.Indigo) > 0.6, "no header bar at the top: " + pic.Describe(100, 40));
        // Screens of 1:2 and taller get the long layout: narrower walls, smaller blocks, a margin outside the walls.
        bool longLayout = width / (float)height <= 0.5f;
        float wallX = longLayout ? 4.52f : 5.4f;
        float blockWidth = longLayout ? 1.25125f : 1.54f;
        float ortho = Math.Max(9.6f, (longLayout ? 4.8f : 5.4f) * height / width);
        float ppu = height / (2f * ortho);
        int left = (int)MathF.Round(width / 2f - wallX * ppu);
        int right = width - 1 - left;
        int mid = height / 2;
        // The side walls' light edges run down both sides of the field.
        Assert.True(pic.PixelShare(left - 2, mid - 50, left + 3, mid + 50, WallLine) > 0.15, "no left wall: " + pic.Describe(left * 540f / width, 480));
        Assert.True(pic.PixelShare(right - 2, mid - 50, right + 3, mid + 50, WallLine) > 0.15, "no right wall: " + pic.Describe(right * 540f / width, 480));
        // The first row, moved down by one block (slot 0 holds a block with this seed), sits whole inside the left wall.
        float rowWorld = 7.6f + 0.5f * blockWidth - 0.25f - blockWidth;
        int rowY = (int)(height / 2f - rowWorld * ppu);
        int slot0 = (int)(width / 2f + (longLayout ? -3.72f : -4.62f) * ppu);
        int half = (int)(0.35f * blockWidth * ppu);
        Assert.True(pic.PixelShare(slot0 - half, rowY - half, slot0 + half, rowY + half, Hue.Vivid) > 0.6,
            "the outer slot's block is cut or missing: " + pic.Describe(slot0 * 540f / width, rowY * 960f / height));
        File.Delete(shot);
    }

    /// <summary>A game started in a wide window and resized to portrait shapes mid-game keeps drawing its field.</summary>
    [WindowFact]
    public void ResizingMidGameKeepsTheFieldDrawn()
    {
        string dir = Path.Combine(Path.GetTempPath(), "brakko-test-resize-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(dir);
        string script = Path.Combine(dir, "resize.txt");
        // Each picture is taken 35 frames after its resize, which gives the window time to take
        // its new size and redraw. The bare file names end up in the run's data directory, where
        // they are read back.
        File.WriteAllText(script, """
            at 80 resize 540 960
            at 115 screenshot portrait.png
            at 120 resize 400 1250
            at 155 screenshot tall.png
            at 160 resize 1200 600
            at 195 screenshot wide.png
            at 200 quit
            """);
        using var run = ProgramRun.Run(["--size", "1200x600", "--seed", "3", "--start-scene", "1_Game", "--script", script], XDisplay.Get());
        AssertCleanExit(run, 200);
        var portrait = Picture.Load(Path.Combine(run.DataDir, "portrait.png"));
        Assert.Equal((540, 960), (portrait.Width, portrait.Height));
        Assert.True(portrait.Share(0, 110, 540, 190, Hue.Vivid) > 0.15, "no blocks after the resize: " + portrait.Describe(40, 130));
        Assert.True(portrait.Share(20, 300, 520, 780, Hue.Indigo) < 0.05, "the field is covered: " + portrait.Describe(270, 500));
        // At 0.32 this shape is past the 1:2 limit used in EveryPortraitShapeShowsTheWholeField,
        // yet the figures here are the normal layout's: 5.4 * 1250 / 400 = 16.875 for half the
        // height, so 1250 / 33.75 is about 37 pixels a unit.
        var tall = Picture.Load(Path.Combine(run.DataDir, "tall.png"));
        Assert.Equal((400, 1250), (tall.Width, tall.Height));
        // 400 × 1250 shows the normal field (walls at ±5.4) across the width, 37 px a unit: its first row at y 381.
        Assert.True(tall.PixelShare(0, 360, 400, 400, Hue.Vivid) > 0.1, "no blocks in the tall window: " + tall.Describe(40, 430));
        Assert.True(tall.PixelShare(20, 450, 380, 800, Hue.Indigo) < 0.05, "the tall window's field is covered: " + tall.Describe(270, 600));
        var wide = Picture.Load(Path.Combine(run.DataDir, "wide.png"));
        // At 1200 × 600 a unit is 600 / 19.2 = 31.25 pixels, so the field spans 600 ± 169, about
        // 431 to 769, and the first row lies near y 94.
        Assert.True(wide.PixelShare(430, 60, 770, 120, Hue.Vivid) > 0.1, "no blocks back in the wide window: " + wide.Describe(270, 130));
        Directory.Delete(dir, true);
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
        static bool Black((int r, int g, int b) c) => c.r + c.g + c.b < 15;
        static bool Row((int r, int g, int b) c) => c.r > 70 && c.g > 75;
        Assert.True(pic.Share(0, 5, 540, 75, Black) < 0.05, "the header is missing: " + pic.Describe(200, 40));
        Assert.True(pic.Share(25, 20, 75, 60, Hue.Bright) > 0.05, "no back button: " + pic.Describe(48, 40));
        Assert.True(pic.Share(60, 150, 480, 200, Hue.Teal) > 0.3, "no first row (the carried weapon): " + pic.Describe(270, 177));
        Assert.True(pic.Share(40, 947, 500, 958, Row) < 0.05, "rows drawn past the list's lower edge: " + pic.Describe(270, 950));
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
            at 12 tap 490 100          # close the first launch's help
            at 20 screenshot menu.png
            at 30 tap 277 515          # PLAY
            at 100 screenshot before.png
            at 110 swipe 270 700 280 450 6
            at 124 screenshot flight.png
            at 130 resize 800 600
            at 145 screenshot wide.png
            at 150 quit
            """);

        // A developer's own settings in this process must not reach the program: OpenAL told to use no output would
        // write no wave file, SDL told to use no video would open no window.
        RunResult run;
        using (new ProcessVariables(("ALSOFT_DRIVERS", "null"), ("ALSOFT_LOGLEVEL", "3"), ("SDL_VIDEODRIVER", "dummy")))
        {
            run = ProgramRun.Run(["--size", Size, "--seed", "3", "--script", script], XDisplay.Get(), conf);
        }
        using var ended = run;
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

    /// <summary>Sets variables in this process's own environment for a while, as a developer's shell would have them.</summary>
    sealed class ProcessVariables : IDisposable
    {
        readonly List<(string Name, string? Was)> saved = new();

        public ProcessVariables(params (string Name, string Value)[] set)
        {
            foreach (var (name, value) in set)
            {
                saved.Add((name, Environment.GetEnvironmentVariable(name)));
                Environment.SetEnvironmentVariable(name, value);
            }
        }

        public void Dispose()
        {
            foreach (var (name, was) in saved)
            {
                Environment.SetEnvironmentVariable(name, was);
            }
        }
    }
}
