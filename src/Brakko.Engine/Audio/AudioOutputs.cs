namespace Brakko.Engine;

/// <summary>Plays nothing but keeps each voice's clock on unscaled time, so a source reports playing for the clip's length.</summary>
public class SilentAudioOutput : IAudioOutput
{
    protected sealed class Voice
    {
        public Voice(AudioClip clip, float volume, bool loop)
        {
            Clip = clip;
            Volume = volume;
            Loop = loop;
        }

        public AudioClip Clip { get; }

        public float Volume { get; set; }

        public bool Loop { get; }

        public float StartedAt { get; set; }

        /// <summary>Seconds played before the current run began (pauses keep it).</summary>
        public float PlayedBefore { get; set; }

        public bool Paused { get; set; }

        public bool Stopped { get; set; }

        public float Position(float now) => PlayedBefore + (Paused ? 0f : now - StartedAt);
    }

    protected static float Now => GameTime.UnscaledTime;

    public virtual object? Start(AudioClip clip, float volume, bool loop) => new Voice(clip, volume, loop) { StartedAt = Now };

    public virtual void Stop(object voice) => ((Voice)voice).Stopped = true;

    public virtual void Pause(object voice)
    {
        var v = (Voice)voice;
        if (v.Paused || v.Stopped)
        {
            return;
        }
        v.PlayedBefore = v.Position(Now);
        v.Paused = true;
    }

    public virtual void Resume(object voice)
    {
        var v = (Voice)voice;
        if (!v.Paused || v.Stopped)
        {
            return;
        }
        v.Paused = false;
        v.StartedAt = Now;
    }

    public virtual void SetVolume(object voice, float volume) => ((Voice)voice).Volume = volume;

    /// <summary>Not stopped and, unless looping, not past the clip's end (a paused voice counts as alive).</summary>
    public bool IsPlaying(object voice)
    {
        var v = (Voice)voice;
        return !v.Stopped && (v.Loop || v.Position(Now) < v.Clip.Length);
    }

    /// <summary>Seconds into the clip the voice has played.</summary>
    public float PositionOf(object voice) => ((Voice)voice).Position(Now);

    public bool IsPaused(object voice) => ((Voice)voice).Paused;

    /// <summary>The volume the voice plays at now.</summary>
    public float VolumeNow(object voice) => ((Voice)voice).Volume;
}

/// <summary>What an audio source asked its output to do, as a recording output keeps it.</summary>
public enum AudioEventKind
{
    Start,
    Stop,
    Pause,
    Resume,
}

/// <summary>One thing that happened to a voice, at unscaled time <paramref name="Time"/>.</summary>
public readonly record struct AudioEvent(AudioEventKind Kind, string ClipName, float Time, float Volume, bool OneShot, bool Loop, object Voice);

/// <summary>For tests: a silent output that records what played, stopped, paused and resumed.</summary>
public sealed class RecordingAudioOutput : SilentAudioOutput
{
    readonly List<AudioEvent> events = new();
    readonly HashSet<object> oneShots = new(ReferenceEqualityComparer.Instance);

    public IReadOnlyList<AudioEvent> Events => events;

    /// <summary>Just the starts, in order.</summary>
    public List<AudioEvent> Started => Of(AudioEventKind.Start);

    public List<AudioEvent> Of(AudioEventKind kind) => events.FindAll(e => e.Kind == kind);

    public void Clear() => events.Clear();

    public override object? Start(AudioClip clip, float volume, bool loop)
    {
        var voice = base.Start(clip, volume, loop)!;
        bool oneShot = AudioSystem.StartingOneShot;
        if (oneShot)
        {
            oneShots.Add(voice);
        }
        events.Add(new AudioEvent(AudioEventKind.Start, clip.Name, Now, volume, oneShot, loop, voice));
        return voice;
    }

    public override void Stop(object voice)
    {
        base.Stop(voice);
        Note(AudioEventKind.Stop, voice);
    }

    public override void Pause(object voice)
    {
        base.Pause(voice);
        Note(AudioEventKind.Pause, voice);
    }

    public override void Resume(object voice)
    {
        base.Resume(voice);
        Note(AudioEventKind.Resume, voice);
    }

    /// <summary>Voices started and neither stopped nor finished.</summary>
    public int LiveVoiceCount
    {
        get
        {
            var seen = new HashSet<object>(ReferenceEqualityComparer.Instance);
            int n = 0;
            foreach (var e in events)
            {
                if (e.Kind == AudioEventKind.Start && seen.Add(e.Voice) && IsPlaying(e.Voice))
                {
                    n++;
                }
            }
            return n;
        }
    }

    void Note(AudioEventKind kind, object voice)
    {
        var v = (Voice)voice;
        events.Add(new AudioEvent(kind, v.Clip.Name, Now, v.Volume, oneShots.Contains(voice), v.Loop, voice));
    }
}
