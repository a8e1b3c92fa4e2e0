using Brakko.Engine;

namespace Brakko.Game;

/// <summary>A refill ring: a radially filled picture.</summary>
public sealed class RadialProgress : Component
{
    public Image? LoadingBar;

    /// <summary>0 empty, 1 full.</summary>
    public void SetLoadingStatus(float percent)
    {
        if (LoadingBar != null)
        {
            LoadingBar.FillAmount = percent;
        }
    }

    public float LoadingStatus => LoadingBar?.FillAmount ?? 0f;

    Image? track;
    Color trackColor;
    Color barColor;
    bool coloursKept;

    /// <summary>Fades the ring (its track and fill) to a share of its own opacity: 0 hidden, 1 as built.</summary>
    public void SetFade(float alpha)
    {
        if (!coloursKept)
        {
            coloursKept = true;
            track = GetComponent<Image>();
            trackColor = track?.Color ?? Color.White;
            barColor = LoadingBar?.Color ?? Color.White;
        }
        if (track != null)
        {
            track.Color = trackColor.WithAlpha(trackColor.A * alpha);
        }
        if (LoadingBar != null)
        {
            LoadingBar.Color = barColor.WithAlpha(barColor.A * alpha);
        }
    }
}
