using System.Numerics;

namespace Brakko.Engine;

public enum MaskInteraction
{
    None,
    VisibleInsideMask,
}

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
}

/// <summary>A fading streak behind a moving object. Points are kept in a fixed ring so nothing allocates per frame.</summary>
public sealed class TrailRenderer : Component
{
    /// <summary>Seconds a point lives.</summary>
    public float Time { get; set; } = 0.2f;

    public float StartWidth { get; set; } = 0.3f;

    public float EndWidth { get; set; }

    public Color StartColor { get; set; } = Color.White;

    public Color EndColor { get; set; } = Color.White.WithAlpha(0);

    public Sprite? Sprite { get; set; }

    public int SortingOrder { get; set; }

    public bool Emitting { get; set; } = true;

    /// <summary>Forgets every point (after a pooled object jumps to a new place).</summary>
    public void Clear() => throw new NotImplementedException();

    /// <summary>Live points, oldest first: position and age in seconds.</summary>
    public int PointCount => throw new NotImplementedException();

    public (Vector2 position, float age) GetPoint(int index) => throw new NotImplementedException();
}
