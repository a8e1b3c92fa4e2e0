using System.Collections;
using Brakko.Engine;

namespace Brakko.Game;

/// <summary>The background music for every screen; follows the one mute switch and pauses for advertisements.</summary>
public sealed class BGMController : RunLongController<BGMController>
{
    public AudioSource? audioSource;
    public AudioClip? bgmClip;

    public const string DEFAULT_CLIP = "music/bgm";

    protected override void SetUp()
    {
        audioSource ??= GetComponent<AudioSource>() ?? SceneObject.AddComponent<AudioSource>();
        audioSource.Loop = true;
        audioSource.Channel = AudioChannel.Music;
        bgmClip ??= BuiltInAssets.LoadClip(DEFAULT_CLIP);
    }

    protected override void OnStart()
    {
        if (IsTheInstance)
        {
            InitBGM();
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
