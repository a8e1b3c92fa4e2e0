namespace Brakko.Engine;

/// <summary>Screens registered by name with a builder, in build order, and loaded by name or index.</summary>
public static class Scenes
{
    static readonly List<(string name, Action build)> registry = new();
    static string? pending;

    /// <summary>Fired after a scene has been built (name of the new scene).</summary>
    public static event Action<string>? Loaded;

    public static string ActiveSceneName => Runtime.Active.Name;

    public static int ActiveBuildIndex => Runtime.Active.BuildIndex;

    public static Scene ActiveScene => Runtime.Active;

    /// <summary>The scene of objects that survive loads.</summary>
    public static Scene SurvivorScene => Runtime.Survivors;

    public static int Count => registry.Count;

    public static string NameAt(int buildIndex) => registry[buildIndex].name;

    public static string? PendingLoad => pending;

    public static void Register(string name, Action build)
    {
        for (int i = 0; i < registry.Count; i++)
        {
            if (registry[i].name == name)
            {
                registry[i] = (name, build);
                return;
            }
        }
        registry.Add((name, build));
    }

    public static bool IsRegistered(string name) => IndexOf(name) >= 0;

    static int IndexOf(string name)
    {
        for (int i = 0; i < registry.Count; i++)
        {
            if (registry[i].name == name)
            {
                return i;
            }
        }
        return -1;
    }

    /// <summary>Asks for the scene to replace the current one at the end of this frame. Unknown or empty names are refused.</summary>
    public static bool Load(string? name)
    {
        if (string.IsNullOrEmpty(name))
        {
            Log.Error("Scene load refused: no scene name given.");
            return false;
        }
        if (IndexOf(name) < 0)
        {
            Log.Error("Scene load refused: '" + name + "' is not a registered scene.");
            return false;
        }
        pending = name;
        return true;
    }

    public static bool Load(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= registry.Count)
        {
            Log.Error("Scene load refused: build index " + buildIndex + " is out of range.");
            return false;
        }
        return Load(registry[buildIndex].name);
    }

    internal static void Reset()
    {
        registry.Clear();
        pending = null;
        Loaded = null;
    }

    /// <summary>Replaces the scene now (end of frame): the old scene's objects are destroyed, survivors stay.</summary>
    internal static void ProcessPendingLoad()
    {
        if (pending == null)
        {
            return;
        }
        string name = pending;
        pending = null;
        int index = IndexOf(name);
        var old = Runtime.Active;
        foreach (var root in old.roots.ToArray())
        {
            Runtime.DestroyNow(root);
        }
        Runtime.FlushDestroyed();
        var scene = new Scene(name, index);
        Runtime.Active = scene;
        Runtime.Building = scene;
        try
        {
            registry[index].build();
        }
        catch (Exception e)
        {
            Log.Error("Scene '" + name + "' failed to build: " + e);
        }
        finally
        {
            Runtime.Building = null;
        }
        Loaded?.Invoke(name);
    }
}
