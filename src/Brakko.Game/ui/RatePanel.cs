using Brakko.Engine;

namespace Brakko.Game;

/// <summary>Follows a review: below three stars only "OK", which closes it; from three stars an invitation to rate the game
/// on the store, whose "OK, sure" opens the store's page and marks the game rated.</summary>
public sealed class RatePanel : Component
{
    public Button? closeButton;
    public Button? noThanksButton;
    public Button? okButton;
    public Label? okText;
    public Label? howAboutRatingOnStoreText;
    public SceneObject? rateModalPanelObject;
    Action? closeAction;
    Action? storeAction;

    static RatePanel? ratePanel;

    static RatePanel()
    {
        Engine.Engine.Resetting += () => ratePanel = null;
    }

    public bool IsOpen => rateModalPanelObject != null && rateModalPanelObject.ActiveSelf;

    public static RatePanel? Instance() => SceneInstance.Find(ref ratePanel);

    public void Choice(int star)
    {
        rateModalPanelObject?.SetActive(true);
        closeAction ??= ClosePanel;
        storeAction ??= GoToStore;
        PanelWiring.Wire(noThanksButton, closeAction);
        PanelWiring.Wire(closeButton, closeAction);
        if (star < 3)
        {
            PanelWiring.Wire(okButton, closeAction);
            noThanksButton?.SceneObject.SetActive(false);
            howAboutRatingOnStoreText?.SceneObject.SetActive(false);
            if (okText != null)
            {
                okText.Text = "OK";
            }
        }
        else
        {
            noThanksButton?.SceneObject.SetActive(true);
            howAboutRatingOnStoreText?.SceneObject.SetActive(true);
            if (okText != null)
            {
                okText.Text = "OK, sure";
            }
            PanelWiring.Wire(okButton, storeAction);
        }
    }

    /// <summary>The panel stays open: the player closes it on coming back.</summary>
    void GoToStore()
    {
        PlayerProgress.MarkRated();
        Log.Info("Go to Google Store");
        // The phone's store scheme means nothing to a desktop: the store's web page for the same package instead.
        string url = AppUtil.GetAppUrl();
        if (!AppHost.OpenUrl(url))
        {
            // Nothing opened: the player still gets the address, to open it by hand.
            ScreenNotice.ShowOnTop("No browser opened. The store page is at", url, failed: true);
        }
    }

    void ClosePanel() => rateModalPanelObject?.SetActive(false);

    /// <summary>Closes the panel as its close control does.</summary>
    public void Close() => ClosePanel();

    protected override void OnDestroy()
    {
        if (ratePanel == this)
        {
            ratePanel = null;
        }
    }
}
