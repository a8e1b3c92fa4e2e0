using System.Numerics;

namespace Brakko.Engine;

/// <summary>One graphic in draw order with everything drawing and hit-testing need.</summary>
struct UINode
{
    public Graphic Graphic;
    public UIFrame Frame;
    public float Alpha;
    public bool Blocks;
    public bool Interactable;
    public bool HasClip;
    public Rect Clip;
    public Button? Button;
    /// <summary>Set on the node that stands for a scroll list's viewport or a page view (a <see cref="ScrollList"/> or a
    /// <see cref="PageView"/>, no graphic): presses and the wheel land on it wherever its rows or pages draw nothing.</summary>
    public Component? Area;
}

/// <summary>The interface's frame work: draw-order traversal, hit-testing, presses, drags and clicks, scrolling and paging.</summary>
static class UISystem
{
    /// <summary>
    /// One touch from press to lift. A slider owns its finger outright; otherwise a button and a
    /// drag target may both be set, until a drag starts and drops the button.
    /// </summary>
    sealed class Finger
    {
        public int Id;
        public bool InUse;
        public Button? Button;
        public Slider? Slider;
        /// <summary>
        /// The nearest scroll list or page view above the pressed object, noted at the press but
        /// moved only once Dragging is set.
        /// </summary>
        public Component? DragTarget;
        public bool Dragging;
        public Vector2 PressPosition;
        public Vector2 LastPosition;
        /// <summary>
        /// Smoothed horizontal speed in pixels per second, which decides whether a page view was
        /// flicked.
        /// </summary>
        public float VelocityX;
    }

    const int MaxFingers = 10;

    /// <summary>
    /// Registration order, which is not draw order; BuildNodes sorts the usable ones into roots.
    /// </summary>
    static readonly List<Canvas> canvases = new();
    static readonly List<Canvas> roots = new();
    static readonly List<ScrollList> lists = new();
    static readonly List<PageView> pages = new();
    static readonly List<VerticalLayout> layouts = new();
    // Sized for the busiest screen, so collecting a frame never grows it.
    static readonly List<UINode> nodes = new(1024);
    static readonly Finger[] fingers = CreateFingers();
    /// <summary>
    /// Scratch for CompareHierarchy, kept to avoid allocating on each comparison; the contents mean
    /// nothing between calls.
    /// </summary>
    static readonly List<Transform> chainA = new();
    static readonly List<Transform> chainB = new();

    static Finger[] CreateFingers()
    {
        var a = new Finger[MaxFingers];
        for (int i = 0; i < a.Length; i++)
        {
            a[i] = new Finger();
        }
        return a;
    }

    // Registry

    internal static void Register(Canvas c) => canvases.Add(c);

    internal static void Unregister(Canvas c) => canvases.Remove(c);

    internal static void Register(ScrollList s) => lists.Add(s);

    internal static void Unregister(ScrollList s) => lists.Remove(s);

    internal static void Register(PageView p) => pages.Add(p);

    internal static void Unregister(PageView p) => pages.Remove(p);

    internal static void Register(VerticalLayout l) => layouts.Add(l);

    internal static void Unregister(VerticalLayout l) => layouts.Remove(l);

    internal static void Reset()
    {
        canvases.Clear();
        roots.Clear();
        lists.Clear();
        pages.Clear();
        layouts.Clear();
        nodes.Clear();
        // No frame counts as collected any more, so LayOutUndrawn will build again.
        collectedFrame = -1;
        foreach (var f in fingers)
        {
            Release(f);
        }
        EventSystem.SetSelected(null);
    }

    // Frame steps

    /// <summary>After the frame's behaviour: stacks, inertia and page snaps (on real time, so a paused game still scrolls).</summary>
    /// <summary>The interface's late step: layouts, list inertia and page snapping.</summary>
    internal static void LateStep()
    {
        float dt = GameTime.UnscaledDeltaTime;
        // Stacks go first because they can resize list content, and scrolling measures that
        // content. Keys come before inertia, so a glide started by a key already advances in this
        // frame.
        ApplyLayouts();
        UIScrolling.StepKeys(lists, dt);
        for (int i = 0; i < lists.Count; i++)
        {
            var l = lists[i];
            if (!l.IsDestroyed && l.IsActiveAndEnabled)
            {
                UIScrolling.StepInertia(l, dt);
            }
        }
        // Indexed rather than foreach: finishing a snap raises an event, and a listener that
        // registers or removes a page view would break an enumerator.
        for (int i = 0; i < pages.Count; i++)
        {
            var p = pages[i];
            if (!p.IsDestroyed && p.IsActiveAndEnabled)
            {
                UIScrolling.StepPages(p, dt);
            }
        }
    }

    static void ApplyLayouts()
    {
        for (int i = 0; i < layouts.Count; i++)
        {
            var l = layouts[i];
            if (!l.IsDestroyed && l.IsActiveAndEnabled)
            {
                UIScrolling.ApplyLayout(l);
            }
        }
    }

    // Traversal

    // The frame whose shown interface was last collected for drawing.
    static int collectedFrame = -1;

    /// <summary>The host collected this frame's interface for drawing.</summary>
    internal static void MarkCollected() => collectedFrame = GameTime.FrameCount;

    /// <summary>The drawing slot's layout when nothing was collected for drawing (headless, or a hidden window): laying out
    /// turns transforms moved by tweens and clips into anchored positions, so it has to happen at the same point of every
    /// frame, or a clip that ran its course unseen would count its moves twice.</summary>
    internal static void LayOutUndrawn()
    {
        if (collectedFrame != GameTime.FrameCount)
        {
            BuildNodes();
        }
    }

    /// <summary>Every enabled graphic on an active object of an enabled root canvas, in draw order (back to front).</summary>
    internal static List<UINode> BuildNodes()
    {
        nodes.Clear();
        // Runs before the walk, so the frames computed below already include the stacked
        // positions.
        ApplyLayouts();
        roots.Clear();
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (!c.IsDestroyed && c.IsActiveAndEnabled && !c.SceneObject.IsDestroying && UILayout.IsRootCanvas(c))
            {
                InsertSorted(c);
            }
        }
        for (int i = 0; i < roots.Count; i++)
        {
            var c = roots[i];
            // Roots start opaque, pressable and unclipped. The walk adds parents before children
            // and earlier roots before later ones, so a later node lies in front.
            Visit(c.SceneObject, UILayout.RootFrame(c), 1f, true, true, false, default, null, true);
        }
        return nodes;
    }

    static void Visit(SceneObject o, in UIFrame frame, float alpha, bool blocks, bool interactable, bool hasClip, Rect clip, Button? button, bool isRoot)
    {
        var comps = o.components;
        Component? area = null;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case CanvasGroup g when g.Enabled:
                    alpha *= g.Alpha;
                    blocks &= g.BlocksPresses;
                    interactable &= g.Interactable;
                    break;
                case Button b when b.Enabled:
                    button = b;
                    break;
                case ScrollList or PageView when comps[i].Enabled && !comps[i].IsDestroyed && !isRoot:
                    area ??= comps[i];
                    break;
            }
        }
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Graphic g && g.Enabled && !g.IsDestroyed)
            {
                nodes.Add(new UINode
                {
                    Graphic = g,
                    Frame = frame,
                    Alpha = alpha,
                    Blocks = blocks,
                    Interactable = interactable,
                    HasClip = hasClip,
                    Clip = clip,
                    Button = TintedBy(button, g),
                });
            }
        }
        // A page view takes its drags wherever its pages draw nothing, as a list does, instead of whatever lies behind it.
        if (area != null)
        {
            nodes.Add(new UINode { Graphic = null!, Area = area, Frame = frame, Alpha = alpha, Blocks = blocks, Interactable = interactable, HasClip = hasClip, Clip = clip });
        }
        if (!isRoot && Clips(o))
        {
            var r = UILayout.Bounds(frame.ToScreen, frame);
            clip = hasClip ? Intersect(clip, r) : r;
            hasClip = true;
        }
        // The rows of a list that lie wholly outside its viewport are skipped with everything on them.
        bool cull = hasClip && IsListContent(o);
        var ch = o.Transform.Children;
        for (int i = 0; i < ch.Count; i++)
        {
            var child = ch[i];
            if (!child.SceneObject.ActiveInHierarchy || child.SceneObject.IsDestroyed)
            {
                continue;
            }
            var cf = UILayout.ChildFrame(frame, child);
            if (cull && !Overlaps(UILayout.Bounds(cf.ToScreen, cf), clip))
            {
                continue;
            }
            Visit(child.SceneObject, cf, alpha, blocks, interactable, hasClip, clip, button, false);
        }
    }

    /// <summary>The object is the content of a scroll list above it.</summary>
    static bool IsListContent(SceneObject o)
    {
        var rt = o.GetComponent<RectTransform>();
        if (rt == null)
        {
            return false;
        }
        // The nearest list above decides, so content of an outer list is not mistaken for that of
        // an inner one.
        for (var p = o.Transform.Parent; p != null; p = p.Parent)
        {
            if (p.SceneObject.GetComponent<ScrollList>() is { } list)
            {
                return list.Content == rt;
            }
        }
        return false;
    }

    /// <summary>
    /// Strict comparisons: rectangles that merely share an edge do not overlap, so a row ending
    /// exactly at the viewport's edge is culled.
    /// </summary>
    static bool Overlaps(in Rect a, in Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    /// <summary>
    /// A button with a TargetGraphic tints just that one, wherever it sits below the button.
    /// Without one, it tints an Image on its own object.
    /// </summary>
    static Button? TintedBy(Button? b, Graphic g)
    {
        if (b == null)
        {
            return null;
        }
        if (b.TargetGraphic != null)
        {
            return b.TargetGraphic == g ? b : null;
        }
        return g is Image && g.SceneObject == b.SceneObject ? b : null;
    }

    static bool Clips(SceneObject o)
    {
        var comps = o.components;
        for (int i = 0; i < comps.Count; i++)
        {
            // The three types form a single pattern, so Enabled is required for each of them.
            if (comps[i].Enabled && comps[i] is ScrollList or PageView or RectMask)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Rectangles that do not meet give a size of 0 rather than a negative one: spans 0 to 100 and
    /// 150 to 200 give x 150 and width 0.
    /// </summary>
    static Rect Intersect(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.X, b.X);
        float y0 = MathF.Max(a.Y, b.Y);
        float x1 = MathF.Min(a.XMax, b.XMax);
        float y1 = MathF.Min(a.YMax, b.YMax);
        return new Rect(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
    }

    // Canvases by sorting order, then hierarchy order (stable insertion, a handful of canvases).

    static void InsertSorted(Canvas c)
    {
        int i = roots.Count;
        // Stops at the first canvas that is not greater, so equal canvases keep the order in which
        // they were registered.
        while (i > 0 && CompareCanvases(roots[i - 1], c) > 0)
        {
            i--;
        }
        roots.Insert(i, c);
    }

    static int CompareCanvases(Canvas a, Canvas b)
    {
        int s = a.SortingOrder.CompareTo(b.SortingOrder);
        return s != 0 ? s : CompareHierarchy(a.Transform, b.Transform);
    }

    static int SceneRank(Scene s) => s == ObjectRegistry.Survivors ? 1 : 0;

    /// <summary>
    /// Orders two transforms as a depth-first walk would meet them. With chains R, A, X and R, B,
    /// the first difference is A against B, and their sibling indices decide.
    /// </summary>
    static int CompareHierarchy(Transform a, Transform b)
    {
        Chain(a, chainA);
        Chain(b, chainB);
        var ra = chainA[0].SceneObject;
        var rb = chainB[0].SceneObject;
        if (ra != rb)
        {
            int sr = SceneRank(ra.Scene).CompareTo(SceneRank(rb.Scene));
            if (sr != 0)
            {
                return sr;
            }
            return ra.Transform.GetSiblingIndex().CompareTo(rb.Transform.GetSiblingIndex());
        }
        int n = Math.Min(chainA.Count, chainB.Count);
        for (int i = 1; i < n; i++)
        {
            if (chainA[i] != chainB[i])
            {
                return chainA[i].GetSiblingIndex().CompareTo(chainB[i].GetSiblingIndex());
            }
        }
        // One chain is the start of the other, so the ancestor, with the shorter chain, comes
        // first.
        return chainA.Count.CompareTo(chainB.Count);
    }

    /// <summary>
    /// Fills the list from the topmost ancestor down to t, so two chains can be compared index by
    /// index from the root.
    /// </summary>
    static void Chain(Transform t, List<Transform> into)
    {
        into.Clear();
        for (var p = t; p != null; p = p.Parent)
        {
            into.Add(p);
        }
        into.Reverse();
    }

    // Hit-testing

    /// <summary>The topmost graphic taking presses at the screen point: last drawn first.</summary>
    internal static Graphic? HitTest(Vector2 screen)
    {
        int i = HitIndex(screen, false);
        return i < 0 ? null : nodes[i].Graphic;
    }

    /// <summary>The object a press at the screen point lands on: the topmost graphic taking presses, or a scroll list's
    /// viewport where nothing in front of it takes them.</summary>
    internal static SceneObject? HitObject(Vector2 screen)
    {
        int i = HitIndex(screen, true);
        if (i < 0)
        {
            return null;
        }
        var n = nodes[i];
        return n.Area != null ? n.Area.SceneObject : n.Graphic.SceneObject;
    }

    /// <summary>
    /// Rebuilds the nodes so the test sees the present transforms, which costs a full walk per
    /// call. Returns an index into the shared list, or -1. Interactable is not tested, so a
    /// disabled control still takes the press and shields what lies behind it.
    /// </summary>
    static int HitIndex(Vector2 screen, bool areas)
    {
        var list = BuildNodes();
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var n = list[i];
            // Viewport nodes count only when areas is true; other nodes need a graphic that
            // accepts raycasts. Testing Area first keeps the null Graphic from being read.
            if (!n.Blocks || (n.Area != null ? !areas : !n.Graphic.RaycastTarget))
            {
                continue;
            }
            if (n.HasClip && !n.Clip.Contains(screen))
            {
                continue;
            }
            // The point is taken back into the graphic's own space, so a rotated graphic is hit on
            // its real shape, not its bounding box. A graphic scaled to zero has no inverse and is
            // never hit.
            if (Matrix3x2.Invert(n.Frame.ToScreen, out var inv) && n.Frame.LocalRect.Contains(Vector2.Transform(screen, inv)))
            {
                return i;
            }
        }
        return -1;
    }

    /// <summary>
    /// Nearest enabled component of the type, from the object upwards. The root canvas's own object
    /// is searched before the climb stops there.
    /// </summary>
    static T? HandlerAbove<T>(SceneObject from) where T : Component
    {
        for (var t = from.Transform; t != null; t = t.Parent)
        {
            var comps = t.SceneObject.components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is T c && c.Enabled && !c.IsDestroyed)
                {
                    return c;
                }
            }
            if (t.SceneObject.GetComponent<Canvas>() is { } canvas && UILayout.IsRootCanvas(canvas))
            {
                break;
            }
        }
        return null;
    }

    /// <summary>
    /// The nearest target wins whichever way the finger later moves, so a list inside a page view
    /// takes sideways drags too.
    /// </summary>
    static Component? DragTargetAbove(SceneObject from)
    {
        for (var t = from.Transform; t != null; t = t.Parent)
        {
            var comps = t.SceneObject.components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is ScrollList or PageView && comps[i].Enabled && !comps[i].IsDestroyed)
                {
                    return comps[i];
                }
            }
        }
        return null;
    }

    internal static Button? ButtonUnder(Vector2 screen)
    {
        var o = HitObject(screen);
        return o == null ? null : HandlerAbove<Button>(o);
    }

    // Fingers

    internal static bool IsFingerOnControl(int fingerId) => Find(fingerId) != null;

    static Finger? Find(int id)
    {
        for (int i = 0; i < fingers.Length; i++)
        {
            // Release leaves the old Id in place, so a slot's Id counts only while InUse is set.
            if (fingers[i].InUse && fingers[i].Id == id)
            {
                return fingers[i];
            }
        }
        return null;
    }

    /// <summary>
    /// Claims a free slot, or returns null when all ten are taken. The other fields are as Release
    /// left them, and Press sets the positions.
    /// </summary>
    static Finger? Take(int id)
    {
        for (int i = 0; i < fingers.Length; i++)
        {
            if (!fingers[i].InUse)
            {
                var f = fingers[i];
                f.InUse = true;
                f.Id = id;
                return f;
            }
        }
        return null;
    }

    /// <summary>
    /// Empties the slot for its next touch. It does not reset a button's pressed flags, so callers
    /// that need the button must deal with it or copy it first.
    /// </summary>
    static void Release(Finger f)
    {
        f.InUse = false;
        if (f.Slider != null)
        {
            f.Slider.IsDragging = false;
            f.Slider = null;
        }
        f.Button = null;
        f.DragTarget = null;
        f.Dragging = false;
        f.VelocityX = 0f;
    }

    /// <summary>Every press ends without a click and nothing stays selected.</summary>
    internal static void ReleaseAllPresses()
    {
        foreach (var f in fingers)
        {
            // The flags are cleared directly, without raising a release event.
            if (f.Button != null)
            {
                f.Button.IsPressed = false;
                f.Button.IsPressedOver = false;
            }
            Release(f);
        }
        EventSystem.SetSelected(null);
    }

    /// <summary>
    /// Unlinks the button from its fingers, so a later lift raises no release or click on it.
    /// </summary>
    internal static void ForgetButton(Button b)
    {
        for (int i = 0; i < fingers.Length; i++)
        {
            if (fingers[i].Button == b)
            {
                fingers[i].Button = null;
            }
        }
    }

    /// <summary>A finger went down: the press lands on the topmost control, or on nothing (then the play field has it).
    /// Returns whether the press landed on a control.</summary>
    internal static bool Press(int fingerId, Vector2 position)
    {
        var stale = Find(fingerId);
        if (stale != null)
        {
            End(stale, position, false);
        }
        var hit = HitObject(position);
        if (hit == null)
        {
            EventSystem.SetSelected(null);
            return false;
        }
        var button = HandlerAbove<Button>(hit);
        var drag = DragTargetAbove(hit);
        EventSystem.SetSelected(button?.SceneObject ?? drag?.SceneObject ?? hit);
        var f = Take(fingerId);
        if (f == null)
        {
            return true;
        }
        f.PressPosition = position;
        f.LastPosition = position;
        var slider = HandlerAbove<Slider>(hit);
        if (slider != null && slider.Interactable && UILayout.GroupsAllowInteraction(slider.Transform))
        {
            // A slider takes the finger at once: the value jumps under it and follows it.
            f.Slider = slider;
            slider.IsDragging = true;
            Safely(() => slider.Follow(position));
            return true;
        }
        f.DragTarget = drag;
        // A finger that lands on a moving list stops it; that press is a catch, not a tap on a row.
        if (drag is ScrollList moving && UIScrolling.Catch(moving))
        {
            button = null;
        }
        if (button != null && button.TakesPresses)
        {
            f.Button = button;
            button.IsPressed = true;
            button.IsPressedOver = true;
            Safely(button.RaisePressed);
        }
        return true;
    }

    internal static void Move(int fingerId, Vector2 position)
    {
        var f = Find(fingerId);
        if (f == null)
        {
            return;
        }
        if (f.Slider != null)
        {
            if (!f.Slider.IsDestroyed)
            {
                var s = f.Slider;
                Safely(() => s.Follow(position));
            }
            f.LastPosition = position;
            return;
        }
        float dt = GameTime.UnscaledDeltaTime;
        var delta = position - f.LastPosition;
        // Only the latest step is applied, not the whole way from the press. With a threshold of
        // 10 and moves to 6 and then 12, the list starts by moving 6.
        if (!f.Dragging && f.DragTarget != null && Vector2.Distance(position, f.PressPosition) > EventSystem.DragThreshold)
        {
            BeginDrag(f);
        }
        if (f.Dragging)
        {
            // A resting finger must not count as movement, or the list's fling speed would not die
            // away while it is held.
            if (delta != Vector2.Zero)
            {
                DragBy(f, delta, dt);
            }
        }
        else if (f.Button != null && delta != Vector2.Zero)
        {
            // The finger keeps its button when it slides off, so sliding back on lights it again
            // and a lift there still clicks.
            f.Button.IsPressedOver = ButtonUnder(position) == f.Button;
        }
        f.LastPosition = position;
    }

    static void BeginDrag(Finger f)
    {
        f.Dragging = true;
        // The drag takes the press over: the button lets go and will not click.
        if (f.Button != null)
        {
            var b = f.Button;
            f.Button = null;
            b.IsPressed = false;
            b.IsPressedOver = false;
            Safely(b.RaiseReleased);
        }
        switch (f.DragTarget)
        {
            case ScrollList list:
                list.IsDragging = true;
                // Speed samples start from rest, so nothing from before the drag feeds the fling.
                list.Velocity = 0f;
                break;
            case PageView view:
                UIScrolling.BeginDrag(view);
                break;
        }
    }

    static void DragBy(Finger f, Vector2 delta, float dt)
    {
        if (dt > 0f)
        {
            // Same smoothing as for lists: at dt 0.02, steps of 12 pixels are 600 per second, and
            // the value climbs 0, 120, 216.
            f.VelocityX += (delta.X / dt - f.VelocityX) * Math.Min(1f, dt * 10f);
        }
        // A target destroyed during the drag is ignored while the finger stays claimed until it
        // lifts.
        switch (f.DragTarget)
        {
            case ScrollList { IsDestroyed: false } list:
                UIScrolling.Drag(list, delta, dt);
                break;
            case PageView { IsDestroyed: false } view:
                UIScrolling.Drag(view, delta);
                break;
        }
    }

    /// <summary>The finger lifted (<paramref name="completed"/>) or was cancelled.</summary>
    internal static void Lift(int fingerId, Vector2 position, bool completed)
    {
        var f = Find(fingerId);
        if (f != null)
        {
            End(f, position, completed);
        }
    }

    static void End(Finger f, Vector2 position, bool completed)
    {
        if (f.Slider != null)
        {
            if (completed && !f.Slider.IsDestroyed && position != f.LastPosition)
            {
                var s = f.Slider;
                Safely(() => s.Follow(position));
            }
            Release(f);
            return;
        }
        if (completed && position != f.LastPosition)
        {
            Move(f.Id, position);
        }
        if (f.Dragging)
        {
            switch (f.DragTarget)
            {
                case ScrollList { IsDestroyed: false } list:
                    list.IsDragging = false;
                    if (!list.Inertia)
                    {
                        list.Velocity = 0f;
                    }
                    break;
                case PageView { IsDestroyed: false } view:
                    UIScrolling.EndDrag(view, f.VelocityX);
                    break;
            }
        }
        var b = f.Button;
        Release(f);
        if (b == null)
        {
            return;
        }
        bool over = completed && ButtonUnder(position) == b;
        b.IsPressed = false;
        b.IsPressedOver = false;
        Safely(b.RaiseReleased);
        if (over && b.IsActiveAndEnabled && b.TakesPresses)
        {
            Safely(b.OnClick.Invoke);
        }
    }

    /// <summary>Mouse wheel over a list scrolls it.</summary>
    internal static void Wheel(Vector2 position, float steps)
    {
        if (steps == 0f)
        {
            return;
        }
        var hit = HitObject(position);
        if (hit == null)
        {
            return;
        }
        // The nearest enabled list above the hit object takes the wheel, even if it already stands
        // at its end.
        for (var t = hit.Transform; t != null; t = t.Parent)
        {
            var list = t.SceneObject.GetComponent<ScrollList>();
            if (list != null && list.Enabled)
            {
                // Positive steps lower the offset, which moves towards the top of the list.
                UIScrolling.Glide(list, -steps * list.WheelStep);
                return;
            }
        }
    }

    /// <summary>
    /// Keeps a failing listener from cutting short the handling of the touch: the error is logged
    /// and the caller goes on. Running out of memory is let through.
    /// </summary>
    static void Safely(Action action)
    {
        try
        {
            action();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error("Interface action failed: " + e);
        }
    }
}
