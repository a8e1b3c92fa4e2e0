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

    /// <summary>The voice has not finished or been stopped (a paused voice may report either; sources track pausing themselves).</summary>
    bool IsPlaying(object voice);
}

/// <summary>Plays clips: replace-and-play (<see cref="Play"/>), overlapping one-shots, volume, loop, pause and resume.
/// Audio runs on real time: pausing the game does not pause sounds.</summary>
public sealed class AudioSource : Component
{
    float volume = 1f;
    bool mute;
    object? mainVoice;
    IAudioOutput? mainOutput;
    // One-shots still sounding, so Stop, Pause and volume changes reach them too.
    List<object> shots = new();
    List<float> shotScales = new();
    IAudioOutput? shotsOutput;
    bool paused;

    public AudioClip? Clip { get; set; }

    /// <summary>Which of the player's two volumes scales this source.</summary>
    public AudioChannel Channel
    {
        get => channel;
        set
        {
            channel = value;
            ApplyVolume();
        }
    }

    AudioChannel channel = AudioChannel.Effects;

    /// <summary>Applies at once to everything this source is playing.</summary>
    public float Volume
    {
        get => volume;
        set
        {
            volume = Math.Clamp(value, 0f, 1f);
            ApplyVolume();
        }
    }

    /// <summary>Takes effect at the next <see cref="Play"/>.</summary>
    public bool Loop { get; set; }

    public bool PlayOnEnable { get; set; }

    public bool Mute
    {
        get => mute;
        set
        {
            mute = value;
            ApplyVolume();
        }
    }

    /// <summary>Paused by <see cref="Pause"/> and not yet resumed.</summary>
    public bool IsPaused => paused;

    float Effective => mute ? 0f : volume * AudioSystem.VolumeOf(channel);

    /// <summary>Stops what this source plays and plays <see cref="Clip"/> from the start.</summary>
    public void Play()
    {
        StopMain();
        paused = false;
        ResumeShots();
        if (Clip == null)
        {
            return;
        }
        var output = AudioSystem.Output;
        AudioSystem.StartingOneShot = false;
        mainVoice = output.Start(Clip, Effective, Loop);
        mainOutput = output;
    }

    /// <summary>Plays a clip over whatever is playing, at <see cref="Volume"/> × <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null)
        {
            return;
        }
        var output = AudioSystem.Output;
        if (shotsOutput != output)
        {
            shots.Clear();
            shotScales.Clear();
            shotsOutput = output;
        }
        PruneShots();
        AudioSystem.StartingOneShot = true;
        var voice = output.Start(clip, Effective * volumeScale, false);
        AudioSystem.StartingOneShot = false;
        if (voice != null)
        {
            shots.Add(voice);
            shotScales.Add(volumeScale);
        }
    }

    /// <summary>Stops every voice of this source, one-shots included.</summary>
    public void Stop()
    {
        StopMain();
        if (shotsOutput != null)
        {
            for (int i = 0; i < shots.Count; i++)
            {
                shotsOutput.Stop(shots[i]);
            }
        }
        shots.Clear();
        shotScales.Clear();
        paused = false;
    }

    /// <summary>Pauses keeping the position.</summary>
    public void Pause()
    {
        if (paused)
        {
            return;
        }
        paused = true;
        if (mainVoice != null)
        {
            mainOutput!.Pause(mainVoice);
        }
        if (shotsOutput != null)
        {
            for (int i = 0; i < shots.Count; i++)
            {
                shotsOutput.Pause(shots[i]);
            }
        }
    }

    /// <summary>Continues from where <see cref="Pause"/> stopped.</summary>
    public void UnPause()
    {
        if (!paused)
        {
            return;
        }
        paused = false;
        if (mainVoice != null)
        {
            mainOutput!.Resume(mainVoice);
        }
        ResumeShots();
    }

    /// <summary>Something of this source is sounding (not paused, not finished).</summary>
    public bool IsPlaying
    {
        get
        {
            if (paused)
            {
                return false;
            }
            if (mainVoice != null && mainOutput!.IsPlaying(mainVoice))
            {
                return true;
            }
            if (shotsOutput != null)
            {
                for (int i = 0; i < shots.Count; i++)
                {
                    if (shotsOutput.IsPlaying(shots[i]))
                    {
                        return true;
                    }
                }
            }
            return false;
        }
    }

    protected internal override void OnEnable()
    {
        AudioSystem.Live.Add(this);
        if (PlayOnEnable)
        {
            Play();
        }
    }

    protected internal override void OnDisable()
    {
        AudioSystem.Live.Remove(this);
        Stop();
    }

    protected internal override void OnDestroy()
    {
        AudioSystem.Live.Remove(this);
        Stop();
    }

    protected internal override void OnCloned(Component source)
    {
        // A copy starts silent, with voices of its own.
        mainVoice = null;
        mainOutput = null;
        shots = new List<object>();
        shotScales = new List<float>();
        shotsOutput = null;
        paused = false;
    }

    void StopMain()
    {
        if (mainVoice != null)
        {
            mainOutput!.Stop(mainVoice);
        }
        mainVoice = null;
        mainOutput = null;
    }

    void ResumeShots()
    {
        if (shotsOutput == null)
        {
            return;
        }
        for (int i = 0; i < shots.Count; i++)
        {
            shotsOutput.Resume(shots[i]);
        }
    }

    void PruneShots()
    {
        if (paused || shotsOutput == null)
        {
            return;
        }
        for (int i = shots.Count - 1; i >= 0; i--)
        {
            if (!shotsOutput.IsPlaying(shots[i]))
            {
                shots.RemoveAt(i);
                shotScales.RemoveAt(i);
            }
        }
    }

    internal void ApplyVolume()
    {
        if (mainVoice != null)
        {
            mainOutput!.SetVolume(mainVoice, Effective);
        }
        if (shotsOutput != null)
        {
            for (int i = 0; i < shots.Count; i++)
            {
                shotsOutput.SetVolume(shots[i], Effective * shotScales[i]);
            }
        }
    }
}

/// <summary>The audio output in use (silent until a host sets one).</summary>
public static class AudioSystem
{
    static IAudioOutput? output;

    public static IAudioOutput Output
    {
        get => output ??= new SilentAudioOutput();
        set => output = value;
    }

    /// <summary>True while a source starts a one-shot voice (outputs that record what played read it).</summary>
    public static bool StartingOneShot { get; internal set; }

    static float musicVolume = 1f;
    static float effectsVolume = 1f;

    internal static readonly HashSet<AudioSource> Live = new();

    /// <summary>The player's music volume, 0 to 1; applies at once to everything playing on the channel.</summary>
    public static float MusicVolume
    {
        get => musicVolume;
        set
        {
            musicVolume = Math.Clamp(value, 0f, 1f);
            ApplyAll();
        }
    }

    /// <summary>The player's effects volume, 0 to 1.</summary>
    public static float EffectsVolume
    {
        get => effectsVolume;
        set
        {
            effectsVolume = Math.Clamp(value, 0f, 1f);
            ApplyAll();
        }
    }

    public static float VolumeOf(AudioChannel channel) => channel == AudioChannel.Music ? musicVolume : effectsVolume;

    static void ApplyAll()
    {
        foreach (var s in Live)
        {
            s.ApplyVolume();
        }
    }

    internal static void Reset()
    {
        musicVolume = effectsVolume = 1f;
        Live.Clear();
    }
}

/// <summary>The two volumes a player sets.</summary>
public enum AudioChannel
{
    Effects,
    Music,
}
