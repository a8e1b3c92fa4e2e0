/*
 * Holds particle settings as an immutable record, so a preset can be shared and varied with a
 * "with" expression without changing the one it came from. Make creates an object, adds a
 * ParticleEffect and passes it to ApplyTo, which copies the settings over. Callers that already
 * have an effect component call ApplyTo directly.
 */
using Brakko.Engine;

namespace Brakko.Game;

/// <summary>A particle effect's settings as one value: the play screen's bursts, sparks and trails are named presets, and
/// <see cref="Make"/> puts one on a new object. Unset values keep the engine's defaults.</summary>
public sealed record EffectPreset(string Sprite)
{
    public int SortingOrder { get; init; }
    public bool PlayOnEnable { get; init; } = true;
    public bool DeactivateWhenDone { get; init; }
    public bool Loop { get; init; }
    public float Duration { get; init; } = 1f;
    public int BurstCount { get; init; } = 10;
    public float EmissionRate { get; init; }
    public float LifetimeMin { get; init; } = 0.5f;
    public float LifetimeMax { get; init; } = 1f;
    public float SpeedMin { get; init; } = 1f;
    public float SpeedMax { get; init; } = 3f;
    public float SizeMin { get; init; } = 0.2f;
    public float SizeMax { get; init; } = 0.4f;
    public float EndSizeFactor { get; init; } = 1f;
    public Color StartColor { get; init; } = Color.White;
    /// <summary>
    /// Stays null when a preset names no second colour, and the null is copied to the effect as it
    /// is.
    /// </summary>
    public Color? StartColorAlt { get; init; }
    /// <summary>
    /// A preset that changes only StartColor still ends on this fully transparent white.
    /// </summary>
    public Color EndColor { get; init; } = Color.White.WithAlpha(0);
    public float Gravity { get; init; }
    public float Drag { get; init; }
    public float SpreadAngle { get; init; } = 360f;
    public float EmitRadius { get; init; }
    public float MaxAngularVelocity { get; init; } = 180f;
    public int MaxParticles { get; init; } = 200;

    /// <summary>
    /// Writes each property, including those a preset left alone, so whatever the effect held
    /// before is replaced by the defaults declared above. A property added to the record must be
    /// copied here too, or setting it has no effect.
    /// </summary>
    public void ApplyTo(ParticleEffect e)
    {
        ArgumentNullException.ThrowIfNull(e);
        // The preset keeps only the sprite's name; the picture is looked up each time the preset
        // is applied.
        e.Sprite = BuiltInAssets.LoadSprite(Sprite);
        e.SortingOrder = SortingOrder;
        e.PlayOnEnable = PlayOnEnable;
        e.DeactivateWhenDone = DeactivateWhenDone;
        e.Loop = Loop;
        e.Duration = Duration;
        e.BurstCount = BurstCount;
        e.EmissionRate = EmissionRate;
        e.LifetimeMin = LifetimeMin;
        e.LifetimeMax = LifetimeMax;
        e.SpeedMin = SpeedMin;
        e.SpeedMax = SpeedMax;
        e.SizeMin = SizeMin;
        e.SizeMax = SizeMax;
        e.EndSizeFactor = EndSizeFactor;
        e.StartColor = StartColor;
        e.StartColorAlt = StartColorAlt;
        e.EndColor = EndColor;
        e.Gravity = Gravity;
        e.Drag = Drag;
        e.SpreadAngle = SpreadAngle;
        e.EmitRadius = EmitRadius;
        e.MaxAngularVelocity = MaxAngularVelocity;
        e.MaxParticles = MaxParticles;
    }

    /// <summary>A new object under <paramref name="parent"/> carrying the effect.</summary>
    public ParticleEffect Make(string name, Transform? parent)
    {
        // The component is added first and configured afterwards, so it briefly holds its own
        // initial settings.
        var e = new SceneObject(name, parent).AddComponent<ParticleEffect>();
        ApplyTo(e);
        return e;
    }
}
