/*
 * Checks how the game starts and keeps progress when files in its data or assets folder are
 * damaged, odd in kind, oversized or closed to writing. A test plants the bad file in the
 * beforeBoot callback of a GameTestRun, lets the game boot on it, then looks at the state in
 * memory, the captured log, the scene and what lies on disk. Several tests set static switches
 * (DamagedFile.MoveOverride, BuiltInAssets.Root, the AtomicFile and DataPaths flags, log capture)
 * and put them back in a finally block, because a value left behind would change the runs that
 * follow.
 */
using System.Diagnostics;
using System.Text;
using Brakko.Engine;
using Brakko.Game;

namespace Brakko.Game.Tests;

/// <summary>Damaged, odd and hostile files: progress is recovered, nothing unreadable is written over, and a broken install
/// says exactly what is wrong.</summary>
public class RecoveryTests
{
    /// <summary>
    /// A whole player record that tests write as the player file, as the backup, or edit by text
    /// replacement. The protected numbers read as value minus offset: coins are 480 - 3 = 477 and
    /// the best score is 996 - (-4) = 1000. Replacements match this text literally, so a change in
    /// member order or spacing here would turn them into edits that do nothing.
    /// </summary>
    const string Good =
        "{\"weaponUnlockId\":[1,33,2],\"muteSound\":true,\"reviewGame\":0,\"requestTopAd\":0,\"lastLogin\":\"\",\"viewVideoReward\":0," +
        "\"rateApp\":false,\"notPlayIntroYet\":false,\"weaponSlot1Id\":2,\"weaponSlot2Id\":33,\"weaponNextUnlockId\":[2,34,65,3,9]," +
        "\"coin\":{\"offset\":3,\"value\":480},\"bestScore\":{\"offset\":-4,\"value\":996}}";

    /// <summary>
    /// Runs the system's mkfifo command, so these tests need a Unix-like platform. The path must
    /// not exist yet, since mkfifo refuses an existing one, and the exit code is checked so that a
    /// failed setup stops the test here and not in a later assertion.
    /// </summary>
    internal static void MakeFifo(string path)
    {
        using var p = Process.Start("mkfifo", path);
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    /// <summary>Puts something that is not a readable regular file at the path.</summary>
    internal static void MakeOdd(string kind, string path)
    {
        // The path must be free, because a pipe, folder or link cannot be made over an existing
        // entry. An unknown kind throws, so a misspelt test row fails loudly instead of testing
        // nothing.
        switch (kind)
        {
            case "pipe":
                MakeFifo(path);
                break;
            case "folder":
                Directory.CreateDirectory(path);
                // The inner file makes the folder non-empty and gives tests something to look for
                // after a move, which shows that the folder went aside with its content.
                File.WriteAllText(Path.Combine(path, "inside"), "x");
                break;
            case "endless device":
                // Reading through this link never reaches an end, so code that reads until end of
                // file without a bound would hang or run out of memory here.
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            case "oversized":
                using (var f = File.Create(path))
                {
                    // Sets the length without writing the content, one byte past the limit: the
                    // smallest size that must be refused.
                    f.SetLength(SafeFile.DocumentLimit + 1);
                }
                break;
            default:
                throw new ArgumentException(kind);
        }
    }

    /// <summary>
    /// These strings must match the cases in MakeOdd. They feed the player file, backup and
    /// settings tests directly, and the side file tests through DamagedSideFiles, so a new kind
    /// needs a case there and, where moved content is checked, an assertion.
    /// </summary>
    public static TheoryData<string> OddKinds() => new() { "pipe", "folder", "endless device", "oversized" };

    /// <summary>
    /// The odd file and a good backup are both in place before boot. The game has to reach the
    /// start scene with the backup's 477 coins, move the odd entry to a player_data.broken- name,
    /// and write the player file anew with the backup's exact text while the backup itself stays as
    /// it was.
    /// </summary>
    [Theory]
    [MemberData(nameof(OddKinds))]
    public void AnUnreadablePlayerFileIsMovedAsideAndTheBackupPlays(string kind)
    {
        using var run = new GameTestRun(beforeBoot: r =>
        {
            MakeOdd(kind, r.PlayerFilePath);
            File.WriteAllText(r.PlayerFilePath + ".bak", Good);
        });
        Assert.Equal(SceneLoader.START_SCENE, run.ActiveScene);
        Assert.Equal(477, run.Player.Coin.GetValue());
        // Looks for file system entries and not just files, because the entry moved aside can be a
        // folder. The pattern leaves out a backup kept aside, whose name starts with
        // player_data.bak.
        var aside = Assert.Single(Directory.GetFileSystemEntries(run.DataFolder, "player_data.broken-*"));
        // Moved, not copied: a pipe is still a pipe, a link still points where it did, nothing was read without end.
        if (kind == "endless device")
        {
            Assert.Equal("/dev/zero", new FileInfo(aside).LinkTarget);
        }
        if (kind == "folder")
        {
            Assert.True(File.Exists(Path.Combine(aside, "inside")));
        }
        Assert.Equal(Good, File.ReadAllText(run.PlayerFilePath));
        Assert.Equal(Good, File.ReadAllText(run.PlayerFilePath + ".bak"));
    }

    /// <summary>
    /// With no player file and a backup that cannot be read there is nothing to recover, so the run
    /// starts at 0 coins. The odd backup must still survive under its own broken- name, for a later
    /// save could otherwise take its place.
    /// </summary>
    [Theory]
    [MemberData(nameof(OddKinds))]
    public void AnUnreadableBackupBesideAMissingPlayerFileStartsANewRecordAndKeepsItAside(string kind)
    {
        using var run = new GameTestRun(beforeBoot: r => MakeOdd(kind, r.PlayerFilePath + ".bak"));
        Assert.Equal(0, run.Player.Coin.GetValue());
        Assert.Single(Directory.GetFileSystemEntries(run.DataFolder, "player_data.bak.broken-*"));
    }

    /// <summary>
    /// When the damaged file cannot be moved out of the way, saving would destroy it. The game must
    /// then play from the backup in memory, switch saving off, tell the player once, and leave the
    /// data folder as it found it.
    /// </summary>
    [Fact]
    public void APlayerFileThatCannotBeKeptAsideIsNeverWrittenOver()
    {
        try
        {
            // Makes each attempt to keep a file aside fail, as a busy file would. It has to be set
            // before the run is created, because the player file is dealt with during boot.
            DamagedFile.MoveOverride = (_, _) => throw new IOException("Device or resource busy");
            Log.CaptureLines(true);
            using var run = new GameTestRun(beforeBoot: r =>
            {
                MakeFifo(r.PlayerFilePath);
                File.WriteAllText(r.PlayerFilePath + ".bak", Good);
            });
            // The same collection is searched again after the saves further down, so it is
            // expected to go on receiving lines while the run continues.
            var lines = Log.Captured!;
            Assert.Contains(lines, l => l.Contains("it is a pipe, not a regular file", StringComparison.Ordinal));
            Assert.Contains(lines, l => l.StartsWith("Progress is kept in memory only for this run", StringComparison.Ordinal));
            // The run plays from the backup's progress, in memory.
            Assert.Equal(477, run.Player.Coin.GetValue());
            Assert.NotNull(ResourceDataLoader.Instance.SavingDisabled);
            // Said once on screen: the start menu shows the notice, and a later visit does not show it again.
            run.Step(2);
            var notice = SceneObject.Find("Save Notice")!;
            Assert.True(notice.ActiveInHierarchy);
            Assert.Contains("saves nothing", SceneObject.Find("Save Notice Body")!.GetComponent<Label>()!.Text);
            // The start menu has already taken the notice, so a second take yields null. That
            // one-time take is what keeps the notice from coming back on the next visit to the
            // start scene.
            Assert.Null(ResourceDataLoader.Instance.TakeSaveNotice());
            run.GoTo(SceneLoader.WEAPON_SHOP_SCENE);
            run.GoTo(SceneLoader.START_SCENE);
            run.Step(2);
            Assert.Null(SceneObject.Find("Save Notice"));

            // A save that is refused must not reload the old progress over the current one: the
            // coins stay at 700 and do not fall back to 477. Saving twice shows that the refusal
            // is logged once and not on each attempt.
            run.Player.Coin.SetValue(700);
            ResourceDataLoader.Instance.SavePlayerDataToTextFileThenReload();
            ResourceDataLoader.Instance.SavePlayerDataToTextFileThenReload();
            Assert.Equal(700, run.Player.Coin.GetValue());
            Assert.Single(lines, l => l.StartsWith("Progress not saved: ", StringComparison.Ordinal));

            // Untouched: still the pipe, the backup as it was, nothing beside them.
            Assert.Equal(Good, File.ReadAllText(run.PlayerFilePath + ".bak"));
            Assert.Empty(Directory.GetFileSystemEntries(run.DataFolder, "player_data*.broken-*"));
            // An atomic write goes through a temporary file, so a leftover with this marker would
            // show that a write was begun although saving is off.
            Assert.Empty(Directory.GetFileSystemEntries(run.DataFolder, "*" + AtomicFile.TempMarker + "*"));
            // The pipe is checked by existence alone, because opening a pipe for reading waits for
            // a writer and would hang the test.
            Assert.True(Path.Exists(run.PlayerFilePath) && !File.ReadAllBytes(run.PlayerFilePath + ".bak").SequenceEqual(Array.Empty<byte>()));
        }
        finally
        {
            DamagedFile.MoveOverride = null;
            Log.CaptureLines(false);
        }
    }

    /// <summary>
    /// Recovery works member by member. What the newer file holds wins, here weapon 3 in the owned
    /// list, and just the missing coins and sound switch come from the older backup. Taking the
    /// backup whole would lose the purchase.
    /// </summary>
    [Fact]
    public void ANewerFileLackingMembersTakesOnlyThoseFromTheBackup()
    {
        // Newer than the backup: a weapon bought since; but its coin pair and sound switch are gone.
        string newer = Good.Replace("[1,33,2]", "[1,33,2,3]").Replace("\"muteSound\":true,", "")
            .Replace(",\"coin\":{\"offset\":3,\"value\":480}", "");
        // Each cut also takes one neighbouring comma with it, so the text remains valid JSON and
        // the missing members are the sole damage.
        using var run = new GameTestRun(beforeBoot: r =>
        {
            File.WriteAllText(r.PlayerFilePath, newer);
            File.WriteAllText(r.PlayerFilePath + ".bak", Good);
        });
        Assert.Equal(new[] { 1, 33, 2, 3 }, run.Player.WeaponUnlockedId);
        Assert.Equal(477, run.Player.Coin.GetValue());
        Assert.True(run.Player.MuteSound);
        // The file still holds its best score pair, which reads as 996 - (-4) = 1000.
        Assert.Equal(1000, run.Player.BestScore.GetValue());
        // The file was mostly usable, yet a copy is kept aside before the repaired record takes
        // its place.
        Assert.Single(Directory.GetFiles(run.DataFolder, "player_data.broken-*"));
    }

    /// <summary>
    /// The rows are an empty record, two ids outside the owned list that are far out of range (9999
    /// and -1), and 34, which is listed as a next unlock but is not owned. In each case slot 1 must
    /// go back to weapon 1 and slot 2 to weapon 33.
    /// </summary>
    [Theory]
    [InlineData("{}", 1, 33)]
    [InlineData("9999", 1, 33)]
    [InlineData("-1", 1, 33)]
    [InlineData("34", 1, 33)]
    public void ASlotNamingNoOwnedWeaponCarriesTheStarterWeaponAgain(string slotValue, int slot1, int slot2)
    {
        // The first row replaces the whole file with an empty object, so both slots are missing
        // instead of wrong. The other rows put the same bad id in both slots and keep the rest of
        // the record.
        string file = slotValue == "{}" ? "{}" : Good.Replace("\"weaponSlot1Id\":2,\"weaponSlot2Id\":33", "\"weaponSlot1Id\":" + slotValue + ",\"weaponSlot2Id\":" + slotValue);
        Log.CaptureLines(true);
        try
        {
            using var run = new GameTestRun(beforeBoot: r => File.WriteAllText(r.PlayerFilePath, file));
            Assert.Equal((slot1, slot2), (run.Player.WeaponSlotId1, run.Player.WeaponSlotId2));
            Assert.True(run.Player.isWeaponUnlocked(slot1) && run.Player.isWeaponUnlocked(slot2));
            // The repair is logged: a slot the file lacks starts from the new record, a slot naming nothing is carried again.
            Assert.Contains(Log.Captured!, l => slotValue == "{}"
                ? l.StartsWith("Player progress: ", StringComparison.Ordinal) && l.Contains("weaponSlot1Id, weaponSlot2Id", StringComparison.Ordinal)
                : l.StartsWith("Carried weapon slot 1 named weapon id " + slotValue, StringComparison.Ordinal));
            // Visits the scenes that use the carried weapons and gives each 30 steps, so a bad id
            // that had slipped through would be looked up in the catalogue and leave the log line
            // ruled out below.
            run.GoTo(SceneLoader.WEAPON_SHOP_SCENE);
            run.Step(30);
            run.GoTo(SceneLoader.GAME_SCENE);
            run.Step(30);
            Assert.DoesNotContain(Log.Captured!, l => l.StartsWith("No catalogue entry", StringComparison.Ordinal));
        }
        finally
        {
            Log.CaptureLines(false);
        }
    }

    /// <summary>
    /// The slot repair may only carry a weapon the player owns. When the starter weapon is missing
    /// from the owned list too, the slot becomes 0, meaning empty, and the repair must not add the
    /// starter to the list.
    /// </summary>
    [Theory]
    [InlineData("[]", "9", "17")]
    [InlineData("[2]", "9", "34")]
    [InlineData("[2,34]", "1", "33")]
    public void ASlotRepairWithTheStarterWeaponNotOwnedLeavesTheSlotEmptyAndOwnsNothingNew(string owned, string slot1, string slot2)
    {
        string file = Good.Replace("\"weaponUnlockId\":[1,33,2]", "\"weaponUnlockId\":" + owned)
            .Replace("\"weaponSlot1Id\":2,\"weaponSlot2Id\":33", "\"weaponSlot1Id\":" + slot1 + ",\"weaponSlot2Id\":" + slot2);
        // Parses the row's list so that the same text serves as file content, as the expected ids,
        // and later as the text searched for in the saved file.
        var ownedIds = System.Text.Json.JsonSerializer.Deserialize<List<int>>(owned)!;
        Log.CaptureLines(true);
        try
        {
            using var run = new GameTestRun(beforeBoot: r => File.WriteAllText(r.PlayerFilePath, file));
            // Slot 2 keeps its id if that id is owned and is emptied if not. With owned [2,34] and
            // slot 2 at 33 the result is 0, since 33 is not in the list.
            int expected2 = ownedIds.Contains(int.Parse(slot2, System.Globalization.CultureInfo.InvariantCulture)) ? int.Parse(slot2, System.Globalization.CultureInfo.InvariantCulture) : 0;
            Assert.Equal((0, expected2), (run.Player.WeaponSlotId1, run.Player.WeaponSlotId2));
            Assert.Equal(ownedIds, run.Player.WeaponUnlockedId);
            Assert.Contains(Log.Captured!, l => l.StartsWith("Carried weapon slot 1 named weapon id " + slot1, StringComparison.Ordinal) &&
                l.Contains("it is left empty, since weapon id 1 is not owned either", StringComparison.Ordinal));
            // Empty slots must be playable: the shop and the game run for 30 steps each with
            // nothing carried before the record is saved.
            run.GoTo(SceneLoader.WEAPON_SHOP_SCENE);
            run.Step(30);
            run.GoTo(SceneLoader.GAME_SCENE);
            run.Step(30);
            run.GoTo(SceneLoader.START_SCENE);
            ResourceDataLoader.Instance.SavePlayerDataToTextFileThenReload();
            Assert.Equal(ownedIds, run.Player.WeaponUnlockedId);
            // Checks the saved text as well as memory, so a starter weapon added only while saving
            // would also be caught. The trailing comma pins the end of the list.
            Assert.Contains("\"weaponUnlockId\":" + owned + ",", File.ReadAllText(run.PlayerFilePath), StringComparison.Ordinal);
        }
        finally
        {
            Log.CaptureLines(false);
        }
    }

    /// <summary>
    /// Settings are recovered line by line. Of the four lines, two are unusable: 99999999999 is
    /// above the largest int, 2147483647, and the garbage line has no name and value. The other two
    /// must keep their values, and the damaged file is kept aside unchanged.
    /// </summary>
    [Fact]
    public void ADamagedSettingsStoreIsKeptAsideAndItsGoodLinesStay()
    {
        string damaged = "StartLevel=4\nHighestLevelReached=99999999999\ngarbage\u0000\u0001\nOtherCount=2\n";
        Log.CaptureLines(true);
        try
        {
            using var run = new GameTestRun(beforeBoot: r =>
            {
                File.WriteAllText(Path.Combine(r.DataFolder, "settings.txt"), damaged);
                // The store keeps its values in static state, so it has to be told to read the
                // file that was just planted.
                SettingsStore.Reload();
            });
            Assert.Equal(4, SettingsStore.GetInt("StartLevel", 1));
            Assert.Equal(2, SettingsStore.GetInt("OtherCount", 0));
            // The line with the oversized number counts as absent, so the caller's default of 1 is
            // returned and not a wrapped or cut-off number.
            Assert.Equal(1, SettingsStore.GetInt("HighestLevelReached", 1));
            Assert.Contains(Log.Captured!, l => l.StartsWith("The settings store ", StringComparison.Ordinal) && l.Contains("2 line(s)"));
            var aside = Assert.Single(Directory.GetFiles(run.DataFolder, "settings.txt.broken-*"));
            Assert.Equal(damaged, File.ReadAllText(aside));
            // The first write after the damage rewrites the file from what could be read: the new
            // StartLevel and the untouched OtherCount stay, and the two bad lines are gone.
            SettingsStore.SetInt("StartLevel", 5);
            var lines = File.ReadAllLines(Path.Combine(run.DataFolder, "settings.txt"));
            Assert.Contains("StartLevel=5", lines);
            Assert.Contains("OtherCount=2", lines);
            Assert.DoesNotContain(lines, l => l.StartsWith("HighestLevelReached", StringComparison.Ordinal) || l.StartsWith("garbage", StringComparison.Ordinal));
        }
        finally
        {
            Log.CaptureLines(false);
        }
    }

    /// <summary>
    /// Nothing can be recovered from an unreadable store, so a lookup returns the caller's default.
    /// The following write must then succeed, which it can only do once the odd entry has left the
    /// path.
    /// </summary>
    [Theory]
    [MemberData(nameof(OddKinds))]
    public void AnUnreadableSettingsStoreIsMovedAsideAndStartsEmpty(string kind)
    {
        using var run = new GameTestRun(beforeBoot: r =>
        {
            MakeOdd(kind, Path.Combine(r.DataFolder, "settings.txt"));
            SettingsStore.Reload();
        });
        Assert.Equal(1, SettingsStore.GetInt("HighestLevelReached", 1));
        Assert.Single(Directory.GetFileSystemEntries(run.DataFolder, "settings.txt.broken-*"));
        SettingsStore.SetInt("StartLevel", 2);
        Assert.Contains("StartLevel=2", File.ReadAllLines(Path.Combine(run.DataFolder, "settings.txt")));
    }

    /// <summary>
    /// Counters stop at int.MaxValue and do not wrap to a negative number. HighestLevelReached
    /// starts at 2147483646: the first addition brings it to 2147483647 and the second leaves it
    /// there. The reload shows that the stored text reads back as the same number.
    /// </summary>
    [Fact]
    public void ACounterAtItsLargestValueStaysThere()
    {
        using var run = new GameTestRun(beforeBoot: r =>
        {
            File.WriteAllText(Path.Combine(r.DataFolder, "settings.txt"), "HighestLevelReached=2147483646\nGameOverVideoRequestCount=2147483647\n");
            SettingsStore.Reload();
        });
        // The launch's advert count was at its largest: it tried an advert and started over, never went negative.
        Assert.Equal(0, SettingsStore.GetInt("GameOverVideoRequestCount"));
        SettingsStore.AddInt("HighestLevelReached", 1);
        SettingsStore.AddInt("HighestLevelReached", 1);
        Assert.Equal(int.MaxValue, SettingsStore.GetInt("HighestLevelReached"));
        SettingsStore.Reload();
        Assert.Equal(int.MaxValue, SettingsStore.GetInt("HighestLevelReached"));
    }

    /// <summary>Starts the game on a copy of the shipped documents with one of them changed; returns the error screen's message.</summary>
    static string BrokenInstallMessage(string document, Func<string, string>? change, Action<string>? replace = null)
    {
        // A fresh folder with a random name keeps runs apart and leaves the shipped documents
        // untouched while one of them is damaged.
        string assets = Path.Combine(Path.GetTempPath(), "brakko-assets-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(assets);
        try
        {
            foreach (var f in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "assets"), "*.json"))
            {
                File.Copy(f, Path.Combine(assets, Path.GetFileName(f)));
            }
            string target = Path.Combine(assets, document + ".json");
            // A document is damaged in one of two ways: change rewrites its text, while replace
            // puts another kind of entry in its place. The second needs the path cleared first,
            // since a pipe or link cannot be made over a file.
            if (change != null)
            {
                File.WriteAllText(target, change(File.ReadAllText(target)));
            }
            if (replace != null)
            {
                File.Delete(target);
                replace(target);
            }
            // The root is switched before boot because the documents are read while the game
            // starts. The run is disposed on leaving the try block, so the folder is deleted only
            // after the game has ended.
            using var run = new GameTestRun(beforeBoot: _ => BuiltInAssets.Root = assets);
            run.Step(2);
            Assert.Equal(BrokenInstall.SCENE, run.ActiveScene);
            Assert.False(File.Exists(run.PlayerFilePath), "a broken install must not write progress");
            return BrokenInstall.Message;
        }
        finally
        {
            BuiltInAssets.Root = Path.Combine(AppContext.BaseDirectory, "assets");
            Directory.Delete(assets, true);
        }
    }

    /// <summary>
    /// Each name selects a case in the test below, except "game over", which falls to the default
    /// case. A new way needs its own case, or it would quietly repeat the game over check.
    /// </summary>
    public static TheoryData<string> WaysIntoPlay() => new() { "scene by name", "play button", "scene loader", "replay", "next screen", "shop", "game over" };

    /// <summary>
    /// After boot has stopped at the broken install screen, each route that leads on from there is
    /// tried. All must end on that screen again, with the same message and with no player file
    /// written.
    /// </summary>
    [Theory]
    [MemberData(nameof(WaysIntoPlay))]
    public void EveryWayIntoPlayOnABrokenInstallShowsTheBrokenInstallScreen(string way)
    {
        string assets = Path.Combine(Path.GetTempPath(), "brakko-assets-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(assets);
        try
        {
            foreach (var entry in Directory.EnumerateFileSystemEntries(Path.Combine(AppContext.BaseDirectory, "assets")))
            {
                // Links stand in for copies, and they cover subfolders as well as the documents.
                File.CreateSymbolicLink(Path.Combine(assets, Path.GetFileName(entry)), entry);
            }
            // The link has to go first. Writing through it would change the shipped weapon
            // document and break the other tests.
            File.Delete(Path.Combine(assets, "weapon.json"));
            File.WriteAllText(Path.Combine(assets, "weapon.json"), "{\"listWeaponData\":[]}");
            using var run = new GameTestRun(beforeBoot: _ => BuiltInAssets.Root = assets);
            run.Step(2);
            Assert.Equal(BrokenInstall.SCENE, run.ActiveScene);
            string message = BrokenInstall.Message;
            Assert.Contains("lists no weapons", message, StringComparison.Ordinal);
            switch (way)
            {
                case "scene by name":
                    Scenes.Load(SceneLoader.GAME_SCENE);
                    break;
                case "play button":
                    new SceneObject("Menu").AddComponent<StartMenuUIController>().OnClickBtnStart();
                    break;
                case "scene loader":
                    SceneLoader.Instance.LoadGamePlayScene();
                    break;
                case "replay":
                    Replays.Watch(new ReplayRecord { Seed = 3, StartLevel = 1, Weapon1 = 1, Weapon2 = 33, ScreenWidth = 1080, ScreenHeight = 1920, Frames = 60 },
                        SceneLoader.START_SCENE);
                    break;
                case "next screen":
                    // Loads a scene by number and gives it two steps, so that the call for the
                    // next scene is made from there and not from the broken install screen.
                    Scenes.Load(0);
                    run.Step(2);
                    SceneLoader.Instance.LoadNextScene();
                    break;
                case "shop":
                    SceneLoader.Instance.LoadGameWeaponShopScene();
                    break;
                default:
                    SceneLoader.Instance.LoadGameOverScene();
                    break;
            }
            run.Step(30);
            Assert.Equal(BrokenInstall.SCENE, run.ActiveScene);
            Assert.Equal(message, BrokenInstall.Message);
            Assert.False(File.Exists(run.PlayerFilePath), "a broken install must not write progress");
        }
        finally
        {
            BuiltInAssets.Root = Path.Combine(AppContext.BaseDirectory, "assets");
            Directory.Delete(assets, true);
        }
    }

    /// <summary>
    /// Replaces the value of the first occurrence of a member, in whichever document is passed, up
    /// to the next comma or line end. For example, a cost line reading 100 becomes "100" in quotes.
    /// The member must be present, written without a space before its colon, and have a simple
    /// value: an array or a string with a comma would be cut in the middle.
    /// </summary>
    static string FirstWeapon(string text, string member, string value)
    {
        int at = text.IndexOf("\"" + member + "\":", StringComparison.Ordinal);
        int end = text.IndexOfAny([',', '\n'], at);
        return text[..at] + "\"" + member + "\": " + value + text[end..];
    }

    /// <summary>
    /// Each row gives the document, the member, the wrong value as raw JSON, and the part of the
    /// message that must name the place and both types. Index 0 appears because the edit always
    /// hits the first weapon.
    /// </summary>
    public static TheoryData<string, string, string, string> WrongMembers() => new()
    {
        { "weapon", "cost", "\"100\"", "\"listWeaponData[0].cost\": a string where a number belongs" },
        { "weapon", "name", "null", "\"listWeaponData[0].name\": null where a string belongs" },
        { "weapon", "listWeaponData", "[null]", "\"listWeaponData[0]\": null where an object belongs" },
        { "weapon", "listWeaponData", "null", "\"listWeaponData\": null where an array belongs" },
        { "basic_parameters", "stepHealth", "\"3\"", "\"stepHealth\": a string where a number belongs" },
        { "basic_parameters", "rotateTime", "null", "\"rotateTime\": null where a number belongs" },
        { "MasterDataInfo", "weaponDataUrl", "5", "\"weaponDataUrl\": a number where a string belongs" },
        { "MasterDataInfo", "basicParamDataUrl", "null", "\"basicParamDataUrl\": null where a string belongs" },
    };

    /// <summary>
    /// The message has to speak in terms of the document, so that whoever reads it can find the
    /// member.
    /// </summary>
    [Theory]
    [MemberData(nameof(WrongMembers))]
    public void AWrongTypedOrNullMemberOfABuiltInDocumentIsABrokenInstall(string document, string member, string value, string expected)
    {
        // The weapon list spans many lines and cannot be swapped by FirstWeapon, so for that
        // member the whole document is built around the wrong value.
        string message = BrokenInstallMessage(document, text =>
            member == "listWeaponData" ? "{\"listWeaponData\": " + value + "}" : FirstWeapon(text, member, value));
        Assert.Contains("\"" + document + "\"", message);
        Assert.Contains(expected, message);
        // Names of .NET types in the message would mean that a serializer's exception text had
        // been passed on to the screen.
        foreach (var runtimeName in new[] { "Int32", "Single", "System.", "`1", "Boolean", "JsonValueKind" })
        {
            Assert.DoesNotContain(runtimeName, message);
        }
    }

    /// <summary>
    /// Names in the master document must be plain names: an absolute path, a parent folder, a
    /// subfolder and a bare ".." are refused. Some player names are refused without any path in
    /// them; settings.txt, for one, is the settings store's own file, and progress saved there
    /// would replace the settings.
    /// </summary>
    [Theory]
    [InlineData("basicParamDataUrl", "/etc/passwd")]
    [InlineData("basicParamDataUrl", "../basic_parameters")]
    [InlineData("weaponDataUrl", "weapons/weapon")]
    [InlineData("weaponDataUrl", "..")]
    [InlineData("playerDataUrl", "brakko.log")]
    [InlineData("playerDataUrl", "../player_data")]
    [InlineData("playerDataUrl", "settings.txt")]
    public void ADocumentNameThatLeavesItsFolderIsABrokenInstall(string member, string name)
    {
        string message = BrokenInstallMessage("MasterDataInfo", text => FirstWeapon(text, member, "\"" + name + "\""));
        Assert.Contains(member + " \"" + name + "\"", message);
    }

    /// <summary>
    /// The shipped document is replaced by something that is not a readable regular file. The game
    /// must say what it found instead of hanging on the pipe or the endless device.
    /// </summary>
    [Theory]
    [InlineData("weapon", "pipe", "it is a pipe")]
    [InlineData("basic_parameters", "oversized", "it is larger than 4 MB")]
    [InlineData("weapon", "endless device", "it is a device")]
    public void ABuiltInDocumentThatIsNoRegularFileIsABrokenInstall(string document, string kind, string expected)
    {
        string message = BrokenInstallMessage(document, null, path => MakeOdd(kind, path));
        Assert.Contains("\"" + document + "\" cannot be read: " + expected, message);
    }

    [Fact]
    public void ThePlayerFileReadIsBoundedToOneMegabyte()
    {
        // Drops the closing brace, adds a long padding member and closes the object again. The
        // JSON stays well formed, so its size is the sole reason to refuse it.
        var big = new StringBuilder(Good[..^1]);
        big.Append(",\"padding\":\"").Append('x', SafeFile.SmallFileLimit).Append("\"}");
        using var run = new GameTestRun(beforeBoot: r =>
        {
            File.WriteAllText(r.PlayerFilePath, big.ToString());
            File.WriteAllText(r.PlayerFilePath + ".bak", Good);
        });
        Assert.Equal(477, run.Player.Coin.GetValue());
        // Both files hold 477 coins, so the refusal shows in the file kept aside. The text is
        // plain ASCII, which makes its character count equal its length in bytes.
        Assert.Equal(big.Length, new FileInfo(Assert.Single(Directory.GetFiles(run.DataFolder, "player_data.broken-*"))).Length);
    }


    /// <summary>
    /// Two readable days around one line that is no score. The good days have to survive and the
    /// bad line has to go.
    /// </summary>
    const string GarbledDaily = "2026-12-30 410\nnot a score\n2026-12-31 95\n";

    /// <summary>Side files beside the replays, each with something that is not what the game wrote: the odd kinds, and a
    /// file that reads but is not whole ("garbled" days, a best game that is "not a replay").</summary>
    public static TheoryData<string, string> DamagedSideFiles()
    {
        var data = new TheoryData<string, string>();
        foreach (string kind in OddKinds())
        {
            data.Add(DailyChallenge.BEST_FILE, kind);
            data.Add(Replays.BEST_FILE, kind);
        }
        data.Add(DailyChallenge.BEST_FILE, "garbled");
        data.Add(Replays.BEST_FILE, "not a replay");
        return data;
    }

    static void MakeDamagedSideFile(GameTestRun r, string file, string kind)
    {
        // The replay folder is created here because this runs before the game boots. The "not a
        // replay" text starts with a valid first line and fails on its seed, so a check of the
        // first line alone would accept it.
        string dir = Path.Combine(r.DataFolder, Replays.FOLDER);
        Directory.CreateDirectory(dir);
        string path = Path.Combine(dir, file);
        switch (kind)
        {
            case "garbled":
                File.WriteAllText(path, GarbledDaily);
                break;
            case "not a replay":
                File.WriteAllText(path, "# brakko-replay 1\n# seed twelve\n");
                break;
            default:
                MakeOdd(kind, path);
                break;
        }
    }

    /// <summary>Today's daily challenge, ended at once with this score.</summary>
    static void PlayADailyGame(GameTestRun run, int score)
    {
        // Pins the date, so the stored line is always for 2027-01-03 whatever the day of the test.
        AppHost.Today = () => new DateOnly(2027, 1, 3);
        DailyChallenge.Start();
        Assert.True(run.StepUntil(() => run.ActiveScene == SceneLoader.GAME_SCENE, 10));
        run.Step();
        // The score is set directly and the game ended by hand. The steps after it let the game
        // over handling run before the files are inspected.
        run.Session.CurrentScore = score;
        Wall.Instance.GameOver();
        run.Step(2);
    }

    /// <summary>
    /// Plays a game over a damaged side file and checks three things in turn: the damaged entry was
    /// kept aside as it was, the new file holds this game, and a second, lower game causes no
    /// further change.
    /// </summary>
    [Theory]
    [MemberData(nameof(DamagedSideFiles))]
    public void ADamagedSideFileIsKeptAsideBeforeTheGameWritesItsOwn(string file, string kind)
    {
        using var run = new GameTestRun(beforeBoot: r => MakeDamagedSideFile(r, file, kind));
        PlayADailyGame(run, 230);

        string path = Path.Combine(Replays.FolderPath, file);
        var aside = Assert.Single(Directory.GetFileSystemEntries(Replays.FolderPath, file + DamagedFile.Suffix + "*"));
        switch (kind)
        {
            case "pipe":
                // A pipe is recognised by its attributes and its length of 0, since opening it
                // would block.
                Assert.True((File.GetAttributes(aside) & FileAttributes.Directory) == 0 && new FileInfo(aside).Length == 0);
                break;
            case "folder":
                Assert.True(File.Exists(Path.Combine(aside, "inside")));
                break;
            case "endless device":
                Assert.Equal("/dev/zero", new FileInfo(aside).LinkTarget);
                break;
            case "oversized":
                Assert.Equal(SafeFile.DocumentLimit + 1, new FileInfo(aside).Length);
                break;
            case "garbled":
                Assert.Equal(GarbledDaily, File.ReadAllText(aside));
                break;
        }
        // The game's own file takes the place, with this game in it (and what the garbled file held that could be read).
        Assert.Equal(230, DailyChallenge.BestOf(DailyChallenge.Today));
        Assert.Equal(230, Replays.Load(Replays.BestPath)!.Score);
        if (kind == "garbled")
        {
            // The readable days are carried over and today's score follows them; the line that was
            // no score is dropped.
            Assert.Equal("2026-12-30 410\n2026-12-31 95\n2027-01-03 230\n", File.ReadAllText(path));
        }

        // Once replaced, a lower game changes neither file and nothing more is kept aside.
        string daily = File.ReadAllText(DailyChallenge.FilePath);
        string best = File.ReadAllText(Replays.BestPath);
        PlayADailyGame(run, 40);
        Assert.Equal(daily, File.ReadAllText(DailyChallenge.FilePath));
        Assert.Equal(best, File.ReadAllText(Replays.BestPath));
        Assert.Single(Directory.GetFileSystemEntries(Replays.FolderPath, "*" + DamagedFile.Suffix + "*"));
    }

    /// <summary>
    /// With moves failing, the damaged side file must stay in place with no copy and no temporary
    /// file beside it. The loss is limited to that one file: the other side file and the last game
    /// are still written.
    /// </summary>
    [Theory]
    [InlineData("daily.txt", "pipe")]
    [InlineData("daily.txt", "oversized")]
    [InlineData("best.txt", "folder")]
    [InlineData("best.txt", "oversized")]
    public void ADamagedSideFileThatCannotBeKeptAsideIsNotWrittenOver(string file, string kind)
    {
        try
        {
            DamagedFile.MoveOverride = (_, _) => throw new IOException("Device or resource busy");
            using var run = new GameTestRun(beforeBoot: r => MakeDamagedSideFile(r, file, kind));
            string path = Path.Combine(Replays.FolderPath, file);
            PlayADailyGame(run, 230);

            Assert.Empty(Directory.GetFileSystemEntries(Replays.FolderPath, "*" + DamagedFile.Suffix + "*"));
            Assert.Empty(Directory.GetFileSystemEntries(Replays.FolderPath, "*" + AtomicFile.TempMarker + "*"));
            switch (kind)
            {
                case "oversized":
                    Assert.Equal(SafeFile.DocumentLimit + 1, new FileInfo(path).Length);
                    break;
                case "folder":
                    Assert.True(File.Exists(Path.Combine(path, "inside")));
                    break;
                case "pipe":
                    Assert.Equal(0, new FileInfo(path).Length);
                    // The pipe row is for the daily file alone. Today's 230 could not be stored
                    // there, so the best of today reads as 0.
                    Assert.Equal(0, DailyChallenge.BestOf(DailyChallenge.Today));
                    break;
            }
            // The other side file and the last game are written as usual.
            Assert.Equal(230, Replays.Load(Replays.LastPath)!.Score);
            if (file == Replays.BEST_FILE)
            {
                Assert.Equal(230, DailyChallenge.BestOf(DailyChallenge.Today));
            }
            else
            {
                Assert.Equal(230, Replays.Load(Replays.BestPath)!.Score);
            }
        }
        finally
        {
            DamagedFile.MoveOverride = null;
        }
    }

    /// <summary>The host found the data folder closed to this run (not writable, or not even readable): the game plays
    /// from memory, says so on the start menu, and writes nothing there.</summary>
    [Theory]
    [InlineData(false, 477, "Your progress cannot be saved. This session saves nothing.")]
    [InlineData(true, -1, "Your progress cannot be read or saved. This session saves nothing.")]
    public void ADataFolderClosedToTheRunIsPlayedFromMemoryAndSaidOnScreen(bool unreadable, int coins, string notice)
    {
        // Sets the state the host would set for a closed folder, before the run is created. The
        // folder itself stays writable, which lets the test plant its files with plain File calls
        // and would let a forbidden write by the game show up.
        const string why = "the data folder cannot be written (Permission denied)";
        AtomicFile.WritesRefused = why;
        DataPaths.SavingUnavailable = why;
        DataPaths.ProgressUnreadable = unreadable;
        string[] before = [];
        try
        {
            using var run = new GameTestRun(beforeBoot: r =>
            {
                File.WriteAllText(r.PlayerFilePath, Good);
                File.WriteAllText(SettingsStore.FilePath, "StartLevel=3\n");
                // Taken after the files are planted and before the game boots, so anything the
                // boot itself creates counts as a change. It compares names; the contents of the
                // two files are checked on their own.
                before = Directory.GetFileSystemEntries(r.DataFolder, "*", SearchOption.AllDirectories).Order().ToArray();
            });
            // The -1 in the unreadable row stands for the coins of a new record, which are
            // computed here. The planted file still holds 477, so reading it regardless would give
            // a different number.
            if (coins < 0)
            {
                var fresh = new PlayerData();
                fresh.InitData();
                coins = fresh.Coin.GetValue();
            }
            Assert.Equal(coins, run.Player.Coin.GetValue());
            // An unreadable folder is not a first start: the notice stands alone, without the first-start help.
            Assert.False(HelpPanelController.Instance()!.IsOpen);
            run.Step(2);
            Assert.True(SceneObject.Find("Save Notice")!.ActiveInHierarchy);
            Assert.Equal(notice, SceneObject.Find("Save Notice Body")!.GetComponent<Label>()!.Text);

            // Changes must hold in memory for the rest of the session, 700 coins and start level
            // 5, while both files on disk keep their old text.
            run.Player.Coin.SetValue(700);
            ResourceDataLoader.Instance.SavePlayerDataToTextFileThenReload();
            SettingsStore.SetInt("StartLevel", 5);
            Assert.Equal(700, run.Player.Coin.GetValue());
            Assert.Equal(5, SettingsStore.GetInt("StartLevel"));
            Assert.Equal(Good, File.ReadAllText(run.PlayerFilePath));
            Assert.Equal("StartLevel=3\n", File.ReadAllText(SettingsStore.FilePath));
            Assert.Equal(before, Directory.GetFileSystemEntries(run.DataFolder, "*", SearchOption.AllDirectories).Order().ToArray());
        }
        finally
        {
            AtomicFile.WritesRefused = null;
            DataPaths.SavingUnavailable = null;
            DataPaths.ProgressUnreadable = false;
        }
    }
}
