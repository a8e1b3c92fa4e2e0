using System.Text.Json;

namespace Brakko.Desktop.Tests;

/// <summary>A new player's first evening in the real window, one scripted story over three launches: the first
/// launch's help pages, a game at level 1 that clears the field and throws both carried weapons, pause and continue,
/// the game over, a rewarded video, the shop (a purchase the balance cannot pay, both slots changed), the options
/// panel and a second game with the new slots; then a restart that brings the launch interstitial and keeps every bit
/// of progress, and the best game watched as a replay. The player file and the screens are checked along the way; the
/// screenshots stay in the test output under TestResults/first-evening.</summary>
[Collection(WindowCollection.Name)]
public sealed class FirstEveningTests
{
    const string Size = "540x960";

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
        "at 2940 screenshot evening-05-game-over.png",
        "at 2960 tap 270 772               # +50 COINS",
        "at 3180 screenshot evening-06-video.png",
        "at 3470 tap 270 567               # COLLECT",
        "at 3620 screenshot evening-07-paid.png",
        "at 3640 tap 355 678               # SHOP",
        "at 3740 screenshot evening-08-shop.png",
        "at 3760 tap 435 490               # the Steel Star's price: 120 coins",
        "at 3790 screenshot evening-09-buy.png",
        "at 3800 tap 357 597               # BUY, with 50 coins",
        "at 3820 screenshot evening-10-cannot-pay.png",
        "at 3920 tap 145 195               # free slot 1: the kunai moves up",
        "at 4000 tap 270 390               # carry the Iron Star in slot 2",
        "at 4040 screenshot evening-11-slots.png",
        "at 4080 key Escape                # back to the start menu",
        "at 4140 tap 345 43                # the options gear",
        "at 4200 screenshot evening-12-options.png",
        "at 4240 key Escape",
        "at 4280 tap 270 530               # a second game, kunai first",
        "at 4370 swipe 270 760 270 455 6",
        "at 4390 screenshot evening-13-second-game.png",
        "at 6860 screenshot evening-14-second-game-over.png",
        "at 6880 quit",
    ];

    static readonly string[] SecondLaunch =
    [
        "at 240 screenshot evening-15-launch-advert.png",
        "at 345 tap 490 45                 # close the interstitial",
        "at 400 screenshot evening-16-menu-again.png",
        "at 420 quit",
    ];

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
            XDisplay.Get(), limit: TimeSpan.FromMinutes(3)))
        {
            string data = run.DataDir;
            Assert.True(run.WaitForFile("evening-01-help.png", TimeSpan.FromSeconds(30)), run.StdErrSoFar);
            Assert.True(Shot(data, "evening-01-help.png").Share(60, 150, 480, 800, Hue.Bright) > 0.3, "no help pages on the first launch");

            Assert.True(run.WaitForFile("evening-04-paused.png", TimeSpan.FromSeconds(30)), run.StdErrSoFar);
            Assert.True(Shot(data, "evening-02-cleared.png").Share(0, 330, 540, 470, Gold) > 0.05, "no celebration of the cleared field");
            Assert.True(Shot(data, "evening-03-throws.png").Share(0, 200, 540, 780, Hue.Bright) > 0.0005, "nothing thrown in flight");
            Assert.True(Shot(data, "evening-04-paused.png").Share(100, 320, 440, 640, Hue.Bright) > 0.3, "no pause panel");

            Assert.True(run.WaitForFile("evening-05-game-over.png", TimeSpan.FromSeconds(80)), run.StdErrSoFar);
            var afterGame = PlayerFile.Read(data);
            Assert.True(afterGame.HelpSeen, "the help pages are still due after the first launch showed them");
            Assert.True(afterGame.Best > 0, "the first game's score is not the best score");
            Assert.True(afterGame.Coins >= 1, "the cleared field's bonus was not paid");

            Assert.True(run.WaitForFile("evening-07-paid.png", TimeSpan.FromSeconds(30)), run.StdErrSoFar);
            var afterVideo = PlayerFile.Read(data);
            Assert.Equal(afterGame.Coins + 50, afterVideo.Coins);

            Assert.True(run.WaitForFile("evening-11-slots.png", TimeSpan.FromSeconds(20)), run.StdErrSoFar);
            var afterShop = PlayerFile.Read(data);
            Assert.Equal(afterVideo.Coins, afterShop.Coins); // the purchase it could not pay took nothing
            Assert.Equal((33, 1), (afterShop.Slot1, afterShop.Slot2));

            using var result = run.Finish();
            CopyTree(data, saved);
            foreach (var f in Directory.GetFiles(data, "evening-*.png"))
            {
                File.Copy(f, Path.Combine(keep, Path.GetFileName(f)), true);
            }
            Assert.True(result.ExitCode == 0, result.Describe());
            Assert.DoesNotContain("ERROR", result.StdErr);
            Assert.Contains("rewarded video on screen.", result.StdErr);
            Assert.Contains("video watched to the end.", result.StdErr);
            Assert.Contains("Carrying weapons 33 and 1.", result.StdErr);
            Assert.True(Shot(data, "evening-12-options.png").Share(100, 150, 440, 700, Hue.Bright) > 0.2, "no options panel");
            atEnd = PlayerFile.Read(data);
            Assert.True(File.Exists(Path.Combine(data, "replays", "best.txt")), "no replay of the best game");
            Assert.Contains("GameOverVideoRequestCount=3", File.ReadAllText(Path.Combine(data, "settings.txt")));
        }

        // Launch 2: the fourth count brings the launch interstitial; the progress is all there and the help stays shut.
        string again = Path.Combine(Path.GetTempPath(), "brakko-evening-" + Guid.NewGuid().ToString("N")[..8]);
        using (var run = ProgramRun.Start(["--size", Size, "--seed", "6", "--script", Script(keep, "second-launch.txt", SecondLaunch)],
            XDisplay.Get(), prepare: d => CopyTree(saved, d)))
        {
            using var result = run.Finish();
            CopyTree(run.DataDir, again);
            Assert.True(result.ExitCode == 0, result.Describe());
            Assert.Contains("interstitial on screen.", result.StdErr);
            Assert.Equal(atEnd, PlayerFile.Read(run.DataDir));
            Assert.Contains("GameOverVideoRequestCount=0", File.ReadAllText(Path.Combine(run.DataDir, "settings.txt")));
            Assert.True(Shot(run.DataDir, "evening-16-menu-again.png").Share(160, 495, 400, 535, Hue.Coral) > 0.5,
                "the start menu's PLAY is not showing after the advert: the help or the advert is still up");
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
                "--screenshot", Path.Combine(keep, "evening-17-replay.png"), "--at-frame", "400", "--exit-after-frames", "420"],
                XDisplay.Get(), prepare: d => CopyTree(again, d));
            Assert.True(run.ExitCode == 0, run.Describe());
            Assert.Contains("Watching a replay", run.StdErr);
            Assert.True(Picture.Load(Path.Combine(keep, "evening-17-replay.png")).Share(0, 110, 540, 400, Hue.Vivid) > 0.02,
                "no blocks in the replay");
            Assert.Equal(before, File.ReadAllText(Path.Combine(run.DataDir, "player_data")));
        }
        finally
        {
            Directory.Delete(again, true);
        }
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
    sealed record PlayerFile(int Coins, int Best, int Slot1, int Slot2, bool HelpSeen)
    {
        public static PlayerFile Read(string data)
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "player_data")));
            var r = doc.RootElement;
            static int Safe(JsonElement e) => unchecked(e.GetProperty("value").GetInt32() - e.GetProperty("offset").GetInt32());
            return new PlayerFile(Safe(r.GetProperty("coin")), Safe(r.GetProperty("bestScore")), r.GetProperty("weaponSlot1Id").GetInt32(),
                r.GetProperty("weaponSlot2Id").GetInt32(), !r.GetProperty("notPlayIntroYet").GetBoolean());
        }
    }
}
