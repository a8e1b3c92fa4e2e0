using System.Globalization;
using System.Text.Json;
using Brakko.Engine;
using Brakko.Game;

namespace Brakko.Game.Tests;

/// <summary>The real game booted and standing in the weapon shop, with a player file of the test's choosing.</summary>
public sealed class ShopFixture : IDisposable
{
    public ShopFixture(string? record = null, RecordingAudioOutput? audio = null, int seed = 12345)
    {
        Run = new GameTestRun(seed: seed, beforeBoot: r =>
        {
            if (audio != null)
            {
                AudioSystem.Output = audio;
            }
            if (record != null)
            {
                File.WriteAllText(r.PlayerFilePath, record);
            }
        });
        BootFile = File.Exists(Run.PlayerFilePath) ? File.ReadAllText(Run.PlayerFilePath) : null;
        SceneLoader.Instance.LoadGameWeaponShopScene();
        Run.StepUntil(() => Scenes.ActiveSceneName == SceneLoader.WEAPON_SHOP_SCENE, 10);
        // Entries made in the store's start step start in the next frame; the layout waits for the end of the first.
        Run.Step(2);
    }

    public GameTestRun Run { get; }

    /// <summary>The player file as the start menu left it (a first launch writes it when its help is shown).</summary>
    public string? BootFile { get; }

    public StoreController Store => SceneObject.FindObjectOfType<StoreController>()!;

    public PlayerData Player => GameSession.Instance.PlayerData;

    /// <summary>A player record as the file holds it (coins with a zero offset).</summary>
    public static string Record(int[] owned, int[] offered, int slot1, int slot2, int coins = 0, int review = 0, bool mute = false)
    {
        static string Ids(int[] ids) => string.Join(",", Array.ConvertAll(ids, i => i.ToString(CultureInfo.InvariantCulture)));
        return "{\"weaponUnlockId\":[" + Ids(owned) + "],\"muteSound\":" + (mute ? "true" : "false") + ",\"reviewGame\":" + review +
            ",\"requestTopAd\":0,\"lastLogin\":\"\",\"viewVideoReward\":0,\"rateApp\":false,\"notPlayIntroYet\":false," +
            "\"weaponSlot1Id\":" + slot1 + ",\"weaponSlot2Id\":" + slot2 + ",\"weaponNextUnlockId\":[" + Ids(offered) + "]," +
            "\"coin\":{\"offset\":0,\"value\":" + coins + "},\"bestScore\":{\"offset\":0,\"value\":0}}";
    }

    /// <summary>The list's entries in display order (those of a rebuild waiting to go left out).</summary>
    public List<SceneObject> Entries()
    {
        var list = new List<SceneObject>();
        var ch = Store.contentPanel!.Transform.Children;
        for (int i = 0; i < ch.Count; i++)
        {
            if (!ch[i].SceneObject.IsDestroying)
            {
                list.Add(ch[i].SceneObject);
            }
        }
        return list;
    }

    public SceneObject Entry(int id) => Entries().Find(e => e.Name.EndsWith(" " + id.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal))
        ?? throw new InvalidOperationException("no entry for weapon " + id);

    /// <summary>"Carried", "Owned", "Offered" or "Locked": the template the entry was made from.</summary>
    public string Kind(int id) => Entry(id).Name.Split(' ')[0];

    public AvailableWeaponButton Available(int id) => Entry(id).GetComponent<AvailableWeaponButton>()!;

    public SlotWeaponButton SlotButton(int index) =>
        SceneObject.Find(index == 1 ? StoreController.SLOT_1_BUTTON : StoreController.SLOT_2_BUTTON)!.GetComponent<SlotWeaponButton>()!;

    /// <summary>The weapon name a slot button shows, or null for the empty look.</summary>
    public string? SlotShows(int index)
    {
        var slot = SlotButton(index);
        return slot.ShowsWeapon && !slot.setText!.ActiveSelf ? slot.slotName!.Text : null;
    }

    public static string NameOf(int id) => GameSession.Instance.GetWeaponDataById(id)!.name;

    public void TapEntry(int id) => Available(id).itemButton!.SimulateClick();

    public void TapSlot(int index) => SlotButton(index).slotButton!.SimulateClick();

    public ModalPanel Modal => ModalPanel.Instance()!;

    public ReviewPanel Review => ReviewPanel.Instance()!;

    public RatePanel Rate => RatePanel.Instance()!;

    /// <summary>Opens the purchase panel from the weapon's offer entry.</summary>
    public void OpenPurchase(int id) => Entry(id).GetComponentInChildren<UnlockWeaponButton>()!.weaponButton!.SimulateClick();

    public void Buy(int id)
    {
        OpenPurchase(id);
        Modal.buyButton!.SimulateClick();
        Run.Step();
    }

    public string CoinText => SceneObject.Find(Const.COIN_SCORE_TEXT)!.GetComponent<Label>()!.Text;

    /// <summary>The player file's field, or null when there is no file.</summary>
    public JsonElement? Stored(string field)
    {
        if (!File.Exists(Run.PlayerFilePath))
        {
            return null;
        }
        using var doc = JsonDocument.Parse(File.ReadAllText(Run.PlayerFilePath));
        return doc.RootElement.GetProperty(field).Clone();
    }

    public int[] StoredIds(string field) => Stored(field)!.Value.EnumerateArray().Select(e => e.GetInt32()).ToArray();

    public string FileText => File.Exists(Run.PlayerFilePath) ? File.ReadAllText(Run.PlayerFilePath) : "";

    public void Dispose()
    {
        AppHost.UrlOpener = null;
        Run.Dispose();
    }
}
