/*
 * Pins down the engine's core behaviour: lifecycle order, activation, routines, tweens, scene
 * changes, copying, stored settings, random ranges and the device hash. Most tests create a
 * HeadlessRunner, set up objects, advance frames with Step and then read what happened. Recorder
 * writes lifecycle calls into one static list, so tests using it replace that list first. Counter
 * counts its updates and supplies a routine that notes the game time at which it resumes. The step
 * counts used here fit a frame of about 1/60 second.
 */
using System.Collections;
using System.Numerics;
using Brakko.Engine;

namespace Brakko.Engine.Tests;

sealed class Recorder : Component
{
    /// <summary>
    /// Shared by every Recorder, which is what makes the order between different objects visible.
    /// It outlives a single test, so stale entries must be dropped before reading it.
    /// </summary>
    public static List<string> Events = new();
    public string Id = "";

    protected internal override void OnCreate() => Events.Add(Id + ":create");
    protected internal override void OnEnable() => Events.Add(Id + ":enable");
    protected internal override void OnStart() => Events.Add(Id + ":start");
    protected internal override void OnUpdate() => Events.Add(Id + ":update");
    protected internal override void OnDisable() => Events.Add(Id + ":disable");
    protected internal override void OnDestroy() => Events.Add(Id + ":destroy");
}

sealed class Counter : Component
{
    public int Frames;
    /// <summary>
    /// A reference to another component, used to see whether copying redirects it or leaves it
    /// alone.
    /// </summary>
    public Counter? Partner;

    protected internal override void OnUpdate() => Frames++;

    /// <summary>
    /// Notes the game time of the frame that resumes it, which can lie slightly past the requested
    /// delay. The caller owns the list, so it can be read even after the routine has been stopped.
    /// </summary>
    public IEnumerator WaitThenMark(float seconds, List<float> marks)
    {
        yield return new WaitForSeconds(seconds);
        marks.Add(GameTime.Time);
    }
}

public class CoreTests
{
    [Fact]
    public void FrameOrderStartsBeforeFirstUpdateAndCreationOrderHolds()
    {
        using var run = new HeadlessRunner();
        Recorder.Events = new();
        run.Register("s", () =>
        {
            new SceneObject("a").AddComponent<Recorder>().Id = "a";
        });
        run.Load("s");
        // The id is set after creation, so the creation step saw an empty id.
        Assert.Equal(new[] { ":create", ":enable" }, Recorder.Events);
        Recorder.Events.Clear();
        var b = new SceneObject("b");
        var rb = b.AddComponent<Recorder>();
        rb.Id = "b";
        Recorder.Events.Clear();
        // Both objects get their start in this frame although one came from the scene and the
        // other was made later. The starts of both come before the first update of either.
        run.Step();
        Assert.Equal(new[] { "a:start", "b:start", "a:update", "b:update" }, Recorder.Events);
        Recorder.Events.Clear();
        // Destroying only marks the object: nothing is recorded until the next step, where b gets
        // no further update and is disabled and destroyed after a has updated.
        SceneObject.Destroy(b);
        Assert.Empty(Recorder.Events);
        run.Step();
        Assert.Equal(new[] { "a:update", "b:disable", "b:destroy" }, Recorder.Events);
    }

    [Fact]
    public void InactiveObjectsDeferCreationAndChildrenFollowParents()
    {
        using var run = new HeadlessRunner();
        Recorder.Events = new();
        var parent = new SceneObject("p");
        // Switched off before the child exists, so the Recorder is added to an object that is
        // inactive through its parent. Its creation step waits for activation, by which time the
        // id is set, hence "c:create" and not ":create".
        parent.SetActive(false);
        var child = new SceneObject("c", parent.Transform);
        child.AddComponent<Recorder>().Id = "c";
        Assert.Empty(Recorder.Events);
        Assert.False(child.ActiveInHierarchy);
        parent.SetActive(true);
        Assert.Equal(new[] { "c:create", "c:enable" }, Recorder.Events);
        parent.Transform.LocalPosition = new Vector3(2, 3, 0);
        child.Transform.LocalPosition = new Vector3(1, 0, 0);
        // Turning the parent by 90 degrees takes the child's offset (1, 0) to (0, 1). Added to the
        // parent's place (2, 3), this gives (2, 4).
        parent.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        var p = child.Transform.Position;
        Assert.Equal(2f, p.X, 4);
        Assert.Equal(4f, p.Y, 4);
    }

    [Fact]
    public void RoutinesWaitInGameTimeAndFreezeAtTimeScaleZero()
    {
        using var run = new HeadlessRunner();
        var c = new SceneObject("r").AddComponent<Counter>();
        var marks = new List<float>();
        run.Step();
        c.StartRoutine(c.WaitThenMark(0.5f, marks));
        // About 0.17 of the 0.5 seconds pass here. The 120 frozen frames would outlast the wait if
        // they counted, and the last 25 bring the total to 35 frames, or about 0.58 seconds,
        // enough to finish it.
        run.Step(10);
        GameTime.TimeScale = 0f;
        int before = c.Frames;
        run.Step(120);
        Assert.Empty(marks);
        Assert.Equal(before + 120, c.Frames); // per-frame steps still run
        GameTime.TimeScale = 1f;
        run.Step(25);
        Assert.Single(marks);
        Assert.InRange(marks[0], 0.5f, 0.55f);
    }

    [Fact]
    public void RoutinesStopWhenTheirObjectIsDeactivated()
    {
        using var run = new HeadlessRunner();
        var c = new SceneObject("r").AddComponent<Counter>();
        var marks = new List<float>();
        var r = c.StartRoutine(c.WaitThenMark(0.1f, marks));
        c.SceneObject.SetActive(false);
        run.Step(30);
        // A routine cut off by deactivation also counts as done, so IsDone does not tell that it
        // ran to its end. The 30 frames are far longer than the 0.1 second wait, and still no mark
        // is made.
        Assert.True(r.IsDone);
        Assert.Empty(marks);
    }

    [Fact]
    public void TweensAndDelayedCallsAreCancelledByCancelAll()
    {
        using var run = new HeadlessRunner();
        var o = new SceneObject("t");
        bool called = false;
        float last = -1;
        Tweens.MoveLocal(o.Transform, new Vector3(10, 0, 0), 1f);
        Tweens.Value(0, 100, 1f, v => last = v);
        Tweens.DelayedCall(0.6f, () => called = true);
        run.Step(30);
        Assert.InRange(o.Transform.LocalPosition.X, 4f, 6f);
        // About half a second has passed, so both tweens are midway and the delayed call at 0.6
        // seconds is still pending. The 60 frames that follow would carry all three past their
        // ends if any were still running.
        Tweens.CancelAll();
        float x = o.Transform.LocalPosition.X;
        float v = last;
        run.Step(60);
        Assert.False(called);
        Assert.Equal(x, o.Transform.LocalPosition.X);
        Assert.Equal(v, last);
    }

    [Fact]
    public void TweensEndExactlyOnTargetAndStandStillAtTimeScaleZero()
    {
        using var run = new HeadlessRunner();
        var o = new SceneObject("t");
        bool done = false;
        Tweens.MoveLocalY(o.Transform, -1.54f, 0.3f).SetEase(Ease.OutCubic).SetOnComplete(() => done = true);
        GameTime.TimeScale = 0;
        // Far more frames than the 0.3 second tween needs, so a tween running on unscaled time
        // would already have finished.
        run.Step(60);
        Assert.Equal(0f, o.Transform.LocalPosition.Y);
        GameTime.TimeScale = 1;
        // 0.3 seconds are about 18 frames, and one more leaves room for rounding. The end value is
        // compared without tolerance, so the last frame has to land on the target itself, not on a
        // sum of small steps close to it.
        run.Step(19);
        Assert.True(done);
        Assert.Equal(-1.54f, o.Transform.LocalPosition.Y);
    }

    [Fact]
    public void SceneLoadReplacesObjectsWhileSurvivorsKeepState()
    {
        using var run = new HeadlessRunner();
        Counter? keeper = null;
        run.Register("one", () =>
        {
            keeper = new SceneObject("keeper").AddComponent<Counter>();
            keeper.SceneObject.SurviveSceneLoads();
            new SceneObject("local").AddComponent<Counter>();
        });
        run.Register("two", () => new SceneObject("other"));
        run.Load("one");
        run.Step(5);
        // True means that the request was accepted, not that the scene has changed: the swap
        // happens at the end of the next step.
        Assert.True(Scenes.Load("two"));
        Assert.NotNull(SceneObject.Find("local")); // replaced only at the end of the frame
        run.Step();
        Assert.Equal("two", Scenes.ActiveSceneName);
        Assert.Null(SceneObject.Find("local"));
        Assert.NotNull(SceneObject.Find("other"));
        // The Counter on "local" went with its scene, so the survivor is the one left to find, and
        // it is the same instance as before.
        Assert.Same(keeper, SceneObject.FindObjectOfType<Counter>());
        // Five frames before the request and the one that ended with the swap. The survivor misses
        // no update because of the load and does not start counting again.
        Assert.Equal(6, keeper!.Frames);
        run.Step();
        Assert.Equal(7, keeper.Frames);
    }

    [Theory]
    [InlineData("")]
    [InlineData("missing")]
    public void UnknownSceneNamesAreRefusedAndTheScreenStays(string name)
    {
        using var run = new HeadlessRunner();
        // Switched on before the refused load, so that the line it writes is there to be read from
        // Log.Captured.
        Log.CaptureLines(true);
        run.Register("one", () => new SceneObject("here"));
        run.Load("one");
        Assert.False(Scenes.Load(name));
        // A refused name must leave nothing queued, so a whole frame is run to show that no swap
        // follows later.
        run.Step();
        Assert.Equal("one", Scenes.ActiveSceneName);
        Assert.NotNull(SceneObject.Find("here"));
        Assert.Contains(Log.Captured!, l => l.StartsWith("Scene load refused", StringComparison.Ordinal));
        Log.CaptureLines(false);
    }

    [Fact]
    public void InstantiateCopiesHierarchyAndRemapsInnerReferences()
    {
        using var run = new HeadlessRunner();
        var template = new SceneObject("tpl");
        var a = template.AddComponent<Counter>();
        var child = new SceneObject("child", template.Transform);
        var b = child.AddComponent<Counter>();
        // The chain covers both cases: a points to b inside the copied tree, and b points to a
        // component outside it. In the copy the first link must lead to the new child and the
        // second to the same outside component.
        a.Partner = b;
        var outside = new SceneObject("out").AddComponent<Counter>();
        b.Partner = outside;
        template.SetActive(false);
        var copy = SceneObject.Instantiate(template);
        Assert.False(copy.ActiveSelf);
        var ca = copy.GetComponent<Counter>()!;
        Assert.NotSame(a, ca);
        Assert.Same(copy.Transform.GetChild(0).SceneObject.GetComponent<Counter>(), ca.Partner);
        Assert.Same(outside, ca.Partner!.Partner);
    }

    [Fact]
    public void SettingsStoreSurvivesAReloadFromDisk()
    {
        using var run = new HeadlessRunner();
        SettingsStore.SetInt("HighestLevelReached", 42);
        SettingsStore.SetInt("StartLevel", -3);
        // There is no explicit save before this, so the values must reach the file by the time it
        // is read again. The fallback 1 differs from both 42 and -3, so a lost value could not
        // pass unnoticed.
        SettingsStore.Reload();
        Assert.Equal(42, SettingsStore.GetInt("HighestLevelReached", 1));
        Assert.Equal(-3, SettingsStore.GetInt("StartLevel", 1));
        Assert.Equal(7, SettingsStore.GetInt("Missing", 7));
        Assert.True(File.Exists(Path.Combine(run.DataFolder, "settings.txt")));
    }

    [Fact]
    public void RandomRangesHonourTheirEnds()
    {
        // A fixed seed, so that the draws do not change from run to run.
        GameRandom.Seed(1);
        var seen = new HashSet<int>();
        for (int i = 0; i < 2000; i++)
        {
            seen.Add(GameRandom.Range(0, 3));
            int inc = GameRandom.RangeInclusive(-1000, 999);
            Assert.InRange(inc, -1000, 999);
            float f = GameRandom.Range(0.5f, 1.5f);
            Assert.InRange(f, 0.5f, 1.5f);
        }
        // Says two things at once: 3 is never drawn, since the upper end of the integer Range is
        // excluded, and 0, 1 and 2 all turn up.
        Assert.Equal(new HashSet<int> { 0, 1, 2 }, seen);
    }

    /// <summary>
    /// SHA-256 appends one marker byte and eight length bytes, then fills up to blocks of 64. A
    /// length of 55 just fits one block (55 + 9 = 64), 56 spills into a second, 64 leaves the
    /// padding a block of its own, and 119 exactly fills two (119 + 9 = 128). Length 0 is padding
    /// alone, and 1000 runs through many blocks.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(55)]
    [InlineData(56)]
    [InlineData(64)]
    [InlineData(119)]
    [InlineData(1000)]
    public void TheDeviceHashIsSha256AtEveryLengthAroundABlock(int length)
    {
        var data = new byte[length];
        for (int i = 0; i < length; i++)
        {
            // The cast keeps the low eight bits, so i = 9 gives 286 - 256 = 30. As 31 is odd,
            // values repeat only after 256 bytes, and neighbouring blocks differ, so mixing them
            // up would change the hash.
            data[i] = (byte)(i * 31 + 7);
        }
        Assert.Equal(System.Security.Cryptography.SHA256.HashData(data), DeviceInfo.Sha256(data));
    }
}
