using System.Text.Json;

namespace Brakko.Desktop.Tests;

/// <summary>A new player's first evening in the real window, one scripted story over three launches: the first
/// launch's help pages; a game at level 1 that clears the field, throws both carried weapons, pauses and continues; the
/// game over and a rewarded video; the shop, where the Steel Star costs more than the balance, and both slots changed;
/// the options panel; a second game played steadily for two minutes, whose game over offers a second video; the Steel
/// Star bought with the coins of both games and both videos and carried first into a third game, whose game over (the
/// shared advert count's fourth) brings the game-over interstitial; then a restart, which by that count brings no launch
/// interstitial and keeps every bit of progress; and the best game watched as a replay. Everything is earned by play and
/// videos as the game pays them. The player file and the screens are checked along the way; the screenshots stay in the
/// test output under TestResults/first-evening.</summary>
/// <remarks>The frames of the script come from the game itself: a seeded game with the same input is the same game, so
/// the games end at the same frames every run (the first at 2862, the second at 11607, the third at 15507), and a change
/// to the rules or the tuning shows up here as a screen that is not where the script expects it.</remarks>
public sealed class FirstEveningTests
{
    const string Size = "540x960";

    /// <summary>The cheapest weapon in the shop, the Steel Star.</summary>
    const int SteelStar = 2;
    const int SteelStarPrice = 120;

    static readonly string[] FirstLaunch =
    [
        "at 30 screenshot evening-01-help.png",
        "at 40 tap 490 100                 # close the help pages",
        "at 80 tap 270 530                 # PLAY at level 1",
        "at 150 swipe 270 760 155 455 6    # a shuriken at each block of the first line",
        "at 175 swipe 270 760 193 455 6",
        "at 200 swipe 270 760 385 455 6",
        "at 240 swipe 270 760 193 455 6",
        "at 265 swipe 270 760 160 455 6",
        "at 300 screenshot evening-02-cleared.png",
        "at 320 key Tab                    # the turntable to the kunai",
        "at 350 swipe 270 760 193 455 6",
        "at 380 swipe 270 760 347 455 6",
        "at 400 screenshot evening-03-throws.png",
        "at 430 key P",
        "at 455 screenshot evening-04-paused.png",
        "at 480 key P",
        .. Steady(520, 1200),
        // The first game is over at 2862.
        "at 3211 screenshot evening-05-game-over.png",
        "at 3231 tap 270 772               # +50 COINS",
        "at 3451 screenshot evening-06-video.png",
        "at 3741 tap 270 567               # COLLECT",
        "at 3891 screenshot evening-07-paid.png",
        "at 3911 tap 355 678               # SHOP",
        "at 4011 screenshot evening-08-shop.png",
        "at 4031 tap 435 490               # the Steel Star's price: 120 coins",
        "at 4061 screenshot evening-09-buy.png",
        "at 4071 tap 357 597               # BUY, short of coins",
        "at 4091 screenshot evening-10-cannot-pay.png",
        "at 4191 tap 145 195               # free slot 1: the kunai moves up",
        "at 4271 tap 270 390               # carry the Iron Star in slot 2",
        "at 4311 screenshot evening-11-slots.png",
        "at 4351 key Escape                # back to the start menu",
        "at 4411 tap 345 43                # the options gear",
        "at 4471 screenshot evening-12-options.png",
        "at 4511 key Escape",
        "at 4551 tap 270 530               # a second game, the kunai first",
        .. Steady(4641, 11590),
        "at 4661 screenshot evening-13-second-game.png",
        // The second game is over at 11607, two minutes of game time after the first video was asked for.
        "at 11956 screenshot evening-14-second-game-over.png",
        "at 11976 tap 270 772              # +50 COINS again",
        "at 12486 tap 270 567              # COLLECT",
        "at 12636 screenshot evening-15-paid-again.png",
        "at 12656 tap 355 678              # SHOP",
        "at 12756 tap 435 490              # the Steel Star's price",
        "at 12786 screenshot evening-16-buy-again.png",
        "at 12796 tap 357 597              # BUY",
        "at 12837 screenshot evening-17-bought.png",
        "at 12937 tap 145 195              # free slot 1: the Iron Star moves up",
        "at 13017 tap 270 490              # the Steel Star into slot 2",
        "at 13097 tap 145 195              # free slot 1 again: the Steel Star moves up",
        "at 13177 tap 270 390              # the Iron Star into slot 2",
        "at 13217 screenshot evening-18-new-slots.png",
        "at 13257 key Escape",
        "at 13317 tap 270 530              # a third game, the Steel Star first",
        .. Steady(13407, 13839, firstColumn: 2),
        "at 13457 screenshot evening-19-new-weapon.png",
        "at 13849 key Tab                  # the turntable to the Iron Star",
        .. Steady(13879, 13983, firstColumn: 4),
        // The third game is over at 15507: the count reaches 4 and the interstitial comes up.
        "at 15627 screenshot evening-20-game-over-advert.png",
        "at 15737 tap 490 45               # close the interstitial",
        "at 15987 screenshot evening-21-third-game-over.png",
        "at 16007 quit",
    ];

    static readonly string[] SecondLaunch =
    [
        "at 280 screenshot evening-22-menu-again.png",
        "at 300 quit",
    ];

    /// <summary>A player throwing steadily: straight up from the bottom of the field every 0.6 s, one column further right
    /// each time, from <paramref name="from"/> until before <paramref name="until"/>.</summary>
    static IEnumerable<string> Steady(int from, int until, int firstColumn = 0)
    {
        for (int f = from, i = firstColumn; f < until; f += 36, i++)
        {
            int x = 39 + 77 * (i % 7);
            yield return "at " + f + " swipe " + x + " 760 " + x + " 455 6";
        }
    }

    [WindowFact]
    public void FirstEveningPlaysThroughAndKeepsProgress()
    {
        string keep = Path.Combine(AppContext.BaseDirectory, "TestResults", "first-evening");
        if (Directory.Exists(keep))
        {
            Directory.Delete(keep, true);
        }
        Directory.CreateDirectory(keep);
        string saved = Path.Combine(keep, "data");
        PlayerFile atEnd;

        // Launch 1: a fresh player.
        using (var run = ProgramRun.Start(["--size", Size, "--seed", "5", "--script", Script(keep, "first-launch.txt", FirstLaunch)],
            XDisplay.Get(), limit: TimeSpan.FromMinutes(9), realTime: false))
        {
            string data = run.DataDir;
            Assert.True(run.WaitForFile("evening-01-help.png", TimeSpan.FromSeconds(30)), run.StdErrSoFar);
            Assert.True(Shot(data, "evening-01-help.png").Share(60, 150, 480, 800, Hue.Bright) > 0.3, "no help pages on the first launch");

            Assert.True(run.WaitForFile("evening-04-paused.png", TimeSpan.FromSeconds(30)), run.StdErrSoFar);
            Assert.True(Shot(data, "evening-02-cleared.png").Share(0, 330, 540, 470, Gold) > 0.05, "no celebration of the cleared field");
            Assert.True(Shot(data, "evening-03-throws.png").Share(0, 200, 540, 780, Hue.Bright) > 0.0005, "nothing thrown in flight");
            Assert.True(Shot(data, "evening-04-paused.png").Share(100, 320, 440, 640, Hue.Bright) > 0.3, "no pause panel");

            Assert.True(run.WaitForFile("evening-05-game-over.png", TimeSpan.FromSeconds(90)), run.StdErrSoFar);
            var afterGame = PlayerFile.Read(data);
            Assert.True(afterGame.HelpSeen, "the help pages are still due after the first launch showed them");
            Assert.True(afterGame.Best > 0, "the first game's score is not the best score");
            Assert.True(afterGame.Coins >= 1, "the cleared field's bonus was not paid");

            Assert.True(run.WaitForFile("evening-07-paid.png", TimeSpan.FromSeconds(30)), run.StdErrSoFar);
            var afterVideo = PlayerFile.Read(data);
            Assert.Equal(afterGame.Coins + 50, afterVideo.Coins);

            Assert.True(run.WaitForFile("evening-11-slots.png", TimeSpan.FromSeconds(20)), run.StdErrSoFar);
            var afterShop = PlayerFile.Read(data);
            Assert.True(afterShop.Coins < SteelStarPrice, "the first visit to the shop could already pay for the Steel Star");
            Assert.Equal(afterVideo.Coins, afterShop.Coins); // the purchase it could not pay took nothing
            Assert.Equal("1,33", afterShop.Owned);
            Assert.Equal((33, 1), (afterShop.Slot1, afterShop.Slot2));

            Assert.True(run.WaitForFile("evening-14-second-game-over.png", TimeSpan.FromSeconds(180)), run.StdErrSoFar);
            var afterSecond = PlayerFile.Read(data);
            Assert.True(afterSecond.Coins > afterShop.Coins, "the second game paid no coins");
            Assert.True(afterSecond.Best > afterGame.Best, "the second game's score is not the new best");
            Assert.True(Shot(data, "evening-14-second-game-over.png").Share(145, 745, 395, 800, Gold) > 0.5,
                "no +50 COINS two minutes after the first video");

            Assert.True(run.WaitForFile("evening-17-bought.png", TimeSpan.FromSeconds(40)), run.StdErrSoFar);
            var bought = PlayerFile.Read(data);
            Assert.True(afterSecond.Coins + 50 >= SteelStarPrice, "two games and two videos did not pay for the Steel Star");
            Assert.Equal(afterSecond.Coins + 50 - SteelStarPrice, bought.Coins);
            Assert.Equal("1,33,2", bought.Owned);
            // The purchase opens the next weapon for sale: the Bronze Star's price under the Steel Star.
            Assert.True(Shot(data, "evening-17-bought.png").Share(370, 575, 500, 620, Gold) > 0.3, "no Bronze Star for sale after the purchase");

            Assert.True(run.WaitForFile("evening-19-new-weapon.png", TimeSpan.FromSeconds(20)), run.StdErrSoFar);
            Assert.Equal((SteelStar, 1), (PlayerFile.Read(data).Slot1, PlayerFile.Read(data).Slot2));
            // The Steel Star, red at its heart, is the weapon in hand on the turntable (the log counts its throws).
            Assert.True(Shot(data, "evening-19-new-weapon.png").Share(245, 815, 295, 865, Hue.Coral) > 0.01, "the Steel Star is not in hand");

            Assert.True(run.WaitForFile("evening-20-game-over-advert.png", TimeSpan.FromSeconds(60)), run.StdErrSoFar);
            var advert = Shot(data, "evening-20-game-over-advert.png");
            Assert.True(advert.Share(40, 35, 170, 55, Gold) > 0.6, "no interstitial after the third game: " + advert.Describe(100, 45));
            Assert.True(advert.Share(60, 200, 480, 700, Hue.Vivid) > 0.5, "no advert card: " + advert.Describe(270, 450));

            using var result = run.Finish();
            CopyTree(data, saved);
            foreach (var f in Directory.GetFiles(data, "evening-*.png"))
            {
                File.Copy(f, Path.Combine(keep, Path.GetFileName(f)), true);
            }
            Assert.True(result.ExitCode == 0, result.Describe());
            Assert.DoesNotContain("ERROR", result.StdErr);
            Assert.Equal(2, Count(result.StdErr, "rewarded video on screen."));
            Assert.Equal(2, Count(result.StdErr, "video watched to the end."));
            Assert.Contains("Carrying weapons 33 and 1.", result.StdErr);
            Assert.Contains("Carrying weapons 2 and 1.", result.StdErr);
            Assert.Matches(@"Weapons used this game: [1-9][0-9]* of weapon 2, [1-9][0-9]* of weapon 1\.", result.StdErr);
            Assert.Equal(1, Count(result.StdErr, "interstitial on screen."));
            Assert.True(Shot(data, "evening-12-options.png").Share(100, 150, 440, 700, Hue.Bright) > 0.2, "no options panel");
            var gameOver = Shot(data, "evening-21-third-game-over.png");
            Assert.True(gameOver.Share(40, 35, 170, 55, Gold) < 0.2, "the interstitial is still up");
            Assert.True(gameOver.Share(160, 550, 380, 605, Hue.Coral) > 0.5, "no game-over screen after the interstitial: " + gameOver.Describe(270, 578));
            atEnd = PlayerFile.Read(data);
            Assert.True(atEnd.Coins >= bought.Coins, "coins lost after the purchase");
            Assert.Equal(("1,33,2", SteelStar, 1), (atEnd.Owned, atEnd.Slot1, atEnd.Slot2));
            Assert.True(File.Exists(Path.Combine(data, "replays", "best.txt")), "no replay of the best game");
            // The launch and three games over counted 4; the game-over interstitial started the count again.
            Assert.Contains("GameOverVideoRequestCount=0", File.ReadAllText(Path.Combine(data, "settings.txt")));
        }

        // Launch 2: the count (1 after this launch's decision) says no interstitial is due; the progress is all there and
        // the help stays shut.
        string again = Path.Combine(Path.GetTempPath(), "brakko-evening-" + Guid.NewGuid().ToString("N")[..8]);
        using (var run = ProgramRun.Start(["--size", Size, "--seed", "6", "--script", Script(keep, "second-launch.txt", SecondLaunch)],
            XDisplay.Get(), prepare: d => CopyTree(saved, d), realTime: false))
        {
            using var result = run.Finish();
            CopyTree(run.DataDir, again);
            Assert.True(result.ExitCode == 0, result.Describe());
            Assert.DoesNotContain("interstitial on screen.", result.StdErr);
            Assert.Equal(atEnd, PlayerFile.Read(run.DataDir));
            Assert.Contains("GameOverVideoRequestCount=1", File.ReadAllText(Path.Combine(run.DataDir, "settings.txt")));
            var menu = Shot(run.DataDir, "evening-22-menu-again.png");
            Assert.True(menu.Share(160, 495, 400, 535, Hue.Coral) > 0.5,
                "the start menu's PLAY is not showing: the help or an advert is up");
            Assert.True(menu.Share(40, 35, 170, 55, Gold) < 0.2, "an advert is up on a launch the count does not call for");
            foreach (var f in Directory.GetFiles(run.DataDir, "evening-*.png"))
            {
                File.Copy(f, Path.Combine(keep, Path.GetFileName(f)), true);
            }
        }

        // Launch 3: the best game again, as a replay that changes nothing.
        try
        {
            string before = File.ReadAllText(Path.Combine(again, "player_data"));
            using var run = ProgramRun.Run(["--size", Size, "--replay", Path.Combine(again, "replays", "best.txt"),
                "--screenshot", Path.Combine(keep, "evening-23-replay.png"), "--at-frame", "400", "--exit-after-frames", "420"],
                XDisplay.Get(), prepare: d => CopyTree(again, d));
            Assert.True(run.ExitCode == 0, run.Describe());
            Assert.Contains("Watching a replay", run.StdErr);
            Assert.True(Picture.Load(Path.Combine(keep, "evening-23-replay.png")).Share(0, 110, 540, 400, Hue.Vivid) > 0.02,
                "no blocks in the replay");
            Assert.Equal(before, File.ReadAllText(Path.Combine(run.DataDir, "player_data")));
        }
        finally
        {
            Directory.Delete(again, true);
        }
    }

    static int Count(string text, string part)
    {
        int n = 0;
        for (int i = text.IndexOf(part, StringComparison.Ordinal); i >= 0; i = text.IndexOf(part, i + part.Length, StringComparison.Ordinal))
        {
            n++;
        }
        return n;
    }

    /// <summary>The celebration's golden letters.</summary>
    static bool Gold((int r, int g, int b) c) => c.r > 200 && c.g > 150 && c.b < 120;

    static string Script(string keep, string name, string[] lines)
    {
        string path = Path.Combine(keep, name);
        File.WriteAllLines(path, lines);
        return path;
    }

    /// <summary>A screenshot the run saved in its data folder, kept with the test output as well.</summary>
    static Picture Shot(string data, string name)
    {
        string path = Path.Combine(data, name);
        string keep = Path.Combine(AppContext.BaseDirectory, "TestResults", "first-evening", name);
        File.Copy(path, keep, true);
        return Picture.Load(path);
    }

    static void CopyTree(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(to, Path.GetRelativePath(from, f));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(f, target, true);
        }
    }

    /// <summary>The parts of the player file the evening follows.</summary>
    sealed record PlayerFile(int Coins, int Best, int Slot1, int Slot2, bool HelpSeen, string Owned)
    {
        public static PlayerFile Read(string data)
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "player_data")));
            var r = doc.RootElement;
            static int Safe(JsonElement e) => unchecked(e.GetProperty("value").GetInt32() - e.GetProperty("offset").GetInt32());
            return new PlayerFile(Safe(r.GetProperty("coin")), Safe(r.GetProperty("bestScore")), r.GetProperty("weaponSlot1Id").GetInt32(),
                r.GetProperty("weaponSlot2Id").GetInt32(), !r.GetProperty("notPlayIntroYet").GetBoolean(),
                string.Join(",", r.GetProperty("weaponUnlockId").EnumerateArray().Select(e => e.GetInt32())));
        }
    }
}
