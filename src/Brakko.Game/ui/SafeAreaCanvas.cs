using System.Numerics;
using Brakko.Engine;

namespace Brakko.Game;

/// <summary>Keeps an interface rectangle inside the screen's safe area: insets at the bottom and top on an upright screen,
/// at the left and right otherwise. Runs when it starts and again whenever the screen or its safe area changes.</summary>
public sealed class SafeAreaCanvas : Component
{
    public bool useSafeAreaOverride;
    public Rect safeAreaOverride;
    public bool useResolutionOverride;
    public Vector2 resolutionOverride;

    RectTransform? rectTransform;
    int fittedWidth;
    int fittedHeight;
    Rect fittedSafeArea;

    public RectTransform RectTF => rectTransform ??= GetComponent<RectTransform>()!;

    /// <summary>The device's safe area in screen pixels (y up).</summary>
    public static Rect SafeArea => Screen.SafeArea;

    public static Vector2 ScreenResolution => new(Screen.Width, Screen.Height);

    protected override void OnStart() => UpdateSafeArea();

    /// <summary>Per-frame step: a resized window or a changed safe area lays the rectangle out again.</summary>
    protected override void OnUpdate()
    {
        if (Screen.Width != fittedWidth || Screen.Height != fittedHeight || Screen.SafeArea != fittedSafeArea)
        {
            UpdateSafeArea();
        }
    }

    public void UpdateSafeArea()
    {
        fittedWidth = Screen.Width;
        fittedHeight = Screen.Height;
        fittedSafeArea = Screen.SafeArea;
        var rt = RectTF;
        if (rt == null)
        {
            return;
        }
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        var safe = SafeArea;
        var resolution = ScreenResolution;
        if (Screen.Width < Screen.Height)
        {
            rt.OffsetMin = new Vector2(0f, safe.Y / resolution.Y * rt.Size.Y);
            float h = rt.Size.Y;
            rt.OffsetMax = new Vector2(0f, safe.YMax / resolution.Y * h - h);
        }
        else
        {
            rt.OffsetMin = new Vector2(safe.X / resolution.X * rt.Size.X, 0f);
            float w = rt.Size.X;
            rt.OffsetMax = new Vector2(safe.XMax / resolution.X * w - w, 0f);
        }
    }
}
