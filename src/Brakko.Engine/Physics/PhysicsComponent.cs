namespace Brakko.Engine;

/// <summary>A component the physics world keeps: in the world while it is enabled, out of it when disabled, forgotten
/// (its library body or fixture gone for good) when destroyed. Bodies and colliders say only how they join and leave.</summary>
public abstract class PhysicsComponent : Component
{
    private protected PhysicsComponent()
    {
    }

    private protected abstract void JoinWorld();

    private protected abstract void LeaveWorld();

    private protected abstract void ForgetInWorld();

    protected internal sealed override void OnEnable()
    {
        // An object coming back on while it is being destroyed stays out.
        if (!SceneObject.IsDestroying)
        {
            JoinWorld();
        }
    }

    protected internal sealed override void OnDisable() => LeaveWorld();

    protected internal sealed override void OnDestroy() => ForgetInWorld();

    // Out of the world the moment destruction is asked for, not at the end of the frame.
    protected internal sealed override void OnDestroyRequested() => ForgetInWorld();
}
