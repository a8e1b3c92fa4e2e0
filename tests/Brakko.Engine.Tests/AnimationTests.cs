/*
 * Drives an Animator with fixed 0.05 s frames and checks the animated transforms against values
 * worked out by hand. A looping state on a child tests the speed, a one-shot state on the page
 * itself tests the ending.
 */
using Brakko.Engine;

namespace Brakko.Engine.Tests;

public class AnimationTests
{
    [Fact]
    public void SpeedZeroFreezesTheStateAndOneCarriesOn()
    {
        using var run = new HeadlessRunner();
        var page = new SceneObject("Page");
        var hand = new SceneObject("Hand", page.Transform);
        var animator = page.AddComponent<Animator>();
        // Position X goes from 0 to 4 in 2 s, so each ten-frame step of 0.5 s adds 1.
        animator.AddState(new AnimationClip("idle", loop: true).Key("Hand", AnimatedProperty.PositionX, 0, 0).Key("Hand", AnimatedProperty.PositionX, 2, 4));
        animator.AddState(new AnimationClip("pop").Key("", AnimatedProperty.Scale, 0, 1).Key("", AnimatedProperty.Scale, 0.5f, 2));
        run.FrameTime = 0.05f;
        run.Step(10);
        // The default state starts at the first frame and runs ten frames of 0.05 s.
        Assert.Equal("idle", animator.CurrentState);
        Assert.Equal(1f, hand.Transform.LocalPosition.X, 3);

        animator.Speed = 0f;
        run.Step(20);
        Assert.Equal(1f, hand.Transform.LocalPosition.X, 3);

        animator.Speed = 1f;
        run.Step(10);
        Assert.Equal(2f, hand.Transform.LocalPosition.X, 3);

        // A one-shot state ends on its last key.
        animator.Play("pop");
        // Twenty frames make 1 s, twice the clip's length, so it must hold its last value.
        run.Step(20);
        Assert.False(animator.IsPlaying);
        Assert.Equal(2f, page.Transform.LocalScale.X, 3);
        // Scale leaves Z alone.
        Assert.Equal(1f, page.Transform.LocalScale.Z, 3);
    }
}
