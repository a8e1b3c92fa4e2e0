/*
 * Builds the share panel under a full-size holder that carries both controllers, so hiding the
 * panel's root leaves them active. The copy button calls ShareManager directly, while the close
 * button and the root are handed to SharePanelController.
 */
using System.Numerics;
using Brakko.Engine;

namespace Brakko.Game;

/// <summary>The share panel: what will be shared, a button that copies it, a close button; a press outside closes it.</summary>
public static class SharePanelBuilder
{
    public static SharePanelController Build(Transform parent)
    {
        var holder = Widgets.Fill(parent, "Share Panel");
        var panel = holder.SceneObject.AddComponent<SharePanelController>();
        var share = holder.SceneObject.AddComponent<ShareManager>();

        var size = new Vector2(880, 900);
        // Placed by hand to leave room for the preview, which spans 155 to -55, above the button,
        // which spans -125 to -275. A single button multiplies the step by 0, so the step can be
        // 0.
        var m = MenuPanels.Modal(holder.Transform, new PanelSpec("Share", "SHARE", "Enjoying Brakko? Tell your friends!",
            [new PanelButtonSpec("Share Copy Button", "COPY & SHARE", share.OnClickShare, ButtonSoundTypes.Normal, Theme.Teal, "icon_share")])
        {
            Size = size,
            Close = Nothing,
            Layout = new PanelLayout(size.Y / 2 - 20, 250, 100, new Vector2(620, 150), -200, 0, false),
        }, closeOnOutside: true);
        panel.shareModalPanelObject = m.Root;
        panel.closeButton = m.Close;

        var preview = Widgets.Panel(m.Card.Transform, "Share Preview", new Vector2(0, 50), new Vector2(760, 210), Color.FromHex("#E4E6F5"));
        preview.RaycastTarget = false;
        // Split returns at least one element, so lines[0] exists; a text without a line break
        // leaves the link empty.
        var lines = ShareManager.ShareText.Split('\n');
        Widgets.Text(preview.Transform, "Share Preview Title", lines[0], new Vector2(0, 45), new Vector2(700, 70), 54, Theme.Indigo);
        Widgets.Text(preview.Transform, "Share Preview Link", lines.Length > 1 ? lines[1] : "", new Vector2(0, -40), new Vector2(700, 60), 30,
            Theme.Slate, bold: false);
        Widgets.Text(m.Card.Transform, "Share Hint", "The text goes to your clipboard, ready to paste.", new Vector2(0, -345),
            new Vector2(780, 60), 34, Theme.Slate, bold: false);
        return panel;
    }

    static void Nothing()
    {
    }
}
