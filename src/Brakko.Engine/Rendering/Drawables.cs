using System.Numerics;

namespace Brakko.Engine;

/// <summary>Whether a sprite shows everywhere or only inside the sprite masks of its scene.</summary>
public enum MaskInteraction
{
    None,
    VisibleInsideMask,
}

/// <summary>Horizontal alignment of a world text.</summary>
public enum TextAlign
{
    Left,
    Center,
    Right,
}

/// <summary>Draws a picture at its object's transform, in world units. The host draws world drawables by sorting order.</summary>
public sealed class SpriteRenderer : Component
{
    public Sprite? Sprite { get; set; }

    public Color Color { get; set; } = Color.White;

    public int SortingOrder { get; set; }

    public bool FlipX { get; set; }

    public bool FlipY { get; set; }

    /// <summary>Size in world units before the transform's scale; null uses the picture's pixels / pixels-per-unit.</summary>
    public Vector2? Size { get; set; }

    /// <summary>Draw nine-sliced with the sprite's border when a size is given.</summary>
    public bool Sliced { get; set; }

    public MaskInteraction MaskInteraction { get; set; }

    /// <summary>World size before scale.</summary>
    public Vector2 DrawSize => Size ?? (Sprite == null ? Vector2.One : new Vector2(Sprite.Width / Sprite.PixelsPerUnit, Sprite.Height / Sprite.PixelsPerUnit));

    protected internal override void OnCreate() => WorldRenderList.Register(this);

    protected internal override void OnDestroy() => WorldRenderList.Unregister(this);
}

/// <summary>Text in world space (the number on a block).</summary>
public sealed class TextMesh : Component
{
    public string Text { get; set; } = "";

    /// <summary>Line height in world units.</summary>
    public float FontSize { get; set; } = 0.5f;

    public Color Color { get; set; } = Color.White;

    public TextAlign Alignment { get; set; } = TextAlign.Center;

    public bool Bold { get; set; } = true;

    public Color OutlineColor { get; set; } = Color.Clear;

    /// <summary>Outline thickness in world units; 0 for none.</summary>
    public float OutlineWidth { get; set; }

    public int SortingOrder { get; set; }

    public MaskInteraction MaskInteraction { get; set; }

    protected internal override void OnCreate() => WorldRenderList.Register(this);

    protected internal override void OnDestroy() => WorldRenderList.Unregister(this);
}

/// <summary>A rectangle centred on its object; drawables with <see cref="MaskInteraction.VisibleInsideMask"/> are clipped to it.</summary>
public sealed class SpriteMask : Component
{
    public Vector2 Size { get; set; } = Vector2.One;

    public Rect WorldRect
    {
        get
        {
            var p = Transform.Position;
            var s = Transform.LossyScale;
            float w = Size.X * s.X;
            float h = Size.Y * s.Y;
            return new Rect(p.X - w / 2, p.Y - h / 2, w, h);
        }
    }

    protected internal override void OnCreate() => WorldRenderList.RegisterMask(this);

    protected internal override void OnDestroy() => WorldRenderList.UnregisterMask(this);
}

/// <summary>A fading streak behind a moving object. Points are kept in a fixed ring so nothing allocates per frame.
/// The object's position is sampled after every frame's movement while emitting; points age on game time.</summary>
public sealed class TrailRenderer : Component
{
    Vector2[] positions = Array.Empty<Vector2>();
    float[] ages = Array.Empty<float>();
    // Ring: the oldest live point sits at head, count points follow it.
    int head;
    int count;

    /// <summary>Seconds a point lives.</summary>
    public float Time { get; set; } = 0.2f;

    public float StartWidth { get; set; } = 0.3f;

    public float EndWidth { get; set; }

    public Color StartColor { get; set; } = Color.White;

    public Color EndColor { get; set; } = Color.White.WithAlpha(0);

    public Sprite? Sprite { get; set; }

    public int SortingOrder { get; set; }

    public bool Emitting { get; set; } = true;

    /// <summary>Points kept at most; the oldest is overwritten when the ring is full.</summary>
    public int MaxPoints { get; set; } = 64;

    /// <summary>A new point is added once the object has moved this far from the newest one.</summary>
    public float MinVertexDistance { get; set; } = 0.02f;

    /// <summary>Forgets every point (after a pooled object jumps to a new place).</summary>
    public void Clear()
    {
        head = 0;
        count = 0;
    }

    /// <summary>Live points, oldest first: position and age in seconds.</summary>
    public int PointCount => count;

    public (Vector2 position, float age) GetPoint(int index)
    {
        if ((uint)index >= (uint)count)
        {
            throw new ArgumentOutOfRangeException(nameof(index));
        }
        int i = (head + index) % positions.Length;
        return (positions[i], ages[i]);
    }

    /// <summary>Width at a point of the given age (for drawing).</summary>
    public float WidthAt(float age) => Time > 0f ? StartWidth + (EndWidth - StartWidth) * Math.Clamp(age / Time, 0f, 1f) : StartWidth;

    /// <summary>Colour at a point of the given age (for drawing).</summary>
    public Color ColorAt(float age) => Color.Lerp(StartColor, EndColor, Time > 0f ? age / Time : 1f);

    protected internal override void OnCreate() => WorldRenderList.Register(this);

    protected internal override void OnDestroy() => WorldRenderList.Unregister(this);

    protected internal override void OnEnable() => Clear();

    protected internal override void OnCloned(Component source)
    {
        positions = Array.Empty<Vector2>();
        ages = Array.Empty<float>();
        Clear();
    }

    /// <summary>Ages the points and samples the object's position; run once per frame after movement.</summary>
    internal void Sample(float dt)
    {
        int cap = Math.Max(2, MaxPoints);
        if (positions.Length != cap)
        {
            positions = new Vector2[cap];
            ages = new float[cap];
            Clear();
        }
        if (dt <= 0f)
        {
            return;
        }
        for (int k = 0; k < count; k++)
        {
            ages[(head + k) % cap] += dt;
        }
        while (count > 0 && ages[head] > Time)
        {
            head = (head + 1) % cap;
            count--;
        }
        if (!Emitting)
        {
            return;
        }
        var p3 = Transform.Position;
        var p = new Vector2(p3.X, p3.Y);
        if (count > 0)
        {
            int newest = (head + count - 1) % cap;
            if (Vector2.DistanceSquared(positions[newest], p) < MinVertexDistance * MinVertexDistance)
            {
                // Standing still: keep the newest point fresh instead of piling up copies.
                ages[newest] = 0f;
                return;
            }
        }
        if (count == cap)
        {
            head = (head + 1) % cap;
            count--;
        }
        int slot = (head + count) % cap;
        positions[slot] = p;
        ages[slot] = 0f;
        count++;
    }
}
