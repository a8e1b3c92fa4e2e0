using System.Numerics;
using Brakko.Engine;

namespace Brakko.Engine.Tests;

/// <summary>What a replayed game stands on: a clock that restarts without upsetting routines, fixed frames while
/// recording, and recorded input that plays back to the same numbers the game first got.</summary>
public class ReplayEngineTests
{
    [Fact]
    public void RestartingTheClockKeepsWhatARoutineStillHasToWait()
    {
        using var run = new HeadlessRunner();
        run.Register("s", () => { });
        run.Load("s");
        var counter = new SceneObject("c").AddComponent<Counter>();
        run.StepSeconds(3f);
        var marks = new List<float>();
        counter.StartRoutine(counter.WaitThenMark(1f, marks));
        run.StepSeconds(0.5f);
        Engine.RestartGameClock();
        Assert.Equal(0f, GameTime.Time);
        run.StepSeconds(0.4f);
        Assert.Empty(marks);
        run.StepSeconds(0.2f);
        Assert.Single(marks);
        Assert.InRange(marks[0], 0.45f, 0.55f);
    }

    [Fact]
    public void RecordedInputPlaysBackAsTheSameNumbersAndFramesAreFixedMeanwhile()
    {
        using var run = new HeadlessRunner();
        run.Register("s", () => { });
        run.Load("s");
        Screen.SetSize(1080, 1920);
        var seen = new List<(TouchPhase, Vector2)>();
        void Look()
        {
            for (int i = 0; i < Input.TouchCount; i++)
            {
                var t = Input.GetTouch(i);
                seen.Add((t.Phase, t.Position));
            }
        }

        InputReplay.StartRecording();
        run.FrameTime = 1f / 30f; // a slow host: the recorded game still steps in sixtieths
        Input.FeedFinger(0, new Vector2(123.456f, 789.012f));
        run.Step();
        Assert.Equal(Engine.FixedFrame, GameTime.DeltaTime);
        Look();
        Input.FeedFinger(0, new Vector2(130.3f, 900.9f));
        Input.FeedKey("Tab", true);
        run.Step();
        Look();
        Input.FeedLift(0);
        Input.FeedKey("Tab", false);
        run.Step();
        Look();
        InputReplay.StopRecording();
        var text = InputScript.Write(InputReplay.Recorded);
        Assert.StartsWith("at 1 down ", text);
        Assert.Contains("at 2 keydown Tab\n", text);

        var first = new List<(TouchPhase, Vector2)>(seen);
        seen.Clear();
        run.Step(3);
        InputReplay.StartPlayback(InputScript.ParseRecorded(text, new Dictionary<string, string>()));
        // The viewer's own finger and keys do not reach the game while it plays.
        Input.FeedFinger(1, new Vector2(500f, 500f));
        for (int i = 0; i < 3; i++)
        {
            run.Step();
            Look();
        }
        InputReplay.StopPlayback();
        Assert.Equal(first, seen);
        run.FrameTime = 1f / 60f;
    }
}
