/*
 * Drives the weapon shop in the program's window and checks what it draws and what it saves. Most
 * tests pass a script of timed taps, keys and screenshots to RunScript, which starts the program
 * with RichPlayer as its stored player and returns once the run has ended. The last test instead
 * keeps the program running and sends it X events, waiting for each screenshot before it goes on.
 * Pictures are judged by the share of a colour within a rectangle, so the coordinates hold only
 * for the window size in Size. Stored then reads the saved player, to check purchases, slots and
 * ratings.
 */
using System.Text.Json;

namespace Brakko.Desktop.Tests;

/// <summary>The weapon shop in the real window: a scripted visit from the top of the list to a purchase and a new game,
/// its panels, and the list driven by the X server's own wheel and drag events (so one window at a time).</summary>
public sealed class ShopWindowTests
{
    const string Size = "540x960";

    /// <summary>A player with 5000 coins, carrying the starting weapons 1 and 33.</summary>
    const string RichPlayer =
        "{\"weaponUnlockId\":[1,33],\"muteSound\":false,\"reviewGame\":0,\"requestTopAd\":0,\"lastLogin\":\"\",\"viewVideoReward\":0," +
        "\"rateApp\":false,\"notPlayIntroYet\":false,\"weaponSlot1Id\":1,\"weaponSlot2Id\":33,\"weaponNextUnlockId\":[2,34,65]," +
        "\"coin\":{\"offset\":0,\"value\":5000},\"bestScore\":{\"offset\":0,\"value\":0}}";

    /// <summary>
    /// Serves as the prepare callback of the runs, which hands it the data folder to fill.
    /// </summary>
    static void WriteRichPlayer(string dataDir) => File.WriteAllText(Path.Combine(dataDir, "player_data"), RichPlayer);

    // Where things are in the 540×960 window.
    const float FirstRowTop = 350, FirstRowBottom = 420;

    /// <summary>
    /// Accepts dark colours with more blue than red: (40, 45, 80) passes, while the neutral grey
    /// (50, 50, 50) fails because its blue does not exceed its red.
    /// </summary>
    static bool Slate((int r, int g, int b) c) => c.r < 70 && c.g < 75 && c.b < 110 && c.b > c.r;

    /// <summary>
    /// Writes the script to a folder of its own, which can go as soon as the run returns because
    /// the program has ended by then. The result outlives it, and the caller disposes of it after
    /// reading the pictures and the stored player.
    /// </summary>
    static RunResult RunScript(string name, string script, int seed, string startScene = "4_Weapon_Shopping",
        IDictionary<string, string>? environment = null)
    {
        string dir = Path.Combine(Path.GetTempPath(), "brakko-shop-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(dir);
        string path = Path.Combine(dir, name + ".txt");
        File.WriteAllText(path, script);
        try
        {
            return ProgramRun.Run(["--size", Size, "--seed", seed.ToString(), "--start-scene", startScene, "--script", path], XDisplay.Get(),
                prepare: WriteRichPlayer, environment: environment);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    static void AssertClean(RunResult run)
    {
        Assert.True(run.ExitCode == 0, "expected exit code 0\n" + run.Describe());
        Assert.DoesNotContain("ERROR", run.StdErr);
    }

    /// <summary>
    /// The clone is needed because the document is disposed on return, and an element still tied to
    /// it could no longer be read.
    /// </summary>
    static JsonElement Stored(RunResult run)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(run.DataDir, "player_data")));
        return doc.RootElement.Clone();
    }

    /// <summary>
    /// Keeps the stored order, so a comparison with an array checks the sequence as well as the
    /// members.
    /// </summary>
    static int[] Ids(JsonElement record, string field) => record.GetProperty(field).EnumerateArray().Select(e => e.GetInt32()).ToArray();

    [WindowFact]
    public void AVisitScrollsToTheEndBuysChangesBothSlotsAndTheNextGameCarriesThem()
    {
        // Frame numbers leave gaps for scrolling and panels to settle before the next tap. The
        // steps depend on each other: End and three Up keys bring the bomb to y = 464, where both
        // its price and later its entry are tapped. A change in row height or list length would
        // send these taps to another entry.
        using var run = RunScript("visit", """
            at 40 screenshot list_top.png
            at 50 swipe 270 850 270 450 8     # a fling up the list
            at 160 tap 120 700                # a locked entry: nothing happens, the wheel now points there
            at 170 scroll -30
            at 230 key End
            at 260 screenshot list_end.png
            at 270 key Up                     # three entries back: the first bomb, on offer
            at 280 key Up
            at 290 key Up
            at 330 tap 434 464                # its price
            at 350 screenshot purchase.png
            at 360 tap 360 598                # BUY
            at 380 screenshot bought.png
            at 390 tap 145 195                # slot 1: the kunai moves up, slot 2 empties
            at 400 tap 200 464                # the bomb's entry: into slot 2
            at 420 screenshot slots.png
            at 430 key Escape                 # to the start menu
            at 470 tap 277 515                # PLAY
            at 600 screenshot game.png
            at 610 quit
            """, seed: 1);
        AssertClean(run);

        var top = Picture.Load(Path.Combine(run.DataDir, "list_top.png"));
        var end = Picture.Load(Path.Combine(run.DataDir, "list_end.png"));
        // The same band is measured in both pictures. Teal marks a carried weapon, so much of it
        // means that the first entry is in view, and almost none means that it has scrolled away.
        Assert.True(top.Share(60, FirstRowTop, 480, FirstRowBottom, Hue.Teal) > 0.3, "the list does not start with the carried weapon: " + top.Describe(270, 385));
        Assert.True(end.Share(60, FirstRowTop, 480, FirstRowBottom, Hue.Teal) < 0.02, "the list's end still shows its first entry: " + end.Describe(270, 385));
        Assert.True(end.Share(60, 860, 480, 930, Slate) > 0.3, "no locked entry at the list's end: " + end.Describe(270, 895));

        var purchase = Picture.Load(Path.Combine(run.DataDir, "purchase.png"));
        Assert.True(purchase.Share(160, 292, 380, 318, Hue.Coral) > 0.4, "no purchase panel ribbon: " + purchase.Describe(270, 305));
        Assert.True(purchase.Share(290, 580, 430, 615, Hue.Teal) > 0.4, "no BUY button: " + purchase.Describe(360, 598));

        var record = Stored(run);
        // Weapon 65 joins the two starting weapons, and 66 must now be among those on offer next.
        Assert.Equal(new[] { 1, 33, 65 }, Ids(record, "weaponUnlockId"));
        Assert.Contains(66, Ids(record, "weaponNextUnlockId"));
        // The balance is stored as value minus offset, so neither field alone needs to be 4750;
        // only their difference does.
        Assert.Equal(5000 - 250, record.GetProperty("coin").GetProperty("value").GetInt32() - record.GetProperty("coin").GetProperty("offset").GetInt32());
        // Tapping slot 1 drops weapon 1 and moves 33 up from slot 2; the bomb, 65, then fills the
        // empty slot.
        Assert.Equal(33, record.GetProperty("weaponSlot1Id").GetInt32());
        Assert.Equal(65, record.GetProperty("weaponSlot2Id").GetInt32());

        // The bought bomb's entry is teal now (in slot 2), where it was plum on offer.
        var slots = Picture.Load(Path.Combine(run.DataDir, "slots.png"));
        Assert.True(slots.Share(40, 440, 280, 490, Hue.Teal) > 0.2, "the bomb's entry does not show it carried: " + slots.Describe(150, 464));
        var game = Picture.Load(Path.Combine(run.DataDir, "game.png"));
        Assert.True(game.Share(460, 35, 485, 60, Hue.Coral) > 0.5, "PLAY did not start a game: " + game.Describe(472, 47));
        // The log line shows that the new game really took the two weapons, beyond their being
        // saved.
        Assert.Contains("Carrying weapons 33 and 65.", run.StdErr);
    }

    /// <summary>
    /// Four and two stars lie on either side of the three from which the second button appears. The
    /// label only selects which outcome is expected; it is not compared with the drawn text.
    /// </summary>
    [WindowTheory]
    [InlineData(4, "OK, sure")]
    [InlineData(2, "OK")]
    public void TheReviewPanelLightsTheChosenStarsAndTheRatePanelFollows(int stars, string ok)
    {
        // With this seed the first purchase asks for a review.
        int starX = 120 + (stars - 1) * 75;
        // The stars are 75 pixels apart starting at x = 120, so four stars tap x = 345 and two tap
        // x = 195. The lit stars are pictured 10 frames after the tap and the rate panel 60 frames
        // after it, once it has taken the review panel's place.
        using var run = RunScript("review", $"""
            at 40 tap 435 490                 # the second weapon's price
            at 60 tap 360 598                 # BUY
            at 80 screenshot review.png
            at 90 tap {starX} 475
            at 100 screenshot stars.png
            at 150 screenshot rate.png
            at 160 quit
            """, seed: 3);
        AssertClean(run);
        var review = Picture.Load(Path.Combine(run.DataDir, "review.png"));
        Assert.True(review.Share(180, 300, 360, 330, Hue.Coral) > 0.4, "no review panel: " + review.Describe(270, 315));
        // Bright red and green with little blue. Measuring it before the tap as well makes sure
        // that the later gold comes from the choice.
        static bool Gold((int r, int g, int b) c) => c.r > 200 && c.g > 150 && c.b < 120;
        Assert.True(review.Share(95, 455, 445, 500, Gold) < 0.02, "stars lit before any was chosen");
        var lit = Picture.Load(Path.Combine(run.DataDir, "stars.png"));
        // Samples 36 pixels around each star's centre. With two stars chosen, indexes 0 and 1 must
        // be mostly gold and 2 to 4 nearly free of it, so lighting too many fails like lighting
        // too few.
        for (int i = 0; i < 5; i++)
        {
            float x = 120 + i * 75;
            double share = lit.Share(x - 18, 465, x + 18, 490, Gold);
            Assert.True(i < stars ? share > 0.3 : share < 0.05, "star " + (i + 1) + " of " + stars + ": " + lit.Describe(x, 477));
        }
        Assert.Equal(stars, Stored(run).GetProperty("reviewGame").GetInt32());

        // The rate panel: its OK button always; the slate "no, thanks" under it only for three stars or more.
        var rate = Picture.Load(Path.Combine(run.DataDir, "rate.png"));
        // A lighter slate than the list's, bounded on both sides so that neither a dark backdrop
        // nor a bright button is counted.
        static bool SlateButton((int r, int g, int b) c) => c.r is > 75 and < 115 && c.g is > 80 and < 120 && c.b is > 100 and < 140;
        Assert.True(rate.Share(200, 515, 340, 545, Hue.Teal) > 0.4, "no OK button: " + rate.Describe(270, 530));
        double noThanks = rate.Share(200, 610, 340, 640, SlateButton);
        Assert.True(ok == "OK" ? noThanks < 0.05 : noThanks > 0.4, "the no-thanks button for " + stars + " stars: " + rate.Describe(270, 625));
    }

    /// <summary>"OK, sure" where no browser opens the store page: no opener on the path at all, or one that finds no
    /// browser and says so only by its exit code. Either way a notice gives the address.</summary>
    [WindowTheory]
    [InlineData(false, "The store page is at")]
    [InlineData(true, "The page is at")]
    public void WithNoBrowserTheStoreButtonShowsTheAddress(bool openerFails, string said)
    {
        // This folder becomes the program's whole PATH. Left empty, it offers no opener at all;
        // with the stub below, it offers one that starts but fails.
        string bin = Path.Combine(Path.GetTempPath(), "brakko-no-browser-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(bin);
        try
        {
            if (openerFails && !OperatingSystem.IsWindows())
            {
                // xdg-open's own code for "no tool to open it with".
                string opener = Path.Combine(bin, "xdg-open");
                File.WriteAllText(opener, "#!/bin/sh\nexit 3\n");
                // A newly written file has no execute permission, and without it the stub could
                // not be started, which would test the other case again.
                File.SetUnixFileMode(opener, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            }
            using var run = RunScript("no-browser", """
                at 40 tap 435 490                 # the second weapon's price
                at 60 tap 360 598                 # BUY
                at 90 tap 345 475                 # four stars
                at 150 screenshot rate.png
                at 152 tap 270 530                # OK, sure
                at 180 screenshot notice.png
                at 190 quit
                """, seed: 3, environment: new Dictionary<string, string> { ["PATH"] = bin });
            Assert.True(run.ExitCode == 0, "expected exit code 0\n" + run.Describe());
            // The predicate works on single log lines, so the notice, its wording for this case
            // and the address must stand together in one line.
            Assert.Contains(File.ReadAllLines(Path.Combine(run.DataDir, "brakko.log")), l =>
                l.Contains("Notice: No browser opened. " + said + " https://play.google.com/store/apps/details?id=com.merrow.brakko"));
            var rate = Picture.Load(Path.Combine(run.DataDir, "rate.png"));
            var notice = Picture.Load(Path.Combine(run.DataDir, "notice.png"));
            // The same strip is measured before and after the tap, so the brightness can only be
            // credited to the notice if it was missing before.
            Assert.True(rate.Share(120, 772, 460, 800, Hue.Bright) < 0.02, "something bright where the notice shows: " + rate.Describe(270, 786));
            Assert.True(notice.Share(120, 772, 460, 800, Hue.Bright) > 0.05, "no notice: " + notice.Describe(270, 786));
            // The player counts as having rated once the button is pressed, even though no page
            // opened.
            Assert.True(Stored(run).GetProperty("rateApp").GetBoolean());
        }
        finally
        {
            Directory.Delete(bin, true);
        }
    }

    /// <summary>The X server's own wheel and button events, as a mouse makes them, move the list; a drag taps nothing.</summary>
    [XInputFact]
    public void TheListScrollsByTheRealWheelAndByARealDrag()
    {
        string display = XDisplay.Get();
        // Start returns while the program is still running, which lets the test send input to it.
        // The 3600 frames are only an upper bound, since Finish ends the run earlier.
        using var program = ProgramRun.Start(["--size", Size, "--seed", "3", "--start-scene", "4_Weapon_Shopping", "--exit-after-frames", "3600"],
            display, prepare: WriteRichPlayer);
        var x = XInput.Find(display, program, TimeSpan.FromSeconds(30));
        // Input waits for the first drawn frame, because a window can exist before there is a list
        // in it to react.
        Assert.True(program.WaitForLog("First frame drawn", TimeSpan.FromSeconds(30)), "the window drew nothing\n" + program.StdErrSoFar);
        Thread.Sleep(500);

        x.MoveTo(270, 700);
        x.Key("F12");
        // Waiting for the file before turning the wheel keeps the first picture from showing a
        // list that has already moved.
        Assert.True(program.WaitForFile("screenshot-1.png", TimeSpan.FromSeconds(10)), "no first screenshot\n" + program.StdErrSoFar);
        x.Wheel(-10);
        Thread.Sleep(800);
        x.Key("F12");
        Assert.True(program.WaitForFile("screenshot-2.png", TimeSpan.FromSeconds(10)), "no screenshot after the wheel\n" + program.StdErrSoFar);
        // Three slow drags down, starting on entries: back at the top, and not one of them counted as a tap.
        for (int i = 0; i < 3; i++)
        {
            // Each drag covers 520 pixels downwards, 1560 in all, to undo the wheel's scrolling.
            // The pointer is pressed at y = 380, inside the first row's band, where a press taken
            // for a tap would act on an entry.
            x.Drag(270, 380, 270, 900, 16);
            Thread.Sleep(300);
        }
        Thread.Sleep(1500);
        x.Key("F12");
        Assert.True(program.WaitForFile("screenshot-3.png", TimeSpan.FromSeconds(10)), "no screenshot after the drags\n" + program.StdErrSoFar);
        // Ends the program now instead of waiting for its last frame; the pictures and the stored
        // player are read from the result's data folder afterwards.
        using var result = program.Finish(endNow: true);

        var before = Picture.Load(Path.Combine(result.DataDir, "screenshot-1.png"));
        var wheeled = Picture.Load(Path.Combine(result.DataDir, "screenshot-2.png"));
        var dragged = Picture.Load(Path.Combine(result.DataDir, "screenshot-3.png"));
        Assert.True(before.Share(60, FirstRowTop, 480, FirstRowBottom, Hue.Teal) > 0.3, "the list did not start at its top: " + before.Describe(270, 385));
        Assert.True(wheeled.Share(60, FirstRowTop, 480, FirstRowBottom, Hue.Teal) < 0.02, "the wheel did not scroll: " + wheeled.Describe(270, 385));
        Assert.True(dragged.Share(60, FirstRowTop, 480, FirstRowBottom, Hue.Teal) > 0.3, "the drags did not scroll back: " + dragged.Describe(270, 385));
        // Nothing was chosen or bought on the way.
        var record = Stored(result);
        // The starting weapons must still be in their slots; a drag that counted as a tap on an
        // entry could have changed them.
        Assert.Equal(1, record.GetProperty("weaponSlot1Id").GetInt32());
        Assert.Equal(33, record.GetProperty("weaponSlot2Id").GetInt32());
        Assert.DoesNotContain("ERROR", result.StdErr);
    }
}
