using Brakko.Tools;

namespace Brakko.Game.Tests;

/// <summary>The monkey on a few seeds: random presses, swipes, holds, wheel and keys on every screen, with the game's rules
/// checked after every frame. A longer run with figures is tools/Brakko.Monkey.</summary>
public sealed class MonkeyTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void RandomPlayBreaksNoRule(int seed)
    {
        using var monkey = new Monkey(seed);
        var report = monkey.Run(gameSeconds: 600);
        Assert.True(report.Fault == null, "seed " + seed + ": " + report.Fault);
        // It must really have played, not sat on one screen.
        Assert.True(report.FramesByScene.Count >= 3, "seed " + seed + " saw only " + string.Join(", ", report.FramesByScene.Keys));
        Assert.True(report.Games >= 1, "seed " + seed + " never started a game");
        Assert.True(report.FramesByScene.ContainsKey(SceneLoader.GAME_OVER_SCENE), "seed " + seed + " never lost a game");
    }
}
