/*
 * Checks an audio mixer by comparing the samples it renders with the clip data that should be
 * heard. Playing makes a source on a headless host and starts it; Mix hands the audio module's
 * sources to Sync, then has Render fill the next block. The mixer keeps its own place in a clip
 * between blocks, so successive Mix calls carry on from each other and their order matters.
 * Constant clips show levels and fades, while ramps show by their value which clip position was
 * played.
 */
using Engine.Audio;

namespace Engine.Tests.Audio;

public class AudioMixerTests : IDisposable
{
    const int Rate = 48000;
    readonly HeadlessHost _host = new();
    readonly AudioMixer _mixer = new(Rate, maxVoices: 4);
    float[] _out = new float[2 * 512];

    public void Dispose() => _host.Detach();

    int Fade => _mixer.FadeFrames;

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

    /// <summary>Syncs and mixes <paramref name="frames"/> frames; returns the left channel (the right is checked to be the same).</summary>
    float[] Mix(int frames = 512)
    {
        // The array's length sets how many frames are rendered, at two floats a frame, so another
        // block size needs another array. Sync comes before Render so that the block reflects what
        // was just started, stopped or moved.
        if (_out.Length != 2 * frames) _out = new float[2 * frames];
        _mixer.Sync(Runtime.Module<AudioModule>().Sources);
        _mixer.Render(_out);
        var left = new float[frames];
        for (int i = 0; i < frames; i++)
        {
            left[i] = _out[2 * i];
            Assert.Equal(left[i], _out[2 * i + 1]);
        }
        return left;
    }

    [Fact]
    public void Playing_sources_are_summed_at_their_volume_on_both_speakers_and_muted_or_stopped_ones_are_not()
    {
        Playing(Signal.Constant(Rate, 0.5f), volume: 0.5f);
        Playing(Signal.Constant(Rate, 0.2f));
        Playing(Signal.Constant(Rate, 0.9f)).mute = true;
        var stopped = Playing(Signal.Constant(Rate, 0.9f));
        stopped.Stop();
        // 0.5 x 0.5 + 0.2 = 0.45; either of the 0.9 clips would show at once.
        Assert.All(Mix(), x => Assert.Equal(0.45f, x, 4));
    }

    [Fact]
    public void A_voice_starts_at_the_engine_position_and_then_keeps_its_own_pace()
    {
        var ramp = Signal.Ramp(Rate);
        var s = Playing(ramp);
        Assert.Equal(ramp.Data[511], Mix()[511], 5);
        // The engine's frame clock is a little behind the device: the mixer plays on without a jump.
        SetGenerationUnchanged(s, 300);
        // The engine says 300, but the block goes on at 512, right after the last sample played.
        // Following the engine would replay 212 samples.
        Assert.Equal(ramp.Data[512], Mix()[0], 5);
    }

    [Fact]
    public void A_jump_in_the_engine_is_followed_with_a_short_crossfade()
    {
        var ramp = Signal.Ramp(Rate);
        var s = Playing(ramp);
        Mix();
        s.timeSamples = 30_000; // a seek
        var mixed = Mix();
        // The old place fades out as the new fades in: no step at the join.
        Assert.True(mixed[0] < 0.01f, $"a jump to {mixed[0]}");
        // Rising from nothing to the new level over Fade frames takes steps of level / Fade, where
        // a bare jump would take the whole level at once. From frame Fade on, the new place is
        // heard alone.
        AssertSmooth(mixed, ramp.Data[30_000] / Fade);
        Assert.Equal(ramp.Data[30_000 + Fade], mixed[Fade], 5);
        Assert.Equal(ramp.Data[30_511], mixed[511], 5);
    }

    [Fact]
    public void A_pause_fades_out_and_unpausing_fades_back_in_where_it_was()
    {
        var ramp = Signal.Ramp(Rate);
        var s = Playing(ramp);
        Mix();
        SetGenerationUnchanged(s, 512); // where the engine's clock has it by now
        s.Pause();
        var paused = Mix();
        Assert.Equal(ramp.Data[512], paused[0], 3);
        AssertSmooth(paused, ramp.Data[512] / Fade);
        Assert.All(paused.Skip(Fade), x => Assert.Equal(0f, x));
        Assert.All(Mix(), x => Assert.Equal(0f, x));

        s.UnPause();
        var resumed = Mix();
        Assert.Equal(0f, resumed[0], 3);
        AssertSmooth(resumed, ramp.Data[512 + Fade] / Fade);
        // Playback resumes at 512, where it was paused, and not after the tail that faded out:
        // frame 400 matches sample 912.
        Assert.Equal(ramp.Data[512 + 400], resumed[400], 5);
    }

    [Theory]
    [InlineData("stop")]
    [InlineData("mute")]
    [InlineData("end")]
    public void A_voice_that_leaves_the_mix_mid_clip_fades_out_without_a_click(string how)
    {
        // In the "end" case the clip has 1124 samples, so the first block of 1024 leaves 100 to
        // play. In the other cases plenty is left, so the sound has to be faded.
        var loud = Signal.Constant(how == "end" ? 1024 + 100 : Rate, 0.4f);
        var s = Playing(loud);
        Mix(1024);
        if (how == "stop") s.Stop();
        if (how == "mute") s.mute = true;
        var after = Mix(1024);
        if (how == "end")
        {
            // A clip that runs out ends at its own last sample, as written.
            Assert.All(after.Take(100), x => Assert.Equal(0.4f, x, 5));
            Assert.All(after.Skip(100), x => Assert.Equal(0f, x));
            return;
        }
        Assert.Equal(0.4f, after[0], 2);
        AssertSmooth(after, 0.4f / Fade);
        Assert.All(after.Skip(Fade), x => Assert.Equal(0f, x));
    }

    [Fact]
    public void An_effect_started_again_is_heard_from_its_start_at_once_while_the_old_one_fades()
    {
        var s = Playing(Signal.Constant(Rate, 0.2f));
        Mix(1024);
        s.Play(); // restart
        // The new 0.2 at full level plus the old 0.2 gives 0.4 at the start, 0.3 when the old one
        // is half faded and 0.2 once it is gone. A crossfade, as used for a seek, would stay near
        // 0.2 and soften the start.
        var mixed = Mix(1024);
        // The start at full level, over the old place fading from where it was.
        Assert.InRange(mixed[0], 0.39f, 0.4f);
        Assert.InRange(mixed[Fade / 2], 0.29f, 0.31f);
        Assert.Equal(0.2f, mixed[Fade + 10], 5);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void At_the_clip_end_a_voice_falls_silent_or_wraps(bool loop)
    {
        var ramp = Signal.Ramp(1000);
        Playing(ramp, loop: loop);
        // 100 frames more than the clip holds, so frame 1000 is the first one past its end.
        var mixed = Mix(1100);
        Assert.Equal(ramp.Data[999], mixed[999], 5);
        if (loop) Assert.Equal(ramp.Data[0], mixed[1000], 5);
        else Assert.All(mixed.Skip(1000), x => Assert.Equal(0f, x));
    }

    [Fact]
    public void A_clip_at_another_rate_is_resampled()
    {
        var ramp = Signal.Ramp(24000, frequency: 24000);
        Playing(ramp);
        var mixed = Mix();
        // There are two output frames per clip sample: frame 200 falls on sample 100, and frame
        // 201 halfway between 100 and 101, hence their average.
        Assert.Equal(ramp.Data[100], mixed[200], 5);
        Assert.Equal((ramp.Data[100] + ramp.Data[101]) / 2, mixed[201], 5);
    }

    [Fact]
    public void Over_the_voice_limit_the_least_important_go_quiet()
    {
        for (int i = 0; i < 4; i++) Playing(Signal.Constant(Rate, 0.1f), priority: 10);
        // A higher number is less important. Were this source let in for one of the others, the
        // sum would be 0.75 before limiting, not 0.4.
        Playing(Signal.Constant(Rate, 0.45f), priority: 200);
        var mixed = Mix();
        Assert.Equal(4, _mixer.ActiveVoices);
        Assert.Equal(0.4f, mixed[0], 4);
    }

    [Theory]
    [InlineData(0.3f)]
    [InlineData(0.49f)]
    [InlineData(0.8f)]
    [InlineData(1.0f)]
    [InlineData(2.5f)]
    [InlineData(6.0f)]
    public void The_limiter_keeps_the_sum_under_the_ceiling_and_leaves_quiet_sound_alone(float level)
    {
        // A loud sine made of several voices at once, the way music and effects pile up.
        const int voices = 3;
        var data = new float[Rate];
        // Each voice carries a third of the level, so the three, running in step, add up to a peak
        // of level.
        for (int i = 0; i < data.Length; i++) data[i] = level / voices * MathF.Sin(2 * MathF.PI * 220 * i / Rate);
        for (int v = 0; v < voices; v++) Playing(AudioClip.Create("sine", data, Rate));
        var mixed = Mix(4800);
        float peak = mixed.Max(MathF.Abs);
        Assert.True(peak <= AudioMixer.Ceiling, $"peak {peak}");
        // Below the knee the peak must come out unchanged. For louder sums, staying under the
        // ceiling is not enough: a peak below the knee would mean that too much was taken away.
        if (level < AudioMixer.Knee) Assert.Equal(level, peak, 3);
        else Assert.True(peak > AudioMixer.Knee, $"squashed to {peak}");
    }

    [Fact]
    public void After_a_loud_moment_the_limiter_lets_go_within_a_second()
    {
        var burst = new float[Rate * 2];
        for (int i = 0; i < burst.Length; i++) burst[i] = (i < Rate / 10 ? 2f : 0.2f) * MathF.Sin(2 * MathF.PI * 220 * i / Rate);
        Playing(AudioClip.Create("burst", burst, Rate));
        var mixed = Mix(Rate * 2);
        Assert.True(mixed.Take(Rate / 10).Max(MathF.Abs) <= AudioMixer.Ceiling);
        // The burst is the first 4800 frames. This looks at half a second that begins one second
        // after it, where the peak must be back at 0.2.
        float tail = mixed.Skip(Rate + Rate / 10).Take(Rate / 2).Max(MathF.Abs);
        Assert.Equal(0.2f, tail, 3);
    }

    [Fact]
    public void Mute_all_silences_the_output()
    {
        for (int i = 0; i < 3; i++) Playing(Signal.Constant(Rate, 0.8f));
        Assert.All(Mix(), x => Assert.True(x > AudioMixer.Knee && x <= AudioMixer.Ceiling));
        _mixer.Muted = true;
        // The output is silent from the first sample of the block, with no fade.
        Assert.All(Mix(), x => Assert.Equal(0f, x));
    }

    [Fact]
    public void Sync_and_render_of_32_voices_do_not_allocate()
    {
        // The shared mixer has room for only 4 voices, so this test makes a larger one to have all
        // 32 sources mixed.
        var mixer = new AudioMixer(Rate, maxVoices: 64);
        var clip = Signal.Constant(Rate, 0.01f);
        var sources = new List<AudioSource>();
        for (int i = 0; i < 32; i++) sources.Add(Playing(clip, loop: true));
        var all = Runtime.Module<AudioModule>().Sources;
        var output = new float[2 * 800];
        // Warm up past lazy buffers and the JIT's tier-up before measuring.
        for (int i = 0; i < 300; i++)
        {
            mixer.Sync(all);
            mixer.Render(output);
        }
        Assert.Equal(0, Allocations.Least(() =>
        {
            for (int i = 0; i < 100; i++)
            {
                // Voices coming and going leave fading tails; those reuse their room too.
                sources[i % 32].mute = i % 2 == 0;
                mixer.Sync(all);
                mixer.Render(output);
            }
        }));
    }

    /// <summary>No step from one sample to the next larger than a fade's step allows.</summary>
    static void AssertSmooth(float[] samples, float maxStep)
    {
        // Were the level 0.4 and the fade 100 frames, maxStep would be 0.004 and steps up to about
        // 0.0042 would pass; the slack allows for rounding and the clip's own slope.
        for (int i = 1; i < samples.Length; i++)
            Assert.True(Math.Abs(samples[i] - samples[i - 1]) <= maxStep * 1.05f + 1e-5f, $"a step of {samples[i] - samples[i - 1]} at {i}");
    }

    /// <summary>Moves the engine position the way the frame clock does, without a jump the mixer must follow.</summary>
    static void SetGenerationUnchanged(AudioSource s, int samples)
    {
        // Setting timeSamples alone counts as a seek, as the crossfade test shows. Putting back
        // the generation read beforehand makes it pass for the clock moving on, so the read must
        // come first.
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
            // Keeps the clip unfinished until the test opens the gate, which happens only after
            // the first two mixes have returned.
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
        // Mixes twice because _out keeps only the last block: the level is checked on the second,
        // and how the voice comes in during the first is left open.
        Mix();
        Mix();
        Assert.All(_out, x => Assert.Equal(0.25f, x, 4));
        Assert.Equal(1, makes);
    }
}
