using Brakko.Engine;

namespace Brakko.Game.AdNetworks;

/// <summary>Delivers the stand-in networks' events on the main thread, in the frame after the one that raised them, as a
/// real network's callbacks arrive after the call that caused them. Lives on a run-long object made at the first use.</summary>
public sealed class AdNetworkEvents : Component
{
    static AdNetworkEvents? pump;
    static readonly List<(int frame, Action action)> queue = new();
    static readonly List<Action> due = new();

    static AdNetworkEvents()
    {
        Engine.Engine.Resetting += () =>
        {
            pump = null;
            queue.Clear();
            due.Clear();
        };
    }

    /// <summary>Events raised but not yet delivered.</summary>
    public static int Pending => queue.Count;

    /// <summary>Queues an event for the next frame.</summary>
    public static void Post(Action action)
    {
        EnsurePump();
        queue.Add((GameTime.FrameCount, action));
    }

    static void EnsurePump()
    {
        if (pump != null && !pump.IsDestroyed)
        {
            return;
        }
        var host = new SceneObject("Ad Networks");
        host.SurviveSceneLoads();
        pump = host.AddComponent<AdNetworkEvents>();
    }

    protected override void OnUpdate()
    {
        if (queue.Count == 0)
        {
            return;
        }
        int now = GameTime.FrameCount;
        for (int i = 0; i < queue.Count; i++)
        {
            if (queue[i].frame < now)
            {
                due.Add(queue[i].action);
                queue.RemoveAt(i);
                i--;
            }
        }
        // Handlers may raise further events; those wait for the next frame.
        for (int i = 0; i < due.Count; i++)
        {
            try
            {
                due[i]();
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                Log.Error("Ad network event handler failed: " + e);
            }
        }
        due.Clear();
    }

    protected override void OnDestroy()
    {
        if (pump == this)
        {
            pump = null;
        }
    }
}
