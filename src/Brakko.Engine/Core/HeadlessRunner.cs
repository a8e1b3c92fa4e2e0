namespace Brakko.Engine;

/// <summary>Drives the game without a window: fresh engine, a data folder, a seed, then frames of a fixed length.</summary>
public sealed class HeadlessRunner : IDisposable
{
    public HeadlessRunner(string? dataFolder = null, int seed = 12345, string? assetsRoot = null)
    {
        Engine.Reset();
        DataFolder = dataFolder ?? Path.Combine(Path.GetTempPath(), "brakko-test-" + Guid.NewGuid().ToString("N"));
        OwnsFolder = dataFolder == null;
        DataPaths.PersistentDataPath = DataFolder;
        DataPaths.TemporaryCachePath = Path.Combine(DataFolder, "tmp");
        SettingsStore.Reload();
        GameRandom.Seed(seed);
        if (assetsRoot != null)
        {
            BuiltInAssets.Root = assetsRoot;
        }
    }

    public string DataFolder { get; }

    bool OwnsFolder { get; }

    /// <summary>Frame length used by <see cref="Step"/>.</summary>
    public float FrameTime { get; set; } = 1f / 60f;

    public void Register(string name, Action build) => Scenes.Register(name, build);

    public void Load(string name) => Engine.Boot(name);

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Engine.Step(FrameTime);
        }
    }

    /// <summary>Steps until the condition holds or the frame budget runs out; returns whether it held.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 6000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }
            Engine.Step(FrameTime);
        }
        return condition();
    }

    /// <summary>Steps for this many seconds of unscaled time.</summary>
    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / FrameTime - 1e-4f));

    public void Dispose()
    {
        Engine.Reset();
        if (OwnsFolder)
        {
            try
            {
                Directory.Delete(DataFolder, true);
            }
            catch (IOException)
            {
            }
        }
    }
}
