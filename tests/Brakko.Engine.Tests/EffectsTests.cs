/*
 * Checks the life of particle effects and trails over game time, and the order in which world
 * items are listed for drawing. MakeEffect builds short bursts with a fixed lifetime, so that the
 * tests can tell in which stretch of time the particles must be gone. Time passes only through the
 * runner, and the tests read counts and flags between its steps.
 */
using System.Numerics;
using Brakko.Engine;

namespace Brakko.Engine.Tests;

public class EffectsTests
{
    /// <summary>
    /// Equal minimum and maximum lifetimes make all eight particles of the burst die together, so
    /// the count goes from 8 to 0 with nothing random in between. The settings are made after the
    /// component is added but before the first step, which emits the burst.
    /// </summary>
    static ParticleEffect MakeEffect(string name, Transform? parent, float lifetime)
    {
        var effect = new SceneObject(name, parent).AddComponent<ParticleEffect>();
        effect.Duration = 0.1f;
        effect.BurstCount = 8;
        effect.LifetimeMin = effect.LifetimeMax = lifetime;
        return effect;
    }

    [Fact]
    public void AFinishedEffectReturnsItsObjectToInactiveAfterItsChildrenAndPausedTimeFreezesIt()
    {
        using var run = new HeadlessRunner();
        var effect = MakeEffect("Blast", null, 0.2f);
        effect.DeactivateWhenDone = true;
        var spark = MakeEffect("Spark", effect.Transform, 0.5f);
        run.Step();
        Assert.Equal(8, effect.ParticleCount);
        Assert.Equal(8, spark.ParticleCount);

        // Paused game: nothing ages, nothing finishes.
        GameTime.TimeScale = 0f;
        run.StepSeconds(1f);
        Assert.True(effect.SceneObject.ActiveSelf);
        Assert.Equal(8, effect.ParticleCount);
        GameTime.TimeScale = 1f;

        // Its own particles die first; the child keeps the object alive.
        run.StepSeconds(0.3f);
        Assert.Equal(0, effect.ParticleCount);
        Assert.True(effect.SceneObject.ActiveSelf);
        // Some 0.6 seconds of running time have now passed, beyond the 0.5 second lifetime of the
        // child's particles. With parent and child both finished, DeactivateWhenDone takes effect.
        run.StepSeconds(0.3f);
        Assert.False(effect.SceneObject.ActiveSelf);

        // A pool hands it out again: it plays afresh.
        effect.SceneObject.SetActive(true);
        run.Step();
        Assert.Equal(8, effect.ParticleCount);
        Assert.True(effect.IsPlaying);
    }

    [Fact]
    public void ParticlesFallAndFadeAndContinuousEmissionStops()
    {
        using var run = new HeadlessRunner();
        var effect = MakeEffect("Smoke", null, 1f);
        effect.BurstCount = 0;
        // 60 a second over 0.5 seconds make about 30 particles. None dies in that time, as they
        // live for 1 second, so the accepted range only allows for frame rounding at the ends.
        effect.EmissionRate = 60f;
        effect.Duration = 0.5f;
        effect.Gravity = 10f;
        // Without a starting speed, gravity alone can account for the drop below zero checked
        // further down.
        effect.SpeedMin = effect.SpeedMax = 0f;
        run.StepSeconds(0.5f);
        Assert.InRange(effect.ParticleCount, 28, 31);
        // Playing refers to emission, so it ends with Duration while about thirty particles are
        // still in the air.
        Assert.False(effect.IsPlaying);
        var p = effect.Particles[0];
        Assert.True(p.Position.Y < 0f);
        Assert.True(effect.ColorOf(p).A < 1f);
        // Clearing takes effect at once, with no step needed before the count reads 0.
        effect.Stop(clear: true);
        Assert.Equal(0, effect.ParticleCount);
        Assert.False(effect.IsAlive);
    }

    [Fact]
    public void WorldListSortsByOrderThenCreationAndTrailsAgeOut()
    {
        using var run = new HeadlessRunner();
        var a = new SceneObject("a").AddComponent<SpriteRenderer>();
        a.SortingOrder = 2;
        a.Size = Vector2.One;
        var b = new SceneObject("b").AddComponent<TextMesh>();
        b.Text = "12";
        b.SortingOrder = 1;
        var c = new SceneObject("c").AddComponent<SpriteRenderer>();
        c.SortingOrder = 1;
        c.Size = Vector2.One;
        var off = new SceneObject("off").AddComponent<SpriteRenderer>();
        off.Size = Vector2.One;
        off.SceneObject.SetActive(false);
        var trail = new SceneObject("t").AddComponent<TrailRenderer>();
        trail.Time = 0.1f;
        // Each frame leaves one point at the current place, giving five from x = 0 to x = 4 with
        // the oldest at index 0. Five frames stay within the 0.1 seconds a point lives, so none
        // has aged out yet.
        for (int i = 0; i < 5; i++)
        {
            trail.Transform.Position = new Vector3(i, 0, 0);
            run.Step();
        }
        Assert.Equal(5, trail.PointCount);
        Assert.Equal(new Vector2(0, 0), trail.GetPoint(0).position);

        var items = new List<WorldDrawItem>();
        WorldRenderList.Collect(items);
        // The trail keeps its default order and comes before the items with order 1. Of those, b
        // was created before c, and this decides the tie even though their types differ. The first
        // object made, a, comes last with order 2, and the inactive one is missing.
        Assert.Equal(new Component[] { trail, b, c, a }, items.Select(i => i.Component).ToArray());

        // No new points are added from here on, so 0.2 seconds are enough for the remaining ones
        // to pass their 0.1 second limit.
        trail.Emitting = false;
        run.StepSeconds(0.2f);
        Assert.Equal(0, trail.PointCount);
    }
}
