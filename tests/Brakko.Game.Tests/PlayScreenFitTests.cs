using System.Numerics;
using Brakko.Engine;

namespace Brakko.Game.Tests;

/// <summary>The play screen on every window shape: the camera, side strips, mask and backdrop follow each resize,
/// mid-game included, so the whole field stays drawn.</summary>
public sealed class PlayScreenFitTests
{
    /// <summary>What the frame shows of the field, checked as a player would see it.</summary>
    static void AssertWholeFieldDrawn(string when)
    {
        var wall = Play.Wall;
        var cam = Camera.Main!;
        float left = wall.leftWall!.Transform.Position.X;
        float right = wall.rightWall!.Transform.Position.X;
        // Both side walls (and so all seven slots) inside the view, the bars' height too.
        Assert.True(cam.HalfWidth >= right - 1e-3f && -cam.HalfWidth <= left + 1e-3f, when + ": a side wall is cut, half width " + cam.HalfWidth);
        Assert.True(cam.OrthographicSize >= Wall.BaseViewHalfHeight - 1e-3f, when + ": the bars are cut");
        // The strips end on the walls: never over the field, never negative.
        float wallPx = cam.WorldToScreenPoint(new Vector3(left, 0f, 0f)).X;
        var strip = wall.leftImage!.GetComponent<RectTransform>()!.ScreenRect;
        Assert.True(MathF.Abs(strip.Width - wallPx) < 1.5f && strip.Width >= 0f, when + ": left strip " + strip.Width + " px, wall at " + wallPx + " px");
        var rightStrip = wall.rightImage!.GetComponent<RectTransform>()!.ScreenRect;
        Assert.True(rightStrip.X >= Screen.Width - wallPx - 1.5f, when + ": the right strip reaches into the field from " + rightStrip.X);
        // The live blocks are drawn: inside the mask and the view, on screen pixels between the strips.
        var mask = wall.mask2D!.GetComponent<SpriteMask>()!.WorldRect;
        int seen = 0;
        foreach (var b in wall.blockPool)
        {
            if (!b.SceneObject.ActiveInHierarchy)
            {
                continue;
            }
            seen++;
            var p = b.Transform.Position;
            // A new line slides in from above the top wall; the mask shows it as it enters.
            Assert.True(p.X > mask.X && p.X < mask.XMax && p.Y > mask.Y && p.Y < mask.YMax + wall.blockWidth, when + ": a block outside the mask at " + p);
            var px = cam.WorldToScreenPoint(p);
            Assert.InRange(px.X, strip.Width, Screen.Width - strip.Width);
            Assert.InRange(px.Y, 0f, Screen.Height);
        }
        Assert.True(seen > 0, when + ": no blocks on the field");
        // The backdrop covers the whole view, unstretched.
        var bg = wall.backgroundImage!;
        var size = bg.DrawSize;
        Assert.True(size.X >= 2f * cam.HalfWidth && size.Y >= 2f * cam.OrthographicSize, when + ": the backdrop leaves an edge bare");
        Assert.Equal(bg.Sprite!.Width / (float)bg.Sprite.Height, size.X / size.Y, 3);
    }

    [Fact]
    public void ResizeStormDuringPlayKeepsTheWholeFieldDrawn()
    {
        // Started wide, as in a desktop window, then dragged through every shape while the game runs.
        using var run = Play.Start(width: 1200, height: 600);
        Assert.False(Play.Wall.LongLayout);
        AssertWholeFieldDrawn("1200x600 at start");
        (int w, int h)[] sizes = [(540, 960), (400, 1250), (1080, 2160), (540, 1000), (1080, 2100), (2000, 700), (300, 1200), (1080, 1920)];
        foreach (var (w, h) in sizes)
        {
            Screen.SetSize(w, h);
            run.Step();
            AssertWholeFieldDrawn(w + "x" + h);
            run.StepSeconds(0.5f);
            AssertWholeFieldDrawn(w + "x" + h + " half a second on");
        }
        Assert.False(Play.Wall.gameOver);
    }

    [Theory]
    [InlineData(540, 1000, false, 10f)]
    [InlineData(1080, 2100, false, 10.5f)]
    [InlineData(1080, 1920, false, 9.6f)]
    [InlineData(1080, 2160, true, 9.6f)]
    [InlineData(400, 1250, true, 15f)]
    public void ShapesBetweenNineBySixteenAndTallShowBothWalls(int width, int height, bool longLayout, float halfHeight)
    {
        using var run = Play.Start(width: width, height: height);
        Assert.Equal(longLayout, Play.Wall.LongLayout);
        Assert.Equal(halfHeight, Camera.Main!.OrthographicSize, 3);
        AssertWholeFieldDrawn(width + "x" + height);
        // The bars' bands reach the screen's edges when there is spare height.
        var top = Play.Wall.headerFill!;
        if (halfHeight > 9.8f)
        {
            Assert.True(top.SceneObject.ActiveSelf);
            Assert.True(top.Transform.Position.Y + top.DrawSize.Y / 2f >= halfHeight);
        }
    }

    [Fact]
    public void ANewGameAfterAResizeTakesTheLayoutOfItsScreen()
    {
        using var run = Play.Start(width: 1080, height: 1920);
        Assert.False(Play.Wall.LongLayout);
        Screen.SetSize(1080, 2400);
        run.Step();
        // The running game keeps its walls; the view widens to show them.
        Assert.Equal(PlayScene.SideWallX, Play.Wall.rightWall!.Transform.Position.X, 3);
        AssertWholeFieldDrawn("tall mid-game");
        run.GoTo(SceneLoader.START_SCENE);
        run.GoTo(SceneLoader.GAME_SCENE);
        Assert.True(Play.Wall.LongLayout);
        Assert.Equal(4.52f, Play.Wall.rightWall!.Transform.Position.X, 3);
        AssertWholeFieldDrawn("new game on the tall screen");
    }

    [Fact]
    public void CaptionsReadAndTheRingsStayClearOfTheFieldAndFadeWhileTheDiscTurns()
    {
        using var run = Play.Start(width: 540, height: 960);
        // 50 pixels a world unit at 540 × 960; the display canvas has 100 units a world unit.
        foreach (var name in new[] { "Best Caption", "Weapon Caption" })
        {
            var label = SceneObject.Find(name)!.GetComponent<Label>()!;
            Assert.True(label.FontSize * 0.01f * 50f >= 16f, name + " is drawn " + label.FontSize * 0.5f + " px high");
        }
        var cam = Camera.Main!;
        float border = cam.WorldToScreenPoint(Play.Wall.bottomWall!.Transform.Position).Y;
        var gold = Play.Attack.loadingProgress1!;
        Assert.True(gold.GetComponent<RectTransform>()!.ScreenRect.YMax < border - 2f, "the gold ring touches the field's border");

        var loader = SceneObject.FindObjectOfType<WeaponLoader>()!;
        var fill = gold.LoadingBar!;
        float alpha = fill.Color.A;
        loader.LoadWeapon(2);
        run.StepSeconds(GameSession.Instance.ParameterData.rotateTime * 0.5f);
        Assert.True(fill.Color.A < alpha * 0.3f, "the ring stays while the disc turns under it");
        run.StepSeconds(GameSession.Instance.ParameterData.rotateTime);
        Assert.False(loader.switchingWeapon);
        Assert.Equal(alpha, fill.Color.A, 3);
    }
}
