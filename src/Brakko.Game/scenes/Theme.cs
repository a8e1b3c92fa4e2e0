using System.Numerics;
using Brakko.Engine;

namespace Brakko.Game;

/// <summary>The look every screen shares: colours, type sizes, control sizes and the pictures controls are made of.
/// Sizes are canvas units of the 1080×1920 reference.</summary>
public static class Theme
{
    public static readonly Color Gold = Color.FromHex("#FFD25A");
    public static readonly Color Coral = Color.FromHex("#FF6F61");
    public static readonly Color Teal = Color.FromHex("#2EC4B6");
    public static readonly Color Indigo = Color.FromHex("#3A3F8F");
    public static readonly Color Slate = Color.FromHex("#5C6378");
    public static readonly Color Ink = Color.FromHex("#1B1E3C");
    public static readonly Color White = Color.White;

    /// <summary>The play screen's own accents.</summary>
    public static readonly Color HudGold = new(1f, 0.84f, 0.3f);
    public static readonly Color HudOutline = new(0.05f, 0.04f, 0.14f, 0.85f);
    public static readonly Color Green = new(0.36f, 0.8f, 0.45f);
    public static readonly Color Salmon = new(0.98f, 0.5f, 0.42f);
    public static readonly Color Paper = new(0.97f, 0.97f, 1f);
    public static readonly Color Muted = new(0.3f, 0.3f, 0.45f);

    /// <summary>Behind a modal panel.</summary>
    public static readonly Color Dim = Ink.WithAlpha(0.7f);

    /// <summary>Outline of large text; text under <see cref="OutlineFrom"/> has none.</summary>
    public static readonly Color TextOutline = Ink.WithAlpha(0.6f);
    public const float OutlineFrom = 60f;
    public const float OutlineWidth = 3f;

    /// <summary>The soft outline of a panel's large button labels.</summary>
    public static readonly Color ButtonTextOutline = new(0f, 0f, 0f, 0.25f);

    // Type sizes.
    public const float TitleSize = 96f;
    public const float HeadingSize = 64f;
    public const float BodySize = 48f;
    public const float SmallSize = 40f;
    /// <summary>Hints and captions under the main text.</summary>
    public const float CaptionSize = 32f;
    public const float RibbonTitleSize = 72f;

    /// <summary>A button's label, as a share of the button's height.</summary>
    public const float ButtonTextShare = 0.42f;

    // Control sizes.
    public static readonly Vector2 WideButton = new(520, 150);
    public static readonly Vector2 PanelButton = new(320, 130);
    public static readonly Vector2 StackedPanelButton = new(560, 150);
    public const float RoundButton = 150f;
    public static readonly Vector2 PanelSize = new(820, 560);
    public static readonly Vector2 CoinCounterSize = new(360, 100);

    // Pictures and their nine-slice borders.
    public const string PanelSprite = "panel";
    public const int PanelBorder = 48;
    public const string RibbonSprite = "panel_header";
    public const int RibbonBorder = 100;
    public const string WideButtonSprite = "button_wide";
    public const int WideButtonBorder = 46;
    public const string RoundButtonSprite = "button_round";
    public const string PlainSprite = "pixel";
}
