using Brakko.Engine;
using Brakko.Game;

namespace Brakko.Game.Tests;

/// <summary>The game's own files in its data folder: nothing else writes over them, and whatever stands in the place of
/// one it keeps for itself (the analytics log) is replaced, never followed or waited on.</summary>
public class OwnFileTests
{
    [Theory]
    [InlineData("player_data", true)]
    [InlineData("player_data.bak", true)]
    [InlineData("PLAYER_DATA", true)]
    [InlineData("settings.txt", true)]
    [InlineData("brakko.log", true)]
    [InlineData("brakko.log.1", true)]
    [InlineData("analytics.log", true)]
    [InlineData("brakko.lock", true)]
    [InlineData("weapon.json", true)]
    [InlineData("basic_parameters.json", true)]
    [InlineData("player_data.tmp-0123456789ab", true)]
    [InlineData("settings.txt.broken-20270101-101010", true)]
    [InlineData("screenshot-1.png", false)]
    [InlineData("shop.png", false)]
    public void TheGamesOwnFilesAreKnownByName(string name, bool own)
    {
        using var run = new GameTestRun();
        Assert.Equal(own, DataLoaderUtil.IsOwnFile(Path.Combine(run.DataFolder, name)));
        // Only in the data folder: the same name elsewhere is anybody's.
        Assert.False(DataLoaderUtil.IsOwnFile(Path.Combine(Path.GetTempPath(), "elsewhere-" + Guid.NewGuid().ToString("N"), name)));
    }

    [Theory]
    [InlineData("pipe")]
    [InlineData("/dev/zero")]
    [InlineData("/dev/full")]
    [InlineData("/dev/urandom")]
    public void AnAnalyticsLogThatIsNoRegularFileIsReplacedAndTheEventWritten(string kind)
    {
        using var run = new GameTestRun();
        // The start has written its events already; the swap comes in the middle of a run.
        File.Delete(Path.Combine(run.DataFolder, AnalyticsService.LogFileName));
        string path = Path.Combine(run.DataFolder, AnalyticsService.LogFileName);
        if (kind == "pipe")
        {
            RecoveryTests.MakeFifo(path);
        }
        else
        {
            File.CreateSymbolicLink(path, kind);
        }
        run.Session.LogAnalyticsEvent("EventAfterTheSwap");
        run.Session.LogAnalyticsEvent("EventSecond");
        Assert.Equal(PathKind.Regular, SafeFile.KindOf(path));
        var lines = File.ReadAllLines(path);
        Assert.Equal(2, lines.Length);
        Assert.EndsWith(" EventAfterTheSwap", lines[0]);
        Assert.EndsWith(" EventSecond", lines[1]);
    }
}
