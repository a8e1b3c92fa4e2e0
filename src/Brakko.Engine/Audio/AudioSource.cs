namespace Brakko.Engine;

/// <summary>Where sounds go: the desktop's speakers, nowhere (tests), or a recording (tests that check sounds).</summary>
public interface IAudioOutput
{
    /// <summary>Starts a voice; returns a handle for the source to control.</summary>
    object? Start(AudioClip clip, float volume, bool loop);

    void Stop(object voice);

    void Pause(object voice);

    void Resume(object voice);

    void SetVolume(object voice, float volume);

    bool IsPlaying(object voice);
}

/// <summary>Plays clips: replace-and-play (<see cref="Play"/>), overlapping one-shots, volume, loop, pause and resume.</summary>
public sealed class AudioSource : Component
{
    public AudioClip? Clip { get; set; }

    public float Volume { get; set; } = 1f;

    public bool Loop { get; set; }

    public bool PlayOnEnable { get; set; }

    public bool Mute { get; set; }

    /// <summary>Stops what this source plays and plays <see cref="Clip"/> from the start.</summary>
    public void Play() => throw new NotImplementedException();

    /// <summary>Plays a clip over whatever is playing, at <see cref="Volume"/> × <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f) => throw new NotImplementedException();

    public void Stop() => throw new NotImplementedException();

    /// <summary>Pauses keeping the position.</summary>
    public void Pause() => throw new NotImplementedException();

    public void UnPause() => throw new NotImplementedException();

    public bool IsPlaying => throw new NotImplementedException();
}

/// <summary>The audio output in use.</summary>
public static class AudioSystem
{
    public static IAudioOutput Output { get; set; } = null!;
}
