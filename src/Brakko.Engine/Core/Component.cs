using System.Collections;

namespace Brakko.Engine;

/// <summary>Behaviour attached to a scene object. Steps: creation (once, when first active), enable, start (once, before the
/// first per-frame step), per-frame, disable, destruction.</summary>
public abstract class Component
{
    bool enabled = true;
    internal bool created;
    internal bool started;
    internal bool startQueued;
    internal bool destroyed;
    internal bool enabledCalled;
    internal int creationOrder;

    /// <summary>The object this component sits on.</summary>
    public SceneObject SceneObject { get; internal set; } = null!;

    public Transform Transform => SceneObject.Transform;

    public string Name => SceneObject.Name;

    public bool IsDestroyed => destroyed;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
            {
                return;
            }
            enabled = value;
            if (SceneObject != null && SceneObject.ActiveInHierarchy && created)
            {
                if (value)
                {
                    ObjectRegistry.EnableComponent(this);
                }
                else
                {
                    ObjectRegistry.DisableComponent(this);
                }
            }
        }
    }

    /// <summary>Enabled and on an object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => enabled && !destroyed && SceneObject.ActiveInHierarchy;

    protected internal virtual void OnCreate()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    protected internal virtual void OnStart()
    {
    }

    protected internal virtual void OnUpdate()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    protected internal virtual void OnDestroy()
    {
    }

    /// <summary>Called the moment the object is asked to be destroyed (destruction itself waits for the end of the frame).</summary>
    protected internal virtual void OnDestroyRequested()
    {
    }

    /// <summary>After this component was copied from a template: deep-copy any mutable state that must not be shared.</summary>
    protected internal virtual void OnCloned(Component source)
    {
    }

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);

    // Routines

    /// <summary>Starts a routine on this component: its first part runs at once, the rest once per frame.</summary>
    public Routine StartRoutine(IEnumerator body) => Routines.Start(this, body, false);

    /// <summary>A routine whose waits count unscaled time (runs while game time stands still).</summary>
    public Routine StartUnscaledRoutine(IEnumerator body) => Routines.Start(this, body, true);

    public void StopRoutine(Routine? routine)
    {
        if (routine != null && routine.Owner == this)
        {
            routine.Stop();
        }
    }

    public void StopAllRoutines() => Routines.StopAllOf(this);

    // Physics reports; filled in by the physics layer.

    protected internal virtual void OnCollisionEnter(Collision2D collision)
    {
    }

    protected internal virtual void OnTriggerEnter(Collider2D other)
    {
    }

    protected internal virtual void OnTriggerExit(Collider2D other)
    {
    }

    internal Component CloneFor(SceneObject target)
    {
        var copy = (Component)MemberwiseClone();
        copy.SceneObject = target;
        copy.created = false;
        copy.started = false;
        copy.startQueued = false;
        copy.destroyed = false;
        copy.enabledCalled = false;
        return copy;
    }
}
