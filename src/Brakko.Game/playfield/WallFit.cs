using System.Numerics;
using Brakko.Engine;

namespace Brakko.Game;

/// <summary>Fitting the play screen to the window: the camera, the side strips, the mask, the backdrop and the bars'
/// bands. Runs when play starts and again whenever the window changes shape.</summary>
public sealed partial class Wall
{
    /// <summary>Half the height the camera shows at least; a 9:16 screen then shows exactly the normal field.</summary>
    public const float BaseViewHalfHeight = 9.6f;

    /// <summary>Half the width that must stay visible: the side walls of the normal field, and of the long one with
    /// the margin a 1:2 screen gives it.</summary>
    public const float NormalViewHalfWidth = 5.4f;

    public const float LongViewHalfWidth = 4.8f;

    // The bars' pictures end here (world y); their bands run on from just inside these edges to the screen's edges.
    const float HeaderPictureTop = 9.73f;
    const float BottomPictureBottom = -9.68f;

    bool longLayout;
    int fittedWidth;
    int fittedHeight;

    /// <summary>True when the field was laid out for a long screen (walls at ±4.52, smaller blocks).</summary>
    public bool LongLayout => longLayout;

    /// <summary>Fits every window-dependent value: whatever the window's shape, both side walls and all seven slots
    /// stay visible and unstretched; spare height is filled by the backdrop and the bars.</summary>
    public void FitToScreen()
    {
        fittedWidth = Screen.Width;
        fittedHeight = Screen.Height;
        FitCamera();
        FitSideStrips();
        FitMask();
        FitBackdrop();
    }

    /// <summary>The camera's half-height for a screen of this shape.</summary>
    public static float ViewHalfHeightFor(int width, int height, bool longLayout)
    {
        float need = longLayout ? LongViewHalfWidth : NormalViewHalfWidth;
        float byWidth = need * Math.Max(1, height) / Math.Max(1, width);
        return Math.Max(BaseViewHalfHeight, byWidth);
    }

    void FitCamera()
    {
        var cam = Camera.Main;
        if (cam != null)
        {
            cam.OrthographicSize = ViewHalfHeightFor(Screen.Width, Screen.Height, longLayout);
        }
    }

    void FitSideStrips()
    {
        var cam = Camera.Main;
        if (cam == null || leftWall == null || leftImage == null || rightImage == null)
        {
            return;
        }
        float x = cam.WorldToScreenPoint(leftWall.Transform.Position).X;
        float scale = canvas?.GetComponent<CanvasScaler>()?.ScaleFactor ?? 1f;
        float width = Math.Max(0f, x / (scale > 0f ? scale : 1f));
        var left = leftImage.GetComponent<RectTransform>();
        var right = rightImage.GetComponent<RectTransform>();
        if (left == null || right == null)
        {
            return;
        }
        float height = left.SizeDelta.Y;
        left.SizeDelta = new Vector2(width, height);
        right.SizeDelta = new Vector2(width, height);
    }

    void FitMask()
    {
        if (topWall == null || bottomWall == null || leftWall == null || rightWall == null)
        {
            return;
        }
        float top = topWall.Transform.Position.Y;
        float bottom = bottomWall.Transform.Position.Y;
        float left = leftWall.Transform.Position.X;
        float right = rightWall.Transform.Position.X;
        if (mask2D != null)
        {
            var p = mask2D.Transform.Position;
            mask2D.Transform.Position = new Vector3(p.X, (MathF.Abs(top) - MathF.Abs(bottom)) * 0.5f, p.Z);
            mask2D.Transform.LocalScale = new Vector3((right - left) * 100f, (top - bottom) * 100f, 0f);
        }
        if (playAreaImage != null)
        {
            playAreaImage.Transform.Position = new Vector3((left + right) * 0.5f, (top + bottom) * 0.5f, 0f);
            playAreaImage.Size = new Vector2(right - left, top - bottom);
        }
    }

    void FitBackdrop()
    {
        var cam = Camera.Main;
        if (cam == null)
        {
            return;
        }
        var c = cam.Transform.Position;
        // A little past the edges, so a camera shake never shows the clear colour.
        float halfH = cam.OrthographicSize + 0.6f;
        float halfW = cam.HalfWidth + 0.6f;
        if (backgroundImage?.Sprite is Sprite s && s.Width > 0 && s.Height > 0)
        {
            // Scaled evenly to cover the view: never stretched.
            float aspect = s.Width / (float)s.Height;
            float h = Math.Max(2f * halfH, 2f * halfW / aspect);
            backgroundImage.Transform.Position = new Vector3(c.X, c.Y, 0f);
            backgroundImage.Size = new Vector2(h * aspect, h);
        }
        if (headerFill != null)
        {
            float top = c.Y + halfH;
            float height = Math.Max(0f, top - HeaderPictureTop);
            headerFill.SceneObject.SetActive(height > 0f);
            headerFill.Transform.Position = new Vector3(c.X, HeaderPictureTop + height * 0.5f, 0f);
            headerFill.Size = new Vector2(2f * halfW, height);
        }
        if (bottomFill != null)
        {
            float bottom = c.Y - halfH;
            float height = Math.Max(0f, BottomPictureBottom - bottom);
            bottomFill.SceneObject.SetActive(height > 0f);
            bottomFill.Transform.Position = new Vector3(c.X, BottomPictureBottom - height * 0.5f, 0f);
            bottomFill.Size = new Vector2(2f * halfW, height);
        }
    }
}
