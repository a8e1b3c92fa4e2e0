/*
 * Drives the menu's help and share panels in a booted game and checks how they open, close, copy
 * text and turn pages. Most tests boot through Menu, open a panel by its button or controller,
 * feed input with the MenuInput helpers and read the state after a step. The animators stand in
 * the middle of the page tests: their speed must be 0 from the first movement until the pages have
 * settled, then 1 again. Log capture, input and the clipboard hook are static, so each test that
 * sets them puts them back.
 */
using System.Numerics;
using Brakko.Engine;
using Brakko.Game;
using static Brakko.Game.Tests.MenuInput;

namespace Brakko.Game.Tests;

public class PanelTests
{
    /// <summary>
    /// The player file is written before the boot because the session loads its data there. The
    /// defaults give no score, no coins and the help marked as seen.
    /// </summary>
    static GameTestRun Menu() => new(beforeBoot: r => WritePlayer(r));

    [Fact]
    public void TheHelpCloseButtonRunsOnceAfterTwoOpenings()
    {
        using var run = Menu();
        var opener = SceneObject.FindObjectOfType<HelpButtonController>()!;
        var panel = HelpPanelController.Instance()!;
        opener.helpButton!.SimulateClick();
        opener.ShowModalPanel();
        Assert.True(panel.IsOpen);
        Assert.Equal(2, Count(AnalyticsLog(run), "EventHowToPlay"));
        // Two listeners stand after two openings, and the single log line below shows that the
        // close action is among them once. An opening that only added its actions would run the
        // close twice.
        Assert.Equal(2, panel.closeButton!.OnClick.ListenerCount);

        Log.CaptureLines(true);
        Tap(run, CentreOf(panel.closeButton));
        // The captured lines are picked up before capturing is switched off, and only then
        // examined.
        var lines = Log.Captured!;
        Log.CaptureLines(false);
        Assert.Single(lines, l => l.Contains("Close function"));
        Assert.False(panel.IsOpen);
        // The help does not stop the game's time.
        Assert.Equal(1f, GameTime.TimeScale);
    }

    [Fact]
    public void APanelLookupWithoutAPanelLogsAndFindsNothing()
    {
        // Without the boot no menu scene is loaded, so the registered scene with its one bare
        // object holds no panel to be found.
        using var run = new GameTestRun(boot: false);
        run.Runner.Register("Empty", () => new SceneObject("Nothing"));
        run.Runner.Load("Empty");
        Log.CaptureLines(true);
        Assert.Null(HelpPanelController.Instance());
        Assert.Null(SharePanelController.Instance());
        var lines = Log.Captured!;
        Log.CaptureLines(false);
        Assert.Contains(lines, l => l.Contains("one active HelpPanelController"));
        Assert.Contains(lines, l => l.Contains("one active SharePanelController"));
    }

    [Fact]
    public void APressOutsideAWatchedPanelClosesItsParentAndAPressInsideDoesNot()
    {
        using var run = Menu();
        var share = SharePanelController.Instance()!;
        share.ShowMainModal();
        // The watcher sits on the share panel's object, and its modalPanel is the area a press is
        // measured against; the close then acts on the whole share panel.
        var card = share.shareModalPanelObject!.GetComponent<HideIfClickOutSide>()!.modalPanel!;

        // The point lies 60 pixels off the centre, still on the card. Both the press and the
        // release are checked, since either could trigger a close.
        Input.FeedFinger(0, CentreOf(card) + new Vector2(0, 60));
        run.Step();
        Assert.True(share.IsOpen);
        Input.FeedLift(0);
        run.Step();
        Assert.True(share.IsOpen);

        Input.FeedFinger(0, new Vector2(20, 20));
        run.Step();
        // The panel is gone in the frame of the press, before the finger is lifted.
        Assert.False(share.IsOpen);
        Input.FeedLift(0);
        run.Step();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SharingCopiesTheTwoLinesAndSaysWhetherItWorked(bool clipboardWorks)
    {
        using var run = Menu();
        string? copied = null;
        // The writer's result is what tells the game whether the copy worked. The text is handed
        // over in both cases, so it can be checked even when the copy is reported as failed.
        AppHost.ClipboardWriter = text =>
        {
            copied = text;
            return clipboardWorks;
        };
        try
        {
            SceneObject.Find("Share Button")!.GetComponent<Button>()!.SimulateClick();
            Assert.True(SharePanelController.Instance()!.IsOpen);
            SceneObject.Find("Share Copy Button")!.GetComponent<Button>()!.SimulateClick();
            Assert.Equal("Brakko #brakko\n" + ShareSettings.Entity.WebPage, copied);
            Assert.StartsWith("https://", ShareSettings.Entity.WebPage);
            Assert.Contains("EventShareSocial", AnalyticsLog(run));
            var notice = SceneObject.FindObjectOfType<ScreenNotice>()!;
            Assert.True(notice.SceneObject.ActiveSelf);
            // The word must appear on success and must be absent on failure, in any casing, so a
            // failure message cannot mention it either.
            Assert.Equal(clipboardWorks, notice.messageText!.Text.Contains("copied", StringComparison.OrdinalIgnoreCase));
            // The notice goes away by itself, the panel stays until closed.
            run.StepSeconds(3f);
            Assert.False(notice.SceneObject.ActiveSelf);
            SharePanelController.Instance()!.closeButton!.SimulateClick();
            Assert.False(SharePanelController.Instance()!.IsOpen);
        }
        finally
        {
            AppHost.ClipboardWriter = null;
        }
    }

    /// <summary>A finger drag on the help pages, slow, from the middle of a page's picture: a good part of the width turns
    /// the page, a short drag springs back; either way the pages' animations stand still from the first move until the
    /// pages settle.</summary>
    [Theory]
    [InlineData(0.4f, 1)]
    [InlineData(0.08f, 0)]
    public void AFingerDragOnTheHelpPagesTurnsThemWithTheAnimationsFrozen(float shareOfWidth, int expectedPage)
    {
        using var run = Menu();
        SceneObject.FindObjectOfType<HelpButtonController>()!.ShowModalPanel();
        run.Step();
        var view = SceneObject.FindObjectOfType<PageView>()!;
        var animators = SceneObject.FindObjectsOfType<Animator>();
        var screen = view.GetComponent<RectTransform>()!.ScreenRect;
        var at = screen.Center;
        const int steps = 40;
        // A page 1000 pixels wide moves 10 pixels a frame for a share of 0.4 and 2 pixels for
        // 0.08. The same 40 frames are used for both, so the drags differ in distance and speed
        // but not in length of time.
        float perStep = screen.Width * shareOfWidth / steps;

        Input.FeedFinger(0, at);
        run.Step();
        float frozen = 0f;
        for (int i = 1; i <= steps; i++)
        {
            // Each position is worked out from the starting point, so rounding does not add up.
            // Moving left leads towards the next page.
            Input.FeedFinger(0, at - new Vector2(i * perStep, 0));
            run.Step();
            // The state time is sampled halfway and compared after the last move, so the animation
            // must have stood still for 20 frames of dragging.
            if (i == steps / 2)
            {
                Assert.True(view.IsDragging);
                Assert.All(animators, a => Assert.Equal(0f, a.Speed));
                frozen = animators[0].StateTime;
            }
        }
        Assert.Equal(frozen, animators[0].StateTime);
        Input.FeedLift(0);
        run.Step();
        // Lifting does not end the change: the pages still have to slide on or spring back, and
        // the animations stay frozen meanwhile, even when the page stays the same.
        Assert.True(view.IsChanging);
        Assert.All(animators, a => Assert.Equal(0f, a.Speed));

        run.StepSeconds(0.5f);
        Assert.False(view.IsChanging);
        Assert.Equal(expectedPage, view.CurrentPage);
        Assert.All(animators, a => Assert.Equal(1f, a.Speed));
        float thawed = animators[0].StateTime;
        run.Step(3);
        // A speed of 1 alone does not prove that time passes, so the state time is read again
        // three frames later.
        Assert.True(animators[0].StateTime > thawed);
        // The help stays open under the finger.
        Assert.True(HelpPanelController.Instance()!.IsOpen);
    }

    [Fact]
    public void HelpPagesFreezeTheirAnimationsWhileThePageChanges()
    {
        using var run = Menu();
        SceneObject.FindObjectOfType<HelpButtonController>()!.ShowModalPanel();
        run.Step();
        var view = SceneObject.FindObjectOfType<PageView>()!;
        Assert.Equal(5, view.PageCount);
        var animators = SceneObject.FindObjectsOfType<Animator>();
        // One animator for each of the five pages; all of them are frozen during a change, not
        // just the visible one.
        Assert.Equal(5, animators.Count);
        float before = animators[0].StateTime;
        run.Step(3);
        Assert.True(animators[0].StateTime > before);

        // The tap takes two frames, so the change is already under way when it returns.
        TapKey(run, "Right");
        Assert.True(view.IsChanging);
        Assert.All(animators, a => Assert.Equal(0f, a.Speed));
        float frozen = animators[0].StateTime;
        run.Step();
        Assert.Equal(frozen, animators[0].StateTime);

        run.StepSeconds(0.5f);
        Assert.False(view.IsChanging);
        Assert.Equal(1, view.CurrentPage);
        Assert.All(animators, a => Assert.Equal(1f, a.Speed));
        // The page arrived at started its scene over (its animator sits on the page's field, below the page).
        var second = view.Content!.Transform.GetChild(1).SceneObject.GetComponentInChildren<Animator>()!;
        Assert.NotSame(second, view.Content.Transform.GetChild(1).SceneObject.GetComponent<Animator>());
        // Half a second has been stepped since the key, part of it spent frozen, so a scene
        // started over can be at most a little way in.
        Assert.InRange(second.StateTime, 0f, 0.4f);
    }
}
