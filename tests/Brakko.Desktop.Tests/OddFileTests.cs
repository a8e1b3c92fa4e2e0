/*
 * Starts the real program in a fresh folder where a pipe, a link or a player file has been put in
 * its way, and checks how it ends and what is left there. The prepare callback fills the folder
 * before the process starts, and that folder is also the working folder, so the relative names in
 * arguments and scripts land in it. Runs without a display must be refused with exit code 2 and
 * one error line; runs with a window must carry on and exit 0. Files have to be checked before the
 * result is disposed, because disposing deletes the folder.
 */
using System.Diagnostics;
using Brakko.Engine;

namespace Brakko.Desktop.Tests;

/// <summary>The real program with links to endless devices, pipes and the player's own file where it reads or writes:
/// it never hangs, never reads without end, never writes a picture over progress.</summary>
public sealed class OddFileTests
{
    /// <summary>
    /// Tests compare the file with this text exactly, so any rewrite by the program shows. The log
    /// test also searches for the coin value 250, which must change together with it.
    /// </summary>
    const string Player = "{\"weaponUnlockId\":[1,33,2],\"notPlayIntroYet\":false,\"weaponSlot1Id\":1,\"weaponSlot2Id\":33," +
        "\"weaponNextUnlockId\":[2,34,65],\"coin\":{\"offset\":0,\"value\":250},\"bestScore\":{\"offset\":0,\"value\":40}}";

    /// <summary>
    /// .NET has no call that makes a FIFO, so the mkfifo command does it. A failure here stops the
    /// test before the program starts.
    /// </summary>
    static void MakeFifo(string path)
    {
        using var p = Process.Start("mkfifo", path);
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    /// <summary>"pipe" makes a FIFO; a path makes a link to it.</summary>
    static void Make(string kind, string path)
    {
        if (kind == "pipe")
        {
            MakeFifo(path);
        }
        else
        {
            File.CreateSymbolicLink(path, kind);
        }
    }

    /// <summary>
    /// Blank lines and ALSA messages are already gone from the error lines, so exactly one must
    /// remain. The named pieces may stand anywhere in it, in any order.
    /// </summary>
    static void AssertOneLine(RunResult run, params string[] named)
    {
        Assert.True(run.ExitCode == 2, "expected exit code 2\n" + run.Describe());
        var line = Assert.Single(run.ErrorLines);
        Assert.StartsWith("brakko: ", line);
        foreach (var n in named)
        {
            Assert.Contains(n, line);
        }
    }

    /// <summary>
    /// An empty name means nothing is made. What is said depends on the use: a link to /dev/urandom
    /// read as a response file is reported as a device, while a link to /dev/full as a screenshot
    /// target is reported as a link.
    /// </summary>
    public static TheoryData<string[], string, string, string[]> RefusedArguments() => new()
    {
        // arguments, the name made in the data folder (the working folder), what is made there, what the line says
        { ["@args"], "args", "pipe", ["cannot read response file 'args'", "it is a pipe"] },
        { ["@/dev/zero"], "", "", ["cannot read response file '/dev/zero'", "it is a device"] },
        { ["@args"], "args", "/dev/urandom", ["cannot read response file 'args'", "it is a device"] },
        { ["--screenshot", "shot.png"], "shot.png", "pipe", ["--screenshot 'shot.png'", "it is a pipe"] },
        { ["--screenshot", "shot.png"], "shot.png", "/dev/full", ["--screenshot 'shot.png'", "it is a link"] },
        { ["--screenshot", "player_data"], "", "", ["--screenshot 'player_data'", "ends in .png"] },
        { ["--screenshot", "player_data.bak"], "", "", ["--screenshot 'player_data.bak'", "ends in .png"] },
        { ["--screenshot", ".png"], "", "", ["ends in .png"] },
    };

    [Theory]
    [MemberData(nameof(RefusedArguments))]
    public void AFileOnTheCommandLineThatIsNoUsableFileIsOneLineAtOnce(string[] args, string name, string kind, string[] said)
    {
        // With no display the run can only pass if the file is refused before a window is needed.
        // The limit turns a hang into a TimeoutException.
        using var run = ProgramRun.Run(args, display: null, limit: TimeSpan.FromSeconds(30), prepare: dir =>
        {
            File.WriteAllText(Path.Combine(dir, "player_data"), Player);
            File.WriteAllText(Path.Combine(dir, "player_data.bak"), Player);
            // Combining the folder with an empty name gives the folder itself, which already
            // exists and cannot be made again.
            if (name.Length > 0)
            {
                Make(kind, Path.Combine(dir, name));
            }
        });
        AssertOneLine(run, said);
        Assert.Equal(Player, File.ReadAllText(Path.Combine(run.DataDir, "player_data")));
        Assert.Equal(Player, File.ReadAllText(Path.Combine(run.DataDir, "player_data.bak")));
    }

    /// <summary>
    /// The last case holds .PNG in the middle but ends in .txt, so only the ending may count.
    /// </summary>
    [Theory]
    [InlineData("player_data")]
    [InlineData("settings.txt")]
    [InlineData("brakko.log")]
    [InlineData("shot.PNG.txt")]
    public void AScriptScreenshotUnderAnyNameButAPngIsOneLine(string name)
    {
        using var run = ProgramRun.Run(["--script", "play.txt"], display: null, limit: TimeSpan.FromSeconds(30), prepare: dir =>
        {
            File.WriteAllText(Path.Combine(dir, "play.txt"), "at 5 screenshot " + name + "\nat 10 quit\n");
            File.WriteAllText(Path.Combine(dir, "player_data"), Player);
        });
        AssertOneLine(run, "line 1", "ends in .png");
        Assert.Equal(Player, File.ReadAllText(Path.Combine(run.DataDir, "player_data")));
    }

    [WindowTheory]
    [InlineData("brakko.log", "/dev/zero")]
    [InlineData("brakko.log", "/dev/urandom")]
    [InlineData("brakko.log", "/dev/full")]
    [InlineData("brakko.log", "pipe")]
    [InlineData("brakko.log.1", "/dev/zero")]
    [InlineData("analytics.log", "pipe")]
    [InlineData("analytics.log", "/dev/full")]
    public void ALogThatIsNoRegularFileNeverHangsOrFillsTheDisk(string name, string kind)
    {
        using var run = ProgramRun.Run(["--size", "270x480", "--exit-after-frames", "5"], XDisplay.Get(), limit: TimeSpan.FromSeconds(45), prepare: dir =>
        {
            File.WriteAllText(Path.Combine(dir, "player_data"), Player);
            Make(kind, Path.Combine(dir, name));
        });
        Assert.True(run.ExitCode == 0, "expected exit code 0\n" + run.Describe());
        string log = Path.Combine(run.DataDir, "brakko.log");
        // The kind is checked before the log is read, since reading a pipe or an endless device
        // would hang the test itself.
        Assert.Equal(PathKind.Regular, SafeFile.KindOf(log));
        Assert.Contains("Brakko closing after 5 frames.", File.ReadAllText(log));
        // In the other cases brakko.log itself was free, so this message is expected only when its
        // own name was taken.
        if (name == "brakko.log")
        {
            Assert.Contains("was not a regular file", File.ReadAllText(log));
        }
        // A saved game still works after the start.
        Assert.Contains("\"value\":250", File.ReadAllText(Path.Combine(run.DataDir, "player_data")));
        // The shift binds before the comparison, so the bound is 1,048,576 bytes.
        Assert.True(new FileInfo(log).Length < 1 << 20, "the log grew to " + new FileInfo(log).Length + " bytes");
    }

    /// <summary>A script's screenshots: a name taken by a pipe or a link is refused when the frame comes, in one log line,
    /// and the run goes on to save the next one.</summary>
    [WindowFact]
    public void AScriptScreenshotOverAPipeOrALinkIsRefusedAndTheRunGoesOn()
    {
        using var run = ProgramRun.Run(["--size", "270x480", "--script", "play.txt"], XDisplay.Get(), limit: TimeSpan.FromSeconds(45), prepare: dir =>
        {
            File.WriteAllText(Path.Combine(dir, "play.txt"), "at 5 screenshot pipe.png\nat 6 screenshot link.png\nat 8 screenshot good.png\nat 12 quit\n");
            File.WriteAllText(Path.Combine(dir, "player_data"), Player);
            MakeFifo(Path.Combine(dir, "pipe.png"));
            // Writing through this link would replace the player's file, which is compared with
            // its starting text below.
            File.CreateSymbolicLink(Path.Combine(dir, "link.png"), Path.Combine(dir, "player_data"));
        });
        Assert.True(run.ExitCode == 0, "expected exit code 0\n" + run.Describe());
        string log = File.ReadAllText(Path.Combine(run.DataDir, "brakko.log"));
        Assert.Contains("pipe.png: it is a pipe, not a regular file", log);
        Assert.Contains("link.png: it is a link, not a regular file", log);
        Assert.Equal(PathKind.Pipe, SafeFile.KindOf(Path.Combine(run.DataDir, "pipe.png")));
        Assert.Equal(Player, File.ReadAllText(Path.Combine(run.DataDir, "player_data")));
        var png = File.ReadAllBytes(Path.Combine(run.DataDir, "good.png"));
        // These four bytes open the PNG signature, so good.png holds a picture and not just a file
        // of that name.
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, png[..4]);
    }
}
