using System.Numerics;

namespace Brakko.Engine;

public enum BodyType
{
    Dynamic,
    Kinematic,
    Static,
}

/// <summary>A physics body. Objects without one have static colliders; kinematic bodies follow their transform (moved by parents).</summary>
public sealed class Rigidbody2D : Component
{
    public BodyType BodyType { get; set; } = BodyType.Dynamic;

    public Vector2 Velocity { get => throw new NotImplementedException(); set => throw new NotImplementedException(); }

    /// <summary>Degrees per second.</summary>
    public float AngularVelocity { get; set; }

    public bool FreezeRotation { get; set; } = true;

    /// <summary>Continuous collision so fast bodies never pass through thin ones.</summary>
    public bool IsBullet { get; set; }

    public float Mass { get; set; } = 1f;
}

public sealed class BoxCollider2D : Collider2D
{
    public Vector2 Size { get; set; } = Vector2.One;
}

public sealed class CircleCollider2D : Collider2D
{
    public float Radius { get; set; } = 0.5f;
}

/// <summary>The world: fixed steps on scaled game time, contact reports, overlap queries.</summary>
public static class Physics2D
{
    /// <summary>Every collider touching the circle, in a stable order (creation order), appended to <paramref name="results"/>.</summary>
    public static int OverlapCircle(Vector2 center, float radius, List<Collider2D> results) => throw new NotImplementedException();

    /// <summary>Allocating form of <see cref="OverlapCircle"/>.</summary>
    public static Collider2D[] OverlapCircleAll(Vector2 center, float radius) => throw new NotImplementedException();
}
