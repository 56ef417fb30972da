using Engine.Audio;

namespace Engine.Tests.Audio;

public class AudioMixerTests : IDisposable
{
    const int Rate = 44100;
    readonly HeadlessHost _host = new();
    readonly AudioMixer _mixer = new(Rate, maxVoices: 4);
    readonly float[] _out = new float[512];

    public void Dispose() => _host.Detach();

    AudioSource Playing(AudioClip clip, float volume = 1f, bool loop = false, int priority = 128)
    {
        var s = new GameObject("channel").AddComponent<AudioSource>();
        s.playOnAwake = false;
        s.clip = clip;
        s.volume = volume;
        s.loop = loop;
        s.priority = priority;
        s.Play();
        return s;
    }

    float[] Mix()
    {
        _mixer.Sync(Runtime.Module<AudioModule>().Sources);
        _mixer.Render(_out);
        return _out;
    }

    [Fact]
    public void Playing_sources_are_summed_at_their_volume_and_muted_or_stopped_ones_are_not()
    {
        Playing(Signal.Constant(Rate, 0.5f), volume: 0.5f);
        Playing(Signal.Constant(Rate, 0.2f));
        Playing(Signal.Constant(Rate, 0.9f)).mute = true;
        var stopped = Playing(Signal.Constant(Rate, 0.9f));
        stopped.Stop();
        Mix(); // the first buffer ramps in from the first volume seen, which is the volume itself
        Assert.All(_out, x => Assert.Equal(0.45f, x, 4));
    }

    [Fact]
    public void A_voice_starts_at_the_engine_position_and_then_keeps_its_own_pace()
    {
        var ramp = Signal.Ramp(Rate);
        var s = Playing(ramp);
        s.timeSamples = 10_000;
        Mix();
        Assert.Equal(ramp.Data[10_000], _out[0], 5);
        Assert.Equal(ramp.Data[10_511], _out[511], 5);
        // The engine's frame clock is a little behind the device: the mixer plays on without a jump.
        SetGenerationUnchanged(s, 10_300);
        Mix();
        Assert.Equal(ramp.Data[10_512], _out[0], 5);
    }

    [Fact]
    public void A_jump_in_the_engine_is_followed()
    {
        var ramp = Signal.Ramp(Rate);
        var s = Playing(ramp);
        Mix();
        s.timeSamples = 30_000; // a seek
        Mix();
        Assert.Equal(ramp.Data[30_000], _out[0], 5);
        s.Pause();
        Mix();
        Assert.All(_out, x => Assert.Equal(0f, x));
        s.UnPause();
        Mix();
        Assert.Equal(ramp.Data[30_000], _out[0], 5);
    }

    [Fact]
    public void A_voice_too_far_from_the_engine_is_pulled_back_to_it()
    {
        var ramp = Signal.Ramp(Rate);
        var s = Playing(ramp);
        Mix();
        SetGenerationUnchanged(s, 30_000); // well over the drift limit without a jump: follow the engine
        Mix();
        Assert.Equal(ramp.Data[30_000], _out[0], 5);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void At_the_clip_end_a_voice_falls_silent_or_wraps(bool loop)
    {
        var ramp = Signal.Ramp(1000);
        var s = Playing(ramp, loop: loop);
        s.timeSamples = 900;
        Mix();
        Assert.Equal(ramp.Data[999], _out[99], 5);
        if (loop) Assert.Equal(ramp.Data[0], _out[100], 5);
        else Assert.All(_out.Skip(100), x => Assert.Equal(0f, x));
    }

    [Fact]
    public void A_clip_at_another_rate_is_resampled()
    {
        var ramp = Signal.Ramp(22050, frequency: 22050);
        Playing(ramp);
        Mix();
        Assert.Equal(ramp.Data[100], _out[200], 5);
        Assert.Equal((ramp.Data[100] + ramp.Data[101]) / 2, _out[201], 5);
    }

    [Fact]
    public void Over_the_voice_limit_the_least_important_go_quiet()
    {
        for (int i = 0; i < 4; i++) Playing(Signal.Constant(Rate, 0.1f), priority: 10);
        Playing(Signal.Constant(Rate, 0.5f), priority: 200);
        Mix();
        Assert.Equal(4, _mixer.ActiveVoices);
        Assert.Equal(0.4f, _out[0], 4);
    }

    [Fact]
    public void Mute_all_silences_the_output_and_the_mix_is_clamped()
    {
        for (int i = 0; i < 3; i++) Playing(Signal.Constant(Rate, 0.8f));
        Mix();
        Assert.All(_out, x => Assert.Equal(1f, x));
        _mixer.Muted = true;
        Mix();
        Assert.All(_out, x => Assert.Equal(0f, x));
    }

    [Fact]
    public void Sync_and_render_of_32_voices_do_not_allocate()
    {
        var mixer = new AudioMixer(Rate, maxVoices: 64);
        var clip = Signal.Constant(Rate, 0.01f);
        for (int i = 0; i < 32; i++) Playing(clip, loop: true);
        var sources = Runtime.Module<AudioModule>().Sources;
        // Warm up past lazy buffers and the JIT's tier-up before measuring.
        for (int i = 0; i < 300; i++)
        {
            mixer.Sync(sources);
            mixer.Render(_out);
        }
        Assert.Equal(0, Allocations.Least(() =>
        {
            for (int i = 0; i < 100; i++)
            {
                mixer.Sync(sources);
                mixer.Render(_out);
            }
        }));
    }

    /// <summary>Moves the engine position the way the frame clock does, without a jump the mixer must follow.</summary>
    static void SetGenerationUnchanged(AudioSource s, int samples)
    {
        int g = s.generation;
        s.timeSamples = samples;
        s.generation = g;
    }
    [Fact]
    public void A_clip_still_being_made_is_left_out_of_the_mix_without_waiting_and_joins_once_made()
    {
        using var gate = new ManualResetEventSlim();
        var makes = 0;
        var clip = AudioClip.Deferred("slow", Rate, Rate, () =>
        {
            Interlocked.Increment(ref makes);
            gate.Wait();
            return Signal.Constant(Rate, 0.25f).Data;
        });
        Playing(clip);
        var watch = System.Diagnostics.Stopwatch.StartNew();
        Mix();
        Mix();
        Assert.True(watch.ElapsedMilliseconds < 1000, "the mix waited for the synthesis");
        Assert.All(_out, x => Assert.Equal(0f, x));
        Assert.False(clip.isReady);

        gate.Set();
        Assert.True(SpinWait.SpinUntil(() => clip.isReady, 5000));
        Mix();
        Mix();
        Assert.All(_out, x => Assert.Equal(0.25f, x, 4));
        Assert.Equal(1, makes);
    }
}
