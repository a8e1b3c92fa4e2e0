using Brakko.Engine;

namespace Brakko.Game;

/// <summary>On the play screen while a replay is watched: keeps its badge up and lets the viewer leave with Escape.</summary>
public sealed class ReplayWatcher : Component
{
    public Label? badgeText;

    protected override void OnUpdate() => Replays.WatchStep();
}
