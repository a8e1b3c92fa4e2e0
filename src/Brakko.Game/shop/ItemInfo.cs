using System.Globalization;
using Brakko.Engine;

namespace Brakko.Game;

/// <summary>Fills in one shop list entry from a catalogue weapon: picture, damage and stock bars, name, and the price when
/// the entry shows one.</summary>
public sealed class ItemInfo : Component
{
    public Image? attackIndex;
    public Image? amountIndex;
    public Label? costText;
    public Label? nameItem;
    public Image? imageSource;
    public string WEAPONS_PATH = "weapons/";

    public const float MAX_DAMAGE = 45.0f;
    public const float MAX_AMOUNT = 8.0f;

    public void UpdateInfo(WeaponData weaponData)
    {
        SetImageSource(weaponData.imageSource);
        SetAttack(weaponData.damage);
        SetAmount(weaponData.amount);
        SetName(weaponData.name);
        if (costText != null)
        {
            SetCost(weaponData.cost);
        }
    }

    public void SetImageSource(string _imageSource)
    {
        if (imageSource != null)
        {
            imageSource.Sprite = BuiltInAssets.LoadSprite(WEAPONS_PATH + _imageSource);
        }
    }

    /// <summary>A damage above the scale's top shows a full bar.</summary>
    public void SetAttack(int _damage)
    {
        if (attackIndex != null)
        {
            attackIndex.FillAmount = Math.Clamp(_damage / MAX_DAMAGE, 0f, 1f);
        }
    }

    public void SetAmount(int _amount)
    {
        if (amountIndex != null)
        {
            amountIndex.FillAmount = Math.Clamp(_amount * 0.125f, 0f, 1f);
        }
    }

    public void SetName(string _name)
    {
        if (nameItem != null)
        {
            nameItem.Text = _name;
        }
    }

    public void SetCost(int _cost)
    {
        if (costText != null)
        {
            costText.Text = _cost.ToString(CultureInfo.InvariantCulture);
        }
    }
}
