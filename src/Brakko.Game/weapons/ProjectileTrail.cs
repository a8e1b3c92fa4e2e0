using Brakko.Engine;

namespace Brakko.Game;

/// <summary>What shuriken and kunai do alike with their trail effects.</summary>
static class ProjectileTrail
{
    /// <summary>A projectile's own trail, copied from its template at the projectile, not parented, and playing.</summary>
    public static SceneObject Make(SceneObject template, Transform at, out ParticleEffect? particle, out TrailRenderer? line)
    {
        var copy = SceneObject.Instantiate(template);
        copy.Transform.Position = at.Position;
        copy.Transform.Rotation = at.Rotation;
        copy.SetActive(true);
        particle = copy.GetComponent<ParticleEffect>();
        line = copy.GetComponent<TrailRenderer>();
        particle?.Play(true);
        return copy;
    }

    /// <summary>A throw from the pool: the trail comes back, cleared. Returns whether it must restart once the
    /// projectile stands at its new start (no routine, so throws allocate nothing).</summary>
    public static bool Revive(SceneObject? trail, ParticleEffect? particle)
    {
        trail?.SetActive(true);
        particle?.Stop(true, true);
        return trail != null;
    }

    /// <summary>Keeps the trail on the projectile; restarts it afresh after a throw.</summary>
    public static void Follow(SceneObject? trail, Transform at, ParticleEffect? particle, TrailRenderer? line, ref bool restart)
    {
        if (trail == null)
        {
            return;
        }
        trail.Transform.Position = at.Position;
        if (restart)
        {
            // The trail still holds the last flight; start afresh from here.
            restart = false;
            line?.Clear();
            particle?.Play(true);
        }
    }

    /// <summary>The flight is over: sparks cleared, trail hidden.</summary>
    public static void Put(SceneObject? trail, ParticleEffect? particle)
    {
        particle?.Stop(true, true);
        trail?.SetActive(false);
    }

    /// <summary>The object on the far side of a contact.</summary>
    public static SceneObject OtherObject(Collision2D collision, SceneObject self)
    {
        var a = collision.OtherCollider.SceneObject;
        return a == self ? collision.Collider.SceneObject : a;
    }
}
