using System.Numerics;

namespace Brakko.Engine;

/// <summary>One live particle of an effect, moved and aged by the effect each frame.</summary>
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

    /// <summary>0 when born, 1 at the end of its life.</summary>
    public readonly float NormalizedAge => Lifetime > 0f ? Math.Clamp(Age / Lifetime, 0f, 1f) : 1f;
}

/// <summary>A particle emitter in world space: bursts and continuous emission, size and colour over life, gravity.
/// Child effects play and stop with it. Can deactivate its object when finished, so pools can reuse it.
/// Simulates on game time in the per-frame step, so a paused game freezes it.</summary>
public sealed class ParticleEffect : Component
{
    Particle[] particles = Array.Empty<Particle>();
    int count;
    bool playing;
    bool armed;
    float playTime;
    float emitDebt;
    int playFrame = -1;
    bool playPending;
    List<ParticleEffect> children = new();

    public Sprite? Sprite { get; set; }

    public int SortingOrder { get; set; }

    /// <summary>Play when the object becomes active (at its next simulation step).</summary>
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

    /// <summary>A second start colour: each particle starts at a random mix of the two (null: all start at <see cref="StartColor"/>).</summary>
    public Color? StartColorAlt { get; set; }

    /// <summary>Colour at the end of a particle's life (multiplied with the start colour's).</summary>
    public Color EndColor { get; set; } = Color.White.WithAlpha(0);

    /// <summary>World units per second², downwards for positive values.</summary>
    public float Gravity { get; set; }

    /// <summary>Share of velocity lost per second (air drag); 0 for none.</summary>
    public float Drag { get; set; }

    /// <summary>Particles emitted at once when played.</summary>
    public int BurstCount { get; set; } = 10;

    /// <summary>Particles per second during the duration.</summary>
    public float EmissionRate { get; set; }

    /// <summary>Spread of emission directions in degrees around the object's up axis (360 for all round).</summary>
    public float SpreadAngle { get; set; } = 360f;

    /// <summary>Emission from a circle of this radius.</summary>
    public float EmitRadius { get; set; }

    /// <summary>Largest random spin in degrees per second, either way.</summary>
    public float MaxAngularVelocity { get; set; } = 180f;

    public int MaxParticles { get; set; } = 200;

    /// <summary>Deactivate the object when every particle has died (pools reuse it).</summary>
    /// <summary>A resting effect from <paramref name="pool"/>, or a new copy of <paramref name="template"/> added to it;
    /// inactive and set to rest again when done. Null when the template carries no effect.</summary>
    public static ParticleEffect? TakeFromPool(Pool<ParticleEffect> pool, SceneObject template)
    {
        ArgumentNullException.ThrowIfNull(pool);
        var effect = pool.Take(template, null, out bool made);
        if (effect != null && made)
        {
            effect.SceneObject.SetActive(false);
            effect.DeactivateWhenDone = true;
            effect.DestroyWhenDone = false;
        }
        return effect;
    }

    public bool DeactivateWhenDone { get; set; }

    /// <summary>Destroy the object when done.</summary>
    public bool DestroyWhenDone { get; set; }

    /// <summary>Emitting.</summary>
    public bool IsPlaying => playing;

    /// <summary>Emitting or with live particles.</summary>
    public bool IsAlive => playing || count > 0;

    public int ParticleCount => count;

    /// <summary>Live particles, positions in world units.</summary>
    public ReadOnlySpan<Particle> Particles => new(particles, 0, count);

    /// <summary>Size of a particle now (for drawing).</summary>
    public float SizeOf(in Particle p) => p.StartSize * (1f + (EndSizeFactor - 1f) * p.NormalizedAge);

    /// <summary>Colour of a particle now (for drawing).</summary>
    public Color ColorOf(in Particle p)
    {
        float t = p.NormalizedAge;
        var mul = new Color(1f + (EndColor.R - 1f) * t, 1f + (EndColor.G - 1f) * t, 1f + (EndColor.B - 1f) * t, 1f + (EndColor.A - 1f) * t);
        return p.StartColor * mul;
    }

    public void Play(bool withChildren = true)
    {
        // Activation plays the parent and then each child on its own; one burst per frame is enough.
        if (!(playing && playFrame == GameTime.FrameCount && playTime == 0f))
        {
            playPending = false;
            EnsureBuffer();
            playing = true;
            armed = true;
            playTime = 0f;
            emitDebt = 0f;
            playFrame = GameTime.FrameCount;
            Emit(BurstCount);
        }
        if (withChildren)
        {
            CollectChildren();
            for (int i = 0; i < children.Count; i++)
            {
                if (children[i].IsActiveAndEnabled)
                {
                    children[i].Play(false);
                }
            }
        }
    }

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool withChildren = true, bool clear = false)
    {
        playing = false;
        if (clear)
        {
            count = 0;
        }
        if (withChildren)
        {
            CollectChildren();
            for (int i = 0; i < children.Count; i++)
            {
                children[i].Stop(false, clear);
            }
        }
    }

    /// <summary>Alive, or a child effect still is.</summary>
    public bool IsAliveWithChildren
    {
        get
        {
            if (IsAlive)
            {
                return true;
            }
            for (int i = 0; i < children.Count; i++)
            {
                var c = children[i];
                if (!c.IsDestroyed && c.IsActiveAndEnabled && c.IsAlive)
                {
                    return true;
                }
            }
            return false;
        }
    }

    protected internal override void OnCreate() => WorldRenderList.Register(this);

    protected internal override void OnDestroy() => WorldRenderList.Unregister(this);

    protected internal override void OnEnable()
    {
        // Played at the next simulation step, so code that just made the effect can still set it up.
        playPending = PlayOnEnable;
    }

    protected internal override void OnDisable()
    {
        playing = false;
        armed = false;
        playPending = false;
        count = 0;
    }

    protected internal override void OnCloned(Component source)
    {
        particles = Array.Empty<Particle>();
        count = 0;
        playing = false;
        armed = false;
        playFrame = -1;
        children = new List<ParticleEffect>();
    }

    protected internal override void OnUpdate()
    {
        if (playPending)
        {
            Play(true);
        }
        float dt = GameTime.DeltaTime;
        if (dt <= 0f)
        {
            return;
        }
        if (playing)
        {
            playTime += dt;
            float emitTime = dt;
            if (playTime >= Duration)
            {
                if (Loop && Duration > 0f)
                {
                    EmitContinuous(dt);
                    playTime -= Duration;
                    Emit(BurstCount);
                    emitTime = 0f;
                }
                else
                {
                    emitTime = Math.Max(0f, dt - (playTime - Duration));
                    EmitContinuous(emitTime);
                    playing = false;
                    emitTime = 0f;
                }
            }
            if (emitTime > 0f)
            {
                EmitContinuous(emitTime);
            }
        }
        Simulate(dt);
        if (armed && !IsAliveWithChildren)
        {
            armed = false;
            if (DestroyWhenDone)
            {
                SceneObject.Destroy(SceneObject);
            }
            else if (DeactivateWhenDone)
            {
                SceneObject.SetActive(false);
            }
        }
    }

    void EmitContinuous(float dt)
    {
        if (EmissionRate <= 0f)
        {
            return;
        }
        emitDebt += EmissionRate * dt;
        int n = (int)emitDebt;
        emitDebt -= n;
        Emit(n);
    }

    void Simulate(float dt)
    {
        float keep = Drag > 0f ? MathF.Max(0f, 1f - Drag * dt) : 1f;
        var g = new Vector2(0f, -Gravity * dt);
        for (int i = 0; i < count;)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                // Swap the dead one out; order does not matter for drawing.
                particles[i] = particles[count - 1];
                count--;
                continue;
            }
            p.Velocity = (p.Velocity + g) * keep;
            p.Position += p.Velocity * dt;
            p.Rotation += p.AngularVelocity * dt;
            i++;
        }
    }

    void EnsureBuffer()
    {
        int max = Math.Max(1, MaxParticles);
        if (particles.Length != max)
        {
            var next = new Particle[max];
            count = Math.Min(count, max);
            Array.Copy(particles, next, count);
            particles = next;
        }
    }

    void Emit(int n)
    {
        if (n <= 0)
        {
            return;
        }
        EnsureBuffer();
        var origin = Transform.Position;
        var up = Transform.Up;
        float baseAngle = MathF.Atan2(up.Y, up.X);
        float half = Math.Clamp(SpreadAngle, 0f, 360f) * 0.5f * (MathF.PI / 180f);
        for (int k = 0; k < n && count < particles.Length; k++)
        {
            float a = baseAngle + GameRandom.Range(-half, half);
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            var pos = new Vector2(origin.X, origin.Y);
            if (EmitRadius > 0f)
            {
                float ra = GameRandom.Range(0f, MathF.Tau);
                float r = EmitRadius * MathF.Sqrt(GameRandom.Value);
                pos += new Vector2(MathF.Cos(ra), MathF.Sin(ra)) * r;
            }
            var color = StartColor;
            if (StartColorAlt is { } alt)
            {
                color = Color.Lerp(StartColor, alt, GameRandom.Value);
            }
            particles[count++] = new Particle
            {
                Position = pos,
                Velocity = dir * GameRandom.Range(SpeedMin, SpeedMax),
                Age = 0f,
                Lifetime = Math.Max(0.01f, GameRandom.Range(LifetimeMin, LifetimeMax)),
                StartSize = GameRandom.Range(SizeMin, SizeMax),
                Rotation = GameRandom.Range(0f, 360f),
                AngularVelocity = GameRandom.Range(-MaxAngularVelocity, MaxAngularVelocity),
                StartColor = color,
            };
        }
    }

    void CollectChildren()
    {
        children.Clear();
        var ch = Transform.Children;
        for (int i = 0; i < ch.Count; i++)
        {
            ch[i].SceneObject.GetComponentsInChildren(children, true);
        }
    }
}
