/*
 * Fixes the stacking order of the play screen's world pictures and the settings of its particle
 * effects. PlayScene reads both: it applies a preset to a ParticleEffect it has added, or lets the
 * preset make a further effect beneath that object. The presets take their sorting order from the
 * layer constants, so moving a layer moves its effects too. They are shared static values, so a
 * variation has to be a copy made by a with expression.
 */
using Brakko.Engine;

namespace Brakko.Game;

/// <summary>Drawing order of the play screen's world layers.</summary>
public static class PlayLayers
{
    public const int Background = -100;
    public const int PlayArea = -50;
    public const int Blocks = 10;
    /// <summary>
    /// Presets add up to 6 to this (the firework sparks, at 46). An offset has to stay under 20 to
    /// keep a burst behind the bars at 60.
    /// </summary>
    public const int Effects = 40;
    /// <summary>
    /// Equal to Effects, so the offsets settle the order: trail sparks sit one below at 39, block
    /// sparks one above at 41.
    /// </summary>
    public const int Projectiles = 40;
    /// <summary>
    /// The lose line and wall edges subtract 1 or 2 from this, which puts them under the bars but
    /// over blocks and effects.
    /// </summary>
    public const int Bars = 60;
}

/// <summary>The play screen's particle effects, one named preset each; colours that vary (fireworks, trails) are set
/// with <c>with</c>.</summary>
public static class PlayEffects
{
    /// <summary>A broken block's chips, falling.</summary>
    public static readonly EffectPreset BlockChips = new("sprites/particle_square")
    {
        SortingOrder = PlayLayers.Effects,
        Duration = 0.1f,
        BurstCount = 14,
        LifetimeMin = 0.35f,
        LifetimeMax = 0.6f,
        SpeedMin = 2.5f,
        SpeedMax = 6.5f,
        SizeMin = 0.16f,
        SizeMax = 0.3f,
        EndSizeFactor = 0.3f,
        Gravity = 10f,
        EmitRadius = 0.4f,
        MaxParticles = 24,
        DeactivateWhenDone = true,
    };

    /// <summary>
    /// Its last spark is gone after about 0.05 + 0.3 = 0.35 seconds, well before the longest-lived
    /// chip at 0.1 + 0.6 = 0.7, so the chips switching their object off does not cut it short.
    /// </summary>
    public static readonly EffectPreset BlockSpark = new("sprites/particle_spark")
    {
        SortingOrder = PlayLayers.Effects + 1,
        Duration = 0.05f,
        BurstCount = 5,
        LifetimeMin = 0.2f,
        LifetimeMax = 0.3f,
        SpeedMin = 1f,
        SpeedMax = 3f,
        SizeMin = 0.4f,
        SizeMax = 0.7f,
        EndSizeFactor = 0.2f,
        MaxParticles = 8,
    };

    /// <summary>Scaled to range × 0.6 by the bomb, the flash opens to about the width of the range it hits.</summary>
    public static readonly EffectPreset BombFlash = new("sprites/explosion")
    {
        SortingOrder = PlayLayers.Effects + 2,
        Duration = 0.05f,
        BurstCount = 1,
        SpeedMin = 0f,
        SpeedMax = 0f,
        LifetimeMin = 0.4f,
        LifetimeMax = 0.4f,
        SizeMin = 3.4f,
        SizeMax = 3.4f,
        EndSizeFactor = 1.45f,
        MaxParticles = 2,
        DeactivateWhenDone = true,
    };

    /// <summary>
    /// At 41 these lie under the flash at 42, which covers them where they start.
    /// </summary>
    public static readonly EffectPreset BombSparks = new("sprites/particle_soft")
    {
        SortingOrder = PlayLayers.Effects + 1,
        Duration = 0.05f,
        BurstCount = 24,
        SpeedMin = 2.5f,
        SpeedMax = 7f,
        LifetimeMin = 0.3f,
        LifetimeMax = 0.6f,
        SizeMin = 0.25f,
        SizeMax = 0.5f,
        EndSizeFactor = 0.2f,
        StartColor = new Color(1f, 0.7f, 0.3f),
        MaxParticles = 32,
    };

    /// <summary>
    /// Shares its gold with the display's coin and best score texts.
    /// </summary>
    public static readonly EffectPreset PickupSparkle = new("sprites/particle_spark")
    {
        SortingOrder = PlayLayers.Effects,
        Duration = 0.05f,
        BurstCount = 10,
        SpeedMin = 1.5f,
        SpeedMax = 4f,
        LifetimeMin = 0.25f,
        LifetimeMax = 0.45f,
        SizeMin = 0.2f,
        SizeMax = 0.4f,
        EndSizeFactor = 0.2f,
        StartColor = Theme.HudGold,
        MaxParticles = 16,
        DeactivateWhenDone = true,
    };

    /// <summary>The clear celebration's star; played by the display, in its own colour.</summary>
    public static readonly EffectPreset FireworkStar = new("sprites/firework")
    {
        SortingOrder = PlayLayers.Effects + 5,
        Duration = 0.05f,
        BurstCount = 1,
        SpeedMin = 0f,
        SpeedMax = 0f,
        LifetimeMin = 0.7f,
        LifetimeMax = 0.7f,
        SizeMin = 1.2f,
        SizeMax = 1.2f,
        EndSizeFactor = 2.6f,
        MaxParticles = 2,
        PlayOnEnable = false,
        DeactivateWhenDone = true,
    };

    /// <summary>
    /// Has no colour of its own: the scene copies it with the same StartColor as its star.
    /// PlayOnEnable is off for both, so switching the object on does not start them.
    /// </summary>
    public static readonly EffectPreset FireworkSparks = new("sprites/particle_spark")
    {
        SortingOrder = PlayLayers.Effects + 6,
        Duration = 0.05f,
        BurstCount = 28,
        SpeedMin = 2f,
        SpeedMax = 5f,
        LifetimeMin = 0.6f,
        LifetimeMax = 1.1f,
        SizeMin = 0.2f,
        SizeMax = 0.4f,
        EndSizeFactor = 0.1f,
        Gravity = 3f,
        MaxParticles = 32,
        PlayOnEnable = false,
    };

    /// <summary>Sparks shed along a thrown weapon's trail, in its level's colour.</summary>
    public static readonly EffectPreset TrailSparks = new("sprites/particle_spark")
    {
        SortingOrder = PlayLayers.Projectiles - 1,
        PlayOnEnable = false,
        Loop = true,
        Duration = 1f,
        BurstCount = 0,
        EmissionRate = 24f,
        LifetimeMin = 0.15f,
        LifetimeMax = 0.3f,
        SpeedMin = 0.2f,
        SpeedMax = 0.9f,
        SizeMin = 0.08f,
        SizeMax = 0.16f,
        EndSizeFactor = 0.2f,
        MaxParticles = 24,
    };
}
