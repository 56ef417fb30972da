/*
 * Checks the sound containers that SoundContent builds for the game, first as plain data and then
 * at work in a scene. The first test looks at keys, clips and types without any level manager; the
 * second lets CreateLevelSound assemble a manager and plays through the base.
 */
using Components.Sound;
using static Components.Sound.SoundContainer;

namespace Game.Tests.Sounds;

public class SoundContentTests
{
    [Fact]
    public void The_authored_containers_carry_a_synthesised_clip_for_every_key()
    {
        using var rig = new SoundRig();
        var music = SoundContent.Music();
        Assert.Equal(SoundType.Music, music.Type);
        // The sequence comparison fixes the order of the keys as well as their names.
        Assert.Equal(new[] { "Main", "Main_Not_7_13", "Main_7_13", "Main BlackRoom" }, music.sounds.Select(s => s.key));
        foreach (var c in new[] { music, SoundContent.Hud(), SoundContent.Menu(), SoundContent.Timer(), SoundContent.LoopingEffects("walk", "SecWalk") })
            Assert.All(c.sounds, s =>
            {
                Assert.NotNull(s.clip);
                // A sound whose type differs from its container's would stay silent when played.
                Assert.Equal(c.Type, s.type);
            });
        Assert.True(SoundContent.Timer().settings.loopEffect);
    }

    [Fact]
    public void A_scene_sound_manager_plays_music_on_a_looping_channel_under_its_own_object()
    {
        using var rig = new SoundRig();
        // One container goes in and four are expected, so CreateLevelSound adds three of its own,
        // among them the music.
        var level = SoundContent.CreateLevelSound(SoundContent.Effects("room", "DoorOpen"));
        rig.Host.Step();

        Assert.Same(level, rig.Base.currentManager);
        Assert.Equal(4, level.trackLists.Count);
        rig.Base.Play("Main_Not_7_13");
        rig.Base.Play("DoorOpen");
        Assert.True(rig.Base.IsPlaying("Main_Not_7_13"));
        Assert.True(rig.Base.IsPlaying("DoorOpen"));
        var music = level.SoundnameTracklistPairs["Main"];
        Assert.True(music.source!.loop);
        Assert.Equal("AudioSources", music.source.gameObject.name);
        Assert.Same(level.transform, music.source.transform.parent);
    }
}
