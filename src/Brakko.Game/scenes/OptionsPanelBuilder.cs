/*
 * Builds the options card around its controller. The controller object is made first, because its
 * methods are the callbacks given to the buttons, sliders and switches; the panel's root and the
 * row controls are then stored back in the controller's fields. Two row helpers place the captions
 * and return the references the controller keeps.
 */
using System.Numerics;
using Brakko.Engine;

namespace Brakko.Game;

/// <summary>The options panel, the same on the start menu and over the pause panel: a kit modal panel with two volume sliders
/// and three switches.</summary>
public static class OptionsPanelBuilder
{
    const float CardWidth = 900f;
    /// <summary>
    /// Measured from its centre the card reaches from 630 to -630. The default layout for one
    /// button puts DONE at -490 with its top at -420, so the lowest switch row, centred on -290 and
    /// ending at -350, stays clear of it.
    /// </summary>
    const float CardHeight = 1260f;

    public static OptionsPanel Build(Transform parent)
    {
        var controller = new SceneObject("Options Panel Controller").AddComponent<OptionsPanel>();
        var panel = Widgets.ModalPanel(parent, new PanelSpec("Options Panel", "OPTIONS", "",
        [
            new PanelButtonSpec("Options Done Button", "DONE", controller.Close, ButtonSoundTypes.Back, Theme.Teal, "icon_check"),
        ])
        {
            Prefix = "Options",
            Size = new Vector2(CardWidth, CardHeight),
            Close = controller.Close,
        });
        controller.root = panel.Root;
        var card = panel.Card.Transform;

        (controller.musicSlider, controller.musicValueText) = VolumeRow(card, "Music", "MUSIC", 390f, controller.OnMusicChanged);
        (controller.effectsSlider, controller.effectsValueText) = VolumeRow(card, "Effects", "EFFECTS", 190f, controller.OnEffectsChanged);
        controller.fullScreenSwitch = SwitchRow(card, "Full Screen", "FULL SCREEN", 10f, controller.ToggleFullScreen);
        controller.pauseOnFocusSwitch = SwitchRow(card, "Pause On Focus", "PAUSE WHEN THE WINDOW LOSES FOCUS", -140f,
            controller.TogglePauseOnFocusLoss);
        controller.reduceMotionSwitch = SwitchRow(card, "Reduce Motion", "REDUCE MOTION (NO SHAKE, NO FLASHES)", -290f,
            controller.ToggleReduceMotion);
        return controller;
    }

    /// <summary>
    /// Caption and value sit 45 above y and the slider 40 below it: Music at 390 has its text at
    /// 435 and its slider at 350.
    /// </summary>
    static (Slider, Label) VolumeRow(Transform card, string name, string caption, float y, Action<float> onChange)
    {
        Widgets.Text(card, name + " Caption", caption, new Vector2(-180, y + 45), new Vector2(420, 60), 44, Theme.Ink,
            alignment: TextAnchor.MiddleLeft);
        var value = Widgets.Text(card, name + " Value Text", "100 %", new Vector2(250, y + 45), new Vector2(260, 60), 44, Theme.Muted,
            alignment: TextAnchor.MiddleRight);
        var slider = Widgets.Slider(card, name + " Slider", new Vector2(0, y - 40), CardWidth - 220f, onChange);
        return (slider, value);
    }

    static OptionsPanel.Switch SwitchRow(Transform card, string name, string caption, float y, Action onClick)
    {
        Widgets.Text(card, name + " Caption", caption, new Vector2(-120, y), new Vector2(540, 120), 40, Theme.Ink,
            alignment: TextAnchor.MiddleLeft, wrap: true);
        var button = Widgets.LabelledButton(card, name + " Switch", "OFF", new Vector2(290, y), onClick, ButtonSoundTypes.Normal,
            Theme.Slate, new Vector2(190, 100));
        // The cast and the child lookup depend on how Widgets.LabelledButton builds a button: an
        // Image as target graphic and a child named "Label".
        var face = (Image)button.TargetGraphic!;
        var label = button.Transform.Find("Label")!.SceneObject.GetComponent<Label>()!;
        return new OptionsPanel.Switch(button, face, label);
    }
}
