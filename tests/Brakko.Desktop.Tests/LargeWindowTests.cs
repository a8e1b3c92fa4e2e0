namespace Brakko.Desktop.Tests;

/// <summary>A window three times the phone's size: the interface scales up and its text is drawn from glyphs made at the
/// drawn size, so letters keep edges as thin as at 540×960 instead of three times as soft.</summary>
public sealed class LargeWindowTests
{
    /// <summary>Pixels part way between the backdrop and the gold of "BEST SCORE", against those fully gold: the soft
    /// rim of the letters measured against their body.</summary>
    static double EdgeToBody(Picture pic)
    {
        int edge = 0, body = 0;
        int x0 = 215 * pic.Width / 540, x1 = 356 * pic.Width / 540, y0 = 272 * pic.Height / 960, y1 = 299 * pic.Height / 960;
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                int r = pic[x, y].r;
                if (r > 225)
                {
                    body++;
                }
                else if (r > 95)
                {
                    edge++;
                }
            }
        }
        Assert.True(body > 50, "no gold title where BEST SCORE should be");
        return edge / (double)body;
    }

    static Picture Shot(string size, string dir)
    {
        string shot = Path.Combine(dir, "menu-" + size + ".png");
        using var run = ProgramRun.Run(["--size", size, "--screenshot", shot, "--at-frame", "40", "--exit-after-frames", "45"], XDisplay.Get(),
            prepare: d => File.WriteAllText(Path.Combine(d, "player_data"),
                "{\"weaponUnlockId\":[1,33],\"muteSound\":false,\"notPlayIntroYet\":false,\"weaponSlot1Id\":1,\"weaponSlot2Id\":33," +
                "\"weaponNextUnlockId\":[2,34,65],\"coin\":{\"offset\":0,\"value\":0},\"bestScore\":{\"offset\":0,\"value\":0}}"));
        Assert.True(run.ExitCode == 0, run.Describe());
        return Picture.Load(shot);
    }

    [WindowFact]
    public void AThreeTimesLargerWindowScalesTheInterfaceWithSharpText()
    {
        string dir = Path.Combine(Path.GetTempPath(), "brakko-test-large-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(dir);
        try
        {
            var small = Shot("540x960", dir);
            var large = Shot("1620x2880", dir);
            Assert.Equal((1620, 2880), (large.Width, large.Height));
            // The same layout, three times the pixels: the PLAY button where it is at phone size.
            Assert.True(large.Share(160, 495, 400, 535, Hue.Coral) > 0.5, "no coral PLAY button: " + large.Describe(170, 515));
            double s = EdgeToBody(small), l = EdgeToBody(large);
            Assert.True(l < s * 0.6, "large text is soft: rim to body " + l.ToString("F3") + " at 1620x2880 against " + s.ToString("F3") + " at 540x960");
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
