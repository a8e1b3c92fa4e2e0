using Brakko.Engine;

namespace Brakko.Game;

/// <summary>How a headless game starts. The defaults are the tests' world: analytics ready at once and stand-in ad
/// networks with nothing to show.</summary>
public sealed class HeadlessGameOptions
{
    /// <summary>The shipped assets; null takes the "assets" folder beside the program.</summary>
    public string? AssetsRoot { get; init; }

    /// <summary>The analytics check reports ready at once; otherwise it waits for <see cref="HeadlessGame.AnalyticsCheck"/>.</summary>
    public bool AnalyticsReady { get; init; } = true;

    /// <summary>The analytics check runs as it does in the window (ready after a short wait in real time), for a run
    /// that should match a window's frame for frame.</summary>
    public bool WindowAnalytics { get; init; }

    /// <summary>The shipped ad settings apply (changeable before <see cref="HeadlessGame.Boot"/> through
    /// <see cref="AdSettings.Entity"/>); otherwise the stand-in networks never fill.</summary>
    public bool Adverts { get; init; }

    /// <summary>Where sound goes; null keeps the engine's own output.</summary>
    public IAudioOutput? Audio { get; init; }
}

/// <summary>The real game without a window, for tests, tools and a server that replays games: a data folder, a seed,
/// every screen registered; boot, step, feed an input script, read the score, the coins and the player record. One runs
/// at a time (the engine is process-wide).</summary>
public sealed class HeadlessGame : IDisposable
{
    InputScriptPlayer? script;
    int scriptFrame;

    /// <summary>Prepares the engine and the data folder (a fresh temporary one when null, removed again on dispose);
    /// nothing runs until <see cref="Boot"/>.</summary>
    public HeadlessGame(string? dataFolder = null, int seed = 12345, HeadlessGameOptions? options = null)
    {
        options ??= new HeadlessGameOptions();
        Runner = new HeadlessRunner(dataFolder, seed, options.AssetsRoot ?? Path.Combine(AppContext.BaseDirectory, "assets"));
        if (!options.WindowAnalytics)
        {
            AnalyticsService.DependencyCheckOverride = options.AnalyticsReady
                ? () => Task.FromResult(DependencyStatus.Available)
                : () => AnalyticsCheck.Task;
        }
        if (options.Audio != null)
        {
            AudioSystem.Output = options.Audio;
        }
        GameScenes.RegisterAll();
        if (!options.Adverts)
        {
            AdSettings.Entity!.StandIn.NoFill();
        }
    }

    /// <summary>A game booted on the start menu with its first frame stepped.</summary>
    public static HeadlessGame Start(string? dataFolder = null, int seed = 12345, HeadlessGameOptions? options = null)
    {
        var game = new HeadlessGame(dataFolder, seed, options);
        game.Boot();
        return game;
    }

    public HeadlessRunner Runner { get; }

    /// <summary>Completes the analytics check of a game started with AnalyticsReady off.</summary>
    public TaskCompletionSource<DependencyStatus> AnalyticsCheck { get; } = new(TaskCreationOptions.None);

    public string DataFolder => Runner.DataFolder;

    public string PlayerFilePath => Path.Combine(DataFolder, "player_data");

    public GameSession Session => GameSession.Instance;

    public PlayerData Player => GameSession.Instance.PlayerData;

    /// <summary>This game's score.</summary>
    public int Score => GameSession.Instance.CurrentScore;

    /// <summary>The coins this game has earned so far.</summary>
    public int Coins => GameSession.Instance.CurrentCoin;

    public string ActiveScene => Scenes.ActiveSceneName;

    /// <summary>The script being fed, if any.</summary>
    public InputScriptPlayer? Script => script;

    /// <summary>Frames stepped since the script started (its frame numbers).</summary>
    public int ScriptFrame => scriptFrame;

    /// <summary>Boots the scene (the start menu unless named) and, unless told not to, steps its first frame, after which
    /// the session has loaded the player's data.</summary>
    public void Boot(string firstScene = SceneLoader.START_SCENE, bool stepFirstFrame = true)
    {
        Runner.Load(firstScene);
        if (stepFirstFrame)
        {
            Step();
        }
    }

    /// <summary>Feeds the script from the next frame on (its frame 1); screenshots, quits and resizes go to the host
    /// when one is given (resizes set the screen size otherwise).</summary>
    public void FeedScript(IReadOnlyList<InputEvent> events, IInputScriptHost? host = null)
    {
        script = new InputScriptPlayer(events, host);
        scriptFrame = 0;
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            StepOne();
        }
    }

    /// <summary>Steps for this many seconds of unscaled time.</summary>
    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / Runner.FrameTime - 1e-4f));

    /// <summary>Steps until the condition holds or the frame budget runs out; returns whether it held.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 6000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }
            StepOne();
        }
        return condition();
    }

    /// <summary>Loads a scene by name (again, when it is the active one) and steps until it is active and has started.</summary>
    public void GoTo(string scene)
    {
        Scenes.Load(scene);
        // The load happens at the end of a frame.
        Step();
        StepUntil(() => Scenes.ActiveSceneName == scene, 10);
        Step();
    }

    void StepOne()
    {
        if (script != null)
        {
            script.Play(++scriptFrame);
        }
        Runner.Step();
    }

    public void Dispose() => Runner.Dispose();
}
