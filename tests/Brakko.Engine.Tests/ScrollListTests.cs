using System.Numerics;
using Brakko.Engine;

namespace Brakko.Engine.Tests;

/// <summary>A scroll list driven the way a player drives it: wheel, drag and fling, keys, taps on its rows.</summary>
public class ScrollListTests
{
    const int ROWS = 40;
    const float ROW = 200f;

    sealed class Fixture
    {
        public required ScrollList List;
        public required RectTransform Content;
        public required List<Button> Buttons;
        public required Canvas Canvas;
        public int Clicks;
    }

    /// <summary>A 1080×1000 list at the bottom of a 1080×1920 screen with 40 rows of 200 units; the rows draw pictures that
    /// take no presses (as most rows do), each with a button picture on its right.</summary>
    static Fixture Build()
    {
        Screen.SetSize(1080, 1920);
        var root = new SceneObject("Canvas");
        var canvas = root.AddComponent<Canvas>();
        root.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(1080, 1920);
        var view = new SceneObject("List", root.Transform).AddComponent<RectTransform>();
        view.AnchorMin = view.AnchorMax = view.Pivot = Vector2.Zero;
        view.SizeDelta = new Vector2(1080, 1000);
        var list = view.SceneObject.AddComponent<ScrollList>();
        var content = new SceneObject("Content", view.Transform).AddComponent<RectTransform>();
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = Vector2.One;
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = Vector2.Zero;
        content.SceneObject.AddComponent<VerticalLayout>();
        list.Content = content;
        var f = new Fixture { List = list, Content = content, Buttons = new List<Button>(), Canvas = canvas };
        for (int i = 0; i < ROWS; i++)
        {
            f.Buttons.Add(AddRow(f, i));
        }
        return f;
    }

    static Button AddRow(Fixture f, int i)
    {
        var row = new SceneObject("Row" + i, f.Content.Transform).AddComponent<RectTransform>();
        row.AnchorMin = new Vector2(0, 1);
        row.AnchorMax = Vector2.One;
        row.SizeDelta = new Vector2(0, ROW);
        row.SceneObject.AddComponent<Image>().RaycastTarget = false;
        var b = new SceneObject("Buy", row.Transform).AddComponent<RectTransform>();
        b.AnchorMin = b.AnchorMax = new Vector2(1, 0.5f);
        b.AnchoredPosition = new Vector2(-150, 0);
        b.SizeDelta = new Vector2(200, 150);
        b.SceneObject.AddComponent<Image>();
        var button = b.SceneObject.AddComponent<Button>();
        button.OnClick.AddListener(() => f.Clicks++);
        return button;
    }

    static void Drag(HeadlessRunner run, Vector2 from, Vector2 step, int frames, bool lift = true)
    {
        Input.FeedFinger(0, from);
        run.Step();
        for (int i = 1; i <= frames; i++)
        {
            Input.FeedFinger(0, from + step * i);
            run.Step();
        }
        if (lift)
        {
            Input.FeedLift(0);
            run.Step();
        }
    }

    static void Key(HeadlessRunner run, string key)
    {
        Input.FeedKey(key, true);
        run.Step();
        Input.FeedKey(key, false);
        run.Step();
    }

    [Fact]
    public void TheWheelGlidesTheListWhereItsRowsTakeNoPresses()
    {
        using var run = new HeadlessRunner();
        var f = Build();
        run.Step();
        Assert.Equal(ROWS * ROW - 1000, f.List.ScrollRange, 1);

        // Over the middle of a row's picture, which takes no presses itself.
        Input.FeedHover(new Vector2(300, 500));
        Input.FeedScroll(-2);
        run.Step(2);
        float early = f.List.ScrollOffset;
        Assert.InRange(early, 1f, 2 * f.List.WheelStep - 1f);
        run.StepSeconds(f.List.GlideTime);
        Assert.Equal(2 * f.List.WheelStep, f.List.ScrollOffset, 1);
        Assert.False(f.List.IsMoving);

        // A second turn before the first has finished adds to where it is heading.
        Input.FeedScroll(-1);
        run.Step();
        Input.FeedScroll(-1);
        run.StepSeconds(0.5f);
        Assert.Equal(4 * f.List.WheelStep, f.List.ScrollOffset, 1);

        // The wheel off the list moves nothing; at the top end it stops there.
        Input.FeedHover(new Vector2(300, 1500));
        Input.FeedScroll(-3);
        run.StepSeconds(0.5f);
        Assert.Equal(4 * f.List.WheelStep, f.List.ScrollOffset, 1);
        Input.FeedHover(new Vector2(300, 500));
        Input.FeedScroll(50);
        run.StepSeconds(0.5f);
        Assert.Equal(0f, f.List.ScrollOffset, 1);
        Assert.Equal(0, f.Clicks);
    }

    [Fact]
    public void ADragScrollsNeverTapsAndItsFlingEasesOutWithinTheEnds()
    {
        using var run = new HeadlessRunner();
        var f = Build();
        run.Step();

        // A tap on a row's button clicks it; a press on the row's bare picture is the list's.
        Input.FeedFinger(0, new Vector2(930, 900));
        run.Step();
        Input.FeedLift(0);
        run.Step();
        Assert.Equal(1, f.Clicks);
        Assert.True(EventSystem.IsPointOverControl(new Vector2(300, 900)));

        // A quick upward drag that starts on the button: the list follows the finger, the button does not click.
        Drag(run, new Vector2(930, 900), new Vector2(0, 30), 10);
        Assert.Equal(1, f.Clicks);
        float released = f.List.ScrollOffset;
        Assert.True(released > 250f, "the list did not follow the finger: " + released);
        Assert.True(f.List.Velocity > 0f);

        // The fling carries on, slowing every frame, and comes to rest.
        float last = released;
        float lastSpeed = f.List.Velocity;
        for (int i = 0; i < 30; i++)
        {
            run.Step();
            Assert.True(f.List.ScrollOffset >= last);
            Assert.True(f.List.Velocity <= lastSpeed);
            last = f.List.ScrollOffset;
            lastSpeed = f.List.Velocity;
        }
        Assert.True(last > released + 100f, "no fling after the lift: " + last);
        run.StepSeconds(4);
        Assert.False(f.List.IsMoving);

        // A hard fling downwards stops at the end instead of running past it.
        for (int n = 0; n < 8; n++)
        {
            Drag(run, new Vector2(300, 100), new Vector2(0, 90), 9);
        }
        run.StepSeconds(4);
        Assert.Equal(f.List.ScrollRange, f.List.ScrollOffset, 1);
        Assert.Equal(1, f.Clicks);
    }

    [Fact]
    public void AFingerHeldStillBeforeLiftingThrowsNothingAndAPressCatchesAMovingList()
    {
        using var run = new HeadlessRunner();
        var f = Build();
        run.Step();
        Drag(run, new Vector2(300, 200), new Vector2(0, 40), 8, lift: false);
        run.StepSeconds(0.5f);
        float held = f.List.ScrollOffset;
        Input.FeedLift(0);
        run.StepSeconds(1);
        Assert.InRange(f.List.ScrollOffset, held - 1f, held + 1f);

        // While a fling runs, a press on a button stops the list and clicks nothing.
        Drag(run, new Vector2(300, 200), new Vector2(0, 40), 8);
        run.Step(2);
        Assert.True(f.List.IsMoving);
        Input.FeedFinger(0, new Vector2(930, 500));
        run.Step();
        Assert.False(f.List.IsMoving);
        float caught = f.List.ScrollOffset;
        Input.FeedLift(0);
        run.Step(10);
        Assert.Equal(0, f.Clicks);
        Assert.Equal(caught, f.List.ScrollOffset, 1);

        // Once it rests, the same press is a tap.
        Input.FeedFinger(0, new Vector2(930, 500));
        run.Step();
        Input.FeedLift(0);
        run.Step();
        Assert.Equal(1, f.Clicks);
    }

    [Fact]
    public void KeysStepPageAndJumpToTheEndsButNotBehindAPanel()
    {
        using var run = new HeadlessRunner();
        var f = Build();
        run.Step();
        float step = f.List.WheelStep;
        Key(run, "Down");
        run.StepSeconds(0.3f);
        Assert.Equal(step, f.List.ScrollOffset, 1);
        Key(run, "PageDown");
        run.StepSeconds(0.3f);
        Assert.Equal(step + (1000 - step), f.List.ScrollOffset, 1);
        Key(run, "Up");
        run.StepSeconds(0.3f);
        Assert.Equal(1000 - step, f.List.ScrollOffset, 1);
        Key(run, "End");
        run.StepSeconds(0.3f);
        Assert.Equal(f.List.ScrollRange, f.List.ScrollOffset, 1);
        Key(run, "PageUp");
        run.StepSeconds(0.3f);
        Assert.Equal(f.List.ScrollRange - (1000 - step), f.List.ScrollOffset, 1);
        Key(run, "Home");
        run.StepSeconds(0.3f);
        Assert.Equal(0f, f.List.ScrollOffset, 1);

        // A held arrow keeps scrolling after a moment.
        Input.FeedKey("Down", true);
        run.StepSeconds(1);
        Input.FeedKey("Down", false);
        run.Step();
        Assert.True(f.List.ScrollOffset > 3 * step, "a held key scrolled only " + f.List.ScrollOffset);

        // A panel in front of the list takes the keys away from it.
        var panel = new SceneObject("Panel", f.Canvas.Transform).AddComponent<RectTransform>();
        panel.Stretch();
        panel.SceneObject.AddComponent<Image>();
        float before = f.List.ScrollOffset;
        Key(run, "Home");
        run.StepSeconds(0.3f);
        Assert.Equal(before, f.List.ScrollOffset, 1);
    }

    [Fact]
    public void RowsOutsideTheViewportAreNeitherDrawnNorHit()
    {
        using var run = new HeadlessRunner();
        var f = Build();
        run.Step();
        var items = new List<UIDrawItem>();
        UIRenderList.Collect(items);
        // Five rows fill the 1000-unit viewport: each draws its picture and its button.
        Assert.Equal(10, items.Count);

        f.List.ScrollOffset = 2100;
        UIRenderList.Collect(items);
        // Rows 10 to 15 overlap the viewport now (row 10 by its last 100 units).
        Assert.Equal(12, items.Count);
        Assert.DoesNotContain(items, i => i.Graphic.SceneObject.Transform.Parent?.SceneObject.Name == "Row0");
        Assert.Equal(f.Buttons[12].SceneObject, EventSystem.RaycastAt(new Vector2(930, 1000 + 2100 - 12 * ROW - ROW / 2))?.SceneObject);
    }

    [Fact]
    public void RowsRebuiltInOneFrameKeepTheScrollPosition()
    {
        using var run = new HeadlessRunner();
        var f = Build();
        run.Step();
        f.List.ScrollOffset = 3000;
        run.Step();
        foreach (var b in f.Buttons)
        {
            SceneObject.Destroy(b.Transform.Parent!.SceneObject);
        }
        f.Buttons.Clear();
        for (int i = 0; i < ROWS; i++)
        {
            f.Buttons.Add(AddRow(f, i));
        }
        run.Step();
        Assert.Equal(3000f, f.List.ScrollOffset, 1);
        Assert.Equal(ROWS * ROW, f.Content.Size.Y, 1);
    }
}
