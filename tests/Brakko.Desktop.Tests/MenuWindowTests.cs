/*
 * Runs the real program once under a timed script and judges the menus by what it leaves on disk:
 * screenshots, save data, log and analytics. The script turns the help page, closes the help, then
 * goes through SHARE to the copy notice. The picture checks measure how much of a box in logical
 * 540×960 coordinates has an expected colour, so moving a menu item means changing both its tap
 * and its box here.
 */
namespace Brakko.Desktop.Tests;

/// <summary>The menus in the real window: the first launch's help, the screens kept inside a safe area, the share notice.</summary>
[Collection(WindowCollection.Name)]
public sealed class MenuWindowTests
{
    /// <summary>The light face of a panel card.</summary>
    static bool Card((int r, int g, int b) c) => c.r > 225 && c.g > 225 && c.b > 225;

    [WindowFact]
    public void TheFirstLaunchOpensTheHelpOnceInsideTheSafeAreaAndMarksItShown()
    {
        string dir = Path.Combine(Path.GetTempPath(), "brakko-test-first-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(dir);
        string script = Path.Combine(dir, "first.txt");
        // A screenshot that follows a key or tap comes at least 20 frames later (tap at 95,
        // picture at 115), which leaves the new screen time to be drawn.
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
            // No prepare callback is passed, so the data folder holds no player_data and the
            // program sees a first launch.
            using var run = ProgramRun.Run(["--size", "540x960", "--seed", "3", "--safe-insets", "60,0,40,0", "--script", script],
                XDisplay.Get());
            Assert.True(run.ExitCode == 0, run.Describe());
            Assert.DoesNotContain("ERROR", run.StdErr);
            Assert.Contains("\"notPlayIntroYet\":false", File.ReadAllText(Path.Combine(run.DataDir, "player_data")));
            // Single fails on no match as well as on two, so the help must have been closed
            // exactly once.
            Assert.Single(File.ReadAllLines(Path.Combine(run.DataDir, "brakko.log")), l => l.Contains("Close function"));

            var help = Picture.Load(Path.Combine(run.DataDir, "help.png"));
            Assert.True(help.Share(40, 160, 500, 220, Card) > 0.3, "no help card: " + help.Describe(270, 190));
            Assert.True(help.Share(200, 805, 340, 845, Hue.Coral) > 0.5, "no GOT IT button: " + help.Describe(270, 825));

            // Inside the safe area: the sound switch sits under the top inset, not in it.
            var menu = Picture.Load(Path.Combine(run.DataDir, "menu.png"));
            Assert.True(menu.Share(480, 92, 510, 112, Hue.Teal) > 0.5, "no sound switch under the top inset: " + menu.Describe(495, 102));
            // This box, y 20 to 50, lies wholly within the 60 units given as the first inset.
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
