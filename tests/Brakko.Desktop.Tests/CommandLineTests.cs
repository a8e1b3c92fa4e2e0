/*
 * Each bad command line starts the program as a separate process without a display and checks exit
 * code 2 and a single line on standard error. The theory varies one option at a time and also
 * requires standard output to be empty. The fact covers an error that shows only when a script
 * file is read, where the message has to name the line and the word.
 */
namespace Brakko.Desktop.Tests;

/// <summary>Bad command lines end before any window opens, with one line saying what is wrong and exit code 2.</summary>
public sealed class CommandLineTests
{
    [Theory]
    [InlineData("--size", "12x", "--size")]
    [InlineData("--size", "540x20", "--size")]
    [InlineData("--exit-after-frames", "0", "--exit-after-frames")]
    [InlineData("--seed", "abc", "--seed")]
    [InlineData("--at-frame", "-3", "--at-frame")]
    [InlineData("--start-scene", "Nowhere", "--start-scene")]
    [InlineData("--script", "no-such-script.txt", "script")]
    [InlineData("--bogus", "1", "--bogus")]
    [InlineData("--safe-insets", "60,0,40", "--safe-insets")]
    [InlineData("--safe-insets", "60,0,40,x", "--safe-insets")]
    [InlineData("--safe-insets", "60,0,5000,0", "--safe-insets")]
    public void BadValueGivesOneLineAndExitCode2(string option, string value, string named)
    {
        using var run = ProgramRun.Run([option, value], display: null);
        Assert.True(run.ExitCode == 2, "expected exit code 2\n" + run.Describe());
        var line = Assert.Single(run.ErrorLines);
        Assert.StartsWith("brakko: ", line);
        Assert.Contains(named, line);
        Assert.Equal("", run.StdOut.Trim());
    }

    [Fact]
    public void BadScriptLineIsNamed()
    {
        string script = Path.Combine(Path.GetTempPath(), "brakko-test-bad-" + Guid.NewGuid().ToString("N")[..8] + ".txt");
        File.WriteAllText(script, "at 10 tap 100 100\nat 20 wiggle 3\n");
        using var run = ProgramRun.Run(["--script", script], display: null);
        // Run has returned with an exit code, so the script is no longer needed; deleting it
        // before the assertions means a failed one leaves no file behind.
        File.Delete(script);
        Assert.True(run.ExitCode == 2, "expected exit code 2\n" + run.Describe());
        var line = Assert.Single(run.ErrorLines);
        Assert.Contains("line 2", line);
        Assert.Contains("wiggle", line);
    }
}
