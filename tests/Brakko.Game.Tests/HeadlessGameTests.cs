using Brakko.Engine;

namespace Brakko.Game.Tests;

/// <summary>The headless game a tool or a server drives: booted from a data folder and a seed, fed a script that names
/// the buttons it presses, read back for the score, the coins and the player record.</summary>
public class HeadlessGameTests
{
    const string FirstGame = """
        at 40 tap "Help Close Button"
        at 80 tap "Play Button"
        at 150 swipe 270 760 155 455 6   # a shuriken at each block of the first line
        at 175 swipe 270 760 193 455 6
        at 200 swipe 270 760 385 455 6
        at 240 swipe 270 760 193 455 6
        at 265 swipe 270 760 160 455 6
        at 320 key Tab
        at 350 swipe 270 760 193 455 6
        at 380 swipe 270 760 347 455 6
        """;

    /// <summary>A seeded game given the same script is the same game: what a score server relies on to replay one.</summary>
    [Fact]
    public void AScriptedGameIsPlayedToItsEndAndPlaysTheSameEveryTime()
    {
        var first = PlayFirstGame();
        Assert.True(first.Score > 0, "the throws broke nothing");
        Assert.Equal(first.Score, first.Best);
        Assert.Equal(first.Coins, first.Balance);
        Assert.Equal(first, PlayFirstGame());
    }

    static (int Score, int Coins, int Best, int Balance) PlayFirstGame()
    {
        using var game = HeadlessGame.Start(seed: 5);
        Assert.Equal(0, game.Player.BestScore.GetValue());
        game.FeedScript(InputScript.Parse(FirstGame));
        Assert.True(game.StepUntil(() => game.ActiveScene == SceneLoader.GAME_SCENE, 120), "the named taps did not start a game");
        game.StepUntil(() => game.Script!.Finished, 400);
        int score = game.Score;
        int coins = game.Coins;
        Assert.True(game.StepUntil(() => game.ActiveScene == SceneLoader.GAME_OVER_SCENE, 60 * 60), "the game never ended");
        Assert.Equal(score, game.Score);
        // The game-over screen counts the score up, then keeps the best and pays the coins.
        game.StepSeconds(5);
        return (game.Score, game.Coins, game.Player.BestScore.GetValue(), game.Player.Coin.GetValue());
    }
}
