using System.Numerics;
using Brakko.Engine;

namespace Brakko.Game;

/// <summary>A thrown shuriken: a solid body that physics bounces; damages what it touches and counts wall bounces.</summary>
public sealed class Shuriken : Component
{
    const float MIN_SPEED = 5f;

    public SceneObject? trailVFX;
    public SceneObject? trail;
    public ParticleEffect? particle;
    public Rigidbody2D? myRigibody;
    public WeaponInfo? weaponInfo;
    int currentWeaponBounceNumber;
    public float spawnTime;
    public Block? block;

    TrailRenderer? trailLine;
    // Set by a throw: the trail restarts once the projectile stands at its new start (no routine, so throws allocate nothing).
    bool restartTrail;

    public int CurrentWeaponBounceNumber { get => currentWeaponBounceNumber; set => currentWeaponBounceNumber = value; }

    protected override void OnCreate()
    {
        weaponInfo = GetComponent<WeaponInfo>();
    }

    protected override void OnStart()
    {
        currentWeaponBounceNumber = 0;
        myRigibody = GetComponent<Rigidbody2D>();
        if (trailVFX != null)
        {
            trail = ProjectileTrail.Make(trailVFX, Transform);
            particle = trail.GetComponent<ParticleEffect>();
            trailLine = trail.GetComponent<TrailRenderer>();
            particle?.Play(true);
        }
        spawnTime = GameTime.Time;
    }

    public void Revive()
    {
        if (!GameSession.Instance.PlayerData.MuteSound)
        {
            SoundFxController.Instance.PlayThrowSoundFx();
        }
        spawnTime = GameTime.Time;
        currentWeaponBounceNumber = 0;
        SceneObject.SetActive(true);
        Transform.LocalEulerAngles = Vector3.Zero;
        if (trail != null)
        {
            trail.SetActive(true);
            restartTrail = true;
        }
        particle?.Stop(true, true);
    }

    public void UpdateWeaponInfo(WeaponInfo info) => weaponInfo = info;

    /// <summary>Ends the flight at once; the object waits in its pool.</summary>
    public void DestroyMe(float delayTime)
    {
        if (particle != null)
        {
            particle.Stop(true, true);
        }
        trail?.SetActive(false);
        SceneObject.SetActive(false);
    }

    protected override void OnUpdate()
    {
        if (trail != null)
        {
            trail.Transform.Position = Transform.Position;
            if (restartTrail)
            {
                // The trail still holds the last flight; start afresh from here.
                restartTrail = false;
                trailLine?.Clear();
                particle?.Play(true);
            }
        }
        if (myRigibody != null && myRigibody.Velocity.Length() < MIN_SPEED)
        {
            // Spent: the trail stays behind and fades, so stop it feeding new sparks.
            particle?.Stop(true, false);
            SceneObject.SetActive(false);
        }
    }

    protected override void OnCollisionEnter(Collision2D collision)
    {
        var other = ProjectileTrail.OtherObject(collision, SceneObject);
        if (!GameSession.Instance.PlayerData.MuteSound)
        {
            SoundFxController.Instance.PlayHitSoundFx();
        }
        block = other.GetComponent<Block>();
        if (block != null && weaponInfo != null)
        {
            block.AddDamageToBlock(weaponInfo.Damage);
        }
        if (other.GetComponent<BounceCollider>() != null)
        {
            currentWeaponBounceNumber += 1;
            if (weaponInfo == null || currentWeaponBounceNumber >= weaponInfo.BounceNumber)
            {
                DestroyMe(0f);
            }
        }
    }
}

/// <summary>Shared bits of the projectiles' trail effects.</summary>
internal static class ProjectileTrail
{
    /// <summary>A projectile's own trail, copied from its template at the projectile, not parented.</summary>
    public static SceneObject Make(SceneObject template, Transform at)
    {
        var copy = SceneObject.Instantiate(template);
        copy.Transform.Position = at.Position;
        copy.Transform.Rotation = at.Rotation;
        copy.SetActive(true);
        return copy;
    }

    /// <summary>The object on the far side of a contact.</summary>
    public static SceneObject OtherObject(Collision2D collision, SceneObject self)
    {
        var a = collision.OtherCollider.SceneObject;
        return a == self ? collision.Collider.SceneObject : a;
    }
}
