/*
 * Puts each way of changing the saved progress through a fresh GameTestRun and compares the player
 * file on disk with the record the session holds. The theory saves a known state, makes one change
 * picked by its first argument, then checks the file text, the coin offsets, the balance and
 * whether the record object was replaced. A second test covers a refused purchase. The last one
 * starts no game: it searches the source lines of two projects with a regular expression, so it
 * has to run from a folder below the repository root.
 */
using System.Text.RegularExpressions;
using Brakko.Engine;
using Brakko.Game;

namespace Brakko.Game.Tests;

/// <summary>The player's progress has one owner: every change is on disk when the call returns, the session holds the
/// record read back from the file, and nothing else in the game changes or writes the record.</summary>
public partial class ProgressTests
{
    /// <summary>
    /// Has to cover the cost of weapon 2, or the purchase case fails at Buy.
    /// </summary>
    const int Balance = 1000;

    /// <summary>
    /// The first argument picks the switch case, the second is a fragment the saved JSON must
    /// contain, so spacing and field order count. The test coin rows name a field their change
    /// leaves alone; their effect shows in the balance check.
    /// </summary>
    [Theory]
    [InlineData("game coins", "\"viewVideoReward\":0")]
    [InlineData("video", "\"viewVideoReward\":1")]
    [InlineData("test coins", "\"muteSound\":false")]
    [InlineData("video button test coins", "\"muteSound\":false")]
    [InlineData("purchase", "\"weaponUnlockId\":[1,33,2],")]
    [InlineData("carry", "\"weaponSlot1Id\":33,\"weaponSlot2Id\":0,")]
    [InlineData("sound", "\"muteSound\":true")]
    [InlineData("intro", "\"notPlayIntroYet\":false")]
    [InlineData("review", "\"reviewGame\":4")]
    [InlineData("rate", "\"rateApp\":true")]
    [InlineData("best score", "\"bestScore\":{")]
    public void EveryChangeIsOnDiskAtOnceWithTheOffsetsItHad(string change, string stored)
    {
        using var run = new GameTestRun();
        run.Player.Coin.SetValue(Balance);
        // Only the intro case starts from true, so that the stored false can come from PlayIntro
        // alone.
        run.Player.NotPlayIntroYet = change == "intro";
        // Puts the set-up on disk. The record and the offsets are taken after this reload, so
        // later differences come from the change under test.
        ResourceDataLoader.Instance.SavePlayerDataToTextFileThenReload();
        var before = run.Player;
        string offsets = Offsets(File.ReadAllText(run.PlayerFilePath));
        int coins = Balance;
        switch (change)
        {
            case "game coins":
                // The session's 7 coins are added to the saved balance: 1000 + 7 = 1007.
                run.Session.CurrentCoin = 7;
                Wall.UpdateTotalCoin();
                coins += 7;
                break;
            case "video":
                run.Session.AddVideoReward();
                coins += GameSession.VIDEO_REWARD_COIN;
                break;
            case "test coins":
                new SceneObject("Tools").AddComponent<DebugController>().AddTestCoin();
                coins += DebugController.TEST_COIN;
                break;
            case "video button test coins":
                new SceneObject("Video Button").AddComponent<ViewVideoController>().AdTestCoin();
                coins += ViewVideoController.TEST_COIN;
                break;
            case "purchase":
                var weapon = run.Session.GetWeaponDataById(2)!;
                Assert.True(PlayerProgress.Buy(weapon));
                coins -= weapon.cost;
                break;
            case "carry":
                PlayerProgress.Carry(33, 0);
                break;
            case "sound":
                SoundSwitch.Toggle();
                break;
            case "intro":
                SceneObject.FindObjectOfType<StartMenuUIController>()!.PlayIntro();
                break;
            case "review":
                PlayerProgress.RecordReview(4);
                break;
            case "rate":
                PlayerProgress.MarkRated();
                break;
            default:
                run.Session.CurrentScore = 500;
                run.Session.UpdateBestScore();
                break;
        }

        string text = File.ReadAllText(run.PlayerFilePath);
        Assert.Contains(stored, text);
        // Compares the whole file with the record in memory, so a change made in only one of the
        // two fails here.
        Assert.Equal(JsonRecords.Write(run.Player), text);
        Assert.Equal(offsets, Offsets(text));
        Assert.Equal(coins, run.Player.Coin.GetValue());
        if (change == "best score")
        {
            // Written alone: the game-over screen goes on showing the record it holds.
            Assert.Same(before, run.Player);
            // The row's fragment stops at the opening brace, so the score itself is checked by
            // parsing the file.
            Assert.Equal(500, ResourceDataLoader.ParsePlayer(text).record!.BestScore.GetValue());
        }
        else
        {
            // These changes swap in a new record, so a reference taken earlier is stale and
            // run.Player must be read again.
            Assert.NotSame(before, run.Player);
        }
    }

    [Fact]
    public void AShortBalanceBuysNothingAndWritesNothing()
    {
        using var run = new GameTestRun();
        var weapon = run.Session.GetWeaponDataById(2)!;
        // One coin under the price is the highest balance that must still be refused.
        run.Player.Coin.SetValue(weapon.cost - 1);
        ResourceDataLoader.Instance.SavePlayerDataToTextFileThenReload();
        string before = File.ReadAllText(run.PlayerFilePath);
        var record = run.Player;

        Assert.False(PlayerProgress.Buy(weapon));
        // The same instance shows that the refusal caused no reload either.
        Assert.Same(record, run.Player);
        Assert.False(run.Player.isWeaponUnlocked(2));
        Assert.Equal(before, File.ReadAllText(run.PlayerFilePath));
    }

    /// <summary>A screen that changed the record or wrote the file on its own would bypass the owner's writes.</summary>
    [Fact]
    public void OnlyTheOwnerChangesOrWritesTheRecord()
    {
        string src = Path.Combine(RepositoryRoot(), "src");
        // The owner itself, the loader that reads, repairs and writes the file, and the record's own operations.
        string[] allowed =
        {
            Path.Combine("Brakko.Game", "core", "PlayerProgress.cs"),
            Path.Combine("Brakko.Game", "data", "ResourceDataLoader.cs"),
            Path.Combine("Brakko.Game", "data", "PlayerData.cs"),
        };
        var found = new List<string>();
        foreach (string project in new[] { "Brakko.Game", "Brakko.Desktop" })
        {
            foreach (string file in Directory.EnumerateFiles(Path.Combine(src, project), "*.cs", SearchOption.AllDirectories))
            {
                // Relative to src, so the path has the same form as the allowed entries.
                string relative = Path.GetRelativePath(src, file);
                // The separators on both sides limit the skip to folders named exactly obj, which
                // hold build output.
                if (Array.IndexOf(allowed, relative) >= 0 || relative.Contains(Path.DirectorySeparatorChar + "obj" + Path.DirectorySeparatorChar, StringComparison.Ordinal))
                {
                    continue;
                }
                string[] lines = File.ReadAllLines(file);
                for (int i = 0; i < lines.Length; i++)
                {
                    string code = lines[i].TrimStart();
                    if (!code.StartsWith("//", StringComparison.Ordinal) && ProgressChange().IsMatch(code))
                    {
                        found.Add(relative + ":" + (i + 1) + ": " + code);
                    }
                }
            }
        }
        Assert.True(found.Count == 0, "Progress changed or written outside PlayerProgress:\n" + string.Join("\n", found));
    }

    /// <summary>
    /// The lookahead after = lets comparisons through: ".Coin = 5" matches, ".Coin == 5" does not.
    /// A new progress field is watched only once its name is added here.
    /// </summary>
    [GeneratedRegex(@"\.(WeaponUnlockedId|MuteSound|ReviewGame|RequestTopAd|LastLogin|ViewVideoReward|RateApp|NotPlayIntroYet|WeaponSlotId1|WeaponSlotId2|WeaponNextUnlockId|Coin|BestScore)\s*(=(?!=)|\+=|-=|\+\+|--)" +
        @"|(WeaponUnlockedId|WeaponNextUnlockId)\s*\.\s*(Add|Remove|Insert|Clear)\b" +
        @"|\b(coin|bestScore)\s*\.\s*SetValue\(" +
        @"|\.PlayerData\s*=(?!=)" +
        @"|SavePlayerDataToTextFile|\.LoadPlayerData\(|\.SpendCoin\(|\.UnlockWeapon\(|\.UpdateNextUnlockId\(|\.InitData\(",
        RegexOptions.IgnoreCase)]
    private static partial Regex ProgressChange();

    /// <summary>
    /// Stops after the offset's digits, so what follows in the object may change without affecting
    /// the comparison.
    /// </summary>
    [GeneratedRegex("\"(coin|bestScore)\":\\{\"offset\":-?\\d+")]
    private static partial Regex OffsetPattern();

    static string Offsets(string text) => string.Join(" ", OffsetPattern().Matches(text).Select(m => m.Value));

    /// <summary>
    /// Climbs from the test's output folder to the nearest ancestor holding src/Brakko.Game; Parent
    /// is null at the root, which ends the loop and leads to the throw.
    /// </summary>
    static string RepositoryRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            if (Directory.Exists(Path.Combine(d.FullName, "src", "Brakko.Game")))
            {
                return d.FullName;
            }
        }
        throw new DirectoryNotFoundException("No src/Brakko.Game above " + AppContext.BaseDirectory);
    }
}
