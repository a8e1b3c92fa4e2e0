using System.Numerics;
using Brakko.Engine;

namespace Brakko.Game;

/// <summary>Gently breathes a pickup's picture so it reads as something to hit, not a block.</summary>
public sealed class PickupPulse : Component
{
    public float amount = 0.08f;
    public float speed = 4f;
    float phase;

    protected override void OnEnable() => phase = GameTime.Time;

    protected override void OnUpdate()
    {
        float s = 1f + amount * MathF.Sin((GameTime.Time - phase) * speed);
        Transform.LocalScale = new Vector3(s, s, 1f);
    }
}
