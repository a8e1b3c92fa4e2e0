/*
 * Turns transforms into 2D frames for interface elements, starting at a root canvas and working
 * down. A frame's matrices are its own scale, rotation and position multiplied by its parent's
 * matrices, so a parent's frame must be ready before its child's. Layout also writes: placing a
 * child that has a RectTransform can update its anchored position and its transform. The remaining
 * helpers read a finished frame to get bounds, a drawable rectangle or a local point, or walk up
 * the hierarchy to check canvas groups.
 */
using System.Numerics;

namespace Brakko.Engine;

/// <summary>Where an interface element lies: its size and pivot, and matrices from its local units (pivot at the origin)
/// to screen pixels and, for world-space canvases, to world units.</summary>
struct UIFrame
{
    public Matrix3x2 ToScreen;
    /// <summary>World-space canvases only; screen-space frames hold pixels here.</summary>
    public Matrix3x2 ToWorld;
    public Vector2 Size;
    public Vector2 Pivot;
    /// <summary>
    /// The root canvas, handed unchanged from parent to child, so a nested canvas never appears
    /// here.
    /// </summary>
    public Canvas Canvas;

    /// <summary>
    /// The pivot is the local origin: size 100 by 40 with pivot (0.5, 0) gives x from -50 to 50 and
    /// y from 0 to 40.
    /// </summary>
    public readonly Rect LocalRect => new(-Pivot.X * Size.X, -Pivot.Y * Size.Y, Size.X, Size.Y);
}

/// <summary>Rectangle layout: from a canvas root down through anchors, pivots, offsets and the transforms' scale and rotation.</summary>
static class UILayout
{
    const float Deg = MathF.PI / 180f;

    /// <summary>
    /// The walk starts at the parent, so the canvas does not count itself. A canvas with another
    /// above it is laid out as an ordinary child.
    /// </summary>
    internal static bool IsRootCanvas(Canvas c)
    {
        for (var p = c.Transform.Parent; p != null; p = p.Parent)
        {
            if (p.SceneObject.GetComponent<Canvas>() != null)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>The frame of any object under a root canvas; false when it is under none.</summary>
    internal static bool TryFrame(Transform t, out UIFrame frame)
    {
        var canvas = t.SceneObject.GetComponent<Canvas>();
        if (canvas != null && IsRootCanvas(canvas))
        {
            frame = RootFrame(canvas);
            return true;
        }
        // Recurses up to the root canvas, then builds frames on the way back down. Nothing is
        // cached, so each call lays out the whole chain of ancestors again.
        if (t.Parent == null || !TryFrame(t.Parent, out var parent))
        {
            frame = default;
            return false;
        }
        frame = ChildFrame(parent, t);
        return true;
    }

    internal static UIFrame RootFrame(Canvas canvas)
    {
        var rt = canvas.GetComponent<RectTransform>();
        var pivot = rt?.Pivot ?? new Vector2(0.5f, 0.5f);
        var f = new UIFrame { Pivot = pivot, Canvas = canvas };
        if (canvas.Mode == CanvasMode.ScreenSpace)
        {
            float sf = canvas.ScaleFactor;
            // Written as a negation so that NaN falls back to 1 along with zero and negative
            // factors.
            if (!(sf > 0f))
            {
                sf = 1f;
            }
            f.Size = new Vector2(Screen.Width / sf, Screen.Height / sf);
            // With row vectors the left matrix applies first. On a 1920 by 1080 screen at factor 2
            // the size is 960 by 540, and a centred pivot moves by (480, 270) before scaling,
            // landing on pixel (960, 540).
            f.ToScreen = Matrix3x2.CreateTranslation(pivot * f.Size) * Matrix3x2.CreateScale(sf);
            // Screen-space frames keep pixels here; the camera joins in only when a world rectangle is asked for.
            f.ToWorld = f.ToScreen;
        }
        else
        {
            f.Size = rt?.SizeDelta ?? new Vector2(Screen.Width, Screen.Height);
            f.ToWorld = Matrix3x2.CreateScale(canvas.WorldScale) * To2D(canvas.Transform.WorldMatrix);
            // Uses the camera as it stands now, so the frame goes stale once the camera moves.
            f.ToScreen = f.ToWorld * WorldToScreen2D();
        }
        return f;
    }

    internal static UIFrame ChildFrame(in UIFrame parent, Transform t)
    {
        var rt = t.SceneObject.GetComponent<RectTransform>();
        var f = new UIFrame { Canvas = parent.Canvas };
        var lp = t.LocalPosition;
        Vector2 local;
        if (rt == null)
        {
            // A plain object inside an interface spans its parent and sits where its transform says.
            f.Size = parent.Size;
            f.Pivot = parent.Pivot;
            local = new Vector2(lp.X, lp.Y);
        }
        else
        {
            var origin = -parent.Pivot * parent.Size;
            var aMin = origin + rt.AnchorMin * parent.Size;
            var aMax = origin + rt.AnchorMax * parent.Size;
            // Anchors are fractions of the parent and SizeDelta is added on top: a parent 200 wide
            // with anchors 0 to 1 and a delta of -20 gives 180.
            f.Size = (rt.AnchorMax - rt.AnchorMin) * parent.Size + rt.SizeDelta;
            f.Pivot = rt.Pivot;
            var reference = aMin + (aMax - aMin) * rt.Pivot;
            // Any difference from the position layout last wrote is taken as a direct move of the
            // transform and folded into AnchoredPosition. If layout wrote x 10 and it is now 15,
            // the anchored x gains 5. Without this, the write below would undo the move.
            var moved = new Vector2(lp.X, lp.Y) - rt.writtenLocal;
            if (moved != Vector2.Zero)
            {
                rt.AnchoredPosition += moved;
            }
            local = reference + rt.AnchoredPosition;
            rt.writtenLocal = local;
            if (lp.X != local.X || lp.Y != local.Y)
            {
                t.LocalPosition = new Vector3(local, lp.Z);
            }
        }
        var e = t.LocalEulerAngles;
        var s = t.LocalScale;
        // Scale, then rotation, then translation, so the element turns about its pivot. Only the Z
        // angle counts.
        var m = Matrix3x2.CreateScale(s.X, s.Y);
        if (e.Z != 0f)
        {
            m *= Matrix3x2.CreateRotation(e.Z * Deg);
        }
        m *= Matrix3x2.CreateTranslation(local);
        f.ToScreen = m * parent.ToScreen;
        f.ToWorld = m * parent.ToWorld;
        return f;
    }

    /// <summary>The axis-aligned bounds of the frame's rectangle under a matrix.</summary>
    internal static Rect Bounds(in Matrix3x2 m, in UIFrame f)
    {
        var r = f.LocalRect;
        // All four corners are needed because a rotation can make any of them the extreme: a 2 by
        // 2 square turned 45 degrees has bounds about 2.83 wide.
        var a = Vector2.Transform(new Vector2(r.X, r.Y), m);
        var b = Vector2.Transform(new Vector2(r.XMax, r.Y), m);
        var c = Vector2.Transform(new Vector2(r.X, r.YMax), m);
        var d = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
        float x0 = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X));
        float x1 = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        float y0 = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y));
        float y1 = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        return new Rect(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>
    /// A screen-space frame's ToWorld holds pixels, so its bounds go from pixels to world units
    /// through the inverted camera matrix.
    /// </summary>
    internal static Rect WorldBounds(in UIFrame f) => f.Canvas.Mode == CanvasMode.WorldSpace ? Bounds(f.ToWorld, f) : Bounds(f.ToScreen * ScreenToWorld2D(), f);

    /// <summary>Centre, size and rotation of the frame's rectangle under a matrix (for drawing a rotated quad).</summary>
    internal static void Decompose(in Matrix3x2 m, in UIFrame f, out Rect rect, out float rotation, out bool flipX, out bool flipY)
    {
        // The matrix rows are the images of the local x and y axes, so their lengths are the
        // scales.
        var bx = new Vector2(m.M11, m.M12);
        var by = new Vector2(m.M21, m.M22);
        float sx = bx.Length();
        float sy = by.Length();
        float det = m.M11 * m.M22 - m.M12 * m.M21;
        flipX = det < 0f;
        flipY = false;
        rotation = MathF.Atan2(bx.Y, bx.X) / Deg;
        var r = f.LocalRect;
        // The centre goes through the full matrix and the unrotated rectangle is built around it,
        // so turning it about that centre restores its place. A 100 by 50 element scaled by 2 and
        // turned 90 degrees yields 200 by 100 with rotation 90.
        var centre = Vector2.Transform(new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f), m);
        float w = r.Width * sx;
        float h = r.Height * sy;
        rect = new Rect(centre.X - w * 0.5f, centre.Y - h * 0.5f, w, h);
    }

    internal static bool ScreenToLocal(Transform t, Vector2 screen, out Vector2 local)
    {
        local = default;
        // Inversion fails when the matrix is singular, for instance under a zero scale; the result
        // is then false and local stays zero.
        if (!TryFrame(t, out var f) || !Matrix3x2.Invert(f.ToScreen, out var inv))
        {
            return false;
        }
        local = Vector2.Transform(screen, inv);
        return true;
    }

    /// <summary>
    /// Checks the object itself and each ancestor up to the top of the hierarchy. One enabled,
    /// non-interactable group is enough to block, and a nearer interactable group does not override
    /// it.
    /// </summary>
    internal static bool GroupsAllowInteraction(Transform t)
    {
        for (var p = t; p != null; p = p.Parent)
        {
            var g = p.SceneObject.GetComponent<CanvasGroup>();
            if (g != null && g.Enabled && !g.Interactable)
            {
                return false;
            }
        }
        return true;
    }

    internal static Matrix3x2 To2D(in Matrix4x4 m) => new(m.M11, m.M12, m.M21, m.M22, m.M41, m.M42);

    /// <summary>World → screen pixels through the main camera (identity without one).</summary>
    internal static Matrix3x2 WorldToScreen2D()
    {
        var cam = Camera.Main;
        if (cam == null)
        {
            return Matrix3x2.Identity;
        }
        // Builds the matrix from three projected points, the world origin and one unit along each
        // axis, which holds only as far as the projection is affine in the z = 0 plane.
        var o = cam.WorldToScreenPoint(Vector3.Zero);
        var x = cam.WorldToScreenPoint(Vector3.UnitX) - o;
        var y = cam.WorldToScreenPoint(Vector3.UnitY) - o;
        return new Matrix3x2(x.X, x.Y, y.X, y.Y, o.X, o.Y);
    }

    static Matrix3x2 ScreenToWorld2D()
    {
        var m = WorldToScreen2D();
        return Matrix3x2.Invert(m, out var inv) ? inv : Matrix3x2.Identity;
    }
}
