using System.Numerics;

namespace Brakko.Engine;

/// <summary>Orthographic camera with a fixed half-height in world units; the visible width follows the screen's aspect.</summary>
public sealed class Camera : Component
{
    static readonly List<Camera> cameras = new();

    /// <summary>The camera tagged "MainCamera", or the first camera.</summary>
    public static Camera? Main
    {
        get
        {
            Camera? first = null;
            for (int i = 0; i < cameras.Count; i++)
            {
                var c = cameras[i];
                if (c.IsDestroyed || !c.IsActiveAndEnabled)
                {
                    continue;
                }
                if (c.SceneObject.Tag == "MainCamera")
                {
                    return c;
                }
                first ??= c;
            }
            return first;
        }
    }

    /// <summary>Half the visible height, in world units.</summary>
    public float OrthographicSize { get; set; } = 9.6f;

    public Color BackgroundColor { get; set; } = new(0.06f, 0.07f, 0.16f);

    public float HalfWidth => OrthographicSize * Screen.Width / Screen.Height;

    float PixelsPerUnit => Screen.Height * 0.5f / OrthographicSize;

    /// <summary>Screen pixel (origin bottom-left) to world point at depth 0.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        Matrix4x4.Invert(WorldToScreenMatrix, out var inv);
        var w = Vector3.Transform(new Vector3(screen.X, screen.Y, 0f), inv);
        return new Vector3(w.X, w.Y, 0f);
    }

    public Vector2 WorldToScreenPoint(Vector3 world)
    {
        var s = Vector3.Transform(new Vector3(world.X, world.Y, 0f), WorldToScreenMatrix);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>World → screen pixels (y up), including the camera's own position and rotation.</summary>
    public Matrix4x4 WorldToScreenMatrix
    {
        get
        {
            var p = Transform.Position;
            float rot = Transform.Rotation * (MathF.PI / 180f);
            float ppu = PixelsPerUnit;
            return Matrix4x4.CreateTranslation(-p.X, -p.Y, 0f)
                * Matrix4x4.CreateRotationZ(-rot)
                * Matrix4x4.CreateScale(ppu, ppu, 1f)
                * Matrix4x4.CreateTranslation(Screen.Width * 0.5f, Screen.Height * 0.5f, 0f);
        }
    }

    protected internal override void OnCreate() => cameras.Add(this);

    internal static void Reset() => cameras.Clear();

    protected internal override void OnDestroy() => cameras.Remove(this);
}
