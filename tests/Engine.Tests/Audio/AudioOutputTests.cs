/*
 * Checks what the audio output mixes and writes as a WAV recording, frame by frame, against
 * signals whose samples are known. Most tests follow one path: start a recording into a memory
 * stream, step a headless host, play sources in between, then finish the recording and read the
 * stream back as sound. Source builds the channels and Finish closes and parses the recording, so
 * Finish comes after the last step. The module and its output are reached through the shared
 * Runtime, and each test's host is detached when it ends.
 */
using System.Text.RegularExpressions;
using Engine.Audio;

namespace Engine.Tests.Audio;

public class AudioOutputTests : IDisposable
{
    const int Rate = AudioOutput.SampleRate;
    const int PerFrame = Rate / 60;
    /// <summary>
    /// One and a half steps of a 16-bit sample: room for the rounding when a float is written as 16
    /// bits and read back.
    /// </summary>
    const float Lsb = 1.5f / 32767f;
    readonly HeadlessHost _host = new();
    readonly MemoryStream _file = new();

    public void Dispose() => _host.Detach();

    AudioModule Audio => Runtime.Module<AudioModule>();
    AudioOutput Output => Audio.Output;

    /// <summary>
    /// Switches playOnAwake off before the clip is set, so that only the test's own Play call
    /// starts the sound.
    /// </summary>
    AudioSource Source(AudioClip clip, bool loop = false)
    {
        var s = new GameObject("channel").AddComponent<AudioSource>();
        s.playOnAwake = false;
        s.clip = clip;
        s.loop = loop;
        return s;
    }

    WavFile.Sound Finish()
    {
        Output.FinishRecording();
        return WavFile.Read(_file.ToArray());
    }

    [Theory]
    [InlineData(1)]
    [InlineData(60)]
    [InlineData(601)]
    public void A_headless_recording_is_48_kHz_16_bit_stereo_with_exactly_800_frames_of_sound_per_frame(int frames)
    {
        // Recording starts before the first step, so each frame adds 800 sample frames: 601 steps
        // give 480,800.
        Output.Record(_file);
        _host.Step(frames);
        var wav = Finish();
        Assert.Equal(Rate, wav.Rate);
        Assert.Equal(2, wav.Channels);
        Assert.Equal(frames * PerFrame, wav.Frames);
    }

    [Fact]
    public void A_sound_played_in_a_frame_is_in_the_recording_from_that_frame_on_from_its_first_sample()
    {
        var ramp = Signal.Ramp(Rate, name: "ramp");
        var s = Source(ramp);
        Output.Record(_file);
        Audio.LogCues = true;
        _host.Step(7);
        // Taken just before Play, this is the index in the recording where the ramp must begin: 7
        // frames of 800 make 5600. All samples before it must be zero.
        long at = Output.FramesRendered;
        s.Play();
        _host.Step(30);
        var wav = Finish();

        Assert.Equal(7 * PerFrame, at);
        var left = wav.Channel(0);
        Assert.All(left.Take((int)at), x => Assert.Equal(0f, x));
        for (int i = 0; i < 30 * PerFrame; i++) Assert.Equal(ramp.Data[i], left[at + i], Lsb);
        Assert.Equal(left, wav.Channel(1));
        // The cue's game time is 7/60 s, written as 0.1167, and its mix position is the same 5600.
        Assert.Contains(_host.Log, l => l == $"sound play \"ramp\" t=0.1167 mix={at} pos=0");
    }

    [Fact]
    public void A_recording_by_the_frame_loop_waits_for_a_clip_still_being_synthesised()
    {
        var ramp = Signal.Ramp(Rate);
        // The samples take at least 50 ms to make. A mix that didn't wait for them would have
        // silence or a later part of the ramp where its start is expected.
        var slow = AudioClip.Deferred("slow", Rate, Rate, () =>
        {
            Thread.Sleep(50);
            return ramp.Data;
        });
        Output.Record(_file);
        _host.Step(3);
        Source(slow).Play();
        _host.Step(10);
        var left = Finish().Channel(0);
        // Heard from its first sample at the frame it started, as if it had been ready.
        for (int i = 0; i < 10 * PerFrame; i++) Assert.Equal(ramp.Data[i], left[3 * PerFrame + i], Lsb);
    }

    [Fact]
    public void The_cue_log_names_every_channel_event_with_the_game_time_the_mix_frame_and_the_position()
    {
        var s = Source(Signal.Ramp(Rate / 2, name: "Main BlackRoom"));
        Output.Record(_file);
        Audio.LogCues = true;
        s.Play();
        _host.Step(6);
        s.Pause();
        _host.Step(3);
        s.UnPause();
        s.mute = true;
        _host.Step(2);
        s.mute = false;
        s.Stop();
        s.Play();
        _host.Step(60); // half a second: it ends
        Finish();

        // Keeps the event, mix frame and position of each cue and drops the game time, which the
        // pattern only requires to be a number.
        var cues = _host.Log.Select(l => Regex.Match(l, "^sound (\\w+) \"Main BlackRoom\" t=([0-9.]+) mix=(\\d+) pos=(\\d+)$"))
            .Where(m => m.Success)
            .Select(m => (m.Groups[1].Value, long.Parse(m.Groups[3].Value), int.Parse(m.Groups[4].Value)))
            .ToList();
        // The mix frame runs on through the pause while the position stands still: resume comes at
        // mix 7200 with position 4800. Muting doesn't hold the position, which goes from 4800 to
        // 6400 in two frames. Stop reports the position it had before rewinding, and the
        // 24,000-sample clip then ends 30 frames after the second play.
        Assert.Equal(new (string, long, int)[]
        {
            ("play", 0, 0),
            ("pause", 6 * PerFrame, 6 * PerFrame),
            ("resume", 9 * PerFrame, 6 * PerFrame),
            ("mute", 9 * PerFrame, 6 * PerFrame),
            ("unmute", 11 * PerFrame, 8 * PerFrame),
            ("stop", 11 * PerFrame, 8 * PerFrame),
            ("play", 11 * PerFrame, 0),
            ("end", 41 * PerFrame, 30 * PerFrame),
        }, cues);
    }

    [Fact]
    public void Muted_the_recording_is_silent_and_as_long_as_the_run()
    {
        Output.Muted = true;
        Source(Signal.Constant(Rate, 0.3f), loop: true).Play();
        Output.Record(_file);
        _host.Step(90);
        var wav = Finish();
        Assert.Equal(90 * PerFrame, wav.Frames);
        Assert.All(wav.Samples, x => Assert.Equal(0f, x));
    }

    [Fact]
    public void Without_a_device_or_a_recording_nothing_is_mixed()
    {
        // A playing source alone must not make the output render: the count stays at zero after 30
        // frames.
        Source(Signal.Constant(Rate, 0.3f), loop: true).Play();
        _host.Step(30);
        Assert.Equal(0, Output.FramesRendered);
    }

    [Fact]
    public void Paced_by_uneven_real_frames_the_recording_keeps_to_the_clock()
    {
        Output.Record(_file);
        // Few of these steps are a whole number of samples: 0.0171 s is 820.8. The fractions must
        // carry over from step to step, since dropping them each time would lose far more than the
        // one sample allowed over the run of about 2.07 s.
        float[] steps = { 0.016f, 0.0171f, 0.0333f, 0.0009f, 0.25f, 0.0166f };
        double total = 0;
        for (int i = 0; i < 40; i++)
        {
            float dt = steps[i % steps.Length];
            _host.Step(1, dt);
            total += dt;
        }
        var wav = Finish();
        Assert.InRange(wav.Frames, total * Rate - 1, total * Rate + 1);
    }

    [Fact]
    public void With_a_device_the_recording_holds_exactly_what_the_device_was_fed()
    {
        var ramp = Signal.Ramp(Rate, name: "ramp");
        var s = Source(ramp, loop: true);
        Output.AttachDevice();
        Output.Record(_file);
        s.Play();
        _host.Step(1);
        var fed = new List<float>();
        var buffer = new float[2 * 512];
        // The thread stands in for the device callback, pulling five buffers of 512 stereo frames.
        // Joining it before going on means the list is complete when the main thread reads it.
        var device = new Thread(() =>
        {
            for (int i = 0; i < 5; i++)
            {
                Output.Render(buffer);
                fed.AddRange(buffer);
            }
        });
        device.Start();
        device.Join();
        _host.Step(1);
        Output.DetachDevice();
        var wav = Finish();
        // Only the 2560 frames the device pulled are recorded. The two host steps add none, though
        // without a device each would add 800.
        Assert.Equal(5 * 512, wav.Frames);
        for (int i = 0; i < fed.Count; i++) Assert.Equal(fed[i], wav.Samples[i], Lsb);
        Assert.Equal(ramp.Data[5 * 512 - 1], wav.Samples[^1], Lsb);
    }

    [Fact]
    public void A_wav_file_reads_back_what_was_written_and_other_files_are_refused()
    {
        var data = new[] { 0f, 0.5f, -0.5f, 1f, -1f, 2f, float.NaN, 0.25f };
        using (var w = new WavFile.Writer(_file, 22050, 2, ownsStream: false)) w.Write(data);
        var wav = WavFile.Read(_file.ToArray());
        Assert.Equal((22050, 2, 4), (wav.Rate, wav.Channels, wav.Frames));
        // Eight samples in two channels make four frames. The value 2 is clamped to 1 and NaN
        // becomes 0; rounding to four places hides the 16-bit error.
        Assert.Equal(new[] { 0f, 0.5f, -0.5f, 1f, -1f, 1f, 0f, 0.25f }, wav.Samples.Select(x => MathF.Round(x, 4)));
        // Refused are a RIFF header of another form type and data too short to hold a header.
        Assert.Throws<InvalidDataException>(() => WavFile.Read("RIFF....AVI "u8.ToArray()));
        Assert.Throws<InvalidDataException>(() => WavFile.Read(new byte[3]));
    }
}
