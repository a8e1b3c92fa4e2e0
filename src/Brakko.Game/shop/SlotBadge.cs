using Brakko.Engine;

namespace Brakko.Game;

/// <summary>Tells on an owned weapon's entry which slot carries it, or that a tap would carry it; follows the slots as
/// taps change them.</summary>
public sealed class SlotBadge : Component
{
    public const string IN_SLOT_1 = "SLOT 1";
    public const string IN_SLOT_2 = "SLOT 2";
    public const string TAP_TO_CARRY = "TAP TO CARRY";

    public AvailableWeaponButton? entry;
    public Label? text;
    /// <summary>Shown while the weapon is carried (a check mark).</summary>
    public SceneObject? carriedMark;
    public Color carriedColor = Color.White;
    public Color freeColor = Color.White;

    protected override void OnUpdate()
    {
        var weapon = entry?.weaponInfo;
        if (weapon == null || text == null)
        {
            return;
        }
        var player = GameSession.Instance.PlayerData;
        string shown = weapon.id == player.WeaponSlotId1 ? IN_SLOT_1 : weapon.id == player.WeaponSlotId2 ? IN_SLOT_2 : TAP_TO_CARRY;
        if (!ReferenceEquals(shown, text.Text))
        {
            text.Text = shown;
            bool carried = !ReferenceEquals(shown, TAP_TO_CARRY);
            text.Color = carried ? carriedColor : freeColor;
            carriedMark?.SetActive(carried);
        }
    }
}
