/*
 * Holds a collider's settings next to the handles PhysicsWorld keeps on it, and the geometry for
 * overlap tests. Enabling registers the collider; the next step then asks ComputeWorldShape for
 * its current shape and builds a fixture if it is solid. Offset and trigger changes drop that
 * fixture so the next step remakes what is needed, while bounce and friction are written straight
 * into it. Trigger detection and circle queries use no fixtures: they compare WorldShape values
 * through Overlap. Collision2D carries solid contacts to components.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;

namespace Brakko.Engine;

/// <summary>A 2D collider on a scene object; solid or trigger.</summary>
public abstract class Collider2D : PhysicsComponent
{
    bool isTrigger;
    Vector2 offset;
    float bounciness;
    float friction;

    // The physics world's handles; never shared between copies.
    internal Fixture? fixture;
    /// <summary>
    /// Static body made for a solid collider with no usable Rigidbody2D; fixtureOwner is then null.
    /// Dropping the fixture removes this whole body.
    /// </summary>
    internal Body? ownBody;
    internal Rigidbody2D? fixtureOwner;
    /// <summary>
    /// Key the fixture was built from: (1, radius, offset) for a circle, (2 + half width, half
    /// height, offset) for a box. A difference beyond rounding rebuilds the fixture.
    /// </summary>
    internal Vector4 fixtureShape;
    internal bool registered;
    /// <summary>
    /// Start of the swept trigger path, valid only while hasLastCenter is set. Joining the world
    /// clears that flag, so a reused object does not sweep from its old place.
    /// </summary>
    internal Vector2 lastCenter;
    internal bool hasLastCenter;

    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger != value)
            {
                isTrigger = value;
                PhysicsWorld.Invalidate(this);
            }
        }
    }

    public Vector2 Offset
    {
        get => offset;
        set
        {
            offset = value;
            PhysicsWorld.Invalidate(this);
        }
    }

    /// <summary>Restitution: 1 keeps the whole speed on a bounce.</summary>
    public float Bounciness
    {
        get => bounciness;
        set
        {
            bounciness = value;
            if (fixture != null)
            {
                // Changes the live fixture without a rebuild; with none yet, CreateFixture reads
                // the field later.
                fixture.Restitution = value;
            }
        }
    }

    public float Friction
    {
        get => friction;
        set
        {
            friction = value;
            if (fixture != null)
            {
                fixture.Friction = value;
            }
        }
    }

    /// <summary>The body this collider moves with (on its object or a parent), if any.</summary>
    public Rigidbody2D? AttachedRigidbody
    {
        get
        {
            // Searched afresh on each call, nearest object first. A disabled or destroyed body is
            // passed over and the walk goes on to the parents.
            for (var t = Transform; t != null; t = t.Parent)
            {
                var comps = t.SceneObject.components;
                for (int i = 0; i < comps.Count; i++)
                {
                    if (comps[i] is Rigidbody2D rb && rb.Enabled && !rb.IsDestroyed)
                    {
                        return rb;
                    }
                }
            }
            return null;
        }
    }

    /// <summary>The collider's shape in world space, from the transform as it is now.</summary>
    internal abstract WorldShape ComputeWorldShape();

    private protected override void JoinWorld() => PhysicsWorld.Add(this);

    private protected override void LeaveWorld() => PhysicsWorld.Remove(this);

    private protected override void ForgetInWorld() => PhysicsWorld.Forget(this);

    protected internal override void OnCloned(Component source)
    {
        // A copy holding its source's handles would remove the source's fixture when dropping its
        // own.
        fixture = null;
        ownBody = null;
        fixtureOwner = null;
        registered = false;
        hasLastCenter = false;
    }

    /// <summary>The shape's centre in world space: the object's position plus the offset, scaled and turned with it.</summary>
    internal Vector2 WorldCentre(Transform t, Vector2 scale, float radians)
    {
        var p = t.Position;
        var c = new Vector2(p.X, p.Y);
        if (Offset != Vector2.Zero)
        {
            // Scale first, then turn: offset (1, 0) at scale (2, 1) and 90 degrees becomes (2, 0),
            // then (0, 2).
            var o = Offset * scale;
            float cs = MathF.Cos(radians), sn = MathF.Sin(radians);
            c += new Vector2(o.X * cs - o.Y * sn, o.X * sn + o.Y * cs);
        }
        return c;
    }

    internal static Vector2 Scale2(Transform t)
    {
        // Signs are dropped so a mirrored object does not get negative half extents, which would
        // break the clamping in CircleBox.
        var s = t.LossyScale;
        return new Vector2(MathF.Abs(s.X), MathF.Abs(s.Y));
    }
}

/// <summary>A solid contact report: the other object and the contact point. One object serves every report, so keep
/// the values, not the report.</summary>
public sealed class Collision2D
{
    public Collision2D(Collider2D collider, Collider2D otherCollider, Vector2 point)
    {
        Collider = collider;
        OtherCollider = otherCollider;
        Point = point;
    }

    public Collider2D Collider { get; internal set; }

    public Collider2D OtherCollider { get; internal set; }

    public SceneObject OtherObject => OtherCollider.SceneObject;

    /// <summary>
    /// Zero when the contact had no manifold points; both sides receive the same value.
    /// </summary>
    public Vector2 Point { get; internal set; }
}

/// <summary>A circle or an oriented box in world space, for overlap tests.</summary>
struct WorldShape
{
    public bool IsCircle;
    public Vector2 Center;
    public float Radius;
    /// <summary>Unit axes of the box.</summary>
    public Vector2 AxisX;
    public Vector2 AxisY;
    public Vector2 Half;
    public Vector2 Min;
    public Vector2 Max;

    /// <summary>
    /// Half is filled in too, so code looking for the thinnest extent treats circles like boxes.
    /// The axes stay zero.
    /// </summary>
    public static WorldShape Circle(Vector2 c, float r) => new()
    {
        IsCircle = true,
        Center = c,
        Radius = r,
        Half = new Vector2(r, r),
        Min = c - new Vector2(r, r),
        Max = c + new Vector2(r, r),
    };

    public static WorldShape Box(Vector2 c, Vector2 half, float radians)
    {
        float cs = MathF.Cos(radians), sn = MathF.Sin(radians);
        var ax = new Vector2(cs, sn);
        var ay = new Vector2(-sn, cs);
        // Half size of the upright bounds around the turned box: half (1, 1) at 45 degrees gives
        // about (1.414, 1.414).
        var ext = new Vector2(MathF.Abs(ax.X) * half.X + MathF.Abs(ay.X) * half.Y, MathF.Abs(ax.Y) * half.X + MathF.Abs(ay.Y) * half.Y);
        return new WorldShape { Center = c, AxisX = ax, AxisY = ay, Half = half, Min = c - ext, Max = c + ext };
    }

    public readonly WorldShape MovedTo(Vector2 c)
    {
        // Works on a copy; the axes stay right because only the position changes.
        var s = this;
        var d = c - Center;
        s.Center = c;
        s.Min += d;
        s.Max += d;
        return s;
    }

    public static bool Overlap(in WorldShape a, in WorldShape b)
    {
        // Cheap rejection by bounds. The comparison is strict, so shapes that just touch go on and
        // count as overlapping.
        if (a.Max.X < b.Min.X || b.Max.X < a.Min.X || a.Max.Y < b.Min.Y || b.Max.Y < a.Min.Y)
        {
            return false;
        }
        if (a.IsCircle && b.IsCircle)
        {
            float r = a.Radius + b.Radius;
            return Vector2.DistanceSquared(a.Center, b.Center) <= r * r;
        }
        if (a.IsCircle)
        {
            return CircleBox(a.Center, a.Radius, b);
        }
        if (b.IsCircle)
        {
            return CircleBox(b.Center, b.Radius, a);
        }
        return BoxBox(a, b);
    }

    static bool CircleBox(Vector2 c, float r, in WorldShape box)
    {
        var d = c - box.Center;
        // Nearest box point in the box's own axes. For half (2, 1) at the origin and a circle at
        // (3, 0), lx is 2, so radius 1 just touches. A centre inside the box gives distance zero.
        float lx = Math.Clamp(Vector2.Dot(d, box.AxisX), -box.Half.X, box.Half.X);
        float ly = Math.Clamp(Vector2.Dot(d, box.AxisY), -box.Half.Y, box.Half.Y);
        var closest = box.Center + box.AxisX * lx + box.AxisY * ly;
        return Vector2.DistanceSquared(c, closest) <= r * r;
    }

    static bool BoxBox(in WorldShape a, in WorldShape b)
    {
        var d = b.Center - a.Center;
        // Separating axis test: two rectangles are apart only if a face direction of one of them
        // shows a gap, so four axes suffice.
        return Separates(a.AxisX, d, a, b) && Separates(a.AxisY, d, a, b) && Separates(b.AxisX, d, a, b) && Separates(b.AxisY, d, a, b);
    }

    /// <summary>True when the projections on the axis overlap (the axis does not separate them).</summary>
    static bool Separates(Vector2 axis, Vector2 d, in WorldShape a, in WorldShape b)
    {
        // Half the length of each box's shadow on the axis. Half (1, 1) turned 45 degrees casts
        // 1.414 on X; against an upright unit half, they meet up to a centre distance of 2.414.
        float ra = MathF.Abs(Vector2.Dot(a.AxisX, axis)) * a.Half.X + MathF.Abs(Vector2.Dot(a.AxisY, axis)) * a.Half.Y;
        float rb = MathF.Abs(Vector2.Dot(b.AxisX, axis)) * b.Half.X + MathF.Abs(Vector2.Dot(b.AxisY, axis)) * b.Half.Y;
        return MathF.Abs(Vector2.Dot(d, axis)) <= ra + rb;
    }
}
