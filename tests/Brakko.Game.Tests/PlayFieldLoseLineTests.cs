using System.Numerics;
using Brakko.Engine;

namespace Brakko.Game.Tests;

public sealed class PlayFieldLoseLineTests
{
    [Theory]
    [InlineData(0f, 1f, true)] // thrown upwards from right on the lose line: it flies
    [InlineData(0.1f, 1f, true)]
    [InlineData(0f, -1f, false)] // heading down onto it: taken back at once
    public void AShurikenThrownFromTheLoseLineGoesOnlyWhenHeadingDown(float above, float up, bool flies)
    {
        using var run = Play.Start(s => s.ParameterData.WaitSecondThenMove = 100f);
        var attack = Play.Attack;
        float bottom = Play.Wall.bottomWall!.Transform.Position.Y;
        attack.StartRoutine(attack.Shoot(new Vector2(0f, bottom + above), new Vector2(0f, up), 30f, 90f, 1, attack.weaponInfo1!));
        run.Step(3);
        var thrown = attack.weapon1Pool[0];
        Assert.Equal(flies, thrown.ActiveSelf);
        if (flies)
        {
            // Coming back down later, it is taken back.
            Assert.True(run.StepUntil(() => !thrown.ActiveSelf, 600), "the shuriken never came back to the lose line");
            Assert.True(thrown.Transform.Position.Y < bottom + 1f);
        }
    }
}
