/*
 * Places scene objects in a tree and works out where each one ends up in the world. Position,
 * angles and scale are stored local to the parent; the world matrix is built from them on demand
 * and cached, and MarkDirty invalidates it for a whole subtree when a local value or the parent
 * changes. The world-space setters convert back to local values using the parent. Links run both
 * ways, so SetParent and RemoveFromParent change Parent and the parent's children list together.
 */
using System.Numerics;

namespace Brakko.Engine;

/// <summary>Position, rotation (degrees) and scale of a scene object, local to its parent. Moving a parent moves its children.</summary>
public sealed class Transform
{
    readonly List<Transform> children = new();
    Vector3 localPosition;
    Vector3 localEulerAngles;
    Vector3 localScale = Vector3.One;
    Matrix4x4 world = Matrix4x4.Identity;
    /// <summary>
    /// Starts true so that the first read of WorldMatrix builds the matrix.
    /// </summary>
    bool dirty = true;

    internal Transform(SceneObject owner)
    {
        SceneObject = owner;
    }

    public SceneObject SceneObject { get; }

    public Transform? Parent { get; private set; }

    public int ChildCount => children.Count;

    public Transform GetChild(int index) => children[index];

    /// <summary>Children in order; the list is live, do not change it.</summary>
    public IReadOnlyList<Transform> Children => children;

    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            localPosition = value;
            MarkDirty();
        }
    }

    /// <summary>Rotation angles in degrees (x, y, z); a 2D rotation is z.</summary>
    public Vector3 LocalEulerAngles
    {
        get => localEulerAngles;
        set
        {
            localEulerAngles = value;
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            localScale = value;
            MarkDirty();
        }
    }

    public Matrix4x4 LocalMatrix
    {
        get
        {
            const float deg = MathF.PI / 180f;
            // Vectors are rows here, so the leftmost matrix acts first: scale, then turns about x,
            // y and z, then the move. Putting the translation earlier would scale and turn the
            // object's own offset.
            return Matrix4x4.CreateScale(localScale)
                * Matrix4x4.CreateRotationX(localEulerAngles.X * deg)
                * Matrix4x4.CreateRotationY(localEulerAngles.Y * deg)
                * Matrix4x4.CreateRotationZ(localEulerAngles.Z * deg)
                * Matrix4x4.CreateTranslation(localPosition);
        }
    }

    public Matrix4x4 WorldMatrix
    {
        get
        {
            if (dirty)
            {
                // Reading the parent's matrix refreshes every dirty ancestor first. A clean
                // transform therefore has clean ancestors, which is what lets MarkDirty stop
                // early.
                world = Parent == null ? LocalMatrix : LocalMatrix * Parent.WorldMatrix;
                dirty = false;
            }
            return world;
        }
    }

    public Vector3 Position
    {
        get
        {
            var m = WorldMatrix;
            return new Vector3(m.M41, m.M42, m.M43);
        }
        set
        {
            if (Parent == null)
            {
                LocalPosition = value;
            }
            else
            {
                // The parent's inverse takes a world point into the parent's space. With an
                // unrotated parent at x = 10 and scale 2, world x = 14 is stored as local x = 2.
                Matrix4x4.Invert(Parent.WorldMatrix, out var inv);
                LocalPosition = Vector3.Transform(value, inv);
            }
        }
    }

    /// <summary>World rotation about z in degrees (sum of the chain's z angles).</summary>
    public float Rotation
    {
        get
        {
            // The sum is not wrapped to one turn: 300 under a parent at 90 reads as 390.
            float r = localEulerAngles.Z;
            for (var p = Parent; p != null; p = p.Parent)
            {
                r += p.localEulerAngles.Z;
            }
            return r;
        }
        set
        {
            // Only the part the ancestors do not supply is stored: asking for 30 under a parent at
            // 90 sets local z to -60.
            float parentRot = Parent?.Rotation ?? 0f;
            LocalEulerAngles = new Vector3(localEulerAngles.X, localEulerAngles.Y, value - parentRot);
        }
    }

    /// <summary>Scale in world space along the object's own axes (lengths of the world basis vectors).</summary>
    public Vector3 LossyScale
    {
        get
        {
            var m = WorldMatrix;
            // Lengths carry no sign, so a mirrored object with scale -2 reports 2.
            return new Vector3(new Vector3(m.M11, m.M12, m.M13).Length(), new Vector3(m.M21, m.M22, m.M23).Length(), new Vector3(m.M31, m.M32, m.M33).Length());
        }
    }

    /// <summary>Direction of the object's local up (y) axis in world space, normalised.</summary>
    public Vector2 Up
    {
        get
        {
            var m = WorldMatrix;
            var v = new Vector2(m.M21, m.M22);
            float len = v.Length();
            // A zero scale flattens the axis to no length; the fixed direction avoids dividing by
            // zero.
            return len > 0 ? v / len : Vector2.UnitY;
        }
    }

    public Vector2 Right
    {
        get
        {
            var m = WorldMatrix;
            var v = new Vector2(m.M11, m.M12);
            float len = v.Length();
            return len > 0 ? v / len : Vector2.UnitX;
        }
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, WorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 worldPoint)
    {
        Matrix4x4.Invert(WorldMatrix, out var inv);
        return Vector3.Transform(worldPoint, inv);
    }

    /// <summary>
    /// Moves this transform to the end of the new parent's children, or makes it parentless for
    /// null. Local values are kept by default, so the object may jump in the world. Setting the
    /// present parent again does nothing and leaves the sibling order alone.
    /// </summary>
    public void SetParent(Transform? parent, bool worldPositionStays = false)
    {
        if (parent == Parent)
        {
            return;
        }
        // A cycle would make the walks up the parents endless, so it is refused before any link is
        // touched.
        for (var p = parent; p != null; p = p.Parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException("A transform cannot become its own descendant.");
            }
        }
        // Must be read while the old parent is still linked; afterwards the same properties would
        // answer for the new one.
        Vector3 worldPos = Position;
        float worldRot = Rotation;
        Parent?.children.Remove(this);
        Parent = parent;
        parent?.children.Add(this);
        // A child shares its parent's scene, so joining a parent in another scene moves the object
        // there.
        if (parent != null && SceneObject.Scene != parent.SceneObject.Scene)
        {
            SceneObject.MoveToScene(parent.SceneObject.Scene);
        }
        MarkDirty();
        if (worldPositionStays)
        {
            // Solved against the new parent. Scale is not compensated, so the world size can still
            // change.
            Position = worldPos;
            Rotation = worldRot;
        }
        SceneObject.ParentChanged();
    }

    /// <summary>
    /// A parentless transform is ordered by its scene's root list; without a scene the answer is 0.
    /// </summary>
    public int GetSiblingIndex() => Parent == null ? SceneObject.Scene?.RootIndexOf(SceneObject) ?? 0 : Parent.children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (Parent == null)
        {
            SceneObject.Scene?.SetRootIndex(SceneObject, index);
            return;
        }
        var list = Parent.children;
        // Removing first makes the index the final place among the others. With four siblings,
        // three remain, so int.MaxValue is clamped to 3 and the insert appends.
        list.Remove(this);
        index = Math.Clamp(index, 0, list.Count);
        list.Insert(index, this);
    }

    /// <summary>Draw last among its siblings ("bring to front").</summary>
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>A direct child by name, or a path "a/b".</summary>
    public Transform? Find(string path)
    {
        // Goes down one level per path part and takes the first child of that name. It does not
        // back up: if two children are called "a", "a/b" searches only the first.
        Transform? current = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in current.children)
            {
                if (c.SceneObject.Name == part)
                {
                    next = c;
                    break;
                }
            }
            if (next == null)
            {
                return null;
            }
            current = next;
        }
        return current;
    }

    public bool IsChildOf(Transform other)
    {
        // The walk starts at this transform, so it counts as a child of itself; Tweens.GrowthAhead
        // needs that to include a tween on the object itself.
        for (var p = this; p != null; p = p.Parent)
        {
            if (p == other)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Clears only the downward links; the children's Parent is left as it was.
    /// </summary>
    internal void DetachAllForDestroy() => children.Clear();

    internal void RemoveFromParent()
    {
        Parent?.children.Remove(this);
        Parent = null;
    }

    void MarkDirty()
    {
        // A dirty transform's descendants are already dirty.
        if (dirty)
        {
            return;
        }
        dirty = true;
        for (int i = 0; i < children.Count; i++)
        {
            children[i].MarkDirty();
        }
    }
}
