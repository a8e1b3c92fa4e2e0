namespace Brakko.Game;

/// <summary>One weapon of the catalogue. Shared by reference after loading; nobody changes it.</summary>
public sealed class WeaponData
{
    public int id;
    public string name = "";
    public int amount;
    public float speed;
    public float delayRefill;
    public int damage;
    public int rebounce;
    public int cost;
    public float range;
    public float lifetime;
    public float damageRatioAt2ndBound;
    public float damageRatioAt3rdBound;
    public int splitAngle;
    public string imageSource = "";
}

/// <summary>The weapon catalogue, in shop order.</summary>
public sealed class WeaponDataList
{
    public List<WeaponData> listWeaponData = new();
}
