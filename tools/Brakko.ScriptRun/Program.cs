using System.Globalization;
using System.Numerics;
using Brakko.Desktop;
using Brakko.Engine;
using Brakko.Game;

// Usage: dotnet run --project tools/Brakko.ScriptRun -- SCRIPT [--seed N] [--data-dir DIR]
// Plays a window script (the --script form) headless, frame for frame as the window plays it at 540x960 with the same
// seed, and prints when each screen starts, every log line, and at each screenshot line the player's state. A seeded
// game with the same input is the same game, so this shows in a second where a long script's games end and what they
// paid, which is how the frames of the first-evening test were found. Nothing is drawn; the data folder is a fresh
// temporary one unless --data-dir names one.
if (args.Length == 0 || args[0].StartsWith('-'))
{
    Console.Error.WriteLine("usage: Brakko.ScriptRun SCRIPT [--seed N] [--data-dir DIR]");
    return 2;
}
int seed = 1;
string? dataDir = null;
for (int i = 1; i + 1 < args.Length; i += 2)
{
    if (args[i] == "--seed")
    {
        seed = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
    }
    else if (args[i] == "--data-dir")
    {
        dataDir = args[i + 1];
    }
}
var script = InputScript.Load(args[0]);
Log.ToStandardError = false;
using var runner = new HeadlessRunner(dataDir, seed, Path.Combine(AppContext.BaseDirectory, "assets"));
Log.OpenFile(runner.DataFolder);
AudioSystem.Output = new SilentAudioOutput();
GameScenes.RegisterAll();
Screen.SetSize((int)InputScript.LogicalWidth, (int)InputScript.LogicalHeight);
var sink = new Sink();
Log.LineWritten += (level, message) => Console.WriteLine($"{sink.Frame,7}  {level} {message}");
runner.Load(SceneLoader.START_SCENE);
int last = script.Actions.Count > 0 ? script.Actions[^1].Frame : 0;
string scene = "";
for (int frame = 1; frame <= last + 1 && !sink.Quit; frame++)
{
    sink.Frame = frame;
    script.Advance(frame, sink);
    if (script.FingerDown)
    {
        Input.FeedFinger(0, Engine(script.FingerPosition));
    }
    if (script.HoverPosition is { } hover)
    {
        Input.FeedHover(Engine(hover));
    }
    Brakko.Engine.Engine.Step(1f / 60f);
    if (Scenes.ActiveSceneName != scene)
    {
        scene = Scenes.ActiveSceneName;
        Console.WriteLine($"{frame,7}  screen {scene}");
    }
    if (sink.Shot != null)
    {
        var s = GameSession.Instance;
        var p = s.PlayerData;
        Console.WriteLine($"{frame,7}  screenshot {sink.Shot}: balance {p.Coin.GetValue()}, this game's coins {s.CurrentCoin}, "
            + $"score {s.CurrentScore}, best {p.BestScore.GetValue()}, carrying {p.WeaponSlotId1} and {p.WeaponSlotId2}, "
            + $"owning {string.Join(' ', p.WeaponUnlockedId)}, video {(s.CanOfferVideoReward ? "offered" : "not offered yet")}, "
            + $"advert count {SettingsStore.GetInt(AdManager.gameOverAdRequestCountKey, 0)}");
        sink.Shot = null;
    }
}
Log.CloseFile();
return 0;

static Vector2 Engine(Vector2 logical) =>
    new(logical.X * Screen.Width / InputScript.LogicalWidth, Screen.Height - logical.Y * Screen.Height / InputScript.LogicalHeight);

/// <summary>The script's other actions, as the window takes them; a screenshot only marks the frame.</summary>
sealed class Sink : IScriptSink
{
    public int Frame { get; set; }

    public bool Quit { get; private set; }

    public string? Shot { get; set; }

    public void ScriptLift() => Input.FeedLift(0);

    public void ScriptKey(string key, bool down) => Input.FeedKey(key, down);

    public void ScriptScroll(float steps) => Input.FeedScroll(steps);

    public void ScriptScreenshot(string file) => Shot = file;

    public void ScriptResize(int width, int height) => Screen.SetSize(width, height);

    public void ScriptQuit() => Quit = true;
}
