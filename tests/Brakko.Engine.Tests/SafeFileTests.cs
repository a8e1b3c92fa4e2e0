using Brakko.Engine;

namespace Brakko.Engine.Tests;

public class SafeFileTests
{
    /// <summary>Sizes around the bound and around the first read's reach: every byte comes back, and one byte over
    /// the bound is refused.</summary>
    [Theory]
    [InlineData(0, 100, true)]
    [InlineData(1, 100, true)]
    [InlineData(100, 100, true)]
    [InlineData(101, 100, false)]
    [InlineData(200_000, 300_000, true)]
    [InlineData(300_001, 300_000, false)]
    public void AWholeFileComesBackUpToItsBound(int size, int bound, bool read)
    {
        string path = Path.Combine(Path.GetTempPath(), "brakko-safefile-" + Guid.NewGuid().ToString("N"));
        var data = new byte[size];
        for (int i = 0; i < size; i++)
        {
            // The step of 13 makes neighbouring bytes differ (5, 18, 31, ...) and the cast wraps
            // past 255, so lost or shifted bytes show up in the comparison. The pattern repeats
            // after 256 bytes.
            data[i] = (byte)(i * 13 + 5);
        }
        File.WriteAllBytes(path, data);
        try
        {
            var result = SafeFile.Read(path, bound);
            Assert.Equal(read, result.Ok);
            if (read)
            {
                Assert.Equal(data, result.Bytes);
            }
            else
            {
                Assert.Contains("larger than", result.Problem, StringComparison.Ordinal);
            }
        }
        finally
        {
            File.Delete(path);
        }
    }
}

/// <summary>Writes and the log's start against real links, pipes and devices: nothing is followed, waited on or read.</summary>
public sealed class OddFileWriteTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each case, so each one gets its own folder and fixed names
    /// such as "file" and "target" cannot collide.
    /// </summary>
    readonly string folder = Path.Combine(Path.GetTempPath(), "brakko-oddwrite-" + Guid.NewGuid().ToString("N"));

    public OddFileWriteTests() => Directory.CreateDirectory(folder);

    public void Dispose()
    {
        // The log is static and outlives the instance, so a case that fails between OpenFile and
        // CloseFile would leave it open on a folder about to be deleted. This also runs after
        // cases that opened no log, so CloseFile has to accept that.
        Log.CloseFile();
        Directory.Delete(folder, true);
    }

    static void MakeFifo(string path)
    {
        // The exit code can only be read once the process has ended, and checking it stops a
        // failed mkfifo from passing as a "missing" entry.
        using var p = System.Diagnostics.Process.Start("mkfifo", path);
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    /// <summary>Puts the named kind of entry at the path; returns what it should still point at afterwards, if anything.</summary>
    string Make(string kind, string path)
    {
        switch (kind)
        {
            case "missing":
                break;
            case "regular":
                File.WriteAllText(path, "before\n");
                break;
            case "pipe":
                MakeFifo(path);
                break;
            case "folder":
                Directory.CreateDirectory(path);
                break;
            case "link to a regular file":
                string target = Path.Combine(folder, "target");
                File.WriteAllText(target, "keep me");
                File.CreateSymbolicLink(path, target);
                break;
            default:
                // The kind itself is the link's target: "/dev/zero" gives a link to that device. A
                // misspelt kind also lands here and becomes a dangling link instead of an error.
                File.CreateSymbolicLink(path, kind);
                break;
        }
        // The path passed in comes back for each kind, "missing" included.
        return path;
    }

    [Theory]
    [InlineData("missing", null)]
    [InlineData("regular", null)]
    [InlineData("pipe", "it is a pipe")]
    [InlineData("folder", "it is a folder")]
    [InlineData("/dev/zero", "it is a link")]
    [InlineData("/dev/urandom", "it is a link")]
    [InlineData("/dev/full", "it is a link")]
    [InlineData("link to a regular file", "it is a link")]
    public void OnlyARegularFileIsOpenedForWriting(string kind, string? refused)
    {
        string path = Make(kind, Path.Combine(folder, "file"));
        // Order matters: the pass without append must come first, or its emptying would wipe what
        // the append wrote.
        foreach (bool append in new[] { false, true })
        {
            // Disposed at the end of each pass, so the first stream is closed before the path is
            // opened again and its byte is on file before the text is read.
            using var stream = SafeFile.OpenWrite(path, append, out string? problem);
            if (refused == null)
            {
                Assert.NotNull(stream);
                stream!.Write("x"u8);
            }
            else
            {
                Assert.Null(stream);
                Assert.StartsWith(refused, problem);
            }
        }
        if (refused == null)
        {
            // Emptied and written, then appended to.
            Assert.Equal("xx", File.ReadAllText(path));
        }
        if (kind == "link to a regular file")
        {
            Assert.Equal("keep me", File.ReadAllText(Path.Combine(folder, "target")));
        }
    }

    /// <summary>Streamed reads (pictures, sounds) take the same rule: a pipe is refused at once, not waited on.</summary>
    [Theory]
    [InlineData("regular", null)]
    [InlineData("pipe", "it is a pipe")]
    [InlineData("folder", "it is a folder")]
    [InlineData("/dev/zero", "it is a device")]
    [InlineData("/dev/urandom", "it is a device")]
    public void OnlyARegularFileIsOpenedForStreamedReading(string kind, string? refused)
    {
        // The /dev kinds are links here too, yet the expected reason is a device: reading judges
        // what a link leads to, while OpenWrite stops at the link.
        string path = Make(kind, Path.Combine(folder, "file"));
        if (refused == null)
        {
            using var reader = new StreamReader(SafeFile.OpenRead(path));
            Assert.Equal("before\n", reader.ReadToEnd());
            return;
        }
        var e = Assert.ThrowsAny<IOException>(() => SafeFile.OpenRead(path).Dispose());
        Assert.StartsWith(refused, e.Message);
        Assert.StartsWith(refused, Assert.ThrowsAny<IOException>(() => SafeFile.OpenReadHandle(path).Dispose()).Message);
    }

    [Theory]
    [InlineData("/dev/full")]
    [InlineData("/dev/null")]
    public void ADeviceNamedDirectlyIsNotWritten(string device)
    {
        // No Make here: the device path is passed as it is, so the refusal cannot come from the
        // link rule.
        using var stream = SafeFile.OpenWrite(device, false, out string? problem);
        Assert.Null(stream);
        Assert.StartsWith("it is a device", problem);
    }

    [Theory]
    [InlineData("/dev/zero")]
    [InlineData("/dev/urandom")]
    [InlineData("/dev/full")]
    [InlineData("pipe")]
    [InlineData("link to a regular file")]
    public void ALogThatIsNoRegularFileIsReplacedByAFreshOneUnfollowed(string kind)
    {
        string log = Path.Combine(folder, Log.FileName);
        Make(kind, log);
        File.WriteAllText(log + Log.PreviousSuffix, "the run before\n");
        Log.OpenFile(folder);
        Log.Info("after the start");
        Log.CloseFile();

        // The kind is checked before the text is read, because reading a leftover link to
        // /dev/zero would not end and a leftover pipe would wait for a writer.
        Assert.Equal(PathKind.Regular, SafeFile.KindOf(log));
        string text = File.ReadAllText(log);
        Assert.Contains("was not a regular file", text);
        Assert.Contains("after the start", text);
        // Nothing was copied over the previous run's log from whatever the name pointed at.
        Assert.Equal("the run before\n", File.ReadAllText(log + Log.PreviousSuffix));
        if (kind == "link to a regular file")
        {
            Assert.Equal("keep me", File.ReadAllText(Path.Combine(folder, "target")));
        }
    }

    [Theory]
    [InlineData("regular")]
    [InlineData("/dev/zero")]
    [InlineData("pipe")]
    public void TheRunBeforesLogIsKeptByRenamingOverWhateverHeldItsName(string previousKind)
    {
        string log = Path.Combine(folder, Log.FileName);
        File.WriteAllText(log, "the run before\n");
        // For "regular" this leaves "before\n" under the previous name, so finding "the run
        // before\n" there later proves it was replaced.
        Make(previousKind, log + Log.PreviousSuffix);
        Log.OpenFile(folder);
        Log.Info("this run");
        Log.CloseFile();

        Assert.Equal(PathKind.Regular, SafeFile.KindOf(log + Log.PreviousSuffix));
        Assert.Equal("the run before\n", File.ReadAllText(log + Log.PreviousSuffix));
        Assert.Contains("this run", File.ReadAllText(log));
        Assert.DoesNotContain("the run before", File.ReadAllText(log));
    }
}
