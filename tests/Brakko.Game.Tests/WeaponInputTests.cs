using System.Numerics;
using Brakko.Engine;

namespace Brakko.Game.Tests;

/// <summary>Which swipes and taps throw, from where and how fast, on the real play screen.</summary>
public sealed class WeaponInputTests
{
    // Field: side walls at x ±5.4, top wall at y 7.6, bottom wall at y −6.3; block width 1.54, drawn at 0.8.
    public static TheoryData<string, float, float, float, float, bool> Swipes => new()
    {
        { "tap", 0f, -3f, 0f, -3f, false },
        { "plain swipe", 0f, -3f, 0.5f, -1f, true },
        { "starts on a block's zone", 0.9f, 2.9f, 0.9f, 5f, false },
        { "starts just outside a block's zone", 1.0f, 1.0f, 1.0f, 3f, true },
        { "starts on the bottom wall", 0f, -6.3f, 0f, -4f, false },
        { "starts on the bottom bar", 0f, -7.5f, 0f, -4f, false },
        { "starts just above the bottom wall", 0f, -6.2f, 0f, -4f, true },
        { "starts on the top wall", 0f, 7.61f, 0f, 5f, false },
        { "starts on the header bar", 0f, 8.5f, 0f, 5f, false },
        { "starts by a wall, clear of blocks", -5.2f, -3f, -4f, 0f, true },
        { "starts wedged between a wall and a block", -5.2f, -1.0f, -4f, -3f, false },
    };

    [Theory]
    [MemberData(nameof(Swipes))]
    public void SwipesThrowOnlyFromOpenField(string name, float x1, float y1, float x2, float y2, bool throws)
    {
        using var arena = WeaponArena.Start(tuning: WeaponArena.DefaultSwipe);
        WeaponArena.PutBlock(0f, 2f);
        WeaponArena.PutBlock(-4.62f, 0f);
        var attack = WeaponArena.Attack;
        int ready = attack.RemainWeaponAmount1;

        arena.Swipe(x1, y1, x2, y2);

        Assert.True(throws == (WeaponArena.Flying().Count == 1), name);
        Assert.Equal(throws ? ready - 1 : ready, attack.RemainWeaponAmount1);
    }

    [Fact]
    public void SwipesFromBesideTheFieldEnterItAtTheWall()
    {
        using var arena = WeaponArena.Start(slot1: 1, tuning: WeaponArena.DefaultSwipe, weapons: (id, w) => w.amount = id == 1 ? 1 : w.amount);
        // From left of the left wall in: the throw starts where the swipe line crosses x = −5.3.
        arena.Swipe(-6f, 0f, -3f, 3f);
        var shot = Assert.Single(WeaponArena.Flying());
        var start = WeaponArena.Position(shot); // not moved yet: the lift frame's physics ran before the throw
        Assert.Equal(-5.3f, start.X, 1);
        Assert.Equal(0.7f, start.Y, 1);
        var v = Vector2.Normalize(WeaponArena.Velocity(shot));
        Assert.Equal(1f / MathF.Sqrt(2f), v.X, 3);
        Assert.Equal(1f / MathF.Sqrt(2f), v.Y, 3);

        // From inside out beyond the right wall: from the touch-down point.
        WeaponArena.Attack.RemainWeaponAmount1 = 1;
        arena.Swipe(3f, -2f, 6f, -1f);
        var second = WeaponArena.Flying()[^1];
        Assert.NotSame(shot, second);
        var from = WeaponArena.Position(second);
        Assert.Equal(3f, from.X, 1);
        Assert.Equal(-2f, from.Y, 1);
    }

    [Theory]
    [InlineData(3f, 6, 120f)] // asks for 300
    [InlineData(0.5f, 60, 10f)] // asks for 5
    [InlineData(2f, 60, 20f)]
    public void ThrowSpeedIsTheSwipeSpeedClamped(float length, int frames, float speed)
    {
        using var arena = WeaponArena.Start(tuning: WeaponArena.DefaultSwipe);
        arena.Swipe(0f, -4f, 0f, -4f + length, frames);
        var shot = WeaponArena.Flying()[0];
        Assert.Equal(speed, WeaponArena.Velocity(shot).Length(), 2);
        Assert.Equal(0f, WeaponArena.Velocity(shot).X, 3);
    }

    [Fact]
    public void OnlyMovesAfterTheTimeLimitDisarmATouch()
    {
        using var arena = WeaponArena.Start(tuning: WeaponArena.DefaultSwipe);
        // Rests 2.1 s, then moves: dead.
        Input.FeedFinger(0, WeaponArena.ToScreen(new Vector2(0f, -4f)));
        arena.StepSeconds(2.1f);
        Input.FeedFinger(0, WeaponArena.ToScreen(new Vector2(0f, -2f)));
        arena.Step();
        Input.FeedLift(0);
        arena.Step();
        Assert.Empty(WeaponArena.Flying());

        // Moves in its first second, rests, lifted at 5 s: throws, its speed taken over the whole 5 s (2 / 5 × 10 = 4 → 10).
        arena.StepSeconds(1f);
        Input.FeedFinger(0, WeaponArena.ToScreen(new Vector2(0f, -4f)));
        arena.Step();
        Input.FeedFinger(0, WeaponArena.ToScreen(new Vector2(0f, -3f)));
        arena.StepSeconds(1f);
        Input.FeedFinger(0, WeaponArena.ToScreen(new Vector2(0f, -2f)));
        arena.StepSeconds(4f);
        Input.FeedLift(0);
        arena.Step();
        var shot = Assert.Single(WeaponArena.Flying());
        Assert.Equal(10f, WeaponArena.Velocity(shot).Length(), 2);
    }

    [Theory]
    [InlineData(0f, 1f, 0f)] // straight up
    [InlineData(1f, 1f, 315f)] // up and right: −45
    [InlineData(-1f, 1f, 45f)]
    public void KunaiPointAlongTheirFlight(float dx, float dy, float angle)
    {
        using var arena = WeaponArena.Start(slot1: 33, slot2: 1, tuning: WeaponArena.DefaultSwipe);
        arena.Swipe(new Vector2(0f, -4f), new Vector2(dx, -4f + dy));
        var kunai = WeaponArena.Flying()[0];
        Assert.Equal(angle, WeaponArena.Angle(kunai), 2);
    }
}
