using Brakko.Engine;

namespace Brakko.Game;

/// <summary>Finds the one component of a kind on the screen for a panel's class-wide cache (the pause, help, share,
/// review, rate and purchase panels): the cached one while it lives, else searched again, with an error in the log when
/// the screen has none.</summary>
public static class SceneInstance
{
    public static T? Find<T>(ref T? cache) where T : Component
    {
        if (cache != null && !cache.IsDestroyed)
        {
            return cache;
        }
        cache = SceneObject.FindObjectOfType<T>();
        if (cache == null)
        {
            Log.Error("There needs to be one active " + typeof(T).Name + " script on an object in your scene.");
        }
        return cache;
    }
}
