namespace Brakko.Engine;

/// <summary>Screens registered by name with a builder and loaded by name; the screens of the build order can also be
/// loaded by their build index. Screens outside it (an error screen, a debug screen) have no index.</summary>
public static class Scenes
{
    static readonly List<(string name, Action build, int buildIndex)> registry = new();
    static readonly List<string> buildOrder = new();
    static string? pending;

    /// <summary>Fired after a scene has been built (name of the new scene).</summary>
    public static event Action<string>? Loaded;

    public static string ActiveSceneName => ObjectRegistry.Active.Name;

    public static int ActiveBuildIndex => ObjectRegistry.Active.BuildIndex;

    public static Scene ActiveScene => ObjectRegistry.Active;

    /// <summary>The scene of objects that survive loads.</summary>
    public static Scene SurvivorScene => ObjectRegistry.Survivors;

    /// <summary>Screens in the build order.</summary>
    public static int Count => buildOrder.Count;

    public static string NameAt(int buildIndex) => buildOrder[buildIndex];

    public static string? PendingLoad => pending;

    /// <summary>Asked for the screen to build in place of the one requested, just before it is built, whichever way it
    /// was requested; a name that is not registered keeps the requested screen.</summary>
    public static Func<string, string>? Redirect { get; set; }

    /// <summary>Adds a screen at the end of the build order (or gives a registered one a new builder).</summary>
    public static void Register(string name, Action build) => Add(name, build, true);

    /// <summary>Adds a screen that is loaded by name alone and has no build index.</summary>
    public static void RegisterOutsideBuildOrder(string name, Action build) => Add(name, build, false);

    static void Add(string name, Action build, bool inBuildOrder)
    {
        int at = IndexOf(name);
        if (at >= 0)
        {
            registry[at] = (name, build, registry[at].buildIndex);
            return;
        }
        int index = -1;
        if (inBuildOrder)
        {
            index = buildOrder.Count;
            buildOrder.Add(name);
        }
        registry.Add((name, build, index));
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

    /// <summary>Loads the screen at this place of the build order; an index past either end is refused with an
    /// error log and the current screen stays.</summary>
    public static bool Load(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= buildOrder.Count)
        {
            Log.Error("Scene load refused: build index " + buildIndex + " is out of range.");
            return false;
        }
        return Load(buildOrder[buildIndex]);
    }

    internal static void Reset()
    {
        registry.Clear();
        buildOrder.Clear();
        pending = null;
        Loaded = null;
        Redirect = null;
    }

    /// <summary>Replaces the scene now (end of frame): the old scene's objects are destroyed, survivors stay.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1031:Do not catch general exception types", Justification = "A builder that fails is logged and leaves what it built; the frame and the program go on.")]
    internal static void ProcessPendingLoad()
    {
        if (pending == null)
        {
            return;
        }
        string name = pending;
        pending = null;
        string? instead = Redirect?.Invoke(name);
        if (instead != null && instead != name && IndexOf(instead) >= 0)
        {
            Log.Info("Scene '" + name + "' was asked for; '" + instead + "' is built in its place.");
            name = instead;
        }
        int index = IndexOf(name);
        var old = ObjectRegistry.Active;
        foreach (var root in old.roots.ToArray())
        {
            ObjectRegistry.DestroyNow(root);
        }
        ObjectRegistry.FlushDestroyed();
        var scene = new Scene(name, registry[index].buildIndex);
        ObjectRegistry.Active = scene;
        ObjectRegistry.Building = scene;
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
            ObjectRegistry.Building = null;
        }
        Loaded?.Invoke(name);
    }
}
