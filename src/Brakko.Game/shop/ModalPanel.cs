using System.Globalization;
using Brakko.Engine;

namespace Brakko.Game;

/// <summary>The shop's one confirmation panel: names the weapon and its price; buy, cancel and close each run their action
/// and then hide the panel. Opening it again rewires all three, so it only ever acts for the weapon it shows.</summary>
public sealed class ModalPanel : Component
{
    public Label? weaponNameText;
    public Label? weaponCostText;
    public Button? closeButton;
    public Button? cancelButton;
    public Button? buyButton;
    public SceneObject? modalPanelObject;
    /// <summary>Played when a purchase goes through (unless sound is off).</summary>
    public AudioClip? purchaseSound;
    /// <summary>The price's colour while the balance covers it, and while it does not.</summary>
    public Color affordableColor = Color.White;
    public Color unaffordableColor = Color.FromHex("#FF6F61");

    static ModalPanel? modalPanel;
    Action? closePanelAction;
    Action? closeEvent;

    static ModalPanel()
    {
        Engine.Engine.Resetting += () => modalPanel = null;
    }

    public bool IsOpen => modalPanelObject != null && modalPanelObject.ActiveSelf;

    public static ModalPanel? Instance() => SceneInstance.Find(ref modalPanel);

    public void Choice(string weaponName, int weaponCost, Action buyEvent, Action closeEvent, Action cancelEvent)
    {
        modalPanelObject?.SetActive(true);
        closePanelAction ??= ClosePanel;
        this.closeEvent = closeEvent;
        Wire(buyButton, buyEvent);
        Wire(cancelButton, cancelEvent);
        Wire(closeButton, closeEvent);
        if (weaponNameText != null)
        {
            weaponNameText.Text = weaponName;
        }
        if (weaponCostText != null)
        {
            weaponCostText.Text = weaponCost.ToString(CultureInfo.InvariantCulture);
            weaponCostText.Color = GameSession.Instance.PlayerData.Coin.GetValue() >= weaponCost ? affordableColor : unaffordableColor;
        }
        buyButton?.SceneObject.SetActive(true);
        cancelButton?.SceneObject.SetActive(true);
        closeButton?.SceneObject.SetActive(true);
    }

    void Wire(Button? button, Action action)
    {
        if (button == null)
        {
            return;
        }
        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(action);
        button.OnClick.AddListener(closePanelAction!);
    }

    public void PlayPurchaseSound()
    {
        if (purchaseSound == null || GameSession.Instance.PlayerData.MuteSound)
        {
            return;
        }
        var source = GetComponent<AudioSource>() ?? SceneObject.AddComponent<AudioSource>();
        source.Volume = 0.6f;
        source.PlayOneShot(purchaseSound);
    }

    void ClosePanel() => modalPanelObject?.SetActive(false);

    /// <summary>Closes the open panel as its close control does (the back key's way out).</summary>
    public void Close()
    {
        if (!IsOpen)
        {
            return;
        }
        closeEvent?.Invoke();
        ClosePanel();
    }

    protected override void OnDestroy()
    {
        if (modalPanel == this)
        {
            modalPanel = null;
        }
    }
}
