using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Brakko.Engine;

/// <summary>How a body moves: by physics, only where it is put, or not at all.</summary>
public enum BodyType
{
    Dynamic,
    Kinematic,
    Static,
}

/// <summary>A physics body. Objects without one have static colliders; kinematic bodies follow their transform (moved by parents).</summary>
public sealed class Rigidbody2D : PhysicsComponent
{
    Vector2 velocity;
    float angularVelocity;
    BodyType bodyType = BodyType.Dynamic;
    bool isBullet;

    internal Body? body;
    internal Vector2 writtenPosition;
    internal float writtenRotation;
    internal bool registered;
    internal bool teleported;
    // Switched on again after a while parked: fixtures of colliders that did not come back are cleared at the next step.
    internal bool unparked;
    // Thinnest half-extent of its solid colliders, for cutting steps of fast bodies.
    internal float solidExtent = float.MaxValue;

    public BodyType BodyType
    {
        get => bodyType;
        set
        {
            if (bodyType != value)
            {
                bodyType = value;
                PhysicsWorld.Rebuild(this);
            }
        }
    }

    public Vector2 Velocity
    {
        get
        {
            if (body != null)
            {
                var v = body.LinearVelocity;
                return new Vector2(v.X, v.Y);
            }
            return velocity;
        }
        set
        {
            velocity = value;
            if (body != null)
            {
                body.LinearVelocity = new AVec(value.X, value.Y);
                if (value != Vector2.Zero)
                {
                    body.Awake = true;
                }
            }
        }
    }

    /// <summary>Degrees per second.</summary>
    public float AngularVelocity
    {
        get => body != null ? body.AngularVelocity * (180f / MathF.PI) : angularVelocity;
        set
        {
            angularVelocity = value;
            if (body != null)
            {
                body.AngularVelocity = value * (MathF.PI / 180f);
            }
        }
    }

    public bool FreezeRotation { get; set; } = true;

    /// <summary>Kept for scene data; every moving body gets continuous treatment (steps cut to its size) anyway.</summary>
    public bool IsBullet
    {
        get => isBullet;
        set
        {
            isBullet = value;
            if (body != null)
            {
                body.IsBullet = value;
            }
        }
    }

    public float Mass { get; set; } = 1f;

    /// <summary>Remembers the motion while the body is out of the world.</summary>
    internal void KeepMotion()
    {
        if (body != null)
        {
            var v = body.LinearVelocity;
            velocity = new Vector2(v.X, v.Y);
            angularVelocity = body.AngularVelocity * (180f / MathF.PI);
        }
    }

    internal Vector2 StoredVelocity => velocity;

    internal float StoredAngularVelocity => angularVelocity;

    private protected override void JoinWorld() => PhysicsWorld.Add(this);

    private protected override void LeaveWorld() => PhysicsWorld.Remove(this);

    private protected override void ForgetInWorld() => PhysicsWorld.Forget(this);

    protected internal override void OnCloned(Component source)
    {
        var src = (Rigidbody2D)source;
        velocity = src.Velocity;
        angularVelocity = src.AngularVelocity;
        teleported = false;
        body = null;
        registered = false;
    }
}

/// <summary>A rectangular collider of the given size, centred on its object plus the offset.</summary>
public sealed class BoxCollider2D : Collider2D
{
    Vector2 size = Vector2.One;

    public Vector2 Size
    {
        get => size;
        set
        {
            size = value;
            PhysicsWorld.Invalidate(this);
        }
    }

    internal override WorldShape ComputeWorldShape()
    {
        var t = Transform;
        var scale = Scale2(t);
        float rad = t.Rotation * (MathF.PI / 180f);
        return WorldShape.Box(WorldCentre(t, scale, rad), size * 0.5f * scale, rad);
    }
}

/// <summary>A round collider of the given radius, centred on its object plus the offset.</summary>
public sealed class CircleCollider2D : Collider2D
{
    float radius = 0.5f;

    public float Radius
    {
        get => radius;
        set
        {
            radius = value;
            PhysicsWorld.Invalidate(this);
        }
    }

    internal override WorldShape ComputeWorldShape()
    {
        var t = Transform;
        var scale = Scale2(t);
        return WorldShape.Circle(WorldCentre(t, scale, t.Rotation * (MathF.PI / 180f)), radius * MathF.Max(scale.X, scale.Y));
    }
}

/// <summary>The world: fixed steps on scaled game time, contact reports, overlap queries.</summary>
public static class Physics2D
{
    /// <summary>Whether two moving bodies bounce off each other (thrown weapons pass through one another).</summary>
    public static bool DynamicBodiesCollide { get; set; }

    /// <summary>Steps per second of game time.</summary>
    public const float StepRate = 120f;

    /// <summary>Every collider touching the circle, in a stable order (creation order), appended to <paramref name="results"/>.</summary>
    public static int OverlapCircle(Vector2 center, float radius, List<Collider2D> results) => PhysicsWorld.OverlapCircle(center, radius, results);

    /// <summary>Allocating form of <see cref="OverlapCircle"/>.</summary>
    public static Collider2D[] OverlapCircleAll(Vector2 center, float radius)
    {
        var list = new List<Collider2D>();
        PhysicsWorld.OverlapCircle(center, radius, list);
        return list.ToArray();
    }

    /// <summary>Colliders in the world (for tests and benchmarks).</summary>
    public static int ColliderCount => PhysicsWorld.ColliderCount;
}
