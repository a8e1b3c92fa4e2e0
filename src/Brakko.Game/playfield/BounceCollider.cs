using Brakko.Engine;

namespace Brakko.Game;

/// <summary>Marks an object that thrown weapons bounce off (the side and top walls).</summary>
public sealed class BounceCollider : Component
{
}
