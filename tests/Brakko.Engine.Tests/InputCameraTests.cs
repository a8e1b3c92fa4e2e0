/*
 * Checks camera conversions between screen and world, and the way raw key, scroll and finger input
 * becomes per-frame state. Input tests follow one pattern: the Feed calls queue what a host would
 * report, Step turns it into the state of that frame, and the queries then read it. Reading before
 * the step still gives the old state. Touches and AssertNear are the shared helpers. The final
 * test adds an interface button to see which touches are withheld from the field.
 */
using System.Numerics;
using Brakko.Engine;

namespace Brakko.Engine.Tests;

public class InputCameraTests
{
    /// <summary>
    /// Takes the touches of the current frame in index order, so a test can compare the whole set,
    /// including its length, in one assertion. The result must be taken anew after each step.
    /// </summary>
    static Touch[] Touches()
    {
        var list = new Touch[Input.TouchCount];
        for (int i = 0; i < list.Length; i++)
        {
            list[i] = Input.GetTouch(i);
        }
        return list;
    }

    /// <summary>
    /// Compares to three decimals and leaves Z out.
    /// </summary>
    static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
    }

    [Theory]
    [InlineData(1080, 1920, 0f, 0f, 0f)]
    [InlineData(1080, 2160, 0f, 0f, 0f)]
    [InlineData(1080, 2160, 1.5f, -2f, 0f)]
    [InlineData(1080, 1920, 0.3f, 0.2f, 90f)]
    [InlineData(540, 960, -1f, 4f, -12.5f)]
    public void ScreenAndWorldPointsRoundTrip(int width, int height, float x, float y, float angle)
    {
        using var run = new HeadlessRunner();
        // The screen size is global and would carry over into other tests, hence the restore in
        // the finally block even when an assertion fails.
        Screen.SetSize(width, height);
        try
        {
            // The camera shakes about its holder, so its place in the world comes from both.
            var holder = new SceneObject("Camera Holder");
            holder.Transform.Position = new Vector3(x, y, 0);
            // The holder supplies the position and the camera itself the rotation, so a conversion
            // that used only the camera's local values would miss the offset.
            var cam = new SceneObject("Main Camera", holder.Transform);
            cam.Tag = "MainCamera";
            var camera = cam.AddComponent<Camera>();
            cam.Transform.LocalEulerAngles = new Vector3(0, 0, angle);
            // A later camera without the tag must not take the place of the tagged one as
            // Camera.Main.
            new SceneObject("Other Camera").AddComponent<Camera>();
            Assert.Same(camera, Camera.Main);

            float half = camera.OrthographicSize;
            float halfWidth = half * width / height;
            // Both widths come from the same half height of 9.6: 9.6 * 1080 / 1920 = 5.4 and 9.6 *
            // 1080 / 2160 = 4.8. A taller screen therefore shows a narrower strip of the world,
            // not a higher one.
            Assert.Equal(width == 1080 && height == 2160 ? 4.8f : 5.4f, halfWidth, 3);
            float rad = angle * MathF.PI / 180f;
            // The camera's own axes in world space. At 90 degrees right is (0, 1) and up is (-1,
            // 0), so with the centre at (0.3, 0.2) the top middle of the screen lies at (0.3 -
            // 9.6, 0.2) = (-9.3, 0.2).
            var right = new Vector3(MathF.Cos(rad), MathF.Sin(rad), 0);
            var up = new Vector3(-MathF.Sin(rad), MathF.Cos(rad), 0);
            var centre = new Vector3(x, y, 0);

            AssertNear(centre, camera.ScreenToWorldPoint(new Vector3(width / 2f, height / 2f, 10f)));
            AssertNear(centre + up * half, camera.ScreenToWorldPoint(new Vector3(width / 2f, height, 0)));
            // Screen points count from the lower left corner with y upwards, so zero is half a
            // width left of the centre and half a height below it.
            AssertNear(centre - right * halfWidth - up * half, camera.ScreenToWorldPoint(Vector3.Zero));
            AssertNear(centre + right * halfWidth - up * half, camera.ScreenToWorldPoint(new Vector3(width, 0, 0)));

            // The third point lies above the top edge of the 540 by 960 screen, so the conversion
            // has to hold outside the visible area too.
            foreach (var p in new[] { new Vector2(0, 0), new Vector2(width, height), new Vector2(123.5f, 1700.25f), new Vector2(width * 0.9f, 37f) })
            {
                var world = camera.ScreenToWorldPoint(new Vector3(p, 0));
                Assert.Equal(0f, world.Z);
                var back = camera.WorldToScreenPoint(world);
                Assert.Equal(p.X, back.X, 0.01f);
                Assert.Equal(p.Y, back.Y, 0.01f);
            }
        }
        finally
        {
            Screen.SetSize(1080, 1920);
        }
    }

    [Fact]
    public void CapturedKeysAndTheWheelReachOnlyTheCapturer()
    {
        using var run = new HeadlessRunner();
        // While keys are captured, the ordinary queries act as if nothing was pressed or scrolled,
        // and BackKeyDown, which follows Escape, is silent too. The press can be read only through
        // GetCapturedKeyDown.
        Input.KeysCaptured = true;
        Input.FeedKey("Escape", true);
        Input.FeedKey("Tab", true);
        Input.FeedScroll(2f);
        run.Step();
        Assert.False(Input.BackKeyDown);
        Assert.False(Input.GetKeyDown("Tab"));
        Assert.False(Input.GetKey("Tab"));
        Assert.Equal(0f, Input.ScrollDelta);
        Assert.True(Input.GetCapturedKeyDown("Escape"));
        // Released, a key still held is seen as held but not as pressed again.
        Input.KeysCaptured = false;
        Assert.True(Input.GetKey("Tab"));
        run.Step();
        Assert.False(Input.GetKeyDown("Tab"));
        // Escape has been held since the captured part, so feeding another press alone would be no
        // new one. It has to be let go first, and both changes may arrive within the same frame.
        Input.FeedKey("Escape", false);
        Input.FeedKey("Escape", true);
        run.Step();
        Assert.True(Input.BackKeyDown);
        // A reset frees the keys.
        Input.KeysCaptured = true;
        Engine.Reset();
        Assert.False(Input.KeysCaptured);
    }

    [Fact]
    public void TouchesGoThroughTheirPhases()
    {
        using var run = new HeadlessRunner();
        var a = new Vector2(100, 200);
        var b = new Vector2(160, 260);

        // Feeding only queues the finger: the count stays 0 until the next step reports it as
        // Began.
        Input.FeedFinger(7, a);
        Assert.Equal(0, Input.TouchCount);
        run.Step();
        Assert.Equal(new[] { new Touch(7, a, Vector2.Zero, TouchPhase.Began) }, Touches());
        Assert.True(Input.PointerPressedThisFrame);
        Assert.Equal(a, Input.PointerPosition);

        // Not fed again: still down where it was.
        run.Step();
        Assert.Equal(new[] { new Touch(7, a, Vector2.Zero, TouchPhase.Stationary) }, Touches());
        Assert.True(Input.PointerHeld);
        Assert.False(Input.PointerPressedThisFrame);

        Input.FeedFinger(7, b);
        run.Step();
        // The delta is the way covered since the last frame, here (160, 260) - (100, 200) = (60,
        // 60).
        Assert.Equal(new[] { new Touch(7, b, b - a, TouchPhase.Moved) }, Touches());

        Input.FeedLift(7);
        run.Step();
        // A lifted finger is reported for one more frame, at its last place and with no movement,
        // before it disappears.
        Assert.Equal(new[] { new Touch(7, b, Vector2.Zero, TouchPhase.Ended) }, Touches());
        Assert.True(Input.PointerReleasedThisFrame);
        run.Step();
        Assert.Empty(Touches());
        Assert.False(Input.PointerHeld);

        // A tap that went down and up between two frames: down in one frame, up in the next.
        Input.FeedFinger(1, a);
        Input.FeedLift(1);
        run.Step();
        Assert.Equal(TouchPhase.Began, Assert.Single(Touches()).Phase);
        run.Step();
        Assert.Equal(TouchPhase.Ended, Assert.Single(Touches()).Phase);
        run.Step();
        Assert.Empty(Touches());

        // Focus lost: every touch ends as cancelled, once; a finger fed but not yet reported is dropped.
        Input.FeedFinger(2, a);
        Input.FeedFinger(3, b);
        run.Step();
        Input.FeedFinger(4, b);
        Input.FeedCancelAll();
        run.Step();
        Assert.Equal(new[] { TouchPhase.Canceled, TouchPhase.Canceled }, Touches().Select(t => t.Phase));
        // The pointer is already free in the frame that reports the cancelled touches, not only in
        // the one after.
        Assert.False(Input.PointerHeld);
        run.Step();
        Assert.Empty(Touches());

        // Pressed again afterwards: a fresh touch.
        Input.FeedFinger(2, a);
        run.Step();
        Assert.Equal(new[] { new Touch(2, a, Vector2.Zero, TouchPhase.Began) }, Touches());
    }

    [Fact]
    public void TenFingersAtMostAndAFreedSlotIsTakenAgain()
    {
        using var run = new HeadlessRunner();
        // Eleven fingers for ten places: they are taken in the order of arrival, so finger f sits
        // at index f and finger 10 is left out.
        for (int f = 0; f < 11; f++)
        {
            Input.FeedFinger(f, new Vector2(50 * f, 100));
        }
        run.Step();
        Assert.Equal(Enumerable.Range(0, 10), Touches().Select(t => t.FingerId));
        Assert.All(Touches(), t => Assert.Equal(TouchPhase.Began, t.Phase));

        Input.FeedLift(3);
        run.Step();
        // The lifted finger keeps its place during the frame that reports its end, so the count is
        // still ten. Fingers that are not fed again count as held still.
        Assert.Equal(10, Input.TouchCount);
        Assert.Equal(TouchPhase.Ended, Input.GetTouch(3).Phase);
        Assert.Equal(TouchPhase.Stationary, Input.GetTouch(4).Phase);

        // The eleventh finger, still fed by the host, gets the free slot.
        Input.FeedFinger(10, new Vector2(500, 100));
        // The ended touch is cleared and its place taken again within this one step, so no frame
        // passes with a gap.
        run.Step();
        // The newcomer appears at index 3 and the others keep theirs. An index thus belongs to a
        // place and not to an age, and code that follows a finger over several frames has to go by
        // FingerId.
        Assert.Equal(new[] { 0, 1, 2, 10, 4, 5, 6, 7, 8, 9 }, Touches().Select(t => t.FingerId));
        Assert.Equal(TouchPhase.Began, Input.GetTouch(3).Phase);
        Assert.Throws<ArgumentOutOfRangeException>(() => Input.GetTouch(10));
    }

    [Fact]
    public void AKeyIsDownOnlyInTheFrameItWentDown()
    {
        using var run = new HeadlessRunner();
        Input.FeedKey("P", true);
        run.Step();
        Assert.True(Input.GetKeyDown("P"));
        // Key names are matched without regard to case.
        Assert.True(Input.GetKeyDown("p"));
        Assert.True(Input.GetKey("P"));

        // Held, and fed again every frame as the host does.
        Input.FeedKey("P", true);
        run.Step();
        Assert.False(Input.GetKeyDown("P"));
        Assert.True(Input.GetKey("P"));

        Input.FeedKey("P", false);
        run.Step();
        Assert.False(Input.GetKey("P"));
        Assert.False(Input.GetKeyDown("P"));

        // Pressed and released between two frames: still one frame down.
        Input.FeedKey("Escape", true);
        Input.FeedKey("Escape", false);
        run.Step();
        Assert.True(Input.BackKeyDown);
        Assert.True(Input.GetKeyDown("Escape"));
        run.Step();
        Assert.False(Input.BackKeyDown);
        Assert.False(Input.GetKey("Escape"));
        // A name that was never fed reads as not pressed instead of raising an error.
        Assert.False(Input.GetKeyDown("Unknown"));
    }

    [Fact]
    public void ATouchThatBeganOnAButtonIsNotAmongTheFieldsTouches()
    {
        using var run = new HeadlessRunner();
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(1080, 1920);
        var rt = new SceneObject("Button", canvas.Transform).AddComponent<RectTransform>();
        // With both anchors in the lower left corner the position counts from there, and the
        // reference resolution equals the usual 1080 by 1920 screen. The finger fed at (540, 300)
        // below therefore lands on the button.
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.AnchoredPosition = new Vector2(540, 300);
        rt.SizeDelta = new Vector2(300, 150);
        rt.SceneObject.AddComponent<Image>();
        var button = rt.SceneObject.AddComponent<Button>();
        run.Step();

        Input.FeedFinger(0, new Vector2(540, 300));
        Input.FeedFinger(1, new Vector2(540, 1200));
        run.Step();
        Assert.True(button.IsPressed);
        // The touch on the button is left out of the list altogether, so the field's finger is the
        // only entry.
        Assert.Equal(new[] { 1 }, Touches().Select(t => t.FingerId));

        // Slid off the button onto the field: still the interface's, to the end.
        Input.FeedFinger(0, new Vector2(540, 1000));
        run.Step();
        Assert.Equal(new[] { 1 }, Touches().Select(t => t.FingerId));
        Input.FeedLift(0);
        Input.FeedLift(1);
        run.Step();
        // Both fingers were lifted, but the end of the button's touch is withheld as well. Field
        // code never sees an Ended for a touch whose beginning it was not shown.
        Assert.Equal(new[] { (1, TouchPhase.Ended) }, Touches().Select(t => (t.FingerId, t.Phase)));
        Assert.False(button.IsPressed);

        // The next press with the same finger on the field is the field's.
        run.Step();
        // The same place was hidden while finger 0 was sliding there from the button. What counts
        // is where the press began, and that is decided afresh once the earlier touch has ended.
        Input.FeedFinger(0, new Vector2(540, 1000));
        run.Step();
        Assert.Equal(new[] { 0 }, Touches().Select(t => t.FingerId));
    }
}
