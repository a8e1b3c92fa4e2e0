/*
 * Holds plain numbers that two readers fill and the rest of the game reads through the session.
 * ResourceDataLoader.LoadData builds a new record from the built-in document and puts it in the
 * session, or an all-zero one when that document cannot be used. MasterDataLoader fills a separate
 * record by reflection over the public fields, so field names and types are part of the document
 * format. The properties store nothing themselves; each reads and writes its field.
 */
namespace Brakko.Game;

/// <summary>Tuning parameters of play, read from the built-in "basic_parameters" document.</summary>
public sealed class MasterData
{
    /// <summary>
    /// The field name is the JSON key, matched case-sensitively by MasterDataLoader.ReadExactNames.
    /// After a rename here, the old key is skipped without an error and the value stays 0.
    /// </summary>
    public float minDistanceSwipe;
    public float minTimeSwipe;
    /// <summary>
    /// An int field takes only whole numbers in 32-bit range: 1.5 makes ReadExactNames throw, and
    /// MasterDataLoader then keeps the record it had.
    /// </summary>
    public int maxTimeSwipe;
    public float speedFactorWeapon;
    public int minSpeedWeapon;
    public int maxSpeedWeapon;
    public int pointPerBlock;
    public int shurikenAmount;
    public int shurikenSpeed;
    public int shurikenDamage;
    public float shurikenDelayRefill;
    public int kunaiAmount;
    public int kunaiSpeed;
    public int kunaiDamage;
    public float kunaiDelayRefill;
    public float waitSecondThenMove;
    public int stepHealth;
    public float showBigBlockPercent;
    public float bigBlockHealthPercent;
    public int bigBlockPerLine;
    public float increaseDamage;
    public float increaseCoin;
    public int bulletPerShoot;
    public int shurikenRebound;
    public int kunaiRebound;
    public float increaseWeaponSpeedFactor;
    public float speedMoveLine;
    public int coinPlus;
    public float rotateTime;

    public float MinDistanceSwipe { get => minDistanceSwipe; set => minDistanceSwipe = value; }
    public float MinTimeSwipe { get => minTimeSwipe; set => minTimeSwipe = value; }
    public int MaxTimeSwipe { get => maxTimeSwipe; set => maxTimeSwipe = value; }
    public float SpeedFactorWeapon { get => speedFactorWeapon; set => speedFactorWeapon = value; }
    public int MinSpeedWeapon { get => minSpeedWeapon; set => minSpeedWeapon = value; }
    public int MaxSpeedWeapon { get => maxSpeedWeapon; set => maxSpeedWeapon = value; }
    public int PointPerBlock { get => pointPerBlock; set => pointPerBlock = value; }
    public int ShurikenAmount { get => shurikenAmount; set => shurikenAmount = value; }
    public int ShurikenSpeed { get => shurikenSpeed; set => shurikenSpeed = value; }
    /// <summary>
    /// The name differs from its field, but the key that ReadExactNames accepts is still
    /// "shurikenDamage", because it looks up fields and not properties.
    /// </summary>
    public int ShurikenDame { get => shurikenDamage; set => shurikenDamage = value; }
    public float ShurikenDelayRefill { get => shurikenDelayRefill; set => shurikenDelayRefill = value; }
    public int KunaiAmount { get => kunaiAmount; set => kunaiAmount = value; }
    public int KunaiSpeed { get => kunaiSpeed; set => kunaiSpeed = value; }
    public int KunaiDamage { get => kunaiDamage; set => kunaiDamage = value; }
    public float KunaiDelayRefill { get => kunaiDelayRefill; set => kunaiDelayRefill = value; }
    public float WaitSecondThenMove { get => waitSecondThenMove; set => waitSecondThenMove = value; }
    public int StepHealth { get => stepHealth; set => stepHealth = value; }
    public float ShowBigBlockPercent { get => showBigBlockPercent; set => showBigBlockPercent = value; }
    public float BigBlockHealthPercent { get => bigBlockHealthPercent; set => bigBlockHealthPercent = value; }
    public int BigBlockPerLine { get => bigBlockPerLine; set => bigBlockPerLine = value; }
    public float IncreaseDamage { get => increaseDamage; set => increaseDamage = value; }
    public float IncreaseCoin { get => increaseCoin; set => increaseCoin = value; }
    public int BulletPerShoot { get => bulletPerShoot; set => bulletPerShoot = value; }
    public int ShurikenRebound { get => shurikenRebound; set => shurikenRebound = value; }
    public int KunaiRebound { get => kunaiRebound; set => kunaiRebound = value; }
    public float IncreaseWeaponSpeedFactor { get => increaseWeaponSpeedFactor; set => increaseWeaponSpeedFactor = value; }
    public float SpeedMoveLine { get => speedMoveLine; set => speedMoveLine = value; }
    public int CoinPlus { get => coinPlus; set => coinPlus = value; }
    /// <summary>
    /// A value set on the session's record lasts only until the next LoadData, which replaces the
    /// whole object; references taken earlier keep the old numbers.
    /// </summary>
    public float RotateTime { get => rotateTime; set => rotateTime = value; }
}
