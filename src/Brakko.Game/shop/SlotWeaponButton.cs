using Brakko.Engine;

namespace Brakko.Game;

/// <summary>One of the two carried-weapon slots at the top of the shop: shows its weapon or the empty look; a tap empties
/// slot 2 (from slot 1 the second weapon moves up first), and the choice is saved at once.</summary>
public sealed class SlotWeaponButton : Component
{
    public Image? slotImage;
    public Label? slotName;
    public Button? slotButton;
    /// <summary>Not used.</summary>
    public Sprite? waitingSprite;
    public Sprite? normalSprite;
    public int slotIndex = 1;
    /// <summary>Picture and name, shown while the slot holds a weapon.</summary>
    public SceneObject? weaponInfoGroup;
    /// <summary>What the slot shows while it is empty.</summary>
    public SceneObject? setText;
    public StoreController? storeController;
    public WeaponData? weaponInfo;
    Action? tapAction;

    protected override void OnStart()
    {
        tapAction ??= UpdateSelectWeapon;
        slotButton?.OnClick.AddListener(tapAction);
    }

    /// <summary>The slot shows a weapon: its name and picture.</summary>
    public bool ShowsWeapon => weaponInfoGroup != null && weaponInfoGroup.ActiveSelf;

    public void UpdateWeaponInfo(string weaponName, Sprite? weaponImage)
    {
        if (slotName != null)
        {
            slotName.Text = weaponName;
        }
        if (slotImage != null)
        {
            slotImage.Sprite = weaponImage;
        }
        if (slotButton?.TargetGraphic is Image face && normalSprite != null)
        {
            face.Sprite = normalSprite;
        }
        weaponInfoGroup?.SetActive(true);
        setText?.SetActive(false);
    }

    /// <summary>The empty look; the slot's id is not touched.</summary>
    public void ReMoveWeaponInfo()
    {
        weaponInfoGroup?.SetActive(false);
        setText?.SetActive(true);
    }

    public void SetItemInfo(WeaponData _weaponInfo) => weaponInfo = _weaponInfo;

    void UpdateSelectWeapon()
    {
        SoundFxController.Instance.PlayNormalButtonClickSound();
        if (isFullSlot())
        {
            ReMoveWeaponInfo();
        }
        PlayerProgress.Carry(SwitchWeapon(), 0);
    }

    /// <summary>Shows the switch and returns the weapon slot 1 carries after it; slot 2 is empty after every switch.</summary>
    int SwitchWeapon()
    {
        var store = storeController ??= SceneObject.FindObjectOfType<StoreController>();
        int slot1 = GameSession.Instance.PlayerData.WeaponSlotId1;
        if (slotIndex == 1 && isFullSlot())
        {
            slot1 = GameSession.Instance.PlayerData.WeaponSlotId2;
            store?.slot1?.ResetToNormalSprite();
            if (store != null)
            {
                store.slot1 = store.slot2;
            }
            // The list entry names the weapon; without one (an id the catalogue lacks) the id does.
            weaponInfo = store?.slot1?.weaponInfo ?? GameSession.Instance.GetWeaponDataById(slot1);
            if (weaponInfo != null)
            {
                UpdateWeaponInfo(weaponInfo.name, StoreController.LoadWeaponPicture(weaponInfo));
            }
        }
        else
        {
            store?.slot2?.ResetToNormalSprite();
        }
        if (store != null)
        {
            store.slot2 = null;
        }
        SceneObject.Find(StoreController.SLOT_2_BUTTON)?.GetComponent<SlotWeaponButton>()?.ReMoveWeaponInfo();
        return slot1;
    }

    bool isFullSlot()
    {
        var player = GameSession.Instance.PlayerData;
        return player.WeaponSlotId1 != 0 && player.WeaponSlotId2 != 0;
    }
}
