using Brakko.Engine;

namespace Brakko.Game;

public enum ButtonSoundTypes
{
    Start = 0,
    Normal = 1,
    Back = 2,
}

/// <summary>Sits on a button and plays its kind of click sound when the button is clicked.</summary>
public sealed class ButtonSoundClick : Component
{
    public ButtonSoundTypes soundType = ButtonSoundTypes.Normal;
    Button? wired;

    protected override void OnCreate() => Wire();

    protected override void OnStart() => Wire();

    void Wire()
    {
        var button = GetComponent<Button>();
        if (button != null && button != wired)
        {
            wired = button;
            // Bound, not added: panels that clear their buttons' code actions keep the sound.
            button.OnClick.AddBound(OnPointerClick);
        }
    }

    public void OnPointerClick() => OnPointerClick(null);

    public void OnPointerClick(object? pointerData)
    {
        if (!IsActiveAndEnabled)
        {
            return;
        }
        var fx = SoundFxController.Instance;
        switch (soundType)
        {
            case ButtonSoundTypes.Start:
                fx.PlayStartButtonClickSound();
                break;
            case ButtonSoundTypes.Back:
                fx.PlayBackButtonClickSound();
                break;
            default:
                fx.PlayNormalButtonClickSound();
                break;
        }
    }
}
