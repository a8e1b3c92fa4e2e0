using System.Diagnostics;
using Brakko.Engine;

namespace Brakko.Desktop.Tests;

/// <summary>The program ended from outside its window — by a signal, or by its window destroyed by another program —
/// closes as its close button does: window memory saved, the log complete, the data folder's lock released, exit 0.</summary>
public sealed class OutsideCloseTests
{
    [OutsideCloseTheory]
    [InlineData("SIGTERM", false, "Ended by SIGTERM")]
    [InlineData("SIGINT", false, "Ended by SIGINT")]
    [InlineData("SIGHUP", false, "Ended by SIGHUP")]
    [InlineData("windowclose", false, "closing as the window's close does")]
    [InlineData("windowclose", true, "closing as the window's close does")]
    public void EndedFromOutsideItClosesAsAWindowCloseDoes(string how, bool inPlay, string said)
    {
        string script = Path.Combine(Path.GetTempPath(), "brakko-outside-" + Guid.NewGuid().ToString("N")[..8] + ".txt");
        File.WriteAllText(script, "at 20 resize 500 880\nat 40 screenshot resized.png\n");
        try
        {
            var args = new List<string> { "--script", script };
            if (inPlay)
            {
                args.AddRange(["--start-scene", "1_Game"]);
            }
            // A process started in the background of a shell inherits SIGINT ignored (and under nohup SIGHUP); one started
            // from a terminal has them on.
            using var program = ProgramRun.Start(args, XDisplay.Get(), limit: TimeSpan.FromSeconds(60), launcher: ["/usr/bin/env", "--default-signal=INT,HUP"],
                prepare: dir => File.WriteAllText(Path.Combine(dir, "settings.txt"), "WindowWidth=600\nWindowHeight=900\nWindowX=30\nWindowY=20\n"));
            Assert.True(program.WaitForFile("resized.png", TimeSpan.FromSeconds(40)), program.StdErrSoFar);
            if (how == "windowclose")
            {
                XInput.Find(XDisplay.Get(), program, TimeSpan.FromSeconds(10)).Destroy();
            }
            else
            {
                using var kill = Process.Start("kill", ["-s", how[3..], program.ProcessId.ToString()]);
                kill.WaitForExit();
            }
            using var run = program.Finish();
            Assert.True(run.ExitCode == 0, "expected exit code 0\n" + run.Describe());
            string log = File.ReadAllText(Path.Combine(run.DataDir, "brakko.log"));
            Assert.Contains(said, log);
            Assert.Contains("Brakko closing after", log);
            Assert.Contains("Pictures held", log);
            string settings = File.ReadAllText(Path.Combine(run.DataDir, "settings.txt"));
            Assert.Contains("WindowWidth=500\n", settings);
            Assert.Contains("WindowHeight=880\n", settings);
            Assert.True(File.Exists(Path.Combine(run.DataDir, "player_data")), "no player file\n" + run.Describe());
            Assert.Equal(DataFolderLock.Outcome.Taken, DataFolderLock.TryAcquire(run.DataDir, out var held, out _));
            held?.Dispose();
        }
        finally
        {
            File.Delete(script);
        }
    }
}

/// <summary>Cases that end the real program from outside; skipped, saying why, without a display or without xdotool.</summary>
public sealed class OutsideCloseTheoryAttribute : TheoryAttribute
{
    public OutsideCloseTheoryAttribute()
    {
        if (XDisplay.Unavailable != null)
        {
            Skip = XDisplay.Unavailable;
        }
        else if (RealInputTests.Xdotool == null)
        {
            Skip = "xdotool is not installed; the window cannot be destroyed from outside.";
        }
    }
}
