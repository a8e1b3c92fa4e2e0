using Brakko.Engine;

namespace Brakko.Game;

/// <summary>A graphic with no geometry: it draws nothing but takes presses, which makes an invisible touch area.</summary>
public sealed class EmptyGraphic : Graphic
{
}
