/*
 * Plays clips through an AudioSource into a recording output and checks the events and voices
 * noted there. HeadlessRunner moves time on, so clips advance and run out without real sound.
 * MakeSource sets up the pair for most tests; the last one builds it by hand because its object
 * must be inactive first.
 */
using Brakko.Engine;

namespace Brakko.Engine.Tests;

public class AudioTests
{
    /// <summary>
    /// AudioSystem.Output is shared by the whole class, so each call replaces the output used
    /// before.
    /// </summary>
    static AudioSource MakeSource(out RecordingAudioOutput output)
    {
        output = new RecordingAudioOutput();
        AudioSystem.Output = output;
        return new SceneObject("Speaker").AddComponent<AudioSource>();
    }

    [Fact]
    public void PlayReplacesItsOwnVoiceWhileOneShotsOverlap()
    {
        using var run = new HeadlessRunner();
        var source = MakeSource(out var output);
        var click = new AudioClip("click", null, 1f);
        var hit = new AudioClip("hit", null, 1f);
        source.Clip = click;
        source.Volume = 0.5f;
        source.Play();
        run.Step();
        source.Play();
        source.PlayOneShot(hit);
        source.PlayOneShot(hit, 0.5f);

        var starts = output.Started;
        Assert.Equal(new[] { "click", "click", "hit", "hit" }, starts.Select(e => e.ClipName).ToArray());
        Assert.Equal(new[] { false, false, true, true }, starts.Select(e => e.OneShot).ToArray());
        // A one-shot's own volume multiplies the source's: 0.5 * 0.5 = 0.25.
        Assert.Equal(new[] { 0.5f, 0.5f, 0.5f, 0.25f }, starts.Select(e => e.Volume).ToArray());
        // Only the first click was cut, by the second Play; the one-shots cut nothing.
        var stops = output.Of(AudioEventKind.Stop);
        Assert.Single(stops);
        Assert.Same(starts[0].Voice, stops[0].Voice);
        // Four voices started and one was cut.
        Assert.Equal(3, output.LiveVoiceCount);
        Assert.True(source.IsPlaying);

        // A second Play while the one-shots sound still cuts only its own voice.
        source.Play();
        Assert.Equal(2, output.Of(AudioEventKind.Stop).Count);
        Assert.Equal(3, output.LiveVoiceCount);

        // Unlike Play, Stop also ends the one-shots.
        source.Stop();
        Assert.Equal(0, output.LiveVoiceCount);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void PauseKeepsThePositionAndResumeContinuesWhileGamePauseDoesNotStopSound()
    {
        using var run = new HeadlessRunner();
        var source = MakeSource(out var output);
        source.Clip = new AudioClip("music", null, 2f);
        source.Play();
        // Time scale 0 is the game's pause; the clip must still advance by the 0.5 s checked
        // below.
        GameTime.TimeScale = 0f;
        run.StepSeconds(0.5f);
        Assert.True(source.IsPlaying);

        source.Pause();
        run.StepSeconds(1f);
        Assert.False(source.IsPlaying);
        var voice = output.Started[0].Voice;
        Assert.Equal(0.5f, output.PositionOf(voice), 2);

        source.UnPause();
        run.StepSeconds(1.2f);
        Assert.True(source.IsPlaying);
        // 0.5 s before the pause plus 1.2 s after it; the paused second doesn't count. Another 0.4
        // s passes the clip's 2 s.
        Assert.Equal(1.7f, output.PositionOf(voice), 2);
        run.StepSeconds(0.4f);
        Assert.False(source.IsPlaying);

        // A clip that runs out by itself records no Stop event.
        Assert.Equal(new[] { AudioEventKind.Start, AudioEventKind.Pause, AudioEventKind.Resume }, output.Events.Select(e => e.Kind).ToArray());
    }

    [Fact]
    public void PlayOnEnableStartsWhenTheObjectBecomesActive()
    {
        using var run = new HeadlessRunner();
        var output = new RecordingAudioOutput();
        AudioSystem.Output = output;
        var o = new SceneObject("Jingle");
        // Inactive before the component is added, so that the clip and PlayOnEnable are set by the
        // time it is enabled.
        o.SetActive(false);
        var source = o.AddComponent<AudioSource>();
        source.Clip = new AudioClip("jingle", null, 1f);
        source.PlayOnEnable = true;
        Assert.Empty(output.Events);
        o.SetActive(true);
        Assert.Single(output.Started);
        // No time has passed, so the Stop comes from the deactivation and not from the clip's end.
        o.SetActive(false);
        Assert.Equal(AudioEventKind.Stop, output.Events[^1].Kind);
    }
}
