using System.Numerics;
using Brakko.Engine;

namespace Brakko.Game.Tests;

/// <summary>The first projectile of its kind in a game is made from its template; it must fly exactly like the
/// pooled ones thrown after it.</summary>
public sealed class FreshProjectileTests
{
    static Action<int, WeaponData> Edit(int id, Action<WeaponData> edit) => (i, w) =>
    {
        if (i == id)
        {
            edit(w);
        }
    };

    static SceneObject Throw(Vector2 from, Vector2 direction, float speed)
    {
        var attack = WeaponArena.Attack;
        attack.RemainWeaponAmount1 = 1;
        float angle = MathF.Atan2(-direction.X, direction.Y) * 180f / MathF.PI;
        attack.StartRoutine(attack.Shoot(from, Vector2.Normalize(direction), speed, angle, 1, attack.weaponInfo1!));
        return WeaponArena.Flying()[^1];
    }

    /// <summary>Frames flown, the place it ended and its bounce count, for one throw from beside the left wall.</summary>
    static (int frames, Vector2 end, int bounces) FlyShuriken(WeaponArena arena)
    {
        var shot = Throw(new Vector2(-5.05f, -4f), new Vector2(-1f, 1f), 20f);
        var shuriken = shot.GetComponent<Shuriken>()!;
        int frames = 0;
        int bounces = 0;
        while (shot.ActiveSelf && frames < 600)
        {
            arena.Step();
            frames++;
            if (shot.ActiveSelf)
            {
                bounces = shuriken.CurrentWeaponBounceNumber;
            }
        }
        Assert.False(shot.ActiveSelf);
        return (frames, WeaponArena.Position(shot), bounces);
    }

    [Fact]
    public void AFreshShurikenAtANearWallEndsOnTheSameContactAsAPooledOne()
    {
        using var arena = WeaponArena.Start(slot1: 1, weapons: Edit(1, w => w.rebounce = 3));
        Assert.Equal(0, WeaponArena.PoolSize);
        // Touching the left wall as it leaves: its first contact comes in its first physics step.
        var fresh = FlyShuriken(arena);
        Assert.Equal(1, WeaponArena.PoolSize);
        var pooled = FlyShuriken(arena);
        Assert.Equal(1, WeaponArena.PoolSize);
        Assert.Equal(pooled.frames, fresh.frames);
        Assert.Equal(pooled.end.X, fresh.end.X, 3);
        Assert.Equal(pooled.end.Y, fresh.end.Y, 3);
        Assert.Equal(2, fresh.bounces); // the third wall contact ends it, the first one included
    }

    [Theory]
    [InlineData(-5.3f, -1f)]   // thrown into the wall it touches: within the grace it passes
    [InlineData(-4.95f, -1f)]  // reaching the wall a few frames later: no grace, it ends there
    [InlineData(-5.3f, 1f)]    // thrown away from the wall: never touches it again
    public void AFreshKunaisWallGraceEqualsAPooledOnes(float x, float towards)
    {
        using var arena = WeaponArena.Start(slot1: 33, slot2: 1, weapons: Edit(33, w => w.rebounce = 0));
        (float sinceThrow, bool alive, int frames) Fly()
        {
            var shot = Throw(new Vector2(x, -4f), new Vector2(towards, 0.05f), 12f);
            float thrownAt = GameTime.Time;
            var kunai = shot.GetComponent<Kunai>()!;
            arena.Step();
            float since = kunai.spawnTime - thrownAt;
            int frames = 1;
            while (shot.ActiveSelf && frames < 40)
            {
                arena.Step();
                frames++;
            }
            bool alive = shot.ActiveSelf;
            kunai.DestroyMe(0f);
            arena.Step();
            return (since, alive, frames);
        }
        var fresh = Fly();
        var pooled = Fly();
        Assert.Equal(1, WeaponArena.PoolSize);
        Assert.Equal(0f, fresh.sinceThrow);
        Assert.Equal(pooled.sinceThrow, fresh.sinceThrow);
        Assert.Equal(pooled.alive, fresh.alive);
        Assert.Equal(pooled.frames, fresh.frames);
    }
}
