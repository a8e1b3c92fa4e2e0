/*
 * Plays a recorded game in the program with --replay, and separately feeds it a file that is no
 * replay. Each test writes its input to a uniquely named temporary file, runs the program through
 * ProgramRun.Run and deletes the file in a finally block. The verdict comes from the exit code,
 * the error output and, for the good replay, from a screenshot and the data folder's contents
 * afterwards.
 */
namespace Brakko.Desktop.Tests;

/// <summary>--replay in the real program: the recorded game plays in the window under its badge and writes nothing.</summary>
public sealed class ReplayWindowTests
{
    /// <summary>
    /// Level 5 and 0 coins differ from the StartLevel=2 and 120 coins that the test stores, so
    /// replay state leaking into the stored files would change them. The last input is at frame 66.
    /// </summary>
    const string Replay = """
        # brakko-replay 1
        # seed 99
        # level 5
        # weapons 1 33
        # screen 540 960
        # pause-on-focus-loss 1
        # reduce-motion 0
        # score 0
        # coins 0
        # frames 2000
        at 60 down 200 760
        at 62 move 230 650
        at 64 move 260 500
        at 66 up
        """;

    [WindowFact]
    public void AReplayPlaysUnderItsBadgeAndLeavesNoFileBehind()
    {
        string file = Path.Combine(Path.GetTempPath(), "brakko-replay-" + Guid.NewGuid().ToString("N")[..8] + ".txt");
        string shot = Path.Combine(Path.GetTempPath(), "brakko-test-replay-" + Guid.NewGuid().ToString("N")[..8] + ".png");
        File.WriteAllText(file, Replay);
        try
        {
            const string player = "{\"weaponUnlockId\":[1,33],\"muteSound\":false,\"notPlayIntroYet\":false,\"weaponSlot1Id\":1,\"weaponSlot2Id\":33," +
                "\"weaponNextUnlockId\":[2,34,65],\"coin\":{\"offset\":0,\"value\":120},\"bestScore\":{\"offset\":0,\"value\":40}}";
            const string settings = "StartLevel=2\nHighestLevelReached=7\nGameOverVideoRequestCount=1\n";
            // Frame 80 comes after the last recorded input and before the exit at 90, far short of
            // the replay's 2000 frames, so the picture is taken in mid-replay.
            using var run = ProgramRun.Run(["--replay", file, "--screenshot", shot, "--at-frame", "80", "--exit-after-frames", "90"],
                XDisplay.Get(), prepare: dir =>
                {
                    File.WriteAllText(Path.Combine(dir, "player_data"), player);
                    File.WriteAllText(Path.Combine(dir, "settings.txt"), settings);
                });
            Assert.True(run.ExitCode == 0, run.Describe());
            Assert.Contains("Watching a replay: seed 99", run.StdErr);
            var pic = Picture.Load(shot);
            Assert.Equal((540, 960), (pic.Width, pic.Height));
            Assert.True(pic.Share(40, 760, 170, 780, Hue.Coral) > 0.5, "no replay badge: " + pic.Describe(105, 770));
            // Nothing was written but the log: no progress, no settings, no analytics, no replay of the replay.
            var left = Directory.GetFileSystemEntries(run.DataDir).Select(p => Path.GetFileName(p)!).Order().ToArray();
            // The comparison is exact: one extra or missing name fails it. The names are sorted
            // first because a directory listing promises no order.
            Assert.Equal(["brakko.log", "openal-null.conf", "player_data", "settings.txt"], left);
            Assert.Equal(player, File.ReadAllText(Path.Combine(run.DataDir, "player_data")));
            Assert.Equal(settings, File.ReadAllText(Path.Combine(run.DataDir, "settings.txt")));
        }
        finally
        {
            File.Delete(file);
            File.Delete(shot);
        }
    }

    [Fact]
    public void AFileThatIsNotAReplayIsRefused()
    {
        string file = Path.Combine(Path.GetTempPath(), "brakko-notreplay-" + Guid.NewGuid().ToString("N")[..8] + ".txt");
        // This is a single script line without the "# brakko-replay 1" header that the good replay
        // starts with.
        File.WriteAllText(file, "at 10 tap 100 100\n");
        try
        {
            using var run = ProgramRun.Run(["--replay", file], null);
            Assert.Equal(2, run.ExitCode);
            Assert.Contains("not a replay", run.StdErr);
        }
        finally
        {
            File.Delete(file);
        }
    }
}
