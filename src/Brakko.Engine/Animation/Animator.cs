namespace Brakko.Engine;

/// <summary>What an animation clip drives on its object.</summary>
public enum AnimatedProperty
{
    PositionX,
    PositionY,
    Scale,
    ScaleX,
    ScaleY,
    RotationZ,
    /// <summary>Alpha of the object's sprite, label, image or text.</summary>
    Alpha,
    /// <summary>Fill share of the object's image.</summary>
    FillAmount,
}

/// <summary>A short clip: property changes of the object (or a child by path) over time, linearly between keys.</summary>
public sealed class AnimationClip
{
    internal sealed class Track
    {
        public Track(string path, AnimatedProperty property)
        {
            Path = path;
            Property = property;
        }

        public string Path { get; }

        public AnimatedProperty Property { get; }

        public readonly List<float> Times = new();
        public readonly List<float> Values = new();

        public float Evaluate(float t)
        {
            int n = Times.Count;
            if (t <= Times[0])
            {
                return Values[0];
            }
            if (t >= Times[n - 1])
            {
                return Values[n - 1];
            }
            int i = 1;
            while (Times[i] < t)
            {
                i++;
            }
            float t0 = Times[i - 1];
            float t1 = Times[i];
            float u = t1 > t0 ? (t - t0) / (t1 - t0) : 1f;
            return Values[i - 1] + (Values[i] - Values[i - 1]) * u;
        }
    }

    internal readonly List<Track> tracks = new();
    float length;

    public AnimationClip(string name, bool loop = false)
    {
        Name = name;
        Loop = loop;
    }

    public string Name { get; }

    public bool Loop { get; }

    /// <summary>Time of the last key, in seconds.</summary>
    public float Length => length;

    /// <summary>Adds a key: at <paramref name="time"/> seconds the property of the object at <paramref name="path"/> ("" for the object itself) has <paramref name="value"/>.</summary>
    public AnimationClip Key(string path, AnimatedProperty property, float time, float value)
    {
        path ??= "";
        Track? track = null;
        foreach (var t in tracks)
        {
            if (t.Path == path && t.Property == property)
            {
                track = t;
                break;
            }
        }
        if (track == null)
        {
            track = new Track(path, property);
            tracks.Add(track);
        }
        // Keep keys in time order; a key at an existing time replaces it.
        int i = 0;
        while (i < track.Times.Count && track.Times[i] < time)
        {
            i++;
        }
        if (i < track.Times.Count && track.Times[i] == time)
        {
            track.Values[i] = value;
        }
        else
        {
            track.Times.Insert(i, time);
            track.Values.Insert(i, value);
        }
        length = Math.Max(length, time);
        return this;
    }
}

/// <summary>Plays one clip on an object's transforms: the shared part of <see cref="Animator"/> and <see cref="Animation"/>.</summary>
sealed class ClipPlayback
{
    AnimationClip? current;
    Transform?[] targets = Array.Empty<Transform?>();
    float time;
    bool playing;

    public AnimationClip? Current => current;

    public bool IsPlaying => playing;

    public float Time => time;

    public void Play(Transform owner, AnimationClip clip)
    {
        current = clip;
        time = 0f;
        playing = true;
        ResolveTargets(owner);
        Apply();
    }

    /// <summary>A copy made from a template aims at the copy's own transforms.</summary>
    public ClipPlayback CloneFor(Transform owner)
    {
        var c = new ClipPlayback { current = current, time = time, playing = playing };
        if (current != null)
        {
            c.ResolveTargets(owner);
        }
        return c;
    }

    public void Advance(float dt)
    {
        if (!playing || current == null || dt == 0f)
        {
            return;
        }
        time += dt;
        float len = current.Length;
        if (current.Loop && len > 0f)
        {
            time %= len;
            if (time < 0f)
            {
                time += len;
            }
        }
        else if (time >= len)
        {
            time = len;
            playing = false;
        }
        else if (time < 0f)
        {
            time = 0f;
        }
        Apply();
    }

    void ResolveTargets(Transform owner)
    {
        var tracks = current!.tracks;
        if (targets.Length != tracks.Count)
        {
            targets = new Transform?[tracks.Count];
        }
        for (int i = 0; i < tracks.Count; i++)
        {
            targets[i] = tracks[i].Path.Length == 0 ? owner : owner.Find(tracks[i].Path);
        }
    }

    void Apply()
    {
        var tracks = current!.tracks;
        for (int i = 0; i < tracks.Count; i++)
        {
            var target = targets[i];
            if (target == null || target.SceneObject.IsDestroyed)
            {
                continue;
            }
            float v = tracks[i].Evaluate(time);
            switch (tracks[i].Property)
            {
                case AnimatedProperty.PositionX:
                    target.LocalPosition = target.LocalPosition with { X = v };
                    break;
                case AnimatedProperty.PositionY:
                    target.LocalPosition = target.LocalPosition with { Y = v };
                    break;
                case AnimatedProperty.Scale:
                    target.LocalScale = target.LocalScale with { X = v, Y = v };
                    break;
                case AnimatedProperty.ScaleX:
                    target.LocalScale = target.LocalScale with { X = v };
                    break;
                case AnimatedProperty.ScaleY:
                    target.LocalScale = target.LocalScale with { Y = v };
                    break;
                case AnimatedProperty.RotationZ:
                    target.LocalEulerAngles = target.LocalEulerAngles with { Z = v };
                    break;
                case AnimatedProperty.Alpha:
                    SetAlpha(target.SceneObject, v);
                    break;
                case AnimatedProperty.FillAmount:
                    if (target.SceneObject.GetComponent<Image>() is { } img)
                    {
                        img.FillAmount = v;
                    }
                    break;
            }
        }
    }

    static void SetAlpha(SceneObject o, float a)
    {
        if (o.GetComponent<SpriteRenderer>() is { } sr)
        {
            sr.Color = sr.Color.WithAlpha(a);
        }
        if (o.GetComponent<Graphic>() is { } g)
        {
            g.Color = g.Color.WithAlpha(a);
        }
        if (o.GetComponent<TextMesh>() is { } tm)
        {
            tm.Color = tm.Color.WithAlpha(a);
        }
        if (o.GetComponent<CanvasGroup>() is { } cg)
        {
            cg.Alpha = a;
        }
    }
}

/// <summary>Named states, each a clip; play by name; speed 0 freezes it. Runs on game time.
/// The first state added is the default one, played when the animator starts or is enabled again.</summary>
public sealed class Animator : Component
{
    List<AnimationClip> states = new();
    ClipPlayback playback = new();

    public float Speed { get; set; } = 1f;

    public string? CurrentState => playback.Current?.Name;

    /// <summary>A state is running (a looping one until another is played; a one-shot one until its last key).</summary>
    public bool IsPlaying => playback.IsPlaying;

    /// <summary>Seconds into the current state.</summary>
    public float StateTime => playback.Time;

    public void AddState(AnimationClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        for (int i = 0; i < states.Count; i++)
        {
            if (states[i].Name == clip.Name)
            {
                states[i] = clip;
                return;
            }
        }
        states.Add(clip);
    }

    public bool HasState(string state) => Find(state) != null;

    /// <summary>Plays the state from its start (again if it is the current one).</summary>
    public void Play(string state)
    {
        var clip = Find(state);
        if (clip == null)
        {
            Log.Warning("Animator on " + Name + " has no state " + state);
            return;
        }
        playback.Play(Transform, clip);
    }

    protected internal override void OnStart()
    {
        if (playback.Current == null && states.Count > 0)
        {
            Play(states[0].Name);
        }
    }

    protected internal override void OnEnable()
    {
        // Coming back from inactive restarts the default state, as a fresh animator would.
        if (started && states.Count > 0)
        {
            Play(states[0].Name);
        }
    }

    /// <summary>Per-frame step: advances the state by the frame's game time × <see cref="Speed"/>.</summary>
    protected internal override void OnUpdate() => playback.Advance(GameTime.DeltaTime * Speed);

    protected internal override void OnCloned(Component source)
    {
        states = new List<AnimationClip>(states);
        playback = playback.CloneFor(Transform);
    }

    AnimationClip? Find(string state)
    {
        for (int i = 0; i < states.Count; i++)
        {
            if (states[i].Name == state)
            {
                return states[i];
            }
        }
        return null;
    }
}

/// <summary>A simple clip player: one default clip, played when asked (or when the object starts, with
/// <see cref="PlayAutomatically"/>). Runs on game time.</summary>
public sealed class Animation : Component
{
    ClipPlayback playback = new();

    /// <summary>The default clip.</summary>
    public AnimationClip? Clip { get; set; }

    public bool PlayAutomatically { get; set; }

    public bool IsPlaying => playback.IsPlaying;

    /// <summary>Plays the default clip from its start; false when there is none.</summary>
    public bool Play()
    {
        if (Clip == null)
        {
            return false;
        }
        playback.Play(Transform, Clip);
        return true;
    }

    protected internal override void OnStart()
    {
        if (PlayAutomatically && playback.Current == null)
        {
            Play();
        }
    }

    /// <summary>Per-frame step: advances the clip by the frame's game time.</summary>
    protected internal override void OnUpdate() => playback.Advance(GameTime.DeltaTime);

    protected internal override void OnCloned(Component source) => playback = playback.CloneFor(Transform);
}
