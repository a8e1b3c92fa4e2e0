namespace Brakko.Engine;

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
}

/// <summary>A short clip: property changes of the object (or a child by path) over time, linearly between keys.</summary>
public sealed class AnimationClip
{
    public AnimationClip(string name, bool loop = false)
    {
        Name = name;
        Loop = loop;
    }

    public string Name { get; }

    public bool Loop { get; }

    public float Length => throw new NotImplementedException();

    /// <summary>Adds a key: at <paramref name="time"/> seconds the property of the object at <paramref name="path"/> ("" for the object itself) has <paramref name="value"/>.</summary>
    public AnimationClip Key(string path, AnimatedProperty property, float time, float value) => throw new NotImplementedException();
}

/// <summary>Named states, each a clip; play by name; speed 0 freezes it. Runs on game time.</summary>
public sealed class Animator : Component
{
    public float Speed { get; set; } = 1f;

    public string? CurrentState => throw new NotImplementedException();

    public bool IsPlaying => throw new NotImplementedException();

    public void AddState(AnimationClip clip) => throw new NotImplementedException();

    public void Play(string state) => throw new NotImplementedException();
}
