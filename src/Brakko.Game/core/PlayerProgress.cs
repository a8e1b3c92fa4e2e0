namespace Brakko.Game;

/// <summary>The one owner of the player's progress: every change of coins, weapons, carried slots, the best score and the
/// record's flags goes through here, and here it is decided when the player file is written. That is at once, so no change
/// is lost however the program ends, and the file is read back, so the session holds exactly what the file holds; a new
/// best score is the one change written without the read. While a replay is watched nothing is written: its changes stay
/// in memory until the file is read again at its end. Reading the record needs no owner (<see cref="GameSession.PlayerData"/>).</summary>
public static class PlayerProgress
{
    static PlayerData Record => GameSession.Instance.PlayerData;

    /// <summary>The coin balance.</summary>
    public static int Coins => Record.Coin.GetValue();

    /// <summary>Adds coins (a finished game's, a reward, a test grant); the balance stops at its limit.</summary>
    public static void AddCoins(int amount)
    {
        var coin = Record.Coin;
        coin.SetValue(Counts.Add(coin.GetValue(), amount));
        Store();
    }

    /// <summary>Pays for a completely watched rewarded video: the coins, one more reward counted, and the day.</summary>
    public static void AddVideoReward(int coins, string today)
    {
        var record = Record;
        record.ViewVideoReward += 1;
        record.LastLogin = today;
        AddCoins(coins);
    }

    /// <summary>Takes the weapon's price and unlocks it, which offers what it opens. A balance short of the price
    /// changes nothing and writes nothing (false).</summary>
    public static bool Buy(WeaponData weapon)
    {
        var record = Record;
        if (record.Coin.GetValue() < weapon.cost)
        {
            return false;
        }
        record.SpendCoin(weapon.cost);
        record.UnlockWeapon(weapon.id);
        Store();
        return true;
    }

    /// <summary>The two carried weapons (0 leaves a slot empty). Written even when nothing changed: a tap in the shop
    /// always stores the choice it shows.</summary>
    public static void Carry(int slot1, int slot2)
    {
        var record = Record;
        record.WeaponSlotId1 = slot1;
        record.WeaponSlotId2 = slot2;
        Store();
    }

    /// <summary>Stores the score as the best when it is higher; written without reading back. An equal or lower score
    /// changes nothing and writes nothing (false).</summary>
    public static bool RecordScore(int score)
    {
        var best = Record.BestScore;
        if (best.GetValue() >= score)
        {
            return false;
        }
        best.SetValue(score);
        if (!Replays.Watching)
        {
            ResourceDataLoader.Instance.SavePlayerDataToTextFile();
        }
        return true;
    }

    /// <summary>Sound and music off (true) or on.</summary>
    public static void SetMuteSound(bool mute)
    {
        Record.MuteSound = mute;
        Store();
    }

    /// <summary>The first-launch help has been shown.</summary>
    public static void MarkIntroShown()
    {
        Record.NotPlayIntroYet = false;
        Store();
    }

    /// <summary>The stars the player gave in the review prompt.</summary>
    public static void RecordReview(int stars)
    {
        Record.ReviewGame = stars;
        Store();
    }

    /// <summary>The player went to the store page to rate the game.</summary>
    public static void MarkRated()
    {
        Record.RateApp = true;
        Store();
    }

    /// <summary>Starts over with a new player record (a developer's reset).</summary>
    public static void StartOver()
    {
        var record = new PlayerData();
        record.InitData();
        GameSession.Instance.PlayerData = record;
        Store();
    }

    /// <summary>The file is the truth again: whatever the session changed without storing goes.</summary>
    public static void Reload() => ResourceDataLoader.Instance.LoadPlayerData();

    static void Store()
    {
        if (!Replays.Watching)
        {
            ResourceDataLoader.Instance.SavePlayerDataToTextFileThenReload();
        }
    }
}
