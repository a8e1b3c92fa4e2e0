/*
 * Checks that player data survives interrupted saves and damaged files, and that damaged game data
 * leads to the error screen. Faults are made in three ways: an exception thrown from
 * AtomicFile.FaultInjector at a named step, broken files written before boot, and a copied asset
 * folder with one document spoiled. Loading happens at boot, so a test judges the result by
 * starting a run on the prepared folder. The injector and BuiltInAssets.Root are static and are
 * put back in finally blocks.
 */
using System.Text;
using Brakko.Engine;
using Brakko.Game;

namespace Brakko.Game.Tests;

public class DataFaultTests
{
    /// <summary>
    /// These must match the names AtomicFile passes to the injector. A name that never comes up
    /// would throw nothing, and the test for it would fail for want of its log line.
    /// </summary>
    static readonly string[] WriteSteps = { "create", "write", "flush", "backup", "backup-replace", "replace", "sync-folder", "done" };

    public static TheoryData<string> Steps()
    {
        var d = new TheoryData<string>();
        foreach (var s in WriteSteps)
        {
            d.Add(s);
        }
        return d;
    }

    [Theory]
    [MemberData(nameof(Steps))]
    public void ASaveInterruptedAtAnyStepLeavesTheOldOrTheNewRecord(string step)
    {
        // The folder is named here and not left to the run, because a second run has to open the
        // same one as the next launch would.
        string folder = Path.Combine(Path.GetTempPath(), "brakko-fault-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var run = new GameTestRun(folder))
            {
                run.Player.Coin.SetValue(100);
                // Puts 100 on disk as the old record. The 250 set next exists only in memory until
                // the save that is broken off.
                ResourceDataLoader.Instance.SavePlayerDataToTextFileThenReload();
                run.Player.Coin.SetValue(250);
                Log.CaptureLines(true);
                AtomicFile.FaultInjector = s =>
                {
                    // Throws at the one step under test and lets the others pass, as a disk
                    // failing at that moment would.
                    if (s == step)
                    {
                        throw new IOException("disk gone at " + s);
                    }
                };
                try
                {
                    ResourceDataLoader.Instance.SavePlayerDataToTextFile();
                }
                finally
                {
                    // Cleared even if the save throws, or later saves in this and other tests
                    // would fail too.
                    AtomicFile.FaultInjector = null;
                }
                // Matches both "backup" and "backup-replace", the two steps whose failure must not
                // stop the save.
                if (step.StartsWith("backup", StringComparison.Ordinal))
                {
                    // The backup is an extra: its failure is said, and the new record still goes in place.
                    Assert.Contains(Log.Captured!, l => l.StartsWith("Could not keep the previous save as ", StringComparison.Ordinal) && l.Contains("disk gone"));
                    Assert.DoesNotContain(Log.Captured!, l => l.StartsWith("Failed to SaveFile", StringComparison.Ordinal));
                }
                else
                {
                    Assert.Contains(Log.Captured!, l => l.StartsWith("Failed to SaveFile to + ", StringComparison.Ordinal) && l.Contains(". Message = disk gone"));
                }
                Log.CaptureLines(false);
            }
            using (var again = new GameTestRun(folder))
            {
                // After a backup fault the save went through, so only 250 will do. At the other
                // steps the fault may come before or after the new record took its place, so 100
                // and 250 are both whole records; anything else would be a mixture or a loss.
                Assert.Contains(again.Player.Coin.GetValue(), step.StartsWith("backup", StringComparison.Ordinal) ? new[] { 250 } : new[] { 100, 250 });
                // A temporary file left by the broken save must be gone once the next launch has
                // run.
                Assert.Empty(Directory.GetFiles(folder, "*" + AtomicFile.TempMarker + "*"));
                Assert.Equal(new[] { 1, 33 }, again.Player.WeaponUnlockedId);
            }
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    static byte[] Utf8(string s) => new UTF8Encoding(false).GetBytes(s);

    /// <summary>
    /// A whole record whose values differ from a fresh one, so that a restore can be told from a
    /// new start: weapon 2 is unlocked as well, and the coins are 480 less the offset 3, which
    /// makes 477.
    /// </summary>
    const string Good =
        "{\"weaponUnlockId\":[1,33,2],\"muteSound\":false,\"reviewGame\":0,\"requestTopAd\":0,\"lastLogin\":\"\",\"viewVideoReward\":0," +
        "\"rateApp\":false,\"notPlayIntroYet\":false,\"weaponSlot1Id\":2,\"weaponSlot2Id\":33,\"weaponNextUnlockId\":[2,34,65,3,9]," +
        "\"coin\":{\"offset\":3,\"value\":480},\"bestScore\":{\"offset\":-4,\"value\":996}}";

    public static TheoryData<string, byte[]> BrokenFiles()
    {
        // The fixed seed gives the same noise on each run, so a failure can be repeated.
        var random = new Random(7);
        var noise = new byte[4096];
        random.NextBytes(noise);
        var huge = new byte[10 * 1024 * 1024];
        random.NextBytes(huge);
        // The damaged versions are cut out of Good by text replacement. The searched text must
        // match Good to the letter, since Replace changes nothing when it finds no match and the
        // row would then hold an undamaged file.
        return new TheoryData<string, byte[]>
        {
            { "empty", Array.Empty<byte>() },
            { "truncated", Utf8(Good[..(Good.Length / 2)]) },
            { "random bytes", noise },
            { "10 MB of nonsense", huge },
            { "not an object", Utf8("[1,2,3]") },
            { "null", Utf8("null") },
            { "wrong types", Utf8(Good.Replace("[1,33,2]", "\"lots\"").Replace("{\"offset\":3,\"value\":480}", "\"480\"")) },
            { "missing pairs", Utf8(Good.Replace(",\"coin\":{\"offset\":3,\"value\":480},\"bestScore\":{\"offset\":-4,\"value\":996}", "")) },
            { "half a pair", Utf8(Good.Replace("{\"offset\":3,\"value\":480}", "{\"value\":480}")) },
            { "missing list", Utf8(Good.Replace("\"weaponNextUnlockId\":[2,34,65,3,9],", "")) },
            { "list of text", Utf8(Good.Replace("[2,34,65,3,9]", "[\"a\",\"b\"]")) },
        };
    }

    /// <summary>
    /// The rows are not expanded while tests are being discovered, which keeps the large byte
    /// arrays out of the test list.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenFiles), DisableDiscoveryEnumeration = true)]
    public void ABrokenPlayerFileFallsBackToTheBackupAndKeepsBoth(string kind, byte[] broken)
    {
        byte[] backup = Utf8(Good);
        using var run = new GameTestRun(beforeBoot: r =>
        {
            File.WriteAllBytes(r.PlayerFilePath, broken);
            File.WriteAllBytes(r.PlayerFilePath + ".bak", backup);
        });
        Assert.Equal(SceneLoader.START_SCENE, run.ActiveScene);
        Assert.Equal(480 - 3, run.Player.Coin.GetValue());
        Assert.Equal(new[] { 1, 33, 2 }, run.Player.WeaponUnlockedId);
        // Restoring only reads the backup, so its bytes must be unchanged.
        Assert.Equal(backup, File.ReadAllBytes(run.PlayerFilePath + ".bak"));
        var aside = Directory.GetFiles(run.DataFolder, "player_data.broken-*");
        // The damaged file is moved aside under a new name with its bytes intact, not overwritten
        // or deleted.
        Assert.Single(aside);
        Assert.Equal(broken, File.ReadAllBytes(aside[0]));

        // The next save moves the restored record into the backup, never the broken file.
        run.Player.Coin.SetValue(10);
        ResourceDataLoader.Instance.SavePlayerDataToTextFileThenReload();
        Assert.Equal(Good, File.ReadAllText(run.PlayerFilePath + ".bak"));
        Assert.Equal(10, run.Player.Coin.GetValue());
        // The kind only labels the row in the results; this line makes use of the parameter.
        Assert.NotNull(kind);
    }

    [Fact]
    public void WithoutABackupAReadableFileKeepsWhatItHoldsAndAnUnreadableOneStartsAfresh()
    {
        // One list is missing but the rest can be read. Coins and unlocked weapons are kept, the
        // missing list gets its starting values 2, 34 and 65, and the damaged file is still set
        // aside.
        using (var run = new GameTestRun(beforeBoot: r =>
            File.WriteAllText(r.PlayerFilePath, Good.Replace("\"weaponNextUnlockId\":[2,34,65,3,9],", ""))))
        {
            Assert.Equal(477, run.Player.Coin.GetValue());
            Assert.Equal(new[] { 1, 33, 2 }, run.Player.WeaponUnlockedId);
            Assert.Equal(new[] { 2, 34, 65 }, run.Player.WeaponNextUnlockId);
            Assert.Single(Directory.GetFiles(run.DataFolder, "player_data.broken-*"));
        }
        // This text breaks off after the first name, so nothing can be kept and the player starts
        // with no coins and weapons 1 and 33.
        using (var run = new GameTestRun(beforeBoot: r => File.WriteAllText(r.PlayerFilePath, "{\"coin\":")))
        {
            Assert.Equal(0, run.Player.Coin.GetValue());
            Assert.Equal(new[] { 1, 33 }, run.Player.WeaponUnlockedId);
            Assert.Single(Directory.GetFiles(run.DataFolder, "player_data.broken-*"));
            // The fresh record is on disk, so the next launch does not meet the damage again.
            Assert.StartsWith("{\"weaponUnlockId\":[1,33]", File.ReadAllText(run.PlayerFilePath), StringComparison.Ordinal);
        }
    }

    [Fact]
    public void AMissingPlayerFileComesBackFromItsBackup()
    {
        // Only the backup exists. The game must rebuild the main file from it and leave the backup
        // in place, so both end up with the same text.
        using var run = new GameTestRun(beforeBoot: r => File.WriteAllText(r.PlayerFilePath + ".bak", Good));
        Assert.Equal(477, run.Player.Coin.GetValue());
        Assert.Equal(Good, File.ReadAllText(run.PlayerFilePath));
        Assert.Equal(Good, File.ReadAllText(run.PlayerFilePath + ".bak"));
    }

    /// <summary>
    /// Null contents mean that the document is missing altogether; any other value is written in
    /// its place as damaged JSON.
    /// </summary>
    [Theory]
    [InlineData("weapon", null)]
    [InlineData("weapon", "{\"listWeaponData\":[")]
    [InlineData("basic_parameters", "not json")]
    [InlineData("MasterDataInfo", null)]
    public void ABrokenInstallShowsTheErrorScreen(string document, string? contents)
    {
        string assets = Path.Combine(Path.GetTempPath(), "brakko-assets-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(assets);
        try
        {
            string shipped = Path.Combine(AppContext.BaseDirectory, "assets");
            // The whole set is copied so that just one document is at fault, and the shipped files
            // that other tests load are never touched.
            foreach (var f in Directory.GetFiles(shipped, "*.json"))
            {
                File.Copy(f, Path.Combine(assets, Path.GetFileName(f)));
            }
            string target = Path.Combine(assets, document + ".json");
            File.Delete(target);
            if (contents != null)
            {
                File.WriteAllText(target, contents);
            }
            // The root has to be switched before boot, because the game reads its documents while
            // starting.
            using var run = new GameTestRun(beforeBoot: _ => BuiltInAssets.Root = assets);
            Log.CaptureLines(true);
            run.Step(2);
            Log.CaptureLines(false);
            Assert.Equal(BrokenInstall.SCENE, run.ActiveScene);
            Assert.Contains("\"" + document + "\"", BrokenInstall.Message);
            // Every line of the problem text must fit the panel.
            var detail = SceneObject.Find("Error Message")!.GetComponent<Label>()!;
            var box = detail.SceneObject.GetComponent<RectTransform>()!.SizeDelta;
            Assert.True(detail.WordWrap);
            // Wraps the message to the size of its box with the estimating measurer. The loop
            // below then fails on a blank line or on one wider than the box, such as a long word
            // that could not be broken.
            string shown = detail.LaidOutText(box.X, box.Y, detail.FontSize, TextLayout.Estimate);
            Assert.All(shown.Split('\n'), line =>
            {
                Assert.NotEmpty(line);
                Assert.True(TextLayout.Estimate.Width(line, detail.FontSize, detail.Bold) <= box.X, "too wide: " + line);
            });
        }
        finally
        {
            // The root goes back to the shipped assets before the copy is deleted, so later runs
            // do not look in a folder that is gone.
            BuiltInAssets.Root = Path.Combine(AppContext.BaseDirectory, "assets");
            Directory.Delete(assets, true);
        }
    }
}
