using System.Globalization;
using System.Numerics;
using Brakko.Engine;

namespace Brakko.Game;

/// <summary>The screen kit every builder uses: canvas, backdrop, cards, labels (wrapping on request), labelled and icon
/// buttons with their click sounds and hover and pressed looks, the coin counter, the sound switch, a modal panel in one
/// call (<see cref="ModalPanel"/>), a page view, a scrolling list and its rows. The look comes from <see cref="Theme"/>.
/// Positions are canvas units of the 1080×1920 reference, relative to the anchor (the centre unless given), y up.</summary>
public static class Widgets
{
    public static readonly Vector2 ReferenceSize = new(1080, 1920);
    public static readonly Vector2 Centre = new(0.5f, 0.5f);
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);
    public static readonly Vector2 Left = new(0f, 0.5f);
    public static readonly Vector2 Right = new(1f, 0.5f);

    /// <summary>A screen-space canvas scaled from 1080×1920.</summary>
    public static SceneObject Canvas(string name, int sortingOrder = 0)
    {
        var o = new SceneObject(name);
        var canvas = o.AddComponent<Canvas>();
        canvas.Mode = CanvasMode.ScreenSpace;
        canvas.SortingOrder = sortingOrder;
        var scaler = o.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = ReferenceSize;
        scaler.MatchWidthOrHeight = SceneLoader.MatchFor(Screen.Width, Screen.Height);
        Stretch(o.AddComponent<RectTransform>());
        return o;
    }

    /// <summary>A canvas laid in the world (the play screen's display and turntable): <see cref="WorldUnit"/> canvas units
    /// to a world unit, centred on the world's origin.</summary>
    public static SceneObject WorldCanvas(string name, int sortingOrder)
    {
        var o = new SceneObject(name);
        var canvas = o.AddComponent<Canvas>();
        canvas.Mode = CanvasMode.WorldSpace;
        canvas.WorldScale = 1f / WorldUnit;
        canvas.SortingOrder = sortingOrder;
        o.AddComponent<RectTransform>().SizeDelta = ReferenceSize;
        return o;
    }

    /// <summary>Canvas units to a world unit on a <see cref="WorldCanvas"/>.</summary>
    public const float WorldUnit = 100f;

    /// <summary>A bold label of the play screen's display, outlined dark, placed in world units on a world canvas.</summary>
    public static Label HudText(Transform parent, string name, Vector2 world, Vector2 worldSize, float fontSize, TextAnchor alignment,
        Color color, string text = "")
    {
        var label = Text(parent, name, text, world * WorldUnit, worldSize * WorldUnit, fontSize, color, alignment: alignment);
        label.OutlineColor = Theme.HudOutline;
        label.OutlineWidth = Theme.OutlineWidth;
        return label;
    }

    /// <summary>A picture of the play screen's display, placed in world units on a world canvas, never stretched.</summary>
    public static Image HudPicture(Transform parent, string name, string sprite, Vector2 world, Vector2 worldSize)
    {
        var img = Picture(parent, name, sprite, world * WorldUnit, worldSize * WorldUnit);
        img.PreserveAspect = true;
        return img;
    }

    /// <summary>An interface object with a rectangle at the anchor.</summary>
    public static RectTransform Rect(Transform parent, string name, Vector2 position, Vector2 size, Vector2? anchor = null)
    {
        var o = new SceneObject(name, parent);
        var rt = o.AddComponent<RectTransform>();
        var a = anchor ?? Centre;
        rt.AnchorMin = a;
        rt.AnchorMax = a;
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        return rt;
    }

    /// <summary>A rectangle that fills its parent.</summary>
    public static RectTransform Fill(Transform parent, string name)
    {
        var o = new SceneObject(name, parent);
        return Stretch(o.AddComponent<RectTransform>());
    }

    public static RectTransform Stretch(RectTransform rt)
    {
        ArgumentNullException.ThrowIfNull(rt);
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.AnchoredPosition = Vector2.Zero;
        rt.SizeDelta = Vector2.Zero;
        return rt;
    }

    /// <summary>A picture under "sprites/" unless the name has a folder; a border makes it nine-sliced.</summary>
    public static Sprite? Sprite(string name, int border = 0)
    {
        var s = BuiltInAssets.LoadSprite(name.Contains('/') ? name : "sprites/" + name);
        if (s != null && border > 0)
        {
            s.Border = border;
        }
        return s;
    }

    public static Image Image(RectTransform rt, string? sprite, Color? color = null, int border = 0)
    {
        ArgumentNullException.ThrowIfNull(rt);
        var img = rt.SceneObject.AddComponent<Image>();
        img.Sprite = sprite == null ? null : Sprite(sprite, border);
        img.Type = border > 0 ? ImageType.Sliced : ImageType.Simple;
        img.Color = color ?? Color.White;
        return img;
    }

    /// <summary>A picture that takes no presses.</summary>
    public static Image Picture(Transform parent, string name, string sprite, Vector2 position, Vector2 size, Vector2? anchor = null)
    {
        var img = Image(Rect(parent, name, position, size, anchor), sprite);
        img.RaycastTarget = false;
        return img;
    }

    /// <summary>The full-screen backdrop; it also takes presses that land on nothing else.</summary>
    public static Image Backdrop(Transform canvas)
    {
        var img = Image(Fill(canvas, "Background"), "background");
        img.RaycastTarget = false;
        return img;
    }

    /// <summary>A rounded card.</summary>
    public static Image Panel(Transform parent, string name, Vector2 position, Vector2 size, Color? tint = null)
    {
        return Image(Rect(parent, name, position, size), Theme.PanelSprite, tint ?? Color.White, Theme.PanelBorder);
    }

    /// <summary>A label. Large text gets the theme's outline; <paramref name="wrap"/> breaks it between words to the
    /// rectangle's width.</summary>
    public static Label Text(Transform parent, string name, string text, Vector2 position, Vector2 size, float fontSize,
        Color? color = null, Vector2? anchor = null, TextAnchor alignment = TextAnchor.MiddleCenter, bool bold = true, bool wrap = false)
    {
        var rt = Rect(parent, name, position, size, anchor);
        var label = rt.SceneObject.AddComponent<Label>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = color ?? Color.White;
        label.Alignment = alignment;
        label.Bold = bold;
        label.OutlineColor = Theme.TextOutline;
        label.OutlineWidth = fontSize >= Theme.OutlineFrom ? Theme.OutlineWidth : 0;
        label.WordWrap = wrap;
        return label;
    }

    /// <summary>A wide labelled button with its click sound; <paramref name="onClick"/> is bound by the builder (null when
    /// the screen's controller adds its own actions).</summary>
    public static Button LabelledButton(Transform parent, string name, string text, Vector2 position, Action? onClick,
        ButtonSoundTypes sound = ButtonSoundTypes.Normal, Color? tint = null, Vector2? size = null, Vector2? anchor = null,
        string? icon = null, float? textSize = null, Color? textOutline = null)
    {
        var sz = size ?? Theme.WideButton;
        var rt = Rect(parent, name, position, sz, anchor);
        var button = Pressable(rt, Image(rt, Theme.WideButtonSprite, tint ?? Theme.Coral, Theme.WideButtonBorder), onClick, sound);
        float textX = 0;
        if (icon != null)
        {
            float iconSize = sz.Y * 0.5f;
            Picture(rt.Transform, "Icon", icon, new Vector2(-sz.X * 0.5f + sz.Y * 0.55f, 4), new Vector2(iconSize, iconSize));
            textX = sz.Y * 0.3f;
        }
        var label = Text(rt.Transform, "Label", text, new Vector2(textX, 4), new Vector2(sz.X - sz.Y * 0.6f - Math.Abs(textX), sz.Y * 0.7f),
            textSize ?? sz.Y * Theme.ButtonTextShare);
        if (textOutline is { } outline)
        {
            label.OutlineColor = outline;
            label.OutlineWidth = Theme.OutlineWidth;
        }
        return button;
    }

    /// <summary>A horizontal slider: a dark track, a coloured fill up to the value and a round handle on it. The track
    /// takes the presses; <paramref name="onChange"/> hears every change while it is dragged.</summary>
    public static Slider Slider(Transform parent, string name, Vector2 position, float width, Action<float> onChange, Color? tint = null)
    {
        var rt = Rect(parent, name, position, new Vector2(width, 90));
        // The whole band takes presses, a little taller than the track drawn in it.
        rt.SceneObject.AddComponent<EmptyGraphic>();
        var track = Image(Rect(rt.Transform, name + " Track", Vector2.Zero, new Vector2(width, 30)), Theme.WideButtonSprite,
            Theme.Ink.WithAlpha(0.35f), Theme.WideButtonBorder);
        track.RaycastTarget = false;
        var fill = Rect(track.Transform, name + " Fill", Vector2.Zero, Vector2.Zero);
        Image(fill, Theme.WideButtonSprite, tint ?? Theme.Teal, Theme.WideButtonBorder).RaycastTarget = false;
        var handle = Rect(rt.Transform, name + " Handle", Vector2.Zero, new Vector2(76, 76));
        Image(handle, Theme.RoundButtonSprite, Color.White).RaycastTarget = false;
        var slider = rt.SceneObject.AddComponent<Slider>();
        slider.Fill = fill;
        slider.Handle = handle;
        slider.ValueChanged += onChange;
        return slider;
    }

    /// <summary>A round icon button with its click sound.</summary>
    public static Button IconButton(Transform parent, string name, string icon, Vector2 position, Action? onClick,
        ButtonSoundTypes sound = ButtonSoundTypes.Normal, Color? tint = null, float size = Theme.RoundButton, Vector2? anchor = null)
    {
        var rt = Rect(parent, name, position, new Vector2(size, size), anchor);
        var button = Pressable(rt, Image(rt, Theme.RoundButtonSprite, tint ?? Theme.Teal), onClick, sound);
        Picture(rt.Transform, "Icon", icon, new Vector2(0, 4), new Vector2(size * 0.5f, size * 0.5f));
        return button;
    }

    static Button Pressable(RectTransform rt, Image face, Action? onClick, ButtonSoundTypes sound)
    {
        var button = rt.SceneObject.AddComponent<Button>();
        button.TargetGraphic = face;
        if (onClick != null)
        {
            button.OnClick.AddBound(onClick);
        }
        rt.SceneObject.AddComponent<ButtonSoundClick>().soundType = sound;
        return button;
    }

    /// <summary>The coin counter: a coin icon and the label, on the object the video reward counts up
    /// (<see cref="Const.COIN_SCORE_TEXT"/>).</summary>
    public static Label CoinCounter(Transform parent, Vector2 position, Vector2? anchor = null)
    {
        var rt = Rect(parent, "Coin Counter", position, Theme.CoinCounterSize, anchor);
        Image(rt, Theme.PlainSprite, Theme.Ink.WithAlpha(0.45f)).RaycastTarget = false;
        Picture(rt.Transform, "Coin Icon", "icon_coin", new Vector2(-130, 0), new Vector2(72, 72));
        return Text(rt.Transform, Const.COIN_SCORE_TEXT, "0", new Vector2(40, 0), new Vector2(240, 90), 64, Theme.Gold,
            alignment: TextAnchor.MiddleLeft);
    }

    /// <summary>The sound on/off switch: two round buttons in one place, one shown at a time (see <see cref="SoundSwitch"/>).</summary>
    /// <remarks>Each button clicks while sound is on: "on" before it mutes, "off" right after it unmutes (a click bound after
    /// the toggle would find its button already hidden).</remarks>
    public static SoundButtons SoundSwitch(Transform parent, Vector2 position, Action toggle, Vector2? anchor = null,
        float size = Theme.RoundButton)
    {
        var on = IconButton(parent, "Sound On Button", "icon_sound_on", position, null, size: size, anchor: anchor);
        on.OnClick.AddBound(toggle);
        var off = IconButton(parent, "Sound Off Button", "icon_sound_off", position, toggle, tint: Theme.Slate, size: size, anchor: anchor);
        off.OnClick.AddBound(() => SoundFxController.Instance.PlayNormalButtonClickSound());
        return new SoundButtons(on.SceneObject, off.SceneObject);
    }

    /// <summary>A modal panel in one call: dimmed backdrop, card, title (on a ribbon or plain), wrapping body text, one to
    /// three buttons and an optional close control. It starts hidden.</summary>
    public static KitPanel ModalPanel(Transform parent, PanelSpec panelSpec)
    {
        ArgumentNullException.ThrowIfNull(panelSpec);
        if (panelSpec.Buttons.Count is < 1 or > 3)
        {
            throw new ArgumentException("a panel has one to three buttons", nameof(panelSpec));
        }
        var root = Fill(parent, panelSpec.Name);
        var dim = Image(root, panelSpec.DimSprite, panelSpec.Dim);
        var size = panelSpec.Size;
        var card = Panel(root.Transform, panelSpec.Name + " Card", panelSpec.Offset, size, panelSpec.Card);
        var layout = panelSpec.Layout ?? PanelLayout.For(panelSpec);

        Label title;
        if (panelSpec.Ribbon)
        {
            var ribbon = Rect(card.Transform, panelSpec.Name + " Title", new Vector2(0, layout.TitleY), new Vector2(size.X * 0.82f, 136));
            Image(ribbon, Theme.RibbonSprite, Color.White, Theme.RibbonBorder).RaycastTarget = false;
            title = Text(ribbon.Transform, panelSpec.Name + " Title Text", panelSpec.Title, new Vector2(0, 8), new Vector2(size.X * 0.6f, 90),
                Theme.RibbonTitleSize, Color.White);
            title.OutlineWidth = 0;
        }
        else
        {
            title = Text(card.Transform, panelSpec.Name + " Title", panelSpec.Title, new Vector2(0, layout.TitleY), new Vector2(size.X - 120, 110),
                Theme.TitleSize, Theme.Ink);
        }
        var body = Text(card.Transform, panelSpec.Name + " Body", panelSpec.Body, new Vector2(0, layout.BodyY), new Vector2(size.X - 120, layout.BodyHeight),
            panelSpec.BodySize, panelSpec.BodyColor, bold: panelSpec.BodyBold, wrap: true);

        var buttons = new Button[panelSpec.Buttons.Count];
        for (int i = 0; i < buttons.Length; i++)
        {
            var b = panelSpec.Buttons[i];
            buttons[i] = LabelledButton(card.Transform, b.Name, b.Text, layout.ButtonPosition(i, buttons.Length), b.OnClick, b.Sound,
                b.Tint ?? (i == 0 ? Theme.Coral : Theme.Teal), layout.ButtonSize, icon: b.Icon, textSize: layout.ButtonTextSize,
                textOutline: layout.ButtonTextOutline);
        }
        Button? close = null;
        if (panelSpec.Close != null)
        {
            close = IconButton(card.Transform, panelSpec.Name + " Close Button", "icon_close", new Vector2(size.X * 0.5f - 40, size.Y * 0.5f - 40),
                panelSpec.Close, ButtonSoundTypes.Back, Theme.Slate, 110);
        }
        root.SceneObject.SetActive(false);
        return new KitPanel(root.SceneObject, dim, card, title, body, buttons, close);
    }

    /// <summary>A row of pages that a finger swipes through; the pages are the returned rectangles, filled by the caller.</summary>
    public static Pages PageView(Transform parent, string name, Vector2 position, Vector2 size, int pageCount, Vector2? anchor = null)
    {
        var view = Rect(parent, name, position, size, anchor);
        var pages = view.SceneObject.AddComponent<PageView>();
        var content = Fill(view.Transform, "Content");
        pages.Content = content;
        var list = new RectTransform[pageCount];
        for (int i = 0; i < pageCount; i++)
        {
            list[i] = Fill(content.Transform, "Page " + Number(i + 1));
        }
        return new Pages(pages, list);
    }

    /// <summary>A scrolling list that fills its parent's height less the margins, on a translucent card, with room for
    /// <paramref name="rowCount"/> rows from the top.</summary>
    public static ListView ScrollList(Transform parent, string name, float width, float topMargin, float bottomMargin, int rowCount,
        float rowHeight, float inset)
    {
        var view = Rect(parent, name, new Vector2(0, (bottomMargin - topMargin) / 2), new Vector2(width, -(topMargin + bottomMargin)));
        view.SetAnchors(new Vector2(0.5f, 0f), new Vector2(0.5f, 1f));
        Image(view, Theme.PanelSprite, Theme.Ink.WithAlpha(0.35f), Theme.PanelBorder).RaycastTarget = false;
        var list = view.SceneObject.AddComponent<ScrollList>();
        var content = Rect(view.Transform, "Content", Vector2.Zero, new Vector2(width, rowHeight * rowCount + 2 * inset), Top);
        content.Pivot = new Vector2(0.5f, 1f);
        list.Content = content;
        return new ListView(list, content, rowHeight, inset);
    }

    /// <summary>One row of a list: a tinted card with a framed picture, a title, a detail line and a state on the right.</summary>
    public static ListRow ListRow(ListView list, int index, string name, RowLook look)
    {
        ArgumentNullException.ThrowIfNull(list);
        ArgumentNullException.ThrowIfNull(look);
        var row = Rect(list.Content.Transform, name, new Vector2(0, -list.Inset - list.RowHeight * (index + 0.5f)),
            new Vector2(list.Content.SizeDelta.X - 40, list.RowHeight - 16), Top);
        var card = Image(row, Theme.PanelSprite, look.Tint, Theme.PanelBorder);
        card.RaycastTarget = false;
        var frame = Rect(row.Transform, "Frame", new Vector2(-385, 0), new Vector2(130, 130));
        Image(frame, "slot_frame", null, 40).RaycastTarget = false;
        var pic = Picture(frame.Transform, "Picture", look.Picture, Vector2.Zero, new Vector2(100, 100));
        pic.PreserveAspect = true;
        var title = Text(row.Transform, "Name", look.Title, new Vector2(-40, 28), new Vector2(520, 64), 50, alignment: TextAnchor.MiddleLeft);
        var detail = Text(row.Transform, "Stats", look.Detail, new Vector2(-40, -34), new Vector2(520, 52), 40, Color.White.WithAlpha(0.85f),
            alignment: TextAnchor.MiddleLeft, bold: false);
        var state = Text(row.Transform, "State", look.State, new Vector2(345, 0), new Vector2(230, 80), 50, Theme.Gold);
        return new ListRow(row, card, pic, title, detail, state);
    }

    /// <summary>Plain decimal, as every number on screen is written.</summary>
    public static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);
}
