/*
 * Starts the game on files whose text cannot be decoded and checks what each kind of file leads
 * to. Table methods supply the cases: player files are written into a fresh data folder just
 * before boot, while shipped documents and settings assets are altered in a temporary copy of the
 * assets that BuiltInAssets.Root is pointed at before boot. The last test does the same for a
 * plain-text settings file. BuiltInAssets.Root, the captured log and the settings store are static
 * state shared with other code, so the order of set-up and disposal matters.
 */
using System.Text;
using Brakko.Engine;
using Brakko.Game;

namespace Brakko.Game.Tests;

/// <summary>Text that cannot be decoded (half of a surrogate pair in a JSON escape, bytes that are no UTF-8) is damage like
/// any other: a player file is kept aside and recovered, a shipped document is a broken install, and no start fails.</summary>
public class UndecodableTextTests
{
    /// <summary>
    /// The coin pair decodes to value minus offset, 480 - 3 = 477, which is the coin count the
    /// player-file rows expect.
    /// </summary>
    const string Good =
        "{\"weaponUnlockId\":[1,33,2],\"muteSound\":true,\"reviewGame\":0,\"requestTopAd\":0,\"lastLogin\":\"2026-12-30\",\"viewVideoReward\":0," +
        "\"rateApp\":false,\"notPlayIntroYet\":false,\"weaponSlot1Id\":2,\"weaponSlot2Id\":33,\"weaponNextUnlockId\":[2,34,65,3,9]," +
        "\"coin\":{\"offset\":3,\"value\":480},\"bestScore\":{\"offset\":-4,\"value\":996}}";

    /// <summary>
    /// The doubled backslash puts the six ASCII characters of the escape into the file, so its
    /// bytes are valid UTF-8 and only decoding the JSON string fails.
    /// </summary>
    static readonly string LoneHigh = Good.Replace("\"2026-12-30\"", "\"\\ud800\"");

    static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);

    /// <summary>The good file with one byte that is no UTF-8 inside the date.</summary>
    static byte[] BadByte()
    {
        var bytes = new List<byte>(Utf8(Good));
        // The text is all ASCII, so a character index is also a byte index. 0xFF occurs nowhere in
        // UTF-8; it decodes to U+FFFD in front of the date, which is what the last row of
        // PlayerFiles expects.
        bytes.Insert(Good.IndexOf("2026", StringComparison.Ordinal), 0xFF);
        return bytes.ToArray();
    }

    /// <summary>
    /// An undecodable date comes from the backup if that has a good one, else it is empty, while
    /// the other values survive. A bad key costs only itself, so the date stays. Each damaged file
    /// counts once in the last column, hence 2 when both are damaged.
    /// </summary>
    public static TheoryData<string, byte[]?, byte[]?, string, int, int> PlayerFiles() => new()
    {
        // case, player file, backup (null: none), the date the game keeps, coins, damaged files kept aside
        { "a lone high surrogate, the backup has the date", Utf8(LoneHigh), Utf8(Good), "2026-12-30", 477, 1 },
        { "a lone high surrogate, no backup", Utf8(LoneHigh), null, "", 477, 1 },
        { "a lone low surrogate", Utf8(Good.Replace("\"2026-12-30\"", "\"a\\udc00b\"")), null, "", 477, 1 },
        { "a high surrogate followed by no low one", Utf8(Good.Replace("\"2026-12-30\"", "\"\\ud800\\u0041\"")), null, "", 477, 1 },
        { "a lone surrogate in a key", Utf8(Good.Replace("\"muteSound\"", "\"\\ud800\":1,\"muteSound\"")), null, "2026-12-30", 477, 1 },
        { "a lone surrogate in a key of the coin pair", Utf8(Good.Replace("{\"offset\":3,", "{\"\\udfff\":0,\"offset\":3,")), Utf8(Good), "2026-12-30", 477, 1 },
        { "garbage, and the surrogate in the backup", Utf8("{\"weapon"), Utf8(LoneHigh), "", 477, 2 },
        { "no player file, and the surrogate in the backup", null, Utf8(LoneHigh), "", 477, 1 },
        { "a byte that is no UTF-8", BadByte(), null, "\uFFFD2026-12-30", 477, 1 },
    };

    [Theory]
    [MemberData(nameof(PlayerFiles))]
    public void UndecodableTextInThePlayerFileIsDamageThatIsKeptAsideAndRecovered(string @case, byte[]? file, byte[]? backup, string date, int coins, int keptAside)
    {
        string folder = Path.Combine(Path.GetTempPath(), "brakko-test-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The files must exist before boot, when the game loads them. The block ends the run
            // before the folder is inspected and before a second run opens it.
            using (var run = new GameTestRun(folder, beforeBoot: r =>
            {
                if (file != null)
                {
                    File.WriteAllBytes(r.PlayerFilePath, file);
                }
                if (backup != null)
                {
                    File.WriteAllBytes(r.PlayerFilePath + FileUtil.BACKUP_SUFFIX, backup);
                }
            }))
            {
                Assert.True(run.ActiveScene == SceneLoader.START_SCENE, @case);
                Assert.Equal(coins, run.Player.Coin.GetValue());
                Assert.Equal(date, run.Player.LastLogin);
                Assert.Null(ResourceDataLoader.Instance.SavingDisabled);
            }
            // The backup's name begins with the player file's name, so this one pattern finds the
            // kept copies of both.
            var aside = Directory.GetFileSystemEntries(folder, "player_data*" + DamagedFile.Suffix + "*");
            Assert.Equal(keptAside, aside.Length);
            // The copy must match the damaged file byte for byte. With both files present only the
            // player file's copy is compared; the backup's shows up only in the count above.
            Assert.Contains(aside, a => File.ReadAllBytes(a).SequenceEqual(file ?? backup!));
            // What took its place reads cleanly: the next start meets no damage and keeps nothing aside again.
            var (record, problem, _) = ResourceDataLoader.ParsePlayer(File.ReadAllText(Path.Combine(folder, "player_data")));
            Assert.NotNull(record);
            Assert.Null(problem);
            using (var again = new GameTestRun(folder))
            {
                Assert.Equal(coins, again.Player.Coin.GetValue());
                Assert.Equal(date, again.Player.LastLogin);
            }
            Assert.Equal(keptAside, Directory.GetFileSystemEntries(folder, "player_data*" + DamagedFile.Suffix + "*").Length);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    /// <summary>A copy of the shipped assets with one document's bytes changed.</summary>
    sealed class ChangedAssets : IDisposable
    {
        /// <summary>
        /// Copies the whole tree, so the shipped assets that other tests read stay untouched. Root
        /// is already set here, because property initializers run before the constructor body.
        /// </summary>
        public ChangedAssets(string document, Func<byte[], byte[]> change)
        {
            string shipped = Path.Combine(AppContext.BaseDirectory, "assets");
            foreach (var f in Directory.GetFiles(shipped, "*", SearchOption.AllDirectories))
            {
                string to = Path.Combine(Root, Path.GetRelativePath(shipped, f));
                Directory.CreateDirectory(Path.GetDirectoryName(to)!);
                File.Copy(f, to);
            }
            // The document may include a subfolder, as in "Settings/ShareSettings", and is given
            // without its extension.
            string target = Path.Combine(Root, document + ".json");
            File.WriteAllBytes(target, change(File.ReadAllBytes(target)));
        }

        public string Root { get; } = Path.Combine(Path.GetTempPath(), "brakko-assets-" + Guid.NewGuid().ToString("N"));

        public void Dispose()
        {
            // The root is static, so it goes back to the shipped assets before the copy it pointed
            // at is deleted. The tests set it themselves; the constructor does not.
            BuiltInAssets.Root = Path.Combine(AppContext.BaseDirectory, "assets");
            Directory.Delete(Root, true);
        }
    }

    /// <summary>The first string value of the member, replaced by the given JSON text.</summary>
    static Func<byte[], byte[]> SetFirst(string member, string json) => bytes =>
    {
        string text = Encoding.UTF8.GetString(bytes);
        // Matches only when the colon directly follows the closing quote of the name.
        int at = text.IndexOf("\"" + member + "\":", StringComparison.Ordinal);
        Assert.True(at >= 0, member);
        // The 3 covers the name's two quotes and the colon: for "name" the search starts 7
        // characters on, just past the colon. The value must be a string, or a later quote would
        // be taken for its start.
        int open = text.IndexOf('"', at + member.Length + 3);
        // Takes the next quote as the end, so the old value must hold no escaped quote.
        int close = text.IndexOf('"', open + 1);
        // Both quotes of the old value go too, so the replacement brings its own and may append
        // further members, as the weapon key case does.
        return Utf8(text[..open] + json + text[(close + 1)..]);
    };

    static Func<byte[], byte[]> ByteAfter(string member) => bytes =>
    {
        var list = new List<byte>(bytes);
        // Lands just inside the name's opening quote. The index counts characters but the insert
        // counts bytes, so they agree only while the text before it is ASCII.
        list.Insert(Encoding.UTF8.GetString(bytes).IndexOf("\"" + member + "\":", StringComparison.Ordinal) + 1, 0xC0);
        return list.ToArray();
    };

    /// <summary>
    /// The last column is text the message must contain: the path to the damage, with "(a key)"
    /// where the key itself is undecodable. A byte that is no UTF-8 has no path, so there the
    /// document is named.
    /// </summary>
    public static TheoryData<string, string, Func<byte[], byte[]>, string> ShippedDocuments() => new()
    {
        { "a weapon name", "weapon", SetFirst("name", "\"Iron \\ud800Star\""), "\"listWeaponData[0].name\": a text that cannot be decoded" },
        { "a weapon key", "weapon", SetFirst("name", "\"Iron Star\", \"\\udc00\": 1"), "\"listWeaponData[0].(a key)\": a text that cannot be decoded" },
        { "a parameter key", "basic_parameters", b => Utf8(Encoding.UTF8.GetString(b).Replace("{", "{\"\\ud800x\": 1,")), "\"(a key)\": a text that cannot be decoded" },
        { "the master-data settings", "MasterDataInfo", SetFirst("baseUrl", "\"https://\\ud800/\""), "\"baseUrl\": a text that cannot be decoded" },
        { "a weapon byte that is no UTF-8", "weapon", ByteAfter("name"), "\"weapon\" cannot be read: it holds bytes that are not UTF-8 text" },
    };

    [Theory]
    [MemberData(nameof(ShippedDocuments))]
    public void UndecodableTextInAShippedDocumentShowsTheBrokenInstallScreen(string @case, string document, Func<byte[], byte[]> change, string expected)
    {
        // Declared before the run so that it is disposed after it: the run ends while its assets
        // still exist.
        using var assets = new ChangedAssets(document, change);
        using var run = new GameTestRun(beforeBoot: _ => BuiltInAssets.Root = assets.Root);
        run.Step(2);
        Assert.True(run.ActiveScene == BrokenInstall.SCENE, @case);
        Assert.Contains(expected, BrokenInstall.Message);
        Assert.False(File.Exists(run.PlayerFilePath), "a broken install must not write progress");
    }

    public static TheoryData<string, string, Func<byte[], byte[]>> Settings() => new()
    {
        { "the share address", "Settings/ShareSettings", SetFirst("WebPage", "\"https://example.com/\\ud800\"") },
        { "an advert id", "Settings/AdSettings", SetFirst("TopAdId", "\"\\udbff\"") },
        { "the app's package id", "Settings/AppSettings", b => Utf8(Encoding.UTF8.GetString(b).Replace("{", "{\"\\ud800\": \"\\udc00x\",")) },
    };

    /// <summary>A settings asset with undecodable text is refused as a whole, as when it is no JSON: its defaults apply
    /// and the start menu builds and plays.</summary>
    [Theory]
    [MemberData(nameof(Settings))]
    public void UndecodableTextInASettingsAssetLeavesItsDefaultsAndTheMenuBuilds(string @case, string document, Func<byte[], byte[]> change)
    {
        using var assets = new ChangedAssets(document, change);
        // Switched on before boot so that lines logged while the settings load are captured.
        Log.CaptureLines(true);
        try
        {
            using var run = new GameTestRun(adverts: true, beforeBoot: _ => BuiltInAssets.Root = assets.Root);
            run.Step(2);
            Assert.True(run.ActiveScene == SceneLoader.START_SCENE, @case);
            Assert.Equal(ShareSettings.DEFAULT_WEB_PAGE, ShareSettings.Entity.WebPage);
            Assert.Contains("store/apps/details?id=", AppUtil.GetAppUrl());
            // Proves the damaged text was really met; the defaults alone could also show up if the
            // altered file were never read.
            Assert.Contains(Log.Captured!, l => l.Contains("a text that cannot be decoded", StringComparison.Ordinal));
            // Leaving and coming back makes the menu build a second time on the same defaults.
            run.GoTo(SceneLoader.WEAPON_SHOP_SCENE);
            run.GoTo(SceneLoader.START_SCENE);
            Assert.Equal(SceneLoader.START_SCENE, run.ActiveScene);
        }
        finally
        {
            Log.CaptureLines(false);
        }
    }

    [Fact]
    public void ASettingsLineWithBytesThatAreNotTextIsDamageAndTheGoodLinesStay()
    {
        // The bad byte splits the key of the middle line, leaving an intact line on either side of
        // it.
        byte[] damaged = [.. Utf8("StartLevel=4\nHighest"), 0xFF, .. Utf8("LevelReached=7\nOtherCount=2\n")];
        using var run = new GameTestRun(beforeBoot: r =>
        {
            File.WriteAllBytes(Path.Combine(r.DataFolder, "settings.txt"), damaged);
            SettingsStore.Reload();
        });
        // The fallbacks 1 and 0 differ from the stored 4 and 2, so a lost line cannot pass for a
        // kept one.
        Assert.Equal(4, SettingsStore.GetInt("StartLevel", 1));
        Assert.Equal(2, SettingsStore.GetInt("OtherCount", 0));
        var aside = Assert.Single(Directory.GetFiles(run.DataFolder, "settings.txt" + DamagedFile.Suffix + "*"));
        // The whole file is kept, good lines included, not just the damaged line.
        Assert.Equal(damaged, File.ReadAllBytes(aside));
        SettingsStore.SetInt("StartLevel", 5);
        string written = File.ReadAllText(Path.Combine(run.DataFolder, "settings.txt"));
        Assert.Contains("StartLevel=5", written);
        // ReadAllText turns an invalid byte into U+FFFD, so this catches both a raw bad byte and
        // an already replaced one being written back.
        Assert.DoesNotContain("\uFFFD", written);
    }
}
