/*
 * Describes the quit question as data for the caller to show.
 */
using Brakko.Engine;

namespace Brakko.Game;

/// <summary>The "Quit?" question on the start menu's back key.</summary>
public static class QuitPopup
{
    /// <summary>
    /// STAY runs cancel; QUIT runs quit, or AppHost.Quit when that is null.
    /// </summary>
    public static PanelSpec Panel(Action cancel, Action? quit = null) => new("Quit Popup", "Quit?", "Leave Brakko for now?",
    [
        new PanelButtonSpec("Quit Yes Button", "QUIT", quit ?? AppHost.Quit, ButtonSoundTypes.Back, Theme.Coral),
        new PanelButtonSpec("Quit Cancel Button", "STAY", cancel, ButtonSoundTypes.Normal, Theme.Teal),
    ])
    {
        Prefix = "Quit",
        Ribbon = false,
    };
}
