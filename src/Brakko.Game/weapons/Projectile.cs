using System.Numerics;
using Brakko.Engine;

namespace Brakko.Game;

/// <summary>What a thrown shuriken and a thrown kunai do alike: their parameter record, body and trail, the throw
/// (<see cref="Revive"/>), the end of a flight (<see cref="DestroyMe"/>) and the trail that follows them.
/// Steps: on creation the object's own record; at its first start (before it first takes part in physics) its body,
/// its trail and the spawn time; every frame the trail follows.</summary>
public abstract class Projectile : Component
{
    public SceneObject? trailVFX;
    public SceneObject? trail;
    public ParticleEffect? particle;
    public Rigidbody2D? myRigibody;
    public WeaponInfo? weaponInfo;
    public float spawnTime;

    TrailRenderer? trailLine;
    // Set by a throw: the trail restarts once the projectile stands at its new start (no routine, so throws allocate nothing).
    bool restartTrail;

    protected override void OnCreate()
    {
        weaponInfo = GetComponent<WeaponInfo>();
    }

    protected override void OnStart()
    {
        myRigibody = GetComponent<Rigidbody2D>();
        if (trailVFX != null)
        {
            trail = ProjectileTrail.Make(trailVFX, Transform, out particle, out trailLine);
        }
        spawnTime = GameTime.Time;
    }

    /// <summary>Ready for a throw: the throw's sound, a new spawn time, no bounces yet, active, unturned, trail back.</summary>
    public void Revive()
    {
        if (!GameSession.Instance.PlayerData.MuteSound)
        {
            SoundFxController.Instance.PlayThrowSoundFx();
        }
        spawnTime = GameTime.Time;
        ResetBounces();
        SceneObject.SetActive(true);
        Transform.LocalEulerAngles = Vector3.Zero;
        restartTrail = ProjectileTrail.Revive(trail, particle);
    }

    /// <summary>The count of wall bounces starts again for a new throw.</summary>
    protected abstract void ResetBounces();

    public void UpdateWeaponInfo(WeaponInfo info) => weaponInfo = info;

    /// <summary>Ends the flight at once; the object waits in its pool.</summary>
    public void DestroyMe(float delayTime)
    {
        ProjectileTrail.Put(trail, particle);
        SceneObject.SetActive(false);
    }

    protected override void OnUpdate()
    {
        ProjectileTrail.Follow(trail, Transform, particle, trailLine, ref restartTrail);
    }
}
