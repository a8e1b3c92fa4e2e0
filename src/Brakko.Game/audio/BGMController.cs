using System.Collections;
using Brakko.Engine;

namespace Brakko.Game;

/// <summary>The background music for every screen; follows the one mute switch and pauses for advertisements.</summary>
public sealed class BGMController : Component
{
    public AudioSource? audioSource;
    public AudioClip? bgmClip;
    static BGMController? instance;

    public const string DEFAULT_CLIP = "music/bgm";

    static BGMController()
    {
        Engine.Engine.Resetting += () => instance = null;
    }

    /// <summary>The surviving music controller; made on request when no scene has brought one.</summary>
    public static BGMController Instance
    {
        get
        {
            if (instance == null || instance.IsDestroyed)
            {
                instance = null;
                new SceneObject(nameof(BGMController)).AddComponent<BGMController>();
            }
            return instance!;
        }
    }

    /// <summary>The surviving controller if one exists, without making one.</summary>
    public static BGMController? Current => instance is { IsDestroyed: false } ? instance : null;

    protected override void OnCreate()
    {
        if (instance != null && instance != this && !instance.IsDestroyed)
        {
            // The running music continues; this copy removes itself.
            SceneObject.Destroy(SceneObject);
        }
        else
        {
            instance = this;
        }
        SceneObject.SurviveSceneLoads();
        if (instance != this)
        {
            return;
        }
        audioSource ??= GetComponent<AudioSource>() ?? SceneObject.AddComponent<AudioSource>();
        audioSource.Loop = true;
        bgmClip ??= BuiltInAssets.LoadClip(DEFAULT_CLIP);
    }

    protected override void OnStart()
    {
        if (instance == this)
        {
            InitBGM();
        }
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    static bool Muted => GameSession.Instance.PlayerData.MuteSound;

    /// <summary>(Re)applies the mute switch: sound off stops the music, sound on starts it from the beginning.</summary>
    public void InitBGM()
    {
        if (audioSource == null)
        {
            return;
        }
        audioSource.Clip = bgmClip;
        if (Muted)
        {
            audioSource.Stop();
        }
        else
        {
            audioSource.Play();
        }
    }

    public void PauseBGM() => StartRoutine(PauseAtEndOfFrame());

    public void ResumeBGM() => StartRoutine(ResumeAtEndOfFrame());

    /// <summary>The deferred pause: at the end of this frame, unless sound is off.</summary>
    public IEnumerator PauseAtEndOfFrame()
    {
        yield return WaitForEndOfFrame.Instance;
        if (!Muted)
        {
            audioSource?.Pause();
        }
    }

    /// <summary>The deferred resume: at the end of this frame, unless sound is off.</summary>
    public IEnumerator ResumeAtEndOfFrame()
    {
        yield return WaitForEndOfFrame.Instance;
        if (!Muted)
        {
            audioSource?.UnPause();
        }
    }
}
