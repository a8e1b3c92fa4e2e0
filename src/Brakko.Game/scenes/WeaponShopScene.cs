using System.Numerics;
using Brakko.Engine;

namespace Brakko.Game;

/// <summary>The weapon shop: coin balance, Back, and the catalogue as a list with each weapon's state.</summary>
public static class WeaponShopScene
{
    const float ROW_HEIGHT = 170f;

    public static void Build()
    {
        var loader = new SceneObject("SceneLoader").AddComponent<SceneLoader>();
        var canvas = Widgets.Canvas("Canvas").Transform;
        Widgets.Backdrop(canvas);
        canvas.SceneObject.AddComponent<WeaponShopScreen>();

        var header = Widgets.Rect(canvas, "Header", new Vector2(0, -90), new Vector2(1080, 180), Widgets.Top);
        Widgets.Image(header, "header_bar", Widgets.Indigo).RaycastTarget = false;
        Widgets.IconButton(header.Transform, "Back Button", "icon_back", new Vector2(-440, 6), () => loader.BackToPreviousScreen(),
            ButtonSoundTypes.Back, Widgets.Slate, 130);
        Widgets.Text(header.Transform, "Title", "WEAPON SHOP", new Vector2(-30, 6), new Vector2(520, 110), 72);
        var coin = Widgets.CoinCounter(header.Transform, new Vector2(330, 6));
        coin.Text = Widgets.Number(GameSession.Instance.PlayerData.Coin.GetValue());

        var view = Widgets.Rect(canvas, "Weapon List", new Vector2(0, -110), new Vector2(1000, 1620));
        Widgets.Image(view, "pixel", Widgets.Ink.WithAlpha(0.35f));
        var list = view.SceneObject.AddComponent<ScrollList>();
        var weapons = GameSession.Instance.WeaponDataList.listWeaponData;
        var content = Widgets.Rect(view.Transform, "Content", Vector2.Zero, new Vector2(1000, ROW_HEIGHT * weapons.Count + 20), Widgets.Top);
        content.Pivot = new Vector2(0.5f, 1f);
        list.Content = content;

        var player = GameSession.Instance.PlayerData;
        for (int i = 0; i < weapons.Count; i++)
        {
            BuildRow(content.Transform, weapons[i], player, -10 - ROW_HEIGHT * (i + 0.5f));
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
