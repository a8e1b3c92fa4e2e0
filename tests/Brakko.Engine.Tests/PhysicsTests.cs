/*
 * Runs small physics scenes through a HeadlessRunner and checks motion, contacts, trigger reports
 * and overlap queries. Each test starts the runner, builds its objects, steps whole frames and
 * then reads what the Hits components have gathered. A frame lasts 1/60 s unless a test changes
 * FrameTime, and takes two physics steps of 1/120 s, so a speed of 120 means 2 units a frame and 1
 * unit a step. Speeds and distances are chosen so that the expected counts and places can be
 * worked out by hand. Many scenes place things so that a test of resting positions alone would
 * miss the meeting.
 */
using System.Numerics;
using Brakko.Engine;

namespace Brakko.Engine.Tests;

/// <summary>Records every report an object gets; <see cref="OnReport"/> lets a test act inside a report.</summary>
sealed class Hits : Component
{
    /// <summary>
    /// Contacts are kept by object name, triggers by collider, so that two colliders on one body
    /// can be told apart. Lists are used and not sets, because a report given twice must show up as
    /// a second entry.
    /// </summary>
    public readonly List<string> Contacts = new();
    public readonly List<Vector2> Points = new();
    public readonly List<Collider2D> Entered = new();
    public readonly List<Collider2D> Exited = new();
    public Action<Hits>? OnReport;

    /// <summary>
    /// The report is noted before the action runs, so it is kept even when the action deactivates
    /// or destroys this object.
    /// </summary>
    protected internal override void OnCollisionEnter(Collision2D collision)
    {
        Contacts.Add(collision.OtherObject.Name);
        Points.Add(collision.Point);
        OnReport?.Invoke(this);
    }

    protected internal override void OnTriggerEnter(Collider2D other)
    {
        Entered.Add(other);
        OnReport?.Invoke(this);
    }

    /// <summary>
    /// Leaving is recorded but does not run OnReport, so a test's action is set off by entering
    /// alone.
    /// </summary>
    protected internal override void OnTriggerExit(Collider2D other) => Exited.Add(other);
}

public class PhysicsTests
{
    /// <summary>
    /// Without a body kind no Rigidbody2D is added: the box then stands still, or belongs to the
    /// body of its parent. The position is a world position even with a parent, and the angle is in
    /// degrees.
    /// </summary>
    static Hits Box(string name, Vector2 at, Vector2 size, BodyType? body = null, bool trigger = false, float angle = 0f, Transform? parent = null)
    {
        var o = new SceneObject(name, parent);
        o.Transform.Position = new Vector3(at, 0f);
        o.Transform.Rotation = angle;
        if (body is BodyType kind)
        {
            o.AddComponent<Rigidbody2D>().BodyType = kind;
        }
        var box = o.AddComponent<BoxCollider2D>();
        box.Size = size;
        box.IsTrigger = trigger;
        return o.AddComponent<Hits>();
    }

    /// <summary>
    /// The body keeps its default kind, which moves freely and bounces. Full bounciness lets a test
    /// expect the same speed after a hit.
    /// </summary>
    static Hits Ball(string name, Vector2 at, float radius, Vector2 velocity, float bounciness = 1f)
    {
        var o = new SceneObject(name);
        o.Transform.Position = new Vector3(at, 0f);
        o.AddComponent<Rigidbody2D>().Velocity = velocity;
        var c = o.AddComponent<CircleCollider2D>();
        c.Radius = radius;
        c.Bounciness = bounciness;
        return o.AddComponent<Hits>();
    }

    static Vector2 Pos(Component c) => new(c.Transform.Position.X, c.Transform.Position.Y);

    static Rigidbody2D Body(Component c) => c.GetComponent<Rigidbody2D>()!;

    /// <summary>
    /// Unit vector for an angle in degrees, counted from the x axis towards the y axis.
    /// </summary>
    static Vector2 Dir(float degrees) => new(MathF.Cos(degrees * MathF.PI / 180f), MathF.Sin(degrees * MathF.PI / 180f));

    /// <summary>Whether the segment crosses the axis-aligned box centred on the origin.</summary>
    static bool SegmentCrossesBox(Vector2 a, Vector2 b, float half)
    {
        // t0 to t1 is the stretch of the segment, 0 at a and 1 at b, that lies within the box's
        // range on the axes seen so far. From (-2, 0) to (2, 0) with half 0.7, x leaves 0.325 to
        // 0.675 and y takes nothing away, so the segment crosses.
        float t0 = 0f, t1 = 1f;
        var d = b - a;
        for (int axis = 0; axis < 2; axis++)
        {
            float p = axis == 0 ? a.X : a.Y, v = axis == 0 ? d.X : d.Y;
            // Parallel to this axis the division below has no use: the segment is outside the
            // range for its whole length, or the axis sets no limit.
            if (MathF.Abs(v) < 1e-9f)
            {
                if (MathF.Abs(p) > half)
                {
                    return false;
                }
                continue;
            }
            float ta = (-half - p) / v, tb = (half - p) / v;
            // When the segment runs in the negative direction, ta is the far side and tb the near
            // one, so the smaller of the two is taken as the entry.
            t0 = MathF.Max(t0, MathF.Min(ta, tb));
            t1 = MathF.Min(t1, MathF.Max(ta, tb));
        }
        // An empty stretch means that the ranges are not met at the same time. Equal ends, a mere
        // touch of a corner, count as crossing.
        return t0 <= t1;
    }

    [Fact]
    public void ABallBetweenTwoWallsKeepsItsSpeedAndReportsOneContactPerTouch()
    {
        using var run = new HeadlessRunner();
        var left = Box("Left Wall", new Vector2(-5, 0), new Vector2(1, 20));
        var right = Box("Right Wall", new Vector2(5, 0), new Vector2(1, 20));
        var ball = Ball("Ball", Vector2.Zero, 0.3f, new Vector2(40, 0));

        // 120 units in 3 s: first touch after 4.2, then one every 8.4 (the gap less the diameter).
        run.StepSeconds(3f);

        // After the first touch at 4.2 there are 115.8 units left, and 115.8 / 8.4 = 13.8 allows
        // 13 more touches, 14 in all. They alternate from the right, so each wall gets 7.
        Assert.Equal(14, ball.Contacts.Count);
        for (int i = 0; i < ball.Contacts.Count; i++)
        {
            Assert.Equal(i % 2 == 0 ? "Right Wall" : "Left Wall", ball.Contacts[i]);
            // The contact point lies on the wall's inner face, 5 - 0.5, and not at the ball's
            // centre, which turns at 4.2.
            Assert.Equal(i % 2 == 0 ? 4.5f : -4.5f, ball.Points[i].X, 0.1f);
        }
        Assert.Equal(7, right.Contacts.Count);
        Assert.Equal(7, left.Contacts.Count);
        Assert.All(right.Contacts, n => Assert.Equal("Ball", n));
        var v = Body(ball).Velocity;
        Assert.Equal(40f, v.Length(), 0.4f);
        Assert.Equal(0f, v.Y, 2);
        Assert.InRange(Pos(ball).X, -4.2f, 4.2f);
    }

    [Theory]
    [InlineData(0f, 0f, BodyType.Static)]
    [InlineData(90f, 0.4f, BodyType.Kinematic)]
    [InlineData(30f, 0.6f, BodyType.Static)]
    [InlineData(45f, 0f, BodyType.Kinematic)]
    [InlineData(137f, -0.95f, BodyType.Static)]
    [InlineData(-70f, 0.95f, BodyType.Kinematic)]
    [InlineData(20f, 0f, BodyType.Static, 0.1f)]
    public void AFastSmallBallNeverTunnelsThroughABlock(float angle, float offset, BodyType blockBody, float size = 1.4f)
    {
        using var run = new HeadlessRunner();
        var block = Box("Block", Vector2.Zero, new Vector2(size, size), blockBody);
        var dir = Dir(angle);
        // Perpendicular to the flight, so the offset shifts the ball sideways: 0 aims at the
        // middle of the block, and 0.95 leaves a glancing hit near a corner.
        var side = new Vector2(-dir.Y, dir.X);
        var ball = Ball("Ball", -6f * dir + offset * side, 0.3f, 120f * dir);

        var last = Pos(ball);
        for (int frame = 0; frame < 12; frame++)
        {
            run.Step();
            var now = Pos(ball);
            // The ball's centre is followed from frame to frame. A ball that skipped the block
            // would land beyond it, and the segment between the two places would cut through the
            // box.
            Assert.False(SegmentCrossesBox(last, now, size / 2f), $"passed through the block in frame {frame}: {last} → {now}");
            last = now;
        }
        // Exactly one contact on each side: missing the hit fails this, and so does reporting it
        // again while the ball leaves.
        Assert.Equal(new[] { "Block" }, ball.Contacts);
        Assert.Equal(new[] { "Ball" }, block.Contacts);
        Assert.Equal(120f, Body(ball).Velocity.Length(), 1.5f);
    }

    /// <summary>
    /// Selects how the target is built: the kinematic block gets a body, the static block and the
    /// pickup get none, and the pickup alone is a trigger.
    /// </summary>
    public enum Target
    {
        StaticBlock,
        KinematicBlock,
        // A coin pickup: thinner than one step of travel.
        Pickup,
    }

    [Theory]
    [InlineData(0f, 0f, Target.StaticBlock, false)]
    [InlineData(90f, 0.6f, Target.KinematicBlock, false)]
    [InlineData(45f, 0f, Target.KinematicBlock, false)]
    [InlineData(120f, 0.3f, Target.StaticBlock, false)]
    [InlineData(0f, 0f, Target.Pickup, false)]
    [InlineData(30f, -0.1f, Target.Pickup, false)]
    [InlineData(-100f, 0f, Target.Pickup, false)]
    [InlineData(60f, 0f, Target.Pickup, true)]
    public void AFastProjectileEntersEachTriggerOnItsPathOnce(float angle, float offset, Target target, bool shuriken)
    {
        using var run = new HeadlessRunner();
        // Made first, so it comes first in every pass over the colliders.
        float size = target == Target.Pickup ? 0.2f : 1.4f;
        // The pickup is 0.2 wide. A shot starting 6.5 away rests at -0.5 and then at 0.5 along its
        // path. Its half length of 0.25 reaches only to -0.25, short of the pickup's edge at -0.1,
        // so the two do not overlap at any resting place.
        var block = Box("Block", Vector2.Zero, new Vector2(size, size), target == Target.KinematicBlock ? BodyType.Kinematic : null, target == Target.Pickup);
        var dir = Dir(angle);
        var side = new Vector2(-dir.Y, dir.X);
        // One step (1/120 s) of travel is a whole unit: without a swept test it would hop over the pickup.
        var start = -6.5f * dir + offset * side;
        // The box's long side is its y side, so turning it by the angle less 90 degrees points it
        // along the flight. The shuriken is a solid ball and needs the other side to be the
        // trigger; the box is a trigger itself.
        var shot = shuriken ? Ball("Shot", start, 0.2f, Vector2.Zero) : Box("Shot", start, new Vector2(0.1f, 0.5f), BodyType.Dynamic, trigger: true, angle: angle - 90f);
        Body(shot).Velocity = 120f * dir;

        // 24 units of travel, from 6.5 before the target to 17.5 beyond it, so the exit has to be
        // reported as well.
        run.Step(12);

        var blockCollider = block.GetComponent<Collider2D>()!;
        var shotCollider = shot.GetComponent<Collider2D>()!;
        Assert.Equal(new[] { blockCollider }, shot.Entered);
        Assert.Equal(new[] { shotCollider }, block.Entered);
        Assert.Equal(new[] { blockCollider }, shot.Exited);
        // A trigger on either side means that nothing is pushed: no contact is reported and the
        // velocity stays as it was set.
        Assert.Empty(shot.Contacts);
        Assert.Equal(120f * dir.X, Body(shot).Velocity.X, 3);
        Assert.Equal(120f * dir.Y, Body(shot).Velocity.Y, 3);
    }

    [Theory]
    [InlineData(false, 0.05f)]
    [InlineData(false, 2f)]
    [InlineData(true, 0.05f)]
    public void AKinematicBoxCarriedByItsParentMeetsAStaticCollider(bool moverIsTrigger, float stepPerFrame)
    {
        using var run = new HeadlessRunner();
        // A block on its line entering the lose line, or a pickup reaching the bottom wall.
        var line = new SceneObject("Line");
        line.Transform.Position = new Vector3(0, 5, 0);
        // The box gets no velocity. It moves because its parent's transform does, and the physics
        // has to notice that by itself.
        var mover = Box(moverIsTrigger ? "Pickup" : "Block", new Vector2(1, 5), new Vector2(1, 1), BodyType.Kinematic, moverIsTrigger, parent: line.Transform);
        // Exactly one of the two is a trigger in either case, so the meeting is a trigger report
        // and not a contact.
        var fixedOne = Box(moverIsTrigger ? "Bottom Wall" : "Lose Line", new Vector2(0, 0), new Vector2(10, 0.2f), trigger: !moverIsTrigger);
        // One frame in the starting place, so the moves that follow begin from a position the
        // physics already knows.
        run.Step();

        for (int i = 0; i < 10f / stepPerFrame; i++)
        {
            // The line goes from 5 to -5. The two overlap while the mover is within 0.6 of y = 0,
            // so with steps of 2 it goes from 1 to -1 and is not inside at any frame's end. It
            // must still be reported entering and leaving.
            line.Transform.LocalPosition -= new Vector3(0, stepPerFrame, 0);
            run.Step();
        }

        var moverCollider = mover.GetComponent<Collider2D>()!;
        var fixedCollider = fixedOne.GetComponent<Collider2D>()!;
        Assert.Equal(new[] { fixedCollider }, mover.Entered);
        Assert.Equal(new[] { moverCollider }, fixedOne.Entered);
        Assert.Equal(new[] { moverCollider }, fixedOne.Exited);
        Assert.Empty(mover.Contacts);
        Assert.Equal(1f, mover.Transform.Position.X, 4);
    }

    [Fact]
    public void ATriggerReportsEachOtherColliderOnceOnEntering()
    {
        using var run = new HeadlessRunner();
        var zone = Box("Zone", Vector2.Zero, new Vector2(4, 4), trigger: true);
        // One body with two colliders (its own and a child's), and a trigger on a second body.
        var pair = Ball("Pair", new Vector2(-5, 0), 0.3f, new Vector2(3, 0));
        // The child has no body of its own, so its collider travels with the pair's body and
        // counts as a second collider of it.
        var child = Box("Pair Child", new Vector2(-4, 0), new Vector2(0.5f, 0.5f), parent: pair.Transform);
        var kunai = Box("Kunai", new Vector2(-5, 1), new Vector2(0.2f, 0.6f), BodyType.Dynamic, trigger: true);
        Body(kunai).Velocity = new Vector2(3, 0);

        // After 2 s at speed 3 the pair and the kunai are at x = 1 and the child at 2, across the
        // zone's edge. After 2 s more all of them are beyond it.
        run.StepSeconds(2f);
        var all = new[] { pair.GetComponent<Collider2D>()!, child.GetComponent<Collider2D>()!, kunai.GetComponent<Collider2D>()! };
        Assert.Equal(all.ToHashSet(), zone.Entered.ToHashSet());
        // The sets above hide repeats; the count shows that none was reported twice.
        Assert.Equal(3, zone.Entered.Count);
        Assert.Empty(zone.Exited);
        // The kunai flies at y = 1, clear of the pair and its child, so the zone is the one thing
        // it enters.
        Assert.Single(kunai.Entered);

        run.StepSeconds(2f);
        Assert.Equal(3, zone.Entered.Count);
        Assert.Equal(all.ToHashSet(), zone.Exited.ToHashSet());
        Assert.Equal(3, zone.Exited.Count);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void AnObjectDeactivatedOrDestroyedInAReportLeavesTheWorldAtOnce(bool triggers, bool destroy)
    {
        using var run = new HeadlessRunner();
        var block = Box("Block", Vector2.Zero, new Vector2(1.4f, 1.4f), BodyType.Kinematic);
        var other = Box("Other Block", new Vector2(0, 4), new Vector2(1.4f, 1.4f), BodyType.Kinematic);
        Action<Hits> remove = destroy ? h => SceneObject.Destroy(h.SceneObject) : h => h.SceneObject.SetActive(false);
        // The block takes itself out from inside its own report, while the physics step that found
        // the hit still has a second projectile to deal with.
        block.OnReport = remove;
        other.OnReport = remove;
        // Gives a solid ball or a trigger box with the same flight, so one scene covers both
        // contacts and trigger reports.
        Hits Throw(string name, Vector2 at, Vector2 v)
        {
            if (!triggers)
            {
                return Ball(name, at, 0.3f, v);
            }
            var k = Box(name, at, new Vector2(0.3f, 0.3f), BodyType.Dynamic, trigger: true);
            Body(k).Velocity = v;
            return k;
        }
        // Two projectiles reach the block in the same step; a third reaches another block then.
        var a = Throw("A", new Vector2(-5, 0), new Vector2(60, 0));
        // A mirror image of A: equal distance and speed, so both reach the block in the same step
        // and only one may be reported.
        var b = Throw("B", new Vector2(5, 0), new Vector2(-60, 0));
        var c = Throw("C", new Vector2(-5, 4), new Vector2(60, 0));

        run.Step(6);

        // Adds contacts and trigger entries from one name, so the same assertions serve both kinds
        // of projectile.
        int Reports(Hits h, string from) => h.Contacts.Count(n => n == from) + h.Entered.Count(e => e.Name == from);
        // Which of the two comes first is left open; the sum must be 1 because the block is gone
        // once the first report has run.
        Assert.Equal(1, Reports(block, "A") + Reports(block, "B"));
        Assert.Equal(1, Reports(a, "Block") + Reports(b, "Block"));
        Assert.Equal(1, Reports(other, "C"));
        Assert.Equal(1, Reports(c, "Other Block"));
        // The circle reaches from 0.5 to 0.7 above the centre, inside the block's old outline and
        // above the paths of A and B.
        Assert.Empty(Physics2D.OverlapCircleAll(new Vector2(0, 0.6f), 0.1f));

        // Later projectiles fly through where the block was.
        var d = Throw("D", new Vector2(-5, -0.5f), new Vector2(60, 0));
        run.Step(12);
        Assert.Equal(0, Reports(d, "Block"));
        // 12 frames at speed 60 are 12 units, from -5 to 7. A ball turned back by a leftover block
        // would not get past 5.
        Assert.True(Pos(d).X > 5f);
        Assert.Equal(0, Reports(block, "D"));
    }

    public enum Leave
    {
        ColliderSwitchedOff,
        BodySwitchedOff,
        ObjectDeactivated,
        DestroyRequested,
    }

    /// <summary>A body or collider is out of the world the moment it is switched off (or its object is, or destruction is
    /// asked for), and back, with the motion it had, when switched on again; a destroyed one never comes back.</summary>
    [Theory]
    [InlineData(Leave.ColliderSwitchedOff)]
    [InlineData(Leave.BodySwitchedOff)]
    [InlineData(Leave.ObjectDeactivated)]
    [InlineData(Leave.DestroyRequested)]
    public void ABodyAndItsColliderLeaveTheWorldAtOnceAndComeBackAsTheyWere(Leave how)
    {
        using var run = new HeadlessRunner();
        var ball = Ball("Ball", Vector2.Zero, 0.3f, new Vector2(6, 0));
        var o = ball.SceneObject;
        var body = Body(ball);
        var collider = ball.GetComponent<CircleCollider2D>()!;
        // 6 frames at speed 6 carry the ball 0.6 units, so it is plainly moving before it is
        // switched off.
        run.Step(6);
        var at = Pos(ball);
        Assert.True(at.X > 0.2f);
        Assert.Single(Physics2D.OverlapCircleAll(at, 0.1f));

        switch (how)
        {
            case Leave.ColliderSwitchedOff:
                collider.Enabled = false;
                break;
            case Leave.BodySwitchedOff:
                body.Enabled = false;
                break;
            case Leave.ObjectDeactivated:
                o.SetActive(false);
                break;
            case Leave.DestroyRequested:
                SceneObject.Destroy(o);
                break;
        }
        if (how != Leave.BodySwitchedOff)
        {
            // Asked before another frame is stepped: the collider must be gone at once, not at the
            // next physics step.
            Assert.Empty(Physics2D.OverlapCircleAll(at, 0.1f));
        }
        if (how == Leave.DestroyRequested)
        {
            run.Step(6);
            // The ball's collider was the only one in the scene, so a count of 0 shows that
            // destruction removed it for good.
            Assert.Equal(0, Physics2D.ColliderCount);
            return;
        }
        run.Step(6);
        // A body out of the world does not move; a collider switched off alone leaves its body moving.
        Assert.Equal(how == Leave.ColliderSwitchedOff, Pos(ball).X > at.X + 0.1f);

        // All three switches are turned on, whichever was off, so the cases share the check that
        // follows; a destroyed ball has returned above.
        collider.Enabled = true;
        body.Enabled = true;
        o.SetActive(true);
        var back = Pos(ball);
        run.Step(6);
        Assert.True(Pos(ball).X > back.X + 0.3f, "no motion after coming back: " + Pos(ball));
        // The velocity is not set again, so the 6 must have been kept while the ball was out of
        // the world.
        Assert.Equal(6f, body.Velocity.X, 3);
        Assert.Single(Physics2D.OverlapCircleAll(Pos(ball), 0.1f));
    }

    /// <summary>
    /// The order in which a pooled object is placed and activated, since a game may do either and
    /// the flight must be the same.
    /// </summary>
    public enum Reuse
    {
        ActivateThenPlace,
        PlaceThenActivate,
        // Put somewhere else while still active: a jump, not a path.
        MoveWhileActive,
    }

    [Theory]
    [InlineData(false, Reuse.ActivateThenPlace)]
    [InlineData(false, Reuse.PlaceThenActivate)]
    [InlineData(true, Reuse.ActivateThenPlace)]
    [InlineData(true, Reuse.PlaceThenActivate)]
    [InlineData(true, Reuse.MoveWhileActive)]
    public void APooledProjectileThrownAgainFliesFromItsNewPlace(bool trigger, Reuse reuse)
    {
        using var run = new HeadlessRunner();
        var left = Box("Left Wall", new Vector2(-5, 0), new Vector2(1, 20));
        var right = Box("Right Wall", new Vector2(5, 0), new Vector2(1, 20));
        // The block stands halfway between the old place at x = 2 and the new one at x = -2, so a
        // jump mistaken for travel would sweep straight through it.
        var block = Box("Block", new Vector2(0, 3), new Vector2(1.4f, 1.4f), BodyType.Kinematic);
        Hits shot;
        if (trigger)
        {
            shot = Box("Kunai", new Vector2(2, 3), new Vector2(0.2f, 0.2f), BodyType.Dynamic, trigger: true);
        }
        else
        {
            shot = Ball("Shuriken", new Vector2(2, 3), 0.3f, Vector2.Zero);
        }
        var o = shot.SceneObject;
        run.Step(6);
        Assert.Empty(block.Entered);
        if (reuse != Reuse.MoveWhileActive)
        {
            o.SetActive(false);
            run.Step(3);
        }

        // Back from the pool on the other side of the block, thrown down and to the left: it never swept across the block.
        var from = new Vector3(-2, 3, 0);
        var v = new Vector2(-30, -30);
        if (reuse == Reuse.PlaceThenActivate)
        {
            o.Transform.Position = from;
            Body(shot).Velocity = v;
            o.SetActive(true);
        }
        else
        {
            // For MoveWhileActive this changes nothing, as the object was not deactivated, and the
            // new position is a jump of a live body.
            o.SetActive(true);
            o.Transform.Position = from;
            Body(shot).Velocity = v;
        }
        run.Step();
        // One frame at speed 30 is 0.5 units on each axis, counted from the new place: -2 - 0.5
        // and 3 - 0.5.
        Assert.Equal(-2.5f, Pos(shot).X, 2);
        Assert.Equal(2.5f, Pos(shot).Y, 2);
        // 5 more units to the left are enough to reach the left wall's face at -4.5, which proves
        // that the projectile takes part in collisions again.
        run.Step(10);
        Assert.Empty(block.Entered);
        Assert.Empty(block.Contacts);
        if (trigger)
        {
            Assert.Equal(new[] { left.GetComponent<Collider2D>()! }, shot.Entered);
        }
        else
        {
            Assert.Equal(new[] { "Left Wall" }, shot.Contacts);
            Assert.True(Body(shot).Velocity.X > 0f);
        }
        Assert.Empty(right.Entered);
    }

    [Fact]
    public void VelocitySetBeforeTheBodyExistsIsKeptAndTimeStandsStillAtScaleZero()
    {
        using var run = new HeadlessRunner();
        var o = new SceneObject("Ball");
        var rb = o.AddComponent<Rigidbody2D>();
        rb.Velocity = new Vector2(6, 0);
        o.AddComponent<CircleCollider2D>();
        // Read back before any frame has run, so the value must be held by the component until the
        // physics takes it up.
        Assert.Equal(new Vector2(6, 0), rb.Velocity);

        run.Step(10);
        // 10 frames of 1/60 s at speed 6 make 1 unit.
        Assert.Equal(1f, o.Transform.Position.X, 3);

        GameTime.TimeScale = 0f;
        // With no game time passing the body must stay put for 30 frames and still keep its
        // velocity for later.
        run.Step(30);
        Assert.Equal(1f, o.Transform.Position.X, 3);
        Assert.Equal(new Vector2(6, 0), rb.Velocity);

        // Half speed time: half the way.
        GameTime.TimeScale = 0.5f;
        run.Step(20);
        // 20 frames at half speed are 1/6 s of game time, so 1 unit is added to the 1 from before.
        Assert.Equal(2f, o.Transform.Position.X, 3);

        // A stalled frame, as long as the game accepts: the body keeps pace with game time.
        GameTime.TimeScale = 1f;
        run.FrameTime = GameTime.MaxFrame;
        run.Step();
        // The frame adds 0.6 units, that is 0.1 s at speed 6. All of it has to be simulated,
        // although it spans many physics steps.
        Assert.Equal(2.6f, o.Transform.Position.X, 3);

        // A kinematic body given a velocity of its own carries its object.
        var k = new SceneObject("Mover");
        var krb = k.AddComponent<Rigidbody2D>();
        krb.BodyType = BodyType.Kinematic;
        krb.Velocity = new Vector2(0, -3);
        // Back to the usual frame length before the mover is timed: 20 frames at -3 a second give
        // -1.
        run.FrameTime = 1f / 60f;
        run.Step(20);
        Assert.Equal(-1f, k.Transform.Position.Y, 3);
    }

    [Fact]
    public void OverlapQueriesFindEdgesReachingInAndAnswerInCreationOrder()
    {
        using var run = new HeadlessRunner();
        var right = Box("Right", new Vector2(1, 0), new Vector2(1, 1)).GetComponent<Collider2D>()!;
        // Turned so that its bounding box reaches in long before the box itself.
        var turned = Box("Turned", new Vector2(-1.1f, -1.1f), new Vector2(1, 1), angle: 45f).GetComponent<Collider2D>()!;
        var scaled = Box("Scaled", new Vector2(0, 1), new Vector2(1, 1));
        scaled.Transform.LocalScale = new Vector3(0.8f, 0.8f, 1f);
        var scaledCollider = scaled.GetComponent<Collider2D>()!;
        var trigger = Box("Trigger", new Vector2(0, -1), new Vector2(1, 1), BodyType.Kinematic, trigger: true).GetComponent<Collider2D>()!;
        run.Step();

        // Edges at 0.5 (right, trigger), 0.6 (scaled), 1.556 - 0.5 = 1.056 (turned).
        Assert.Equal(new[] { right, trigger }, Physics2D.OverlapCircleAll(Vector2.Zero, 0.55f));
        // The turned box has its bounding box corner at 1.1 - 0.707 = 0.393 on both axes, 0.556
        // from the origin. A circle of 0.65 already reaches that corner, so a query that stopped
        // at bounding boxes would wrongly include it.
        Assert.Equal(new[] { right, scaledCollider, trigger }, Physics2D.OverlapCircleAll(Vector2.Zero, 0.65f));
        // Its bounding box reaches in at 0.9, the box itself does not.
        Assert.Equal(new[] { right, scaledCollider, trigger }, Physics2D.OverlapCircleAll(Vector2.Zero, 0.9f));
        // The answer follows creation and not distance: turned, the farthest at 1.056, comes
        // second.
        Assert.Equal(new[] { right, turned, scaledCollider, trigger }, Physics2D.OverlapCircleAll(Vector2.Zero, 1.1f));

        // Back from a pool: still in its first place.
        right.SceneObject.SetActive(false);
        // No frame is stepped between the switch and the query, so queries must see activation
        // changes at once.
        Assert.Equal(new[] { trigger }, Physics2D.OverlapCircleAll(Vector2.Zero, 0.55f));
        right.SceneObject.SetActive(true);
        var found = new List<Collider2D>();
        // This form fills the caller's list and returns the number found. The box that came back
        // must not have moved to the end.
        Assert.Equal(4, Physics2D.OverlapCircle(Vector2.Zero, 1.1f, found));
        Assert.Equal(new[] { right, turned, scaledCollider, trigger }, found);
    }

    [Fact]
    public void ScaledObjectsCollideWithTheirScaledSize()
    {
        using var run = new HeadlessRunner();
        var wall = Box("Wall", new Vector2(3, 0), new Vector2(1, 10));
        wall.Transform.LocalScale = new Vector3(0.8f, 0.8f, 1f);
        var ball = Ball("Ball", Vector2.Zero, 0.5f, new Vector2(10, 0));
        ball.Transform.LocalScale = new Vector3(0.8f, 0.8f, 1f);

        // Face at 3 - 0.4, ball radius 0.4: it turns at 2.2.
        float furthest = 0f;
        // Positions are seen at the ends of frames, 1/6 unit apart. The last one before the turn
        // is 13/6 = 2.167, which is why the range below starts at 2.15 and not at the exact 2.2.
        for (int i = 0; i < 40; i++)
        {
            run.Step();
            furthest = MathF.Max(furthest, Pos(ball).X);
        }
        Assert.Equal(new[] { "Wall" }, ball.Contacts);
        // The contact lies on the scaled face at 3 - 0.4. An unscaled wall would put it at 2.5.
        Assert.Equal(2.6f, ball.Points[0].X, 0.1f);
        Assert.InRange(furthest, 2.15f, 2.22f);
        Assert.True(Body(ball).Velocity.X < 0f);
    }
}
