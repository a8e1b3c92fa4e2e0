namespace Brakko.Game;

/// <summary>What the session asks of the start menu's controller at the start of a run.</summary>
public interface IStartMenu
{
    /// <summary>Rewrites the coin and best-score labels.</summary>
    void UpdateUIText();

    /// <summary>The first-launch help.</summary>
    void PlayIntro();
}
