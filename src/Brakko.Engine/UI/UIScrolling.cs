/*
 * Moves scroll lists, page views and vertical stacks by rewriting anchored positions; velocity,
 * glide and snap progress live on the components. UISystem passes finger and wheel input to the
 * drag, glide and catch methods, and its LateStep runs StepKeys before StepInertia and StepPages,
 * so a glide started by a key already advances in that frame. List movement ends in SetOffset,
 * which measures the present offset and clamps the new one, while page movement changes the view's
 * position and lets LayoutPages place everything. An elapsed time below zero means that no glide
 * or snap is running.
 */
using System.Numerics;

namespace Brakko.Engine;

/// <summary>The moving parts of scroll lists, page views and vertical stacks.</summary>
static class UIScrolling
{
    // Scroll list: offset = how far the content's top sits above the viewport's top, in the content's parent units.

    internal static bool Measure(ScrollList list, out float offset, out float range)
    {
        offset = 0f;
        range = 0f;
        var content = list.Content;
        if (content == null || content.IsDestroyed || !UILayout.TryFrame(list.Transform, out var view)
            || !UILayout.TryFrame(content.Transform, out var cf))
        {
            return false;
        }
        float px = ParentPixelsPerUnit(content);
        if (px <= 0f)
        {
            return false;
        }
        var v = UILayout.Bounds(view.ToScreen, view);
        var c = UILayout.Bounds(cf.ToScreen, cf);
        // Both bounds are in screen pixels, so dividing by px gives parent units. With a viewport
        // 600 px high, content 1500 px high and 2 px per unit, range is 450. It is negative when
        // the content is shorter than the viewport, so callers raise it to 0 before clamping.
        offset = (c.YMax - v.YMax) / px;
        range = (c.Height - v.Height) / px;
        return true;
    }

    /// <summary>Moves the content to the offset, kept between the ends; returns whether it had to be clamped.</summary>
    internal static bool SetOffset(ScrollList list, float desired)
    {
        if (!Measure(list, out float offset, out float range))
        {
            return false;
        }
        float max = Math.Max(0f, range);
        float clamped = Math.Clamp(desired, 0f, max);
        // Moving by the difference from the measured offset works whatever the content's anchors
        // and pivot are, as no absolute position has to be worked out.
        float delta = clamped - offset;
        if (delta != 0f)
        {
            var content = list.Content!;
            content.AnchoredPosition += new Vector2(0f, delta);
        }
        return clamped != desired;
    }

    /// <summary>Screen pixels per unit of the rectangle's parent (the units its anchored position is in).</summary>
    internal static float ParentPixelsPerUnit(RectTransform rt)
    {
        var parent = rt.Transform.Parent;
        if (parent == null || !UILayout.TryFrame(parent, out var pf))
        {
            return 0f;
        }
        // The matrix's second row is where one unit of the parent's Y axis lands on screen, so its
        // length is the vertical scale even when the parent is rotated. The 0 returned above means
        // "cannot be measured", and callers must test for it before dividing.
        return new Vector2(pf.ToScreen.M21, pf.ToScreen.M22).Length();
    }

    internal static void Drag(ScrollList list, Vector2 screenDelta, float dt)
    {
        var content = list.Content;
        if (content == null)
        {
            return;
        }
        float px = ParentPixelsPerUnit(content);
        if (px <= 0f)
        {
            return;
        }
        // The finger overrides a running glide, which would otherwise go on writing its own
        // offsets once the drag ends.
        list.glideElapsed = -1f;
        float units = screenDelta.Y / px;
        SetOffset(list, Offset(list) + units);
        // Tells StepInertia that the finger moved in this frame, so it does not damp the velocity
        // measured below.
        list.dragMovedFrame = GameTime.FrameCount;
        if (dt > 0f)
        {
            float v = units / dt;
            // Blends towards the latest speed instead of taking it whole, so one jerky move does
            // not decide the fling. At dt 0.02 the new value weighs 0.2; from 0.1 s upwards it
            // replaces the old one.
            list.Velocity += (v - list.Velocity) * Math.Min(1f, dt * 10f);
        }
    }

    internal static float Offset(ScrollList list) => Measure(list, out float o, out _) ? o : 0f;

    /// <summary>Inertia after a fling (it eases out as the speed decays) and eased wheel or key scrolls.</summary>
    internal static void StepInertia(ScrollList list, float dt)
    {
        if (dt <= 0f)
        {
            return;
        }
        if (list.IsDragging)
        {
            // A finger held still lets the fling speed die away, so lifting it after a pause does not throw the list.
            if (list.dragMovedFrame != GameTime.FrameCount)
            {
                list.Velocity *= MathF.Max(0f, 1f - dt * 10f);
            }
            return;
        }
        // A glide takes precedence over fling velocity, so only one of them moves the list in a
        // step.
        if (list.glideElapsed >= 0f)
        {
            StepGlide(list, dt);
            return;
        }
        if (list.Velocity == 0f)
        {
            return;
        }
        if (!list.Inertia)
        {
            list.Velocity = 0f;
            return;
        }
        list.Velocity = Math.Clamp(list.Velocity, -list.MaxFlingSpeed, list.MaxFlingSpeed);
        bool hitEnd = SetOffset(list, Offset(list) + list.Velocity * dt);
        // DecelerationRate is the share of speed kept after one second, and raising it to dt makes
        // the decay independent of frame rate: a rate of 0.25 leaves half the speed after 0.5 s.
        list.Velocity *= MathF.Pow(Math.Clamp(list.DecelerationRate, 0f, 1f), dt);
        // Decay alone would never reach zero, so a crawl below 10 units per second is cut off, as
        // is a fling that ran into either end.
        if (hitEnd || MathF.Abs(list.Velocity) < 10f)
        {
            list.Velocity = 0f;
        }
    }

    /// <summary>Starts (or lengthens) an eased scroll by canvas units from where the list is heading.</summary>
    internal static void Glide(ScrollList list, float units)
    {
        if (!Measure(list, out float offset, out float range))
        {
            return;
        }
        // Counting from the pending target lets quick wheel steps add up: two steps of 60 from
        // offset 0 aim at 120, however far the first has got.
        float from = list.glideElapsed >= 0f ? list.glideTo : offset;
        list.Velocity = 0f;
        GlideTo(list, from + units, offset, range);
    }

    static void GlideTo(ScrollList list, float target, float offset, float range)
    {
        target = Math.Clamp(target, 0f, Math.Max(0f, range));
        list.glideFrom = offset;
        list.glideTo = target;
        list.glideElapsed = 0f;
        // With no time to spend or no distance to cover, the move is applied at once and the glide
        // marked as finished, so StepGlide is not started with a GlideTime of zero to divide by.
        if (list.GlideTime <= 0f || target == offset)
        {
            list.glideElapsed = -1f;
            SetOffset(list, target);
        }
    }

    static void StepGlide(ScrollList list, float dt)
    {
        list.glideElapsed += dt;
        float t = Math.Clamp(list.glideElapsed / list.GlideTime, 0f, 1f);
        float u = 1f - t;
        // Cubic ease-out: at half the time u is 0.5 and 0.875 of the way is done. Each step is
        // computed from glideFrom, so rounding does not build up, and SetOffset clamps again in
        // case the content shrank meanwhile.
        SetOffset(list, list.glideFrom + (list.glideTo - list.glideFrom) * (1f - u * u * u));
        if (t >= 1f)
        {
            list.glideElapsed = -1f;
        }
    }

    /// <summary>A finger landing on the list: stops a fling or glide. True when the list was moving (the press then
    /// taps nothing).</summary>
    internal static bool Catch(ScrollList list)
    {
        // Must be read before the two resets below. A list drifting at or under CATCH_SPEED is
        // stopped too, but returns false, so UISystem.Press still lets the button under the finger
        // take the press.
        bool moving = MathF.Abs(list.Velocity) > CATCH_SPEED || list.glideElapsed >= 0f;
        list.Velocity = 0f;
        list.glideElapsed = -1f;
        return moving;
    }

    // Canvas units per second above which a list counts as moving under a finger.
    const float CATCH_SPEED = 150f;

    // Keys: the arrows step, Page Up and Down move a screenful, Home and End go to the ends; a held arrow keeps scrolling.

    const float KEY_REPEAT_DELAY = 0.35f;
    const float KEY_HOLD_SPEED = 1800f;
    /// <summary>
    /// Seconds an arrow has been held, shared by all lists and cleared once neither arrow is down.
    /// </summary>
    static float arrowHeld;

    internal static void StepKeys(List<ScrollList> lists, float dt)
    {
        int dir = Input.GetKey("Down") ? 1 : Input.GetKey("Up") ? -1 : 0;
        bool press = Input.GetKeyDown("Down") || Input.GetKeyDown("Up") || Input.GetKeyDown("PageDown") || Input.GetKeyDown("PageUp")
            || Input.GetKeyDown("Home") || Input.GetKeyDown("End");
        if (dir == 0)
        {
            arrowHeld = 0f;
        }
        // Leaves before KeyTarget, whose hit test rebuilds the whole node list for each list it
        // tries; idle frames should not pay for that.
        if (!press && dir == 0)
        {
            return;
        }
        var list = KeyTarget(lists);
        if (list == null || !Measure(list, out float offset, out float range))
        {
            return;
        }
        // A page is the viewport less one wheel step, so some rows stay in sight: 600 units with a
        // step of 60 move 540. A tiny or unmeasurable viewport still moves one step.
        float page = Math.Max(list.WheelStep, ViewportUnits(list) - list.WheelStep);
        float from = list.glideElapsed >= 0f ? list.glideTo : offset;
        if (Input.GetKeyDown("Home"))
        {
            GlideTo(list, 0f, offset, range);
        }
        else if (Input.GetKeyDown("End"))
        {
            GlideTo(list, range, offset, range);
        }
        else if (Input.GetKeyDown("PageDown"))
        {
            GlideTo(list, from + page, offset, range);
        }
        else if (Input.GetKeyDown("PageUp"))
        {
            GlideTo(list, from - page, offset, range);
        }
        else if (Input.GetKeyDown("Down") || Input.GetKeyDown("Up"))
        {
            list.Velocity = 0f;
            GlideTo(list, from + dir * list.WheelStep, offset, range);
        }
        else if (dir != 0)
        {
            arrowHeld += dt;
            // Steady scrolling waits until the first step's glide is over, because StepGlide
            // writes absolute offsets and would undo these moves. At dt 0.02 each frame then moves
            // 36 units.
            if (arrowHeld >= KEY_REPEAT_DELAY && list.glideElapsed < 0f)
            {
                list.Velocity = 0f;
                SetOffset(list, offset + dir * KEY_HOLD_SPEED * dt);
            }
        }
    }

    /// <summary>The list keys act on: the first active list that is in front at its own centre (none behind a panel).</summary>
    static ScrollList? KeyTarget(List<ScrollList> lists)
    {
        for (int i = 0; i < lists.Count; i++)
        {
            var l = lists[i];
            if (l.IsDestroyed || !l.IsActiveAndEnabled || l.Content == null || l.IsDragging)
            {
                continue;
            }
            if (!UILayout.TryFrame(l.Transform, out var f))
            {
                continue;
            }
            var hit = UISystem.HitObject(UILayout.Bounds(f.ToScreen, f).Center);
            // The hit is often a row or a graphic deep inside the list, so the walk goes up until
            // it meets the list itself. A panel in front has a different chain of parents and
            // rules the list out. With nested lists both can match, and the earlier in the
            // collection wins.
            for (var t = hit?.Transform; t != null; t = t.Parent)
            {
                if (t == l.Transform)
                {
                    return l;
                }
            }
        }
        return null;
    }

    static float ViewportUnits(ScrollList list)
    {
        var content = list.Content;
        float px = content == null ? 0f : ParentPixelsPerUnit(content);
        return px > 0f && UILayout.TryFrame(list.Transform, out var f) ? UILayout.Bounds(f.ToScreen, f).Height / px : 0f;
    }

    // Page view: position = how far the pages have moved left, in content units (page i rests at i × width).

    internal static int CountPages(PageView view)
    {
        var content = view.Content;
        if (content == null)
        {
            return 0;
        }
        int n = 0;
        var ch = content.Transform.Children;
        for (int i = 0; i < ch.Count; i++)
        {
            // Inactive children take no page number. LayoutPages must skip the same ones, or the
            // count and the page positions would disagree.
            if (ch[i].SceneObject.ActiveSelf)
            {
                n++;
            }
        }
        return n;
    }

    static float PageWidth(PageView view)
    {
        var content = view.Content;
        return content == null ? 0f : content.Size.X;
    }

    internal static void LayoutPages(PageView view)
    {
        var content = view.Content;
        if (content == null || content.IsDestroyed)
        {
            return;
        }
        content.AnchorMin = Vector2.Zero;
        content.AnchorMax = Vector2.One;
        content.Pivot = new Vector2(0f, 0.5f);
        content.SizeDelta = Vector2.Zero;
        content.AnchoredPosition = new Vector2(-view.position, 0f);
        float w = PageWidth(view);
        var ch = content.Transform.Children;
        int page = 0;
        for (int i = 0; i < ch.Count; i++)
        {
            if (!ch[i].SceneObject.ActiveSelf)
            {
                continue;
            }
            var rt = ch[i].SceneObject.GetComponent<RectTransform>();
            if (rt != null)
            {
                rt.AnchorMin = Vector2.Zero;
                rt.AnchorMax = Vector2.One;
                rt.Pivot = new Vector2(0.5f, 0.5f);
                rt.SizeDelta = Vector2.Zero;
                // Pages sit side by side inside the content, which is itself shifted left by the
                // view's position. With a width of 400 and position 800, page 2 is at 800 inside
                // content at -800 and so fills the view.
                rt.AnchoredPosition = new Vector2(page * w, 0f);
            }
            // A child without a RectTransform still uses up a page number, matching CountPages.
            page++;
        }
    }

    internal static void BeginDrag(PageView view)
    {
        view.IsDragging = true;
        view.snapElapsed = -1f;
        float w = PageWidth(view);
        view.dragStartPosition = view.position;
        // Takes the nearest page, not currentPage, because the drag may catch a snap in flight:
        // position 620 at width 400 is 1.55 pages, so the drag starts from page 2.
        view.dragStartPage = w > 0f ? (int)MathF.Round(view.position / w) : view.currentPage;
        // Catching a running snap continues the same change, so the started event is raised once
        // and later matched by the ended event in FinishSnap. The flag is set first so that a
        // handler calling GoToPage does not raise it again.
        if (!view.changing)
        {
            view.changing = true;
            view.RaiseStarted(view.currentPage);
        }
    }

    internal static void Drag(PageView view, Vector2 screenDelta)
    {
        var content = view.Content;
        if (content == null)
        {
            return;
        }
        float px = ParentPixelsPerUnit(content);
        if (px <= 0f)
        {
            return;
        }
        float w = PageWidth(view);
        int n = CountPages(view);
        // Moving the finger left gives a negative X and so raises the position. Three pages of
        // width 400 allow 0 to 800; with no pages the upper limit is 0.
        view.position = Math.Clamp(view.position - screenDelta.X / px, 0f, Math.Max(0, n - 1) * w);
        LayoutPages(view);
    }

    internal static void EndDrag(PageView view, float velocityPixels)
    {
        view.IsDragging = false;
        float w = PageWidth(view);
        int n = CountPages(view);
        int target = view.dragStartPage;
        if (w > 0f)
        {
            float moved = (view.position - view.dragStartPosition) / w;
            // A quick flick turns the page even when it moved only a little.
            bool flick = MathF.Abs(velocityPixels) > 600f;
            // One drag turns at most one page from where it began, however far it went. With a
            // threshold of 0.3, moving 0.35 pages turns; moving 0.05 turns only if a flick goes
            // the same way, so a flick back towards the start does not.
            if (moved > view.TurnThreshold || (flick && velocityPixels < 0f && moved > 0f))
            {
                target++;
            }
            else if (moved < -view.TurnThreshold || (flick && velocityPixels > 0f && moved < 0f))
            {
                target--;
            }
        }
        StartSnap(view, Math.Clamp(target, 0, Math.Max(0, n - 1)));
    }

    internal static void GoToPage(PageView view, int page, bool animate)
    {
        int n = CountPages(view);
        page = Math.Clamp(page, 0, Math.Max(0, n - 1));
        // At rest on the requested page nothing happens and no event is raised. The position is
        // compared as well, so a call after the page width changed still goes through and realigns
        // the view.
        if (!view.changing && page == view.currentPage && view.position == page * PageWidth(view))
        {
            return;
        }
        if (!view.changing)
        {
            view.changing = true;
            view.RaiseStarted(view.currentPage);
        }
        // During a drag this snap stands still, since StepPages waits for the finger, and EndDrag
        // then replaces it with its own.
        StartSnap(view, page);
        if (!animate || view.SnapTime <= 0f)
        {
            FinishSnap(view);
        }
    }

    static void StartSnap(PageView view, int page)
    {
        view.snapPage = page;
        view.snapFrom = view.position;
        view.snapTo = page * PageWidth(view);
        view.snapElapsed = 0f;
    }

    internal static void FinishSnap(PageView view)
    {
        view.snapElapsed = -1f;
        // Uses the present width instead of snapTo, so a resize during the snap still ends exactly
        // on the page.
        view.position = view.snapPage * PageWidth(view);
        view.currentPage = view.snapPage;
        view.changing = false;
        LayoutPages(view);
        // Raised last, when the view is at rest and laid out, so a handler can start another page
        // change at once. It is also raised when the view snaps back to the page it came from.
        view.RaiseEnded(view.currentPage);
    }

    internal static void StepPages(PageView view, float dt)
    {
        if (view.snapElapsed >= 0f && !view.IsDragging)
        {
            view.snapElapsed += dt;
            float t = view.SnapTime > 0f ? Math.Clamp(view.snapElapsed / view.SnapTime, 0f, 1f) : 1f;
            if (t >= 1f)
            {
                FinishSnap(view);
                return;
            }
            float u = 1f - t;
            float eased = 1f - u * u * u;
            view.position = view.snapFrom + (view.snapTo - view.snapFrom) * eased;
        }
        // Runs even with no snap in progress, so pages added, removed or switched on or off are
        // placed again.
        LayoutPages(view);
    }

    // Vertical stack

    internal static void ApplyLayout(VerticalLayout layout)
    {
        var ch = layout.Transform.Children;
        // Y runs downwards from the top edge as negative numbers. With top padding 10, spacing 5
        // and rows of 40 and 60, the rows land at -10 and -55 and y ends at -115.
        float y = -layout.PaddingTop;
        int placed = 0;
        for (int i = 0; i < ch.Count; i++)
        {
            var o = ch[i].SceneObject;
            // A row asked to go this frame makes room at once for what replaces it.
            if (!o.ActiveSelf || o.IsDestroying)
            {
                continue;
            }
            var rt = o.GetComponent<RectTransform>();
            if (rt == null)
            {
                continue;
            }
            // Spacing goes only between rows actually placed, so skipped children leave no gap.
            if (placed > 0)
            {
                y -= layout.Spacing;
            }
            // Only the vertical anchors and pivot are pinned to the top; horizontal placement
            // stays the row's own. With both vertical anchors equal, SizeDelta.Y is the row's full
            // height, which the running y relies on.
            rt.AnchorMin = new Vector2(rt.AnchorMin.X, 1f);
            rt.AnchorMax = new Vector2(rt.AnchorMax.X, 1f);
            rt.Pivot = new Vector2(rt.Pivot.X, 1f);
            rt.AnchoredPosition = new Vector2(rt.AnchoredPosition.X, y);
            y -= rt.SizeDelta.Y;
            placed++;
        }
        if (layout.FitHeight && layout.GetComponent<RectTransform>() is { } own)
        {
            // Since y is negative, -y is the height used so far: 115 plus a bottom padding of 10
            // gives 125. An empty stack shrinks to its two paddings.
            own.SizeDelta = new Vector2(own.SizeDelta.X, -y + layout.PaddingBottom);
        }
    }
}
