using Brakko.Engine;

namespace Brakko.Game;

/// <summary>Closes a panel when the player presses outside it: while the pointer is down outside the watched rectangle, the
/// rectangle's parent (the panel with its backdrop) is hidden.</summary>
public sealed class HideIfClickOutSide : Component
{
    public SceneObject? modalPanel;
    RectTransform? rect;

    /// <summary>Per-frame step, after input: checks the primary pointer against the panel.</summary>
    protected override void OnUpdate()
    {
        if (!Input.PointerHeld || modalPanel == null || !modalPanel.ActiveInHierarchy)
        {
            return;
        }
        if (rect == null || rect.SceneObject != modalPanel)
        {
            rect = modalPanel.GetComponent<RectTransform>();
        }
        if (rect != null && !rect.ContainsScreenPoint(Input.PointerPosition))
        {
            modalPanel.Transform.Parent?.SceneObject.SetActive(false);
        }
    }
}
