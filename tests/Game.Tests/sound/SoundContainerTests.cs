/*
 * Exercises sound containers through their audio channels: which plays they accept, where playback
 * starts, and how settings, fades and pauses show on the channel. Each test opens a SoundRig and
 * usually hands its containers to AddLevel, which wakes a level manager and steps one frame; from
 * then on a container has its channel in `source`. Plays and fades go through the level or base
 * manager, or straight to the container, and the assertions read the channel. The host's
 * RunSeconds moves the clock, so positions and volumes can be foretold.
 */
using Components.Sound;
using static Components.Sound.SoundContainer;

namespace Game.Tests.Sounds;

public class SoundContainerTests
{
    /// <summary>
    /// At 1000 sample frames per second a position reads as milliseconds: A and B last 20000
    /// samples and Hit 3000, long enough that none runs out during these tests.
    /// </summary>
    static readonly AudioClip A = SoundRig.Clip("a"), B = SoundRig.Clip("b"), Hit = SoundRig.Clip("hit", 3f);

    [Fact]
    public void Music_asked_for_again_goes_on_and_another_tune_starts_from_its_beginning()
    {
        using var rig = new SoundRig();
        var music = SoundRig.Container("music", SoundType.Music, ("A", A), ("B", B));
        rig.AddLevel(music);
        var src = music.source!;

        rig.Level.Play("A");
        rig.Host.RunSeconds(1f);
        int before = src.timeSamples;
        // One second is 1000 samples; the range tolerates a little lag but no overshoot.
        Assert.InRange(before, 900, 1000);

        rig.Level.Play("A");
        Assert.True(src.isPlaying);
        Assert.Equal(before, src.timeSamples);
        rig.Host.RunSeconds(0.5f);
        Assert.True(src.timeSamples > before);

        // Both tunes share one channel, so the clip is swapped and the position, about 1500 by
        // now, has to return to 0.
        rig.Level.Play("B");
        Assert.Same(B, src.clip);
        Assert.Equal(0, src.timeSamples);
        Assert.True(src.isPlaying);
        Assert.True(music.IsPlaying("B"));
        Assert.False(music.IsPlaying("A"));
    }

    [Fact]
    public void Music_stopped_by_pausing_its_name_resumes_at_the_given_sample_and_an_effect_always_restarts()
    {
        using var rig = new SoundRig();
        var music = SoundRig.Container("music", SoundType.Music, ("A", A));
        var fx = SoundRig.Container("fx", SoundType.Effect, ("Hit", Hit));
        rig.AddLevel(music, fx);

        rig.Level.Play("A");
        rig.Host.RunSeconds(2f);
        // Read before the pause, because the sample it reports, about 2000, is what the later Play
        // has to be given to resume there.
        var moment = music.currentPlaying;
        Assert.Equal("A", moment.name);
        music.Pause("A");
        Assert.False(music.source!.isPlaying);
        rig.Level.Play("A", moment.timesamples);
        Assert.Equal(moment.timesamples, music.source.timeSamples);
        Assert.True(music.source.isPlaying);

        rig.Level.Play("Hit", 1500);
        Assert.Equal(0, fx.source!.timeSamples);
        // Hit lasts 3 seconds, so it is still sounding at the second Play, which must put a
        // running channel back to 0 and ignore the 1500.
        rig.Host.RunSeconds(1f);
        rig.Level.Play("Hit", 1500);
        Assert.Equal(0, fx.source.timeSamples);
        Assert.True(fx.source.isPlaying);
    }

    /// <summary>
    /// A sound plays only if its own type equals the type in its container's Settings. Tune is
    /// music in an effect container and Zap an effect in a music container, so both stay silent
    /// without an exception, while Hit agrees with its container and plays.
    /// </summary>
    [Fact]
    public void A_sound_of_the_other_type_is_never_played()
    {
        using var rig = new SoundRig();
        var fx = new SoundContainer("fx", new Settings(SoundType.Effect),
            new[] { new Sound("Tune", SoundType.Music, A), new Sound("Hit", SoundType.Effect, Hit) });
        var music = new SoundContainer("music", new Settings(SoundType.Music), new[] { new Sound("Zap", SoundType.Effect, B) });
        rig.AddLevel(fx, music);

        rig.Level.Play("Tune");
        rig.Level.Play("Zap");
        Assert.False(fx.source!.isPlaying);
        Assert.False(music.source!.isPlaying);
        rig.Level.Play("Hit");
        Assert.True(fx.IsPlaying("Hit"));
    }

    [Fact]
    public void IsPlaying_needs_the_key_the_channel_and_that_very_clip()
    {
        using var rig = new SoundRig();
        var music = SoundRig.Container("music", SoundType.Music, ("A", A), ("B", B));
        Assert.False(music.IsPlaying("A")); // no channel yet
        rig.AddLevel(music);
        rig.Level.Play("B");
        Assert.False(music.IsPlaying("A"));
        Assert.False(music.IsPlaying("x"));
        Assert.True(music.IsPlaying("B"));
        Assert.Equal("B", music.currentPlaying.name);
        music.Stop("A"); // not the one playing: nothing happens
        Assert.True(music.IsPlaying("B"));
        music.Stop("B");
        Assert.True(music.currentPlaying.isEmpty);
    }

    /// <summary>
    /// Mute is the opposite of the stored sound preference. Music loops even with loopEffect false;
    /// an effect loops only when loopEffect is true.
    /// </summary>
    [Theory]
    [InlineData(true, SoundType.Music, false, false, true)]
    [InlineData(false, SoundType.Music, false, true, true)]
    [InlineData(true, SoundType.Effect, false, false, false)]
    [InlineData(true, SoundType.Effect, true, false, true)]
    public void Settings_go_to_the_channel_with_mute_from_the_preference(bool soundOn, SoundType type, bool loopEffect, bool muted, bool looping)
    {
        using var rig = new SoundRig(soundOn: soundOn);
        var c = new SoundContainer("c", new Settings(type, volume: 0.4f, loopEffect: loopEffect, priority: 30, playOnAwake: false),
            new[] { new Sound("k", type, A) });
        rig.AddLevel(c);
        var src = c.source!;
        Assert.Equal(muted, src.mute);
        Assert.Equal(looping, src.loop);
        Assert.Equal(0.4f, src.volume, 4);
        Assert.Equal(30, src.priority);
        Assert.False(src.playOnAwake);
    }

    [Fact]
    public void Volume_fades_on_game_time_to_the_exact_end_and_halts_while_paused()
    {
        using var rig = new SoundRig();
        var music = SoundRig.Container("music", SoundType.Music, ("A", A));
        rig.AddLevel(music);
        rig.Level.Play("A");

        rig.Base.DecayVolume("A", 0f, 2f);
        rig.Host.RunSeconds(1f);
        // Halfway through the 2 seconds the volume is near 0.5, so the fade moves in step with
        // elapsed time.
        Assert.InRange(music.source!.volume, 0.47f, 0.53f);

        // The host still runs for 3 seconds, longer than the whole fade, so a fade on unscaled
        // time would have ended here.
        Time.timeScale = 0;
        float held = music.source.volume;
        rig.Host.RunSeconds(3f);
        Assert.Equal(held, music.source.volume);
        Time.timeScale = 1;

        // One second of fade is left; 1.1 passes the end, and the comparison has no tolerance, so
        // the last step must land on 0 itself.
        rig.Host.RunSeconds(1.1f);
        Assert.Equal(0f, music.source.volume);
    }

    [Fact]
    public void A_fade_of_no_length_sets_the_volume_at_once()
    {
        using var rig = new SoundRig();
        var music = SoundRig.Container("music", SoundType.Music, ("A", A));
        rig.AddLevel(music);
        // No frame runs between this call and the check, so a zero duration must act inside the
        // call.
        rig.Level.DecayVolume("A", 0.25f, 0f);
        Assert.Equal(0.25f, music.source!.volume);
    }

    /// <summary>
    /// The container is not given to a level, so it has no channel, and Initialize does not make
    /// one. Its keys do not depend on a channel and are still listed.
    /// </summary>
    [Fact]
    public void Without_a_channel_every_operation_does_nothing()
    {
        using var rig = new SoundRig();
        var music = SoundRig.Container("music", SoundType.Music, ("A", A));
        music.Play("A");
        music.Pause();
        music.Pause("A");
        music.Stop();
        music.Mute(true, b_save: false);
        music.Initialize();
        Assert.True(music.currentPlaying.isEmpty);
        Assert.False(music.IsPlaying("A"));
        Assert.Equal(new[] { "A" }, music.Sounds().Select(s => s.key));
    }
}
