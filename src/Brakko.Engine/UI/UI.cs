using System.Numerics;

namespace Brakko.Engine;

public enum CanvasMode
{
    /// <summary>Drawn over everything in screen pixels, scaled by its scaler.</summary>
    ScreenSpace,
    /// <summary>Laid out in world units in front of the camera (the play screen's bars).</summary>
    WorldSpace,
}

/// <summary>The root of an interface tree. Canvases draw after the world, in sorting order, then hierarchy order.</summary>
public sealed class Canvas : Component
{
    public CanvasMode Mode { get; set; } = CanvasMode.ScreenSpace;

    public int SortingOrder { get; set; }

    /// <summary>World space only: world units per canvas unit.</summary>
    public float WorldScale { get; set; } = 0.01f;
}

/// <summary>Scales a screen-space canvas from a reference resolution: match 0 follows the width, 1 the height.</summary>
public sealed class CanvasScaler : Component
{
    public Vector2 ReferenceResolution { get; set; } = new(1080, 1920);

    public float MatchWidthOrHeight { get; set; }

    /// <summary>Screen pixels per canvas unit for the current screen.</summary>
    public float ScaleFactor => throw new NotImplementedException();
}

/// <summary>A rectangle laid out in its parent's rectangle by anchors (0..1), offsets, pivot, size delta and anchored position.</summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Pivot position relative to the anchors' reference point, in canvas units.</summary>
    public Vector2 AnchoredPosition { get; set; }

    /// <summary>Size minus the anchors' span, in canvas units.</summary>
    public Vector2 SizeDelta { get; set; } = new(100, 100);

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin { get => throw new NotImplementedException(); set => throw new NotImplementedException(); }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax { get => throw new NotImplementedException(); set => throw new NotImplementedException(); }

    /// <summary>Size in canvas units after layout.</summary>
    public Vector2 Size => throw new NotImplementedException();

    /// <summary>Where the rectangle lies on screen, in pixels (y up), after layout and the transforms' scale.</summary>
    public Rect ScreenRect => throw new NotImplementedException();

    /// <summary>World-space canvas: the rectangle in world units.</summary>
    public Rect WorldRect => throw new NotImplementedException();
}

/// <summary>A drawn interface element.</summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;

    /// <summary>Presses land on it (and stop there).</summary>
    public bool RaycastTarget { get; set; } = true;
}

public enum ImageType
{
    Simple,
    Sliced,
    Filled,
}

public enum FillMethod
{
    Radial360,
    Horizontal,
    Vertical,
}

/// <summary>A picture (or a plain colour without one), optionally nine-sliced or filled.</summary>
public sealed class Image : Graphic
{
    public Sprite? Sprite { get; set; }

    public ImageType Type { get; set; }

    public FillMethod FillMethod { get; set; } = FillMethod.Radial360;

    /// <summary>0..1 share shown by a filled image.</summary>
    public float FillAmount { get; set; } = 1f;

    public bool FillClockwise { get; set; } = true;

    /// <summary>Radial: 0 bottom, 1 right, 2 top, 3 left. Linear: 0 left/bottom.</summary>
    public int FillOrigin { get; set; } = 2;

    public bool PreserveAspect { get; set; }
}

public enum TextAnchor
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

/// <summary>A text label of the interface.</summary>
public sealed class Label : Graphic
{
    public Label()
    {
        RaycastTarget = false;
    }

    public string Text { get; set; } = "";

    /// <summary>Line height in canvas units.</summary>
    public float FontSize { get; set; } = 48f;

    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;

    public bool Bold { get; set; }

    public Color OutlineColor { get; set; } = Color.Clear;

    /// <summary>Outline thickness in canvas units; 0 for none.</summary>
    public float OutlineWidth { get; set; }

    /// <summary>Shrink the text to fit its rectangle's width.</summary>
    public bool ShrinkToFit { get; set; } = true;
}

/// <summary>Click actions of a button: those bound by a scene builder, and those added by code (removable as a group).</summary>
public sealed class ClickEvent
{
    readonly List<Action> bound = new();
    readonly List<Action> added = new();

    /// <summary>For scene builders: stays when code removes its actions.</summary>
    public void AddBound(Action action) => bound.Add(action);

    public void AddListener(Action action) => added.Add(action);

    public void RemoveListener(Action action) => added.Remove(action);

    /// <summary>Removes every action added by code; bound actions stay.</summary>
    public void RemoveAllListeners() => added.Clear();

    public int BoundCount => bound.Count;

    public int ListenerCount => added.Count;

    public void Invoke()
    {
        // Bound actions first, then code's; copies guard against actions that rewire the button.
        foreach (var a in bound.ToArray())
        {
            a();
        }
        foreach (var a in added.ToArray())
        {
            a();
        }
    }
}

/// <summary>A pressable control: click actions, press and release events, and a tint while pressed.</summary>
public sealed class Button : Component
{
    public ClickEvent OnClick { get; } = new();

    public event Action? Pressed;

    public event Action? Released;

    public bool Interactable { get; set; } = true;

    /// <summary>The graphic tinted while pressed (defaults to the object's image).</summary>
    public Graphic? TargetGraphic { get; set; }

    public Color PressedTint { get; set; } = new(0.78f, 0.78f, 0.78f);

    public Color DisabledTint { get; set; } = new(0.6f, 0.6f, 0.6f, 0.6f);

    public bool IsPressed { get; internal set; }

    /// <summary>Presses the button as a click would (press, release, click).</summary>
    public void SimulateClick() => throw new NotImplementedException();

    internal void RaisePressed() => Pressed?.Invoke();

    internal void RaiseReleased() => Released?.Invoke();
}

/// <summary>A vertical scrolling list: drag the content, with inertia and clamped ends.</summary>
public sealed class ScrollList : Component
{
    public RectTransform? Content { get; set; }

    public bool Inertia { get; set; } = true;

    /// <summary>Share of velocity kept per second.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>1 at the top, 0 at the bottom.</summary>
    public float VerticalNormalizedPosition { get => throw new NotImplementedException(); set => throw new NotImplementedException(); }
}

/// <summary>Horizontal pages that snap; reports the start and end of every page change.</summary>
public sealed class PageView : Component
{
    public RectTransform? Content { get; set; }

    public int PageCount => throw new NotImplementedException();

    public int CurrentPage => throw new NotImplementedException();

    /// <summary>Seconds of a page change.</summary>
    public float SnapTime { get; set; } = 0.25f;

    public event Action<int>? PageChangeStarted;

    public event Action<int>? PageChangeEnded;

    public void GoToPage(int page, bool animate = true) => throw new NotImplementedException();

    internal void RaiseStarted(int page) => PageChangeStarted?.Invoke(page);

    internal void RaiseEnded(int page) => PageChangeEnded?.Invoke(page);
}

/// <summary>Fades and blocks a whole interface subtree.</summary>
public sealed class CanvasGroup : Component
{
    public float Alpha { get; set; } = 1f;

    public bool Interactable { get; set; } = true;

    public bool BlocksPresses { get; set; } = true;
}

/// <summary>The interface's event dispatcher: which control is selected, and whether a finger is over a control.</summary>
public static class EventSystem
{
    /// <summary>The control the last press landed on, or null when it landed on nothing.</summary>
    public static SceneObject? SelectedObject => throw new NotImplementedException();

    public static void SetSelected(SceneObject? selected) => throw new NotImplementedException();

    /// <summary>The finger's current press began on an interface control (such touches never reach the play field).</summary>
    public static bool IsOverControl(int fingerId) => throw new NotImplementedException();
}
