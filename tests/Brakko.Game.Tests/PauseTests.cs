/*
 * Checks every way into and out of the pause on the play screen: the button, the keys, a lost
 * window, the options on top, the main menu and a game already over. Start loads the play screen
 * with a beat of 1 s and a slide of 0.4 s, and the waits in the tests are counted against those
 * two values. AssertPaused compares the panel, the session flag and the time scale, which must
 * always change together. The wall's round serves as the clock: it rises by one for each new line
 * and so shows whether the field is moving.
 */
using System.Numerics;
using Brakko.Engine;

namespace Brakko.Game.Tests;

public sealed class PauseTests
{
    /// <summary>
    /// Looked up afresh at each use, because the panel belongs to the loaded play scene and each
    /// test loads its own.
    /// </summary>
    static PauseModalPanel Panel => PauseModalPanel.Instance()!;

    /// <summary>
    /// The tuning is applied after the boot and before the play scene loads, as the wall reads it
    /// there. The beforeBoot action runs earlier, in time for a recorder to catch everything.
    /// </summary>
    static GameTestRun Start(Action<GameTestRun>? beforeBoot = null) => Play.Start(s =>
    {
        s.ParameterData.WaitSecondThenMove = 1f;
        s.ParameterData.SpeedMoveLine = 0.4f;
    }, beforeBoot: beforeBoot);

    static void AssertPaused(bool paused)
    {
        Assert.Equal(paused, Panel.IsOpen);
        Assert.Equal(paused, GameSession.Instance.PauseGame);
        Assert.Equal(paused ? 0f : 1f, GameTime.TimeScale);
    }

    /// <summary>
    /// Fed fingers are in screen points, so positions on the field go through the camera first.
    /// </summary>
    static Vector2 Screen(Vector3 world) => Camera.Main!.WorldToScreenPoint(world);

    [Fact]
    public void ThePauseButtonFreezesTheFieldAndContinueResumesIt()
    {
        using var run = Start();
        var wall = Play.Wall;
        var attack = Play.Attack;
        // The slide takes 0.4 s, so at 0.3 s the wall is still moving; a pause that let it finish
        // would show in the height compared below.
        run.StepSeconds(0.3f); // mid-slide
        Play.Tap(run, PauseButtonController.Instance.pauseButton!);
        AssertPaused(true);
        int round = wall.round;
        float y = wall.Transform.Position.Y;
        int ready = attack.RemainWeaponAmount1;

        // A swipe up the field while paused throws nothing.
        Input.FeedFinger(1, Screen(new Vector3(0f, -4f, 0f)));
        run.Step();
        // The finger climbs from y -4 to -0.4 in six frames, a movement that would be a throw in a
        // running game.
        for (int i = 1; i <= 6; i++)
        {
            Input.FeedFinger(1, Screen(new Vector3(0f, -4f + i * 0.6f, 0f)));
            run.Step();
        }
        Input.FeedLift(1);
        run.Step(3);
        Assert.Equal(ready, attack.RemainWeaponAmount1);
        // Three seconds would bring three lines at a beat of 1 s, so an unchanged round and height
        // show that the field is frozen.
        run.StepSeconds(3f);
        Assert.Equal(round, wall.round);
        Assert.Equal(y, wall.Transform.Position.Y);

        Play.Tap(run, Panel.continuedButton!);
        AssertPaused(false);
        // The 0.3 s before the pause count towards the beat. With this second about 1.3 s have
        // run, which is past the first beat but short of the next, so exactly one line is due.
        run.StepSeconds(1f);
        Assert.Equal(round + 1, wall.round);
    }

    /// <summary>
    /// The first two are key names; "focus" is no key but picks the lost window in the test.
    /// </summary>
    public static TheoryData<string> Openers() => new() { "P", "Escape", "focus" };

    [Theory]
    [MemberData(nameof(Openers))]
    public void KeysAndALostWindowOpenThePanelLikeTheButton(string opener)
    {
        var rec = new RecordingAudioOutput();
        using var run = Start(r => AudioSystem.Output = rec);
        // Sounds from the start are dropped, so a click found later comes from the opener.
        rec.Clear();
        if (opener == "focus")
        {
            AppHost.RaiseFocusLost();
            run.Step();
        }
        else
        {
            Play.Key(run, opener);
        }
        AssertPaused(true);
        if (opener == "Escape")
        {
            Assert.Contains(rec.Started, e => e.ClipName == "sounds/click_3");
        }

        // Opening again while open rewires the buttons instead of stacking their actions.
        Play.Key(run, "Escape");
        AppHost.RaiseFocusLost();
        AssertPaused(true);
        Assert.Equal(2, Panel.continuedButton!.OnClick.ListenerCount);
        Assert.Equal(2, Panel.mainMenuButton!.OnClick.ListenerCount);

        // P continues when the panel is open.
        Play.Key(run, "P");
        AssertPaused(false);
    }

    /// <summary>Escape and P act on the panel on top: with the options over the pause panel they close the options, the
    /// game staying paused, and only then does P continue.</summary>
    [Theory]
    [InlineData("Escape")]
    [InlineData("P")]
    public void TheKeysCloseTheOptionsOverThePausePanelAndNothingResumesUnderThem(string key)
    {
        var rec = new RecordingAudioOutput();
        using var run = Start(r => AudioSystem.Output = rec);
        var wall = Play.Wall;
        Play.Key(run, "P");
        Play.Tap(run, SceneObject.Find("Pause Options Button")!.GetComponent<Button>()!);
        var options = Panel.optionsPanel!;
        Assert.True(options.IsOpen);
        int round = wall.round;

        rec.Clear();
        Play.Key(run, key);
        Assert.False(options.IsOpen);
        AssertPaused(true);
        Assert.Contains(rec.Started, e => e.ClipName == "sounds/click_3");
        run.StepSeconds(3f);
        Assert.Equal(round, wall.round);

        // Open again: a second press of the key still only closes the options.
        Play.Tap(run, SceneObject.Find("Pause Options Button")!.GetComponent<Button>()!);
        Assert.True(options.IsOpen);
        // The second closing uses the other key of the pair, so both cases cover both keys.
        Play.Key(run, key == "P" ? "Escape" : "P");
        Assert.False(options.IsOpen);
        AssertPaused(true);

        // With the pause panel on top again, P continues.
        Play.Key(run, "P");
        AssertPaused(false);
        // More than one beat and less than two, so exactly one line must come.
        run.StepSeconds(1.2f);
        Assert.Equal(round + 1, wall.round);
    }

    [Fact]
    public void NothingPausesOnceTheGameIsOver()
    {
        using var run = Start();
        Play.Wall.GameOver();
        // The game is over but its scene is still loaded. In this gap neither the button's action
        // nor a lost focus may open the panel, as a time scale of 0 would be carried into the next
        // screen.
        PauseButtonController.Instance.ShowModalPanel();
        AppHost.RaiseFocusLost();
        AssertPaused(false);
        run.StepUntil(() => run.ActiveScene == SceneLoader.GAME_OVER_SCENE, 30);
        Assert.Equal(SceneLoader.GAME_OVER_SCENE, run.ActiveScene);
        Assert.Equal(1f, GameTime.TimeScale);
    }

    [Fact]
    public void MainMenuLeavesWithTimeRunning()
    {
        using var run = Start();
        Play.Key(run, "P");
        AssertPaused(true);
        Play.Tap(run, Panel.mainMenuButton!);
        // Checked before the scene changes: leaving must itself restore the time and the flag,
        // since both outlive the play scene.
        Assert.Equal(1f, GameTime.TimeScale);
        Assert.False(GameSession.Instance.PauseGame);
        run.StepUntil(() => run.ActiveScene == SceneLoader.START_SCENE, 30);
        Assert.Equal(SceneLoader.START_SCENE, run.ActiveScene);
    }
}
