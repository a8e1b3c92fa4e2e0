using Brakko.Engine;

namespace Brakko.Game;

/// <summary>Runs the weapon shop: shows the two carried weapons on the slot buttons and builds the list, one entry for every
/// catalogue weapon in catalogue order, from the template of its state (carried, owned, offered, locked).</summary>
/// <remarks>Start step: takes the catalogue and renders both slots and the list. Per-frame step: the back key leads to the
/// start menu. The list is rebuilt only here and after a purchase; entries keep the looks taps give them.</remarks>
public sealed class StoreController : Singleton<StoreController>
{
    public const string SLOT_1_BUTTON = "Slot 1 Button";
    public const string SLOT_2_BUTTON = "Slot 2 Button";

    /// <summary>Entry of a weapon in a slot (carries <see cref="ItemInfo"/> and an <see cref="AvailableWeaponButton"/>).</summary>
    public SceneObject? weaponSelected;
    /// <summary>Entry of an owned weapon in no slot (the same parts).</summary>
    public SceneObject? weaponAvailable;
    /// <summary>Entry of a weapon on offer (<see cref="ItemInfo"/> and one or more <see cref="UnlockWeaponButton"/>).</summary>
    public SceneObject? weaponUnlock;
    /// <summary>Entry of a locked weapon; shows no weapon data.</summary>
    public SceneObject? weaponLock;
    public Button? weaponSlot1Button;
    public Button? weaponSlot2Button;
    /// <summary>Parent of the entries, in display order.</summary>
    public RectTransform? contentPanel;
    public AvailableWeaponButton? slot1;
    public AvailableWeaponButton? slot2;
    public List<WeaponData> listWeaponData = new();

    readonly List<UnlockWeaponButton> buyButtons = new();

    protected override void OnStart()
    {
        listWeaponData = GameSession.Instance.WeaponDataList.listWeaponData;
        RenderSlot1Weapon();
        RenderSlot2Weapon();
        RenderWeaponList();
    }

    protected override void OnUpdate()
    {
        if (BackKey.Pressed() && !CloseTopPanel())
        {
            SceneLoader.Instance.LoadStartScene();
        }
    }

    /// <summary>The back key closes an open panel first (rate, review, then purchase), as it would any panel on top; true
    /// when there was one.</summary>
    static bool CloseTopPanel()
    {
        if (SceneObject.FindObjectOfType<RatePanel>() is { IsOpen: true } rate)
        {
            rate.Close();
            return true;
        }
        if (SceneObject.FindObjectOfType<ReviewPanel>() is { IsOpen: true } review)
        {
            review.Close();
            return true;
        }
        if (SceneObject.FindObjectOfType<ModalPanel>() is { IsOpen: true } purchase)
        {
            purchase.Close();
            return true;
        }
        return false;
    }

    public static Sprite? LoadWeaponPicture(WeaponData weapon) => BuiltInAssets.LoadSprite("weapons/" + weapon.imageSource);

    public void RenderSlot1Weapon() => RenderSlot(GameSession.Instance.PlayerData.WeaponSlotId1, weaponSlot1Button);

    public void RenderSlot2Weapon() => RenderSlot(GameSession.Instance.PlayerData.WeaponSlotId2, weaponSlot2Button);

    void RenderSlot(int id, Button? button)
    {
        var slot = button?.GetComponent<SlotWeaponButton>();
        if (slot == null)
        {
            return;
        }
        if (id == 0)
        {
            slot.ReMoveWeaponInfo();
            return;
        }
        var weapon = FindWeapon(id);
        if (weapon == null)
        {
            // A player file may name a weapon the catalogue no longer has: the slot reads as empty.
            Log.Warning("The carried weapon " + id + " is not in the catalogue.");
            slot.ReMoveWeaponInfo();
            return;
        }
        slot.UpdateWeaponInfo(weapon.name, LoadWeaponPicture(weapon));
    }

    WeaponData? FindWeapon(int id)
    {
        for (int i = 0; i < listWeaponData.Count; i++)
        {
            if (listWeaponData[i] != null && listWeaponData[i].id == id)
            {
                return listWeaponData[i];
            }
        }
        return null;
    }

    /// <summary>Rebuilds the whole list; the list's scroll position stays where it was.</summary>
    public void RenderWeaponList()
    {
        RemoveAllWeapons();
        slot1 = null;
        slot2 = null;
        if (contentPanel == null)
        {
            return;
        }
        var player = GameSession.Instance.PlayerData;
        for (int i = 0; i < listWeaponData.Count; i++)
        {
            var d = listWeaponData[i];
            if (d == null)
            {
                continue;
            }
            if (player.isSeletedWeaponId(d.id))
            {
                var button = AddAvailable(weaponSelected, d);
                if (d.id == player.WeaponSlotId1)
                {
                    slot1 = button;
                }
                else
                {
                    slot2 = button;
                }
            }
            else if (player.isWeaponUnlocked(d.id))
            {
                AddAvailable(weaponAvailable, d);
            }
            else if (player.isWeaponNextUnlockId(d.id))
            {
                var entry = AddEntry(weaponUnlock, d);
                if (entry != null)
                {
                    entry.GetComponent<ItemInfo>()?.UpdateInfo(d);
                    entry.GetComponentsInChildren(buyButtons, true);
                    for (int b = 0; b < buyButtons.Count; b++)
                    {
                        buyButtons[b].SetItemInfo(d);
                    }
                    buyButtons.Clear();
                }
            }
            else
            {
                AddEntry(weaponLock, d);
            }
        }
    }

    AvailableWeaponButton? AddAvailable(SceneObject? template, WeaponData d)
    {
        var entry = AddEntry(template, d);
        if (entry == null)
        {
            return null;
        }
        entry.GetComponent<ItemInfo>()?.UpdateInfo(d);
        var button = entry.GetComponentInChildren<AvailableWeaponButton>(true);
        button?.SetItemInfo(d);
        return button;
    }

    SceneObject? AddEntry(SceneObject? template, WeaponData d)
    {
        if (template == null || contentPanel == null)
        {
            return null;
        }
        var entry = SceneObject.Instantiate(template, contentPanel.Transform);
        // Named after its template and weapon, so the entry's state can be read off the list.
        entry.Name = template.Name + " " + d.id.ToString(System.Globalization.CultureInfo.InvariantCulture);
        entry.SetActive(true);
        return entry;
    }

    void RemoveAllWeapons()
    {
        if (contentPanel == null)
        {
            return;
        }
        var children = contentPanel.Transform.Children;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            // Hidden at once, so the frame of a rebuild neither draws nor hits the old entries.
            children[i].SceneObject.SetActive(false);
            SceneObject.Destroy(children[i].SceneObject);
        }
    }
}
