/*
 * Exercises the developer tools against a local test server: the download of both documents into
 * the data folder, the refresh of the built-in weapon catalogue, the remote parameters loader, the
 * coin and reset tools, and the debug screen over them. DevToolsRun builds a scratch copy of the
 * assets, boots the game on it and adds the tool components; the tests set the server's answers,
 * start a tool and step frames until it is done. They then compare files, log lines and the
 * session's records. Success must replace the data, while failure must leave files as they were
 * and say why in the log.
 */
using System.Diagnostics;
using System.Net.Security;
using System.Text;
using Brakko.Engine;
using Brakko.Game;

namespace Brakko.Game.Tests;

/// <summary>A game run whose "MasterDataInfo" points at a test server, with its own copy of the assets and of the
/// development project's assets folder, so downloads replace nothing of the repository.</summary>
public sealed class DevToolsRun : IDisposable
{
    /// <summary>
    /// The assets beside the test program are the source of the copies, and Dispose points
    /// BuiltInAssets.Root back here.
    /// </summary>
    static readonly string ShippedAssets = Path.Combine(AppContext.BaseDirectory, "assets");

    /// <summary>
    /// A random name keeps runs apart, so files left by one cannot be found by the next.
    /// </summary>
    readonly string scratch = Path.Combine(Path.GetTempPath(), "brakko-devtools-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The order matters: the server comes first because its address goes into
    /// "MasterDataInfo.json", the folders are filled next, and the game boots last, when it can
    /// read them.
    /// </summary>
    public DevToolsRun(bool tls = false, string? baseUrl = null, Action<DevToolsRun>? beforeBoot = null)
    {
        Server = new TestWebServer(tls);
        AssetsRoot = Path.Combine(scratch, "program-assets");
        SourceAssets = Path.Combine(scratch, "source-assets");
        Directory.CreateDirectory(AssetsRoot);
        Directory.CreateDirectory(SourceAssets);
        // JSON files and the Settings folder are real copies, because the constructor and some
        // tests rewrite or move them. The rest is linked, which saves copying but means that
        // writing through such an entry would change the shared assets.
        foreach (var entry in Directory.EnumerateFileSystemEntries(ShippedAssets))
        {
            string name = Path.GetFileName(entry);
            string copy = Path.Combine(AssetsRoot, name);
            if (name.EndsWith(".json", StringComparison.Ordinal))
            {
                File.Copy(entry, copy);
            }
            else if (name == "Settings")
            {
                Directory.CreateDirectory(copy);
                foreach (var file in Directory.GetFiles(entry))
                {
                    File.Copy(file, Path.Combine(copy, Path.GetFileName(file)));
                }
            }
            else
            {
                File.CreateSymbolicLink(copy, entry);
            }
        }
        // The catalogue is the one file in this folder, so tests can assert that a single file is
        // there and so catch a leftover temporary one.
        File.Copy(Path.Combine(ShippedAssets, "weapon.json"), Path.Combine(SourceAssets, "weapon.json"));
        // The document names carry no extension; the loader adds ".json", so "weapon" is served as
        // "weapon.json". A caller's baseUrl replaces the server's address, as the unreachable case
        // needs.
        File.WriteAllText(Path.Combine(AssetsRoot, "MasterDataInfo.json"),
            "{\"baseUrl\":\"" + (baseUrl ?? Server.BaseUrl) + "\",\"basicParamDataUrl\":\"basic_parameters\",\"weaponDataUrl\":\"weapon\",\"playerDataUrl\":\"player_data\"}");
        DataFolder = Path.Combine(scratch, "data");
        // The asset root is switched inside beforeBoot so that the boot already reads the copies.
        // The caller's hook runs after it and can rely on DataFolder being set, for instance to
        // plant a player file.
        Run = new GameTestRun(DataFolder, beforeBoot: _ =>
        {
            BuiltInAssets.Root = AssetsRoot;
            beforeBoot?.Invoke(this);
        });
        // This marks a development project, whose catalogue may be refreshed. With null here,
        // DownloadNewData refuses.
        MasterDataDownloadRuntime.Path = SourceAssets;
        var tools = new SceneObject("Developer Tools");
        Debug = tools.AddComponent<DebugController>();
        Download = tools.AddComponent<MasterDataDownloadRuntime>();
        Remote = tools.AddComponent<MasterDataLoader>();
        // The new components get a frame before a test uses them.
        Run.Step();
    }

    public TestWebServer Server { get; }

    public GameTestRun Run { get; }

    /// <summary>
    /// Holds what the running game reads as its built-in assets; a catalogue refresh must leave it
    /// unchanged.
    /// </summary>
    public string AssetsRoot { get; }

    /// <summary>
    /// Holds the development project's copy of the catalogue, the file that a successful refresh
    /// replaces.
    /// </summary>
    public string SourceAssets { get; }

    public string DataFolder { get; }

    /// <summary>
    /// Downloads both documents into the data folder in the background, and also adds test coins
    /// and resets the player.
    /// </summary>
    public DebugController Debug { get; }

    /// <summary>
    /// Refreshes the catalogue while the caller waits: DownloadNewData returns true or false when
    /// it is finished, so no frames need stepping.
    /// </summary>
    public MasterDataDownloadRuntime Download { get; }

    /// <summary>
    /// Loads the parameters into its own masterData and leaves the session's record alone.
    /// </summary>
    public MasterDataLoader Remote { get; }

    /// <summary>Steps frames until the condition holds; the server answers in the background, so this is bounded by the clock.</summary>
    public void StepUntil(Func<bool> condition, double seconds = 20)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(clock.Elapsed.TotalSeconds < seconds, "timed out waiting on a download");
            Run.Step();
            // The short sleep gives the server's threads time to answer, where the loop would
            // otherwise spin through frames.
            Thread.Sleep(1);
        }
    }

    /// <summary>
    /// The game and the server stop before the folder they use is deleted, and the static asset
    /// root goes back to the shared assets for the next test. The recursive delete removes the
    /// links themselves and not what they point to. A folder that cannot be deleted does not fail
    /// the test.
    /// </summary>
    public void Dispose()
    {
        Run.Dispose();
        Server.Dispose();
        BuiltInAssets.Root = ShippedAssets;
        try
        {
            Directory.Delete(scratch, true);
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>
/// Covers the tools through their components; DebugScreenTests goes through the buttons. Three
/// catalogues and three parameter sets tell sources apart: the first weapon is "Iron Star" when
/// built in, "Remote Star" from the server and "Old Star" from an earlier download, and stepHealth
/// is 1, 7 and 4 in the same order.
/// </summary>
public class DeveloperToolsTests
{
    static readonly string ShippedWeapons = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "assets", "weapon.json"));
    static readonly string ShippedParameters = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "assets", "basic_parameters.json"));

    /// <summary>
    /// Replace matches the exact text, spacing included. If the asset is reformatted or that weapon
    /// renamed, the variants become equal to the built-in data and the tests lose the difference
    /// they look for.
    /// </summary>
    static readonly string RemoteWeapons = ShippedWeapons.Replace("\"Iron Star\"", "\"Remote Star\"");
    static readonly string RemoteParameters = ShippedParameters.Replace("\"stepHealth\": 1,", "\"stepHealth\": 7,");
    static readonly string OldWeapons = ShippedWeapons.Replace("\"Iron Star\"", "\"Old Star\"");
    static readonly string OldParameters = ShippedParameters.Replace("\"stepHealth\": 1,", "\"stepHealth\": 4,");

    /// <summary>Valid JSON for the catalogue, padded past the 1 MB bound.</summary>
    static readonly string OversizedWeapons = RemoteWeapons.Insert(1, new string(' ', 1024 * 1024));

    /// <summary>
    /// The first entry's name tells which catalogue the session now plays with.
    /// </summary>
    static string FirstWeaponName() => GameSession.Instance.WeaponDataList.listWeaponData[0].name;

    /// <summary>
    /// The two logs are left out because the run writes them itself, and sorting makes two listings
    /// comparable element by element.
    /// </summary>
    static string[] FilesIn(string folder) =>
        Directory.GetFiles(folder).Select(Path.GetFileName).Where(n => n != "brakko.log" && n != "analytics.log").Order().ToArray()!;

    /// <summary>Each way a server can fail, set on both documents; the log line that must say why.</summary>
    public static TheoryData<string, string> Failures() => new()
    {
        { "404", "HTTP 404" },
        { "500", "HTTP 500" },
        { "garbage", "not UTF-8 text" },
        { "wrong-shape", "lists no weapons" },
        { "oversized", "larger than 1048576 bytes" },
        { "oversized-unannounced", "larger than 1048576 bytes" },
        { "unreachable", "failed" },
        { "self-signed", "SSL" },
        { "lone-surrogate", "text that is not valid Unicode" },
    };

    /// <summary>
    /// Boots a run whose server fails in the named way for both documents. "unreachable" and
    /// "self-signed" fail before a body matters, so they get good ones from the last arm, as does a
    /// name this method does not know; such a test sets its own answer afterwards.
    /// </summary>
    static DevToolsRun FailingServer(string failure)
    {
        // Nothing listens on an unused port, so the connection itself fails.
        string? baseUrl = failure == "unreachable" ? "http://127.0.0.1:" + TestWebServer.UnusedPort() + "/" : null;
        var dev = new DevToolsRun(tls: failure == "self-signed", baseUrl: baseUrl);
        foreach (var (doc, good) in new[] { ("weapon.json", RemoteWeapons), ("basic_parameters.json", RemoteParameters) })
        {
            // The bodies fail at different stages: status, size, text, then content. The
            // unannounced oversized one sends no length, so the limit must also hold while
            // reading. The lone surrogate is written as an escape in plain ASCII, which passes a
            // UTF-8 check and is noticed when the JSON strings are decoded.
            dev.Server.Set(doc, failure switch
            {
                "404" => TestResponse.Failing(404, "Not Found", "<html>gone</html>"),
                "500" => TestResponse.Failing(500, "Internal Server Error", "{\"error\":\"boom\"}"),
                "garbage" => new TestResponse(200, new byte[] { 0x7B, 0xFF, 0x00, 0x13, 0x22, 0x80 }),
                "wrong-shape" => TestResponse.Ok("{\"listWeaponData\":[]}"),
                "oversized" => TestResponse.Ok(OversizedWeapons),
                "oversized-unannounced" => new TestResponse(200, Encoding.UTF8.GetBytes(OversizedWeapons), SendLength: false),
                "lone-surrogate" => TestResponse.Ok(good.Replace("\"Iron Star\"", "\"Iron \\ud800Star\"").Replace("{", "{\"\\udc00\": 1,")),
                _ => TestResponse.Ok(good),
            });
        }
        return dev;
    }

    [Fact]
    public void DownloadFromServerReplacesThePersistentCopiesAndReloadsTheSession()
    {
        using var dev = new DevToolsRun();
        // The older copy arrives after the boot, so the session still plays with the built-in
        // catalogue, as the "Iron Star" check confirms.
        File.WriteAllText(Path.Combine(dev.DataFolder, "weapon.json"), OldWeapons);
        dev.Server.Set("weapon.json", TestResponse.Ok(RemoteWeapons));
        dev.Server.Set("basic_parameters.json", TestResponse.Ok(RemoteParameters));
        Assert.Equal("Iron Star", FirstWeaponName());
        var player = dev.Run.Player;

        dev.Debug.DownloadDataFromServer();
        // The flag must be up as soon as the call returns, or the wait below would end before the
        // download began.
        Assert.True(dev.Debug.IsDownloading);
        dev.StepUntil(() => !dev.Debug.IsDownloading);

        Assert.Equal(RemoteWeapons, File.ReadAllText(Path.Combine(dev.DataFolder, "weapon.json")));
        Assert.Equal(RemoteParameters, File.ReadAllText(Path.Combine(dev.DataFolder, "basic_parameters.json")));
        Assert.Equal("Remote Star", FirstWeaponName());
        Assert.Equal(7, GameSession.Instance.ParameterData.stepHealth);
        // The reload covers the player too: the session now holds another record, so a reference
        // taken before a download is stale.
        Assert.NotSame(player, dev.Run.Player);
        Assert.Equal(2, dev.Server.Requests);
    }

    [Theory]
    [MemberData(nameof(Failures))]
    public void AFailedDownloadFromServerLogsSavesNothingAndKeepsTheOldCopies(string failure, string why)
    {
        // The old copies are written after the boot. Seeing "Old Star" and 4 at the end therefore
        // shows that the session reloads even when both downloads fail.
        using var dev = FailingServer(failure);
        File.WriteAllText(Path.Combine(dev.DataFolder, "weapon.json"), OldWeapons);
        File.WriteAllText(Path.Combine(dev.DataFolder, "basic_parameters.json"), OldParameters);
        var before = FilesIn(dev.DataFolder);
        Log.CaptureLines(true);
        try
        {
            dev.Debug.DownloadDataFromServer();
            dev.StepUntil(() => !dev.Debug.IsDownloading);
            var lines = Log.Captured!.ToList();
            var failures = lines.Where(l => l.StartsWith("GET ", StringComparison.Ordinal) || l.StartsWith("Refused the download", StringComparison.Ordinal)).ToList();
            // One failure line per document: a failed transfer starts with "GET " and a refused
            // body with "Refused the download".
            Assert.Equal(2, failures.Count);
            Assert.Contains(failures, l => l.Contains(why, StringComparison.Ordinal));
            Assert.DoesNotContain(lines, l => l.StartsWith("Saved ", StringComparison.Ordinal));
        }
        finally
        {
            Log.CaptureLines(false);
        }
        // The same listing as before means no partial or temporary file stayed behind.
        Assert.Equal(before, FilesIn(dev.DataFolder));
        Assert.Equal(OldWeapons, File.ReadAllText(Path.Combine(dev.DataFolder, "weapon.json")));
        Assert.Equal(OldParameters, File.ReadAllText(Path.Combine(dev.DataFolder, "basic_parameters.json")));
        // The session then plays with the copies that were there.
        Assert.Equal("Old Star", FirstWeaponName());
        Assert.Equal(4, GameSession.Instance.ParameterData.stepHealth);
        if (failure == "self-signed")
        {
            // Both reached the server and broke off before sending a request.
            Assert.True(SpinWait.SpinUntil(() => dev.Server.Connections >= 2, 5000));
            Assert.Equal(0, dev.Server.Requests);
        }
    }

    [Fact]
    public void AnUnreachableServerWithNoCopiesLogsTwoLinesAndTheSessionKeepsTheBuiltInData()
    {
        using var dev = FailingServer("unreachable");
        // The records are kept to compare by reference: without downloaded copies the session must
        // go on with the same objects, not with equal ones loaded again.
        var weapons = GameSession.Instance.WeaponDataList;
        var parameters = GameSession.Instance.ParameterData;
        Log.CaptureLines(true);
        try
        {
            dev.Debug.DownloadDataFromServer();
            dev.StepUntil(() => !dev.Debug.IsDownloading);
            var lines = Log.Captured!;
            Assert.Equal(2, lines.Count(l => l.StartsWith("GET " + dev.Debug.masterDataInfo.BaseUrl, StringComparison.Ordinal)));
            Assert.Contains(lines, l => l.StartsWith("No downloaded copy", StringComparison.Ordinal) && l.Contains("basic_parameters.json", StringComparison.Ordinal));
        }
        finally
        {
            Log.CaptureLines(false);
        }
        // A failed download must not leave a JSON file in the data folder, where a later load
        // would take it for a downloaded copy.
        Assert.DoesNotContain(FilesIn(dev.DataFolder), n => n.EndsWith(".json", StringComparison.Ordinal));
        Assert.Same(weapons, GameSession.Instance.WeaponDataList);
        Assert.Same(parameters, GameSession.Instance.ParameterData);
    }

    [Fact]
    public void RefreshingTheBuiltInCatalogueReplacesItOnlyWithACheckedDownload()
    {
        using var dev = new DevToolsRun();
        dev.Server.Set("weapon.json", TestResponse.Ok(RemoteWeapons));

        // The call blocks until the file is replaced, so the result can be checked without
        // stepping a frame.
        Assert.True(dev.Download.DownloadNewData());

        Assert.Equal(RemoteWeapons, File.ReadAllText(Path.Combine(dev.SourceAssets, "weapon.json")));
        // The program's own folder is never written; the session plays with the checked download.
        Assert.Equal(ShippedWeapons, File.ReadAllText(Path.Combine(dev.AssetsRoot, "weapon.json")));
        Assert.Equal("Remote Star", FirstWeaponName());
        // A second file here would be a leftover of the write.
        Assert.Single(Directory.GetFiles(dev.SourceAssets));
        Assert.Equal(1, dev.Server.Requests);
    }

    [Fact]
    public void AnInstalledProgramRefusesToRefreshItsCatalogueAndWritesNothing()
    {
        using var dev = new DevToolsRun();
        dev.Server.Set("weapon.json", TestResponse.Ok(RemoteWeapons));
        // The constructor had set a folder; clearing it makes the game behave as an installed
        // program.
        MasterDataDownloadRuntime.Path = null;
        var weapons = GameSession.Instance.WeaponDataList;
        // Names and contents are both recorded, so a changed, added or removed file in the folder
        // would show.
        var program = Directory.GetFiles(dev.AssetsRoot).Order().Select(f => (f, File.ReadAllText(f))).ToList();
        Log.CaptureLines(true);
        try
        {
            Assert.False(dev.Download.DownloadNewData());
            Assert.Contains(Log.Captured!, l => l.StartsWith("Refused to refresh the weapon catalogue: this is an installed program", StringComparison.Ordinal));
        }
        finally
        {
            Log.CaptureLines(false);
        }
        // The refusal comes before any request: the server saw none although a good answer was
        // waiting.
        Assert.Equal(0, dev.Server.Requests);
        Assert.Equal(program, Directory.GetFiles(dev.AssetsRoot).Order().Select(f => (f, File.ReadAllText(f))).ToList());
        Assert.Same(weapons, GameSession.Instance.WeaponDataList);
    }

    /// <summary>
    /// Starts from the good remote catalogue and lets the caller change its entries, so the change
    /// is the one thing that can get it refused. The result is written compactly, unlike the source
    /// text.
    /// </summary>
    static string WithWeapons(Action<System.Text.Json.Nodes.JsonArray> change)
    {
        var doc = System.Text.Json.Nodes.JsonNode.Parse(RemoteWeapons)!;
        change(doc["listWeaponData"]!.AsArray());
        return doc.ToJsonString();
    }

    /// <summary>
    /// Does the same for the parameters, whose members sit directly in the top object.
    /// </summary>
    static string WithParameters(Action<System.Text.Json.Nodes.JsonObject> change)
    {
        var doc = System.Text.Json.Nodes.JsonNode.Parse(RemoteParameters)!.AsObject();
        change(doc);
        return doc.ToJsonString();
    }

    /// <summary>
    /// The byte order mark goes first, which is how the text can be recognised as UTF-16 and
    /// reported by that name.
    /// </summary>
    static byte[] Utf16(string text) => [.. Encoding.Unicode.GetPreamble(), .. Encoding.Unicode.GetBytes(text)];

    /// <summary>Documents that are well formed or nearly so but that the game cannot play with; the reason logged.</summary>
    public static TheoryData<string, string, string> Unplayable() => new()
    {
        { "weapon.json", "utf-16", "it is UTF-16 text, not UTF-8" },
        { "weapon.json", "stray-byte", "it is not UTF-8 text" },
        { "weapon.json", "lone-surrogate", "text that is not valid Unicode" },
        { "weapon.json", "negative-amount", "weapon id 1: \"amount\" is -5" },
        { "weapon.json", "no-refill-delay", "\"delayRefill\" is 0" },
        { "weapon.json", "path-picture", "\"imageSource\" \"../../../etc/passwd\" is not a plain picture name" },
        { "weapon.json", "unknown-picture", "\"imageSource\" \"weapon_999\" is not a picture the game has" },
        { "weapon.json", "no-starters", "it lacks weapon id 1" },
        { "weapon.json", "twice", "weapon id 2 is listed twice" },
        { "basic_parameters.json", "utf-16", "it is UTF-16 text, not UTF-8" },
        { "basic_parameters.json", "no-wait", "\"waitSecondThenMove\" is 0" },
        { "basic_parameters.json", "negative-step", "\"stepHealth\" is -5" },
        { "basic_parameters.json", "lacks-played", "\"speedMoveLine\" is not given" },
        { "basic_parameters.json", "negative-unplayed", "\"kunaiAmount\" is -5" },
    };

    /// <summary>
    /// Builds the body for one row of Unplayable, and an unknown pair throws instead of sending a
    /// good document. The stray byte goes in after the first 40 characters. "twice" adds a deep
    /// clone, because a JSON node that already has a parent cannot be added to another place.
    /// </summary>
    static byte[] UnplayableBody(string doc, string kind) => (doc, kind) switch
    {
        ("weapon.json", "utf-16") => Utf16(RemoteWeapons),
        ("weapon.json", "stray-byte") => [.. Encoding.UTF8.GetBytes(RemoteWeapons[..40]), 0xC0, .. Encoding.UTF8.GetBytes(RemoteWeapons[40..])],
        ("weapon.json", "lone-surrogate") => Encoding.UTF8.GetBytes(RemoteWeapons.Replace("\"Remote Star\"", "\"Remote \\ud800Star\"")),
        ("weapon.json", "negative-amount") => Encoding.UTF8.GetBytes(WithWeapons(l => l[0]!["amount"] = -5)),
        ("weapon.json", "no-refill-delay") => Encoding.UTF8.GetBytes(WithWeapons(l => l[3]!["delayRefill"] = 0)),
        ("weapon.json", "path-picture") => Encoding.UTF8.GetBytes(WithWeapons(l => l[5]!["imageSource"] = "../../../etc/passwd")),
        ("weapon.json", "unknown-picture") => Encoding.UTF8.GetBytes(WithWeapons(l => l[5]!["imageSource"] = "weapon_999")),
        ("weapon.json", "no-starters") => Encoding.UTF8.GetBytes(WithWeapons(l =>
        {
            // ToList takes a copy first, since removing from the array while enumerating it would
            // throw. Ids 1 and 33 are the weapons a new player starts with, as the reset test
            // shows.
            foreach (var w in l.Where(w => (int)w!["id"]! is 1 or 33).ToList())
            {
                l.Remove(w);
            }
        })),
        ("weapon.json", "twice") => Encoding.UTF8.GetBytes(WithWeapons(l => l.Add(l[1]!.DeepClone()))),
        ("basic_parameters.json", "utf-16") => Utf16(RemoteParameters),
        ("basic_parameters.json", "no-wait") => Encoding.UTF8.GetBytes(WithParameters(p => p["waitSecondThenMove"] = 0)),
        ("basic_parameters.json", "negative-step") => Encoding.UTF8.GetBytes(WithParameters(p => p["stepHealth"] = -5)),
        ("basic_parameters.json", "lacks-played") => Encoding.UTF8.GetBytes(WithParameters(p => p.Remove("speedMoveLine"))),
        ("basic_parameters.json", "negative-unplayed") => Encoding.UTF8.GetBytes(WithParameters(p => p["kunaiAmount"] = -5)),
        _ => throw new ArgumentException(kind),
    };

    [Theory]
    [MemberData(nameof(Unplayable))]
    public void ADocumentTheGameCannotPlayWithIsRefusedAndTheOtherStillLoads(string doc, string kind, string why)
    {
        using var dev = new DevToolsRun();
        dev.Server.Set("weapon.json", TestResponse.Ok(RemoteWeapons));
        dev.Server.Set("basic_parameters.json", TestResponse.Ok(RemoteParameters));
        // Both documents are good up to here; this replaces the answer for the one under test.
        dev.Server.Set(doc, new TestResponse(200, UnplayableBody(doc, kind)));
        var weapons = GameSession.Instance.WeaponDataList;
        var parameters = GameSession.Instance.ParameterData;
        Log.CaptureLines(true);
        try
        {
            dev.Debug.DownloadDataFromServer();
            dev.StepUntil(() => !dev.Debug.IsDownloading);
            Assert.Contains(Log.Captured!, l => l.StartsWith("Refused the download of " + dev.Server.BaseUrl + doc + ": ", StringComparison.Ordinal) &&
                l.Contains(why, StringComparison.Ordinal));
        }
        finally
        {
            Log.CaptureLines(false);
        }
        // A refused body must not reach the disk, not even under its final name for a later start.
        Assert.False(File.Exists(Path.Combine(dev.DataFolder, doc)));
        // The two documents are judged separately. The refused one leaves the session's record the
        // very same object, while the other is loaded: stepHealth 7 from the parameters or "Remote
        // Star" from the catalogue.
        if (doc == "weapon.json")
        {
            Assert.Same(weapons, GameSession.Instance.WeaponDataList);
            Assert.Equal(7, GameSession.Instance.ParameterData.stepHealth);
        }
        else
        {
            Assert.Same(parameters, GameSession.Instance.ParameterData);
            Assert.Equal("Remote Star", FirstWeaponName());
        }

        // The refresh below deals with the catalogue alone, so the parameter rows end here.
        if (doc != "weapon.json")
        {
            return;
        }
        // The refresh of the built-in catalogue refuses it too, and the game still starts a game with its catalogue.
        string source = File.ReadAllText(Path.Combine(dev.SourceAssets, "weapon.json"));
        Log.CaptureLines(true);
        try
        {
            Assert.False(dev.Download.DownloadNewData());
            Assert.Contains(Log.Captured!, l => l.StartsWith("Failed to refresh the weapon catalogue", StringComparison.Ordinal) && l.Contains(why, StringComparison.Ordinal));
        }
        finally
        {
            Log.CaptureLines(false);
        }
        Assert.Equal(source, File.ReadAllText(Path.Combine(dev.SourceAssets, "weapon.json")));
        Assert.Single(Directory.GetFiles(dev.SourceAssets));
        // Thirty frames on the play screen show that the kept catalogue can still be played with.
        dev.Run.GoTo(SceneLoader.GAME_SCENE);
        dev.Run.Step(30);
        Assert.Equal(SceneLoader.GAME_SCENE, dev.Run.ActiveScene);
    }

    /// <summary>
    /// Gives the property-style spelling of a member: "stepHealth" becomes "StepHealth". One name
    /// does not follow that rule and is mapped by hand, "shurikenDamage" to "ShurikenDame".
    /// </summary>
    static string PropertyName(string member) => member == "shurikenDamage" ? "ShurikenDame" : char.ToUpperInvariant(member[0]) + member[1..];

    /// <summary>
    /// A document may leave out members that play does not use, or name them in the property style.
    /// Unlike RemoteParametersAreReadWithExactNamesIntoTheLoadersOwnRecord, this goes through the
    /// session's download, which takes both spellings.
    /// </summary>
    [Theory]
    [InlineData("partial")]
    [InlineData("property-names")]
    public void APartialOrPropertyNamedParametersDocumentIsSavedAndBothDocumentsLoad(string kind)
    {
        using var dev = new DevToolsRun();
        string parameters = WithParameters(p =>
        {
            // A set value of 5 lets the test see that the irregular name is read too.
            p["shurikenDamage"] = 5;
            if (kind == "partial")
            {
                // What play does not use may be left out; it keeps its constructed value.
                p.Remove("pointPerBlock");
                p.Remove("coinPlus");
                p.Remove("bulletPerShoot");
                return;
            }
            // The loop removes and adds members, so it runs over a copy of the list. The value is
            // cloned so that it enters the object without an earlier parent.
            foreach (var (key, value) in p.ToList())
            {
                p.Remove(key);
                p[PropertyName(key)] = value!.DeepClone();
            }
        });
        // Checks the test's own document: the renamed member must be present in the one case and
        // absent in the other.
        Assert.Equal(kind == "property-names", parameters.Contains("\"ShurikenDame\":5", StringComparison.Ordinal));
        dev.Server.Set("weapon.json", TestResponse.Ok(RemoteWeapons));
        dev.Server.Set("basic_parameters.json", TestResponse.Ok(parameters));

        dev.Debug.DownloadDataFromServer();
        dev.StepUntil(() => !dev.Debug.IsDownloading);

        // The file holds the downloaded text as it came, with its own names and gaps; it is not
        // written anew from the loaded record.
        Assert.Equal(parameters, File.ReadAllText(Path.Combine(dev.DataFolder, "basic_parameters.json")));
        Assert.Equal(RemoteWeapons, File.ReadAllText(Path.Combine(dev.DataFolder, "weapon.json")));
        var loaded = GameSession.Instance.ParameterData;
        Assert.Equal((7, 5, 0.4f), (loaded.stepHealth, loaded.shurikenDamage, loaded.speedMoveLine));
        // Left out, pointPerBlock stays at the record's starting 0; from the full document it is
        // 10.
        Assert.Equal(kind == "partial" ? 0 : 10, loaded.pointPerBlock);
        Assert.Equal("Remote Star", FirstWeaponName());
    }

    /// <summary>
    /// Uses the same failures as the download into the data folder, but here a single log line must
    /// carry the reason, and neither the project's copy nor the program's folder may change.
    /// </summary>
    [Theory]
    [MemberData(nameof(Failures))]
    public void AFailedCatalogueRefreshLogsAndKeepsTheBuiltInCatalogue(string failure, string why)
    {
        using var dev = FailingServer(failure);
        string source = File.ReadAllText(Path.Combine(dev.SourceAssets, "weapon.json"));
        var weapons = GameSession.Instance.WeaponDataList;
        Log.CaptureLines(true);
        try
        {
            Assert.False(dev.Download.DownloadNewData());
            // This path words a certificate failure differently from the background download, so
            // "self-signed" looks for "remote certificate" where the shared table has "SSL". Case
            // is ignored.
            Assert.Contains(Log.Captured!, l => l.StartsWith("Failed to refresh the weapon catalogue", StringComparison.Ordinal) &&
                l.Contains(failure == "self-signed" ? "remote certificate" : why, StringComparison.OrdinalIgnoreCase));
            if (failure == "self-signed")
            {
                Assert.Contains(Log.Captured!, l => l.StartsWith("Refused the server's certificate", StringComparison.Ordinal));
            }
        }
        finally
        {
            Log.CaptureLines(false);
        }
        Assert.Equal(source, File.ReadAllText(Path.Combine(dev.SourceAssets, "weapon.json")));
        Assert.Equal(ShippedWeapons, File.ReadAllText(Path.Combine(dev.AssetsRoot, "weapon.json")));
        Assert.Single(Directory.GetFiles(dev.SourceAssets));
        Assert.Same(weapons, GameSession.Instance.WeaponDataList);
    }

    /// <summary>A kept catalogue is read again at every start, where bytes that are not UTF-8 are a broken install: such a
    /// download is refused before it replaces anything.</summary>
    [Fact]
    public void ACatalogueDownloadWithBytesThatAreNotTextIsRefused()
    {
        using var dev = new DevToolsRun();
        var body = new List<byte>(Encoding.UTF8.GetBytes(RemoteWeapons));
        // The character index serves as a byte index, which holds while the text before the name
        // is ASCII. The byte 0xFF cannot occur in UTF-8, and it lands inside a string, so the JSON
        // around it stays well formed.
        body.Insert(RemoteWeapons.IndexOf("Remote Star", StringComparison.Ordinal), 0xFF);
        dev.Server.Set("weapon.json", new TestResponse(200, body.ToArray()));
        string source = File.ReadAllText(Path.Combine(dev.SourceAssets, "weapon.json"));
        Log.CaptureLines(true);
        try
        {
            Assert.False(dev.Download.DownloadNewData());
            Assert.Contains(Log.Captured!, l => l.StartsWith("Failed to refresh the weapon catalogue", StringComparison.Ordinal) &&
                l.Contains("not UTF-8 text", StringComparison.Ordinal));
        }
        finally
        {
            Log.CaptureLines(false);
        }
        // Both folders are compared with the text from before the call: the check has to come
        // ahead of the write.
        Assert.Equal(source, File.ReadAllText(Path.Combine(dev.SourceAssets, "weapon.json")));
        Assert.Equal(ShippedWeapons, File.ReadAllText(Path.Combine(dev.AssetsRoot, "weapon.json")));
    }

    [Fact]
    public void OnlyACertificateWithoutErrorsIsAccepted()
    {
        using var dev = new DevToolsRun();
        Assert.True(dev.Download.CheckCertificateForTest(SslPolicyErrors.None));
        // The error values are flags, so a combination is tried as well as single ones. Accepting
        // on one missing flag instead of on None would fail here.
        foreach (var errors in new[] { SslPolicyErrors.RemoteCertificateChainErrors, SslPolicyErrors.RemoteCertificateNameMismatch,
                     SslPolicyErrors.RemoteCertificateNotAvailable, SslPolicyErrors.RemoteCertificateChainErrors | SslPolicyErrors.RemoteCertificateNameMismatch })
        {
            Assert.False(dev.Download.CheckCertificateForTest(errors));
        }
    }

    [Fact]
    public void RemoteParametersAreReadWithExactNamesIntoTheLoadersOwnRecord()
    {
        using var dev = new DevToolsRun();
        // Exact names mean that "StepHealth" does not overwrite the 7 although it comes later,
        // "MINDISTANCESWIPE" leaves minDistanceSwipe at 0, and the unknown "extra" is passed over.
        dev.Server.Set("basic_parameters.json", TestResponse.Ok("{\"stepHealth\":7,\"StepHealth\":99,\"MINDISTANCESWIPE\":5,\"speedMoveLine\":0.25,\"extra\":\"x\"}"));
        Assert.Equal(dev.Server.BaseUrl + "basic_parameters.json", dev.Remote.MasterDataUrl);
        var sessionParameters = GameSession.Instance.ParameterData;

        dev.Remote.LoadMasterData();
        dev.StepUntil(() => !dev.Remote.IsLoading);

        Assert.False(dev.Remote.masterDataOnLoading);
        Assert.Equal(7, dev.Remote.masterData.stepHealth);
        Assert.Equal(0f, dev.Remote.masterData.minDistanceSwipe);
        Assert.Equal(0.25f, dev.Remote.masterData.speedMoveLine);
        // The session keeps its own record with the built-in stepHealth of 1; this loader's result
        // does not flow into play.
        Assert.Same(sessionParameters, GameSession.Instance.ParameterData);
        Assert.Equal(1, sessionParameters.stepHealth);
    }

    /// <summary>
    /// The last two rows are unknown to FailingServer, which gives them a good body; the test then
    /// sets the failing one itself.
    /// </summary>
    [Theory]
    [InlineData("404")]
    [InlineData("garbage")]
    [InlineData("oversized")]
    [InlineData("unreachable")]
    [InlineData("lone-surrogate")]
    [InlineData("empty")]
    [InlineData("half a character")]
    public void AFailedRemoteParametersLoadLogsEndsLoadingAndKeepsTheRecord(string failure)
    {
        using var dev = FailingServer(failure);
        if (failure == "half a character")
        {
            dev.Server.Set("basic_parameters.json", TestResponse.Ok("{\"stepHealth\":7,\"\\udc00\":1}"));
        }
        if (failure == "oversized")
        {
            // The parameters themselves are padded here, so size is the one thing wrong with the
            // document.
            dev.Server.Set("basic_parameters.json", TestResponse.Ok(RemoteParameters.Insert(1, new string(' ', 1024 * 1024))));
        }
        if (failure == "empty")
        {
            dev.Server.Set("basic_parameters.json", TestResponse.Ok(""));
        }
        var record = dev.Remote.masterData;
        Log.CaptureLines(true);
        try
        {
            dev.Remote.LoadMasterData();
            dev.StepUntil(() => !dev.Remote.IsLoading);
            Assert.Contains(Log.Captured!, l => l.StartsWith("Failed to ", StringComparison.Ordinal) && l.Contains("remote parameters", StringComparison.Ordinal));
        }
        finally
        {
            Log.CaptureLines(false);
        }
        // A failure must still end the loading state, or a caller waiting on it would hang.
        // LoadFailure then holds the reason, and the earlier record stays in place as the same
        // object.
        Assert.False(dev.Remote.masterDataOnLoading);
        Assert.NotNull(dev.Remote.LoadFailure);
        Assert.Same(record, dev.Remote.masterData);
    }

    [Fact]
    public void AddTestCoinAddsExactlyOneHundredThousandAndKeepsTheOffset()
    {
        using var dev = new DevToolsRun();
        dev.Run.Player.Coin.SetValue(250);
        // Saving and reloading puts the 250 on disk. The offset is read after that, from the
        // record the tool will work on.
        ResourceDataLoader.Instance.SavePlayerDataToTextFileThenReload();
        int offset = dev.Run.Player.Coin.StoredOffset;

        dev.Debug.AddTestCoin();

        Assert.Equal(100250, dev.Run.Player.Coin.GetValue());
        Assert.Equal(offset, dev.Run.Player.Coin.StoredOffset);
        string file = File.ReadAllText(dev.Run.PlayerFilePath);
        // The file stores count plus offset, so with an offset of 3 it would read 100253. The
        // offset must be the one from before the tool ran.
        Assert.Contains("\"coin\":{\"offset\":" + offset + ",\"value\":" + (100250 + offset) + "}", file, StringComparison.Ordinal);
        Assert.Equal("100250", SceneObject.Find("Coin Score Text")?.GetComponent<Label>()?.Text);
    }

    [Fact]
    public void ResetPlayerDataLeavesTheNewRecordsFileAndTheStartMenuShowingIt()
    {
        // Progress that differs from a new player's, so the reset has something to undo. The
        // counts are 880 - (-20) = 900 coins and 505 - 5 = 500 best score.
        const string progress =
            "{\"weaponUnlockId\":[1,33,2],\"muteSound\":true,\"reviewGame\":4,\"requestTopAd\":0,\"lastLogin\":\"day\",\"viewVideoReward\":3," +
            "\"rateApp\":false,\"notPlayIntroYet\":false,\"weaponSlot1Id\":2,\"weaponSlot2Id\":33,\"weaponNextUnlockId\":[2,34,65,3,9]," +
            "\"coin\":{\"offset\":-20,\"value\":880},\"bestScore\":{\"offset\":5,\"value\":505}}";
        using var dev = new DevToolsRun(beforeBoot: d => File.WriteAllText(Path.Combine(d.DataFolder, "player_data"), progress));
        Assert.Equal("900", SceneObject.Find("Coin Score Text")?.GetComponent<Label>()?.Text);

        dev.Debug.ResetPlayerData();

        var p = dev.Run.Player;
        // In a new record both counts are 0, so the stored value equals the offset. The offsets
        // are read from the record because the test cannot know them beforehand; the rest of the
        // text is fixed and compared whole.
        string expected =
            "{\"weaponUnlockId\":[1,33],\"muteSound\":false,\"reviewGame\":0,\"requestTopAd\":0,\"lastLogin\":\"\",\"viewVideoReward\":0," +
            "\"rateApp\":false,\"notPlayIntroYet\":true,\"weaponSlot1Id\":1,\"weaponSlot2Id\":33,\"weaponNextUnlockId\":[2,34,65]," +
            $"\"coin\":{{\"offset\":{p.Coin.StoredOffset},\"value\":{p.Coin.StoredOffset}}}," +
            $"\"bestScore\":{{\"offset\":{p.BestScore.StoredOffset},\"value\":{p.BestScore.StoredOffset}}}}}";
        Assert.Equal(expected, File.ReadAllText(dev.Run.PlayerFilePath));
        // The labels must change on the open start menu, without a scene load.
        Assert.Equal("0", SceneObject.Find("Coin Score Text")?.GetComponent<Label>()?.Text);
        Assert.Equal("0", SceneObject.Find("Best Score Text")?.GetComponent<Label>()?.Text);

        // A start menu loaded afterwards shows the same.
        dev.Run.GoTo(SceneLoader.GAME_OVER_SCENE);
        dev.Run.GoTo(SceneLoader.START_SCENE);
        Assert.Equal("0", SceneObject.Find("Coin Score Text")?.GetComponent<Label>()?.Text);
        Assert.Equal("0", SceneObject.Find("Best Score Text")?.GetComponent<Label>()?.Text);
    }

    [Fact]
    public void AppSettingsComeFromTheirAssetAndGiveTheStorePage()
    {
        using var dev = new DevToolsRun();
        Assert.Equal("com.merrow.brakko", AppSettings.Entity?.PackageInfo.Android);
        Assert.Equal("https://play.google.com/store/apps/details?id=com.merrow.brakko", AppUtil.GetAppUrl());

        string asset = Path.Combine(dev.AssetsRoot, "Settings", "AppSettings.json");
        string text = File.ReadAllText(asset);
        // The settings have been read already, so the engine is reset before the file is moved
        // away; the next read must go to the disk. The root is set again to keep using the scratch
        // copy.
        Engine.Engine.Reset();
        BuiltInAssets.Root = dev.AssetsRoot;
        File.Move(asset, asset + ".away");
        Log.CaptureLines(true);
        try
        {
            Assert.Null(AppSettings.Entity);
            Assert.Contains("Failed to load AppSettings", Log.Captured!);
        }
        finally
        {
            Log.CaptureLines(false);
        }
        int at = text.IndexOf("com.merrow.brakko", StringComparison.Ordinal);
        // Cuts the text at the first occurrence and puts another package name there, leaving the
        // rest of the file as it was. Reading it after the failed load shows that the failure was
        // not kept.
        File.WriteAllText(asset, text[..at] + "com.example.other" + text[(at + "com.merrow.brakko".Length)..]);
        Assert.Equal("com.example.other", AppSettings.Entity?.PackageInfo.Android);
    }
}

/// <summary>
/// Uses the debug screen as a person would, by clicking named buttons and reading labels. Debug
/// mode is a static switch that must be on before the boot, so DebugRun sets it and the tests that
/// call it switch it off in a finally block.
/// </summary>
public class DebugScreenTests
{
    /// <summary>
    /// Clicks the button of that name and fails with a clear assert when there is none.
    /// </summary>
    static void Click(string name)
    {
        var button = SceneObject.Find(name)?.GetComponent<Button>();
        Assert.NotNull(button);
        button.SimulateClick();
    }

    /// <summary>
    /// A missing object or label gives an empty text, so the assert reports the text it wanted
    /// instead of the test stopping on a null.
    /// </summary>
    static string LabelText(string name) => SceneObject.Find(name)?.GetComponent<Label>()?.Text ?? "";

    /// <summary>
    /// The switch comes before the constructor because the constructor boots the start menu, where
    /// the debug button appears in debug mode. The caller has to turn it off again.
    /// </summary>
    static DevToolsRun DebugRun()
    {
        AppHost.DebugMode = true;
        return new DevToolsRun();
    }

    [Fact]
    public void WithoutDebugModeThereIsNoWayIn()
    {
        using var dev = new DevToolsRun();
        Assert.Null(SceneObject.Find("Debug Button"));
        // Going to the scene by name must not get round the missing button: within two frames the
        // run is back on the start menu.
        dev.Run.GoTo(SceneLoader.DEBUG_SCENE);
        dev.Run.Step(2);
        Assert.Equal(SceneLoader.START_SCENE, dev.Run.ActiveScene);
    }

    [Fact]
    public void TheStartMenusDebugButtonOpensToolsWhoseButtonsSayWhatHappened()
    {
        try
        {
            using var dev = DebugRun();
            Click("Debug Button");
            dev.Run.Step(2);
            Assert.Equal(SceneLoader.DEBUG_SCENE, dev.Run.ActiveScene);
            Assert.Contains("Remote folder: " + dev.Server.BaseUrl, LabelText("State Text"), StringComparison.Ordinal);

            Click("Test Coin Button");
            dev.Run.Step();
            Assert.Equal(100000, dev.Run.Player.Coin.GetValue());
            Assert.StartsWith("Added 100000 test coins", LabelText("Log Line 1"), StringComparison.Ordinal);
            Assert.Contains("Coins 100000", LabelText("State Text"), StringComparison.Ordinal);

            // A reset asks first; keeping changes nothing.
            Click("Reset Button");
            dev.Run.Step();
            Assert.True(SceneObject.Find("Reset Confirm")!.ActiveSelf);
            Click("Reset Cancel Button");
            dev.Run.Step();
            // The dialog is read through the controller's own reference, because it is expected to
            // be inactive at this point.
            Assert.False(SceneObject.FindObjectOfType<DebugScreenController>()!.resetConfirm!.ActiveSelf);
            Assert.Equal(100000, dev.Run.Player.Coin.GetValue());
            Click("Reset Button");
            dev.Run.Step();
            Click("Reset Yes Button");
            dev.Run.Step();
            Assert.Equal(0, dev.Run.Player.Coin.GetValue());
            Assert.StartsWith("Player data reset", LabelText("Log Line 1"), StringComparison.Ordinal);
            Assert.StartsWith("Added 100000 test coins", LabelText("Log Line 2"), StringComparison.Ordinal);
            Click("Test Coin Button");
            dev.Run.Step();

            // Back on the start menu, which shows the balance.
            Input.FeedKey("Escape", true);
            dev.Run.Step();
            Input.FeedKey("Escape", false);
            dev.Run.Step(2);
            Assert.Equal(SceneLoader.START_SCENE, dev.Run.ActiveScene);
            // The reset left 0 and the second click added 100000, so 200000 here would mean that
            // the reset had not held.
            Assert.Equal("100000", LabelText(Const.COIN_SCORE_TEXT));
        }
        finally
        {
            AppHost.DebugMode = false;
        }
    }

    [Fact]
    public void TheScreenShowsItIsWorkingWhileADownloadRunsAndTheNewDataAfter()
    {
        try
        {
            using var dev = DebugRun();
            // The gate holds back the weapon answer until the test opens it, so the download is
            // certain to be running during the 20 frames below. Continuations run asynchronously
            // so that SetResult does not run the server's code on the test's thread.
            var answer = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            string weapons = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "assets", "weapon.json")).Replace("\"Iron Star\"", "\"Remote Star\"");
            dev.Server.Set("weapon.json", TestResponse.Ok(weapons) with { Gate = answer.Task });
            dev.Server.Set("basic_parameters.json", TestResponse.Ok(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "assets", "basic_parameters.json"))));
            dev.Run.GoTo(SceneLoader.DEBUG_SCENE);
            Assert.Equal("Ready", LabelText("Busy Text"));

            Click("Download Button");
            dev.Run.Step(20);
            Assert.StartsWith("Working", LabelText("Busy Text"), StringComparison.Ordinal);
            answer.SetResult();
            dev.StepUntil(() => LabelText("Busy Text") == "Ready");
            Assert.Contains("first \"Remote Star\"", LabelText("State Text"), StringComparison.Ordinal);
            Assert.Contains("weapon.json saved, basic_parameters.json saved", LabelText("State Text"), StringComparison.Ordinal);

            // The blocking refresh starts only after a frame that says the screen is working.
            dev.Server.Set("weapon.json", TestResponse.Ok(weapons.Replace("\"Remote Star\"", "\"Fresh Star\"")));
            Click("Refresh Button");
            dev.Run.Step();
            Assert.StartsWith("Working", LabelText("Busy Text"), StringComparison.Ordinal);
            // The count is still 2, from the earlier download: the click has changed the text, and
            // the refresh has not yet asked the server. It would block the frame, so without this
            // delay the screen could not show that it is working.
            Assert.Equal(2, dev.Server.Requests);
            dev.Run.Step(2);
            // The third request is the refresh, and by now it has finished, because it runs to its
            // end within a frame.
            Assert.Equal(3, dev.Server.Requests);
            Assert.Equal("Ready", LabelText("Busy Text"));
            Assert.Contains("first \"Fresh Star\"", LabelText("State Text"), StringComparison.Ordinal);
        }
        finally
        {
            AppHost.DebugMode = false;
        }
    }
}
