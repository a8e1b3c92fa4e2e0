/*
 * Pins down how lazily created and scene-surviving singletons behave, and checks the swipe angle
 * helper. Two small probe components stand in for real singletons, so the base classes are tested
 * without any game screen. Each test opens its own HeadlessRunner before touching an instance, and
 * steps it where a result is checked only after a frame has run.
 */
using Brakko.Engine;
using Brakko.Game;

namespace Brakko.Game.Tests;

public sealed class ProbeSingleton : Singleton<ProbeSingleton>
{
    public int value = 42;
}

public sealed class ProbePersistent : PersistentSingleton<ProbePersistent>
{
    public int state;
}

public class SingletonTests
{
    [Fact]
    public void ARequestWithNoInstanceCreatesOneNamedAfterTheClass()
    {
        using var run = new HeadlessRunner();
        var calls = new List<string>();
        ProbeSingleton.onCreateInstance = () => calls.Add("create");
        ProbeSingleton.onRequestInstance = () => calls.Add("request");
        var p = ProbeSingleton.Instance;
        Assert.Equal("ProbeSingleton", p.SceneObject.Name);
        Assert.Equal(42, p.value);
        Assert.Equal(new[] { "create", "request" }, calls);
        Assert.Same(p, ProbeSingleton.Instance);
        // True is expected although the instance already exists, so the result does not mean that
        // this call created one.
        Assert.True(ProbeSingleton.CreateIfNeed());
    }

    [Fact]
    public void DuplicatesAreRemovedWithOneLogLine()
    {
        using var run = new HeadlessRunner();
        var a = new SceneObject("A").AddComponent<ProbeSingleton>();
        var b = new SceneObject("B").AddComponent<ProbeSingleton>();
        Log.CaptureLines(true);
        Assert.Same(a, ProbeSingleton.Instance);
        Assert.Same(a, ProbeSingleton.Instance);
        // Instance was read twice while capturing, so a single line shows that the second read did
        // not report the duplicate again.
        Assert.Single(Log.Captured!, l => l == "More than 1 instance is created. Destroying duplicate instances.");
        Log.CaptureLines(false);
        run.Step();
        Assert.True(b.SceneObject.IsDestroyed);
        Assert.False(a.SceneObject.IsDestroyed);
    }

    [Fact]
    public void APersistentCopyBroughtByALaterSceneRemovesItself()
    {
        using var run = new HeadlessRunner();
        run.Register("menu", () => new SceneObject("Probe").AddComponent<ProbePersistent>());
        run.Register("other", () => { });
        run.Load("menu");
        var first = ProbePersistent.Instance;
        // A fresh copy would hold 0, so the 9 tells the surviving object from one the second
        // "menu" load adds.
        first.state = 9;
        Scenes.Load("other");
        run.Step();
        Scenes.Load("menu");
        run.Step(2);
        Assert.Same(first, ProbePersistent.Instance);
        Assert.Equal(9, ProbePersistent.Instance.state);
        Assert.Single(SceneObject.FindObjectsOfType<ProbePersistent>());
        Assert.True(first.SceneObject.SurvivesSceneLoads);
    }

    /// <summary>
    /// Arguments run dy, then dx. Three rows agree with atan2 in degrees; the first, level and
    /// leftwards, expects 0 where atan2 would give 180.
    /// </summary>
    [Theory]
    [InlineData(0f, -5f, 0f)]
    [InlineData(1f, 1f, 45f)]
    [InlineData(1f, -1f, 135f)]
    [InlineData(-1f, -1f, -135f)]
    public void SwipeAngles(float dy, float dx, float expected)
    {
        using var run = new HeadlessRunner();
        Assert.Equal(expected, Util.utilizer.DistanceToAngleInDegree(dy, dx), 3);
    }
}
