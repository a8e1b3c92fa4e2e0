using Brakko.Engine;

namespace Brakko.Game;

/// <summary>Makes its rectangle as wide as it is high (rounded down), once, when it starts.</summary>
public sealed class KeepRectSquare : Component
{
    RectTransform? rectTransform;

    protected override void OnCreate() => rectTransform = GetComponent<RectTransform>();

    protected override void OnStart()
    {
        if (rectTransform == null)
        {
            return;
        }
        rectTransform.SizeDelta = rectTransform.SizeDelta with { X = MathF.Floor(rectTransform.Size.Y) };
    }
}
