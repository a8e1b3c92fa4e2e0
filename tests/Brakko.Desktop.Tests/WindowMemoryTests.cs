namespace Brakko.Desktop.Tests;

/// <summary>The window opens at the size it was left at, and a run given a size on the command line keeps no size.</summary>
public sealed class WindowMemoryTests
{
    [WindowFact]
    public void TheWindowComesBackAtItsSizeAndRemembersANewOne()
    {
        string shot = Path.Combine(Path.GetTempPath(), "brakko-test-memory-" + Guid.NewGuid().ToString("N")[..8] + ".png");
        string script = Path.Combine(Path.GetTempPath(), "brakko-memory-script-" + Guid.NewGuid().ToString("N")[..8] + ".txt");
        File.WriteAllText(script, "at 20 resize 500 880\n");
        // The order of frames matters: the picture at 10 shows the restored size, the resize comes
        // at 20, and the exit at 40 leaves the new size to be saved.
        using var run = ProgramRun.Run(["--script", script, "--screenshot", shot, "--at-frame", "10", "--exit-after-frames", "40"],
            XDisplay.Get(), prepare: dir => File.WriteAllText(Path.Combine(dir, "settings.txt"),
                "WindowWidth=600\nWindowHeight=900\nWindowX=30\nWindowY=20\n"));
        Assert.True(run.ExitCode == 0, run.Describe());
        var pic = Picture.Load(shot);
        Assert.Equal((600, 900), (pic.Width, pic.Height));
        string settings = File.ReadAllText(Path.Combine(run.DataDir, "settings.txt"));
        // The line break ends the match, so 5000 would not pass for 500.
        Assert.Contains("WindowWidth=500\n", settings);
        Assert.Contains("WindowHeight=880\n", settings);
        File.Delete(shot);
        File.Delete(script);

        // A size on the command line wins and is not kept.
        using var sized = ProgramRun.Run(["--size", "540x960", "--exit-after-frames", "10"], XDisplay.Get(),
            prepare: dir => File.WriteAllText(Path.Combine(dir, "settings.txt"), "WindowWidth=600\nWindowHeight=900\n"));
        Assert.True(sized.ExitCode == 0, sized.Describe());
        string kept = File.ReadAllText(Path.Combine(sized.DataDir, "settings.txt"));
        Assert.Contains("WindowWidth=600\nWindowHeight=900\n", kept);
        // The prepared file had no position, so a WindowX here would mean the run saved its window
        // after all.
        Assert.DoesNotContain("WindowX", kept);
    }
}
