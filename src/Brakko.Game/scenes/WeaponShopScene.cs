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
            ButtonSoundTypes.Back, Widgets.Slate, 130, Widgets.Left);
        Widgets.Text(header.Transform, "Title", "WEAPON SHOP", new Vector2(410, 6), new Vector2(440, 100), 64, anchor: Widgets.Left,
            alignment: TextAnchor.MiddleLeft);
        var coin = Widgets.CoinCounter(header.Transform, new Vector2(-200, 6), Widgets.Right);
        coin.Text = Widgets.Number(GameSession.Instance.PlayerData.Coin.GetValue());

        // The list runs from under the header to the bottom margin on every screen height.
        var view = Widgets.Rect(canvas, "Weapon List", new Vector2(0, (LIST_MARGIN - HEADER_HEIGHT - LIST_MARGIN) / 2),
            new Vector2(LIST_WIDTH, -(HEADER_HEIGHT + LIST_MARGIN + LIST_MARGIN)));
        view.SetAnchors(new Vector2(0.5f, 0f), new Vector2(0.5f, 1f));
        Widgets.Image(view, "panel", Widgets.Ink.WithAlpha(0.35f), 48).RaycastTarget = false;
        var list = view.SceneObject.AddComponent<ScrollList>();
        var weapons = GameSession.Instance.WeaponDataList.listWeaponData;
        var content = Widgets.Rect(view.Transform, "Content", Vector2.Zero, new Vector2(LIST_WIDTH, ROW_HEIGHT * weapons.Count + 2 * ROW_INSET),
            Widgets.Top);
        content.Pivot = new Vector2(0.5f, 1f);
        list.Content = content;

        var player = GameSession.Instance.PlayerData;
        for (int i = 0; i < weapons.Count; i++)
        {
            BuildRow(content.Transform, weapons[i], player, -ROW_INSET - ROW_HEIGHT * (i + 0.5f));
        }
    }

    static void BuildRow(Transform parent, WeaponData w, PlayerData player, float y)
    {
        var row = Widgets.Rect(parent, "Weapon " + Widgets.Number(w.id), new Vector2(0, y), new Vector2(960, ROW_HEIGHT - 16), Widgets.Top);
        string state;
        Color tint;
        if (player.isSeletedWeaponId(w.id))
        {
            state = "CARRIED";
            tint = Widgets.Teal;
        }
        else if (player.isWeaponUnlocked(w.id))
        {
            state = "OWNED";
            tint = Widgets.Indigo;
        }
        else if (player.isWeaponNextUnlockId(w.id))
        {
            state = Widgets.Number(w.cost);
            tint = Widgets.Coral;
        }
        else
        {
            state = "LOCKED";
            tint = Widgets.Slate;
        }
        Widgets.Image(row, "panel", tint, 48).RaycastTarget = false;
        var frame = Widgets.Rect(row.Transform, "Frame", new Vector2(-385, 0), new Vector2(130, 130));
        Widgets.Image(frame, "slot_frame", null, 40).RaycastTarget = false;
        var pic = Widgets.Image(Widgets.Rect(frame.Transform, "Picture", Vector2.Zero, new Vector2(100, 100)), "weapons/" + w.imageSource);
        pic.RaycastTarget = false;
        pic.PreserveAspect = true;
        Widgets.Text(row.Transform, "Name", w.name, new Vector2(-40, 28), new Vector2(520, 64), 50, alignment: TextAnchor.MiddleLeft);
        Widgets.Text(row.Transform, "Stats", "DMG " + Widgets.Number(w.damage) + "   x" + Widgets.Number(w.amount),
            new Vector2(-40, -34), new Vector2(520, 52), 40, Color.White.WithAlpha(0.85f), alignment: TextAnchor.MiddleLeft, bold: false);
        Widgets.Text(row.Transform, "State", state, new Vector2(345, 0), new Vector2(230, 80), 50, Widgets.Gold);
    }
}

/// <summary>The shop's back key: always to the start menu.</summary>
public sealed class WeaponShopScreen : Component
{
    protected override void OnUpdate()
    {
        if (Input.BackKeyDown)
        {
            SoundFxController.Instance.PlayBackButtonClickSound();
            SceneLoader.Instance.LoadStartScene();
        }
    }
}
