/*
 * Plays swipes on a started arena and follows the stock: what a throw spends, how a stream or fan
 * spreads it, how refill and the ring bring it back, and what stays in the pools. Tests set amount
 * and delayRefill through Edit before the start, because those numbers decide how many projectiles
 * follow and whether a unit comes back while the test runs. They then swipe, step an exact time,
 * and compare the ready count, labels, ring and list of throws. Frames last 1/60 s and stream
 * throws are 0.1 s apart, so the stepped times are chosen to fall just past the event awaited.
 */
using System.Numerics;
using Brakko.Engine;

namespace Brakko.Game.Tests;

/// <summary>Stocks, streams, fans, refill rings, pools and spin, on the real play screen.</summary>
public sealed class WeaponSupplyTests
{
    /// <summary>
    /// Builds an edit that touches the weapon with this id and leaves the data of the others as
    /// they were.
    /// </summary>
    static Action<int, WeaponData> Edit(int id, Action<WeaponData> edit) => (i, w) =>
    {
        if (i == id)
        {
            edit(w);
        }
    };

    [Fact]
    public void AStreamThrowsTheWholeReadyCountATenthApart()
    {
        using var arena = WeaponArena.Start(slot1: 1, weapons: Edit(1, w =>
        {
            w.amount = 5;
            // Far longer than the test runs, so no unit comes back and the ready count can only
            // fall.
            w.delayRefill = 100f;
        }));
        var attack = WeaponArena.Attack;
        var throws = arena.CountThrows();
        arena.Swipe(0f, -5f, 0.3f, -3f);
        // The first projectile leaves on the lift itself, without waiting for the stream's first
        // 0.1 s.
        Assert.Single(throws);
        Assert.Equal(4, attack.RemainWeaponAmount1);
        Assert.Equal("4", WeaponArena.RemainLabel);
        var direction = Vector2.Normalize(WeaponArena.Velocity(WeaponArena.Flying()[0]));

        arena.StepSeconds(0.12f);
        Assert.Equal(2, throws.Count);
        var second = WeaponArena.Flying()[1];
        Assert.Equal(direction.X, Vector2.Normalize(WeaponArena.Velocity(second)).X, 3);
        Assert.Equal(3, attack.RemainWeaponAmount1);

        // The three throws left need about 0.3 s; the rest of the second would reveal a sixth.
        arena.StepSeconds(1f);
        Assert.Equal(5, throws.Count);
        for (int i = 1; i < 5; i++)
        {
            Assert.InRange(throws[i] - throws[i - 1], 6, 7); // 0.1 s of 1/60 s frames
        }
        Assert.Equal(0, attack.RemainWeaponAmount1);
        Assert.Equal(0f, WeaponArena.Ring1, 2); // only the refill of the first unit shows
    }

    [Fact]
    public void ASwipeDuringAStreamStartsAnotherOfTheThenReadyCount()
    {
        using var arena = WeaponArena.Start(slot1: 1, weapons: Edit(1, w =>
        {
            w.amount = 5;
            w.delayRefill = 100f;
        }));
        var attack = WeaponArena.Attack;
        var throws = arena.CountThrows();
        arena.Swipe(0f, -5f, 0.3f, -3f);
        arena.Step(3);
        arena.Swipe(0f, -5f, -0.3f, -3f); // lifted 10 frames later: two thrown, three ready
        // Two from the first stream and the first of the second, which leaves at once.
        Assert.Equal(3, throws.Count);
        arena.StepSeconds(0.6f);
        // 5 from the first stream and 3 from the second; steps at ready count 0 still throw.
        Assert.Equal(8, throws.Count);
        // Eight were thrown from a stock of five: the count stops at 0 and doesn't go negative.
        Assert.Equal(0, attack.RemainWeaponAmount1);
    }

    [Theory]
    [InlineData(49, WeaponInfo.Type.Triple_Kunai)]
    [InlineData(17, WeaponInfo.Type.Triple_Shuriken)]
    public void ATripleThrowsAFanOfThreeForOneUnit(int id, WeaponInfo.Type kind)
    {
        using var arena = WeaponArena.Start(slot1: id, slot2: 1, weapons: Edit(id, w =>
        {
            w.amount = 5;
            w.splitAngle = 15;
        }));
        var attack = WeaponArena.Attack;
        Assert.Equal(kind, attack.TypeOfWeapon);
        // Straight up, so the fan's middle projectile is at 0 and the split angles can be read
        // directly.
        arena.Swipe(0f, -5f, 0f, -3f);
        var fan = WeaponArena.Flying();
        Assert.Equal(3, fan.Count);
        Assert.Equal(4, attack.RemainWeaponAmount1);
        // Flight directions, from vertical: 0, then −15 (clockwise) and +15 for kunai, +15 then −15 for shuriken.
        var expected = kind == WeaponInfo.Type.Triple_Kunai ? new[] { 0f, -15f, 15f } : new[] { 0f, 15f, -15f };
        for (int i = 0; i < 3; i++)
        {
            var v = WeaponArena.Velocity(fan[i]);
            // Signed angle from vertical, counter-clockwise positive: a projectile leaning right
            // has a positive X and comes out negative.
            float fromUp = MathF.Atan2(-v.X, v.Y) * 180f / MathF.PI;
            Assert.Equal(expected[i], fromUp, 1);
            if (kind == WeaponInfo.Type.Triple_Kunai)
            {
                Assert.Equal(WeaponArena.Normal(expected[i]), WeaponArena.Angle(fan[i]), 1);
            }
        }
        arena.StepSeconds(0.5f);
        // Half a second would fit about five stream throws, and four units are still ready, yet
        // the pool holds just the fan's three.
        Assert.Equal(3, WeaponArena.PoolSize); // no stream follows a fan
    }

    [Fact]
    public void TheRingShowsTheStockWithTheUnitUnderRefillInProportion()
    {
        using var arena = WeaponArena.Start(slot1: 1, slot2: 33, weapons: Edit(1, w =>
        {
            w.amount = 5;
            w.delayRefill = 1.5f;
        }));
        var attack = WeaponArena.Attack;
        attack.RemainWeaponAmount1 = 3;
        arena.Step();
        // 3 of 5 units is 0.6. One decimal is enough here, as the frame just stepped has already
        // added a little refill.
        Assert.Equal(0.6f, WeaponArena.Ring1, 1);
        arena.StepSeconds(0.75f);
        // Half of the 1.5 s delay counts as half a unit: (3 + 0.5) / 5 = 0.7.
        Assert.Equal(0.7f, WeaponArena.Ring1, 2);
        Assert.Equal(3, attack.RemainWeaponAmount1);
        // With the 0.75 s and the single frame before it, this makes about 1.54 s, just past one
        // refill.
        arena.StepSeconds(0.77f);
        Assert.Equal(4, attack.RemainWeaponAmount1);
        Assert.Equal("4", WeaponArena.RemainLabel);
        Assert.Equal(0.8f, WeaponArena.Ring1, 2);
        arena.StepSeconds(1.52f);
        Assert.Equal(5, attack.RemainWeaponAmount1);
        Assert.Equal(1f, WeaponArena.Ring1, 3);
        // Full: the timer rests.
        arena.StepSeconds(1f);
        Assert.Equal(0f, attack.timer1);
        Assert.Equal(5, attack.RemainWeaponAmount1);
    }

    [Fact]
    public void AWeaponPickupRaisesTheFullAmountAndRefillFillsIt()
    {
        using var arena = WeaponArena.Start(slot1: 1, slot2: 33, weapons: Edit(1, w => w.delayRefill = 0.5f));
        var attack = WeaponArena.Attack;
        Assert.Equal(3, attack.TotalWeaponAmount1);
        // Lies on the line of the swipe below, so the shuriken flies straight into it.
        var pickup = WeaponArena.PutWeaponPickup(0f, 0f);
        arena.Swipe(0f, -5f, 0f, -3f);
        Assert.True(arena.Run.StepUntil(() => pickup.IsDestroyed, 60), "the shuriken never reached the pickup");
        arena.Step();
        Assert.Equal(4, attack.TotalWeaponAmount1);
        Assert.Equal(4, attack.currentTotalWeapon1);
        Assert.Equal("4", WeaponArena.TotalLabel);
        // Slot 2 has a total of 2; had the pickup raised it as well, the sum would be 4.
        Assert.Equal(3, attack.TotalWeaponAmount2 + 1); // the other weapon keeps its own
        Assert.True(arena.Run.StepUntil(() => attack.RemainWeaponAmount1 == 4, 240));
        Assert.Equal(1f, WeaponArena.Ring1, 3);
    }

    [Fact]
    public void AReusedShurikenSpinsAtItsOwnSpeedTimesThisThrowsSpeed()
    {
        using var arena = WeaponArena.Start(slot1: 1, tuning: WeaponArena.DefaultSwipe, weapons: Edit(1, w =>
        {
            w.amount = 1;
            // Short enough for the single unit to be back before the next round's swipe. With an
            // amount of 1 and rebounce 1, a round throws one shuriken that ends at the top wall.
            w.delayRefill = 0.1f;
            w.rebounce = 1;
        }));
        for (int round = 0; round < 3; round++)
        {
            arena.Swipe(0f, -5f, 0f, -3f, 60); // 2 units in 1 s: speed 20
            var shot = Assert.Single(WeaponArena.Flying());
            var spinner = shot.GetComponent<Spinner>()!;
            // 180 × 20, the same in each round. Multiplying onto the value left by the round
            // before would give 72000 in the second.
            Assert.Equal(3600f, spinner.SpeedOfSpin, 1);
            float a = WeaponArena.Angle(shot);
            arena.Step();
            // 36 degrees in one frame is a hundredth of SpeedOfSpin, not the 60 that degrees per
            // second would give at 1/60 s. Normal keeps the difference right when the angle passes
            // 360.
            Assert.Equal(36f, WeaponArena.Normal(WeaponArena.Angle(shot) - a), 2);
            Assert.True(arena.Run.StepUntil(() => !shot.ActiveSelf, 120), "the shuriken never ended at the top wall");
            arena.Step(10);
        }
        // One pooled object after three rounds shows that the same shuriken was reused.
        Assert.Equal(1, WeaponArena.PoolSize);
    }

    [Fact]
    public void AnUnknownKindLogsAndSpendsNothing()
    {
        using var arena = WeaponArena.Start(slot1: 1);
        var attack = WeaponArena.Attack;
        Log.CaptureLines(true);
        var bogus = attack.weaponInfo1!;
        bogus.weaponType = (WeaponInfo.Type)9;
        var routine = attack.Shoot(Vector2.Zero, Vector2.UnitY, 20f, 0f, attack.RemainWeaponAmount1, bogus);
        // The routine is run to its end by hand, so whatever it logs or spends has happened before
        // the checks.
        while (routine.MoveNext())
        {
        }
        Assert.Contains(Log.Captured!, l => l.Contains("Weapon type not found!", StringComparison.Ordinal));
        Assert.Equal(3, attack.RemainWeaponAmount1);
        Assert.Equal(0, WeaponArena.PoolSize);
        Log.CaptureLines(false);
    }

    [Fact]
    public void GameOverDestroysThePoolsAndStopsRunningStreams()
    {
        using var arena = WeaponArena.Start(slot1: 1);
        arena.Swipe(0f, -5f, 0f, -3f);
        Assert.Single(WeaponArena.Flying());
        // Kept before GameOver, which empties the pool and leaves no other way to reach the
        // shuriken.
        var shot = WeaponArena.Flying()[0];
        var attack = WeaponArena.Attack;
        WeaponArena.Wall.GameOver();
        Assert.Empty(attack.weapon1Pool);
        arena.Step();
        Assert.True(shot.IsDestroyed);
        // Half a second, longer than the two throws still due from the stock of three would take.
        arena.Step(30);
        Assert.Empty(attack.weapon1Pool); // the stream that was running released nothing more
    }
}
