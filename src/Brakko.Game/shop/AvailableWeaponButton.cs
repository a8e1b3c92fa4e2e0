using Brakko.Engine;

namespace Brakko.Game;

/// <summary>The entry of an owned or carried weapon: a tap puts it into the empty second slot or takes it out of its slot,
/// and the choice is saved at once.</summary>
public sealed class AvailableWeaponButton : Component
{
    public Button? itemButton;
    /// <summary>The entry's look while it has just been chosen into slot 2.</summary>
    public Sprite? waitingSpriteWeapon;
    /// <summary>The entry's look while it is in no slot.</summary>
    public Sprite? normalSpriteWeapon;
    public WeaponData? weaponInfo;
    StoreController? storeController;
    Action? selectAction;

    protected override void OnStart()
    {
        storeController = SceneObject.FindObjectOfType<StoreController>();
        selectAction ??= SelectWeapon;
        itemButton?.OnClick.AddListener(selectAction);
    }

    public void SetItemInfo(WeaponData _weaponInfo) => weaponInfo = _weaponInfo;

    public void ResetToNormalSprite() => SetLook(normalSpriteWeapon);

    /// <summary>The sprite the entry shows now (its button's picture).</summary>
    public Sprite? Look => LookImage?.Sprite;

    /// <summary>
    /// The button's target graphic wins when it is an Image; otherwise an Image on the button
    /// itself is taken. Null without a button.
    /// </summary>
    Image? LookImage => itemButton?.TargetGraphic as Image ?? itemButton?.GetComponent<Image>();

    void SetLook(Sprite? sprite)
    {
        var image = LookImage;
        // A missing sprite leaves the current picture in place instead of blanking the entry.
        if (image != null && sprite != null)
        {
            image.Sprite = sprite;
        }
    }

    void SelectWeapon()
    {
        SoundFxController.Instance.PlayNormalButtonClickSound();
        var store = storeController ??= SceneObject.FindObjectOfType<StoreController>();
        if (weaponInfo == null || store == null)
        {
            return;
        }
        var session = GameSession.Instance;
        var player = session.PlayerData;
        int id = weaponInfo.id;
        int slot1 = player.WeaponSlotId1;
        int slot2 = player.WeaponSlotId2;
        if (isFullSlot())
        {
            if (!player.isSeletedWeaponId(id))
            {
                return;
            }
            ResetToNormalSprite();
            if (id == slot1)
            {
                // The second weapon moves up into slot 1 and slot 2 empties.
                store.slot1 = store.slot2;
                slot1 = slot2;
                session.Slot1Wating = true;
                store.slot2 = null;
                slot2 = 0;
            }
            else
            {
                slot2 = 0;
                store.slot2 = null;
            }
        }
        else
        {
            if (player.isSeletedWeaponId(id))
            {
                return;
            }
            SetLook(waitingSpriteWeapon);
            slot2 = id;
            store.slot2 = this;
        }
        session.Slot2Wating = true;
        UpdatePlayerData(slot1, slot2);
    }

    /// <summary>The slot buttons that wait show the choice, which is then stored.</summary>
    void UpdatePlayerData(int slot1, int slot2)
    {
        var session = GameSession.Instance;
        if (session.Slot1Wating)
        {
            UpdateSlot1Button(slot1);
        }
        if (session.Slot2Wating)
        {
            UpdateSlot2Button(slot2);
        }
        session.Slot1Wating = false;
        session.Slot2Wating = false;
        PlayerProgress.Carry(slot1, slot2);
    }

    void UpdateSlot1Button(int weaponId) => UpdateSlotButton(StoreController.SLOT_1_BUTTON, storeController?.slot1, weaponId);

    void UpdateSlot2Button(int weaponId) => UpdateSlotButton(StoreController.SLOT_2_BUTTON, storeController?.slot2, weaponId);

    /// <summary>
    /// The slot button is found by its object name. A null entry or an id without catalogue data
    /// gives the empty look.
    /// </summary>
    static void UpdateSlotButton(string objectName, AvailableWeaponButton? entry, int weaponId)
    {
        var button = SceneObject.Find(objectName)?.GetComponent<SlotWeaponButton>();
        if (button == null)
        {
            return;
        }
        var weapon = GameSession.Instance.GetWeaponDataById(weaponId);
        if (entry != null && weapon != null)
        {
            button.UpdateWeaponInfo(weapon.name, StoreController.LoadWeaponPicture(weapon));
        }
        else
        {
            button.ReMoveWeaponInfo();
        }
    }

    /// <summary>
    /// An id of 0 marks an empty slot.
    /// </summary>
    bool isFullSlot()
    {
        var player = GameSession.Instance.PlayerData;
        return player.WeaponSlotId1 != 0 && player.WeaponSlotId2 != 0;
    }
}
