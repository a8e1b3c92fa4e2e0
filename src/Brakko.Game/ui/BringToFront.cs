using Brakko.Engine;

namespace Brakko.Game;

/// <summary>Each time its object becomes active, moves it to the end of its parent's children so it draws above its siblings.</summary>
public sealed class BringToFront : Component
{
    protected override void OnEnable() => Transform.SetAsLastSibling();
}
