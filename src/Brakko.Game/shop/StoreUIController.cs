using System.Collections;
using System.Globalization;
using System.Numerics;
using Brakko.Engine;

namespace Brakko.Game;

/// <summary>Shows the shop's coin balance and sizes the list to run from 25 units under the header picture down to the
/// bottom of its parent.</summary>
/// <remarks>Start step: the balance, then the layout at the end of the first frame (once everything has its size). The
/// desktop window can change shape, so the layout is taken again after a resize.</remarks>
public sealed class StoreUIController : Component
{
    const float GAP_UNDER_HEADER = 25f;
    // Kept clear at each side when a window narrower than the layout's 1080 units would push the list to its edges.
    const float SIDE_MARGIN = 30f;

    public Label? currentCoinText;
    /// <summary>The list's rectangle.</summary>
    public RectTransform? scrollRect;
    /// <summary>The header picture's rectangle.</summary>
    public RectTransform? shopImage;
    /// <summary>The rectangle that contains the list.</summary>
    public RectTransform? scollRectParent;
    /// <summary>Not used.</summary>
    public Canvas? canvas;
    /// <summary>The slots' panel above the list: scaled down with the list when the window is too narrow for both.</summary>
    public RectTransform? slotsPanel;
    /// <summary>The balance's colour for a moment when it falls short of a price.</summary>
    public Color shortOfCoinsColor = Color.FromHex("#FF6F61");

    const float SHORT_OF_COINS_TIME = 0.5f;
    Tween? shortOfCoins;
    Vector2 coinTextHome;
    Color coinTextColor;

    int laidOutWidth;
    int laidOutHeight;
    float designWidth;

    protected override void OnStart()
    {
        UpdateCurrentCoinText();
        StartRoutine(LayoutAtEndOfFrame());
    }

    protected override void OnUpdate()
    {
        if (laidOutWidth != 0 && (Screen.Width != laidOutWidth || Screen.Height != laidOutHeight))
        {
            Layout();
        }
    }

    public void UpdateCurrentCoinText()
    {
        if (currentCoinText != null)
        {
            currentCoinText.Text = GameSession.Instance.PlayerData.Coin.GetValue().ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>A purchase the balance cannot pay: the balance shakes and flushes for half a second (no message).</summary>
    public void ShowShortOfCoins()
    {
        var label = currentCoinText;
        var rt = label?.GetComponent<RectTransform>();
        if (label == null || rt == null)
        {
            return;
        }
        if (shortOfCoins == null || shortOfCoins.IsDone)
        {
            coinTextHome = rt.AnchoredPosition;
            coinTextColor = label.Color;
        }
        shortOfCoins?.Cancel();
        shortOfCoins = Tweens.Value(0f, 1f, SHORT_OF_COINS_TIME, t =>
        {
            float fade = 1f - t;
            rt.AnchoredPosition = coinTextHome + new Vector2(MathF.Sin(t * MathF.PI * 6f) * 16f * fade, 0f);
            label.Color = Color.Lerp(coinTextColor, shortOfCoinsColor, fade);
        }).SetEase(Ease.Linear).SetOwner(SceneObject).SetOnComplete(() =>
        {
            rt.AnchoredPosition = coinTextHome;
            label.Color = coinTextColor;
        });
    }

    IEnumerator LayoutAtEndOfFrame()
    {
        yield return WaitForEndOfFrame.Instance;
        Layout();
    }

    /// <summary>h = the header's centre height − half its height − 25 + half the parent's height, all measured from the
    /// parent's centre: the list gets height h and sits with its lower edge on the parent's.</summary>
    public void Layout()
    {
        laidOutWidth = Screen.Width;
        laidOutHeight = Screen.Height;
        if (scrollRect == null || shopImage == null || scollRectParent == null)
        {
            return;
        }
        var parent = scollRectParent.ScreenRect;
        float parentHeight = scollRectParent.Size.Y;
        if (parentHeight <= 0f || parent.Height <= 0f)
        {
            return;
        }
        // Screen pixels to the parent's canvas units, whatever the anchors of the header.
        float unitsPerPixel = parentHeight / parent.Height;
        float headerY = (shopImage.ScreenRect.Center.Y - parent.Center.Y) * unitsPerPixel;
        float h = headerY - shopImage.Size.Y * 0.5f - GAP_UNDER_HEADER + parentHeight * 0.5f;
        scrollRect.AnchorMin = new Vector2(scrollRect.AnchorMin.X, 0.5f);
        scrollRect.AnchorMax = new Vector2(scrollRect.AnchorMax.X, 0.5f);
        scrollRect.Pivot = new Vector2(scrollRect.Pivot.X, 0.5f);
        // A window a little narrower than 9:16 still follows its height: the list and the slots shrink as a whole to fit
        // its width (the list keeps its height on screen).
        if (designWidth <= 0f)
        {
            designWidth = scrollRect.SizeDelta.X;
        }
        float scale = designWidth > 0f ? Math.Clamp((scollRectParent.Size.X - 2f * SIDE_MARGIN) / designWidth, 0.1f, 1f) : 1f;
        scrollRect.Transform.LocalScale = new Vector3(scale, scale, 1f);
        slotsPanel?.Transform.LocalScale = new Vector3(scale, scale, 1f);
        scrollRect.SizeDelta = new Vector2(scrollRect.SizeDelta.X, h / scale);
        scrollRect.AnchoredPosition = new Vector2(scrollRect.AnchoredPosition.X, h * 0.5f - parentHeight * 0.5f);
    }
}
