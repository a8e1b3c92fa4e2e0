/*
 * Checks the text form of timed input from both ends: what a script parses into and writes back
 * as, and what happens when a player feeds it to the engine. The parsing tests compare text or
 * events and need no engine. The others start a HeadlessRunner, and those with a player call Play
 * for a frame before stepping that frame, so the engine meets the events in the frame they are
 * written for. Script positions are logical, counted down from the top left, while the engine's
 * screen counts up from the bottom left.
 */
using System.Numerics;
using Brakko.Engine;

namespace Brakko.Engine.Tests;

/// <summary>The one text form of timed input (window scripts, headless runs and recorded games) and its player.</summary>
public class InputScriptTests
{
    /// <summary>Each line and the events it stands for, written back as the recorded form writes them.</summary>
    [Theory]
    [InlineData("at 5 tap 100 200", "at 5 down 100 200\nat 7 up\n")]
    [InlineData("at 1 swipe 0 0 30 60 3", "at 1 down 0 0\nat 2 move 10 20\nat 3 move 20 40\nat 4 move 30 60\nat 5 up\n")]
    [InlineData("at 2 key Escape", "at 2 keydown Escape\nat 3 keyup Escape\n")]
    [InlineData("AT 0.5s Down 1.5 2 finger 3   # a comment", "at 30 down 1.5 2 finger 3\n")]
    [InlineData("at 4 tap \"Play # Button\"  # quoted names keep spaces and '#'", "at 4 down \"Play # Button\"\nat 6 up\n")]
    [InlineData("at 9 scroll -2.5\nat 9 hover 3 4\nat 9 screenshot a.png\nat 9 resize 600 800\nat 9 blur\nat 9 focus\nat 9 cancel\nat 9 quit",
        "at 9 scroll -2.5\nat 9 hover 3 4\nat 9 screenshot a.png\nat 9 resize 600 800\nat 9 blur\nat 9 focus\nat 9 cancel\nat 9 quit\n")]
    // Later lines of an earlier frame fall before a tap's lift; one frame's events keep their written order.
    [InlineData("at 10 tap 1 1\nat 11 keydown A\nat 10 keydown B", "at 10 down 1 1\nat 10 keydown B\nat 11 keydown A\nat 12 up\n")]
    public void ALineStandsForItsEventsAndWritesBackAsThem(string script, string written)
    {
        // Shorthand lines are spread over frames while parsing. A tap at 5 lifts at 7, a key is
        // let go one frame later, and 0.5s becomes frame 30, at 60 frames a second. A swipe of 3
        // steps to 30 60 moves by 10 20 a frame and lifts in the frame after its last move.
        var events = InputScript.Parse(script);
        Assert.Equal(written, InputScript.Write(events));
        // The written form has to be stable: reading it again and writing it must give the same
        // text.
        Assert.Equal(written, InputScript.Write(InputScript.Parse(written)));
    }

    /// <summary>
    /// A comment on a line of its own is read as a name and a value split at the first blanks, with
    /// outer blanks trimmed. Ordinary remarks therefore land in the header too: "# just a note"
    /// gives "just" the value "a note".
    /// </summary>
    [Fact]
    public void HeaderLinesAreReadAndCommentsAreSkipped()
    {
        var header = new Dictionary<string, string>();
        var events = InputScript.Parse("# seed 42\n#   level   3 \n\n# just a note\nat 1 up # lift\n", header);
        Assert.Equal("42", header["seed"]);
        Assert.Equal("3", header["level"]);
        Assert.Equal("a note", header["just"]);
        Assert.Equal([new InputEvent(1, InputEventKind.Up)], events);
    }

    [Theory]
    [InlineData("at 3 jump 1 2", "unknown command")]
    [InlineData("tap 1 2", "expected 'at FRAME")]
    [InlineData("at 0 up", "frames count from 1")]
    [InlineData("at 3 down 1 2 finger 10", "finger")]
    [InlineData("at 3 tap \"Play", "closing quote")]
    [InlineData("at 3 tap \"\"", "widget")]
    [InlineData("at 3 down 20000 1", "position")]
    [InlineData("at 3 resize 16384 960", "resize takes a size from 64 to 8192")]
    [InlineData("at 3 screenshot shot.jpg", ".png")]
    public void ABadLineIsRefusedWithItsNumberAndWhy(string line, string why)
    {
        // A good line comes first, so the reported number must be the 2 of the bad line and not a
        // constant 1.
        var e = Assert.Throws<FormatException>(() => InputScript.Parse("at 1 up\n" + line + "\n"));
        Assert.StartsWith("line 2: ", e.Message);
        Assert.Contains(why, e.Message);
    }

    /// <summary>A recorded game holds only what the input system was fed, in order; anything else is not a record.</summary>
    [Theory]
    [InlineData("at 1 down 1 2\nat 2 move 3 4 finger 1\nat 2 up\nat 3 resize 600 800\n", true)]
    [InlineData("at 1 tap 1 2\n", false)]
    [InlineData("at 1 swipe 1 2 3 4 5\n", false)]
    [InlineData("at 1 down \"Play Button\"\n", false)]
    [InlineData("at 1s up\n", false)]
    [InlineData("at 5 up\nat 4 up\n", false)]
    public void ARecordedGameHoldsOnlyRecordedLines(string text, bool accepted)
    {
        var header = new Dictionary<string, string>();
        if (accepted)
        {
            // Recorded text must come back character for character, which holds only for lines
            // already in the form that Write produces.
            Assert.Equal(text, InputScript.Write(InputScript.ParseRecorded(text, header)));
        }
        else
        {
            // Refused are the shorthands tap and swipe, a widget's name in place of a position, a
            // frame given in seconds, and frames that run backwards.
            Assert.Throws<FormatException>(() => InputScript.ParseRecorded(text, header));
        }
    }

    [Fact]
    public void ALogicalPositionMapsToTheScreenAndBack()
    {
        using var run = new HeadlessRunner();
        Screen.SetSize(1080, 1920);
        // At 1080x1920 one logical unit is two pixels and y is turned over: logical (270, 960)
        // gives (540, 1920 - 2 * 960) = (540, 0). Back again, (270, 480) gives (135, (1920 - 480)
        // / 2) = (135, 720).
        Assert.Equal(new Vector2(0, 1920), LogicalScreen.ToScreen(Vector2.Zero));
        Assert.Equal(new Vector2(540, 0), LogicalScreen.ToScreen(new Vector2(270, 960)));
        Assert.Equal(new Vector2(135, 720), LogicalScreen.ToLogical(new Vector2(270, 480)));
    }

    /// <summary>A widget is tapped where it is on the frame of the tap, not where it was when the script was read; a name
    /// that shows nowhere taps nothing.</summary>
    [Fact]
    public void ANamedWidgetIsTappedWhereItIsOnThatFrame()
    {
        using var run = new HeadlessRunner();
        Screen.SetSize(1080, 1920);
        var root = new SceneObject("Canvas");
        root.AddComponent<Canvas>();
        // The reference size equals the screen size, so one canvas unit is one pixel. With the
        // anchors at the bottom left, the button's position below can be read as screen pixels.
        root.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(1080, 1920);
        var rt = new SceneObject("Go Button", root.Transform).AddComponent<RectTransform>();
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.AnchoredPosition = new Vector2(200, 300);
        rt.SizeDelta = new Vector2(100, 100);
        rt.SceneObject.AddComponent<Image>();
        int clicks = 0;
        rt.SceneObject.AddComponent<Button>().OnClick.AddListener(() => clicks++);
        var player = new InputScriptPlayer(InputScript.Parse("at 3 tap \"Go Button\"\nat 10 tap \"No Such Button\""));
        var warnings = new List<string>();
        // The log event is static, so the handler is taken off in the finally block even when an
        // assertion fails inside the loop.
        Log.LineWritten += Note;
        try
        {
            for (int frame = 1; frame <= 12; frame++)
            {
                // The button moves after the script was parsed and before the tap in frame 3, so a
                // position looked up while parsing would miss it.
                if (frame == 2)
                {
                    rt.AnchoredPosition = new Vector2(800, 1500);
                }
                player.Play(frame);
                if (frame == 3)
                {
                    // Screen (800, 1500) is logical (400, 210), since (1920 - 1500) / 2 = 210.
                    Assert.Equal(LogicalScreen.ToLogical(new Vector2(800, 1500)), player.FingerPosition);
                }
                run.Step();
            }
        }
        finally
        {
            Log.LineWritten -= Note;
        }
        // The button is clicked by the first tap alone. The loop runs to frame 12 so that the
        // second tap's lift, two frames after 10, is played and the player can finish.
        Assert.Equal(1, clicks);
        Assert.True(player.Finished);
        Assert.Contains(warnings, w => w.Contains("No Such Button", StringComparison.Ordinal));

        void Note(string level, string message) => warnings.Add(level + " " + message);
    }

    /// <summary>A held scripted finger stays at its place in the logical window when the screen changes size under it.</summary>
    [Fact]
    public void AHeldFingerFollowsTheScreenSize()
    {
        using var run = new HeadlessRunner();
        run.Register("s", () => { });
        run.Load("s");
        Screen.SetSize(540, 960);
        // The script holds no move between press and lift, so a change of the finger's position
        // can come only from the resize.
        var player = new InputScriptPlayer(InputScript.Parse("at 1 down 270 480\nat 3 resize 1080 1920\nat 6 up"));
        var seen = new List<Vector2>();
        for (int frame = 1; frame <= 7; frame++)
        {
            player.Play(frame);
            run.Step();
            // Frames without a touch add nothing, so the last entry is the last place where the
            // finger was seen.
            if (Input.TouchCount > 0)
            {
                seen.Add(Input.GetTouch(0).Position);
            }
        }
        // Logical (270, 480) is the middle of the window. That is pixel (270, 480) at 540x960 and
        // (540, 960) at twice the size.
        Assert.Equal(new Vector2(270, 480), seen[0]);
        Assert.Equal(new Vector2(540, 960), seen[^1]);
        Assert.False(player.FingerDown);
    }
}
