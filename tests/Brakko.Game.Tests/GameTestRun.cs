using Brakko.Engine;
using Brakko.Game;

namespace Brakko.Game.Tests;

/// <summary>A headless run of the real game: the shipped assets, every scene registered, "0_Start_Menu" booted and one
/// frame stepped (so the session has loaded its data). Analytics reports ready at once unless asked otherwise; the stand-in
/// ad networks have nothing to show unless <c>adverts</c> is set (then the shipped ad settings apply, changeable in
/// <c>beforeBoot</c> through <see cref="AdSettings.Entity"/>).</summary>
public sealed class GameTestRun : IDisposable
{
    public GameTestRun(string? dataFolder = null, int seed = 12345, bool boot = true, bool analyticsReady = true,
        Action<GameTestRun>? beforeBoot = null, string firstScene = SceneLoader.START_SCENE, bool adverts = false)
    {
        Runner = new HeadlessRunner(dataFolder, seed, Path.Combine(AppContext.BaseDirectory, "assets"));
        AnalyticsService.DependencyCheckOverride = analyticsReady
            ? () => Task.FromResult(DependencyStatus.Available)
            : () => AnalyticsCheck.Task;
        GameScenes.RegisterAll();
        if (!adverts)
        {
            AdSettings.Entity!.StandIn.NoFill();
        }
        beforeBoot?.Invoke(this);
        if (boot)
        {
            Runner.Load(firstScene);
            Runner.Step();
        }
    }

    public HeadlessRunner Runner { get; }

    /// <summary>Completes the analytics check when the run was made with analyticsReady: false.</summary>
    public TaskCompletionSource<DependencyStatus> AnalyticsCheck { get; } = new(TaskCreationOptions.None);

    public string DataFolder => Runner.DataFolder;

    public string PlayerFilePath => Path.Combine(DataFolder, "player_data");

    public GameSession Session => GameSession.Instance;

    public PlayerData Player => GameSession.Instance.PlayerData;

    public string ActiveScene => Scenes.ActiveSceneName;

    public void Step(int frames = 1) => Runner.Step(frames);

    public void StepSeconds(float seconds) => Runner.StepSeconds(seconds);

    public bool StepUntil(Func<bool> condition, int maxFrames = 6000) => Runner.StepUntil(condition, maxFrames);

    /// <summary>Loads a scene by name (again, when it is the active one) and steps until it is active and has started.</summary>
    public void GoTo(string scene)
    {
        Scenes.Load(scene);
        // The load happens at the end of a frame.
        Runner.Step();
        Runner.StepUntil(() => Scenes.ActiveSceneName == scene, 10);
        Runner.Step();
    }

    public void Dispose() => Runner.Dispose();
}
