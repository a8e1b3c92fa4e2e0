using Brakko.Engine;

namespace Brakko.Game;

/// <summary>One class-wide instance of a controller, found in the loaded scenes or created on first request; lives with its scene.</summary>
public abstract class Singleton<T> : Component where T : Singleton<T>, new()
{
    static T? instance;

    public static Action? onRequestInstance;
    public static Action? onCreateInstance;
    public static Action? onUpdateInstance;

    static Singleton()
    {
        // Class-wide state belongs to one run of the engine.
        Engine.Engine.Resetting += () =>
        {
            instance = null;
            onRequestInstance = null;
            onCreateInstance = null;
            onUpdateInstance = null;
        };
    }

    /// <summary>The instance; searched for, or created, when none is known. Never empty.</summary>
    public static T Instance
    {
        get
        {
            if (instance == null || instance.IsDestroyed)
            {
                instance = null;
                var found = SceneObject.FindObjectsOfType<T>();
                if (found.Count > 0)
                {
                    instance = found[0];
                    if (found.Count > 1)
                    {
                        Log.Info("More than 1 instance is created. Destroying duplicate instances.");
                        for (int i = 1; i < found.Count; i++)
                        {
                            if (found[i].SceneObject != instance.SceneObject)
                            {
                                SceneObject.Destroy(found[i].SceneObject);
                            }
                        }
                    }
                    onUpdateInstance?.Invoke();
                }
                else
                {
                    var host = new SceneObject(typeof(T).Name);
                    var created = host.AddComponent<T>();
                    // The new component's creation step may already have found itself.
                    instance ??= created;
                    onCreateInstance?.Invoke();
                }
            }
            onRequestInstance?.Invoke();
            return instance;
        }
    }

    /// <summary>The instance known right now, without searching or creating one.</summary>
    public static T? CurrentInstance => instance is { IsDestroyed: false } ? instance : null;

    public static bool CreateIfNeed() => Instance != null;

    /// <summary>Names the host object after the class.</summary>
    protected virtual void InitializeInstance()
    {
        SceneObject.Name = typeof(T).Name;
    }

    protected override void OnCreate()
    {
        InitializeInstance();
    }

    protected override void OnDestroy()
    {
        // Whichever object goes, the next request searches again.
        instance = null;
    }
}

/// <summary>A singleton whose instance survives scene loads; copies brought by later scenes remove themselves.</summary>
public abstract class PersistentSingleton<T> : Singleton<T> where T : Singleton<T>, new()
{
    protected override void OnCreate()
    {
        base.OnCreate();
        var current = Instance;
        if (current != null && current.SceneObject != SceneObject)
        {
            SceneObject.Destroy(SceneObject);
            return;
        }
        current?.SceneObject.SurviveSceneLoads();
    }

    /// <summary>True while this component is a copy that is removing itself.</summary>
    protected bool IsDuplicate => SceneObject.IsDestroying;
}
