using System.Globalization;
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
var sink = new Sink();
using var game = new HeadlessGame(dataDir, seed, new HeadlessGameOptions { Adverts = true, WindowAnalytics = true, Audio = new SilentAudioOutput() });
Log.OpenFile(game.DataFolder);
Screen.SetSize((int)LogicalScreen.Width, (int)LogicalScreen.Height);
Log.LineWritten += (level, message) => Console.WriteLine($"{game.ScriptFrame,7}  {level} {message}");
game.Boot(stepFirstFrame: false);
game.FeedScript(script, sink);
int last = game.Script!.LastFrame;
string scene = "";
while (game.ScriptFrame <= last && !sink.Quit)
{
    game.Step();
    int frame = game.ScriptFrame;
    if (Scenes.ActiveSceneName != scene)
    {
        scene = Scenes.ActiveSceneName;
        Console.WriteLine($"{frame,7}  screen {scene}");
    }
    if (sink.Shot != null)
    {
        var s = GameSession.Instance;
        var p = s.PlayerData;
        Console.WriteLine($"{frame,7}  screenshot {sink.Shot}: balance {p.Coin.GetValue()}, this game's coins {game.Coins}, "
            + $"score {game.Score}, best {p.BestScore.GetValue()}, carrying {p.WeaponSlotId1} and {p.WeaponSlotId2}, "
            + $"owning {string.Join(' ', p.WeaponUnlockedId)}, video {(s.CanOfferVideoReward ? "offered" : "not offered yet")}, "
            + $"advert count {SettingsStore.GetInt(AdManager.gameOverAdRequestCountKey, 0)}");
        sink.Shot = null;
    }
}
Log.CloseFile();
return 0;

/// <summary>The script's window actions, as the window takes them; a screenshot only marks the frame.</summary>
sealed class Sink : IInputScriptHost
{
    public bool Quit { get; private set; }

    public string? Shot { get; set; }

    public void ScriptKey(string key, bool down) => Input.FeedKey(key, down);

    public void ScriptScreenshot(string file) => Shot = file;

    public void ScriptResize(int width, int height) => Screen.SetSize(width, height);

    public void ScriptQuit() => Quit = true;
}
