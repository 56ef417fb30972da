/*
 * Plays the white and the black room on a headless host and checks that sounds, animations and
 * objects change at the times set in RoomScenes, that each room leads to the main menu once, and
 * that destroying a room cleans up after it. The timing tests register named events with a
 * StoryProbe, run past the end of the room and then compare the gaps between events. The other
 * tests step the host directly, and some change an animation, the time scale or the room on the
 * way.
 */
using Components.Sound;
using Engine.Animation;
using Engine.Rendering;
using Game.Story;
using Game.Tests.Support;
using Levels.Rooms.Black;
using Levels.Rooms.White;

namespace Game.Tests.Story;

public class RoomTests
{
    const string Menu = "Levels/MainMenu/MainMenu";

    static void Load(HeadlessHost host, string path)
    {
        var op = GameBoot.Start(path);
        Assert.True(host.RunUntil(() => op.isDone));
    }

    static SoundManager_Base Sound => SoundManager_Base.Instance!;

    [Fact]
    public void The_white_rooms_events_bring_the_snore_the_hiss_the_surprise_the_smile_and_the_way_home()
    {
        using var scope = new HostScope(GameHost.Create());
        Load(scope.Host, RoomScenes.WhitePath);
        var thief = GameObject.Find("WhiteRoom/Thief")!.GetComponent<SkeletonAnimation>()!;
        bool sleepCut = false, hissCut = false;
        StoryProbe probe = null!;
        // "quiet" stays false until "surprise" is noted, then samples both earlier sounds and
        // returns true whatever it finds, so the assertion on the two flags does the judging.
        probe = new StoryProbe(scope.Host)
            .Watch("start", () => true)
            .Sound("sleep").Sound("hissing").Sound("surprise").Sound("smile")
            .Watch("quiet", () =>
            {
                if (!probe.At.ContainsKey("surprise")) return false;
                sleepCut = !Sound.IsPlaying("sleep");
                hissCut = !Sound.IsPlaying("hissing");
                return true;
            })
            .Watch("sits up", () => thief && thief.CurrentAnimationName == "surprise")
            .Scene(Menu);
        probe.Run(RoomScenes.WhiteTimes.LoadMainMenu + 2f);

        probe.Gap("start", "sleep", RoomScenes.WhiteTimes.Sleep + 1f / 60f, 3f / 60f);
        // The snore comes one frame after its set time, as the line above expects, while the hiss
        // comes on time, so the gap between them is one frame short. The surprise is a frame late
        // like the snore, so there the frames cancel out.
        probe.Gap("sleep", "hissing", RoomScenes.WhiteTimes.Hissing - RoomScenes.WhiteTimes.Sleep - 1f / 60f);
        probe.Gap("sleep", "surprise", RoomScenes.WhiteTimes.Surprise - RoomScenes.WhiteTimes.Sleep);
        Assert.True(sleepCut && hissCut, "the snore and the hiss stop when the thief wakes");
        probe.Gap("hissing", "sits up", RoomScenes.WhiteTimes.Surprise - RoomScenes.WhiteTimes.Hissing + 1f / 60f);
        probe.Gap("sleep", "smile", RoomScenes.WhiteTimes.Smile - RoomScenes.WhiteTimes.Sleep - 1f / 60f);
        // "loadmainmenu" fades for half a second, then the menu loads at once.
        probe.Gap("start", Menu, RoomScenes.WhiteTimes.LoadMainMenu + 0.5f, 4f / 60f);
    }

    /// <summary>
    /// Reads each part through Room when it is asked for, so a condition that may run after the
    /// menu has loaded has to check Room first.
    /// </summary>
    sealed class BlackRig
    {
        public BlackRoom Room = null!;
        public SkeletonAnimation Thief => Room.thief!;
        public SkeletonAnimation Monster => Room.monster!;
        public SkeletonAnimation Bag => Room.bag!;
        public GameObject End => Room.end!;
    }

    static BlackRig LoadBlack(HeadlessHost host)
    {
        Load(host, RoomScenes.BlackPath);
        return new BlackRig { Room = GameObject.Find("BlackRoom")!.GetComponent<BlackRoom>()! };
    }

    [Fact]
    public void The_black_room_walks_the_bag_wakes_the_thief_raises_the_monster_and_ends_with_the_picture()
    {
        using var scope = new HostScope(GameHost.Create());
        using var window = new WindowArt();
        var r = LoadBlack(scope.Host);
        // The closing picture is made as the thief wakes, and then the room it covers is let go.
        var found = new List<(Sprite Sprite, float, bool)>();
        // Collected right after loading, when the closing picture must not yet be among the art
        // the scene asks for.
        SceneArt.Collect(found, 1920, 1080);
        Assert.DoesNotContain(found, f => f.Sprite.path.EndsWith("end.svg"));
        // Both conditions take the new requests. The lists are not cleared here, so Done still
        // holds what was let go when the run is over, and a later check compares it.
        bool Cued(bool ahead)
        {
            window.Take();
            return ahead ? window.Wanted.Any(w => w.Sprite.path.EndsWith("end.svg")) : window.Done.Count > 0;
        }
        StoryProbe probe = null!;
        bool scopeHas(string name) => probe.At.ContainsKey(name);
        // Several conditions are also true before their event, so they wait for an earlier one:
        // the bag's animation is not playing before "BagWalk" either, and "13Scream" is silent
        // before it starts. "waking" needs a time scale of 1 as well as the name, so an animation
        // that is set but held does not count.
        probe = new StoryProbe(scope.Host)
            .Watch("start", () => true)
            .Watch("end cued", () => Cued(true))
            .Watch("room done", () => Cued(false))
            .Sound("Main BlackRoom").Sound("BagWalk").Sound("BagLove").Sound("13Scream").Sound("eye").Sound("smile")
            .Watch("bag in", () => r.Room && r.Bag.transform.localPosition.X <= 40.5f)
            .Watch("bag stopped", () => r.Room && scopeHas("BagWalk") && !r.Room.bag_anim!.isPlaying)
            .Watch("BagLove off", () => r.Room && Sound.IsPlaying("BagLove") == false && scopeHas("BagLove"))
            .Watch("waking", () => r.Room && r.Thief.CurrentAnimationName == BlackRoom.WakingAnimation && r.Thief.AnimationState.GetCurrent(0)!.TimeScale == 1f)
            .Watch("poof", () => r.Room && r.Bag.CurrentAnimationName == "poof")
            .Watch("eye anim", () => r.Room && r.Monster.CurrentAnimationName == "eye")
            .Watch("smile anim", () => r.Room && r.Monster.CurrentAnimationName == "smile")
            .Watch("end", () => r.Room && r.End.activeSelf)
            .Watch("scream off", () => r.Room && scopeHas("13Scream") && !Sound.IsPlaying("13Scream"))
            .Scene(Menu);
        probe.Run(16f);

        Assert.InRange(probe["Main BlackRoom"] - probe["start"], 0f, 2f / 60f);
        probe.Gap("start", "BagWalk", RoomScenes.BlackTimes.BagWalk, 3f / 60f);
        // The love sound starts half a second after the BagStop time and ends 2.3 seconds after
        // it, which leaves 2.3 - 0.5 = 1.8 seconds of sound.
        probe.Gap("BagWalk", "BagLove", RoomScenes.BlackTimes.BagStop - RoomScenes.BlackTimes.BagWalk + 0.5f);
        probe.Gap("BagLove", "BagLove off", 2.3f - 0.5f);
        probe.Gap("BagWalk", "waking", RoomScenes.BlackTimes.ThiefStop - RoomScenes.BlackTimes.BagWalk, 3f / 60f);
        probe.Gap("BagWalk", "bag in", RoomScenes.BlackTimes.BagStop - RoomScenes.BlackTimes.BagWalk, 4f / 60f);
        probe.Gap("waking", "bag stopped", 0f);
        probe.Gap("waking", "13Scream", 5.5f);
        probe.Gap("waking", "poof", RoomScenes.BlackTimes.BagDisappear - RoomScenes.BlackTimes.ThiefStop);
        probe.Gap("waking", "eye anim", RoomScenes.BlackTimes.MonsterAppear - RoomScenes.BlackTimes.ThiefStop);
        // The sounds follow the monster's animations by name: "eye" as it opens, "smile" 1 s after "eye" ends.
        probe.Gap("eye anim", "eye", 0f);
        // The length comes from the skeleton data, so a longer or shorter animation moves the
        // expected time with it.
        float eyeLength = r.Monster.Skeleton.Data.FindAnimation("eye")!.Duration;
        probe.Gap("eye anim", "smile anim", eyeLength + 1f);
        probe.Gap("smile anim", "smile", 0f);
        // The thief's waking decides the end; a second later the fade, then the menu.
        float waking = r.Thief.Skeleton.Data.FindAnimation(BlackRoom.WakingAnimation)!.Duration;
        probe.Gap("waking", "end", waking);
        probe.Gap("waking", "end cued", 0f);
        // Let go any earlier, the room would still be in view.
        probe.Gap("end", "room done", 0f);
        Assert.Equal([r.Room.gameObject], window.Done);
        probe.Gap("end", "scream off", 0f);
        probe.Gap("end", Menu, 1f + 0.5f, 4f / 60f);
    }

    [Fact]
    public void Another_thief_animation_completing_neither_shows_the_end_nor_schedules_the_return()
    {
        using var scope = new HostScope(GameHost.Create());
        var r = LoadBlack(scope.Host);
        // Waits until he is really waking, so that the replacement cuts off the animation whose
        // end would close the room.
        Assert.True(scope.Host.RunUntil(() => r.Thief.CurrentAnimationName == BlackRoom.WakingAnimation
            && r.Thief.AnimationState.GetCurrent(0)!.TimeScale == 1f, 8f));
        // Something else replaces his waking before it ends: its completion must not end the room.
        r.Thief.state.SetAnimation(0, "surprise", false);
        bool completed = false;
        r.Thief.state.Complete += e => completed |= e.Animation.Name == "surprise";
        scope.Host.RunSeconds(9f);

        // Without this check the ones below would also pass if the other animation never finished.
        Assert.True(completed);
        Assert.False(r.End.activeSelf);
        Assert.False(r.Room.IsInvoking("ILoadMM"));
        Assert.Equal(RoomScenes.BlackPath, SceneManager.GetActiveScene().path);
    }

    [Fact]
    public void A_monster_animation_of_another_name_brings_its_own_sound_not_eye_or_smile()
    {
        using var scope = new HostScope(GameHost.Create(strict: false));
        var r = LoadBlack(scope.Host);
        Assert.True(scope.Host.RunUntil(() => r.Monster.CurrentAnimationName == "eye", 10f));
        scope.Host.Step();
        Assert.True(Sound.IsPlaying("eye"));
        // Stopped by hand, so that hearing it again would have to come from the next animation.
        Sound.Stop("eye");
        // A renamed animation plays a sound of its own name, which the room does not have: silence.
        r.Monster.state.SetAnimation(0, "stop", false);
        scope.Host.Step(2);
        Assert.False(Sound.IsPlaying("eye"));
        Assert.False(Sound.IsPlaying("smile"));
    }

    [Theory]
    [InlineData(RoomScenes.WhitePath, "WhiteRoom", "sleep", 1.5f)]
    [InlineData(RoomScenes.BlackPath, "BlackRoom", "Main BlackRoom", 0.5f)]
    public void Destroying_a_room_restores_the_time_scale_and_stops_its_sounds(string path, string room, string key, float after)
    {
        using var scope = new HostScope(GameHost.Create());
        Load(scope.Host, path);
        // The wait differs by room because the sound must already be playing: the snore is on by
        // 1.5 seconds, the black room's main sound by 0.5.
        scope.Host.RunSeconds(after);
        Assert.True(Sound.IsPlaying(key));
        // A value other than 1 makes the reset visible.
        Time.timeScale = 0.25f;

        Object.Destroy(GameObject.Find(room)!);
        // Destroy takes effect at the end of the frame, so one step is needed before the checks.
        scope.Host.Step();

        Assert.Equal(1f, Time.timeScale);
        Assert.False(Sound.IsPlaying(key));
    }

    [Theory]
    [InlineData(RoomScenes.WhitePath, 12f)]
    [InlineData(RoomScenes.BlackPath, 16f)]
    public void Each_room_plays_once_through_into_the_main_menu(string path, float within)
    {
        using var scope = new HostScope(GameHost.Create());
        Load(scope.Host, path);
        Assert.True(scope.Host.RunUntil(() => SceneManager.GetActiveScene().path == Menu, within));
        // Two more seconds give a second load time to show up in the log count.
        scope.Host.RunSeconds(2f);
        Assert.Equal(Menu, SceneManager.GetActiveScene().path);
        Assert.Equal(1, scope.Host.Log.Count(l => l.Contains("Scene activated: " + Menu)));
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void The_kettle_stands_on_the_stove_as_it_rattles()
    {
        using var scope = new HostScope(GameHost.Create());
        Load(scope.Host, RoomScenes.WhitePath);
        var kettle = GameObject.Find("WhiteRoom/Kettle")!.GetComponent<SpriteRenderer>()!;
        var stove = GameObject.Find("WhiteRoom/Stove")!.GetComponent<SpriteRenderer>()!;
        Assert.True(stove.TryGetWorldBounds(out var s));
        // The hob lies 96 units under the top of the stove's picture (its burner's flames above it).
        float hob = s.yMax - 96f;
        // Three looks: as loaded, 0.6 seconds after the hissing time, and 0.37 seconds later,
        // which catches the kettle at different moments of its rattle.
        for (int i = 0; i < 3; i++)
        {
            Assert.True(kettle.TryGetWorldBounds(out var k));
            // The kettle's lower edge may dip 12 units below the hob or lift 2 above it, and its
            // middle must stay within the stove's width.
            Assert.InRange(k.yMin, hob - 12f, hob + 2f);
            Assert.InRange(k.center.X, s.xMin, s.xMax);
            // Once before the hiss, then twice while it rattles.
            scope.Host.RunSeconds(i == 0 ? RoomScenes.WhiteTimes.Hissing + 0.6f : 0.37f);
        }
    }
}
