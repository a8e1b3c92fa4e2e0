using System.Numerics;

namespace Brakko.Engine;

/// <summary>What a world draw item is: a sprite, a text, a trail or an effect's particles.</summary>
public enum WorldDrawKind
{
    Sprite,
    Text,
    Trail,
    Particles,
}

/// <summary>One world drawable of this frame. Exactly one of the component fields is set, by <see cref="Kind"/>.</summary>
public readonly struct WorldDrawItem
{
    internal WorldDrawItem(WorldDrawKind kind, Component component, int sortingOrder, bool hasClip, Rect clip)
    {
        Kind = kind;
        Component = component;
        SortingOrder = sortingOrder;
        World = component.Transform.WorldMatrix;
        HasClip = hasClip;
        ClipRect = clip;
        Order = component.creationOrder;
    }

    public WorldDrawKind Kind { get; }

    public Component Component { get; }

    public SpriteRenderer? Sprite => Component as SpriteRenderer;

    public TextMesh? Text => Component as TextMesh;

    public TrailRenderer? Trail => Component as TrailRenderer;

    /// <summary>Particle positions are already in world units; <see cref="World"/> does not apply to them.</summary>
    public ParticleEffect? Particles => Component as ParticleEffect;

    public int SortingOrder { get; }

    /// <summary>The object's world matrix (local → world). Sprites and texts are centred on its origin.</summary>
    public Matrix4x4 World { get; }

    /// <summary>Draw only inside <see cref="ClipRect"/> (world units): the drawable is visible inside a sprite mask.</summary>
    public bool HasClip { get; }

    public Rect ClipRect { get; }

    internal int Order { get; }
}

/// <summary>What the host draws in world space this frame, back to front: active sprite renderers, text meshes, trails and
/// particle effects by sorting order, creation order within the same order. Reuses the caller's list; nothing allocates.</summary>
public static class WorldRenderList
{
    static readonly List<Component> drawables = new();
    static readonly List<SpriteMask> masks = new();
    static readonly Comparison<WorldDrawItem> byOrder = Compare;

    /// <summary>The colour the frame is cleared to: the main camera's background.</summary>
    public static Color ClearColor
    {
        get
        {
            var cam = Camera.Main;
            return cam != null ? cam.BackgroundColor : new Color(0.06f, 0.07f, 0.16f);
        }
    }

    public static void Collect(List<WorldDrawItem> items)
    {
        ArgumentNullException.ThrowIfNull(items);
        items.Clear();
        for (int i = 0; i < drawables.Count; i++)
        {
            var c = drawables[i];
            if (c.IsDestroyed || !c.IsActiveAndEnabled)
            {
                continue;
            }
            switch (c)
            {
                case SpriteRenderer sr:
                    if (sr.Sprite != null || sr.Size != null)
                    {
                        Add(items, WorldDrawKind.Sprite, sr, sr.SortingOrder, sr.MaskInteraction);
                    }
                    break;
                case TextMesh tm:
                    if (tm.Text.Length > 0)
                    {
                        Add(items, WorldDrawKind.Text, tm, tm.SortingOrder, tm.MaskInteraction);
                    }
                    break;
                case TrailRenderer tr:
                    if (tr.PointCount > 0)
                    {
                        Add(items, WorldDrawKind.Trail, tr, tr.SortingOrder, MaskInteraction.None);
                    }
                    break;
                case ParticleEffect pe:
                    if (pe.ParticleCount > 0)
                    {
                        Add(items, WorldDrawKind.Particles, pe, pe.SortingOrder, MaskInteraction.None);
                    }
                    break;
            }
        }
        items.Sort(byOrder);
    }

    static void Add(List<WorldDrawItem> items, WorldDrawKind kind, Component c, int order, MaskInteraction mask)
    {
        bool hasClip = false;
        Rect clip = default;
        if (mask == MaskInteraction.VisibleInsideMask)
        {
            var m = MaskFor(c);
            if (m != null)
            {
                hasClip = true;
                clip = m.WorldRect;
            }
        }
        items.Add(new WorldDrawItem(kind, c, order, hasClip, clip));
    }

    /// <summary>A mask on the drawable's own chain of parents, else the first active mask.</summary>
    static SpriteMask? MaskFor(Component c)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var m = t.SceneObject.GetComponent<SpriteMask>();
            if (m != null && m.IsActiveAndEnabled)
            {
                return m;
            }
        }
        for (int i = 0; i < masks.Count; i++)
        {
            if (masks[i].IsActiveAndEnabled)
            {
                return masks[i];
            }
        }
        return null;
    }

    static int Compare(WorldDrawItem a, WorldDrawItem b)
    {
        int c = a.SortingOrder.CompareTo(b.SortingOrder);
        return c != 0 ? c : a.Order.CompareTo(b.Order);
    }

    internal static void Register(Component c) => drawables.Add(c);

    internal static void Unregister(Component c) => drawables.Remove(c);

    internal static void RegisterMask(SpriteMask m) => masks.Add(m);

    internal static void UnregisterMask(SpriteMask m) => masks.Remove(m);

    internal static void Reset()
    {
        drawables.Clear();
        masks.Clear();
    }

    /// <summary>Late step: trails take the position their objects reached this frame.</summary>
    internal static void SampleTrails()
    {
        float dt = GameTime.DeltaTime;
        for (int i = 0; i < drawables.Count; i++)
        {
            if (drawables[i] is TrailRenderer tr && !tr.IsDestroyed && tr.IsActiveAndEnabled)
            {
                tr.Sample(dt);
            }
        }
    }
}
