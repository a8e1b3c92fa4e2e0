using System.Numerics;

namespace Brakko.Engine;

/// <summary>Where a canvas is laid out: over the screen in pixels or in the world in front of the camera.</summary>
public enum CanvasMode
{
    /// <summary>Drawn over everything in screen pixels, scaled by its scaler.</summary>
    ScreenSpace,
    /// <summary>Laid out in world units in front of the camera (the play screen's bars).</summary>
    WorldSpace,
}

/// <summary>The root of an interface tree. Canvases draw after the world, in sorting order, then hierarchy order.</summary>
/// <remarks>A screen-space canvas spans the screen divided by its scaler's factor, origin at its pivot. A world-space canvas
/// spans its own <see cref="RectTransform.SizeDelta"/> around its object's position, canvas units × <see cref="WorldScale"/>.</remarks>
public sealed class Canvas : Component
{
    public CanvasMode Mode { get; set; } = CanvasMode.ScreenSpace;

    public int SortingOrder { get; set; }

    /// <summary>World space only: world units per canvas unit.</summary>
    public float WorldScale { get; set; } = 0.01f;

    /// <summary>Screen pixels per canvas unit (screen space: the scaler's factor, or 1 without one).</summary>
    public float ScaleFactor => GetComponent<CanvasScaler>() is { } s && s.Enabled ? s.ScaleFactor : 1f;

    protected internal override void OnCreate() => UISystem.Register(this);

    protected internal override void OnDestroy() => UISystem.Unregister(this);
}

/// <summary>Scales a screen-space canvas from a reference resolution: match 0 follows the width, 1 the height.</summary>
public sealed class CanvasScaler : Component
{
    public Vector2 ReferenceResolution { get; set; } = new(1080, 1920);

    public float MatchWidthOrHeight { get; set; }

    /// <summary>Screen pixels per canvas unit for the current screen.</summary>
    public float ScaleFactor
    {
        get
        {
            float rw = ReferenceResolution.X > 0 ? ReferenceResolution.X : 1f;
            float rh = ReferenceResolution.Y > 0 ? ReferenceResolution.Y : 1f;
            // Blend in log space so halving one side and doubling the other cancel out.
            float lw = MathF.Log2(Screen.Width / rw);
            float lh = MathF.Log2(Screen.Height / rh);
            float m = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
            return MathF.Pow(2f, lw + (lh - lw) * m);
        }
    }
}

/// <summary>A rectangle laid out in its parent's rectangle by anchors (0..1), offsets, pivot, size delta and anchored position.</summary>
/// <remarks>The object's <see cref="Transform.LocalPosition"/> follows the layout (the pivot's place in the parent, relative to the
/// parent's pivot); moving it (a tween, an animation, a parent change keeping the world position) moves
/// <see cref="AnchoredPosition"/> by as much. Local scale and z rotation apply about the pivot.</remarks>
public sealed class RectTransform : Component
{
    // The local position the layout last wrote; a different one means someone moved the object.
    internal System.Numerics.Vector2 writtenLocal;

    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Pivot position relative to the anchors' reference point, in canvas units.</summary>
    public Vector2 AnchoredPosition { get; set; }

    /// <summary>Size minus the anchors' span, in canvas units.</summary>
    public Vector2 SizeDelta { get; set; } = new(100, 100);

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - SizeDelta * Pivot;
        set
        {
            var change = value - OffsetMin;
            SizeDelta -= change;
            AnchoredPosition += change * (Vector2.One - Pivot);
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + SizeDelta * (Vector2.One - Pivot);
        set
        {
            var change = value - OffsetMax;
            SizeDelta += change;
            AnchoredPosition += change * Pivot;
        }
    }

    /// <summary>Sets both anchors.</summary>
    public void SetAnchors(Vector2 min, Vector2 max)
    {
        AnchorMin = min;
        AnchorMax = max;
    }

    /// <summary>Spans the parent with the given insets (lower-left and upper-right offsets).</summary>
    public void Stretch(Vector2 offsetMin = default, Vector2 offsetMax = default)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        OffsetMin = offsetMin;
        OffsetMax = offsetMax;
    }

    /// <summary>The rectangle in its own local units: the pivot at the origin.</summary>
    public Rect LocalRect
    {
        get
        {
            var size = Size;
            return new Rect(-Pivot.X * size.X, -Pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>A screen point (pixels, y up) in this rectangle's local units (see <see cref="LocalRect"/>); false off any canvas.</summary>
    public bool ScreenToLocal(Vector2 screen, out Vector2 local) => UILayout.ScreenToLocal(Transform, screen, out local);

    /// <summary>The screen point lies inside the rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 screen) => ScreenToLocal(screen, out var p) && LocalRect.Contains(p);

    /// <summary>Size in canvas units after layout.</summary>
    public Vector2 Size => UILayout.TryFrame(Transform, out var f) ? f.Size : SizeDelta;

    /// <summary>Where the rectangle lies on screen, in pixels (y up), after layout and the transforms' scale.</summary>
    public Rect ScreenRect => UILayout.TryFrame(Transform, out var f) ? UILayout.Bounds(f.ToScreen, f) : new Rect(0, 0, SizeDelta.X, SizeDelta.Y);

    /// <summary>World-space canvas: the rectangle in world units.</summary>
    /// <remarks>For a screen-space canvas, the screen rectangle seen through the main camera.</remarks>
    public Rect WorldRect => UILayout.TryFrame(Transform, out var f) ? UILayout.WorldBounds(f) : new Rect(0, 0, SizeDelta.X, SizeDelta.Y);
}

/// <summary>A drawn interface element.</summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;

    /// <summary>Presses land on it (and stop there).</summary>
    public bool RaycastTarget { get; set; } = true;
}

/// <summary>How an image fills its rectangle: stretched, nine-sliced, or partly filled.</summary>
public enum ImageType
{
    Simple,
    Sliced,
    Filled,
}

/// <summary>The direction a filled image fills in: round the centre, across or upwards.</summary>
public enum FillMethod
{
    Radial360,
    Horizontal,
    Vertical,
}

/// <summary>A picture (or a plain colour without one), optionally nine-sliced or filled.</summary>
public sealed class Image : Graphic
{
    public Sprite? Sprite { get; set; }

    public ImageType Type { get; set; }

    public FillMethod FillMethod { get; set; } = FillMethod.Radial360;

    /// <summary>0..1 share shown by a filled image.</summary>
    public float FillAmount { get; set; } = 1f;

    public bool FillClockwise { get; set; } = true;

    /// <summary>Radial: 0 bottom, 1 right, 2 top, 3 left. Linear: 0 left/bottom.</summary>
    public int FillOrigin { get; set; } = 2;

    public bool PreserveAspect { get; set; }
}

/// <summary>Where a label's text sits in its rectangle, across and down.</summary>
public enum TextAnchor
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

/// <summary>A text label of the interface.</summary>
public sealed class Label : Graphic
{
    public Label()
    {
        RaycastTarget = false;
    }

    public string Text { get; set; } = "";

    /// <summary>Line height in canvas units.</summary>
    public float FontSize { get; set; } = 48f;

    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;

    public bool Bold { get; set; }

    public Color OutlineColor { get; set; } = Color.Clear;

    /// <summary>Outline thickness in canvas units; 0 for none.</summary>
    public float OutlineWidth { get; set; }

    /// <summary>Shrink the text to fit its rectangle's width.</summary>
    public bool ShrinkToFit { get; set; } = true;

    /// <summary>Break the text between words to the rectangle's width (no shrinking then); lines that would run out of
    /// the rectangle's height end in "...".</summary>
    public bool WordWrap { get; set; }

    string? wrapSource;
    float wrapWidth = -1f;
    float wrapHeight = -1f;
    float wrapFontSize = -1f;
    ITextMeasure? wrapMeasure;
    string wrapped = "";

    /// <summary>The text as drawn in a box of the given size (the same units as the measure's): wrapped when
    /// <see cref="WordWrap"/> is on, else as it stands. Kept until the text, the box or the font size changes.</summary>
    public string LaidOutText(float width, float height, float fontSize, ITextMeasure measure)
    {
        if (!WordWrap)
        {
            return Text;
        }
        if (!ReferenceEquals(wrapSource, Text) || wrapWidth != width || wrapHeight != height || wrapFontSize != fontSize
            || !ReferenceEquals(wrapMeasure, measure))
        {
            wrapped = TextLayout.Wrap(Text, width, height, fontSize, Bold, measure);
            wrapSource = Text;
            wrapWidth = width;
            wrapHeight = height;
            wrapFontSize = fontSize;
            wrapMeasure = measure;
        }
        return wrapped;
    }
}

/// <summary>Click actions of a button: those bound by a scene builder, and those added by code (removable as a group).</summary>
public sealed class ClickEvent
{
    readonly List<Action> bound = new();
    readonly List<Action> added = new();

    /// <summary>For scene builders: stays when code removes its actions.</summary>
    public void AddBound(Action action) => bound.Add(action);

    public void AddListener(Action action) => added.Add(action);

    public void RemoveListener(Action action) => added.Remove(action);

    /// <summary>Removes every action added by code; bound actions stay.</summary>
    public void RemoveAllListeners() => added.Clear();

    public int BoundCount => bound.Count;

    /// <summary>A new list for a copied button: the bound actions come along, code's do not.</summary>
    internal ClickEvent CopyBound()
    {
        var copy = new ClickEvent();
        copy.bound.AddRange(bound);
        return copy;
    }

    public int ListenerCount => added.Count;

    public void Invoke()
    {
        // Bound actions first, then code's; copies guard against actions that rewire the button.
        foreach (var a in bound.ToArray())
        {
            a();
        }
        foreach (var a in added.ToArray())
        {
            a();
        }
    }
}

/// <summary>A pressable control: click actions, press and release events, and a tint while pressed.</summary>
public sealed class Button : Component
{
    public ClickEvent OnClick { get; private set; } = new();

    public event Action? Pressed;

    public event Action? Released;

    public bool Interactable { get; set; } = true;

    /// <summary>While not <see cref="Interactable"/> the button still looks blocked, but its presses, releases and clicks
    /// reach the handlers, which refuse what they would do there (a picker at its end still hears its taps).</summary>
    public bool ClicksWhenBlocked { get; set; }

    /// <summary>Presses and clicks reach the handlers: interactable, or clicking when blocked, under no canvas group that
    /// turns interaction off.</summary>
    public bool TakesPresses => (Interactable || ClicksWhenBlocked) && UILayout.GroupsAllowInteraction(Transform);

    /// <summary>The graphic tinted while pressed (defaults to the object's image).</summary>
    public Graphic? TargetGraphic { get; set; }

    public Color PressedTint { get; set; } = new(0.78f, 0.78f, 0.78f);

    public Color DisabledTint { get; set; } = new(0.6f, 0.6f, 0.6f, 0.6f);

    /// <summary>The tint while a mouse rests over the button.</summary>
    public Color HoverTint { get; set; } = new(0.9f, 0.9f, 0.9f);

    public bool IsPressed { get; internal set; }

    /// <summary>A finger that pressed the button is over it now (the pressed tint shows).</summary>
    public bool IsPressedOver { get; internal set; }

    /// <summary>Interactable itself and under no canvas group that turns interaction off.</summary>
    public bool IsInteractableInHierarchy => Interactable && UILayout.GroupsAllowInteraction(Transform);

    /// <summary>Presses the button as a click would (press, release, click); nothing happens to a button that takes no presses.</summary>
    public void SimulateClick()
    {
        if (!IsActiveAndEnabled || !TakesPresses)
        {
            return;
        }
        IsPressed = true;
        RaisePressed();
        IsPressed = false;
        RaiseReleased();
        OnClick.Invoke();
    }

    protected internal override void OnDisable()
    {
        IsPressed = false;
        IsPressedOver = false;
        UISystem.ForgetButton(this);
    }

    /// <summary>A copy clicks on its own: it keeps the template's bound actions but shares no list with it.</summary>
    protected internal override void OnCloned(Component source)
    {
        OnClick = ((Button)source).OnClick.CopyBound();
    }

    internal void RaisePressed() => Pressed?.Invoke();

    internal void RaiseReleased() => Released?.Invoke();
}

/// <summary>A vertical scrolling list: drag the content (a fling eases out), the mouse wheel and the Up, Down, Page Up,
/// Page Down, Home and End keys glide it; the ends are clamped.</summary>
/// <remarks>The whole viewport takes presses and the wheel, whatever its rows draw. A drag past
/// <see cref="EventSystem.DragThreshold"/> never clicks a row's button, nor does a press that catches a moving list. Rows
/// (the content's children) lying wholly outside the viewport are neither drawn nor hit-tested. Keys go to the first list
/// that is in front at its own centre, so a list under an open panel keeps still. Runs in the late step, on real time.</remarks>
public sealed class ScrollList : Component
{
    internal float glideFrom;
    internal float glideTo;
    internal float glideElapsed = -1f;
    internal int dragMovedFrame = -1;

    public RectTransform? Content { get; set; }

    /// <summary>Seconds of an eased wheel or key scroll.</summary>
    public float GlideTime { get; set; } = 0.2f;

    /// <summary>Fastest fling, canvas units per second.</summary>
    public float MaxFlingSpeed { get; set; } = 9000f;

    /// <summary>How far the content's top sits above the viewport's top, in canvas units (0 at the top). Setting it jumps there,
    /// kept between the ends.</summary>
    public float ScrollOffset
    {
        get => UIScrolling.Offset(this);
        set
        {
            glideElapsed = -1f;
            Velocity = 0f;
            UIScrolling.SetOffset(this, value);
        }
    }

    /// <summary>The largest <see cref="ScrollOffset"/>: content height less viewport height (0 when it all fits).</summary>
    public float ScrollRange => UIScrolling.Measure(this, out _, out float range) ? Math.Max(0f, range) : 0f;

    /// <summary>A fling or a glide is under way.</summary>
    public bool IsMoving => Velocity != 0f || glideElapsed >= 0f;

    /// <summary>Glides by canvas units (positive shows what lies below), as the wheel does.</summary>
    public void GlideBy(float units) => UIScrolling.Glide(this, units);

    public bool Inertia { get; set; } = true;

    /// <summary>Share of velocity kept per second.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Scroll speed, canvas units per second (drag release and inertia).</summary>
    public float Velocity { get; set; }

    /// <summary>A finger is dragging the list.</summary>
    public bool IsDragging { get; internal set; }

    /// <summary>Canvas units per mouse-wheel step.</summary>
    public float WheelStep { get; set; } = 120f;

    /// <summary>1 at the top, 0 at the bottom.</summary>
    public float VerticalNormalizedPosition
    {
        get
        {
            if (!UIScrolling.Measure(this, out float offset, out float range) || range <= 0f)
            {
                return 1f;
            }
            return 1f - offset / range;
        }
        set
        {
            if (UIScrolling.Measure(this, out _, out float range))
            {
                UIScrolling.SetOffset(this, (1f - Math.Clamp(value, 0f, 1f)) * Math.Max(0f, range));
            }
            Velocity = 0f;
        }
    }

    /// <summary>Moves the content by canvas units (positive: the content moves up, showing what lies below), within the ends.</summary>
    public void ScrollBy(float units)
    {
        if (UIScrolling.Measure(this, out float offset, out _))
        {
            UIScrolling.SetOffset(this, offset + units);
        }
    }

    protected internal override void OnCreate() => UISystem.Register(this);

    protected internal override void OnDestroy() => UISystem.Unregister(this);

    protected internal override void OnDisable()
    {
        IsDragging = false;
        Velocity = 0f;
        glideElapsed = -1f;
    }
}

/// <summary>Horizontal pages that snap; reports the start and end of every page change.</summary>
/// <remarks>The pages are the active children of <see cref="Content"/>; the view lays them out side by side, each the size of
/// its own rectangle, and moves the content. The whole view takes presses, whatever its pages draw: a finger drag past
/// <see cref="TurnThreshold"/> of a page (or a quick flick) turns it, a shorter one springs back. Both events carry a page
/// index: the start reports the page being left, the end the page arrived at (the same one when a drag springs back).</remarks>
public sealed class PageView : Component
{
    internal float position;
    internal float snapFrom;
    internal float snapTo;
    internal float snapElapsed = -1f;
    internal int currentPage;
    internal bool changing;
    internal float dragStartPosition;
    internal int dragStartPage;
    internal int snapPage;

    public RectTransform? Content { get; set; }

    public int PageCount => UIScrolling.CountPages(this);

    public int CurrentPage => currentPage;

    /// <summary>Seconds of a page change.</summary>
    public float SnapTime { get; set; } = 0.25f;

    /// <summary>A drag farther than this share of a page (or a quick flick) turns the page.</summary>
    public float TurnThreshold { get; set; } = 0.2f;

    /// <summary>A finger is dragging the pages.</summary>
    public bool IsDragging { get; internal set; }

    /// <summary>A page change (drag or snap) is under way.</summary>
    public bool IsChanging => changing;

    public event Action<int>? PageChangeStarted;

    public event Action<int>? PageChangeEnded;

    public void GoToPage(int page, bool animate = true) => UIScrolling.GoToPage(this, page, animate);

    protected internal override void OnCreate() => UISystem.Register(this);

    protected internal override void OnDestroy() => UISystem.Unregister(this);

    protected internal override void OnEnable() => UIScrolling.LayoutPages(this);

    protected internal override void OnDisable()
    {
        IsDragging = false;
        if (changing)
        {
            // Finish the change where it was heading so listeners see its end.
            UIScrolling.FinishSnap(this);
        }
    }

    internal void RaiseStarted(int page) => PageChangeStarted?.Invoke(page);

    internal void RaiseEnded(int page) => PageChangeEnded?.Invoke(page);
}

/// <summary>Fades and blocks a whole interface subtree.</summary>
public sealed class CanvasGroup : Component
{
    /// <summary>Multiplies the alpha of everything below.</summary>
    public float Alpha { get; set; } = 1f;

    /// <summary>False makes every button below unpressable (presses still land and stop here).</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>False lets presses through everything below, to whatever lies behind.</summary>
    public bool BlocksPresses { get; set; } = true;
}

/// <summary>Clips what its object's children draw (and where presses land on them) to its own rectangle.
/// Scroll lists and page views clip without one.</summary>
public sealed class RectMask : Component
{
}

/// <summary>Stacks the active children of its object from the top down (each keeps its height and horizontal anchors),
/// and makes the object as tall as the stack when <see cref="FitHeight"/>: what a scroll list's content wants.</summary>
public sealed class VerticalLayout : Component
{
    public float Spacing { get; set; }

    public float PaddingTop { get; set; }

    public float PaddingBottom { get; set; }

    /// <summary>Resize the object's height to the stack (its vertical anchors should coincide).</summary>
    public bool FitHeight { get; set; } = true;

    /// <summary>Places the children now (the interface also does it every frame before drawing and hit-testing).</summary>
    public void Apply() => UIScrolling.ApplyLayout(this);

    protected internal override void OnCreate() => UISystem.Register(this);

    protected internal override void OnDestroy() => UISystem.Unregister(this);
}

/// <summary>The interface's event dispatcher: which control is selected, and whether a finger is over a control.</summary>
public static class EventSystem
{
    static SceneObject? selected;

    /// <summary>The control the last press landed on, or null when it landed on nothing.</summary>
    public static SceneObject? SelectedObject => selected is { IsDestroyed: false } ? selected : null;

    public static void SetSelected(SceneObject? selected) => EventSystem.selected = selected;

    /// <summary>The finger's current press began on an interface control (such touches never reach the play field).</summary>
    public static bool IsOverControl(int fingerId) => UISystem.IsFingerOnControl(fingerId);

    /// <summary>A press would land on an interface control at this screen point.</summary>
    public static bool IsPointOverControl(Vector2 screen) => UISystem.HitObject(screen) != null;

    /// <summary>The topmost graphic that takes presses at the screen point, if any.</summary>
    public static Graphic? RaycastAt(Vector2 screen) => UISystem.HitTest(screen);

    /// <summary>Screen pixels a finger moves before a press turns into a drag of a list or pages (the press then clicks nothing).</summary>
    public static float DragThreshold { get; set; } = 16f;
}

/// <summary>A horizontal slider from 0 to 1: a press on its track jumps the value there and a drag follows the finger,
/// reporting every change at once. <see cref="Fill"/> stretches to the value and <see cref="Handle"/> sits on it.</summary>
public sealed class Slider : Component
{
    float value;

    public event Action<float>? ValueChanged;

    public bool Interactable { get; set; } = true;

    /// <summary>Stretched from the track's left edge to the value.</summary>
    public RectTransform? Fill { get; set; }

    /// <summary>Centred on the value.</summary>
    public RectTransform? Handle { get; set; }

    /// <summary>A finger is dragging it.</summary>
    public bool IsDragging { get; internal set; }

    public float Value
    {
        get => value;
        set => Set(value, false);
    }

    /// <summary>Sets the value and reports the change (as a finger would).</summary>
    public void SetValueAndNotify(float v) => Set(v, true);

    void Set(float v, bool notify)
    {
        v = float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 0f;
        bool changed = v != value;
        value = v;
        if (Fill != null)
        {
            Fill.AnchorMin = new System.Numerics.Vector2(0f, 0f);
            Fill.AnchorMax = new System.Numerics.Vector2(v, 1f);
            Fill.OffsetMin = System.Numerics.Vector2.Zero;
            Fill.OffsetMax = System.Numerics.Vector2.Zero;
        }
        if (Handle != null)
        {
            Handle.AnchorMin = new System.Numerics.Vector2(v, 0.5f);
            Handle.AnchorMax = new System.Numerics.Vector2(v, 0.5f);
            Handle.AnchoredPosition = System.Numerics.Vector2.Zero;
        }
        if (changed && notify)
        {
            ValueChanged?.Invoke(v);
        }
    }

    /// <summary>The value under a screen point: where it falls along the track.</summary>
    internal void Follow(System.Numerics.Vector2 screen)
    {
        var rt = GetComponent<RectTransform>();
        if (rt == null)
        {
            return;
        }
        var r = rt.ScreenRect;
        if (r.Width > 0f)
        {
            Set((screen.X - r.X) / r.Width, true);
        }
    }
}
