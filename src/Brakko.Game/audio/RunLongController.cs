using Brakko.Engine;

namespace Brakko.Game;

/// <summary>A controller that lives for the whole run: the first copy stays and survives scene loads, copies that later
/// scenes bring remove themselves, and one is made on request when no scene has brought it.</summary>
public abstract class RunLongController<T> : Component where T : RunLongController<T>, new()
{
    static T? instance;

    static RunLongController()
    {
        Engine.Engine.Resetting += () => instance = null;
    }

    /// <summary>The surviving controller; made on request when no scene has brought one.</summary>
    public static T Instance
    {
        get
        {
            if (instance == null || instance.IsDestroyed)
            {
                instance = null;
                new SceneObject(typeof(T).Name).AddComponent<T>();
            }
            return instance!;
        }
    }

    protected bool IsTheInstance => instance == this;

    /// <summary>Runs once, on the copy that stays.</summary>
    protected abstract void SetUp();

    protected override void OnCreate()
    {
        if (instance != null && instance != this && !instance.IsDestroyed)
        {
            // The running one continues; this copy removes itself.
            SceneObject.Destroy(SceneObject);
        }
        else
        {
            instance = (T)this;
        }
        SceneObject.SurviveSceneLoads();
        if (IsTheInstance)
        {
            SetUp();
        }
    }

    protected override void OnDestroy()
    {
        if (IsTheInstance)
        {
            instance = null;
        }
    }
}
