/*
 * Tests the play field on the real play screen: how lines are built, placed and reused, how
 * blocks, coins and weapon pickups behave, and how a clear or a lost game is paid and counted.
 * Play.Start boots the game, applies the test's tuning to the session and only then loads the play
 * scene, where the wall reads it. Blocks and lines live in pools on the wall, so a destroyed one
 * turns inactive and waits to be taken again. The tests therefore judge by the active state and
 * the session's counters, stepping frames where the game needs time.
 */
using System.Numerics;
using Brakko.Engine;

namespace Brakko.Game.Tests;

/// <summary>Starts a game on the real play screen, with the tuning tweaked before the wall reads it.</summary>
static class Play
{
    /// <summary>
    /// The order matters. The screen size is set first because the wall picks its layout from it,
    /// beforeBoot runs before any scene, and setup runs once the session exists but before the play
    /// scene loads. Settings made in setup are thus not touched by the launch any more.
    /// </summary>
    public static GameTestRun Start(Action<GameSession>? setup = null, int seed = 12345, int width = 1080, int height = 1920,
        Action<GameTestRun>? beforeBoot = null)
    {
        Screen.SetSize(width, height);
        var run = new GameTestRun(seed: seed, beforeBoot: beforeBoot);
        setup?.Invoke(run.Session);
        run.GoTo(SceneLoader.GAME_SCENE);
        return run;
    }

    public static Wall Wall => Wall.Instance;

    /// <summary>
    /// Searched for at each call, so it gives the one in the loaded scene; outside the play screen
    /// there is none and the result is null despite the "!".
    /// </summary>
    public static Attack Attack => SceneObject.FindObjectOfType<Attack>()!;

    /// <summary>
    /// The pool also keeps emptied lines for reuse, so only active ones count. The result is a new
    /// list and stays as it is when the pool changes later.
    /// </summary>
    public static List<Line> ActiveLines()
    {
        var list = new List<Line>();
        foreach (var l in Wall.linePool)
        {
            if (l.SceneObject.ActiveSelf)
            {
                list.Add(l);
            }
        }
        return list;
    }

    /// <summary>No pickups at all (the coin draw includes 0, so the chance must be below it).</summary>
    public static void NoPickups(GameSession s)
    {
        s.ParameterData.IncreaseCoin = -1f;
        s.ParameterData.IncreaseDamage = -1f;
    }

    /// <summary>A press and release on the screen point, a frame each.</summary>
    public static void Tap(GameTestRun run, Vector2 screen)
    {
        // The press and the release need a frame each; fed together, no frame would see the finger
        // down.
        Input.FeedFinger(1, screen);
        run.Step();
        Input.FeedLift(1);
        run.Step();
    }

    public static void Tap(GameTestRun run, Button button) =>
        Tap(run, button.GetComponent<RectTransform>()!.ScreenRect.Center);

    public static void Key(GameTestRun run, string key)
    {
        Input.FeedKey(key, true);
        run.Step();
        Input.FeedKey(key, false);
        run.Step();
    }

    /// <summary>
    /// Damage equal to the remaining health destroys a block in one blow, by the same path as a
    /// hit. The loop runs over a copy because a destroyed block may leave the line's list
    /// meanwhile.
    /// </summary>
    public static void DestroyBlocksOf(Line line)
    {
        foreach (var b in line.blockList.ToArray())
        {
            b.AddDamageToBlock(b.GetBlockHealth());
        }
    }

    public static void DestroyAllBlocks()
    {
        foreach (var b in Wall.blockPool.ToArray())
        {
            // Inactive blocks are waiting in the pool and must not be hit, as they are no longer
            // part of the field.
            if (b.SceneObject.ActiveSelf)
            {
                b.AddDamageToBlock(b.GetBlockHealth());
            }
        }
    }
}

/// <summary>
/// Many of these tests set WaitSecondThenMove to 100, so no beat brings another line while they run
/// and the field holds only what the test knows of. IncreaseCoin and IncreaseDamage are chances: 1
/// lets the draw pass, -1 rules it out, but a pickup still needs a free slot in its line.
/// </summary>
public sealed class PlayFieldTests
{
    [Fact]
    public void LinesComeOnTheBeatAndFollowThePlacementRules()
    {
        using var run = Play.Start(s =>
        {
            s.StartLevel = 3;
            s.ParameterData.StepHealth = 2;
            s.ParameterData.WaitSecondThenMove = 1f;
            s.ParameterData.BigBlockHealthPercent = 1.5f;
            s.ParameterData.ShowBigBlockPercent = 0.5f;
        });
        var wall = Play.Wall;
        Assert.Equal(3, wall.round); // start level 3 → round 2, plus the first line
        Assert.Single(Play.ActiveLines());

        run.Step(50); // < 1 s: no new line yet
        Assert.Equal(3, wall.round);
        run.StepSeconds(0.3f);
        Assert.Equal(4, wall.round);

        // Five more beats take the round from 4 to 9.
        for (int i = 0; i < 5; i++)
        {
            run.StepSeconds(1f);
        }
        Assert.Equal(9, wall.round);
        // The seventh line is still sliding in; once it has settled the stack is one row lower per line built.
        Assert.True(wall.Transform.Position.Y > -wall.blockWidth * 7 + 0.01f);
        // Waits for the slide to end, with a little to spare, yet not as long as a beat, so the
        // round must still be 9. Rounds 3 to 9 are seven lines, hence seven block widths down.
        run.StepSeconds(run.Session.ParameterData.SpeedMoveLine + 0.05f);
        Assert.Equal(9, wall.round);
        Assert.Equal(-wall.blockWidth * 7, wall.Transform.Position.Y, 3);

        var lines = Play.ActiveLines();
        Assert.True(lines.Count >= 6);
        foreach (var line in lines)
        {
            int baseHealth = line.LineNo;
            var slots = new int[7];
            int coins = 0, pickups = 0, big = 0;
            // Blocks, coins and weapon pickups are all children of the line. Those inactive or
            // about to be destroyed no longer take up a slot and are passed over.
            var children = line.Transform.Children;
            for (int c = 0; c < children.Count; c++)
            {
                var o = children[c].SceneObject;
                if (!o.ActiveSelf || o.IsDestroying)
                {
                    continue;
                }
                // The slot is the distance from the first column in block widths, rounded to
                // absorb float error. At 1080 by 1920 an x of -1.54 gives (-1.54 + 4.62) / 1.54 =
                // 2.
                int slot = (int)MathF.Round((o.Transform.Position.X - wall.lineXStart) / wall.blockWidth);
                Assert.InRange(slot, 0, 6);
                slots[slot]++;
                if (o.GetComponent<Block>() is { } b)
                {
                    int h = b.GetBlockHealth();
                    Assert.True(h == baseHealth || h == (int)(1.5f * baseHealth), "health " + h + " of line " + baseHealth);
                    if (h != baseHealth)
                    {
                        big++;
                    }
                    Assert.Equal(0.8f, o.Transform.LocalScale.X, 4);
                }
                else if (o.GetComponent<Coin>() != null)
                {
                    coins++;
                }
                else if (o.GetComponent<Damage>() != null)
                {
                    pickups++;
                }
            }
            Assert.Equal(1, slots[0] >= 1 ? 1 : 0); // slot 0 always holds a block
            // Blocks, coins and pickups share the count, so two things in one slot would show as
            // 2.
            Assert.All(slots, n => Assert.InRange(n, 0, 1));
            Assert.InRange(coins, 0, 1);
            Assert.InRange(pickups, 0, 1);
            Assert.InRange(big, 0, 1);
            Assert.InRange(line.GetNumberOfBlock(), 1, 7);
        }
    }

    /// <summary>
    /// The limit is a height of exactly twice the width, and it belongs to the long layout: 2160 /
    /// 1080 is 2, while 2159 falls just short.
    /// </summary>
    [Theory]
    [InlineData(1080, 2160, true)]
    [InlineData(1080, 2159, false)]
    [InlineData(1080, 1920, false)]
    public void LongScreensUseTheNarrowLayout(int width, int height, bool longLayout)
    {
        using var run = Play.Start(width: width, height: height);
        var wall = Play.Wall;
        float top = wall.topWall!.Transform.Position.Y;
        // In both layouts a line starts 0.52 above the top wall.
        Assert.Equal(top + 0.52f, wall.lineYStart, 4);
        if (longLayout)
        {
            Assert.Equal(-4.52f, wall.leftWall!.Transform.Position.X, 4);
            Assert.Equal(4.52f, wall.rightWall!.Transform.Position.X, 4);
            Assert.Equal(1.25125f, wall.blockWidth, 5);
            // The seventh slot then lies at -3.72 + 6 × 1.25125 = 3.7875, still inside the right
            // wall at 4.52.
            Assert.Equal(-3.72f, wall.lineXStart, 5);
            Assert.Equal(0.65f, wall.scaleSize, 5);
        }
        else
        {
            Assert.Equal(-PlayScene.SideWallX, wall.leftWall!.Transform.Position.X, 4);
            Assert.Equal(1.54f, wall.blockWidth, 5);
            // Seven slots from here reach -4.62 + 6 × 1.54 = 4.62, so the row is centred on the
            // field.
            Assert.Equal(-4.62f, wall.lineXStart, 5);
            Assert.Equal(0.8f, wall.scaleSize, 5);
        }
        // The first block sits in slot 0 of the layout.
        Assert.Equal(wall.lineXStart, wall.blockPool[0].Transform.Position.X, 3);
    }

    [Theory]
    [InlineData(4, 1)]
    [InlineData(15, 3)]
    public void ClearingTheFieldPaysTheRoundsReward(int roundAtClear, int reward)
    {
        using var run = Play.Start(s =>
        {
            // Start level 4 sets the round to 3 and the first line raises it to 4, so the start
            // level is also the round in which the field is cleared.
            s.StartLevel = roundAtClear;
            s.ParameterData.StepHealth = 2;
            s.ParameterData.WaitSecondThenMove = 100f;
        });
        var wall = Play.Wall;
        Assert.Equal(roundAtClear, wall.round);
        var hud = GamePlayUIController.Instance;
        Play.DestroyAllBlocks();
        run.Step(2);
        Assert.True(hud.clearMessageText!.SceneObject.ActiveSelf);
        Assert.Contains(hud.clearMessageText.Text, Const.CLEAR_REWARD_MESSAGE);
        Assert.InRange(hud.clearMessageText.Transform.LocalScale.X, 0.2f, 1.2f); // growing from 0.2
        Assert.Contains(hud.fireworks, f => f.SceneObject.ActiveSelf);
        // From here the steps follow the show: by about 0.4 s the word has its full size of 1.5,
        // by about 1 s it is gone with the coins paid and the reward shown, and a second later the
        // reward text is gone as well.
        run.StepSeconds(0.4f);
        Assert.Equal(1.5f, hud.clearMessageText.Transform.LocalScale.X, 3);
        Assert.Equal(0, run.Session.CurrentCoin); // paid only after the word has shown
        run.StepSeconds(0.6f);
        Assert.Equal(reward, run.Session.CurrentCoin);
        Assert.Equal(reward.ToString(System.Globalization.CultureInfo.InvariantCulture), hud.currentCoinText!.Text);
        Assert.Equal("+ " + reward, hud.clearRewardText!.Text);
        Assert.False(hud.clearMessageText.SceneObject.ActiveSelf);
        run.StepSeconds(1.0f);
        Assert.False(hud.clearRewardText.SceneObject.ActiveSelf);
        // Paid once: the field stays empty, nothing more comes.
        Assert.Equal(reward, run.Session.CurrentCoin);
    }

    [Fact]
    public void AGameEndedRightAfterAClearLosesItsReward()
    {
        using var run = Play.Start(s => s.ParameterData.WaitSecondThenMove = 100f);
        int coinsBefore = run.Player.Coin.GetValue();
        Play.DestroyAllBlocks();
        // Three frames are enough for the clear to be noticed but far too few for the payment,
        // which waits until the word has shown. The game ends in between.
        run.Step(3);
        Play.Wall.GameOver();
        // Steps beyond the moment the reward would have come, so a late payment would be caught
        // too.
        run.StepSeconds(1.5f);
        Assert.Equal(coinsBefore, run.Player.Coin.GetValue());
    }

    [Fact]
    public void BlocksReachingTheLoseLineEndTheGameOnce()
    {
        Log.CaptureLines(true);
        // A beat of 0.25 s and a slide of 0.1 s bring the first line down to the lose line
        // quickly.
        using var run = Play.Start(s =>
        {
            s.ParameterData.WaitSecondThenMove = 0.25f;
            s.ParameterData.SpeedMoveLine = 0.1f;
        });
        run.Session.CurrentCoin = 0;
        // Keep the wall: the game-over screen replaces the scene at the end of the frame that ends the game.
        var wall = Play.Wall;
        // Six more blocks on the first line, so at least seven reach the lose line in the same frame.
        var first = Play.ActiveLines()[0];
        // Starts at slot 1 because slot 0 always holds a block already. Slots 1 to 6 get one more
        // each, whatever they hold, which makes the seven.
        for (int slot = 1; slot < first.GetMaxOfBlock(); slot++)
        {
            var b = wall.InitBlock(slot, first);
            b.SetBlockHealth(1);
            first.SetBLockToLine(b);
        }
        Assert.True(run.StepUntil(() => wall.gameOver, 1200), "blocks never reached the bottom");
        run.StepUntil(() => run.ActiveScene == SceneLoader.GAME_OVER_SCENE, 30);
        Assert.Equal(SceneLoader.GAME_OVER_SCENE, run.ActiveScene);
        Assert.True(run.Session.IsFromGameplay);
        // The launch decision made it 1, the game over 2.
        Assert.Equal(2, SettingsStore.GetInt("GameOverVideoRequestCount", 0));
        // This line is logged when a game ends, so a single one shows that the other blocks
        // arriving in that frame did not end it again.
        Assert.Single(Log.Captured!, l => l.Contains("round * stepValue: ", StringComparison.Ordinal));
        Log.CaptureLines(false);
    }

    /// <summary>
    /// The count goes up by one per game over: 0 gives 1, 2 gives 3. The highest level keeps the
    /// larger of the stored and the reached one, so 30 stays over 20 while 5 gives way to 20.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 20, 1, 20)]
    [InlineData(2, 30, 20, 3, 30)]
    [InlineData(3, 5, 20, 0, 20)] // 4 tries an interstitial, which sets the counter back to 0
    public void GameOverRaisesTheCounterAndTheHighestLevel(int storedCount, int storedHighest, int startLevel, int count, int highest)
    {
        using var run = Play.Start(s =>
        {
            // Stored after the boot, because the launch raises this counter itself and would shift
            // the starting value.
            SettingsStore.SetInt("GameOverVideoRequestCount", storedCount);
            SettingsStore.SetInt("HighestLevelReached", storedHighest);
            s.StartLevel = startLevel;
            s.ParameterData.StepHealth = 1;
        });
        run.Session.CurrentCoin = 7;
        int coins = run.Player.Coin.GetValue();
        Play.Wall.GameOver();
        // The second call must change nothing: the counter rises once and the 7 coins are paid
        // once.
        Play.Wall.GameOver();
        Assert.Equal(count, SettingsStore.GetInt("GameOverVideoRequestCount", 0));
        Assert.Equal(highest, SettingsStore.GetInt("HighestLevelReached", 1));
        Assert.Equal(coins + 7, run.Player.Coin.GetValue());
        run.StepUntil(() => run.ActiveScene == SceneLoader.GAME_OVER_SCENE, 60);
        // From the fourth game over the advertising manager takes over; with no network ready it goes on to the same screen.
        Assert.Equal(SceneLoader.GAME_OVER_SCENE, run.ActiveScene);
        Assert.True(run.Session.IsFromGameplay);
    }

    [Fact]
    public void GeometryHelpersMatchTheWalls()
    {
        using var run = Play.Start();
        var wall = Play.Wall;
        // The wall is moved to a round position so that the results below can be worked out by
        // hand.
        wall.leftWall!.Transform.Position = new Vector3(-5f, 0f, 0f);
        // The line from (-6, 0) to (0, 3) climbs 0.5 per unit. The point is taken 0.1 inside the
        // wall, at x -4.9, which is 1.1 from the start and so at height 0.55.
        var p = wall.GetIntersectionPointCoordinates(new Vector2(-6f, 0f), new Vector2(0f, 3f));
        Assert.Equal(-4.9f, p.X, 4);
        Assert.Equal(0.55f, p.Y, 4);
        // A vertical line never crosses the side wall at one point, and the answer is then zero.
        Assert.Equal(Vector2.Zero, wall.GetIntersectionPointCoordinates(new Vector2(-6f, 0f), new Vector2(-6f, 3f)));

        // Height plays no part, as y 100 passes. The side wall's own x still counts as inside, and
        // 0.01 beyond it does not.
        Assert.True(wall.IsPointInPlayView(new Vector3(-5f, 100f, 0f)));
        Assert.True(wall.IsPointInPlayView(new Vector3(PlayScene.SideWallX, 0f, 0f)));
        Assert.False(wall.IsPointInPlayView(new Vector3(PlayScene.SideWallX + 0.01f, 0f, 0f)));

        float right = wall.rightWall!.Transform.Position.X;
        // A bomb past the right wall is brought back to half a block inside it, 0.77 for a block
        // width of 1.54, and keeps its depth. The top wall works the same way for the height.
        var bomb = wall.GetCorrectBombPosition(new Vector3(right + 3f, 0f, 2f));
        Assert.Equal(right - wall.blockWidth * 0.5f, bomb.X, 4);
        Assert.Equal(2f, bomb.Z);
        float top = wall.topWall!.Transform.Position.Y;
        Assert.Equal(top - wall.blockWidth * 0.5f, wall.GetCorrectBombPosition(new Vector3(0f, 50f, 0f)).Y, 4);
    }

    [Fact]
    public void BlocksTakeDamageScoreAndReturnToThePool()
    {
        using var run = Play.Start(s => s.ParameterData.WaitSecondThenMove = 100f);
        var wall = Play.Wall;
        var block = wall.blockPool[0];
        block.SetBlockHealth(5);
        block.AddDamageToBlock(2);
        Assert.Equal(3, block.GetBlockHealth());
        Assert.Equal("3", block.healthText!.Text);
        Assert.True(block.IsFlashing);
        // The flash is timed, so it must have ended after 0.2 s without another hit.
        run.StepSeconds(0.2f);
        Assert.False(block.IsFlashing);

        // Exactly the remaining health: the block reaches 0 and goes back to the pool in this
        // call, with its new flash ended so that it does not return flashing.
        block.AddDamageToBlock(3);
        Assert.False(block.SceneObject.ActiveSelf);
        Assert.False(block.IsFlashing);
        Assert.Equal(10, run.Session.CurrentScore);
        Assert.Equal("10", GamePlayUIController.Instance.currentScoreText!.Text);
        block.MyTriggerExit(5); // already gone this frame: nothing more
        Assert.Equal(10, run.Session.CurrentScore);

        // The next line reuses the freed block first.
        wall.BuildLineAndMove();
        Assert.Same(block, wall.blockPool[0]);
        Assert.True(block.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// The ordinary health here is 2, so 1.5 gives 3 and 1.3 gives 2.6, cut to 2.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 3)]
    [InlineData(1.3f, 2)] // 2.6 truncated
    public void ABigBlockTruncatesItsHealth(float percent, int bigHealth)
    {
        using var run = Play.Start(s =>
        {
            s.StartLevel = 1;
            s.ParameterData.StepHealth = 2;
            s.ParameterData.ShowBigBlockPercent = 1f;
            s.ParameterData.BigBlockPerLine = 1;
            s.ParameterData.BigBlockHealthPercent = percent;
        });
        var line = Play.ActiveLines()[0];
        // Every draw passes, so the first block is the line's one big block and the rest are ordinary.
        Assert.Equal(bigHealth, line.blockList[0].GetBlockHealth());
        Assert.All(line.blockList.Skip(1), b => Assert.Equal(2, b.GetBlockHealth()));
        // At 1.3 the big block has the same health as the others, so only this count shows that it
        // was made as a big one.
        Assert.Equal(1, line.GetBigBlockNumber());
    }

    [Fact]
    public void OfTwoLinesEmptiedBetweenBeatsOnlyTheFirstIsTakenAgain()
    {
        using var run = Play.Start(s =>
        {
            // A coin or weapon pickup left behind would keep an emptied line active, and it could
            // not be taken again.
            Play.NoPickups(s);
            s.ParameterData.WaitSecondThenMove = 100f;
        });
        var wall = Play.Wall;
        wall.BuildLineAndMove();
        wall.BuildLineAndMove();
        Assert.Equal(3, wall.linePool.Count);
        // The pool is in building order: the line from the start, then the two built here. The
        // middle one keeps its blocks, so the two free lines are not neighbours.
        var (first, second, third) = (wall.linePool[0], wall.linePool[1], wall.linePool[2]);
        Play.DestroyBlocksOf(first);
        Play.DestroyBlocksOf(third);
        Assert.False(first.SceneObject.ActiveSelf);
        Assert.False(third.SceneObject.ActiveSelf);

        wall.BuildLineAndMove();
        // The pool did not grow: the first inactive line was taken, and the third goes on waiting.
        Assert.Equal(3, wall.linePool.Count);
        Assert.True(first.SceneObject.ActiveSelf);
        Assert.False(third.SceneObject.ActiveSelf);
        Assert.True(second.SceneObject.ActiveSelf);
        // The reused line starts at the top again, in slot 0's column.
        Assert.Equal(wall.lineYStart, first.Transform.Position.Y, 3);
        Assert.Equal(wall.lineXStart, first.Transform.Position.X, 3);
    }

    [Fact]
    public void ACoinLeftInAClearedFieldKeepsItsLineUntilCollected()
    {
        using var run = Play.Start(s =>
        {
            s.ParameterData.IncreaseCoin = 1f;
            s.ParameterData.IncreaseDamage = -1f;
            s.ParameterData.WaitSecondThenMove = 100f;
        });
        var wall = Play.Wall;
        var line = Play.ActiveLines()[0];
        // Even a sure draw gives no coin when blocks fill the whole line, so the test depends on
        // the fixed seed.
        Assert.True(line.HadCoin, "the seed must leave a slot free for the coin");
        var coin = wall.LastCoin!;
        Play.DestroyAllBlocks();
        // The clear looks at blocks only, so a coin on the field does not hold it back.
        run.Step(2);
        // Cleared, though the coin is still there.
        Assert.True(GamePlayUIController.Instance.clearMessageText!.SceneObject.ActiveSelf);
        Assert.True(line.SceneObject.ActiveSelf);

        coin.CaptureCoin();
        Assert.Equal(1, run.Session.CurrentCoin);
        Assert.Equal("1", GamePlayUIController.Instance.currentCoinText!.Text);
        Assert.False(line.HadCoin);
        // The coin was the last thing on the line, so collecting it sets the line free for reuse.
        Assert.False(line.SceneObject.ActiveSelf);
    }

    [Fact]
    public void APickupReachingTheBottomWallIsLost()
    {
        using var run = Play.Start(s =>
        {
            s.ParameterData.IncreaseCoin = 1f;
            s.ParameterData.IncreaseDamage = 1f;
            s.ParameterData.WaitSecondThenMove = 100f;
        });
        var wall = Play.Wall;
        var line = Play.ActiveLines()[0];
        Assert.True(line.HadCoin && line.HadDamage, "the seed must leave two slots free");
        // Read before the pickup is lost, to show afterwards that it added no weapon.
        int total = Play.Attack.TotalWeaponAmount1;
        Play.DestroyBlocksOf(line);
        run.Step();
        Assert.True(line.SceneObject.ActiveSelf);

        // Carried down onto the bottom wall with its line.
        var p = line.Transform.Position;
        // The line itself is moved, not the wall, and its children go with it, so both pickups
        // reach the bottom wall together. The steps after it let the contact be noticed.
        line.Transform.Position = new Vector3(p.X, wall.bottomWall!.Transform.Position.Y, p.Z);
        run.Step(3);
        Assert.Equal(0, run.Session.CurrentCoin);
        Assert.Equal(total, Play.Attack.TotalWeaponAmount1);
        // Lost pickups pay nothing but are still struck off the line, which would otherwise stay
        // active for good.
        Assert.False(line.HadCoin);
        Assert.False(line.HadDamage);
        Assert.False(line.SceneObject.ActiveSelf);
    }

    [Fact]
    public void AThrownWeaponTakesAWeaponPickupAndRaisesTheFullAmount()
    {
        using var run = Play.Start(s =>
        {
            s.ParameterData.IncreaseCoin = -1f;
            s.ParameterData.IncreaseDamage = 1f;
            s.ParameterData.WaitSecondThenMove = 100f;
        });
        var wall = Play.Wall;
        var pickup = wall.LastDamage!;
        Assert.NotNull(pickup);
        var attack = Play.Attack;
        // The throw is aimed at the position read below, so the line must not be sliding any more.
        run.StepSeconds(0.5f); // the line has settled
        int total = attack.TotalWeaponAmount1;
        int ready = attack.RemainWeaponAmount1;

        // Straight up the pickup's column, which the single line leaves free below it.
        var at = pickup.Transform.Position;
        // One unit above the bottom wall, in the pickup's own column; flying straight up from
        // there the weapon cannot miss it.
        var from = new Vector2(at.X, wall.bottomWall!.Transform.Position.Y + 1f);
        // Shoot is a routine and does its work only when started and stepped, which the wait below
        // sees to.
        attack.StartRoutine(attack.Shoot(from, Vector2.UnitY, 30f, 90f, 1, attack.weaponInfo1!));
        Assert.True(run.StepUntil(() => pickup.IsDestroyed, 120), "the pickup was never touched");
        Assert.Equal(total + 1, attack.TotalWeaponAmount1);
        Assert.Equal((total + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), GamePlayUIController.Instance.totalWeaponText!.Text);
        Assert.True(attack.RemainWeaponAmount1 <= ready); // the pickup adds room, not a ready weapon
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AThrownWeaponTakesACoinWithItsSoundUnlessMuted(bool muted)
    {
        var rec = new RecordingAudioOutput();
        using var run = Play.Start(s =>
        {
            s.ParameterData.IncreaseCoin = 1f;
            s.ParameterData.IncreaseDamage = -1f;
            s.ParameterData.WaitSecondThenMove = 100f;
            // The mute is set on the loaded player data before the play scene starts, and only the
            // sound may depend on it: the coin is counted in both cases.
            s.PlayerData.MuteSound = muted;
        }, beforeBoot: r => AudioSystem.Output = rec);
        var wall = Play.Wall;
        var coin = wall.LastCoin!;
        Assert.NotNull(coin);
        var line = wall.LastLine!;
        var attack = Play.Attack;
        run.StepSeconds(0.5f);
        // Drops the sounds so far, so a coin sound found at the end belongs to this coin.
        rec.Clear();

        var at = coin.Transform.Position;
        attack.StartRoutine(attack.Shoot(new Vector2(at.X, wall.bottomWall!.Transform.Position.Y + 1f), Vector2.UnitY, 30f, 90f, 1, attack.weaponInfo1!));
        Assert.True(run.StepUntil(() => coin.IsDestroyed, 120), "the coin was never touched");
        Assert.Equal(1, run.Session.CurrentCoin);
        Assert.Equal("1", GamePlayUIController.Instance.currentCoinText!.Text);
        Assert.False(line.HadCoin);
        Assert.Equal(!muted, rec.Started.Exists(e => e.ClipName == "sounds/coin"));
    }

    [Fact]
    public void AWallAskedForOutsideThePlayScreenStaysIdle()
    {
        using var run = new GameTestRun();
        Log.CaptureLines(true);
        var wall = Wall.Instance; // no play field here: the singleton makes a bare one
        run.Step(3);
        // Having no block template, the wall switches itself off, so stepping builds no lines.
        Assert.False(wall.Enabled);
        Assert.Empty(wall.linePool);
        Assert.Contains(Log.Captured!, l => l.Contains("Wall has no block template", StringComparison.Ordinal));
        Log.CaptureLines(false);
    }
}
