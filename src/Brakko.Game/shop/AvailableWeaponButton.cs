/*
 * Turns a tap on a weapon's list entry into a change of the two carried slots. SelectWeapon
 * changes the ids in the player data and, in step, the slot1 and slot2 entries held by
 * StoreController, then raises the session's Slot1Wating and Slot2Wating flags. UpdatePlayerData
 * redraws the slot buttons whose flag is up, lowers both flags, then saves and reloads. The ids
 * and the store's entries must move together, because a slot button shows a weapon only when it
 * has both.
 */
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

    /// <summary>
    /// With slots 3 and 5, tapping 3 leaves 5 and 0, tapping 5 leaves 3 and 0, and tapping 7 does
    /// nothing. With 3 and 0, tapping 7 gives 3 and 7, while tapping 3 is ignored, so the last
    /// carried weapon cannot be taken out.
    /// </summary>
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
        if (isFullSlot())
        {
            if (!player.isSeletedWeaponId(id))
            {
                return;
            }
            ResetToNormalSprite();
            if (id == player.WeaponSlotId1)
            {
                // The second weapon moves up into slot 1 and slot 2 empties.
                store.slot1 = store.slot2;
                player.WeaponSlotId1 = player.WeaponSlotId2;
                session.Slot1Wating = true;
                store.slot2 = null;
                player.WeaponSlotId2 = 0;
            }
            else
            {
                player.WeaponSlotId2 = 0;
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
            player.WeaponSlotId2 = id;
            store.slot2 = this;
        }
        // Each path that gets here has changed slot 2; slot 1 changes only when the second weapon
        // moves up.
        session.Slot2Wating = true;
        UpdatePlayerData();
    }

    void UpdatePlayerData()
    {
        var session = GameSession.Instance;
        if (session.Slot1Wating)
        {
            UpdateSlot1Button();
        }
        if (session.Slot2Wating)
        {
            UpdateSlot2Button();
        }
        session.Slot1Wating = false;
        session.Slot2Wating = false;
        var loader = ResourceDataLoader.Instance;
        loader.SavePlayerDataToTextFile();
        loader.LoadPlayerData();
    }

    void UpdateSlot1Button() => UpdateSlotButton(StoreController.SLOT_1_BUTTON, storeController?.slot1, GameSession.Instance.PlayerData.WeaponSlotId1);

    void UpdateSlot2Button() => UpdateSlotButton(StoreController.SLOT_2_BUTTON, storeController?.slot2, GameSession.Instance.PlayerData.WeaponSlotId2);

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
