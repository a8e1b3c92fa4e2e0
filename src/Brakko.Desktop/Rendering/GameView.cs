using Microsoft.Xna.Framework;

namespace Brakko.Desktop.Rendering;

/// <summary>The part of the window the game draws in. The play field is laid out for screens up to twice as tall as
/// wide; a taller window gets black bars above and below instead of a field cut off at its sides.</summary>
public static class GameView
{
    public const float TallestAspect = 0.5f;

    public static Rectangle Fit(int width, int height)
    {
        int w = Math.Max(1, width);
        int h = Math.Max(1, height);
        int tallest = (int)(w / TallestAspect);
        if (h <= tallest)
        {
            return new Rectangle(0, 0, w, h);
        }
        return new Rectangle(0, (h - tallest) / 2, w, tallest);
    }
}
