using System.Numerics;

namespace Brakko.Engine;

/// <summary>A 2D collider on a scene object; solid or trigger. (Physics layer fills this in.)</summary>
public abstract class Collider2D : Component
{
    public bool IsTrigger { get; set; }

    public Vector2 Offset { get; set; }

    /// <summary>Restitution: 1 keeps the whole speed on a bounce.</summary>
    public float Bounciness { get; set; }

    public float Friction { get; set; }

    /// <summary>The body this collider moves with (on its object or a parent), if any.</summary>
    public Rigidbody2D? AttachedRigidbody => throw new NotImplementedException();
}

/// <summary>A solid contact report: the other object and the contact point.</summary>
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

    public Vector2 Point { get; internal set; }
}
