/*
 * Tests the bomb weapon from tap to blast. A shared starter puts a tuned bomb into slot 1 of a
 * WeaponArena, a tap spends one from the remaining amount, and the placed bomb is picked out of
 * the first weapon pool while it is active. Tests then step frames past the fuse and read block
 * health, coins, weapon totals, the camera or the sounds. Expected distances follow from the block
 * width, which changes with the screen height.
 */
using System.Numerics;
using Brakko.Engine;

namespace Brakko.Game.Tests;

/// <summary>Bombs placed by taps on the real field: where they go, their fuse, their rings of damage and the pickups they reach.</summary>
public sealed class WeaponBombTests
{
    const int BOMB = 65;

    /// <summary>
    /// The weapons callback runs for every catalogue entry, so the id check limits the tuning to
    /// the bomb. The refill delay of 100 s is far longer than any test here, so a spent bomb does
    /// not come back and the remaining amounts stay exact.
    /// </summary>
    static WeaponArena StartWithBomb(int amount = 1, float lifetime = 1.5f, int height = 1920) => WeaponArena.Start(slot1: BOMB, slot2: 1, height: height, weapons: (id, w) =>
    {
        if (id == BOMB)
        {
            w.amount = amount;
            w.delayRefill = 100f;
            w.range = 2f;
            w.lifetime = lifetime;
            w.damage = 10;
            w.damageRatioAt2ndBound = 0.5f;
            w.damageRatioAt3rdBound = 0.25f;
        }
    });

    /// <summary>
    /// Lists only active bombs, in pool order. Spent ones drop out, so indexes can shift between
    /// two calls.
    /// </summary>
    static List<SceneObject> Bombs()
    {
        var list = new List<SceneObject>();
        foreach (var o in WeaponArena.Attack.weapon1Pool)
        {
            if (o.ActiveSelf)
            {
                list.Add(o);
            }
        }
        return list;
    }

    [Fact]
    public void TheBlastTakesFullHalfAndQuarterDamageByRing()
    {
        using var arena = StartWithBomb();
        // Range 2 × block width 1.54: radius 3.08, rings 1.03 wide.
        var inner = WeaponArena.PutBlock(0.5f, 0f);
        // The distance to the block's centre picks the ring: 1.5 lies between 1.03 and 2.05, so it
        // takes half of 10. The outer block at 2.5 lies in the third ring although its near edge,
        // at 1.73, reaches into the second.
        var middle = WeaponArena.PutBlock(0f, 1.5f);
        var outer = WeaponArena.PutBlock(-2.5f, 0f);
        var edge = WeaponArena.PutBlock(0f, -3.3f); // centre outside, edge inside
        var away = WeaponArena.PutBlock(4.5f, 3f);
        var coinIn = WeaponArena.PutCoin(2f, -1.5f);
        var pickupIn = WeaponArena.PutWeaponPickup(-1.5f, 2f);
        var coinOut = WeaponArena.PutCoin(-4.5f, 4f);
        var attack = WeaponArena.Attack;
        int coins = arena.Run.Session.CurrentCoin;

        arena.Tap(Vector2.Zero);
        var bomb = Assert.Single(Bombs()).GetComponent<Bomb>()!;
        Assert.Equal(0, attack.RemainWeaponAmount1);
        Assert.Equal(0f, WeaponArena.Ring1, 2);
        arena.Step();
        Assert.Equal(3.08f, bomb.actualRange, 3);
        Assert.Equal(3.8f, bomb.rangeImage!.LocalScale.X, 3);

        // This is 84 frames. With the frame stepped above, about 85 of the fuse's 90 are gone, so
        // the blast must come within the 12 allowed below.
        arena.StepSeconds(1.4f);
        Assert.True(bomb.isLive);
        Assert.Equal(100, inner.GetBlockHealth());
        Assert.True(arena.Run.StepUntil(() => !bomb.isLive, 12));
        Assert.False(bomb.SceneObject.ActiveSelf);
        Assert.Equal(90, inner.GetBlockHealth());
        Assert.Equal(95, middle.GetBlockHealth());
        Assert.Equal(98, outer.GetBlockHealth()); // 2.5 rounded down
        Assert.Equal(98, edge.GetBlockHealth());
        Assert.Equal(100, away.GetBlockHealth());
        // Either state counts, since the object may still be waiting for its removal when the
        // blast has just happened.
        Assert.True(coinIn.SceneObject.IsDestroying || coinIn.IsDestroyed);
        Assert.True(pickupIn.SceneObject.IsDestroying || pickupIn.IsDestroyed);
        Assert.False(coinOut.IsDestroyed || coinOut.SceneObject.IsDestroying);
        Assert.Equal(coins + 1, arena.Run.Session.CurrentCoin);
        // The total was 1; the weapon pickup caught in the blast adds one.
        Assert.Equal(2, attack.TotalWeaponAmount1);

        // The blast effect plays there, sized to the range.
        var blast = Assert.Single(WeaponArena.Wall.bombExplosionPool);
        Assert.True(blast.SceneObject.ActiveSelf);
        Assert.Equal(1.2f, blast.Transform.LocalScale.X, 3);
    }

    [Theory]
    [InlineData(1920, 1.54f)]
    [InlineData(2160, 1.25125f)]
    public void TheRangePictureShowsTheBlastsCircle(int height, float blockWidth)
    {
        using var arena = StartWithBomb(height: height);
        arena.Tap(Vector2.Zero);
        arena.Step();
        var bomb = Bombs()[0].GetComponent<Bomb>()!;
        Assert.Equal(2f * blockWidth, bomb.actualRange, 3);
        var picture = bomb.rangeImage!.SceneObject.GetComponent<SpriteRenderer>()!;
        // Unscaled width times scale must equal the blast's diameter: 6.16 at height 1920 and
        // 5.005 at 2160.
        Assert.Equal(2f * bomb.actualRange, picture.Size!.Value.X * bomb.rangeImage.LocalScale.X, 2);
    }

    [Fact]
    public void TheBlastShakesTheCameraAndLeavesItWhereItWas()
    {
        using var arena = StartWithBomb(lifetime: 0.2f);
        var camera = Camera.Main!;
        var cam = camera.Transform;
        // Vector3 is a value type, so this keeps the resting position whatever the shake does to
        // the camera later.
        var rest = cam.Position;
        arena.Tap(Vector2.Zero);
        var bomb = Bombs()[0].GetComponent<Bomb>()!;
        Assert.True(arena.Run.StepUntil(() => !bomb.isLive, 30));
        // The blast's frame started the shake and stepped it once; the turn about the screen axis follows
        // 2° × sin(2π t / 0.2 s).
        float start = GameTime.Time - GameTime.DeltaTime;
        var corner = new Vector3(5f, 7f, 0f);
        // Works out the pixel position by hand: half the screen height over the orthographic size
        // gives pixels per world unit, counted from the screen centre. This takes the resting
        // camera to be centred on the world origin.
        var cornerAtRest = new Vector2(Screen.Width * 0.5f, Screen.Height * 0.5f) + new Vector2(5f, 7f) * (Screen.Height * 0.5f / camera.OrthographicSize);
        float most = 0f, least = 0f, largestShift = 0f;
        // Fourteen frames after the blast's own reach 0.25 s, so the loop covers the rest of the
        // 0.2 s shake and a few frames at rest.
        for (int f = 0; f < 14; f++)
        {
            arena.Step();
            float t = Math.Clamp((GameTime.Time - start) / 0.2f, 0f, 1f);
            // Turns the angle into a signed one around zero. A reading of 358 becomes 538, wraps
            // to 178 and ends as -2.
            float angle = WeaponArena.Normal(cam.LocalEulerAngles.Z + 180f) - 180f;
            Assert.Equal(2f * (t >= 1f ? 0f : MathF.Sin(t * MathF.PI * 2f)), angle, 2);
            Assert.Equal(0f, cam.LocalEulerAngles.X, 4);
            Assert.Equal(rest, cam.Position); // no position shake on top
            most = Math.Max(most, angle);
            least = Math.Min(least, angle);
            largestShift = Math.Max(largestShift, Vector2.Distance(camera.WorldToScreenPoint(corner), cornerAtRest));
        }
        // At 60 frames a second the wave takes 12 frames, so the 3rd and 9th fall on its peaks of
        // 2 and -2.
        Assert.InRange(most, 1.9f, 2f);
        Assert.InRange(least, -2f, -1.9f);
        // What the view shows: a point near the screen's corner swings by tens of pixels on a 1080 × 1920 screen.
        Assert.True(largestShift > 30f, "the shake barely shows: " + largestShift + " px");
        Assert.Equal(0f, cam.LocalEulerAngles.Z, 3);
    }

    [Fact]
    public void PausingHoldsTheFuse()
    {
        using var arena = StartWithBomb();
        arena.Tap(Vector2.Zero);
        var bomb = Bombs()[0].GetComponent<Bomb>()!;
        arena.StepSeconds(1f);
        GameSession.Instance.PauseGame = true;
        GameTime.TimeScale = 0f;
        // StepSeconds counts frames and not game time, so 120 frames run even at time scale 0.
        // That is far more than the 0.5 s left on the fuse.
        arena.StepSeconds(2f);
        Assert.True(bomb.isLive);
        GameSession.Instance.PauseGame = false;
        GameTime.TimeScale = 1f;
        // Burnt time is now 1.4 s of 1.5 s; the 0.2 s after it carries the bomb past its end.
        arena.StepSeconds(0.4f);
        Assert.True(bomb.isLive);
        arena.StepSeconds(0.2f);
        Assert.False(bomb.isLive);
    }

    [Fact]
    public void TwoBombsBurnTheirOwnFusesAndBothHitABlockBetweenThem()
    {
        using var arena = StartWithBomb(amount: 2);
        // The block's centre is 1 unit from each bomb, just inside the first ring's 1.03, so each
        // blast takes the full 10.
        var between = WeaponArena.PutBlock(0f, 0f);
        arena.Tap(new Vector2(-1f, 0f));
        arena.StepSeconds(0.5f);
        arena.Tap(new Vector2(1f, 0f));
        // Taken while both bombs burn and kept, because a new call after the first blast would
        // leave that bomb out and move the second to index 0.
        var bombs = Bombs();
        Assert.Equal(2, bombs.Count);
        Assert.True(arena.Run.StepUntil(() => !bombs[0].ActiveSelf, 90));
        Assert.True(bombs[1].ActiveSelf);
        Assert.Equal(90, between.GetBlockHealth());
        Assert.True(arena.Run.StepUntil(() => !bombs[1].ActiveSelf, 60));
        Assert.Equal(80, between.GetBlockHealth());
        Assert.Equal(2, WeaponArena.Wall.bombExplosionPool.Count);
    }

    [Fact]
    public void TapsPlaceBombsOnlyInsideTheWallsAndNeverOnAControl()
    {
        using var arena = StartWithBomb(amount: 3);
        var attack = WeaponArena.Attack;
        arena.Tap(new Vector2(-5.6f, 0f)); // beside the left wall
        arena.Tap(new Vector2(5.6f, 2f));
        Assert.Empty(Bombs());
        // The pause button on the header: a press on a control is no tap on the field.
        var pause = PauseButtonController.Instance.pauseButton!.GetComponent<RectTransform>()!;
        arena.TapScreen(pause.ScreenRect.Center);
        var panel = PauseModalPanel.Instance()!;
        Assert.True(panel.IsOpen);
        panel.PressContinue();
        arena.Step(2);
        Assert.False(GameSession.Instance.PauseGame);
        Assert.Empty(Bombs());
        // None of the refused taps, nor the press on the pause button, may cost a bomb.
        Assert.Equal(3, attack.RemainWeaponAmount1);

        // Below the bottom wall inside the side walls: moved up into the field.
        arena.Tap(new Vector2(-5.3f, -7f));
        var bomb = Assert.Single(Bombs());
        var wall = WeaponArena.Wall;
        float half = wall.blockWidth * 0.5f;
        // The tap at x -5.3 is also moved sideways, to half a block from the wall. A tap beyond a
        // side wall is refused, while one below the field is shifted in.
        Assert.Equal(wall.leftWall!.Transform.Position.X + half, bomb.Transform.Position.X, 3);
        Assert.Equal(wall.bottomWall!.Transform.Position.Y + half, bomb.Transform.Position.Y, 3);
        Assert.Equal(2, attack.RemainWeaponAmount1);

        // A swipe places a bomb where it lifts; with none left a tap does nothing.
        arena.Swipe(0f, 0f, 1f, 2f);
        // One bomb would be left after the swipe, so the amount is emptied by hand to try a tap
        // with nothing to place.
        attack.RemainWeaponAmount1 = 0;
        arena.Tap(new Vector2(2f, 2f));
        Assert.Equal(2, Bombs().Count);
        // The swipe ran from x 0 to x 1, so 1 shows that the lift point counts and not the start.
        Assert.Equal(1f, Bombs()[1].Transform.Position.X, 2);
    }

    [Fact]
    public void ATapOnTheTurntableDiscPlacesABombWithItsOwnSound()
    {
        using var arena = StartWithBomb(amount: 2);
        var rec = new RecordingAudioOutput();
        AudioSystem.Output = rec;
        var disc = SceneObject.Find("Weapon Switcher")!.GetComponent<RectTransform>()!.ScreenRect;
        // Left of centre on the disc, between the two switch buttons.
        arena.TapScreen(new Vector2(disc.X + disc.Width * 0.12f, disc.Center.Y));
        var bomb = Assert.Single(Bombs());
        Assert.Equal(1, WeaponArena.Attack.RemainWeaponAmount1);
        // Below the field: moved up into it.
        Assert.True(bomb.Transform.Position.Y > WeaponArena.Wall.bottomWall!.Transform.Position.Y);
        Assert.Contains(rec.Started, e => e.ClipName == "sounds/bomb_place");
        Assert.DoesNotContain(rec.Started, e => e.ClipName == "sounds/throw");
        // The buttons themselves still switch.
        var button = WeaponArena.Loader.switchButton2!.GetComponent<RectTransform>()!.ScreenRect.Center;
        // One bomb is still left, so a second one would appear if the press also reached the
        // field.
        arena.TapScreen(button);
        Assert.Single(Bombs());
        Assert.True(WeaponArena.Loader.switchingWeapon);
    }
}
