using System.Numerics;

namespace Brakko.Engine;

/// <summary>The moving parts of scroll lists, page views and vertical stacks.</summary>
internal static class UIScrolling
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
        float units = screenDelta.Y / px;
        SetOffset(list, Offset(list) + units);
        if (dt > 0f)
        {
            float v = units / dt;
            list.Velocity += (v - list.Velocity) * Math.Min(1f, dt * 10f);
        }
    }

    static float Offset(ScrollList list) => Measure(list, out float o, out _) ? o : 0f;

    internal static void StepInertia(ScrollList list, float dt)
    {
        if (list.IsDragging || list.Velocity == 0f || dt <= 0f)
        {
            return;
        }
        if (!list.Inertia)
        {
            list.Velocity = 0f;
            return;
        }
        bool hitEnd = SetOffset(list, Offset(list) + list.Velocity * dt);
        list.Velocity *= MathF.Pow(Math.Clamp(list.DecelerationRate, 0f, 1f), dt);
        if (hitEnd || MathF.Abs(list.Velocity) < 10f)
        {
            list.Velocity = 0f;
        }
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
                rt.AnchoredPosition = new Vector2(page * w, 0f);
            }
            page++;
        }
    }

    internal static void BeginDrag(PageView view)
    {
        view.IsDragging = true;
        view.snapElapsed = -1f;
        float w = PageWidth(view);
        view.dragStartPosition = view.position;
        view.dragStartPage = w > 0f ? (int)MathF.Round(view.position / w) : view.currentPage;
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
        if (!view.changing && page == view.currentPage && view.position == page * PageWidth(view))
        {
            return;
        }
        if (!view.changing)
        {
            view.changing = true;
            view.RaiseStarted(view.currentPage);
        }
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
        view.position = view.snapPage * PageWidth(view);
        view.currentPage = view.snapPage;
        view.changing = false;
        LayoutPages(view);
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
        LayoutPages(view);
    }

    // Vertical stack

    internal static void ApplyLayout(VerticalLayout layout)
    {
        var ch = layout.Transform.Children;
        float y = -layout.PaddingTop;
        int placed = 0;
        for (int i = 0; i < ch.Count; i++)
        {
            var o = ch[i].SceneObject;
            if (!o.ActiveSelf)
            {
                continue;
            }
            var rt = o.GetComponent<RectTransform>();
            if (rt == null)
            {
                continue;
            }
            if (placed > 0)
            {
                y -= layout.Spacing;
            }
            rt.AnchorMin = new Vector2(rt.AnchorMin.X, 1f);
            rt.AnchorMax = new Vector2(rt.AnchorMax.X, 1f);
            rt.Pivot = new Vector2(rt.Pivot.X, 1f);
            rt.AnchoredPosition = new Vector2(rt.AnchoredPosition.X, y);
            y -= rt.SizeDelta.Y;
            placed++;
        }
        if (layout.FitHeight && layout.GetComponent<RectTransform>() is { } own)
        {
            own.SizeDelta = new Vector2(own.SizeDelta.X, -y + layout.PaddingBottom);
        }
    }
}
