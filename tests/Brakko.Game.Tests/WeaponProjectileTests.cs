/*
 * Throws real shuriken and kunai on a started WeaponArena and reads their velocity, angle and
 * bounce count, and the health of blocks, between frames. A test starts the arena, with Edit
 * fixing one weapon's numbers where they matter, places any blocks, then calls Throw, which
 * bypasses swipe input and returns the new projectile. It then steps frames, or waits with
 * StepUntil under a frame limit, so a projectile that never arrives fails the test instead of
 * hanging it. Stock, projectiles and blocks are reached through static members of WeaponArena, so
 * the arena has to be started first.
 */
using System.Numerics;
using Brakko.Engine;

namespace Brakko.Game.Tests;

/// <summary>Shuriken and kunai in flight on the real field: bounces, damage, piercing and mirroring.</summary>
public sealed class WeaponProjectileTests
{
    static Action<int, WeaponData> Edit(int id, Action<WeaponData> edit) => (i, w) =>
    {
        if (i == id)
        {
            edit(w);
        }
    };

    /// <summary>Throws one projectile of slot 1 from a point along a direction at a speed, as the release does.</summary>
    static SceneObject Throw(WeaponArena arena, Vector2 from, Vector2 direction, float speed = 20f)
    {
        var attack = WeaponArena.Attack;
        // The stock and the count passed to Shoot are both 1, so no stream of further projectiles
        // follows this one.
        attack.RemainWeaponAmount1 = 1;
        // Degrees counter-clockwise from straight up: (0, 1) gives 0, (1, 0) gives −90 and (3, 4)
        // gives −36.87.
        float angle = MathF.Atan2(-direction.X, direction.Y) * 180f / MathF.PI;
        attack.StartRoutine(attack.Shoot(from, Vector2.Normalize(direction), speed, angle, 1, attack.weaponInfo1!));
        // Relies on StartRoutine running Shoot up to its first throw at once, and on the newest
        // projectile being last in the list.
        return WeaponArena.Flying()[^1];
    }

    static void AssertVelocity(float x, float y, SceneObject shot)
    {
        var v = WeaponArena.Velocity(shot);
        Assert.Equal(x, v.X, 3);
        Assert.Equal(y, v.Y, 3);
    }

    /// <summary>
    /// The first number is the weapon's rebounce, the second the wall contact that ends the flight.
    /// 0 and −2 end at the first contact, just as 1 does.
    /// </summary>
    [Theory]
    [InlineData(3, 3)]
    [InlineData(1, 1)]
    [InlineData(0, 1)]
    [InlineData(-2, 1)]
    public void AShurikenEndsAtItsLastWallBounce(int rebounce, int wallContacts)
    {
        using var arena = WeaponArena.Start(slot1: 1, weapons: Edit(1, w => w.rebounce = rebounce));
        var shot = Throw(arena, new Vector2(0f, -4f), new Vector2(-1f, 1f));
        var shuriken = shot.GetComponent<Shuriken>()!;
        int contacts = 0;
        for (int f = 0; f < 240 && shot.ActiveSelf; f++)
        {
            var before = WeaponArena.Velocity(shot);
            arena.Step();
            // In straight flight the dot product equals the squared speed, 400. Off a side wall
            // (−14.14, 14.14) becomes (14.14, 14.14) and it drops to 0, so anything below 396
            // counts as a bounce.
            if (shot.ActiveSelf && Vector2.Dot(before, WeaponArena.Velocity(shot)) < before.LengthSquared() * 0.99f)
            {
                contacts++;
                Assert.Equal(contacts, shuriken.CurrentWeaponBounceNumber);
                Assert.Equal(20f, WeaponArena.Velocity(shot).Length(), 0); // a clean bounce keeps the speed
            }
        }
        Assert.False(shot.ActiveSelf);
        // The last contact deactivates the shuriken, so the loop doesn't count it: with rebounce 3
        // it sees 2 bounces while the shuriken's own counter reaches 3.
        Assert.Equal(wallContacts - 1, contacts);
        Assert.Equal(wallContacts, shuriken.CurrentWeaponBounceNumber);
    }

    [Fact]
    public void AShurikenDamagesBlocksWithoutCountingThem()
    {
        using var arena = WeaponArena.Start(slot1: 1, weapons: Edit(1, w =>
        {
            w.rebounce = 2;
            w.damage = 3;
        }));
        var strong = WeaponArena.PutBlock(-2f, 2f, health: 10);
        var weak = WeaponArena.PutBlock(2f, 2f, health: 2);
        var shot = Throw(arena, new Vector2(-2f, -4f), Vector2.UnitY);
        var shuriken = shot.GetComponent<Shuriken>()!;
        // Off the strong block, damaged once and not counted as a bounce, back down to the lose line, which ends it.
        Assert.True(arena.Run.StepUntil(() => strong.GetBlockHealth() < 10, 120));
        // One more frame before the checks: a second hit from the same contact would show as
        // health 4 instead of 7.
        arena.Step();
        Assert.Equal(7, strong.GetBlockHealth());
        Assert.Equal(0, shuriken.CurrentWeaponBounceNumber);
        Assert.True(WeaponArena.Velocity(shot).Y < 0f);
        Assert.True(arena.Run.StepUntil(() => !shot.ActiveSelf, 240));
        // Still 0 of 2 bounces, so it was the lose line and not a used-up rebounce that ended the
        // flight.
        Assert.Equal(0, shuriken.CurrentWeaponBounceNumber);
        Assert.Equal(7, strong.GetBlockHealth());

        // A block weaker than the damage is destroyed, and the shuriken still bounces off it.
        shot = Throw(arena, new Vector2(2f, -4f), Vector2.UnitY);
        Assert.True(arena.Run.StepUntil(() => !weak.SceneObject.ActiveSelf, 120));
        arena.Step();
        Assert.True(shot.ActiveSelf);
        Assert.True(WeaponArena.Velocity(shot).Y < 0f);
        Assert.Equal(10, arena.Run.Session.CurrentScore);
    }

    [Fact]
    public void ASlowShurikenLeavesPlay()
    {
        using var arena = WeaponArena.Start(slot1: 1);
        var block = WeaponArena.PutBlock(0f, 3f, health: 10);
        var shot = Throw(arena, new Vector2(0f, -4f), Vector2.UnitY);
        arena.Step();
        // Overwrites the throw speed of 20 after one frame of flight. The next step takes the
        // shuriken out of play although it has touched neither wall nor block.
        shot.GetComponent<Rigidbody2D>()!.Velocity = new Vector2(0f, 4.9f);
        arena.Step();
        Assert.False(shot.ActiveSelf);
        arena.StepSeconds(1f);
        Assert.Equal(10, block.GetBlockHealth());
    }

    [Fact]
    public void AKunaiPiercesAColumnOfBlocksDamagingEachOnce()
    {
        using var arena = WeaponArena.Start(slot1: 33, slot2: 1, weapons: Edit(33, w =>
        {
            w.damage = 2;
            w.rebounce = 0;
        }));
        // The centres are one block width, 1.54, apart, so the blocks form a column without gaps.
        // Damage 2 leaves 3 of 5 health; a block hit twice would be down to 1.
        var blocks = new[] { WeaponArena.PutBlock(0f, 0f, 5), WeaponArena.PutBlock(0f, 1.54f, 5), WeaponArena.PutBlock(0f, 3.08f, 5) };
        var shot = Throw(arena, new Vector2(0f, -4f), Vector2.UnitY, 30f);
        // 4.5 lies above the top block, whose upper edge is at 3.08 + 0.77 = 3.85, and below the
        // top wall at 7.6. The second condition ends the wait early if the kunai is lost on the
        // way.
        Assert.True(arena.Run.StepUntil(() => WeaponArena.Position(shot).Y > 4.5f || !shot.ActiveSelf, 120));
        Assert.All(blocks, b => Assert.Equal(3, b.GetBlockHealth()));
        AssertVelocity(0f, 30f, shot);
        // rebounce 0: gone at the first wall.
        Assert.True(arena.Run.StepUntil(() => !shot.ActiveSelf, 60));
        Assert.All(blocks, b => Assert.Equal(3, b.GetBlockHealth()));
    }

    [Fact]
    public void AKunaiMirrorsOffTheSideAndTopWallsThenEndsAtTheNext()
    {
        using var arena = WeaponArena.Start(slot1: 33, slot2: 1, weapons: Edit(33, w => w.rebounce = 2));
        // (3, 4) has length 5, so at speed 25 the kunai flies at (15, 20) and meets the right
        // wall, then the top, then the left.
        var shot = Throw(arena, new Vector2(2f, -4f), new Vector2(3f, 4f), 25f);
        var kunai = shot.GetComponent<Kunai>()!;
        float drawn = WeaponArena.Angle(shot);
        Assert.Equal(WeaponArena.Normal(-36.87f), drawn, 1);

        Assert.True(arena.Run.StepUntil(() => kunai.currentBounce == 1, 120), "never reached the right wall");
        AssertVelocity(-15f, 20f, shot);
        // A side wall negates the drawn angle: 323.13 becomes 36.87.
        Assert.Equal(WeaponArena.Normal(-drawn), WeaponArena.Angle(shot), 1);

        Assert.True(arena.Run.StepUntil(() => kunai.currentBounce == 2, 120), "never reached the top wall");
        AssertVelocity(-15f, -20f, shot);
        // The top wall turns an angle a into 180 − a. Here a is already −drawn, which gives 180 +
        // drawn, or 143.13 after folding.
        Assert.Equal(WeaponArena.Normal(180f + drawn), WeaponArena.Angle(shot), 1);
        Assert.True(shot.ActiveSelf);

        // Bounces used up: the next bounce wall ends it.
        Assert.True(arena.Run.StepUntil(() => !shot.ActiveSelf, 120));
        Assert.InRange(WeaponArena.Position(shot).X, -5.4f, -4.5f);
    }

    /// <summary>
    /// From 30, a side wall gives −30, read as 330, and the top wall gives 180 − 30 = 150.
    /// </summary>
    [Theory]
    [InlineData(30f, 330f, 150f)]
    [InlineData(-30f, 30f, 210f)]
    public void AKunaisDrawnAngleMirrorsWithItsFlight(float angle, float afterSide, float afterTop)
    {
        using var arena = WeaponArena.Start(slot1: 33, slot2: 1, weapons: Edit(33, w => w.rebounce = 5));
        var shot = Throw(arena, new Vector2(0f, -4f), Vector2.UnitX);
        var kunai = shot.GetComponent<Kunai>()!;
        // Lets the throw itself pass before the kunai is moved by hand, since a wall touched right
        // at the start is ignored.
        arena.Step(2);
        var body = shot.GetComponent<Rigidbody2D>()!;

        shot.Transform.Position = new Vector3(4.7f, 0f, 0f);
        // This angle deliberately disagrees with the velocity set next, so the result shows that
        // the drawn angle itself is mirrored and not worked out anew from the flight.
        shot.Transform.LocalEulerAngles = new Vector3(0f, 0f, angle);
        body.Velocity = new Vector2(10f, 1f);
        Assert.True(arena.Run.StepUntil(() => kunai.currentBounce == 1, 30));
        Assert.Equal(afterSide, WeaponArena.Angle(shot), 2);
        AssertVelocity(-10f, 1f, shot);

        shot.Transform.Position = new Vector3(0f, 6.9f, 0f);
        // Set back to the starting angle, so the side wall's mirroring doesn't carry over into the
        // expected value for the top wall.
        shot.Transform.LocalEulerAngles = new Vector3(0f, 0f, angle);
        body.Velocity = new Vector2(1f, 10f);
        Assert.True(arena.Run.StepUntil(() => kunai.currentBounce == 2, 30));
        Assert.Equal(afterTop, WeaponArena.Angle(shot), 2);
        AssertVelocity(1f, -10f, shot);
    }

    [Fact]
    public void AKunaiThrownAgainstAWallIgnoresItAtFirst()
    {
        // With rebounce 0 a counted wall contact would end the kunai, so one still active after
        // three frames has ignored the wall.
        using var arena = WeaponArena.Start(slot1: 33, slot2: 1, weapons: Edit(33, w => w.rebounce = 0));
        // Touching the left wall as it leaves, flying away from it.
        var shot = Throw(arena, new Vector2(-5.35f, -4f), new Vector2(1f, 1f));
        arena.Step(3);
        Assert.True(shot.ActiveSelf);
        Assert.True(WeaponArena.Velocity(shot).X > 0f);
        Assert.Equal(0, shot.GetComponent<Kunai>()!.currentBounce);

        // Thrown from the wall outwards it slips through; it is taken back once far outside.
        shot = Throw(arena, new Vector2(-5.35f, -4f), new Vector2(-1f, 0f), 30f);
        arena.StepSeconds(1.5f);
        Assert.False(shot.ActiveSelf);
    }
}
