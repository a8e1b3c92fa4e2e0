/*
 * Handles a flight that physics steers, with collisions dealing damage and two ways for it to end.
 * OnCollisionEnter hurts a touched block and counts contacts with bounce colliders until the
 * weapon's limit calls DestroyMe, while OnUpdate retires a body that has become too slow. The base
 * class's Revive zeroes the count through ResetBounces, so a pooled shuriken starts each throw
 * afresh.
 */
using System.Numerics;
using Brakko.Engine;

namespace Brakko.Game;

/// <summary>A thrown shuriken: a solid body that physics bounces; damages what it touches and counts wall bounces.</summary>
public sealed class Shuriken : Projectile
{
    const float MIN_SPEED = 5f;

    int currentWeaponBounceNumber;
    public Block? block;

    public int CurrentWeaponBounceNumber { get => currentWeaponBounceNumber; set => currentWeaponBounceNumber = value; }

    protected override void OnStart()
    {
        currentWeaponBounceNumber = 0;
        base.OnStart();
    }

    protected override void ResetBounces() => currentWeaponBounceNumber = 0;

    protected override void OnUpdate()
    {
        base.OnUpdate();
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
            // The count rises before this test, so a BounceNumber of 3 ends the flight on the
            // third contact, and 0 or 1 on the first.
            if (weaponInfo == null || currentWeaponBounceNumber >= weaponInfo.BounceNumber)
            {
                DestroyMe(0f);
            }
        }
    }
}
