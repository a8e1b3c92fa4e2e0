using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;
using Vector4 = System.Numerics.Vector4;

namespace Brakko.Engine;

/// <summary>Solid contacts come from Aether; trigger overlaps and circle queries are our own, so every pair is seen
/// (the library never pairs a kinematic body with a static one). Reports are queued during the library's step and
/// delivered after it, when the world is unlocked.</summary>
static class PhysicsWorld
{
    struct PendingContact
    {
        public Collider2D A;
        public Collider2D B;
        public Vector2 Point;
    }

    struct TriggerPair
    {
        public Collider2D? A;
        public Collider2D? B;
    }

    const float Step = 1f / Physics2D.StepRate;
    // Enough for the longest frame the game accepts, so bodies keep pace with routines and tweens.
    static readonly int MaxStepsPerFrame = (int)MathF.Ceiling(GameTime.MaxFrame * Physics2D.StepRate);
    const int MaxSubSteps = 16;
    const Category MovingCategory = Category.Cat2;
    const Category FixedCategory = Category.Cat1;

    static World world = NewWorld();
    static readonly List<Collider2D> colliders = new(256);
    static readonly List<Rigidbody2D> bodies = new(128);
    static readonly List<PendingContact> contacts = new(256);
    static readonly HashSet<long> contactKeys = new(256);
    static List<TriggerPair> pairs = new(256);
    static List<TriggerPair> nextPairs = new(256);
    static HashSet<long> pairKeys = new(256);
    static HashSet<long> nextPairKeys = new(256);
    static readonly Collision2D report = new(null!, null!, Vector2.Zero);
    static float accumulator;
    // A body came back or was moved: pairs are looked for before the next step, not one step late. Placing the
    // anchor (a body of its own, with no fixtures) with contacts commits every move to the library's pair search.
    static bool moved;
    static Body? anchor;

    internal static int ColliderCount => colliders.Count;

    static World NewWorld()
    {
        // The library's time-of-impact pass builds new vertex arrays for every candidate pair on every step;
        // fast bodies are stepped in short enough pieces instead (see SubSteps).
        nkast.Aether.Physics2D.Settings.ContinuousPhysics = false;
        var w = new World(new AVec(0f, 0f));
        w.ContactManager.BeginContact = OnBeginContact;
        anchor = w.CreateBody(new AVec(0f, 0f), 0f, nkast.Aether.Physics2D.Dynamics.BodyType.Static);
        return w;
    }

    internal static void Reset()
    {
        world = NewWorld();
        foreach (var c in colliders)
        {
            c.registered = false;
            c.fixture = null;
            c.ownBody = null;
            c.fixtureOwner = null;
        }
        foreach (var b in bodies)
        {
            b.registered = false;
            b.body = null;
        }
        colliders.Clear();
        bodies.Clear();
        contacts.Clear();
        contactKeys.Clear();
        pairs.Clear();
        pairKeys.Clear();
        nextPairs.Clear();
        nextPairKeys.Clear();
        motions.Clear();
        moved = false;
        accumulator = 0f;
    }

    // Registry
    //
    // Pools deactivate and reactivate objects all the time. A deactivated object's bodies stay in the library's world,
    // switched off with their fixtures (parked), and are switched on again when it comes back: no new bodies, shapes or
    // fixtures for a reused projectile or block.

    internal static void Add(Collider2D c)
    {
        if (c.registered)
        {
            return;
        }
        c.registered = true;
        c.hasLastCenter = false;
        if (c.ownBody != null)
        {
            if (c.ownBody.World == world)
            {
                c.ownBody.Enabled = true;
                moved = true;
            }
            else
            {
                c.ownBody = null;
                c.fixture = null;
            }
        }
        // Kept in creation order, so queries answer in a stable order.
        int i = colliders.Count;
        while (i > 0 && colliders[i - 1].creationOrder > c.creationOrder)
        {
            i--;
        }
        colliders.Insert(i, c);
    }

    /// <summary>Out of the world at once: nothing touches it again, not even later in this frame.</summary>
    internal static void Remove(Collider2D c)
    {
        if (!c.registered)
        {
            return;
        }
        c.registered = false;
        colliders.Remove(c);
        DropPairsOf(c);
        if (c.ownBody != null)
        {
            c.ownBody.Enabled = false;
        }
        else if (c.fixture != null)
        {
            // On a body that is being switched off with its object: the fixture goes with it. A collider switched off
            // on its own, under a body that stays, takes its fixture off that body.
            var owner = c.fixtureOwner;
            if (owner != null && owner.registered && owner.SceneObject.ActiveInHierarchy)
            {
                DropFixture(c);
            }
        }
    }

    /// <summary>The collider is destroyed: its fixture goes for good.</summary>
    internal static void Forget(Collider2D c)
    {
        Remove(c);
        DropFixture(c);
    }

    internal static void Add(Rigidbody2D b)
    {
        if (b.registered)
        {
            return;
        }
        b.registered = true;
        bodies.Add(b);
        var body = b.body;
        if (body == null)
        {
            return;
        }
        if (body.World != world)
        {
            b.body = null;
            return;
        }
        body.Enabled = true;
        b.unparked = true;
        moved = true;
        // Placed from its transform at the next step.
        b.writtenPosition = new Vector2(float.NaN, float.NaN);
    }

    internal static void Remove(Rigidbody2D b)
    {
        if (!b.registered)
        {
            return;
        }
        b.registered = false;
        bodies.Remove(b);
        b.KeepMotion();
        if (b.body != null)
        {
            b.body.Enabled = false;
        }
    }

    /// <summary>The body is destroyed or changes kind: its library body goes for good.</summary>
    internal static void Forget(Rigidbody2D b)
    {
        Remove(b);
        if (b.body == null)
        {
            return;
        }
        for (int i = 0; i < colliders.Count; i++)
        {
            if (colliders[i].fixtureOwner == b)
            {
                colliders[i].fixture = null;
                colliders[i].fixtureOwner = null;
            }
        }
        RemoveBody(b.body);
        b.body = null;
    }

    /// <summary>The kind changed: a new library body, also for a parked one.</summary>
    internal static void Rebuild(Rigidbody2D b)
    {
        bool was = b.registered;
        Forget(b);
        if (was)
        {
            Add(b);
        }
    }

    /// <summary>Shape or kind changed: the fixture is made again at the next step.</summary>
    internal static void Invalidate(Collider2D c)
    {
        if (c.registered)
        {
            DropFixture(c);
        }
    }

    static void DropFixture(Collider2D c)
    {
        if (c.ownBody != null)
        {
            RemoveBody(c.ownBody);
            c.ownBody = null;
        }
        else if (c.fixture != null && c.fixtureOwner?.body != null && c.fixture.Body == c.fixtureOwner.body)
        {
            c.fixtureOwner.body.Remove(c.fixture);
        }
        c.fixture = null;
        c.fixtureOwner = null;
    }

    static void RemoveBody(Body b) => b.World?.Remove(b);

    static void DropPairsOf(Collider2D c)
    {
        // Emptied in place: reports may be walking these lists right now.
        DropPairsOf(c, pairs, pairKeys);
        DropPairsOf(c, nextPairs, nextPairKeys);
    }

    static void DropPairsOf(Collider2D c, List<TriggerPair> list, HashSet<long> keys)
    {
        for (int i = 0; i < list.Count; i++)
        {
            var p = list[i];
            if (p.A == c || p.B == c)
            {
                keys.Remove(Key(p.A!, p.B!));
                list[i] = default;
            }
        }
    }

    // Stepping

    /// <summary>How many fixed steps this frame's game time calls for; the engine runs them one by one.</summary>
    /// <summary>Drops the part-step carried over from earlier frames (the game clock restarts).</summary>
    internal static void ClearCarriedTime() => accumulator = 0f;

    internal static int TakeSteps(float dt)
    {
        if (dt <= 0f)
        {
            return 0;
        }
        accumulator += dt;
        int steps = 0;
        while (accumulator >= Step - 1e-5f)
        {
            accumulator -= Step;
            if (++steps > MaxStepsPerFrame)
            {
                // Far behind (a stall): let the time go rather than spiral.
                accumulator = 0f;
                steps = MaxStepsPerFrame;
                break;
            }
        }
        if (accumulator < 0f)
        {
            accumulator = 0f;
        }
        return steps;
    }

    /// <summary>One fixed step: bodies synced from their objects, the library stepped, positions written back,
    /// contact and trigger reports delivered.</summary>
    internal static void StepOnce()
    {
        SyncBodies();
        SyncFixtures();
        if (moved)
        {
            moved = false;
            var origin = new AVec(0f, 0f);
            anchor?.SetTransform(ref origin, 0f);
        }
        int sub = SubSteps();
        for (int k = 0; k < sub; k++)
        {
            world.Step(Step / sub);
        }
        WriteBack();
        DeliverContacts();
        DetectTriggers();
    }

    static void SyncBodies()
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var t = rb.Transform;
            var p = t.Position;
            var pos = new Vector2(p.X, p.Y);
            float rot = t.Rotation;
            if (rb.body == null)
            {
                var b = world.CreateBody(new AVec(pos.X, pos.Y), rot * (MathF.PI / 180f), ToAether(rb.BodyType));
                b.FixedRotation = rb.FreezeRotation;
                b.IsBullet = rb.IsBullet;
                b.SleepingAllowed = false;
                b.Tag = rb;
                if (rb.BodyType != BodyType.Static)
                {
                    var v = rb.StoredVelocity;
                    b.LinearVelocity = new AVec(v.X, v.Y);
                    b.AngularVelocity = rb.StoredAngularVelocity * (MathF.PI / 180f);
                }
                rb.body = b;
                rb.writtenPosition = pos;
                rb.writtenRotation = rot;
                continue;
            }
            if (rb.unparked)
            {
                rb.unparked = false;
                ClearLeftFixtures(rb.body);
            }
            // Moved by its parent, a tween or game code since the last step: follow the transform.
            if (pos != rb.writtenPosition || rot != rb.writtenRotation)
            {
                rb.teleported |= rb.BodyType == BodyType.Dynamic && pos != rb.writtenPosition;
                var at = new AVec(pos.X, pos.Y);
                rb.body.SetTransformIgnoreContacts(ref at, rot * (MathF.PI / 180f));
                moved = true;
                rb.writtenPosition = pos;
                rb.writtenRotation = rot;
            }
            if (rb.body.FixedRotation != rb.FreezeRotation)
            {
                rb.body.FixedRotation = rb.FreezeRotation;
            }
        }
    }

    /// <summary>Fixtures of colliders that did not come back with their object leave the body.</summary>
    static void ClearLeftFixtures(Body body)
    {
        var fixtures = body.FixtureList;
        for (int i = fixtures.Count - 1; i >= 0; i--)
        {
            var f = fixtures[i];
            if (f.Tag is Collider2D c && (!c.registered || c.fixture != f))
            {
                body.Remove(f);
                if (c.fixture == f)
                {
                    c.fixture = null;
                    c.fixtureOwner = null;
                }
            }
        }
    }

    /// <summary>Pieces the step is cut into, so that no moving body travels further than its own thinnest extent in one
    /// piece: its centre can then never cross a block's face, however thin the block.</summary>
    static int SubSteps()
    {
        int sub = 1;
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (rb.body == null || rb.BodyType != BodyType.Dynamic || rb.solidExtent == float.MaxValue)
            {
                continue;
            }
            var v = rb.body.LinearVelocity;
            float travel = MathF.Sqrt(v.X * v.X + v.Y * v.Y) * Step;
            if (travel > rb.solidExtent * sub)
            {
                sub = Math.Min(MaxSubSteps, (int)MathF.Ceiling(travel / rb.solidExtent));
            }
        }
        return sub;
    }

    static void SyncFixtures()
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            bodies[i].solidExtent = float.MaxValue;
        }
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.IsTrigger)
            {
                if (c.fixture != null || c.ownBody != null)
                {
                    DropFixture(c);
                }
                continue;
            }
            var owner = c.AttachedRigidbody;
            if (owner != null && !owner.registered)
            {
                owner = null;
            }
            var shape = c.ComputeWorldShape();
            var key = ShapeKey(c, shape);
            if (owner != null)
            {
                owner.solidExtent = MathF.Min(owner.solidExtent, MathF.Max(0.02f, MathF.Min(shape.Half.X, shape.Half.Y)));
            }
            if (c.fixture != null && (c.fixtureOwner != owner || c.fixture.Body != (owner != null ? owner.body : c.ownBody) || !SameShape(c.fixtureShape, key)))
            {
                DropFixture(c);
            }
            if (c.fixture == null)
            {
                CreateFixture(c, owner, shape, key);
            }
            else if (c.fixture.CollidesWith != CollidesWith(c.fixture.CollisionCategories == MovingCategory))
            {
                // Physics2D.DynamicBodiesCollide changed.
                c.fixture.CollidesWith = CollidesWith(c.fixture.CollisionCategories == MovingCategory);
            }
            else if (c.ownBody != null)
            {
                var cur = c.ownBody.Position;
                float rot = c.Transform.Rotation * (MathF.PI / 180f);
                if (cur.X != shape.Center.X || cur.Y != shape.Center.Y || MathF.Abs(c.ownBody.Rotation - rot) > 1e-6f)
                {
                    var at = new AVec(shape.Center.X, shape.Center.Y);
                    c.ownBody.SetTransformIgnoreContacts(ref at, rot);
                    moved = true;
                }
            }
        }
    }

    // A spinning body's world scale comes out of its rotated matrix a rounding step off from frame to frame
    // (0.3 → 0.29999998); that is not a new shape and must not cost a new fixture.
    static bool SameShape(Vector4 a, Vector4 b)
    {
        var d = Vector4.Abs(a - b);
        float tolerance = 1e-5f * (1f + MathF.Max(MathF.Max(MathF.Abs(a.X), MathF.Abs(a.Y)), MathF.Max(MathF.Abs(a.Z), MathF.Abs(a.W))));
        return d.X <= tolerance && d.Y <= tolerance && d.Z <= tolerance && d.W <= tolerance;
    }

    static Vector4 ShapeKey(Collider2D c, in WorldShape s) => s.IsCircle
        ? new Vector4(1f, s.Radius, c.Offset.X, c.Offset.Y)
        : new Vector4(2f + s.Half.X, s.Half.Y, c.Offset.X, c.Offset.Y);

    static void CreateFixture(Collider2D c, Rigidbody2D? owner, in WorldShape s, Vector4 key)
    {
        Body body;
        AVec local;
        float localAngle = 0f;
        if (owner?.body != null)
        {
            body = owner.body;
            // The shape sits where the collider is, in the body's frame.
            var bp = body.Position;
            float br = body.Rotation;
            var d = new Vector2(s.Center.X - bp.X, s.Center.Y - bp.Y);
            float cs = MathF.Cos(-br), sn = MathF.Sin(-br);
            local = new AVec(d.X * cs - d.Y * sn, d.X * sn + d.Y * cs);
            localAngle = c.Transform.Rotation * (MathF.PI / 180f) - br;
        }
        else
        {
            owner = null;
            body = world.CreateBody(new AVec(s.Center.X, s.Center.Y), c.Transform.Rotation * (MathF.PI / 180f), nkast.Aether.Physics2D.Dynamics.BodyType.Static);
            body.Tag = c;
            c.ownBody = body;
            local = new AVec(0f, 0f);
        }
        Shape shape;
        if (s.IsCircle)
        {
            shape = new CircleShape(MathF.Max(s.Radius, 0.001f), 1f) { Position = local };
        }
        else
        {
            var verts = PolygonTools.CreateRectangle(MathF.Max(s.Half.X, 0.001f), MathF.Max(s.Half.Y, 0.001f), local, localAngle);
            shape = new PolygonShape(verts, 1f);
        }
        var f = body.CreateFixture(shape);
        f.Restitution = c.Bounciness;
        f.Friction = c.Friction;
        f.Tag = c;
        bool moving = owner != null && owner.BodyType == BodyType.Dynamic;
        f.CollisionCategories = moving ? MovingCategory : FixedCategory;
        f.CollidesWith = CollidesWith(moving);
        c.fixture = f;
        c.fixtureOwner = owner;
        c.fixtureShape = key;
    }

    static Category CollidesWith(bool moving) => moving && !Physics2D.DynamicBodiesCollide ? Category.All & ~MovingCategory : Category.All;

    static void WriteBack()
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (rb.body == null || rb.BodyType == BodyType.Static)
            {
                continue;
            }
            // Kinematic bodies follow their transform, unless given a velocity of their own.
            if (rb.BodyType == BodyType.Kinematic && rb.body.LinearVelocity == AVec.Zero && rb.body.AngularVelocity == 0f)
            {
                continue;
            }
            var p = rb.body.Position;
            var t = rb.Transform;
            var old = t.Position;
            if (old.X != p.X || old.Y != p.Y)
            {
                t.Position = new Vector3(p.X, p.Y, old.Z);
            }
            if (!rb.FreezeRotation)
            {
                t.Rotation = rb.body.Rotation * (180f / MathF.PI);
            }
            var now = t.Position;
            rb.writtenPosition = new Vector2(now.X, now.Y);
            rb.writtenRotation = t.Rotation;
        }
    }

    static bool OnBeginContact(Contact contact)
    {
        if (contact.FixtureA.Tag is not Collider2D a || contact.FixtureB.Tag is not Collider2D b)
        {
            return true;
        }
        if (!a.registered || !b.registered)
        {
            return false;
        }
        contact.GetWorldManifold(out _, out var points);
        var pt = contact.Manifold.PointCount > 0 ? new Vector2(points[0].X, points[0].Y) : Vector2.Zero;
        // The moving side hears first: a projectile's report is what damages (and may remove) the block.
        if (!IsDynamic(a) && IsDynamic(b))
        {
            (a, b) = (b, a);
        }
        // Once per pair and step, even if the pieces of the step see it touch twice.
        if (contactKeys.Add(Key(a, b)))
        {
            contacts.Add(new PendingContact { A = a, B = b, Point = pt });
        }
        return true;
    }

    static bool IsDynamic(Collider2D c) => c.fixtureOwner != null && c.fixtureOwner.BodyType == BodyType.Dynamic;

    static void DeliverContacts()
    {
        // Reports may deactivate objects, which removes colliders; a removed collider gets no further report.
        for (int i = 0; i < contacts.Count; i++)
        {
            var c = contacts[i];
            if (!c.A.registered || !c.B.registered)
            {
                continue;
            }
            Deliver(c.A, c.B, c.Point);
            if (!c.A.registered || !c.B.registered)
            {
                continue;
            }
            Deliver(c.B, c.A, c.Point);
        }
        contacts.Clear();
        contactKeys.Clear();
    }

    static void Deliver(Collider2D self, Collider2D other, Vector2 point)
    {
        report.Collider = self;
        report.OtherCollider = other;
        report.Point = point;
        var comps = self.SceneObject.components;
        for (int i = 0; i < comps.Count && self.registered; i++)
        {
            var comp = comps[i];
            if (comp.Enabled && !comp.IsDestroyed && comp.created)
            {
                Safely(comp, report);
            }
        }
    }

    static void Safely(Component comp, Collision2D collision)
    {
        try
        {
            comp.OnCollisionEnter(collision);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error("Contact report failed in " + comp.GetType().Name + ": " + e);
        }
    }

    // Triggers

    static long Key(Collider2D a, Collider2D b)
    {
        long x = a.creationOrder, y = b.creationOrder;
        return x < y ? (x << 32) | (uint)y : (y << 32) | (uint)x;
    }

    /// <summary>Where a collider was at the last step and where it is now, for the swept trigger test.</summary>
    struct Motion
    {
        public WorldShape Now;
        public Vector2 From;
        public Vector2 SweptMin;
        public Vector2 SweptMax;
        public float MinHalf;
        public Rigidbody2D? Body;
    }

    static readonly List<Motion> motions = new(256);

    static void DetectTriggers()
    {
        motions.Clear();
        int n = colliders.Count;
        for (int i = 0; i < n; i++)
        {
            var c = colliders[i];
            var m = new Motion { Now = c.ComputeWorldShape(), Body = c.AttachedRigidbody };
            // A dynamic body put somewhere by game code jumped there: nothing lies on its way.
            bool jumped = m.Body != null && m.Body.teleported;
            m.From = c.hasLastCenter && !jumped ? c.lastCenter : m.Now.Center;
            var back = m.From - m.Now.Center;
            m.SweptMin = Vector2.Min(m.Now.Min, m.Now.Min + back);
            m.SweptMax = Vector2.Max(m.Now.Max, m.Now.Max + back);
            m.MinHalf = MathF.Min(m.Now.Half.X, m.Now.Half.Y);
            motions.Add(m);
        }
        nextPairs.Clear();
        nextPairKeys.Clear();
        for (int i = 0; i < n; i++)
        {
            var a = colliders[i];
            if (!a.IsTrigger)
            {
                continue;
            }
            var ma = motions[i];
            for (int j = 0; j < n; j++)
            {
                if (i == j)
                {
                    continue;
                }
                var b = colliders[j];
                // Two triggers are one pair, seen from the first.
                if (b.IsTrigger && j < i)
                {
                    continue;
                }
                if (b.SceneObject == a.SceneObject)
                {
                    continue;
                }
                var mb = motions[j];
                if ((ma.Body == null && mb.Body == null) || (ma.Body != null && ma.Body == mb.Body))
                {
                    continue;
                }
                if (!Touches(ma, mb))
                {
                    continue;
                }
                long key = Key(a, b);
                if (nextPairKeys.Add(key))
                {
                    nextPairs.Add(new TriggerPair { A = a, B = b });
                }
            }
        }
        for (int i = 0; i < n; i++)
        {
            var c = colliders[i];
            c.lastCenter = motions[i].Now.Center;
            c.hasLastCenter = true;
        }
        for (int i = 0; i < bodies.Count; i++)
        {
            bodies[i].teleported = false;
        }

        (pairs, nextPairs) = (nextPairs, pairs);
        (pairKeys, nextPairKeys) = (nextPairKeys, pairKeys);
        // nextPairs/nextPairKeys now hold last step's pairs: report what began and what ended.
        // Reports may remove colliders; their pairs turn into empty entries, so the lists keep their order.
        for (int i = 0; i < pairs.Count; i++)
        {
            var p = pairs[i];
            if (p.A != null && !nextPairKeys.Contains(Key(p.A, p.B!)))
            {
                Enter(p.A, p.B!);
            }
        }
        for (int i = 0; i < nextPairs.Count; i++)
        {
            var p = nextPairs[i];
            if (p.A != null && !pairKeys.Contains(Key(p.A, p.B!)))
            {
                Exit(p.A, p.B!);
            }
        }
    }

    /// <summary>Overlap now, or anywhere along both paths since the last step (a fast trigger cannot hop over a thin block).</summary>
    static bool Touches(in Motion a, in Motion b)
    {
        if (a.SweptMax.X < b.SweptMin.X || b.SweptMax.X < a.SweptMin.X || a.SweptMax.Y < b.SweptMin.Y || b.SweptMax.Y < a.SweptMin.Y)
        {
            return false;
        }
        if (WorldShape.Overlap(a.Now, b.Now))
        {
            return true;
        }
        // Samples along the relative path, closer together than the two shapes are thick.
        float travel = Vector2.Distance(a.Now.Center - a.From, b.Now.Center - b.From);
        float spacing = MathF.Max(0.02f, a.MinHalf + b.MinHalf);
        if (travel <= spacing * 0.5f)
        {
            return false;
        }
        int samples = Math.Min(64, (int)MathF.Ceiling(travel / spacing));
        for (int k = 0; k < samples; k++)
        {
            float t = k / (float)samples;
            if (WorldShape.Overlap(a.Now.MovedTo(Vector2.Lerp(a.From, a.Now.Center, t)), b.Now.MovedTo(Vector2.Lerp(b.From, b.Now.Center, t))))
            {
                return true;
            }
        }
        return false;
    }

    static void Enter(Collider2D a, Collider2D b)
    {
        if (!a.registered || !b.registered)
        {
            return;
        }
        Trigger(a, b, true);
        if (a.registered && b.registered)
        {
            Trigger(b, a, true);
        }
    }

    static void Exit(Collider2D a, Collider2D b)
    {
        if (!a.registered || !b.registered)
        {
            return;
        }
        Trigger(a, b, false);
        if (a.registered && b.registered)
        {
            Trigger(b, a, false);
        }
    }

    static void Trigger(Collider2D self, Collider2D other, bool enter)
    {
        var comps = self.SceneObject.components;
        for (int i = 0; i < comps.Count && self.registered && other.registered; i++)
        {
            var comp = comps[i];
            if (!comp.Enabled || comp.IsDestroyed || !comp.created)
            {
                continue;
            }
            try
            {
                if (enter)
                {
                    comp.OnTriggerEnter(other);
                }
                else
                {
                    comp.OnTriggerExit(other);
                }
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                Log.Error("Trigger report failed in " + comp.GetType().Name + ": " + e);
            }
        }
    }

    // Queries

    internal static int OverlapCircle(Vector2 center, float radius, List<Collider2D> results)
    {
        var probe = WorldShape.Circle(center, radius);
        int found = 0;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!c.registered)
            {
                continue;
            }
            var s = c.ComputeWorldShape();
            if (WorldShape.Overlap(probe, s))
            {
                results.Add(c);
                found++;
            }
        }
        return found;
    }

    static nkast.Aether.Physics2D.Dynamics.BodyType ToAether(BodyType t) => t switch
    {
        BodyType.Kinematic => nkast.Aether.Physics2D.Dynamics.BodyType.Kinematic,
        BodyType.Static => nkast.Aether.Physics2D.Dynamics.BodyType.Static,
        _ => nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic,
    };
}
