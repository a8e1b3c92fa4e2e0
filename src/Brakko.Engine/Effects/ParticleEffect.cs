using System.Numerics;

namespace Brakko.Engine;

public struct Particle
{
    public Vector2 Position;
    public Vector2 Velocity;
    public float Age;
    public float Lifetime;
    public float StartSize;
    public float Rotation;
    public float AngularVelocity;
    public Color StartColor;
}

/// <summary>A particle emitter in world space: bursts and continuous emission, size and colour over life, gravity.
/// Child effects play and stop with it. Can deactivate its object when finished, so pools can reuse it.</summary>
public sealed class ParticleEffect : Component
{
    public Sprite? Sprite { get; set; }

    public int SortingOrder { get; set; }

    public bool PlayOnEnable { get; set; } = true;

    /// <summary>Seconds of emission; a looping effect repeats it.</summary>
    public float Duration { get; set; } = 1f;

    public bool Loop { get; set; }

    public float LifetimeMin { get; set; } = 0.5f;

    public float LifetimeMax { get; set; } = 1f;

    public float SpeedMin { get; set; } = 1f;

    public float SpeedMax { get; set; } = 3f;

    public float SizeMin { get; set; } = 0.2f;

    public float SizeMax { get; set; } = 0.4f;

    /// <summary>Size multiplier at the end of a particle's life (1 keeps the size).</summary>
    public float EndSizeFactor { get; set; } = 1f;

    public Color StartColor { get; set; } = Color.White;

    /// <summary>Colour at the end of a particle's life (multiplied with the start colour's).</summary>
    public Color EndColor { get; set; } = Color.White.WithAlpha(0);

    /// <summary>World units per second², downwards for positive values.</summary>
    public float Gravity { get; set; }

    /// <summary>Particles emitted at once when played.</summary>
    public int BurstCount { get; set; } = 10;

    /// <summary>Particles per second during the duration.</summary>
    public float EmissionRate { get; set; }

    /// <summary>Spread of emission directions in degrees around the object's up axis (360 for all round).</summary>
    public float SpreadAngle { get; set; } = 360f;

    /// <summary>Emission from a circle of this radius.</summary>
    public float EmitRadius { get; set; }

    public int MaxParticles { get; set; } = 200;

    /// <summary>Deactivate the object when every particle has died (pools reuse it).</summary>
    public bool DeactivateWhenDone { get; set; }

    /// <summary>Destroy the object when done.</summary>
    public bool DestroyWhenDone { get; set; }

    public bool IsPlaying => throw new NotImplementedException();

    /// <summary>Emitting or with live particles.</summary>
    public bool IsAlive => throw new NotImplementedException();

    public int ParticleCount => throw new NotImplementedException();

    public ReadOnlySpan<Particle> Particles => throw new NotImplementedException();

    public void Play(bool withChildren = true) => throw new NotImplementedException();

    public void Stop(bool withChildren = true, bool clear = false) => throw new NotImplementedException();
}
