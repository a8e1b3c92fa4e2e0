using Brakko.Engine;

namespace Brakko.Game;

/// <summary>The player's saved progress. Fields are named after their keys in the player file and are written in this order.</summary>
public sealed class PlayerData
{
    List<int> weaponUnlockId = new();
    bool muteSound;
    int reviewGame;
    int requestTopAd;
    string lastLogin = "";
    int viewVideoReward;
    bool rateApp;
    bool notPlayIntroYet;
    int weaponSlot1Id;
    int weaponSlot2Id;
    List<int> weaponNextUnlockId = new();
    MemorySafeInt coin = MemorySafeInt.FromStored(0, 0);
    MemorySafeInt bestScore = MemorySafeInt.FromStored(0, 0);

    /// <summary>The second id of weapon levels 1 to 8; buying one opens the next level. Never stored.</summary>
    [NotStored]
    public readonly List<int> IdOfNexLevel = new() { 2, 10, 18, 26, 34, 42, 50, 58 };

    public List<int> WeaponUnlockedId { get => weaponUnlockId; set => weaponUnlockId = value; }
    public bool MuteSound { get => muteSound; set => muteSound = value; }
    public int ReviewGame { get => reviewGame; set => reviewGame = value; }
    public int RequestTopAd { get => requestTopAd; set => requestTopAd = value; }
    public string LastLogin { get => lastLogin; set => lastLogin = value; }
    public int ViewVideoReward { get => viewVideoReward; set => viewVideoReward = value; }
    public bool RateApp { get => rateApp; set => rateApp = value; }
    public bool NotPlayIntroYet { get => notPlayIntroYet; set => notPlayIntroYet = value; }
    public int WeaponSlotId1 { get => weaponSlot1Id; set => weaponSlot1Id = value; }
    public int WeaponSlotId2 { get => weaponSlot2Id; set => weaponSlot2Id = value; }
    public List<int> WeaponNextUnlockId { get => weaponNextUnlockId; set => weaponNextUnlockId = value; }
    public MemorySafeInt Coin { get => coin; set => coin = value; }
    public MemorySafeInt BestScore { get => bestScore; set => bestScore = value; }

    /// <summary>The weapons a new player carries in slots 1 and 2.</summary>
    public const int NEW_SLOT1_ID = 1;
    public const int NEW_SLOT2_ID = 33;

    /// <summary>The values of a new player: weapons 1 and 33 owned and carried, 2, 34 and 65 offered, no coins.</summary>
    public void InitData()
    {
        weaponUnlockId = new List<int> { 1, 33 };
        weaponNextUnlockId = new List<int> { 2, 34, 65 };
        weaponSlot1Id = NEW_SLOT1_ID;
        weaponSlot2Id = NEW_SLOT2_ID;
        muteSound = false;
        reviewGame = 0;
        lastLogin = "";
        viewVideoReward = 0;
        rateApp = false;
        notPlayIntroYet = true;
        coin = new MemorySafeInt(0);
        bestScore = new MemorySafeInt(0);
    }

    /// <summary>Takes the amount when the balance covers it; otherwise nothing happens.</summary>
    public void SpendCoin(int _coinAmount)
    {
        int balance = coin.GetValue();
        if (balance >= _coinAmount)
        {
            coin.SetValue(balance - _coinAmount);
        }
    }

    public bool isWeaponUnlocked(int _weaponId) => weaponUnlockId.Contains(_weaponId);

    public bool isWeaponNextUnlockId(int _weaponId) => weaponNextUnlockId.Contains(_weaponId);

    /// <summary>The id is carried in a slot (0 counts while a slot is empty).</summary>
    public bool isSeletedWeaponId(int _weaponId) => _weaponId == weaponSlot1Id || _weaponId == weaponSlot2Id;

    /// <summary>Records a purchase and offers what it opens. Does not save.</summary>
    public void UnlockWeapon(int _weaponId)
    {
        if (weaponUnlockId.Contains(_weaponId))
        {
            return;
        }
        weaponUnlockId.Add(_weaponId);
        UpdateNextUnlockId(_weaponId + 1);
        if (IdOfNexLevel.Contains(_weaponId))
        {
            UpdateNextLevelWeaponUnlockId(_weaponId);
        }
    }

    /// <summary>Offers the id unless it is offered already.</summary>
    public void UpdateNextUnlockId(int _weaponId)
    {
        if (!weaponNextUnlockId.Contains(_weaponId))
        {
            weaponNextUnlockId.Add(_weaponId);
        }
    }

    void UpdateNextLevelWeaponUnlockId(int _weaponId)
    {
        int next = _weaponId + 7;
        Log.Info("nextLevelId: " + next.ToString(System.Globalization.CultureInfo.InvariantCulture));
        bool owned = weaponUnlockId.Contains(next);
        Log.Info("isWeaponUnlocked: " + (owned ? "True" : "False"));
        if (!owned)
        {
            weaponNextUnlockId.Add(next);
        }
    }
}
