/*
 * Drives the real program through scripted taps, keys and screenshots, then judges the saved
 * pictures, logs and player data. Each test writes its script to a temporary directory, runs the
 * program to its quit line, and requires exit code 0 and no ERROR on standard error before opening
 * any picture. The scripts name pictures by file name alone and the tests read them back from the
 * run's data directory. Picture checks measure the share of a rectangle that has a given colour,
 * so moving a control in the layout means moving the script's taps and these rectangles together.
 */
namespace Brakko.Desktop.Tests;

/// <summary>The menus in the real window: the first launch's help, the screens kept inside a safe area, the share notice.</summary>
public sealed class MenuWindowTests
{
    /// <summary>The light face of a panel card.</summary>
    static bool Card((int r, int g, int b) c) => c.r > 225 && c.g > 225 && c.b > 225;

    /// <summary>A switch's bright green when on (the panel's sliders and DONE are teal).</summary>
    static bool SwitchOn((int r, int g, int b) c) => c.g > 160 && c.r < c.g - 60 && c.b < c.g - 50;

    /// <summary>The share of green on the options' full-screen switch, which sits 290 right of and 10 above the screen's
    /// centre in the 1080 × 1920 layout, scaled to the window's height at any shape no narrower than 9:18.</summary>
    static double FullScreenSwitchGreen(Picture p)
    {
        float scale = p.Height / 1920f;
        // Rows count downwards, so 10 above the centre is subtracted. At 540 × 960 the scale is
        // 0.5, giving 270 + 145 = 415 and 480 - 5 = 475, the very point the script taps; at 1600 ×
        // 1600 it is about 0.833, giving 1041 and 791.
        int cx = (int)(p.Width / 2f + 290 * scale), cy = (int)(p.Height / 2f - 10 * scale);
        int hw = (int)(60 * scale), hh = (int)(30 * scale);
        // The bounds are already in the picture's own pixels. Phone-size coordinates would miss
        // the switch on a square screen, where it keeps its distance from the centre and not its
        // place across the width.
        return p.PixelShare(cx - hw, cy - hh, cx + hw, cy + hh, SwitchOn);
    }

    [WindowFact]
    public void F12SaysOnScreenWhichFileItSaved()
    {
        string dir = Path.Combine(Path.GetTempPath(), "brakko-test-f12-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(dir);
        string script = Path.Combine(dir, "f12.txt");
        // The help has to be closed first, as it would cover the menu. The picture at 60 comes
        // before F12 and is the baseline that the one at 80 is compared with.
        File.WriteAllText(script, """
            at 45 tap 490 100           # the first launch's help: closed
            at 60 screenshot menu.png
            at 62 key F12
            at 80 screenshot notice.png
            at 90 quit
            """);
        try
        {
            using var run = ProgramRun.Run(["--size", "540x960", "--seed", "3", "--script", script], XDisplay.Get());
            Assert.True(run.ExitCode == 0, run.Describe());
            Assert.DoesNotContain("ERROR", run.StdErr);

            // The notice names the file, which holds the frame without the notice.
            Assert.Contains(File.ReadAllLines(Path.Combine(run.DataDir, "brakko.log")), l => l.Contains("Notice: Screenshot saved screenshot-1.png"));
            var menu = Picture.Load(Path.Combine(run.DataDir, "menu.png"));
            var notice = Picture.Load(Path.Combine(run.DataDir, "notice.png"));
            // Without this baseline a bright menu could pass for the notice. The band is 340 by 28
            // pixels, 9520 in all, so the limits of 0.02 and 0.05 are about 190 and 476 bright
            // pixels.
            Assert.True(menu.Share(120, 772, 460, 800, Hue.Bright) < 0.02, "something bright where the notice shows: " + menu.Describe(270, 786));
            Assert.True(notice.Share(120, 772, 460, 800, Hue.Bright) > 0.05, "no screenshot notice: " + notice.Describe(270, 786));
            // Its second line, the file name, in gold.
            Assert.True(notice.Share(200, 803, 340, 818, c => c.r > 180 && c.g > 140 && c.b < 120) > 0.03, "no file name: " + notice.Describe(270, 810));
            var shot = Picture.Load(Path.Combine(run.DataDir, "screenshot-1.png"));
            Assert.True(shot.Share(120, 772, 460, 800, Hue.Bright) < 0.02, "the notice is in the screenshot it announces");
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>Under a window manager, so full screen really fills the screen.</summary>
    [WindowManagerFact]
    public void TheFullScreenSwitchShowsTheWindowsStateAfterAClickAndAfterF11()
    {
        string dir = Path.Combine(Path.GetTempPath(), "brakko-test-full-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(dir);
        string script = Path.Combine(dir, "full.txt");
        // The options stay open from the tap at 60 onwards, so the last two pictures show whether
        // the switch follows F11 when nobody touches it.
        File.WriteAllText(script, """
            at 45 tap 490 100           # the first launch's help: closed
            at 60 tap 345 43            # the options gear
            at 80 screenshot off.png
            at 82 tap 415 475           # FULL SCREEN
            at 110 screenshot on.png
            at 112 key F11              # back to the window
            at 140 screenshot off-again.png
            at 142 key F11
            at 170 screenshot on-again.png
            at 172 key F11
            at 190 quit
            """);
        try
        {
            // Declared before the run, so it is disposed after it and the program never outlives
            // its display.
            using var display = WindowManagerDisplay.Start(1600, 1600);
            using var run = ProgramRun.Run(["--size", "540x960", "--seed", "3", "--script", script], display.Display);
            Assert.True(run.ExitCode == 0, run.Describe());
            Assert.DoesNotContain("ERROR", run.StdErr);
            foreach (var (name, fullScreen) in new[] { ("off.png", false), ("on.png", true), ("off-again.png", false), ("on-again.png", true) })
            {
                var p = Picture.Load(Path.Combine(run.DataDir, name));
                // The comparison with 540 binds tighter than ==, so this reads fullScreen ==
                // (p.Width > 540): a windowed picture must be no wider than 540, a full-screen one
                // wider.
                Assert.True(fullScreen == p.Width > 540, name + " is " + p.Width + " wide");
                double green = FullScreenSwitchGreen(p);
                // A share between the limits, say 0.3, fails in both states, so a half-drawn or
                // misplaced switch is not taken for either.
                Assert.True(fullScreen ? green > 0.5 : green < 0.05, name + ": switch green share " + green);
            }
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// No player data is prepared for this run, which is what makes it a first launch;
    /// LargeWindowTests writes notPlayIntroYet as false beforehand to reach the menu directly.
    /// </summary>
    [WindowFact]
    public void TheFirstLaunchOpensTheHelpOnceInsideTheSafeAreaAndMarksItShown()
    {
        string dir = Path.Combine(Path.GetTempPath(), "brakko-test-first-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(dir);
        string script = Path.Combine(dir, "first.txt");
        File.WriteAllText(script, """
            at 45 screenshot help.png
            at 50 key Right             # the next page
            at 85 screenshot page2.png
            at 95 tap 490 100           # the help's close button
            at 115 screenshot menu.png
            at 125 tap 270 805          # SHARE
            at 145 tap 270 580          # COPY & SHARE
            at 165 screenshot notice.png
            at 175 quit
            """);
        try
        {
            using var run = ProgramRun.Run(["--size", "540x960", "--seed", "3", "--safe-insets", "60,0,40,0", "--script", script],
                XDisplay.Get());
            Assert.True(run.ExitCode == 0, run.Describe());
            Assert.DoesNotContain("ERROR", run.StdErr);
            Assert.Contains("\"notPlayIntroYet\":false", File.ReadAllText(Path.Combine(run.DataDir, "player_data")));
            // Fails on a second such line as well as on none.
            Assert.Single(File.ReadAllLines(Path.Combine(run.DataDir, "brakko.log")), l => l.Contains("Close function"));

            var help = Picture.Load(Path.Combine(run.DataDir, "help.png"));
            Assert.True(help.Share(40, 160, 500, 220, Card) > 0.3, "no help card: " + help.Describe(270, 190));
            Assert.True(help.Share(200, 805, 340, 845, Hue.Coral) > 0.5, "no GOT IT button: " + help.Describe(270, 825));

            // Inside the safe area: the sound switch sits under the top inset, not in it.
            var menu = Picture.Load(Path.Combine(run.DataDir, "menu.png"));
            Assert.True(menu.Share(480, 92, 510, 112, Hue.Teal) > 0.5, "no sound switch under the top inset: " + menu.Describe(495, 102));
            // This band ends at 50, inside the inset of 60, while the one above starts at 92.
            // Together they tell a switch that moved down from one drawn over both places.
            Assert.True(menu.Share(470, 20, 520, 50, Hue.Teal) < 0.1, "the sound switch is in the top inset: " + menu.Describe(495, 35));
            Assert.True(menu.Share(160, 530, 400, 570, Hue.Coral) > 0.5, "no PLAY button: " + menu.Describe(270, 550));

            var notice = Picture.Load(Path.Combine(run.DataDir, "notice.png"));
            Assert.True(notice.Share(120, 780, 460, 808, Hue.Bright) > 0.05, "no copy notice: " + notice.Describe(270, 794));
            Assert.Contains("EventShareSocial", File.ReadAllText(Path.Combine(run.DataDir, "analytics.log")));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
