using Brakko.Engine;
using Brakko.Game;

namespace Brakko.Game.Tests;

/// <summary>The analytics log is the game's own file: whatever stands in its place is replaced, never followed or waited on.</summary>
public class AnalyticsFileTests
{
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
