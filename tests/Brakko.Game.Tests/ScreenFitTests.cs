/*
 * Checks how rectangles adapt to the screen: SafeAreaCanvas turns a safe area into offsets, and
 * KeepRectSquare derives a width from a height. The tests start a run without booting the game,
 * and Fit builds a scene with one canvas, letting a callback add the component under test before a
 * frame is stepped. Screen size and safe area are static, and xUnit calls Dispose after each test,
 * which restores them.
 */
using System.Numerics;
using Brakko.Engine;
using Brakko.Game;

namespace Brakko.Game.Tests;

public sealed class ScreenFitTests : IDisposable
{
    // The screen is the engine's, shared by every test: put it back.
    public void Dispose()
    {
        Screen.SetSize(1080, 1920);
        Screen.ResetSafeArea();
    }

    /// <summary>A screen of w × h pixels with a canvas of as many units, and one rectangle spanning it.</summary>
    static RectTransform Fit(GameTestRun run, int w, int h, Rect? safe, Action<RectTransform> setUp)
    {
        Screen.SetSize(w, h);
        if (safe is { } s)
        {
            Screen.SafeArea = s;
        }
        RectTransform? rect = null;
        run.Runner.Register("Fit", () =>
        {
            var canvas = new SceneObject("Canvas");
            canvas.AddComponent<Canvas>();
            canvas.AddComponent<RectTransform>();
            var o = new SceneObject("Fitted", canvas.Transform);
            rect = o.AddComponent<RectTransform>();
            // Stretching comes before the callback, so a test can override the offsets or anchors
            // set here.
            rect.Stretch();
            setUp(rect);
        });
        run.Runner.Load("Fit");
        run.Step();
        // The scene callback assigns rect, so it has a value only once the scene has been built.
        return rect!;
    }

    [Fact]
    public void APortraitSafeAreaInsetsBottomThenTopByTheChangedHeight()
    {
        using var run = new GameTestRun(boot: false);
        var rect = Fit(run, 1080, 2340, new Rect(0, 60, 1080, 2190), r => r.SceneObject.AddComponent<SafeAreaCanvas>());
        Assert.Equal(Vector2.Zero, rect.AnchorMin);
        Assert.Equal(Vector2.One, rect.AnchorMax);
        Assert.Equal(new Vector2(0, 60), rect.OffsetMin);
        Assert.Equal(0f, rect.OffsetMax.X);
        // The safe area ends at 60 + 2190 = 2250 of 2340. That share is applied to the height left
        // after the bottom inset, 2340 - 60 = 2280, giving 2192.31 - 2280 = -87.69 rather than the
        // plain -90.
        Assert.Equal(2250f / 2340f * 2280f - 2280f, rect.OffsetMax.Y, 3);
        Assert.Equal(-87.69f, rect.OffsetMax.Y, 2);
    }

    [Fact]
    public void ALandscapeSafeAreaInsetsOnlyTheSides()
    {
        using var run = new GameTestRun(boot: false);
        var rect = Fit(run, 2340, 1080, new Rect(60, 0, 2190, 1080), r => r.SceneObject.AddComponent<SafeAreaCanvas>());
        Assert.Equal(new Vector2(60, 0), rect.OffsetMin);
        // The same arithmetic as in portrait, here applied to the width: 60 + 2190 = 2250 of 2340.
        Assert.Equal(2250f / 2340f * 2280f - 2280f, rect.OffsetMax.X, 3);
        Assert.Equal(0f, rect.OffsetMax.Y);
    }

    [Fact]
    public void AScreenWithoutCutOutsLeavesTheRectangleFillingItsParent()
    {
        using var run = new GameTestRun(boot: false);
        var rect = Fit(run, 1080, 1920, null, r =>
        {
            // A bottom offset of 33 is planted so that the zero expected below proves the
            // component overwrites it.
            r.OffsetMin = new Vector2(0, 33);
            r.SceneObject.AddComponent<SafeAreaCanvas>();
        });
        Assert.Equal(Vector2.Zero, rect.OffsetMin);
        Assert.Equal(Vector2.Zero, rect.OffsetMax);
        Assert.Equal(new Vector2(1080, 1920), rect.Size);
    }

    [Fact]
    public void AChangedSafeAreaIsAppliedOnTheNextFrame()
    {
        using var run = new GameTestRun(boot: false);
        var rect = Fit(run, 1080, 1920, null, r => r.SceneObject.AddComponent<SafeAreaCanvas>());
        Screen.SafeArea = new Rect(0, 96, 1080, 1920 - 96 - 48);
        run.Step();
        Assert.Equal(96f, rect.OffsetMin.Y, 3);
        // With 96 cut off below and 48 above, the top inset comes to 1872 / 1920 * 1824 - 1824 =
        // -45.6, inside the accepted band.
        Assert.True(rect.OffsetMax.Y < -40f && rect.OffsetMax.Y > -50f, "top inset " + rect.OffsetMax.Y);
    }

    [Fact]
    public void KeepRectSquareTakesTheHeightRoundedDown()
    {
        using var run = new GameTestRun(boot: false);
        var rect = Fit(run, 1080, 1920, null, r =>
        {
            r.SetAnchors(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f));
            r.SizeDelta = new Vector2(120, 300.7f);
            r.SceneObject.AddComponent<KeepRectSquare>();
        });
        // The width of 120 is replaced by 300, the height rounded down, while the height itself
        // keeps its fraction.
        Assert.Equal(new Vector2(300, 300.7f), rect.SizeDelta);
    }
}
