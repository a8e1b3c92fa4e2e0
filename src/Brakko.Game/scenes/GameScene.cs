namespace Brakko.Game;

public static class GameScene
{
    public static void Build()
    {
        /* plain screen */
    }
}
