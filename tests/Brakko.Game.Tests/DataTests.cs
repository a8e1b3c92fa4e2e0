/*
 * Checks the rules of saved player data, the tuning parameters, the weapon catalogue, path
 * joining, the offset integers and the unlock progression. Tests of stored data start a
 * GameTestRun, seed or inspect its player file and go through ResourceDataLoader, while the rule
 * tests build a PlayerData directly. Saved JSON is compared as exact text, so member order and
 * number layout are part of what is fixed. Log capture is shared by the process, so the tests that
 * read it switch it on first and off at the end.
 */
using System.Text;
using Brakko.Engine;
using Brakko.Game;

namespace Brakko.Game.Tests;

public class DataTests
{
    /// <summary>
    /// A record in exactly the layout the writer produces, so a load and save can be compared as
    /// text. The stored value is the real value plus the offset: coins are 80 - (-20) = 100 and the
    /// best score is 505 - 5 = 500.
    /// </summary>
    const string StoredRecord =
        "{\"weaponUnlockId\":[1,33,2],\"muteSound\":true,\"reviewGame\":4,\"requestTopAd\":0,\"lastLogin\":\"day\",\"viewVideoReward\":3," +
        "\"rateApp\":false,\"notPlayIntroYet\":false,\"weaponSlot1Id\":2,\"weaponSlot2Id\":33,\"weaponNextUnlockId\":[2,34,65,3,9]," +
        "\"coin\":{\"offset\":-20,\"value\":80},\"bestScore\":{\"offset\":5,\"value\":505}}";

    /// <summary>
    /// Writes without a byte order mark, like the game's own saves. Called from beforeBoot so that
    /// the text is on disk before the session loads it.
    /// </summary>
    static void WritePlayerFile(GameTestRun run, string text) => File.WriteAllText(run.PlayerFilePath, text, new UTF8Encoding(false));

    /// <summary>
    /// The offsets are taken from the player because only their range is fixed. A new record holds
    /// zero coins and zero score, so each stored value equals its offset. Note that helpShown is
    /// the inverse of notPlayIntroYet.
    /// </summary>
    static string ExpectedNewRecord(PlayerData p, bool helpShown) =>
        "{\"weaponUnlockId\":[1,33],\"muteSound\":false,\"reviewGame\":0,\"requestTopAd\":0,\"lastLogin\":\"\",\"viewVideoReward\":0," +
        "\"rateApp\":false,\"notPlayIntroYet\":" + (helpShown ? "false" : "true") + ",\"weaponSlot1Id\":1,\"weaponSlot2Id\":33,\"weaponNextUnlockId\":[2,34,65]," +
        $"\"coin\":{{\"offset\":{p.Coin.StoredOffset},\"value\":{p.Coin.StoredOffset}}}," +
        $"\"bestScore\":{{\"offset\":{p.BestScore.StoredOffset},\"value\":{p.BestScore.StoredOffset}}}}}";

    /// <summary>The first launch's help marks itself shown, which writes the new record at once.</summary>
    [Fact]
    public void FirstStartWritesTheNewRecordWhenItsHelpIsShown()
    {
        using var run = new GameTestRun();
        var p = run.Player;
        Assert.InRange(p.Coin.StoredOffset, -1000, 999);
        Assert.InRange(p.BestScore.StoredOffset, -1000, 999);
        Assert.Equal(0, p.Coin.GetValue());
        byte[] bytes = File.ReadAllBytes(run.PlayerFilePath);
        // 0xEF would be the first byte of a UTF-8 byte order mark.
        Assert.NotEqual(0xEF, bytes[0]);
        Assert.Equal(ExpectedNewRecord(p, helpShown: true), Encoding.UTF8.GetString(bytes));
    }

    [Fact]
    public void ANewRecordIsOnlyInMemoryUntilItsFirstSave()
    {
        // Skips the normal boot and loads a scene holding only the run-long objects, so no help is
        // shown and nothing triggers the save that a first start makes.
        using var run = new GameTestRun(boot: false);
        run.Runner.Register("Bare", () => RunLongObjects.Create());
        run.Runner.Load("Bare");
        run.Step();
        Assert.False(File.Exists(run.PlayerFilePath));
        var p = run.Player;
        ResourceDataLoader.Instance.SavePlayerDataToTextFile();
        Assert.Equal(ExpectedNewRecord(p, helpShown: false), File.ReadAllText(run.PlayerFilePath));
    }

    [Fact]
    public void StoredPairIsRestoredExactlyAndWrittenBackUnchanged()
    {
        // The record must be in place before boot. The unchanged text at the end shows that the
        // offsets -20 and 5 are kept through loading and saving, not drawn again.
        using var run = new GameTestRun(beforeBoot: r => WritePlayerFile(r, StoredRecord));
        Assert.Equal(100, run.Player.Coin.GetValue());
        Assert.Equal(500, run.Player.BestScore.GetValue());
        ResourceDataLoader.Instance.SavePlayerDataToTextFile();
        Assert.Equal(StoredRecord, File.ReadAllText(run.PlayerFilePath));
    }

    [Fact]
    public void ReloadGivesAFreshObjectWithEqualContentsAndTheSameOffsets()
    {
        using var run = new GameTestRun();
        var before = run.Player;
        before.Coin.SetValue(321);
        // Taken before the reload, while 321 exists only in memory. The reload saves first, so the
        // value must reach the new object through the file.
        string text = JsonRecords.Write(before);
        ResourceDataLoader.Instance.SavePlayerDataToTextFileThenReload();
        var after = run.Player;
        Assert.NotSame(before, after);
        Assert.Equal(text, JsonRecords.Write(after));
        Assert.Equal(before.Coin.StoredOffset, after.Coin.StoredOffset);
        Assert.Equal(321, after.Coin.GetValue());
    }

    [Fact]
    public void KeysDifferingOnlyInCaseAreReadAndUnknownMembersAreDroppedAtTheNextSave()
    {
        // Changes the case of a list key, a flag key, and both the outer and inner keys of the
        // coin pair. Only the coin's offset key changes; the best score keeps its spelling.
        string shouted = StoredRecord.Replace("\"weaponUnlockId\"", "\"WEAPONUNLOCKID\"").Replace("\"muteSound\"", "\"MuteSound\"")
            .Replace("\"coin\":{\"offset\"", "\"Coin\":{\"OFFSET\"");
        // Position 1 is just after the opening brace, so the unknown members come first and one is
        // nested. The reader has to skip them and still find the rest.
        shouted = shouted.Insert(1, "\"favouriteColour\":\"teal\",\"extra\":{\"deep\":[1,2]},");
        using var run = new GameTestRun(beforeBoot: r => WritePlayerFile(r, shouted));
        Assert.Equal(new[] { 1, 33, 2 }, run.Player.WeaponUnlockedId);
        Assert.True(run.Player.MuteSound);
        Assert.Equal(100, run.Player.Coin.GetValue());
        ResourceDataLoader.Instance.SavePlayerDataToTextFile();
        Assert.Equal(StoredRecord, File.ReadAllText(run.PlayerFilePath));
    }

    [Fact]
    public void ParametersAcceptPropertyNamesAsKeys()
    {
        using var run = new GameTestRun();
        // The first two keys are spelled like properties, including ShurikenDame, yet fill the
        // fields. The third uses the field name and is read back through the property; the unknown
        // key is ignored.
        var md = ResourceDataLoader.Instance.DeserializeJsonData<MasterData>("{\"ShurikenDame\":7,\"RotateTime\":0.25,\"stepHealth\":3,\"bogus\":1}");
        Assert.Equal(7, md.shurikenDamage);
        Assert.Equal(0.25f, md.rotateTime);
        Assert.Equal(3, md.StepHealth);
    }

    [Fact]
    public void BuiltInDocumentsHoldRealTuningAndTheWholeCatalogue()
    {
        using var run = new GameTestRun();
        var md = run.Session.ParameterData;
        Assert.InRange(md.waitSecondThenMove, 4f, 5f);
        Assert.InRange(md.speedMoveLine, 0.3f, 0.5f);
        Assert.True(md.stepHealth >= 1 && md.maxSpeedWeapon > md.minSpeedWeapon && md.rotateTime > 0);

        var list = run.Session.WeaponDataList.listWeaponData;
        Assert.Equal(72, list.Count);
        for (int i = 0; i < list.Count; i++)
        {
            var w = list[i];
            // Ids run from 1 without gaps, so the weapon with a given id sits at index id - 1. The
            // price loop below depends on this.
            Assert.Equal(i + 1, w.id);
            Assert.Equal("weapon_" + w.id, w.imageSource);
            Assert.True(File.Exists(Path.Combine(BuiltInAssets.Root, "weapons", w.imageSource + ".png")), w.imageSource);
            Assert.False(string.IsNullOrWhiteSpace(w.name));
            Assert.True(w.amount > 0 && w.damage > 0 && w.delayRefill > 0, w.name);
            // "and" binds tighter than "or", so this means 17 to 32 or 49 to 64. Those ids must
            // have a split angle above zero and the others must not.
            bool triple = w.id is >= 17 and <= 32 or >= 49 and <= 64;
            Assert.Equal(triple, w.splitAngle > 0);
            if (w.id >= 65)
            {
                Assert.InRange(w.range, 1.5f, 3f);
                Assert.InRange(w.lifetime, 1f, 2f);
                Assert.True(w.damageRatioAt2ndBound > w.damageRatioAt3rdBound && w.damageRatioAt3rdBound > 0);
            }
        }
        // These are the three ids a new record offers as next unlocks, so they have to be
        // affordable early.
        foreach (int first in new[] { 2, 34, 65 })
        {
            Assert.InRange(run.Session.GetWeaponDataById(first)!.cost, 100, 300);
        }
        Assert.True(run.Session.GetWeaponDataById(64)!.cost >= 1000);
        // Prices rise within every level.
        for (int id = 2; id < 72; id++)
        {
            // list[id] is weapon id + 1, compared with weapon id. At id 2, weapon 3 must cost more
            // than weapon 2. Multiples of 8 are skipped because weapon 9 begins a new level, and 1
            // and 33 because those weapons are owned from the start.
            if (id % 8 != 0 && id != 1 && id != 33)
            {
                Assert.True(list[id].cost > list[id - 1].cost, "price of " + (id + 1));
            }
        }
    }

    [Theory]
    [InlineData("/data/", "player_data", "/data/player_data")]
    [InlineData("/data", "player_data", "/data/player_data")]
    [InlineData("", "player_data", null)]
    [InlineData("/data", "", null)]
    public void FilePathsJoinWithOneSlash(string dir, string name, string? expected)
    {
        using var run = new HeadlessRunner();
        Log.CaptureLines(true);
        Assert.Equal(expected, FileUtil.CreateFilePathForTest(dir, name));
        // A rejected path gives both null and the log line; an accepted one gives neither.
        Assert.Equal(expected == null, Log.Captured!.Contains("Invalid file name or dir"));
        Log.CaptureLines(false);
    }

    [Fact]
    public void MemorySafeIntAndCoinRules()
    {
        var m = MemorySafeInt.FromStored(7, 107);
        m.SetValue(250);
        // Setting a value keeps the offset, so 250 is stored as 250 + 7 = 257.
        Assert.Equal(257, m.StoredValue);

        var p = new PlayerData();
        p.InitData();
        p.Coin.SetValue(100);
        // A price above the balance changes nothing, while spending the exact balance is allowed
        // and leaves zero.
        p.SpendCoin(101);
        Assert.Equal(100, p.Coin.GetValue());
        p.SpendCoin(100);
        Assert.Equal(0, p.Coin.GetValue());

        Assert.False(p.isSeletedWeaponId(0));
        p.WeaponSlotId2 = 0;
        Assert.True(p.isSeletedWeaponId(0));

        // Dividing int.MinValue by -1 throws for plain C# ints, but here it wraps to int.MinValue.
        // The remainder takes the sign of the dividend, and addition wraps past int.MaxValue.
        var a = new MemorySafeInt(int.MinValue);
        var minusOne = new MemorySafeInt(-1);
        Assert.Equal(int.MinValue, (a / minusOne).GetValue());
        Assert.Equal(-1, (new MemorySafeInt(-7) % new MemorySafeInt(3)).GetValue());
        Assert.Equal(int.MinValue, (new MemorySafeInt(int.MaxValue) + new MemorySafeInt(1)).GetValue());
    }

    [Fact]
    public void UnlockProgressionFollowsTheLevels()
    {
        using var run = new HeadlessRunner();
        Log.CaptureLines(true);
        var p = new PlayerData();
        p.InitData();
        p.UnlockWeapon(2);
        // Unlocking 2 offers its neighbour 3 and weapon 9, the first of the next level. The id 2
        // itself stays in the next-unlock list.
        Assert.Equal(new[] { 1, 33, 2 }, p.WeaponUnlockedId);
        Assert.Equal(new[] { 2, 34, 65, 3, 9 }, p.WeaponNextUnlockId);
        Assert.Equal(new[] { "nextLevelId: 9", "isWeaponUnlocked: False" }, Log.Captured);

        // Switching capture on again starts an empty list. Repeating an unlock must neither log
        // nor lengthen the next-unlock list.
        Log.CaptureLines(true);
        p.UnlockWeapon(2);
        Assert.Empty(Log.Captured!);
        Assert.Equal(5, p.WeaponNextUnlockId.Count);

        // The next level after 26 starts at 33, which is already owned.
        p.UnlockWeapon(26);
        Assert.Equal(new[] { "nextLevelId: 33", "isWeaponUnlocked: True" }, Log.Captured);
        p.UnlockWeapon(32);
        // Weapon 33 is listed as a next unlock even though it is owned from the start.
        Assert.Contains(33, p.WeaponNextUnlockId);

        // The level after 58 starts at 65, already listed in a new record, so it now appears
        // twice. The list may hold duplicates, and unlocking 65 removes neither entry.
        p.UnlockWeapon(58);
        Assert.Equal(2, p.WeaponNextUnlockId.FindAll(id => id == 65).Count);
        p.UnlockWeapon(65);
        Assert.Equal(2, p.WeaponNextUnlockId.FindAll(id => id == 65).Count);
        Assert.True(p.isWeaponUnlocked(65));
        Assert.Contains(66, p.WeaponNextUnlockId);
        Log.CaptureLines(false);
    }
}
