using System.Numerics;
using Brakko.Engine;

namespace Brakko.Game;

/// <summary>Turns a thrown projectile about the screen axis, a fixed step per frame.</summary>
public sealed class Spinner : Component
{
    /// <summary>Degrees per frame × 100. Set by each throw from the authored value times the throw speed.</summary>
    public float speedOfSpin = 180f;
    public float rotateSpeed;

    // The authored speed, so every throw starts from it instead of compounding the last throw's value.
    float templateSpeedOfSpin = float.NaN;

    public float SpeedOfSpin { get => speedOfSpin; set => speedOfSpin = value; }

    public float TemplateSpeedOfSpin => float.IsNaN(templateSpeedOfSpin) ? speedOfSpin : templateSpeedOfSpin;

    protected override void OnCreate()
    {
        if (float.IsNaN(templateSpeedOfSpin))
        {
            templateSpeedOfSpin = speedOfSpin;
        }
    }

    /// <summary>Spin for a throw at this speed.</summary>
    public void SetSpinForThrow(float throwSpeed)
    {
        if (float.IsNaN(templateSpeedOfSpin))
        {
            templateSpeedOfSpin = speedOfSpin;
        }
        speedOfSpin = templateSpeedOfSpin * throwSpeed;
    }

    protected override void OnUpdate()
    {
        var wall = Wall.CurrentInstance;
        if ((wall != null && wall.gameOver) || GameSession.Instance.PauseGame)
        {
            return;
        }
        rotateSpeed = speedOfSpin * 0.01f;
        float step = float.IsInfinity(rotateSpeed) || float.IsNaN(rotateSpeed) ? 9999f : rotateSpeed;
        var e = Transform.LocalEulerAngles;
        Transform.LocalEulerAngles = new Vector3(e.X, e.Y, (e.Z + step) % 360f);
    }
}
