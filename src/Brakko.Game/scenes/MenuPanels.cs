using System.Numerics;
using Brakko.Engine;

namespace Brakko.Game;

/// <summary>The panels the menus share, on the kit's modal panel: the quit question, the no-video notice, and the short
/// on-screen notice. Every panel comes to the front of its siblings when it opens.</summary>
public static class MenuPanels
{
    /// <summary>A kit panel that comes to the front whenever it opens; with <paramref name="closeOnOutside"/> a press outside
    /// its card closes it.</summary>
    public static KitPanel Modal(Transform parent, PanelSpec panelSpec, bool closeOnOutside)
    {
        var m = Widgets.ModalPanel(parent, panelSpec);
        m.Root.AddComponent<BringToFront>();
        if (closeOnOutside)
        {
            m.Root.AddComponent<HideIfClickOutSide>().modalPanel = m.Card.SceneObject;
        }
        return m;
    }

    /// <summary>"Quit?" with QUIT and STAY.</summary>
    public static SceneObject Quit(Transform parent, Action quit, Action cancel) =>
        Modal(parent, QuitPopup.Panel(cancel, quit), closeOnOutside: false).Root;

    /// <summary>The notice shown when no rewarded video can be played: OK, the × or a press outside closes it.</summary>
    public static SceneObject NoVideoNotice(Transform parent)
    {
        SceneObject? root = null;
        void Close() => root?.SetActive(false);
        var m = Modal(parent, new PanelSpec("No Ads Popup", "NO VIDEO",
            "There's no video to watch right now. Please try again in a little while.",
            [new PanelButtonSpec("No Ads OK Button", "OK", Close, ButtonSoundTypes.Normal, Theme.Teal)])
        {
            Prefix = "No Ads",
            Size = new Vector2(820, 600),
            Close = Close,
        }, closeOnOutside: true);
        root = m.Root;
        return root;
    }

    /// <summary>A pill near the bottom that fades in and out with a short message; it takes no presses.</summary>
    public static ScreenNotice Notice(Transform parent)
    {
        var rt = Widgets.Rect(parent, "Screen Notice", new Vector2(0, 330), new Vector2(900, 130), Widgets.Bottom);
        Widgets.Image(rt, Theme.WideButtonSprite, Theme.Ink.WithAlpha(0.92f), Theme.WideButtonBorder).RaycastTarget = false;
        var notice = rt.SceneObject.AddComponent<ScreenNotice>();
        notice.group = rt.SceneObject.AddComponent<CanvasGroup>();
        notice.group.BlocksPresses = false;
        notice.icon = Widgets.Picture(rt.Transform, "Notice Icon", "icon_check", new Vector2(-380, 4), new Vector2(70, 70));
        notice.icon.Color = Theme.Teal;
        notice.messageText = Widgets.Text(rt.Transform, "Notice Text", "", new Vector2(40, 4), new Vector2(740, 90), 42);
        notice.detailText = Widgets.Text(rt.Transform, "Notice Detail Text", "", new Vector2(40, -34), new Vector2(740, 50), 32, Theme.Gold,
            bold: false);
        notice.detailText.SceneObject.SetActive(false);
        rt.SceneObject.SetActive(false);
        return notice;
    }

    /// <summary>The same notice on a run-long canvas of its own, drawn in front of everything else (adverts too).</summary>
    public static ScreenNotice NoticeOverlay(int sortingOrder)
    {
        var canvas = Widgets.Canvas("Notice Overlay", sortingOrder);
        canvas.SurviveSceneLoads();
        return Notice(canvas.Transform);
    }
}
