using System.Globalization;
using System.Numerics;
using Brakko.Engine;

namespace Brakko.Game;

/// <summary>Shared building blocks of the screens: canvas, backdrop, panels, labels, labelled buttons, the coin counter.
/// Positions are canvas units of the 1080×1920 reference, relative to the anchor (the centre unless given), y up.</summary>
public static class Widgets
{
    /// <summary>The coin label's object name; the video reward finds the label by it.</summary>
    public const string COIN_SCORE_TEXT = "Coin Score Text";

    public static readonly Vector2 ReferenceSize = new(1080, 1920);
    public static readonly Vector2 Centre = new(0.5f, 0.5f);
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);
    public static readonly Vector2 Left = new(0f, 0.5f);
    public static readonly Vector2 Right = new(1f, 0.5f);

    public static readonly Color Gold = Color.FromHex("#FFD25A");
    public static readonly Color Coral = Color.FromHex("#FF6F61");
    public static readonly Color Teal = Color.FromHex("#2EC4B6");
    public static readonly Color Indigo = Color.FromHex("#3A3F8F");
    public static readonly Color Slate = Color.FromHex("#5C6378");
    public static readonly Color Ink = Color.FromHex("#1B1E3C");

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

    static RectTransform Stretch(RectTransform rt)
    {
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.AnchoredPosition = Vector2.Zero;
        rt.SizeDelta = Vector2.Zero;
        return rt;
    }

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
        var img = rt.SceneObject.AddComponent<Image>();
        img.Sprite = sprite == null ? null : Sprite(sprite, border);
        img.Type = border > 0 ? ImageType.Sliced : ImageType.Simple;
        img.Color = color ?? Color.White;
        return img;
    }

    /// <summary>The full-screen backdrop; it also takes presses that land on nothing else.</summary>
    public static Image Backdrop(Transform canvas)
    {
        var img = Image(Fill(canvas, "Background"), "background");
        img.RaycastTarget = false;
        return img;
    }

    /// <summary>A rounded panel.</summary>
    public static Image Panel(Transform parent, string name, Vector2 position, Vector2 size, Color? tint = null)
    {
        return Image(Rect(parent, name, position, size), "panel", tint ?? Color.White, 48);
    }

    public static Label Text(Transform parent, string name, string text, Vector2 position, Vector2 size, float fontSize,
        Color? color = null, Vector2? anchor = null, TextAnchor alignment = TextAnchor.MiddleCenter, bool bold = true)
    {
        var rt = Rect(parent, name, position, size, anchor);
        var label = rt.SceneObject.AddComponent<Label>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = color ?? Color.White;
        label.Alignment = alignment;
        label.Bold = bold;
        label.OutlineColor = Ink.WithAlpha(0.6f);
        label.OutlineWidth = fontSize >= 60 ? 3 : 0;
        return label;
    }

    /// <summary>A wide labelled button with its click sound. The action is bound by the builder.</summary>
    public static Button LabelledButton(Transform parent, string name, string text, Vector2 position, Action onClick,
        ButtonSoundTypes sound = ButtonSoundTypes.Normal, Color? tint = null, Vector2? size = null, Vector2? anchor = null, string? icon = null)
    {
        var sz = size ?? new Vector2(520, 150);
        var rt = Rect(parent, name, position, sz, anchor);
        var face = Image(rt, "button_wide", tint ?? Coral, 46);
        var button = rt.SceneObject.AddComponent<Button>();
        button.TargetGraphic = face;
        button.OnClick.AddBound(onClick);
        rt.SceneObject.AddComponent<ButtonSoundClick>().soundType = sound;
        float textX = 0;
        if (icon != null)
        {
            float iconSize = sz.Y * 0.5f;
            var ic = Image(Rect(rt.Transform, "Icon", new Vector2(-sz.X * 0.5f + sz.Y * 0.55f, 4), new Vector2(iconSize, iconSize)), icon);
            ic.RaycastTarget = false;
            textX = sz.Y * 0.3f;
        }
        Text(rt.Transform, "Label", text, new Vector2(textX, 4), new Vector2(sz.X - sz.Y * 0.6f - Math.Abs(textX), sz.Y * 0.7f), sz.Y * 0.42f);
        return button;
    }

    /// <summary>A round icon button with its click sound.</summary>
    public static Button IconButton(Transform parent, string name, string icon, Vector2 position, Action onClick,
        ButtonSoundTypes sound = ButtonSoundTypes.Normal, Color? tint = null, float size = 150, Vector2? anchor = null)
    {
        var rt = Rect(parent, name, position, new Vector2(size, size), anchor);
        var face = Image(rt, "button_round", tint ?? Teal);
        var button = rt.SceneObject.AddComponent<Button>();
        button.TargetGraphic = face;
        button.OnClick.AddBound(onClick);
        rt.SceneObject.AddComponent<ButtonSoundClick>().soundType = sound;
        Image(Rect(rt.Transform, "Icon", new Vector2(0, 4), new Vector2(size * 0.5f, size * 0.5f)), icon).RaycastTarget = false;
        return button;
    }

    /// <summary>The coin counter: a coin icon and the label, on an object named "Coin Score Text" (the video reward counts it up).</summary>
    public static Label CoinCounter(Transform parent, Vector2 position, Vector2? anchor = null)
    {
        var rt = Rect(parent, "Coin Counter", position, new Vector2(360, 100), anchor);
        Image(rt, "pixel", Ink.WithAlpha(0.45f)).RaycastTarget = false;
        Image(Rect(rt.Transform, "Coin Icon", new Vector2(-130, 0), new Vector2(72, 72)), "icon_coin").RaycastTarget = false;
        return Text(rt.Transform, COIN_SCORE_TEXT, "0", new Vector2(40, 0), new Vector2(240, 90), 64, Gold,
            alignment: TextAnchor.MiddleLeft);
    }

    /// <summary>Plain decimal, as every number on screen is written.</summary>
    public static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);
}
