using Brakko.Engine;

namespace Brakko.Game;

/// <summary>Run-time parameters of one weapon, on its template. Only the kind is authored; the numbers are copied
/// from the catalogue when play starts and at every switch.</summary>
public sealed class WeaponInfo : Component
{
    public enum Type
    {
        Shuriken = 0,
        Kunai = 1,
        Triple_Shuriken = 2,
        Triple_Kunai = 3,
        Bomb = 4,
    }

    public float timeDelayRefill;
    public float weaponSpeed;
    public int weaponAmount;
    public string name = "";
    public int damage;
    public int rebound;
    public int cost;
    public float range;
    public float lifetime;
    public float damageRatioAt2ndBound;
    public float damageRatioAt3rdBound;
    public int splitAngle;
    public Type weaponType;

    public float TimeDelayRefill { get => timeDelayRefill; set => timeDelayRefill = value; }
    public float WeaponSpeed { get => weaponSpeed; set => weaponSpeed = value; }
    public int WeaponAmount { get => weaponAmount; set => weaponAmount = value; }

    /// <summary>The weapon's display name (not the scene object's name).</summary>
    public new string Name { get => name; set => name = value; }

    public int Damage { get => damage; set => damage = value; }
    public int BounceNumber { get => rebound; set => rebound = value; }
    public int Cost { get => cost; set => cost = value; }
    public float Range { get => range; set => range = value; }
    public float Lifetime { get => lifetime; set => lifetime = value; }
    public float DamageRatioAt2ndBound { get => damageRatioAt2ndBound; set => damageRatioAt2ndBound = value; }
    public float DamageRatioAt3rdBound { get => damageRatioAt3rdBound; set => damageRatioAt3rdBound = value; }
    public int SplitAngle { get => splitAngle; set => splitAngle = value; }
    public Type WeaponType => weaponType;

    /// <summary>The kind a catalogue id stands for: ids come in blocks of sixteen per kind, bombs from 65.</summary>
    public static Type KindOfId(int weaponId)
    {
        if (weaponId <= 16)
        {
            return Type.Shuriken;
        }
        if (weaponId <= 32)
        {
            return Type.Triple_Shuriken;
        }
        if (weaponId <= 48)
        {
            return Type.Kunai;
        }
        if (weaponId <= 64)
        {
            return Type.Triple_Kunai;
        }
        return Type.Bomb;
    }
}
