using Brakko.Engine;

namespace Brakko.Game;

/// <summary>The options panel: music and effects volumes (heard at once while dragging), full screen, pause when the window
/// loses focus, and reduce motion. Every change is stored as it is made. While open, each switch follows its setting every
/// frame: the window switches full screen a frame after it is asked, and F11 switches it without the panel.</summary>
public sealed class OptionsPanel : Component
{
    public SceneObject? root;
    public Slider? musicSlider;
    public Slider? effectsSlider;
    public Label? musicValueText;
    public Label? effectsValueText;
    public Switch? fullScreenSwitch;
    public Switch? pauseOnFocusSwitch;
    public Switch? reduceMotionSwitch;

    /// <summary>Effects volume last heard, so a drag ticks at each step rather than every frame.</summary>
    int lastTick = -1;

    /// <summary>A two-state switch: its button, its caption and the colours of its states, and the state it shows.</summary>
    public sealed record Switch(Button Button, Image Face, Label Caption)
    {
        public bool? Shown { get; set; }
    }

    public bool IsOpen => root != null && root.ActiveSelf;

    public void Open()
    {
        Refresh();
        root?.SetActive(true);
    }

    public void Close() => root?.SetActive(false);

    void Refresh()
    {
        if (musicSlider != null)
        {
            musicSlider.Value = GameOptions.MusicVolume / 100f;
        }
        if (effectsSlider != null)
        {
            effectsSlider.Value = GameOptions.EffectsVolume / 100f;
        }
        lastTick = GameOptions.EffectsVolume;
        ShowPercent(musicValueText, GameOptions.MusicVolume);
        ShowPercent(effectsValueText, GameOptions.EffectsVolume);
        Show(fullScreenSwitch, GameOptions.FullScreen);
        Show(pauseOnFocusSwitch, GameOptions.PauseOnFocusLoss);
        Show(reduceMotionSwitch, GameOptions.ReduceMotion);
    }

    /// <summary>Per-frame step: a switch whose setting changed elsewhere shows the new state.</summary>
    protected override void OnUpdate()
    {
        if (!IsOpen)
        {
            return;
        }
        Show(fullScreenSwitch, GameOptions.FullScreen);
        Show(pauseOnFocusSwitch, GameOptions.PauseOnFocusLoss);
        Show(reduceMotionSwitch, GameOptions.ReduceMotion);
    }

    public void OnMusicChanged(float value)
    {
        int p = (int)MathF.Round(value * 100f);
        GameOptions.MusicVolume = p;
        ShowPercent(musicValueText, p);
    }

    public void OnEffectsChanged(float value)
    {
        int p = (int)MathF.Round(value * 100f);
        GameOptions.EffectsVolume = p;
        ShowPercent(effectsValueText, p);
        // Heard while dragging: a click at the new volume every few percent.
        if (Math.Abs(p - lastTick) >= 5 || p == 0 || p == 100)
        {
            if (p != lastTick && !GameSession.Instance.PlayerData.MuteSound)
            {
                SoundFxController.Instance.PlayNormalButtonClickSound();
            }
            lastTick = p;
        }
    }

    public void ToggleFullScreen()
    {
        GameOptions.FullScreen = !GameOptions.FullScreen;
        Show(fullScreenSwitch, GameOptions.FullScreen);
    }

    public void TogglePauseOnFocusLoss()
    {
        GameOptions.PauseOnFocusLoss = !GameOptions.PauseOnFocusLoss;
        Show(pauseOnFocusSwitch, GameOptions.PauseOnFocusLoss);
    }

    public void ToggleReduceMotion()
    {
        GameOptions.ReduceMotion = !GameOptions.ReduceMotion;
        Show(reduceMotionSwitch, GameOptions.ReduceMotion);
    }

    static void ShowPercent(Label? label, int percent)
    {
        if (label != null)
        {
            label.Text = Widgets.Number(percent) + " %";
        }
    }

    static void Show(Switch? s, bool on)
    {
        if (s == null || s.Shown == on)
        {
            return;
        }
        s.Shown = on;
        s.Caption.Text = on ? "ON" : "OFF";
        s.Face.Color = on ? Theme.Green : Theme.Slate;
    }
}
