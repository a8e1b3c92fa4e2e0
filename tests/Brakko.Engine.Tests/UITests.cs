/*
 * Drives canvases, buttons, lists and pages without a window and compares layout, events and draw
 * order with numbers worked out by hand. A test opens a HeadlessRunner first, builds its scene
 * through the Make helpers, feeds finger positions into the static Input and calls Step so that
 * the frame takes them in. Screen, Input and EventSystem are reached statically, so a test that
 * resizes the screen puts it back to 1080x1920. At that size a canvas unit equals one pixel, which
 * lets the press tests use the same numbers for layout and for fingers.
 */
using System.Numerics;
using Brakko.Engine;

namespace Brakko.Engine.Tests;

/// <summary>Counts the touches the play field sees.</summary>
sealed class FieldProbe : Component
{
    /// <summary>
    /// Counts frames rather than presses: a finger held for two steps can add two, so tests compare
    /// with zero only.
    /// </summary>
    public int TouchFrames;

    protected internal override void OnUpdate()
    {
        // A press taken by a control must already be missing from TouchCount when components
        // update, otherwise the count rises.
        if (Input.TouchCount > 0)
        {
            TouchFrames++;
        }
    }
}

public class UITests
{
    /// <summary>
    /// The reference size equals the usual 1080x1920 screen, giving a scale of 1 whatever the match
    /// value; match only matters after a test resizes the screen.
    /// </summary>
    static Canvas MakeCanvas(float match = 0f)
    {
        var root = new SceneObject("Canvas");
        var canvas = root.AddComponent<Canvas>();
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(1080, 1920);
        scaler.MatchWidthOrHeight = match;
        return canvas;
    }

    static RectTransform MakeRect(string name, Transform parent)
    {
        var o = new SceneObject(name, parent);
        return o.AddComponent<RectTransform>();
    }

    /// <summary>
    /// With both anchors at the parent's lower-left corner and the pivot left at its default
    /// middle, AnchoredPosition is the button's centre measured from that corner. A centre of (540,
    /// 300) and a size of (300, 150) cover x 390 to 690 and y 225 to 375.
    /// </summary>
    static Button MakeButton(string name, Transform parent, Vector2 centre, Vector2 size)
    {
        var rt = MakeRect(name, parent);
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.AnchoredPosition = centre;
        rt.SizeDelta = size;
        rt.SceneObject.AddComponent<Image>();
        return rt.SceneObject.AddComponent<Button>();
    }

    /// <summary>
    /// Compares to two decimals because the rectangles come out of float products of anchors,
    /// pivots and scale.
    /// </summary>
    static void AssertRect(Rect expected, Rect actual)
    {
        Assert.Equal(expected.X, actual.X, 2);
        Assert.Equal(expected.Y, actual.Y, 2);
        Assert.Equal(expected.Width, actual.Width, 2);
        Assert.Equal(expected.Height, actual.Height, 2);
    }

    /// <summary>
    /// The second case halves both screen sides, so the canvas still measures 1080x1920 units.
    /// Sizes, offsets and anchored positions must stay the same in both cases, and only ScreenRect,
    /// which is in pixels, shrinks by the scale.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 1f)]
    [InlineData(540, 960, 0.5f)]
    public void StretchedAndCornerAnchoredRectsLayOutInTheirParent(int w, int h, float scale)
    {
        using var run = new HeadlessRunner();
        // The size is set before the canvas exists and lives outside the runner, hence the finally
        // block around everything that follows.
        Screen.SetSize(w, h);
        try
        {
            var canvas = MakeCanvas();
            // Stretched over the canvas with insets 10/20 at the lower left and 30/40 at the upper right.
            var panel = MakeRect("Panel", canvas.Transform);
            panel.Stretch(new Vector2(10, 20), new Vector2(-30, -40));
            // The insets come off the canvas size: 1080 - 10 - 30 = 1040 and 1920 - 20 - 40 =
            // 1860.
            Assert.Equal(new Vector2(1040, 1860), panel.Size);
            Assert.Equal(new Vector2(10, 20), panel.OffsetMin);
            Assert.Equal(new Vector2(-30, -40), panel.OffsetMax);
            AssertRect(new Rect(10 * scale, 20 * scale, 1040 * scale, 1860 * scale), panel.ScreenRect);

            // Pinned to the panel's upper-right corner by its own upper-right pivot, 5 units in.
            var badge = MakeRect("Badge", panel.Transform);
            badge.AnchorMin = badge.AnchorMax = Vector2.One;
            badge.Pivot = Vector2.One;
            badge.SizeDelta = new Vector2(200, 100);
            badge.AnchoredPosition = new Vector2(-5, -5);
            // The panel's upper-right corner is at (10 + 1040, 20 + 1860) = (1050, 1880). Five
            // units in gives (1045, 1875) for the badge's pivot, and taking off its size of
            // 200x100 gives a lower-left corner of (845, 1775).
            AssertRect(new Rect(845 * scale, 1775 * scale, 200 * scale, 100 * scale), badge.ScreenRect);

            // Centre-anchored with a lower-left pivot: its corner sits on the panel's centre.
            var dot = MakeRect("Dot", panel.Transform);
            dot.Pivot = Vector2.Zero;
            dot.SizeDelta = new Vector2(100, 50);
            // The panel's centre is (10 + 520, 20 + 930) = (530, 950), and the zero pivot makes
            // that the dot's lower-left corner.
            AssertRect(new Rect(530 * scale, 950 * scale, 100 * scale, 50 * scale), dot.ScreenRect);

            // Moving the transform (as tweens do) moves the anchored position with it; scale works about the pivot.
            run.Step();
            dot.Transform.LocalPosition += new Vector3(40, 0, 0);
            dot.Transform.LocalScale = new Vector3(2, 2, 1);
            // The corner moves from 530 to 570 and stays there under the scale, since it is the
            // pivot; only the size doubles, to 200x100.
            AssertRect(new Rect(570 * scale, 950 * scale, 200 * scale, 100 * scale), dot.ScreenRect);
            Assert.Equal(new Vector2(40, 0), dot.AnchoredPosition);
        }
        finally
        {
            // Runs after a failed assertion too; otherwise later tests that count on 1080x1920
            // would get wrong scales and miss their buttons.
            Screen.SetSize(1080, 1920);
        }
    }

    /// <summary>A clip that slides a rectangle in ends with it at the clip's last place whether or not anything looked at the
    /// layout while it ran (a drawn frame does; a headless run or a hidden window does not).</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AClipMovingARectEndsWhereItEndsWhetherDrawnOrNot(bool readEveryFrame)
    {
        using var run = new HeadlessRunner();
        var canvas = MakeCanvas();
        var panel = MakeRect("Panel", canvas.Transform);
        panel.SizeDelta = new Vector2(900, 640);
        panel.AnchoredPosition = new Vector2(0, -420);
        var opening = canvas.SceneObject.AddComponent<Animation>();
        // The last key equals the panel's starting place, so an offset left over from the -470 key
        // would show up as a wrong final position. Both keys must be passed within the 60 steps
        // below.
        opening.Clip = new AnimationClip("Open").Key("Panel", AnimatedProperty.PositionY, 0.1f, -470).Key("Panel", AnimatedProperty.PositionY, 0.35f, -420);
        opening.Play();
        for (int i = 0; i < 60; i++)
        {
            run.Step();
            if (readEveryFrame)
            {
                // Read for its effect on the layout, not for its value: this stands for the drawn
                // frame that looks at the rectangle between two animation steps.
                _ = panel.ScreenRect;
            }
        }
        Assert.Equal(new Vector2(0, -420), panel.AnchoredPosition);
        // The default anchors and pivot are the middle, so the centre is (540, 960 - 420) = (540,
        // 540), and half of 900x640 off it gives (90, 220).
        AssertRect(new Rect(90, 220, 900, 640), panel.ScreenRect);
    }

    /// <summary>
    /// Match 0 takes the width ratio and 1 the height ratio, as in 2160 / 1920 = 1.125. In between,
    /// the ratios blend by powers, not by a plain average: 540 / 1080 = 0.5 and 1920 / 1920 = 1 at
    /// match 0.5 give the square root of 0.5, 0.70711, where an average would give 0.75.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 0f, 1f)]
    [InlineData(1080, 1920, 1f, 1f)]
    [InlineData(1080, 2160, 0f, 1f)]
    [InlineData(1080, 2160, 1f, 1.125f)]
    [InlineData(540, 1920, 0.5f, 0.70711f)]
    public void ScalerFollowsWidthOrHeight(int w, int h, float match, float expected)
    {
        using var run = new HeadlessRunner();
        Screen.SetSize(w, h);
        try
        {
            var canvas = MakeCanvas(match);
            Assert.Equal(expected, canvas.GetComponent<CanvasScaler>()!.ScaleFactor, 4);
            // The canvas root spans the screen in canvas units.
            var full = MakeRect("Full", canvas.Transform);
            full.Stretch();
            // Dividing pixels by the scale gives canvas units: in the last case 540 / 0.70711 is
            // about 763.7 wide and 1920 / 0.70711 about 2715.3 high.
            Assert.Equal(w / expected, full.Size.X, 1);
            Assert.Equal(h / expected, full.Size.Y, 1);
        }
        finally
        {
            Screen.SetSize(1080, 1920);
        }
    }

    [Fact]
    public void CodeAddedActionsGoAsAGroupWhileTheBoundOneStays()
    {
        using var run = new HeadlessRunner();
        var canvas = MakeCanvas();
        var button = MakeButton("B", canvas.Transform, new Vector2(540, 960), new Vector2(200, 100));
        var calls = new List<string>();
        // A bound action is kept apart from the listeners: RemoveAllListeners drops "old" but not
        // this one, and it runs ahead of the listener added afterwards.
        button.OnClick.AddBound(() => calls.Add("bound"));
        button.OnClick.AddListener(() => calls.Add("old"));
        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(() => calls.Add("new"));
        button.SimulateClick();
        Assert.Equal(new[] { "bound", "new" }, calls);

        // A button that cannot be pressed does nothing, also under a group that turns interaction off.
        calls.Clear();
        button.Interactable = false;
        button.SimulateClick();
        // Switched back on so that the next click can only be stopped by the group on the canvas,
        // an ancestor of the button.
        button.Interactable = true;
        canvas.SceneObject.AddComponent<CanvasGroup>().Interactable = false;
        button.SimulateClick();
        Assert.Empty(calls);
    }

    /// <summary>
    /// What lies in front of the button when it is pressed.
    /// </summary>
    public enum Cover
    {
        None,
        Overlay,
        OverlayLettingPressesThrough,
    }

    /// <summary>
    /// The field must see no touch in all three cases; the cases differ in whether the button or
    /// the overlay takes the press.
    /// </summary>
    [Theory]
    [InlineData(Cover.None, true)]
    [InlineData(Cover.Overlay, false)]
    [InlineData(Cover.OverlayLettingPressesThrough, true)]
    public void APressOnAControlNeverReachesThePlayField(Cover cover, bool buttonClicks)
    {
        using var run = new HeadlessRunner();
        var probe = new SceneObject("Field").AddComponent<FieldProbe>();
        var canvas = MakeCanvas();
        var button = MakeButton("B", canvas.Transform, new Vector2(540, 300), new Vector2(300, 150));
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        SceneObject? overlay = null;
        if (cover != Cover.None)
        {
            // Drawn after the button, so it is in front of it.
            var rt = MakeRect("Overlay", canvas.Transform);
            rt.Stretch();
            overlay = rt.SceneObject;
            // Fully transparent, yet it still takes presses: being hit does not depend on being
            // visible.
            overlay.AddComponent<Image>().Color = Color.Clear;
            if (cover == Cover.OverlayLettingPressesThrough)
            {
                overlay.AddComponent<CanvasGroup>().BlocksPresses = false;
            }
        }
        run.Step();

        Tap(run, 0, new Vector2(540, 300));
        Assert.Equal(0, probe.TouchFrames);
        Assert.Equal(buttonClicks ? 1 : 0, clicks);
        // The object that took the press becomes the selected one, even the overlay, which has no
        // Button on it.
        Assert.Same(buttonClicks ? button.SceneObject : overlay, EventSystem.SelectedObject);

        // A press on empty space goes to the field and clears the selection (with the overlay it lands on the overlay).
        Tap(run, 0, new Vector2(100, 1800));
        // Only the blocking overlay fills the screen, so it takes this press as well. In the other
        // two cases nothing lies at (100, 1800) that takes presses, and the touch is left for the
        // probe.
        if (cover == Cover.Overlay)
        {
            Assert.Equal(0, probe.TouchFrames);
            Assert.Same(overlay, EventSystem.SelectedObject);
        }
        else
        {
            Assert.True(probe.TouchFrames > 0);
            Assert.Null(EventSystem.SelectedObject);
        }
    }

    /// <summary>
    /// The button covers x 390 to 690 and y 885 to 1035, so (540, 1500) and (900, 960) are off it
    /// and (560, 970) is on it. Each fed position gets a step of its own, because a move and a lift
    /// fed together would not be seen as separate frames.
    /// </summary>
    [Fact]
    public void AClickNeedsPressAndReleaseOnTheButton()
    {
        using var run = new HeadlessRunner();
        var canvas = MakeCanvas();
        var button = MakeButton("B", canvas.Transform, new Vector2(540, 960), new Vector2(300, 150));
        var log = new List<string>();
        button.OnClick.AddListener(() => log.Add("click"));
        button.Pressed += () => log.Add("down");
        button.Released += () => log.Add("up");
        run.Step();

        // Pressed on it, slid off, released outside: press and release, no click.
        Input.FeedFinger(0, new Vector2(540, 960));
        run.Step();
        Assert.True(button.IsPressed);
        Input.FeedFinger(0, new Vector2(540, 1500));
        run.Step();
        Input.FeedLift(0);
        run.Step();
        Assert.Equal(new[] { "down", "up" }, log);
        Assert.False(button.IsPressed);

        // Pressed beside it and released on it: nothing.
        log.Clear();
        Input.FeedFinger(0, new Vector2(540, 1500));
        run.Step();
        Input.FeedFinger(0, new Vector2(540, 960));
        run.Step();
        Input.FeedLift(0);
        run.Step();
        Assert.Empty(log);

        // Slid off and back on before the release: clicks.
        Input.FeedFinger(0, new Vector2(540, 960));
        run.Step();
        Input.FeedFinger(0, new Vector2(900, 960));
        run.Step();
        Input.FeedFinger(0, new Vector2(560, 970));
        run.Step();
        Input.FeedLift(0);
        run.Step();
        // One "down" and one "up" in total: sliding off and back on adds no second pair, and the
        // click comes after the release.
        Assert.Equal(new[] { "down", "up", "click" }, log);
    }

    [Fact]
    public void ACopiedButtonKeepsTheBoundActionsButClicksOnItsOwn()
    {
        using var run = new HeadlessRunner();
        var log = new List<string>();
        var template = new SceneObject("Row");
        // The copies start out inactive like their template, which is why both are switched on
        // before being clicked.
        template.SetActive(false);
        template.AddComponent<Button>().OnClick.AddBound(() => log.Add("bound"));
        var a = SceneObject.Instantiate(template).GetComponent<Button>()!;
        var b = SceneObject.Instantiate(template).GetComponent<Button>()!;
        a.SceneObject.SetActive(true);
        b.SceneObject.SetActive(true);
        a.OnClick.AddListener(() => log.Add("a"));
        b.OnClick.AddListener(() => log.Add("b"));
        a.SimulateClick();
        // No "b" here: the copies share the bound action, but each holds its own listeners.
        Assert.Equal(new[] { "bound", "a" }, log);
        log.Clear();
        b.OnClick.RemoveAllListeners();
        b.SimulateClick();
        Assert.Equal(new[] { "bound" }, log);
        // Zero although a bound action is present, so ListenerCount leaves bound actions out; it
        // also shows that listeners added to copies do not reach the template.
        Assert.Equal(0, template.GetComponent<Button>()!.OnClick.ListenerCount);
    }

    [Fact]
    public void DraggingAListScrollsItAndCancelsTheClickOfTheEntryUnderTheFinger()
    {
        using var run = new HeadlessRunner();
        var canvas = MakeCanvas();
        var view = MakeRect("List", canvas.Transform);
        view.AnchorMin = view.AnchorMax = Vector2.Zero;
        view.Pivot = Vector2.Zero;
        view.SizeDelta = new Vector2(1080, 1000);
        view.SceneObject.AddComponent<Image>();
        var list = view.SceneObject.AddComponent<ScrollList>();
        // Anchored across the view's upper edge with its pivot there, the content keeps its top in
        // place and grows downwards. Its width follows the view, and its height is left to the
        // VerticalLayout.
        var content = MakeRect("Content", view.Transform);
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = Vector2.One;
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = Vector2.Zero;
        var stack = content.SceneObject.AddComponent<VerticalLayout>();
        stack.Spacing = 20;
        list.Content = content;
        int clicks = 0;
        for (int i = 0; i < 10; i++)
        {
            var entry = MakeRect("Entry" + i, content.Transform);
            entry.AnchorMin = new Vector2(0, 1);
            entry.AnchorMax = Vector2.One;
            entry.SizeDelta = new Vector2(0, 280);
            entry.SceneObject.AddComponent<Image>();
            entry.SceneObject.AddComponent<Button>().OnClick.AddListener(() => clicks++);
        }
        run.Step();
        // Ten entries and the nine gaps between them make 2800 + 180 = 2980 units in a view 1000
        // high, leaving 1980 to scroll. A normalized position of 1 is the top and 0 the bottom.
        Assert.Equal(10 * 280 + 9 * 20, content.Size.Y, 1);
        Assert.Equal(1f, list.VerticalNormalizedPosition, 3);

        // A tap on the first entry clicks it.
        Tap(run, 0, new Vector2(540, 900));
        Assert.Equal(1, clicks);

        // A drag upwards from the same place scrolls and clicks nothing.
        Input.FeedFinger(0, new Vector2(540, 900));
        run.Step();
        // Moves 400 pixels in ten steps, so the list sees a gradual drag with a speed instead of
        // one jump. The finger goes up, which brings later entries into view and lowers the
        // normalized position.
        for (int i = 1; i <= 10; i++)
        {
            Input.FeedFinger(0, new Vector2(540, 900 + i * 40));
            run.Step();
        }
        Input.FeedLift(0);
        run.Step();
        Assert.Equal(1, clicks);
        float after = list.VerticalNormalizedPosition;
        Assert.True(after < 1f);
        // Inertia carries it on, never past the bottom.
        run.StepSeconds(3);
        Assert.True(list.VerticalNormalizedPosition <= after);
        Assert.True(list.VerticalNormalizedPosition >= 0f);
        // Compared exactly: the inertia has to come to a full stop within the three seconds, not
        // just fade to a tiny value.
        Assert.Equal(0f, list.Velocity);
    }

    [Fact]
    public void PageViewReportsStartAndEndOfEveryChange()
    {
        using var run = new HeadlessRunner();
        var canvas = MakeCanvas();
        var rt = MakeRect("Pages", canvas.Transform);
        rt.Stretch();
        rt.SceneObject.AddComponent<Image>();
        var pages = rt.SceneObject.AddComponent<PageView>();
        var content = MakeRect("Content", rt.Transform);
        pages.Content = content;
        for (int i = 0; i < 3; i++)
        {
            MakeRect("Page" + i, content.Transform).SceneObject.AddComponent<Image>();
        }
        var log = new List<string>();
        pages.PageChangeStarted += p => log.Add("start " + p);
        pages.PageChangeEnded += p => log.Add("end " + p);
        run.Step();
        Assert.Equal(3, pages.PageCount);

        pages.GoToPage(1);
        // Logged within the GoToPage call, before any step. The start event carries the page being
        // left, the end event the page arrived at.
        Assert.Equal(new[] { "start 0" }, log);
        // The extra 0.05 seconds let the snap finish even when the frames do not add up to exactly
        // SnapTime.
        run.StepSeconds(pages.SnapTime + 0.05f);
        Assert.Equal(new[] { "start 0", "end 1" }, log);
        Assert.Equal(1, pages.CurrentPage);
        // A page is as wide as the view, 1080 units, and the content moves left by one width per
        // page.
        Assert.Equal(-1080f, content.AnchoredPosition.X, 1);

        // A swipe to the left turns to the next page.
        log.Clear();
        Input.FeedFinger(0, new Vector2(800, 960));
        run.Step();
        // Moves 8 * 60 = 480 pixels to the left, less than half the width of 1080, and still turns
        // the page.
        for (int i = 1; i <= 8; i++)
        {
            Input.FeedFinger(0, new Vector2(800 - i * 60, 960));
            run.Step();
        }
        Input.FeedLift(0);
        run.Step();
        // The change starts with the drag itself, while its end is reported only once the snap
        // after the lift is over.
        Assert.Equal(new[] { "start 1" }, log);
        run.StepSeconds(pages.SnapTime + 0.05f);
        Assert.Equal(new[] { "start 1", "end 2" }, log);
        Assert.Equal(2, pages.CurrentPage);
    }

    /// <summary>Pages that draw nothing where the finger lands, on a card that does: the drag is the pages', never the
    /// card's. A drag of a good part of the width turns the page, slow or quick; a short slow one springs back.</summary>
    [Theory]
    [InlineData(60, -8f, 1)] // slow, most of half the width
    [InlineData(3, -40f, 1)] // a quick flick turns it though it moved only a little
    [InlineData(20, -5f, 0)] // short and slow: springs back
    [InlineData(60, 8f, 0)] // towards before the first page: nothing there, springs back
    public void AFingerDragAnywhereOnThePagesTurnsOrSpringsBack(int steps, float perStep, int expectedPage)
    {
        using var run = new HeadlessRunner();
        var canvas = MakeCanvas();
        var card = MakeRect("Card", canvas.Transform);
        card.Stretch();
        card.SceneObject.AddComponent<Image>();
        var rt = MakeRect("Pages", card.Transform);
        rt.Stretch();
        var pages = rt.SceneObject.AddComponent<PageView>();
        var content = MakeRect("Content", rt.Transform);
        pages.Content = content;
        for (int i = 0; i < 3; i++)
        {
            // A page's pictures take no presses.
            MakeRect("Page" + i, content.Transform).SceneObject.AddComponent<Image>().RaycastTarget = false;
        }
        var log = new List<string>();
        pages.PageChangeStarted += p => log.Add("start " + p);
        pages.PageChangeEnded += p => log.Add("end " + p);
        run.Step();

        var at = new Vector2(700, 960);
        Input.FeedFinger(0, at);
        run.Step();
        // Distance alone does not decide: 3 steps of 40 move 120 pixels and turn the page, while
        // 20 steps of 5 move 100 and spring back. What sets these two apart is chiefly the speed,
        // 40 against 5 pixels a frame. The slow drag that does turn covers 60 * 8 = 480 pixels.
        for (int i = 1; i <= steps; i++)
        {
            Input.FeedFinger(0, at + new Vector2(i * perStep, 0));
            run.Step();
        }
        Assert.True(pages.IsDragging);
        Assert.Equal(new[] { "start 0" }, log);
        Input.FeedLift(0);
        run.Step();
        Assert.False(pages.IsDragging);
        run.StepSeconds(pages.SnapTime + 0.05f);
        // A drag that springs back is reported as a change too, as "start 0" and "end 0", so a
        // listener gets its end event even when the page stays the same.
        Assert.Equal(new[] { "start 0", "end " + expectedPage }, log);
        Assert.Equal(expectedPage, pages.CurrentPage);
        Assert.False(pages.IsChanging);
        Assert.Equal(-1080f * expectedPage, content.AnchoredPosition.X, 1);
    }

    /// <summary>A button blocked at the end of its range still hears its taps when it asks to, and looks blocked all the
    /// same; a canvas group that turns interaction off silences it either way.</summary>
    [Theory]
    [InlineData(false, false, "")]
    [InlineData(true, false, "down up click")]
    [InlineData(true, true, "")]
    public void ABlockedButtonClicksOnlyWhenItAsksTo(bool clicksWhenBlocked, bool groupOff, string expected)
    {
        using var run = new HeadlessRunner();
        var canvas = MakeCanvas();
        var button = MakeButton("B", canvas.Transform, new Vector2(540, 960), new Vector2(300, 150));
        button.Interactable = false;
        button.ClicksWhenBlocked = clicksWhenBlocked;
        if (groupOff)
        {
            // Added on top of the button's own block, to show that ClicksWhenBlocked overrides
            // only the button's setting and not the group's.
            canvas.SceneObject.AddComponent<CanvasGroup>().Interactable = false;
        }
        var log = new List<string>();
        button.OnClick.AddListener(() => log.Add("click"));
        button.Pressed += () => log.Add("down");
        button.Released += () => log.Add("up");
        run.Step();

        Tap(run, 0, new Vector2(540, 960));
        Assert.Equal(expected, string.Join(" ", log));
        log.Clear();
        button.SimulateClick();
        // SimulateClick gives the same log as a real tap, press and release events included, and
        // obeys the same blocking rules.
        Assert.Equal(expected, string.Join(" ", log));

        // Pressed and held, it is drawn blocked, never pressed.
        Input.FeedFinger(0, new Vector2(540, 960));
        run.Step();
        var items = new List<UIDrawItem>();
        UIRenderList.Collect(items);
        var drawn = items.Single(i => i.Graphic.SceneObject == button.SceneObject);
        // The Image keeps its default white, so the drawn colour is the tint itself.
        Assert.Equal(button.DisabledTint.R, drawn.Color.R, 3);
        Input.FeedLift(0);
        run.Step();
    }

    [Fact]
    public void RenderListDrawsParentsFirstAndCanvasesBySortingOrder()
    {
        using var run = new HeadlessRunner();
        var top = MakeCanvas();
        // This canvas is made first but must be drawn last, so creation order cannot pass for
        // sorting order.
        top.SortingOrder = 5;
        var topImage = top.SceneObject.AddComponent<Image>();
        var bottom = MakeCanvas();
        var panel = MakeRect("Panel", bottom.Transform);
        var panelImage = panel.SceneObject.AddComponent<Image>();
        // Set on the parent only; the labels below inherit it, which the alpha of the second drawn
        // item checks.
        panel.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var first = MakeRect("First", panel.Transform).SceneObject.AddComponent<Label>();
        first.Text = "1";
        var second = MakeRect("Second", panel.Transform).SceneObject.AddComponent<Label>();
        second.Text = "2";
        var hidden = MakeRect("Hidden", panel.Transform).SceneObject.AddComponent<Label>();
        hidden.Text = "x";
        hidden.SceneObject.SetActive(false);
        first.Transform.SetAsLastSibling();
        run.Step();

        var items = new List<UIDrawItem>();
        UIRenderList.Collect(items);
        // The lower canvas comes first, with the panel ahead of its children. "second" precedes
        // "first" because SetAsLastSibling moved the latter to the end, and the inactive label is
        // left out.
        Assert.Equal(new Graphic[] { panelImage, second, first, topImage }, items.Select(i => i.Graphic).ToArray());
        Assert.Equal(0.5f, items[1].Color.A, 3);
        // No font size is set and the canvas scale is 1, so this is the label's default size in
        // pixels.
        Assert.Equal(48f, items[1].FontSizePixels, 2);
    }

    /// <summary>
    /// Holds the finger on one spot for two frames and lifts it in a third, so the tap has no
    /// movement that could count as a drag. The position is in screen pixels.
    /// </summary>
    static void Tap(HeadlessRunner run, int finger, Vector2 at)
    {
        Input.FeedFinger(finger, at);
        run.Step();
        Input.FeedFinger(finger, at);
        run.Step();
        Input.FeedLift(finger);
        run.Step();
    }
}
