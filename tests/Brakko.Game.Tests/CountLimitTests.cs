/*
 * Drives coins, scores, start levels and the player file to their extremes and checks what the
 * game then holds in memory and on disk. Balances and scores must stop at int.MaxValue where plain
 * addition would wrap to a negative number. A stored start level is pulled into the levels
 * reached, and a negative count makes the player file count as damaged. The tests reread the file
 * with ResourceDataLoader.ParsePlayer, so a right value in memory with a wrong one saved still
 * fails.
 */
using System.Globalization;
using Brakko.Engine;
using Brakko.Game;

namespace Brakko.Game.Tests;

/// <summary>Coins, scores and levels stop at their limits, and counts the game never stores below 0 are damage.</summary>
public class CountLimitTests
{
    /// <summary>
    /// The gain takes each balance past the limit: 2147483645 + 7 would be 2147483652, and
    /// 2147400000 + 100000 would be 2147500000. The second row starts at the limit itself.
    /// </summary>
    [Theory]
    [InlineData("game", 2147483645)]
    [InlineData("game", 2147483647)]
    [InlineData("video", 2147483640)]
    [InlineData("test coins", 2147400000)]
    public void ABalanceNearItsLimitStopsThereAndIsSavedSo(string source, int balance)
    {
        using var run = new GameTestRun();
        run.Player.Coin.SetValue(balance);
        // The balance goes through the file first, so the gain is added to a loaded record, as in
        // play.
        ResourceDataLoader.Instance.SavePlayerDataToTextFileThenReload();
        switch (source)
        {
            case "game":
                run.GoTo(SceneLoader.GAME_SCENE);
                run.Session.CurrentCoin = 7;
                Wall.Instance.GameOver();
                break;
            case "video":
                run.Session.AddVideoReward();
                break;
            default:
                new SceneObject("Tools").AddComponent<DebugController>().AddTestCoin();
                break;
        }
        Assert.Equal(int.MaxValue, run.Player.Coin.GetValue());
        var reread = ResourceDataLoader.ParsePlayer(File.ReadAllText(run.PlayerFilePath));
        Assert.Null(reread.problem);
        Assert.Equal(int.MaxValue, reread.record!.Coin.GetValue());
    }

    [Fact]
    public void AScoreAtItsLimitStaysThere()
    {
        using var run = new GameTestRun();
        run.GoTo(SceneLoader.GAME_SCENE);
        run.Step(5);
        // One below the limit plus 10 must give int.MaxValue, and the best score taken from it at
        // the end of the game must keep that value.
        run.Session.CurrentScore = int.MaxValue - 1;
        run.Session.IncreaseCurrentScore(10);
        Assert.Equal(int.MaxValue, run.Session.CurrentScore);
        Wall.Instance.GameOver();
        Assert.True(run.StepUntil(() => run.ActiveScene == SceneLoader.GAME_OVER_SCENE, 600));
        run.Step(3);
        Assert.Equal(int.MaxValue, run.Player.BestScore.GetValue());
        Assert.Equal(int.MaxValue, ResourceDataLoader.ParsePlayer(File.ReadAllText(run.PlayerFilePath)).record!.BestScore.GetValue());
    }

    /// <summary>
    /// The expected level is the stored one held between 1 and the highest reached, with that upper
    /// bound itself no lower than 1: 2147483647 with highest 5 gives 5, and with highest -7 gives
    /// 1.
    /// </summary>
    [Theory]
    [InlineData("-2147483648", "5", 1)]
    [InlineData("0", "5", 1)]
    [InlineData("2147483647", "5", 5)]
    [InlineData("3", "5", 3)]
    [InlineData("2147483647", "-7", 1)]
    [InlineData("2147483647", "2147483647", 2147483647)]
    public void TheStoredStartLevelStaysWithinTheLevelsReached(string stored, string highest, int expected)
    {
        using var run = new GameTestRun(beforeBoot: r =>
        {
            // The file is written before the boot and read again, so the start menu already sees
            // these values.
            File.WriteAllText(Path.Combine(r.DataFolder, "settings.txt"), "StartLevel=" + stored + "\nHighestLevelReached=" + highest + "\n");
            SettingsStore.Reload();
        });
        // Commas and spaces are stripped, so the comparison rests on the digits and not on how the
        // label groups them.
        Assert.Equal(expected.ToString("N0", CultureInfo.InvariantCulture).Replace(",", "", StringComparison.Ordinal),
            SceneObject.Find("Start Level Text")!.GetComponent<Label>()!.Text.Replace(",", "", StringComparison.Ordinal).Replace(" ", "", StringComparison.Ordinal));
        SceneObject.FindObjectOfType<StartMenuUIController>()!.OnClickBtnStart();
        run.Step(3);
        Assert.Equal(SceneLoader.GAME_SCENE, run.ActiveScene);
        Assert.Equal(expected, run.Session.StartLevel);
        run.Step(30);
        var healths = SceneObject.FindObjectsOfType<Block>().Where(b => b.SceneObject.ActiveInHierarchy).Select(b => b.GetBlockHealth()).ToList();
        Assert.NotEmpty(healths);
        // At start level 2147483647 a health calculation that overflowed would show up here as
        // zero or a negative number.
        Assert.All(healths, h => Assert.InRange(h, 1, int.MaxValue));
    }

    /// <summary>
    /// A count is the stored value less its offset: coins 480 - 3 = 477, best score 996 - (-4) =
    /// 1000.
    /// </summary>
    const string Good =
        "{\"weaponUnlockId\":[1,33,2],\"muteSound\":true,\"reviewGame\":0,\"requestTopAd\":0,\"lastLogin\":\"\",\"viewVideoReward\":0," +
        "\"rateApp\":false,\"notPlayIntroYet\":false,\"weaponSlot1Id\":2,\"weaponSlot2Id\":33,\"weaponNextUnlockId\":[2,34,65,3,9]," +
        "\"coin\":{\"offset\":3,\"value\":480},\"bestScore\":{\"offset\":-4,\"value\":996}}";

    /// <summary>
    /// The damaged pairs give -2 - 3 = -5 and -90 - 10 = -100. With a backup both counts come from
    /// it; without one the damaged count becomes 0 and the other is kept.
    /// </summary>
    [Theory]
    [InlineData("coin", "{\"offset\":3,\"value\":-2}", true, 477, 1000)]
    [InlineData("coin", "{\"offset\":3,\"value\":-2}", false, 0, 1000)]
    [InlineData("bestScore", "{\"offset\":10,\"value\":-90}", true, 477, 1000)]
    [InlineData("bestScore", "{\"offset\":10,\"value\":-90}", false, 477, 0)]
    public void ANegativeCountInThePlayerFileIsKeptAsideAndRecovered(string member, string pair, bool backup, int coins, int best)
    {
        // Adding the name's length plus 3 skips its two quotes and the colon and lands on the
        // opening brace. The pair holds no inner braces, so the next closing one ends it.
        int at = Good.IndexOf("\"" + member + "\":", StringComparison.Ordinal) + member.Length + 3;
        int end = Good.IndexOf('}', at) + 1;
        string damaged = Good[..at] + pair + Good[end..];
        Log.CaptureLines(true);
        try
        {
            using var run = new GameTestRun(beforeBoot: r =>
            {
                File.WriteAllText(r.PlayerFilePath, damaged);
                if (backup)
                {
                    File.WriteAllText(r.PlayerFilePath + ".bak", Good);
                }
            });
            Assert.Equal((coins, best), (run.Player.Coin.GetValue(), run.Player.BestScore.GetValue()));
            Assert.Equal(new[] { 1, 33, 2 }, run.Player.WeaponUnlockedId);
            var aside = Assert.Single(Directory.GetFiles(run.DataFolder, "player_data.broken-*"));
            Assert.Equal(damaged, File.ReadAllText(aside));
            Assert.Contains(Log.Captured!, l => l.Contains("is damaged: it holds a negative count: \"" + member + "\"", StringComparison.Ordinal));
            // The recovered record is what the file now holds.
            var reread = ResourceDataLoader.ParsePlayer(File.ReadAllText(run.PlayerFilePath));
            Assert.Null(reread.problem);
            Assert.Equal((coins, best), (reread.record!.Coin.GetValue(), reread.record.BestScore.GetValue()));
        }
        finally
        {
            Log.CaptureLines(false);
        }
    }
}
