/*
 * Runs the built program in a real window from a timed input script, then judges the run by what
 * it leaves behind. SeedCounter writes the settings and player file before the launch, and its
 * counter decides whether an advert comes at launch or after the game. The script taps and takes
 * screenshots at fixed frames, then quits. Once the run is over, AssertCleanExit checks the exit
 * code and log, and the tests measure how much of a screen rectangle matches a colour test such as
 * Gold or Slate. The rectangles, tap points and frame numbers belong together, so a moved control
 * or a changed delay needs all three looked at.
 */
namespace Brakko.Desktop.Tests;

/// <summary>The stand-in ad networks in the real window: the launch interstitial, the game-over interstitial after a game,
/// and a rewarded video that pays its coins.</summary>
public sealed class AdvertWindowTests
{
    /// <summary>
    /// The script's tap points and the rectangles passed to Share are pixels of a window this size,
    /// so another size would put them all off target.
    /// </summary>
    const string Size = "540x960";

    /// <summary>The advert's network badge: a gold pill at the top left.</summary>
    static bool Gold((int r, int g, int b) c) => c.r > 220 && c.g > 170 && c.b < 140;

    /// <summary>The margin around a playing video.</summary>
    static bool Black((int r, int g, int b) c) => c.r < 12 && c.g < 12 && c.b < 12;

    /// <summary>The close control's face.</summary>
    static bool Slate((int r, int g, int b) c) => c.r is > 70 and < 120 && c.g is > 75 and < 125 && c.b is > 100 and < 150;

    /// <summary>A returning player: the advert counter at <paramref name="count"/> and the first launch's help already seen.</summary>
    static void SeedCounter(string dataDir, int count)
    {
        // Launching adds one to this number: 3 brings the interstitial up at launch, while 2
        // leaves the start menu free and the advert for the end of the game.
        File.WriteAllText(Path.Combine(dataDir, "settings.txt"), "GameOverVideoRequestCount=" + count + "\n");
        // Ids 1 and 33 are a shuriken and a kunai by WeaponInfo.KindOfId, both unlocked and
        // carried. The balance starts at zero, so coins found later were earned during the run.
        File.WriteAllText(Path.Combine(dataDir, "player_data"),
            "{\"weaponUnlockId\":[1,33],\"muteSound\":false,\"weaponSlot1Id\":1,\"weaponSlot2Id\":33,\"weaponNextUnlockId\":[2,34,65]," +
            "\"coin\":{\"offset\":0,\"value\":0},\"bestScore\":{\"offset\":0,\"value\":0},\"notPlayIntroYet\":false}");
    }

    /// <summary>The coin balance in the player file (stored as a value with an offset).</summary>
    static int StoredCoins(string dataDir)
    {
        // A missing property throws here and fails the test, rather than reading as a zero
        // balance.
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(dataDir, "player_data")));
        var coin = doc.RootElement.GetProperty("coin");
        // The offset is taken off, so a value of 57 with an offset of 7 reads as 50.
        return coin.GetProperty("value").GetInt32() - coin.GetProperty("offset").GetInt32();
    }

    /// <summary>
    /// The frame count must equal the script's quit frame, which shows that the script ran to its
    /// end and the window did not close sooner. The log is searched too, because a run can report
    /// an error and still exit with 0.
    /// </summary>
    static void AssertCleanExit(RunResult run, int frames)
    {
        Assert.True(run.ExitCode == 0, "expected exit code 0\n" + run.Describe());
        Assert.Contains("Brakko closing after " + frames + " frames.", run.StdErr);
        Assert.DoesNotContain("ERROR", run.StdErr);
    }

    /// <summary>The advert card's GET IT NOW at rest: a bright green.</summary>
    static bool BrightGreen((int r, int g, int b) c) => c.g > 170 && c.g - c.r > 50 && c.g - c.b > 40;

    /// <summary>
    /// A counter of 3 puts the advert up at launch. The same button is then pictured before, during
    /// and after a press.
    /// </summary>
    [WindowFact]
    public void TheAdvertsGetItNowDarkensWhileHeld()
    {
        string dir = Path.Combine(Path.GetTempPath(), "brakko-test-get-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(dir);
        string script = Path.Combine(dir, "get.txt");
        File.WriteAllText(script, """
            at 230 screenshot before.png
            at 240 down 270 770         # GET IT NOW, held
            at 250 screenshot held.png
            at 254 up
            at 270 screenshot after.png
            at 280 quit
            """);
        using var run = ProgramRun.Run(["--size", Size, "--seed", "3", "--script", script], XDisplay.Get(),
            prepare: d => SeedCounter(d, 3));
        AssertCleanExit(run, 280);
        foreach (var (name, held) in new[] { ("before.png", false), ("held.png", true), ("after.png", false) })
        {
            var p = Picture.Load(Path.Combine(run.DataDir, name));
            // The rectangle is centred on the press point, 270,770. A green of (60, 200, 100)
            // counts as bright, but darkened by a fifth to (48, 160, 80) it falls under the 170
            // limit.
            double green = p.Share(140, 752, 400, 788, BrightGreen);
            // The two limits lie well apart, so a picture caught between the two looks, at a share
            // of 0.1 say, fails either way.
            Assert.True(held ? green < 0.02 : green > 0.15, name + ": bright green share " + green + ", " + p.Describe(200, 770));
        }
        // It leaves the advert up.
        Assert.DoesNotContain("interstitial closed", run.StdErr);
        Directory.Delete(dir, true);
    }

    [WindowFact]
    public void TheFourthLaunchShowsAnInterstitialThatTakesPressesUntilItIsClosed()
    {
        string dir = Path.Combine(Path.GetTempPath(), "brakko-test-ads-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(dir);
        string script = Path.Combine(dir, "launch.txt");
        File.WriteAllText(script, """
            at 240 screenshot advert.png
            at 250 tap 277 515          # PLAY, under the advert
            at 330 screenshot closable.png
            at 340 tap 490 45           # the close control
            at 360 screenshot menu.png
            at 370 quit
            """);
        // Screenshots are named without a folder in the script and are read back from the run's
        // data folder, while the script has a temporary folder of its own.
        using var run = ProgramRun.Run(["--size", Size, "--seed", "3", "--script", script], XDisplay.Get(),
            prepare: d => SeedCounter(d, 3));
        AssertCleanExit(run, 370);
        Assert.Contains("interstitial on screen.", run.StdErr);

        var advert = Picture.Load(Path.Combine(run.DataDir, "advert.png"));
        Assert.True(advert.Share(40, 35, 170, 55, Gold) > 0.6, "no advert badge: " + advert.Describe(100, 45));
        Assert.True(advert.Share(60, 200, 480, 700, Hue.Vivid) > 0.5, "no advert card: " + advert.Describe(270, 450));
        // Frame 240 falls within the countdown and frame 330 after it, so the same rectangle must
        // go from almost no slate to plenty.
        Assert.True(advert.Share(465, 20, 515, 70, Slate) < 0.1, "the close control shows before the countdown ends");
        var closable = Picture.Load(Path.Combine(run.DataDir, "closable.png"));
        Assert.True(closable.Share(40, 35, 170, 55, Gold) > 0.6, "the tap on PLAY went through the advert");
        Assert.True(closable.Share(465, 20, 515, 70, Slate) > 0.3, "no close control: " + closable.Describe(490, 45));
        var menu = Picture.Load(Path.Combine(run.DataDir, "menu.png"));
        // This rectangle lies over PLAY, so coral here shows the start menu rather than a game
        // started by the earlier tap.
        Assert.True(menu.Share(160, 495, 400, 535, Hue.Coral) > 0.5, "the start menu is not back: " + menu.Describe(170, 515));
        Assert.True(menu.Share(40, 35, 170, 55, Gold) < 0.2, "the advert is still up");
        Directory.Delete(dir, true);
    }

    [WindowFact]
    public void AGameOverInterstitialClosesOntoTheGameOverScreenWhereAWatchedVideoPays50Coins()
    {
        string dir = Path.Combine(Path.GetTempPath(), "brakko-test-ads-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(dir);
        string script = Path.Combine(dir, "gameover.txt");
        // The counter is at 3 once launched; the game ends by itself (no throws) at about frame 2220.
        File.WriteAllText(script, """
            at 30 tap 277 515           # PLAY
            at 2300 screenshot advert.png
            at 2440 tap 490 45          # the close control
            at 2490 screenshot gameover.png
            at 2500 tap 270 772         # +50 COINS
            at 2700 screenshot video.png
            at 3010 screenshot watched.png
            at 3020 tap 270 567         # COLLECT
            at 3150 screenshot paid.png
            at 3160 quit
            """);
        // At 60 frames a second, 3160 frames take about 53 seconds, which is why this run sets a
        // longer limit.
        using var run = ProgramRun.Run(["--size", Size, "--seed", "3", "--script", script], XDisplay.Get(),
            prepare: d => SeedCounter(d, 2), limit: TimeSpan.FromSeconds(150));
        AssertCleanExit(run, 3160);
        Assert.Contains("interstitial on screen.", run.StdErr);
        Assert.Contains("interstitial closed.", run.StdErr);

        var advert = Picture.Load(Path.Combine(run.DataDir, "advert.png"));
        Assert.True(advert.Share(40, 35, 170, 55, Gold) > 0.6, "no advert after the game: " + advert.Describe(100, 45));
        var gameOver = Picture.Load(Path.Combine(run.DataDir, "gameover.png"));
        Assert.True(gameOver.Share(40, 35, 170, 55, Gold) < 0.2, "the advert is still up");
        Assert.True(gameOver.Share(0, 60, 540, 960, Hue.Coral) > 0.02, "no game-over screen: " + gameOver.Describe(270, 300));
        // Showing the advert starts the count again. The file may hold other settings, so the line
        // is found by its key, and First throws if it is absent.
        Assert.Equal("GameOverVideoRequestCount=0", File.ReadAllLines(Path.Combine(run.DataDir, "settings.txt"))
            .First(l => l.StartsWith("GameOverVideoRequestCount=", StringComparison.Ordinal)));

        var video = Picture.Load(Path.Combine(run.DataDir, "video.png"));
        // Only a strip 25 pixels wide at the left edge is measured, because the video picture
        // itself can have any colours.
        Assert.True(video.Share(0, 300, 25, 700, Black) > 0.9, "no video playing: " + video.Describe(10, 500));
        Assert.True(video.Share(40, 35, 170, 55, Gold) > 0.6, "no advert badge on the video: " + video.Describe(100, 45));
        var watched = Picture.Load(Path.Combine(run.DataDir, "watched.png"));
        Assert.True(watched.Share(200, 545, 340, 590, Hue.Teal) > 0.5, "no COLLECT button at the end: " + watched.Describe(270, 567));
        Assert.Contains("video watched to the end.", run.StdErr);
        var paid = Picture.Load(Path.Combine(run.DataDir, "paid.png"));
        Assert.True(paid.Share(0, 300, 25, 700, Black) < 0.1, "the video is still up");
        // The rectangle surrounds the point tapped for +50 COINS, so little gold here means the
        // offer is gone once used.
        Assert.True(paid.Share(143, 745, 397, 800, Gold) < 0.2, "the video button still shows after the video");
        // The seeded balance was 0, so exactly 50 means the reward was paid once and saved to
        // disk.
        Assert.Equal(50, StoredCoins(run.DataDir));
        Directory.Delete(dir, true);
    }
}
