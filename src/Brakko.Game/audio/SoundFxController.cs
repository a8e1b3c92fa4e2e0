/*
 * Plays the game's short sounds through a single AudioSource, so they share its clip and volume.
 * SetUp fills in the source and the clips left unassigned; after that the Play methods pass a clip
 * and a fixed volume to Replace or OneShot. Replace swaps the source's clip and restarts it, while
 * OneShot leaves that clip in place.
 */
using Brakko.Engine;

namespace Brakko.Game;

/// <summary>Plays the short sounds of buttons, coins, throws and hits through one source; silent while sound is off.</summary>
public sealed class SoundFxController : RunLongController<SoundFxController>
{
    public AudioClip? startButtonSound;
    public AudioClip? backButtonSound;
    public AudioClip? normalButtonSound;
    public AudioClip? seCoin;
    public AudioClip? seHit;
    public AudioClip? seThrow;
    public AudioClip? seWall;
    public AudioClip? seHitKunai;
    public AudioClip? seBombPlace;
    public AudioClip? seClear;
    public AudioClip? seGameOver;
    public AudioSource? audioSource;

    /// <summary>
    /// Runs from OnCreate on the surviving copy, before Instance hands it out. A field already
    /// assigned keeps its value; the built-in clip is loaded only where it is still null.
    /// </summary>
    protected override void SetUp()
    {
        audioSource ??= GetComponent<AudioSource>() ?? SceneObject.AddComponent<AudioSource>();
        startButtonSound ??= BuiltInAssets.LoadClip("sounds/click_1");
        normalButtonSound ??= BuiltInAssets.LoadClip("sounds/click_2");
        backButtonSound ??= BuiltInAssets.LoadClip("sounds/click_3");
        seCoin ??= BuiltInAssets.LoadClip("sounds/coin");
        seHit ??= BuiltInAssets.LoadClip("sounds/hit");
        seThrow ??= BuiltInAssets.LoadClip("sounds/throw");
        seWall ??= BuiltInAssets.LoadClip("sounds/wall");
        seHitKunai ??= BuiltInAssets.LoadClip("sounds/kunai_hit");
        seBombPlace ??= BuiltInAssets.LoadClip("sounds/bomb_place");
        seClear ??= BuiltInAssets.LoadClip("sounds/clear");
        seGameOver ??= BuiltInAssets.LoadClip("sounds/game_over");
    }

    /// <summary>
    /// Read afresh at each call, so a changed switch counts from the next sound. Replace and
    /// OneShot don't look at it, so the check has to sit in the Play method.
    /// </summary>
    static bool Muted => GameSession.Instance.PlayerData.MuteSound;

    void Replace(AudioClip? clip, float volume)
    {
        // Leaving before the volume is set means a missing clip doesn't disturb a sound in
        // progress.
        if (audioSource == null || clip == null)
        {
            return;
        }
        audioSource.Volume = volume;
        audioSource.Clip = clip;
        audioSource.Play();
    }

    void OneShot(AudioClip? clip, float volume)
    {
        if (audioSource == null || clip == null)
        {
            return;
        }
        // The volume is set on the source itself: a throw at 0.3 right after a coin at 0.4 leaves
        // the source at 0.3.
        audioSource.Volume = volume;
        audioSource.PlayOneShot(clip);
    }

    public void PlayStartButtonClickSound()
    {
        if (!Muted)
        {
            Replace(startButtonSound, 0.5f);
        }
    }

    public void PlayBackButtonClickSound()
    {
        if (!Muted)
        {
            Replace(backButtonSound, 0.5f);
        }
    }

    public void PlayNormalButtonClickSound()
    {
        if (!Muted)
        {
            Replace(normalButtonSound, 0.1f);
        }
    }

    public void PlayCoinSoundFx()
    {
        if (!Muted)
        {
            Replace(seCoin, 0.4f);
        }
    }

    public void PlayHitSoundFx()
    {
        if (!Muted)
        {
            OneShot(seHit, 0.6f);
        }
    }

    public void PlayThrowSoundFx()
    {
        if (!Muted)
        {
            OneShot(seThrow, 0.3f);
        }
    }

    public void PlayKunaiSoundFx()
    {
        if (!Muted)
        {
            // Through Replace, a kunai hit takes the source over from a click or coin sound, and
            // rapid hits restart the clip.
            Replace(seHitKunai, 0.2f);
        }
    }

    /// <summary>A bomb set down on the field (nothing is thrown, so not the throw's whoosh).</summary>
    public void PlayBombPlaceSoundFx()
    {
        if (!Muted)
        {
            OneShot(seBombPlace, 0.5f);
        }
    }

    /// <summary>The field has been cleared of blocks.</summary>
    public void PlayClearSoundFx()
    {
        if (!Muted)
        {
            OneShot(seClear, 0.5f);
        }
    }

    /// <summary>A block reached the bottom: the game has ended.</summary>
    public void PlayGameOverSoundFx()
    {
        if (!Muted)
        {
            OneShot(seGameOver, 0.55f);
        }
    }

    /// <summary>Plays regardless of the mute switch; nothing in the game calls it.</summary>
    public void PlayWallSound() => Replace(seWall, 0.5f);
}
