/*
 * Wraps one newly constructed object; static helpers forward its own and in-hierarchy active
 * states separately, deriving neither from the other.
 */
namespace Brakko.Engine;

/// <summary>Creates an object without running activation steps, for cloning.</summary>
readonly struct SceneObjectBuilder
{
    public SceneObjectBuilder(string name)
    {
        Object = new SceneObject(name);
    }

    /// <summary>
    /// Null in a default instance, since that skips the constructor.
    /// </summary>
    public SceneObject Object { get; }

    internal static void SetActiveQuiet(SceneObject o, bool activeInHierarchy) => o.SetHierarchyQuiet(activeInHierarchy);

    internal static void SetSelfQuiet(SceneObject o, bool activeSelf) => o.SetSelfQuiet(activeSelf);
}
