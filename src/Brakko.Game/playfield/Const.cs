namespace Brakko.Game;

/// <summary>Tags and names the game recognises objects by, and the words of the clear celebration. Every screen uses these
/// constants, never the words themselves.</summary>
public static class Const
{
    public const string BLOCK_TAG = "Block";
    public const string COIN_TAG = "Coin";
    public const string WEAPON_TAG = "Weapon";
    public const string WALL_TAG = "Wall";

    public const string TOP_WALL = "Top Wall";
    public const string BOTTOM_WALL = "Bottom Wall";
    public const string LEFT_WALL = "Left Wall";
    public const string RIGHT_WALL = "Right Wall";

    /// <summary>The coin label of the start menu, game-over and shop screens; the video reward counts it up.</summary>
    public const string COIN_SCORE_TEXT = "Coin Score Text";

    public static readonly string[] CLEAR_REWARD_MESSAGE = { "GREAT!!!", "AWESOMEEE", "FANTASTIC", "NICEEE", "EXCELLENT", "BRILLIANT" };
}
