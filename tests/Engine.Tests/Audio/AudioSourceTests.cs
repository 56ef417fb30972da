/*
 * Checks the playback state of an audio source: its position, and whether it is playing, through
 * play, pause, stop, seeking, looping, muting, enabling and destruction. Tests build a source with
 * Source, move time on with Frames, which steps a headless host by 1/60 s at a time, and compare
 * positions through Near. The usual clip lasts one second, so 60 frames play it from start to end.
 * The host and the time scale are shared state, and both are put back after each test.
 */
namespace Engine.Tests.Audio;

public class AudioSourceTests : IDisposable
{
    const int Rate = 48000;
    const float Dt = 1f / 60f;
    const int Frame = Rate / 60; // samples per 1/60 s frame
    readonly HeadlessHost _host = new();
    /// <summary>
    /// At 48,000 samples and 800 a frame, this clip ends on frame 60; the end and wrap tests depend
    /// on that.
    /// </summary>
    readonly AudioClip _oneSecond = Signal.Ramp(Rate);

    public void Dispose()
    {
        // The time scale is static, so a test that sets it to zero would otherwise leave it so for
        // the next one.
        Time.timeScale = 1f;
        _host.Detach();
    }

    AudioSource Source(AudioClip? clip = null, bool loop = false)
    {
        var s = new GameObject("channel").AddComponent<AudioSource>();
        s.playOnAwake = false;
        s.clip = clip ?? _oneSecond;
        s.loop = loop;
        return s;
    }

    /// <summary>A source moves on by each frame's real time, from the frame in which it started.</summary>
    void Frames(int n) => _host.Step(n, Dt);

    /// <summary>
    /// Allows two samples either way, because 1/60 s as a float times the rate need not come to
    /// exactly 800.
    /// </summary>
    static void Near(int expected, int actual, int tolerance = 2) =>
        Assert.InRange(actual, expected - tolerance, expected + tolerance);

    [Fact]
    public void A_playing_source_advances_in_real_time_from_the_frame_it_started_in()
    {
        var s = Source();
        s.Play();
        Assert.True(s.isPlaying);
        // Play itself doesn't move the position; the first step does, by a whole frame.
        Assert.Equal(0, s.timeSamples);
        Frames(1);
        Near(Frame, s.timeSamples);
        Frames(30);
        Near(31 * Frame, s.timeSamples);
        Assert.Equal(s.timeSamples / (float)Rate, s.time, 4);
    }

    [Fact]
    public void Time_scale_zero_does_not_stop_it()
    {
        var s = Source();
        s.Play();
        Frames(1);
        // The scale changes after one frame of play, so 31 frames in total must still have passed:
        // 24,800 samples.
        Time.timeScale = 0f;
        Frames(30);
        Assert.True(s.isPlaying);
        Near(31 * Frame, s.timeSamples);
    }

    [Fact]
    public void Pause_holds_the_position_and_UnPause_resumes_from_it()
    {
        var s = Source();
        s.Play();
        Frames(20);
        s.Pause();
        int at = s.timeSamples;
        Near(20 * Frame, at);
        Assert.False(s.isPlaying);
        Frames(40);
        // Exact equality here, with no tolerance: 40 paused frames must not move the position by
        // even one sample.
        Assert.Equal(at, s.timeSamples);
        s.UnPause();
        Assert.True(s.isPlaying);
        Frames(10);
        Near(at + 10 * Frame, s.timeSamples);
    }

    [Fact]
    public void Setting_timeSamples_moves_the_position_playing_or_stopped()
    {
        var s = Source();
        s.timeSamples = 30000;
        Assert.Equal(30000, s.timeSamples);
        s.Play(); // from a stop, play starts where the position was put
        Frames(10);
        Near(30000 + 10 * Frame, s.timeSamples);
        s.timeSamples = 1000;
        Assert.Equal(1000, s.timeSamples);
        Frames(1);
        Near(1000 + Frame, s.timeSamples);
        s.timeSamples = 10_000_000;
        // A position past the end is held to the last sample, 47,999, and neither wraps nor stops
        // the source.
        Assert.Equal(Rate - 1, s.timeSamples);
    }

    [Fact]
    public void Play_restarts_a_playing_source_and_resumes_a_paused_one()
    {
        var s = Source();
        s.Play();
        Frames(20);
        s.Play();
        Assert.True(s.isPlaying);
        Assert.Equal(0, s.timeSamples);
        Frames(20);
        s.Pause();
        int at = s.timeSamples;
        // Twenty frames, not forty: the second Play took the position back to zero before these
        // were counted.
        Near(20 * Frame, at);
        s.Play();
        Assert.True(s.isPlaying);
        // After a pause, Play keeps the position, so it acts as UnPause does and not as a restart.
        Assert.Equal(at, s.timeSamples);
    }

    [Fact]
    public void Stop_rewinds()
    {
        var s = Source();
        s.Play();
        Frames(20);
        s.Stop();
        Assert.False(s.isPlaying);
        Assert.Equal(0, s.timeSamples);
    }

    [Fact]
    public void A_non_looping_source_stops_at_the_clip_end()
    {
        var s = Source();
        s.Play();
        // After 59 frames the position is about 47,200, short of the end. The next frame reaches
        // 48,000, where the source stops and rewinds to zero.
        Frames(59);
        Assert.True(s.isPlaying);
        Frames(1);
        Assert.False(s.isPlaying);
        Assert.Equal(0, s.timeSamples);
    }

    [Fact]
    public void A_looping_source_wraps()
    {
        var s = Source(loop: true);
        s.Play();
        Frames(90);
        Assert.True(s.isPlaying);
        // 90 frames are 72,000 samples; less one clip length, 24,000 remain.
        Near(90 * Frame - Rate, s.timeSamples);
    }

    [Fact]
    public void A_muted_source_plays_on_silently()
    {
        var s = Source();
        s.mute = true;
        s.Play();
        Frames(10);
        Assert.True(s.isPlaying);
        // Muting must leave the position running, so that unmuting comes in where the sound would
        // have been.
        Near(10 * Frame, s.timeSamples);
    }

    [Fact]
    public void A_new_clip_stops_and_rewinds()
    {
        var s = Source();
        s.Play();
        Frames(10);
        s.clip = Signal.Ramp(Rate, name: "other");
        Assert.False(s.isPlaying);
        Assert.Equal(0, s.timeSamples);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Play_on_awake_plays_when_enabled(bool playOnAwake)
    {
        var go = new GameObject("channel");
        // The object is inactive while the component is added and set up, so playOnAwake and the
        // clip are in place before activation enables the source.
        go.SetActive(false);
        var s = go.AddComponent<AudioSource>();
        s.playOnAwake = playOnAwake;
        s.clip = _oneSecond;
        Assert.False(s.isPlaying);
        go.SetActive(true);
        Assert.Equal(playOnAwake, s.isPlaying);
    }

    [Fact]
    public void A_disabled_source_does_not_play_and_disabling_stops_it()
    {
        var s = Source();
        s.Play();
        Frames(5);
        s.enabled = false;
        Assert.False(s.isPlaying);
        // Play on a disabled source does nothing and raises no error; it works again once the
        // source is enabled.
        s.Play();
        Assert.False(s.isPlaying);
        s.enabled = true;
        s.Play();
        Assert.True(s.isPlaying);
    }

    [Fact]
    public void Destroying_the_object_stops_it_and_the_module_lets_it_go()
    {
        var s = Source();
        s.Play();
        Frames(2);
        Object.Destroy(s.gameObject);
        // The checks follow one more frame, by which time the module must have dropped the source
        // from its list.
        Frames(1);
        Assert.False(s.isPlaying);
        Assert.DoesNotContain(s, Runtime.Module<AudioModule>().Sources);
    }

    [Fact]
    public void Volume_and_priority_stay_in_range()
    {
        var s = Source();
        s.volume = 3f;
        Assert.Equal(1f, s.volume);
        s.volume = -1f;
        Assert.Equal(0f, s.volume);
        s.priority = 999;
        // Priority is held to 256 at the top; volume to between 0 and 1.
        Assert.Equal(256, s.priority);
    }

    [Fact]
    public void Thirty_two_playing_sources_advance_without_allocating()
    {
        // Looping keeps all 32 playing throughout, since the measured updates run past the
        // one-second clip's end.
        for (int i = 0; i < 32; i++) Source(loop: true).Play();
        Frames(10);
        var module = Runtime.Module<AudioModule>();
        // One update before the measurement, so that work done only on a first direct call isn't
        // counted.
        module.RealtimeUpdate(Dt);
        Assert.Equal(0, Allocations.Least(() => { for (int i = 0; i < 100; i++) module.RealtimeUpdate(Dt); }));
    }
}
