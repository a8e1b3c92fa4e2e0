using System.Numerics;

namespace Brakko.Engine;

/// <summary>What an interface draw item is: an image or a label.</summary>
public enum UIDrawKind
{
    Image,
    Label,
}

/// <summary>One interface element to draw this frame. <see cref="ScreenRect"/> is the element's rectangle in screen pixels
/// (y up) before rotation, centred where its centre lands; draw it turned by <see cref="Rotation"/> about that centre.</summary>
public readonly struct UIDrawItem
{
    public UIDrawKind Kind { get; init; }

    public Graphic Graphic { get; init; }

    public Image? Image => Graphic as Image;

    public Label? Label => Graphic as Label;

    public Canvas Canvas { get; init; }

    public int SortingOrder => Canvas.SortingOrder;

    public Rect ScreenRect { get; init; }

    /// <summary>Degrees, counter-clockwise.</summary>
    public float Rotation { get; init; }

    /// <summary>Mirrored by a negative scale.</summary>
    public bool FlipX { get; init; }

    /// <summary>The graphic's colour × the button tint × every canvas group's alpha.</summary>
    public Color Color { get; init; }

    /// <summary>Screen pixels per canvas unit here (font sizes, outline widths and slice borders scale by it).</summary>
    public float PixelScale { get; init; }

    /// <summary>Draw only inside <see cref="ClipRect"/> (pixels): the element sits in a scroll list, page view or mask.</summary>
    public bool HasClip { get; init; }

    public Rect ClipRect { get; init; }

    /// <summary>On a world-space canvas; <see cref="WorldRect"/> then holds the rectangle in world units (before rotation).</summary>
    public bool IsWorldSpace { get; init; }

    public Rect WorldRect { get; init; }

    public Sprite? Sprite => (Graphic as Image)?.Sprite;

    public string Text => (Graphic as Label)?.Text ?? "";

    /// <summary>Line height in pixels.</summary>
    public float FontSizePixels => ((Graphic as Label)?.FontSize ?? 0f) * PixelScale;

    public float OutlinePixels => ((Graphic as Label)?.OutlineWidth ?? 0f) * PixelScale;

    public ImageType ImageType => (Graphic as Image)?.Type ?? ImageType.Simple;

    public float FillAmount => (Graphic as Image)?.FillAmount ?? 1f;
}

/// <summary>A label, the line height in pixels its text is drawn at while it and its parents stand at their own scale, and
/// its rectangle's size in pixels then (the box its text is wrapped in).</summary>
public readonly record struct LabelAtRest(Label Label, float Pixels, float Width, float Height);

/// <summary>What the host draws over the world this frame: every visible image and label, canvases by sorting order then
/// hierarchy order, each canvas's elements parents first, children over parents. Reuses the caller's list.</summary>
public static class UIRenderList
{
    public static void Collect(List<UIDrawItem> items)
    {
        ArgumentNullException.ThrowIfNull(items);
        items.Clear();
        var nodes = UISystem.BuildNodes();
        UISystem.MarkCollected();
        var hovered = Input.TryGetHover(out var hover) ? UISystem.ButtonUnder(hover) : null;
        for (int i = 0; i < nodes.Count; i++)
        {
            var n = nodes[i];
            if (n.Area != null)
            {
                continue;
            }
            var g = n.Graphic;
            var color = g.Color;
            if (n.Button is { } b)
            {
                if (!b.Interactable || !n.Interactable)
                {
                    color *= b.DisabledTint;
                }
                else if (b.IsPressed && b.IsPressedOver)
                {
                    color *= b.PressedTint;
                }
                else if (b == hovered && !b.IsPressed)
                {
                    color *= b.HoverTint;
                }
            }
            color = color.WithAlpha(color.A * n.Alpha);
            if (color.A <= 0f)
            {
                continue;
            }
            UIDrawKind kind;
            if (g is Image img)
            {
                if (img.Type == ImageType.Filled && img.FillAmount <= 0f)
                {
                    continue;
                }
                kind = UIDrawKind.Image;
            }
            else if (g is Label label)
            {
                if (label.Text.Length == 0)
                {
                    continue;
                }
                kind = UIDrawKind.Label;
            }
            else
            {
                continue;
            }
            UILayout.Decompose(n.Frame.ToScreen, n.Frame, out var rect, out float rotation, out bool flipX, out _);
            bool world = n.Frame.Canvas.Mode == CanvasMode.WorldSpace;
            Rect worldRect = default;
            if (world)
            {
                UILayout.Decompose(n.Frame.ToWorld, n.Frame, out worldRect, out _, out _, out _);
            }
            items.Add(new UIDrawItem
            {
                Kind = kind,
                Graphic = g,
                Canvas = n.Frame.Canvas,
                ScreenRect = rect,
                Rotation = rotation,
                FlipX = flipX,
                Color = color,
                PixelScale = new Vector2(n.Frame.ToScreen.M21, n.Frame.ToScreen.M22).Length(),
                HasClip = n.HasClip,
                ClipRect = n.Clip,
                IsWorldSpace = world,
                WorldRect = worldRect,
            });
        }
    }

    /// <summary>Every label with text in the loaded scenes, shown or not (a closed panel's too), with the line height in
    /// pixels it would be drawn at, so the host can make its glyphs before it first shows. Lays out and changes nothing.</summary>
    public static void CollectLabels(List<LabelAtRest> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        foreach (var label in SceneObject.FindObjectsOfType<Label>(true))
        {
            if (label.Text.Length == 0 || label.SceneObject.IsDestroying)
            {
                continue;
            }
            // The scale and turn of each object up to the root canvas, as the layout composes them.
            var linear = Matrix3x2.Identity;
            Canvas? root = null;
            for (var t = label.Transform; t != null; t = t.Parent)
            {
                var canvas = t.SceneObject.GetComponent<Canvas>();
                if (canvas != null && UILayout.IsRootCanvas(canvas))
                {
                    root = canvas;
                    break;
                }
                var s = t.LocalScale;
                var m = Matrix3x2.CreateScale(s.X, s.Y);
                float z = t.LocalEulerAngles.Z;
                if (z != 0f)
                {
                    m *= Matrix3x2.CreateRotation(z * MathF.PI / 180f);
                }
                linear *= m;
            }
            if (root == null)
            {
                continue;
            }
            var rootFrame = UILayout.RootFrame(root);
            var toScreen = linear * rootFrame.ToScreen;
            float pixels = new Vector2(toScreen.M21, toScreen.M22).Length() * label.FontSize;
            if (pixels > 0f)
            {
                var size = SizeAtRest(label.Transform, root, rootFrame.Size);
                into.Add(new LabelAtRest(label, pixels, size.X * new Vector2(toScreen.M11, toScreen.M12).Length(), size.Y * new Vector2(toScreen.M21, toScreen.M22).Length()));
            }
        }
    }

    /// <summary>A rectangle's size in canvas units from its anchors and size delta, as the layout works it out.</summary>
    static Vector2 SizeAtRest(Transform t, Canvas root, Vector2 rootSize)
    {
        if (t.SceneObject == root.SceneObject || t.Parent == null)
        {
            return rootSize;
        }
        var parent = SizeAtRest(t.Parent, root, rootSize);
        var rt = t.SceneObject.GetComponent<RectTransform>();
        return rt == null ? parent : (rt.AnchorMax - rt.AnchorMin) * parent + rt.SizeDelta;
    }
}
