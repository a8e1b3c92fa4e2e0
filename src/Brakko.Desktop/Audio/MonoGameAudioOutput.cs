using Brakko.Engine;
using Microsoft.Xna.Framework.Audio;

namespace Brakko.Desktop.Audio;

/// <summary>Plays the engine's voices through MonoGame (OpenAL): one SoundEffectInstance per voice.
/// Finished one-shots are given back to OpenAL each frame so long sessions never run out of sources. Long clips (the
/// music) are streamed from their files a few chunks ahead; OpenAL would otherwise hold all their samples.</summary>
public sealed class MonoGameAudioOutput : IAudioOutput, IDisposable
{
    /// <summary>Clips longer than this are streamed.</summary>
    const long StreamAboveBytes = 512 * 1024;

    /// <summary>Streamed chunks a second of samples; OpenAL holds three ahead.</summary>
    const int ChunksPerSecond = 2;

    sealed class Voice
    {
        public Voice(SoundEffectInstance instance, bool loop)
        {
            Instance = instance;
            Loop = loop;
        }

        /// <summary>Where a streamed voice's samples come from, and the chunk they are read into.</summary>
        public StreamedClip.Feed? Feed { get; init; }

        public byte[]? Chunk { get; init; }

        /// <summary>A streamed one-shot has played its last chunk (its instance would report playing forever).</summary>
        public bool Drained => Feed != null && Feed.Ended && ((DynamicSoundEffectInstance)Instance).PendingBufferCount == 0;

        public void OnBufferNeeded(object? sender, EventArgs e) => Submit();

        public void Submit()
        {
            int n = Feed!.Fill(Chunk!);
            if (n > 0)
            {
                ((DynamicSoundEffectInstance)Instance).SubmitBuffer(Chunk!, 0, n);
            }
        }

        public SoundEffectInstance Instance { get; }

        public bool Loop { get; }

        public bool Paused { get; set; }

        public bool Done { get; set; }
    }

    readonly List<Voice> live = new();
    readonly List<SoundEffect> loaded = new();
    bool failedLogged;

    MonoGameAudioOutput()
    {
    }

    public int LiveVoices => live.Count;

    static Task<MonoGameAudioOutput?>? opening;

    /// <summary>Starts opening the audio device on a worker thread, so it overlaps the window's creation;
    /// <see cref="TryCreate"/> then takes its result. Nothing else may touch the audio until then.</summary>
    public static void OpenAhead() =>
        opening ??= Task.Factory.StartNew(Open, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);

    /// <summary>The audio device: the one opened ahead (waiting for it if need be), else opened now. Null (after one
    /// log line) when there is none; the game then runs silent.</summary>
    public static MonoGameAudioOutput? TryCreate()
    {
        var ahead = Interlocked.Exchange(ref opening, null);
        return ahead != null ? ahead.GetAwaiter().GetResult() : Open();
    }

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1031:Do not catch general exception types", Justification = "Any failure to open an audio device (OpenAL missing, no device, driver errors) means running silent.")]
    static MonoGameAudioOutput? Open()
    {
        try
        {
            // Touching the master volume initialises OpenAL; a tiny buffer proves a source can be made.
            SoundEffect.MasterVolume = 1f;
            using var probe = new SoundEffect(new byte[64], 22050, AudioChannels.Mono);
            using var inst = probe.CreateInstance();
            return new MonoGameAudioOutput();
        }
        catch (Exception e)
        {
            Log.Warning("No audio device (" + e.GetType().Name + ": " + e.Message + "); running without sound.");
            return null;
        }
    }

    /// <summary>The clip's sound, loaded whole, or its streaming layout (a <see cref="StreamedClip"/>).</summary>
    object? Load(AudioClip clip)
    {
        if (clip.Handle is SoundEffect s && !s.IsDisposed)
        {
            return s;
        }
        if (clip.Handle is StreamedClip streamed)
        {
            return streamed;
        }
        if (clip.Path == null)
        {
            return null;
        }
        try
        {
            if (new FileInfo(clip.Path).Length > StreamAboveBytes && StreamedClip.TryRead(clip.Path) is { } layout)
            {
                clip.Handle = layout;
                return layout;
            }
            s = SoundEffect.FromFile(clip.Path);
            clip.Handle = s;
            loaded.Add(s);
            return s;
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or ArgumentException or NotSupportedException or FormatException)
        {
            Log.Error("Cannot load sound " + clip.Path + ". Message = " + e.Message);
            clip.Handle = null;
            return null;
        }
    }

    public object? Start(AudioClip clip, float volume, bool loop)
    {
        var loaded = Load(clip);
        if (loaded == null)
        {
            return null;
        }
        try
        {
            Voice v;
            if (loaded is StreamedClip streamed)
            {
                v = StartStreamed(streamed, volume, loop);
            }
            else
            {
                var inst = ((SoundEffect)loaded).CreateInstance();
                inst.IsLooped = loop;
                inst.Volume = Math.Clamp(volume, 0f, 1f);
                inst.Play();
                v = new Voice(inst, loop);
            }
            live.Add(v);
            return v;
        }
        catch (Exception e) when (e is InstancePlayLimitException or InvalidOperationException or NoAudioHardwareException or IOException or UnauthorizedAccessException)
        {
            if (!failedLogged)
            {
                failedLogged = true;
                Log.Warning("A sound could not start: " + e.Message);
            }
            return null;
        }
    }

    static Voice StartStreamed(StreamedClip clip, float volume, bool loop)
    {
        var inst = new DynamicSoundEffectInstance(clip.SampleRate, clip.Channels == 1 ? AudioChannels.Mono : AudioChannels.Stereo);
        StreamedClip.Feed? feed = null;
        try
        {
            feed = clip.Open(loop);
            var v = new Voice(inst, loop) { Feed = feed, Chunk = new byte[clip.SampleRate / ChunksPerSecond * clip.FrameBytes] };
            inst.Volume = Math.Clamp(volume, 0f, 1f);
            // Three chunks queued before it starts; each one played asks for the next.
            for (int i = 0; i < 3; i++)
            {
                v.Submit();
            }
            inst.BufferNeeded += v.OnBufferNeeded;
            inst.Play();
            return v;
        }
        catch
        {
            feed?.Dispose();
            inst.Dispose();
            throw;
        }
    }

    public void Stop(object voice)
    {
        var v = (Voice)voice;
        if (v.Done)
        {
            return;
        }
        v.Instance.Stop();
        Retire(v);
    }

    public void Pause(object voice)
    {
        var v = (Voice)voice;
        if (v.Done || v.Paused)
        {
            return;
        }
        v.Paused = true;
        v.Instance.Pause();
    }

    public void Resume(object voice)
    {
        var v = (Voice)voice;
        if (v.Done || !v.Paused)
        {
            return;
        }
        v.Paused = false;
        v.Instance.Resume();
    }

    public void SetVolume(object voice, float volume)
    {
        var v = (Voice)voice;
        if (!v.Done)
        {
            v.Instance.Volume = Math.Clamp(volume, 0f, 1f);
        }
    }

    /// <summary>Paused voices count as alive, as in the engine's silent output.</summary>
    public bool IsPlaying(object voice)
    {
        var v = (Voice)voice;
        return !v.Done && (v.Paused || (v.Instance.State != SoundState.Stopped && !v.Drained));
    }

    /// <summary>Once a frame: frees the sources of one-shots that have ended.</summary>
    public void Update()
    {
        for (int i = live.Count - 1; i >= 0; i--)
        {
            var v = live[i];
            if (!v.Paused && !v.Loop && (v.Instance.State == SoundState.Stopped || v.Drained))
            {
                Retire(v);
            }
        }
    }

    void Retire(Voice v)
    {
        v.Done = true;
        if (v.Feed != null)
        {
            ((DynamicSoundEffectInstance)v.Instance).BufferNeeded -= v.OnBufferNeeded;
            v.Feed.Dispose();
        }
        v.Instance.Dispose();
        live.Remove(v);
    }

    public void Dispose()
    {
        foreach (var v in live.ToArray())
        {
            v.Instance.Stop();
            Retire(v);
        }
        foreach (var s in loaded)
        {
            s.Dispose();
        }
        loaded.Clear();
    }
}
