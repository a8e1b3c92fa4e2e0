/*
 * Offers one weapon for sale through the shared confirmation panel. Creation looks up the panels
 * and prepares the three callbacks, and the start step hooks the click. SetItemInfo must supply
 * the weapon before a click can open anything. The click passes the weapon's name, price and
 * callbacks to the panel, and the purchase itself happens only in BuyFunction.
 */
using Brakko.Engine;

namespace Brakko.Game;

/// <summary>The buy button of an offered weapon's entry: opens the confirmation panel; confirming takes the price, unlocks
/// the weapon, saves, rebuilds the list and now and then asks for a review.</summary>
public sealed class UnlockWeaponButton : Component
{
    public const int SHOW_REVIEW_PERCENT = 30;

    public Button? weaponButton;
    public WeaponData? weaponInfo;
    ModalPanel? modalPanel;
    ReviewPanel? reviewPanel;
    Action? myBuyAction;
    Action? myCloseAction;
    Action? myCancelAction;
    Action? showAction;

    protected override void OnCreate()
    {
        modalPanel = ModalPanel.Instance();
        reviewPanel = ReviewPanel.Instance();
        myBuyAction = BuyFunction;
        myCloseAction = CloseFunction;
        myCancelAction = CancelFunction;
    }

    protected override void OnStart()
    {
        showAction ??= ShowModalPanel;
        weaponButton?.OnClick.AddListener(showAction);
    }

    public void SetItemInfo(WeaponData _weaponInfo) => weaponInfo = _weaponInfo;

    public void ShowModalPanel()
    {
        SoundFxController.Instance.PlayNormalButtonClickSound();
        // With no weapon set, the click still sounds but no panel opens.
        if (weaponInfo == null)
        {
            return;
        }
        (modalPanel ??= ModalPanel.Instance())?.Choice(weaponInfo.name, weaponInfo.cost, myBuyAction!, myCloseAction!, myCancelAction!);
    }

    public void BuyFunction()
    {
        if (weaponInfo == null)
        {
            return;
        }
        // The panel opens whatever the balance, so the price is checked here; at a cost of 500,
        // 500 coins buy and 499 do not.
        if (PlayerProgress.Coins < weaponInfo.cost)
        {
            SceneObject.FindObjectOfType<StoreUIController>()?.ShowShortOfCoins();
            return;
        }
        GameSession.Instance.LogAnalyticsEvent(weaponInfo.name.Replace(" ", "_", StringComparison.Ordinal));
        PlayerProgress.Buy(weaponInfo);
        modalPanel?.PlayPurchaseSound();
        // Redrawn only after Buy, so that the list and the coin label read the progress it
        // changed.
        SceneObject.FindObjectOfType<StoreController>()?.RenderWeaponList();
        SceneObject.FindObjectOfType<StoreUIController>()?.UpdateCurrentCoinText();
        ShouldShowReviewPopup();
    }

    public void CloseFunction() => Log.Info("CloseFunction");

    public void CancelFunction() => Log.Info("CancelFunction");

    /// <summary>
    /// Reached only after a completed purchase; a nonzero ReviewGame rules the prompt out whatever
    /// the draw.
    /// </summary>
    void ShouldShowReviewPopup()
    {
        int r = GameRandom.RangeInclusive(0, 99);
        if (r <= SHOW_REVIEW_PERCENT && GameSession.Instance.PlayerData.ReviewGame == 0)
        {
            reviewPanel?.Choice();
        }
    }
}
