namespace Brakko.Game;

/// <summary>Tags the play field recognises objects by, and the words of the clear celebration.</summary>
public static class Const
{
    public const string BLOCK_TAG = "Block";
    public const string COIN_TAG = "Coin";
    public const string WEAPON_TAG = "Weapon";

    public static readonly string[] CLEAR_REWARD_MESSAGE = { "GREAT!!!", "AWESOMEEE", "FANTASTIC", "NICEEE", "EXCELLENT", "BRILLIANT" };
}
