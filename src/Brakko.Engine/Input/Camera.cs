using System.Numerics;

namespace Brakko.Engine;

/// <summary>Orthographic camera with a fixed half-height in world units; the visible width follows the screen's aspect.</summary>
public sealed class Camera : Component
{
    /// <summary>The camera tagged "MainCamera", or the first camera.</summary>
    public static Camera? Main => throw new NotImplementedException();

    /// <summary>Half the visible height, in world units.</summary>
    public float OrthographicSize { get; set; } = 9.6f;

    public Color BackgroundColor { get; set; } = new(0.06f, 0.07f, 0.16f);

    public float HalfWidth => OrthographicSize * Screen.Width / Screen.Height;

    /// <summary>Screen pixel (origin bottom-left) to world point at depth 0.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen) => throw new NotImplementedException();

    public Vector2 WorldToScreenPoint(Vector3 world) => throw new NotImplementedException();

    /// <summary>World → screen pixels (y up), including the camera's own position and rotation.</summary>
    public Matrix4x4 WorldToScreenMatrix => throw new NotImplementedException();
}
