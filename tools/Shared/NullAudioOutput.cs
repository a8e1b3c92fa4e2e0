using Brakko.Engine;

namespace Brakko.Tools;

/// <summary>An output that plays nothing and makes nothing: the bench measures the game and the engine, not an audio back end
/// (the test output keeps a record per voice, the desktop one is measured by the host bench).</summary>
sealed class NullAudioOutput : IAudioOutput
{
    static readonly object Voice = new();

    public object? Start(AudioClip clip, float volume, bool loop) => Voice;

    public void Stop(object voice)
    {
    }

    public void Pause(object voice)
    {
    }

    public void Resume(object voice)
    {
    }

    public void SetVolume(object voice, float volume)
    {
    }

    public bool IsPlaying(object voice) => false;
}
