using System.Numerics;
using Brakko.Engine;

namespace Brakko.Game;

/// <summary>One button of a modal panel. A null action leaves the button to the controller that opens the panel.</summary>
public sealed record PanelButtonSpec(string Name, string Text, Action? OnClick, ButtonSoundTypes Sound = ButtonSoundTypes.Normal,
    Color? Tint = null, string? Icon = null);

/// <summary>What a modal panel shows. <see cref="Name"/> names the root object (the one shown and hidden); the card, title
/// and body are named after <see cref="Prefix"/> ("Quit Card", "Quit Title", "Quit Body").</summary>
public sealed record PanelSpec(string Name, string Title, string Body, IReadOnlyList<PanelButtonSpec> Buttons)
{
    public string Prefix { get; init; } = Name;
    public Vector2 Size { get; init; } = Theme.PanelSize;
    public Vector2 Offset { get; init; } = Vector2.Zero;

    /// <summary>The title on a ribbon across the card's top edge; otherwise large dark text inside the card.</summary>
    public bool Ribbon { get; init; } = true;

    /// <summary>Buttons one above the other; otherwise side by side.</summary>
    public bool Stacked { get; init; }

    /// <summary>A close control in the card's top right corner.</summary>
    public Action? Close { get; init; }

    public Color Card { get; init; } = Color.White;
    public Color Dim { get; init; } = Theme.Dim;
    public string? DimSprite { get; init; } = Theme.PlainSprite;
    public float BodySize { get; init; } = Theme.BodySize;
    public Color BodyColor { get; init; } = Theme.Slate;
    public bool BodyBold { get; init; }

    /// <summary>Where the parts go; by default worked out from the size, the title style and the button count.</summary>
    public PanelLayout? Layout { get; init; }
}

/// <summary>Positions inside a modal panel's card (centre origin, y up).</summary>
public sealed record PanelLayout(float TitleY, float BodyY, float BodyHeight, Vector2 ButtonSize, float ButtonsY, float ButtonStep, bool Stacked)
{
    public float? ButtonTextSize { get; init; }

    /// <summary>An outline for the buttons' labels (large stacked buttons read better with one).</summary>
    public Color? ButtonTextOutline { get; init; }

    public static PanelLayout For(PanelSpec panelSpec)
    {
        ArgumentNullException.ThrowIfNull(panelSpec);
        float h = panelSpec.Size.Y, w = panelSpec.Size.X;
        int n = panelSpec.Buttons.Count;
        float titleY = panelSpec.Ribbon ? h / 2 - 20 : h / 2 - 130;
        float bodyTop = panelSpec.Ribbon ? h / 2 - 160 : titleY - 70;
        if (panelSpec.Stacked)
        {
            // Buttons from the bottom up, 200 apart; the body fills what is left above them.
            float lowest = -h / 2 + 200;
            float top = lowest + (n - 1) * 200 + 75 + 40;
            float bodyHeight = Math.Max(80, bodyTop - top);
            return new PanelLayout(titleY, bodyTop - bodyHeight / 2, bodyHeight, Theme.StackedPanelButton, lowest, 200, true)
            {
                ButtonTextSize = 56,
                ButtonTextOutline = Theme.ButtonTextOutline,
            };
        }
        var size = n switch
        {
            1 => new Vector2(420, 140),
            2 => Theme.PanelButton,
            _ => new Vector2((w - 120) / 3 - 20, 130),
        };
        float rowY = -h / 2 + 140;
        float rowBodyHeight = Math.Max(80, bodyTop - (rowY + size.Y / 2 + 75) - 0);
        return new PanelLayout(titleY, bodyTop - rowBodyHeight / 2, rowBodyHeight, size, rowY, size.X + 30, false);
    }

    /// <summary>Centre of button <paramref name="index"/> of <paramref name="count"/>.</summary>
    public Vector2 ButtonPosition(int index, int count)
    {
        if (Stacked)
        {
            return new Vector2(0, ButtonsY + (count - 1 - index) * ButtonStep);
        }
        return new Vector2((index - (count - 1) * 0.5f) * ButtonStep, ButtonsY);
    }
}

/// <summary>A built modal panel: its root is what shows and hides.</summary>
public sealed record KitPanel(SceneObject Root, Image Dim, Image Card, Label Title, Label Body, IReadOnlyList<Button> Buttons, Button? Close)
{
    public bool IsOpen => Root.ActiveSelf;

    public void Show() => Root.SetActive(true);

    public void Hide() => Root.SetActive(false);

    public void Toggle() => Root.SetActive(!Root.ActiveSelf);
}

/// <summary>The sound switch's two buttons (on shows while sound is on).</summary>
public sealed record SoundButtons(SceneObject On, SceneObject Off);

/// <summary>A built page view and its empty pages.</summary>
public sealed record Pages(PageView View, IReadOnlyList<RectTransform> Items);

/// <summary>A built scrolling list: rows go into <see cref="Content"/>, <see cref="RowHeight"/> apart below a top inset.</summary>
public sealed record ListView(ScrollList List, RectTransform Content, float RowHeight, float Inset);

/// <summary>What a list row shows.</summary>
public sealed record RowLook(string Picture, string Title, string Detail, string State, Color Tint);

/// <summary>A built list row.</summary>
public sealed record ListRow(RectTransform Root, Image Card, Image Picture, Label Title, Label Detail, Label State);
