/*
 * Drives the developer tools with a script of taps at fixed window positions, then checks the
 * outcome in the log, in the saved player file and in the colours of a screenshot. The positions
 * hold only for the 540x960 window asked for.
 */
namespace Brakko.Desktop.Tests;

/// <summary>The developer tools in the real window, reached as a developer would: --debug, then the start menu's button.</summary>
public sealed class DebugScreenWindowTests
{
    [WindowFact]
    public void DebugButtonOpensTheToolsAndTheirButtonsWork()
    {
        string dir = Path.Combine(Path.GetTempPath(), "brakko-test-debug-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(dir);
        string script = Path.Combine(dir, "debug.txt");
        string shot = Path.Combine(dir, "debug.png");
        // The first tap closes the help pages of a first launch, which would otherwise cover the
        // menu. The second opens the tools, the third adds the coins, and the screenshot follows
        // 30 frames later.
        File.WriteAllText(script, "at 12 tap 490 100\nat 30 tap 270 105\nat 60 tap 397 453\nat 90 screenshot " + shot + "\nat 100 quit\n");
        try
        {
            using var run = ProgramRun.Run(["--size", "540x960", "--seed", "3", "--debug", "--script", script], XDisplay.Get());
            Assert.True(run.ExitCode == 0, run.Describe());
            Assert.DoesNotContain("ERROR", run.StdErr);
            // Amount and balance are equal because the player starts with no coins.
            Assert.Contains("Added 100000 test coins; the balance is 100000.", run.StdErr);
            Assert.Contains("\"coin\":{", File.ReadAllText(Path.Combine(run.DataDir, "player_data")));

            var pic = Picture.Load(shot);
            Assert.True(pic.Share(40, 110, 500, 310, Hue.Bright) > 0.5, "no light state card at the top: " + pic.Describe(270, 200));
            Assert.True(pic.Share(60, 365, 225, 395, Hue.Teal) > 0.5, "no teal DOWNLOAD DATA button: " + pic.Describe(143, 380));
            Assert.True(pic.Share(60, 515, 225, 545, Hue.Coral) > 0.5, "no coral RESET PLAYER button: " + pic.Describe(143, 530));
            Assert.True(pic.Share(40, 620, 500, 900, Hue.Bright) < 0.1, "the log card is not dark: " + pic.Describe(270, 760));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
