/*
 * Tests how the base manager and the level managers work together. The base takes the calls and
 * passes them to its currentManager, the level manager enabled last, which finds the container for
 * a name in SoundnameTracklistPairs. The tests cover delayed plays, containers added or destroyed
 * later, the pause record in played_sounddata, the stored mute preference and a missing level
 * manager. SoundRig is strict by default, so an unknown name throws while a level manager is
 * present; tests that play one on purpose turn that off or expect the exception.
 */
using Components.Sound;
using Load;
using static Components.Sound.SoundContainer;

namespace Game.Tests.Sounds;

public class SoundManagerTests
{
    /// <summary>
    /// Hit and Hit2 have equal lengths but are separate objects, so Assert.Same can tell which
    /// container supplied the clip.
    /// </summary>
    static readonly AudioClip A = SoundRig.Clip("a"), B = SoundRig.Clip("b"), Hit = SoundRig.Clip("hit", 3f), Hit2 = SoundRig.Clip("hit2", 3f);

    [Fact]
    public void Play_with_a_zero_delay_plays_on_the_next_frame()
    {
        using var rig = new SoundRig();
        var fx = SoundRig.Container("fx", SoundType.Effect, ("Win", Hit));
        rig.AddLevel(fx);

        // On the base manager a number after the name is a delay in seconds, whereas on the level
        // manager it is a sample position. Even a delay of 0 waits for the next frame.
        rig.Base.Play("Win", 0);
        Assert.False(fx.IsPlaying("Win"));
        rig.Host.Step();
        Assert.True(fx.IsPlaying("Win"));
    }

    [Fact]
    public void A_delayed_play_counts_game_time_and_waits_out_a_pause()
    {
        using var rig = new SoundRig();
        var fx = SoundRig.Container("fx", SoundType.Effect, ("Win", Hit));
        rig.AddLevel(fx);

        // Unscaled time runs on through the pause, so it can measure the whole wait.
        float requested = Time.unscaledTime;
        rig.Base.Play("Win", 2f);
        Time.timeScale = 0;
        rig.Host.RunSeconds(5f);
        Assert.False(fx.IsPlaying("Win"));
        Time.timeScale = 1;
        Assert.True(rig.Host.RunUntil(() => fx.IsPlaying("Win"), 5f));
        // The 2 seconds of delay stand still during the 5 second pause, which makes 7 seconds in
        // all, give or take a few frames.
        Assert.InRange(Time.unscaledTime - requested, 7f - 0.02f, 7f + 0.05f);
    }

    [Fact]
    public void A_delayed_call_outlives_the_scene_and_reaches_the_next_scenes_manager()
    {
        using var rig = new SoundRig();
        rig.AddLevel(SoundRig.Container("fx", SoundType.Effect, ("Win", Hit)));
        // Assigned when the scene builder runs, so it may be read only after LoadScene.
        SoundContainer? next = null;
        SceneRegistry.Register("Tests/Next", () =>
        {
            var go = new GameObject("SoundManager");
            var level = go.AddComponent<SoundManager_Level>();
            // The manager's object is already active here, unlike in AddLevel, so the list is
            // filled after AddComponent and has to be picked up afterwards.
            level.trackLists.Add(next = SoundRig.Container("fx2", SoundType.Effect, ("Win", Hit2)));
        });

        // Requested while the old scene's manager is current. The target is looked up when the
        // second is over, which is why the new scene's clip Hit2 is the one that sounds.
        rig.Base.Play("Win", 1f);
        rig.Host.LoadScene("Tests/Next");
        Assert.True(rig.Host.RunUntil(() => next!.IsPlaying("Win"), 2f));
        Assert.Same(Hit2, next!.source!.clip);
    }

    [Fact]
    public void The_first_registered_key_wins_and_destroying_the_second_container_unmaps_it_entirely()
    {
        // Not strict, because "Hit" is played again once it has been unmapped, and an unknown name
        // would throw.
        using var rig = new SoundRig(strict: false);
        var first = SoundRig.Container("first", SoundType.Effect, ("Hit", Hit), ("Only1", Hit));
        var second = SoundRig.Container("second", SoundType.Effect, ("Hit", Hit2), ("Only2", Hit2));
        rig.AddLevel(first, second);

        rig.Base.Play("Hit");
        Assert.True(first.IsPlaying("Hit"));
        Assert.False(second.source!.isPlaying);
        Assert.Same(first, rig.Level.SoundnameTracklistPairs["Hit"]);

        // Kept in a local so that the channel can still be examined after its container has been
        // destroyed.
        var secondSource = second.source;
        rig.Base.DestroyTracklist(second);
        // Keys are removed by name without asking who owns them: "Hit" belonged to the first
        // container but goes because the second lists it too. "Only1" is not in the second
        // container and stays.
        Assert.False(rig.Level.SoundnameTracklistPairs.ContainsKey("Hit"));
        Assert.False(rig.Level.SoundnameTracklistPairs.ContainsKey("Only2"));
        Assert.True(rig.Level.SoundnameTracklistPairs.ContainsKey("Only1"));
        Assert.DoesNotContain(second, rig.Level.trackLists);
        // The channel is checked a frame later, as destruction is not expected to be complete at
        // the call.
        rig.Host.Step();
        Assert.False(secondSource);

        // The first container is still sounding from the earlier Play, so it must be silenced for
        // the next checks to mean anything.
        first.Stop();
        rig.Base.Play("Hit");
        Assert.False(first.source!.isPlaying);
        Assert.False(rig.Base.IsPlaying("Hit"));
    }

    [Fact]
    public void Containers_brought_in_later_get_their_own_channel_and_only_new_keys()
    {
        using var rig = new SoundRig();
        var music = SoundRig.Container("music", SoundType.Music, ("A", A));
        rig.AddLevel(music);
        var extra = SoundRig.Container("extra", SoundType.Effect, ("A", Hit), ("Extra", Hit2));

        // Two steps bring in a late container: its channel first, then its entry in the manager.
        // Key "A" already belongs to the music and keeps pointing there, so only "Extra" is new.
        rig.Level.CreateSources(new[] { extra });
        rig.Level.InitializeTracks(new[] { extra });

        Assert.Contains(extra, rig.Level.trackLists);
        Assert.NotNull(extra.source);
        Assert.NotSame(music.source, extra.source);
        Assert.Same(rig.Level.audiosource_container, extra.source!.gameObject);
        Assert.Same(music, rig.Level.SoundnameTracklistPairs["A"]);
        rig.Base.Play("Extra");
        Assert.True(extra.IsPlaying("Extra"));
    }

    [Fact]
    public void Pause_and_resume_bring_music_back_at_the_same_sample_and_restart_effects()
    {
        using var rig = new SoundRig();
        var music = SoundRig.Container("music", SoundType.Music, ("A", A));
        var fx = SoundRig.Container("fx", SoundType.Effect, ("Hit", Hit));
        rig.AddLevel(music, fx);
        rig.Base.Play("A");
        rig.Host.RunSeconds(1.5f);
        rig.Base.Play("Hit");
        rig.Host.RunSeconds(0.5f);
        // About 2000: 1.5 seconds before the effect and 0.5 after it.
        int musicAt = music.source!.timeSamples;

        rig.Base.ChangeMusicStateAtPause(true);
        Assert.False(music.source.isPlaying);
        Assert.False(fx.source!.isPlaying);
        // Pausing records each sounding container by name and sample, here in the order of
        // trackLists, so entry 0 is the music.
        Assert.Equal(new[] { "A", "Hit" }, rig.Level.played_sounddata.Select(m => m.name));
        Assert.Equal(musicAt, rig.Level.played_sounddata[0].timesamples);

        Time.timeScale = 0;
        rig.Host.RunSeconds(3f);
        Time.timeScale = 1;
        rig.Base.ChangeMusicStateAtPause(false);

        Assert.True(music.source.isPlaying);
        Assert.Equal(musicAt, music.source.timeSamples);
        Assert.True(fx.IsPlaying("Hit"));
        // The effect was about 500 samples in when paused, yet it begins again at 0, while the
        // music keeps its place.
        Assert.Equal(0, fx.source.timeSamples);
        Assert.Empty(rig.Level.played_sounddata);
    }

    [Fact]
    public void A_second_pause_keeps_the_first_record()
    {
        using var rig = new SoundRig();
        var music = SoundRig.Container("music", SoundType.Music, ("A", A));
        var fx = SoundRig.Container("fx", SoundType.Effect, ("Hit", Hit));
        rig.AddLevel(music, fx);
        rig.Base.Play("A");
        rig.Host.RunSeconds(1f);
        int at = music.source!.timeSamples;

        rig.Base.ChangeMusicStateAtPause(true);
        rig.Base.Play("Hit"); // something sounds while paused
        rig.Host.RunSeconds(0.5f);
        // While a record exists, a further pause neither replaces it nor stops what has started
        // since. If it did, "A" would be lost, because it is silent now and would not be recorded
        // again.
        rig.Base.ChangeMusicStateAtPause(true);
        Assert.Equal(new[] { "A" }, rig.Level.played_sounddata.Select(m => m.name));
        Assert.True(fx.IsPlaying("Hit"));

        rig.Base.ChangeMusicStateAtPause(false);
        Assert.True(music.IsPlaying("A"));
        Assert.Equal(at, music.source.timeSamples);
        Assert.Empty(rig.Level.played_sounddata);
    }

    [Fact]
    public void The_mute_toggle_follows_the_stored_preference_and_saves_it()
    {
        using var rig = new SoundRig();
        var music = SoundRig.Container("music", SoundType.Music, ("A", A));
        var fx = SoundRig.Container("fx", SoundType.Effect, ("Hit", Hit));
        rig.AddLevel(music, fx);
        Assert.False(music.source!.mute);

        // Without an explicit value Mute is a toggle: the rig starts with sound on, so the first
        // call mutes and stores 0, and the second unmutes and stores 1.
        rig.Base.Mute(b_save: true);
        Assert.True(music.source.mute);
        Assert.True(fx.source!.mute);
        Assert.Equal(0, PlayerPrefs.GetInt("sound"));

        rig.Base.Mute(b_save: true);
        Assert.False(music.source.mute);
        Assert.False(fx.source.mute);
        Assert.Equal(1, PlayerPrefs.GetInt("sound"));

        // With b_save false the channels go silent but the stored value stays 1, so channels and
        // preference may differ.
        rig.Base.Mute(true, b_save: false);
        Assert.True(music.source.mute);
        Assert.Equal(1, PlayerPrefs.GetInt("sound"));

        // Giving a name limits the call to the container holding it, so the music stays muted.
        rig.Base.Mute(false, "Hit", b_save: true);
        Assert.False(fx.source.mute);
        Assert.True(music.source.mute);
    }

    /// <summary>
    /// The rig is strict, yet "Main" does not throw: without a level manager there is nothing to
    /// look it up in. The delayed Play needs the steps to come due, and Mute(true) must leave the
    /// preference on.
    /// </summary>
    [Fact]
    public void With_no_level_manager_the_base_does_nothing_and_nothing_plays()
    {
        using var rig = new SoundRig();
        Assert.False(rig.Base.IsPlaying("Main"));
        rig.Base.Play("Main");
        rig.Base.Stop();
        rig.Base.Pause("Main");
        rig.Base.Mute(true);
        rig.Base.ChangeMusicStateAtPause(true);
        rig.Base.DecayVolume("Main", 0f);
        rig.Base.Play("Main", 0f);
        rig.Host.Step(3);
        Assert.False(rig.Base.IsPlaying("Main"));
        Assert.True(Load.Settings.player.sound);
    }

    [Fact]
    public void A_destroyed_level_manager_leaves_the_base_inert()
    {
        using var rig = new SoundRig();
        var music = SoundRig.Container("music", SoundType.Music, ("A", A));
        var level = rig.AddLevel(music);
        Object.Destroy(level.gameObject);
        // Lets the destruction take effect before the base is used again.
        rig.Host.Step();
        rig.Base.Play("A");
        Assert.False(rig.Base.IsPlaying("A"));
    }

    [Fact]
    public void The_last_enabled_level_manager_is_current_and_finds_the_base_by_its_tag()
    {
        using var rig = new SoundRig();
        var one = rig.AddLevel(SoundRig.Container("m1", SoundType.Music, ("A", A)));
        var two = rig.AddLevel(SoundRig.Container("m2", SoundType.Music, ("B", B)));
        Assert.Same(two, rig.Base.currentManager);

        // A second base does not take over.
        var other = new GameObject("Other").AddComponent<SoundManager_Base>();
        Assert.Same(rig.Base, SoundManager_Base.Instance);

        // With no global manager published, the next level manager wakes the tagged one.
        SoundManager_Base.ResetStatic();
        // Switching the component off and on repeats its registration with the base, which makes
        // it current again in place of the later manager.
        one.enabled = false;
        one.enabled = true;
        Assert.Same(rig.Base, SoundManager_Base.Instance);
        Assert.Same(one, rig.Base.currentManager);
        // The other base carries no "BaseManager" tag, so it is not found and gets no level
        // manager.
        Assert.Null(other.currentManager);
    }

    [Fact]
    public void Unknown_names_are_ignored_in_the_game_and_reported_in_strict_content_mode()
    {
        // Each block disposes its rig, and with it the host, before the next one is created with
        // another mode.
        using (var rig = new SoundRig(strict: false))
        {
            rig.AddLevel(SoundRig.Container("m", SoundType.Music, ("A", A)));
            rig.Base.Play("Nope");
            rig.Base.Stop("Nope");
            Assert.False(rig.Base.IsPlaying("Nope"));
            Assert.DoesNotContain(rig.Host.Log, l => l.Contains("Nope"));
        }
        using (var rig = new SoundRig(strict: true))
        {
            rig.AddLevel(SoundRig.Container("m", SoundType.Music, ("A", A)));
            var ex = Assert.Throws<MissingContentException>(() => rig.Base.Play("Nope"));
            Assert.Equal("sound", ex.Kind);
        }
    }
}
