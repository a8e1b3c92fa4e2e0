using Brakko.Engine;
using Brakko.Game;

namespace Brakko.Game.Tests;

/// <summary>A headless run of the real game (<see cref="HeadlessGame"/>): "0_Start_Menu" booted and one frame stepped
/// (so the session has loaded its data). Analytics reports ready at once unless asked otherwise; the stand-in ad
/// networks have nothing to show unless <c>adverts</c> is set (then the shipped ad settings apply, changeable in
/// <c>beforeBoot</c> through <see cref="AdSettings.Entity"/>).</summary>
public sealed class GameTestRun : IDisposable
{
    public GameTestRun(string? dataFolder = null, int seed = 12345, bool boot = true, bool analyticsReady = true,
        Action<GameTestRun>? beforeBoot = null, string firstScene = SceneLoader.START_SCENE, bool adverts = false)
    {
        Game = new HeadlessGame(dataFolder, seed, new HeadlessGameOptions { AnalyticsReady = analyticsReady, Adverts = adverts });
        beforeBoot?.Invoke(this);
        if (boot)
        {
            Game.Boot(firstScene);
        }
    }

    public HeadlessGame Game { get; }

    public HeadlessRunner Runner => Game.Runner;

    /// <summary>Completes the analytics check when the run was made with analyticsReady: false.</summary>
    public TaskCompletionSource<DependencyStatus> AnalyticsCheck => Game.AnalyticsCheck;

    public string DataFolder => Game.DataFolder;

    public string PlayerFilePath => Game.PlayerFilePath;

    public GameSession Session => Game.Session;

    public PlayerData Player => Game.Player;

    public string ActiveScene => Game.ActiveScene;

    public void Step(int frames = 1) => Game.Step(frames);

    public void StepSeconds(float seconds) => Game.StepSeconds(seconds);

    public bool StepUntil(Func<bool> condition, int maxFrames = 6000) => Game.StepUntil(condition, maxFrames);

    /// <summary>Loads a scene by name (again, when it is the active one) and steps until it is active and has started.</summary>
    public void GoTo(string scene) => Game.GoTo(scene);

    public void Dispose() => Game.Dispose();
}
