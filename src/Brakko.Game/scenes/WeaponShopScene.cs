using System.Numerics;
using Brakko.Engine;

namespace Brakko.Game;

/// <summary>The weapon shop: coin balance, Back, and the catalogue as a list with each weapon's state.</summary>
public static class WeaponShopScene
{
    const float ROW_HEIGHT = 170f;
    const float ROW_INSET = 20f;
    const float HEADER_HEIGHT = 180f;
    const float LIST_WIDTH = 1000f;
    const float LIST_MARGIN = 30f;

    public static void Build()
    {
        var loader = new SceneObject("SceneLoader").AddComponent<SceneLoader>();
        var canvas = Widgets.Canvas("Canvas").Transform;
        Widgets.Backdrop(canvas);
        canvas.SceneObject.AddComponent<WeaponShopScreen>();

        // The header spans the top whatever the screen's shape; its parts keep to their own edges so the title and the
        // balance never meet.
        var header = Widgets.Rect(canvas, "Header", new Vector2(0, -HEADER_HEIGHT / 2), new Vector2(0, HEADER_HEIGHT), Widgets.Top);
        header.SetAnchors(Widgets.TopLeft, Widgets.TopRight);
        Widgets.Image(header, "header_bar").RaycastTarget = false;
        Widgets.IconButton(header.Transform, "Back Button", "icon_back", new Vector2(100, 6), () => loader.BackToPreviousScreen(),
            ButtonSoundTypes.Back, Theme.Slate, 130, Widgets.Left);
        Widgets.Text(header.Transform, "Title", "WEAPON SHOP", new Vector2(410, 6), new Vector2(440, 100), Theme.HeadingSize,
            anchor: Widgets.Left, alignment: TextAnchor.MiddleLeft);
        ScreenLabels.ShowCoins(Widgets.CoinCounter(header.Transform, new Vector2(-200, 6), Widgets.Right));

        // The list runs from under the header to the bottom margin on every screen height.
        var weapons = GameSession.Instance.WeaponDataList.listWeaponData;
        var list = Widgets.ScrollList(canvas, "Weapon List", LIST_WIDTH, HEADER_HEIGHT + LIST_MARGIN, LIST_MARGIN, weapons.Count,
            ROW_HEIGHT, ROW_INSET);
        var player = GameSession.Instance.PlayerData;
        for (int i = 0; i < weapons.Count; i++)
        {
            var w = weapons[i];
            var (state, tint) = WeaponShopScreen.RowState(w, player);
            Widgets.ListRow(list, i, "Weapon " + Widgets.Number(w.id), new RowLook("weapons/" + w.imageSource, w.name,
                "DMG " + Widgets.Number(w.damage) + "   x" + Widgets.Number(w.amount), state, tint));
        }
    }
}
