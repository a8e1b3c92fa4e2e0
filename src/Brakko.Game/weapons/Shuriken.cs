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
            trail = ProjectileTrail.Make(trailVFX, Transform, out particle, out trailLine);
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
        restartTrail = ProjectileTrail.Revive(trail, particle);
    }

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
