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
}
