/*
 * Drives level 1 in a headless host with drags and taps, then checks scene objects, sounds,
 * animations and the saved level. Most tests build a Play, which boots the scene, and call
 * UntilPlay before touching items, because these can only be dragged once they have come out. Put
 * then drags an item to a spot, and simulated time is run forward until the countdown ends and the
 * round is decided. A win leads to level 2 and a loss reloads level 1. Time limits are in
 * simulated seconds and act as upper bounds, so a test fails instead of hanging.
 */
using Components.Sound;
using Engine.Animation;
using Game.Tests.Support;
using Levels.Common;
using Levels.Lvl1;
using Levels.Panels;

namespace Game.Tests.Level01;

/// <summary>Level 1 played through the real scene, by input only, in strict content mode.</summary>
public class Level1PlaythroughTests
{
    const string Lvl1 = "Levels/Lvl1/Lvl1";

    /// <summary>
    /// Owns the host for one test. Each test holds it in a using declaration, so the scope is
    /// disposed even when an assertion throws.
    /// </summary>
    sealed class Play : IDisposable
    {
        public readonly HostScope Scope;
        public HeadlessHost Host => Scope.Host;
        /// <summary>
        /// Looked up on each use, so after a reload it gives the new manager. Tests that wait for a
        /// reload first keep the old one in a local to compare against.
        /// </summary>
        public Level1Manager M => Level1Manager.Instance!;

        public Play(int width = 1920, int height = 1080, int lastLevel = 1)
        {
            Scope = new HostScope(GameHost.Create(width: width, height: height));
            var op = GameBoot.Start(Lvl1);
            Assert.True(Host.RunUntil(() => op.isDone, 5f));
            // Set after the scene has loaded, so a test starts from a known saved level: a win
            // must turn this 1 into 2, and a loss must leave it at 1.
            Load.Settings.player.lastLevel = lastLevel;
        }

        /// <summary>Runs until the countdown is on and every item has come out.</summary>
        public void UntilPlay()
        {
            // The timer object becoming active marks the start of the countdown. The extra 0.6 s
            // after it lets the items finish coming out before a test reads their positions or
            // drags them.
            Assert.True(Host.RunUntil(() => M.timer!.gameObject.activeSelf, 15f), "the countdown never started");
            Host.RunSeconds(0.6f);
        }

        /// <summary>
        /// First throws when no item carries the tag, so a mistyped tag fails here and not in a
        /// later assertion.
        /// </summary>
        public ItemController Item(string tag) => M.item_coltrollers.First(i => i!.gameObject.tag == tag)!;
        public PlatformController SpotOf(string tag) => M.platformControllers.First(s => s!.data.platformTag == tag)!;

        /// <summary>Drags an item from where it shows to where a spot shows.</summary>
        public void Put(string tag, string spotTag) =>
            Host.Drag(Host.ScreenPointOf(Item(tag).gameObject), Host.WorldToScreen(SpotOf(spotTag).transform.position), 12);

        public bool Playing(string sound) => SoundManager_Base.Instance!.IsPlaying(sound);

        public void Dispose() => Scope.Dispose();
    }

    /// <summary>
    /// Items and spots share these tags, so Put(tag, tag) is a correct placement and two different
    /// tags make a wrong one.
    /// </summary>
    static readonly string[] Tags = { "Vase", "Bust", "Crown", "Painting" };

    [Fact]
    public void Every_item_back_in_its_place_wins_records_the_level_and_loads_level_2()
    {
        using var p = new Play();
        Assert.Equal(Lvl1, SceneManager.GetActiveScene().path);
        p.Host.Step(2);
        Assert.True(p.Playing("Main_Not_7_13"));
        p.UntilPlay();
        Assert.True(p.Playing("Timer"));

        foreach (var tag in Tags) p.Put(tag, tag);
        // Checked in a second loop, after all four drags, so a later drag that disturbs an earlier
        // placement is caught too.
        foreach (var tag in Tags)
        {
            var spot = p.SpotOf(tag);
            Assert.Same(p.Item(tag), spot.data.item);
            // A placed item rests at the spot's local position plus its own snapOffset, not
            // exactly on the spot.
            Assert.Equal(spot.transform.localPosition + p.Item(tag).snapOffset, p.Item(tag).transform.localPosition);
        }
        // Four correct placements do not end the round early; the result is set only after the
        // countdown runs out.
        Assert.False(p.M.level_complete, "decided before the countdown ended");

        var win = p.M.buttonsController!.WinPanel[0];
        Assert.True(p.Host.RunUntil(() => win.isShown, 30f), "no win panel");
        Assert.Equal(ResultText.Of(1, "win"), win.Says());
        Assert.True(p.M.level_complete);
        Assert.True(p.Playing("Win"));
        p.Host.Step(2);
        Assert.Equal(Level1Manager.ThiefWins, LevelManagerBase<Level1Manager>.CurrentAnimation(p.M.thief));
        // On a win no item may break, which is what separates this ending from the losing one.
        Assert.All(p.M.item_coltrollers, i => Assert.False(i!.anim!.IsPlaying(ItemController.DestroyClip)));

        Assert.True(p.Host.RunUntil(() => SceneManager.GetActiveScene().path == "Levels/Lvl2/Lvl2", 5f));
        Assert.Equal(2, Load.Settings.player.lastLevel);
    }

    [Fact]
    public void Two_items_swapped_break_as_the_guard_passes_and_the_level_reloads()
    {
        using var p = new Play();
        p.UntilPlay();
        // Only these two are swapped. Crown and Painting go to their own spots, so the test can
        // also show that a correct item survives the guard's walk.
        p.Put("Vase", "Bust");
        p.Put("Bust", "Vase");
        p.Put("Crown", "Crown");
        p.Put("Painting", "Painting");
        Assert.Same(p.Item("Vase"), p.SpotOf("Bust").data.item);

        // The countdown ends: the items vanish and the spots close.
        Assert.True(p.Host.RunUntil(() => !p.M.timer!.gameObject.activeSelf, 20f));
        Assert.False(p.M.level_complete);
        // Items are hidden by scaling them to zero, while the spots are deactivated; the item
        // objects stay active enough to play their breaking clip later.
        Assert.All(p.M.item_coltrollers, i => Assert.Equal(Vector3.Zero, i!.transform.localScale));
        Assert.All(p.M.platformControllers, s => Assert.False(s!.gameObject.activeSelf));
        Assert.True(p.M.canvas_anim!.IsPlaying(Level1Manager.EndClip));

        // The guard walks right to left: the bust (on the vase's spot, the leftmost) breaks last.
        Assert.True(p.Host.RunUntil(() => p.Item("Vase").anim!.IsPlaying(ItemController.DestroyClip), 6f));
        Assert.True(p.Playing("Walk"));
        // The breaking sound is one of three clips, so the test accepts whichever of them the
        // "Broken" track is playing.
        Assert.Contains(SoundManager_Base.Instance!.currentManager!.trackLists.First(c => c.name == "Broken").currentPlaying.name,
            new[] { "Broken1", "Broken2", "Broken3" });
        Assert.True(p.Host.RunUntil(() => p.Item("Bust").anim!.IsPlaying(ItemController.DestroyClip), 6f));
        Assert.False(p.Item("Crown").anim!.IsPlaying(ItemController.DestroyClip));

        var lose = p.M.buttonsController!.LosePanel[0];
        Assert.True(p.Host.RunUntil(() => lose.isShown, 6f), "no lose panel");
        Assert.Equal(ResultText.Of(1, "lose"), lose.Says());
        Assert.True(p.Playing("Lose"));
        Assert.False(p.Playing("Walk"));
        p.Host.Step(2);
        Assert.Equal(Level1Manager.ThiefLoses, LevelManagerBase<Level1Manager>.CurrentAnimation(p.M.thief));
        // Kept before the reload, since the scene path is the same before and after and only a
        // different manager instance proves that the level was loaded again.
        var first = p.M;
        Assert.True(p.Host.RunUntil(() => Level1Manager.Instance != first, 5f), "level 1 did not reload");
        Assert.Equal(Lvl1, SceneManager.GetActiveScene().path);
        Assert.Equal(1, Load.Settings.player.lastLevel);
    }

    [Fact]
    public void An_item_left_on_the_floor_loses_and_breaks_after_the_round()
    {
        using var p = new Play();
        p.UntilPlay();
        // Three correct items are not enough: the one left out keeps its spot empty, and that
        // alone loses the round.
        foreach (var tag in Tags)
            if (tag != "Crown") p.Put(tag, tag);
        Assert.True(p.SpotOf("Crown").data.isEmptyObject);

        // The limit covers both the rest of the countdown and the guard's walk, because the item
        // breaks only after the round.
        Assert.True(p.Host.RunUntil(() => p.Item("Crown").anim!.IsPlaying(ItemController.DestroyClip), 30f));
        Assert.False(p.M.level_complete);
        Assert.True(p.Host.RunUntil(() => p.M.buttonsController!.LosePanel[0].isShown, 5f));
        var first = p.M;
        Assert.True(p.Host.RunUntil(() => Level1Manager.Instance != first, 5f), "level 1 did not reload");
        Assert.Equal(Lvl1, SceneManager.GetActiveScene().path);
    }

    [Theory]
    [InlineData(1600, 900, 0, 0)]
    [InlineData(1920, 1080, 0, 0)]
    [InlineData(1280, 1024, 0, 0)]
    [InlineData(1920, 1080, 1600, 900)] // the window is resized during the level
    public void A_carried_item_stays_under_the_pointer(int width, int height, int resizedWidth, int resizedHeight)
    {
        using var p = new Play(width, height);
        p.UntilPlay();
        // Zero in the last two columns means no resize. Otherwise the parameters are overwritten
        // together with the screen size, so the expected scale and the drag target below use the
        // new window.
        if (resizedWidth > 0)
        {
            Screen.width = width = resizedWidth;
            Screen.height = height = resizedHeight;
            p.Host.Step(2);
        }
        // Both axes are scaled by the window height alone: 1125 / 900 = 1.25 and 1125 / 1024 is
        // about 1.0986, whatever the width.
        Assert.Equal(1125f / height, ItemController.scale_y, 4);
        Assert.Equal(1125f / height, ItemController.scale_x, 4);

        var item = p.Item("Bust");
        var from = p.Host.ScreenPointOf(item.gameObject);
        // The pointer need not grab the item at its position point. This offset is added back when
        // comparing, so the check is that the grabbed point stays under the pointer.
        var grabbed = from - p.Host.WorldToScreen(item.transform.position);
        // The target is a share of the window, so each size gets a drag of similar reach: at 1920
        // x 1080 it is 441.6 px across and 226.8 px along y.
        var to = from + new Vector2(-0.23f * width, 0.21f * height);
        InputFeed.PointerDown(0, from);
        p.Host.Step();
        // The pointer moves in 15 equal parts with one frame after each, so a lag that builds up
        // during the drag shows at the step where it passes half a pixel.
        for (int i = 1; i <= 15; i++)
        {
            var at = Vector2.Lerp(from, to, i / 15f);
            InputFeed.PointerMove(0, at);
            p.Host.Step();
            if (i < 2) continue; // the drag begins past its threshold
            Assert.True(item.isCarried);
            var shown = p.Host.WorldToScreen(item.transform.position) + grabbed;
            Assert.True(Vector2.Distance(shown, at) < 0.5f, $"the item is {Vector2.Distance(shown, at):0.0} px off the pointer");
        }
        InputFeed.PointerUp(0);
        p.Host.Step();
        Assert.False(item.isCarried);
    }

    [Fact]
    public void Lifting_an_item_frees_its_spot_and_setting_it_back_plays_ItemSet_again()
    {
        using var p = new Play();
        p.UntilPlay();
        p.Put("Crown", "Crown");
        var spot = p.SpotOf("Crown");
        Assert.Same(p.Item("Crown"), spot.data.item);
        // Silences the sound of the first placement. Without this, the check after the item is
        // carried off could hear the old sound, and the last check could pass without a new one.
        SoundManager_Base.Instance!.Stop(PlatformController.SetSound);

        // Carried off to the middle of the floor: the spot is free and the item lies where it was let go.
        var at = p.Host.WorldToScreen(new Vector3(0, -300, 0));
        p.Host.Drag(p.Host.ScreenPointOf(p.Item("Crown").gameObject), at, 12);
        Assert.True(spot.data.isEmptyObject);
        Assert.False(p.Playing(PlatformController.SetSound));

        p.Put("Crown", "Crown");
        Assert.Same(p.Item("Crown"), spot.data.item);
        Assert.True(p.Playing(PlatformController.SetSound));
    }

    [Fact]
    public void A_touch_wakes_a_sleeping_guard()
    {
        using var p = new Play();
        p.UntilPlay();
        // Puts the guard into the sleeping animation directly, so the test need not wait for it.
        // The tap then aims at a point on the floor plan, not at the guard object.
        p.M.security!.PlayForce("static 2", true);
        p.Host.Step();
        p.Host.Tap(p.Host.WorldToScreen(new Vector3(0, 300, 0)));
        p.Host.Step(2);
        Assert.Equal("statick", LevelManagerBase<Level1Manager>.CurrentAnimation(p.M.security));
    }

    [Fact]
    public void The_four_places_get_every_item_once_in_a_random_order()
    {
        var orders = new HashSet<string>();
        for (int seed = 0; seed < 6; seed++)
        {
            using var p = new Play();
            // Seeded after the scene loads but before the items come out, so the draws made in
            // UntilPlay start from a different seed in each round: 1, 7920, 15839 and so on.
            Random.InitState(seed * 7919 + 1);
            p.UntilPlay();
            Assert.All(p.M.obj_set, Assert.True);
            var order = new string[4];
            for (int place = 0; place < 4; place++)
            {
                var at = p.M.item_posititons[place];
                // Exactly one item must stand at each place. Together with the sorted comparison
                // below, this rules out both a missing item and a doubled one.
                var here = p.M.item_coltrollers.Where(i => i!.transform.localPosition == at).ToArray();
                Assert.Single(here);
                order[place] = here[0]!.gameObject.tag;
            }
            Assert.Equal(Tags.Order(), order.Order());
            orders.Add(string.Join(",", order));
        }
        // Two different orders among the six rounds are enough; asking for six would fail on a
        // fair repeat.
        Assert.True(orders.Count > 1, "the items came back in the same order every time");
    }

    [Fact]
    public void Pausing_during_the_countdown_holds_the_countdown_and_the_music()
    {
        using var p = new Play();
        p.UntilPlay();
        float before = p.M.timer!.currentTime;
        p.Host.TapObject(p.M.buttonsController!.pause!.gameObject);
        Assert.True(p.M.isPaused);
        Assert.False(p.Playing("Main_Not_7_13"));
        Assert.False(p.Playing("Timer"));
        // Runs as long as the limit given to the countdown after resuming, so a timer that ignored
        // the pause would have had time to run out.
        p.Host.RunSeconds(20f);
        Assert.True(p.M.timer.gameObject.activeSelf);
        // The timer may advance by up to 0.1 while the tap is handled, but it must not go back or
        // restart.
        Assert.InRange(p.M.timer.currentTime - before, 0f, 0.1f);

        p.Host.TapObject(p.M.buttonsController.pause.gameObject);
        Assert.False(p.M.isPaused);
        Assert.True(p.Playing("Main_Not_7_13"));
        Assert.True(p.Host.RunUntil(() => !p.M.timer.gameObject.activeSelf, 20f));
    }

    [Fact]
    public void The_light_goes_out_after_four_seconds_with_the_thief_at_the_switch_and_the_advice()
    {
        using var p = new Play();
        var m = p.M;
        // Held in a local because the object is destroyed when the light goes out; a destroyed
        // object converts to false, which the later check relies on.
        var lit = m.DestroyOnStart!;
        p.Host.Step();
        Assert.Equal(global::Levels.Interfaces.ColorStatus.White, m.Status);
        // The two runs bracket the switch: still lit at about 3.45 s, the sound and the thief's
        // animation by 3.55 s, and the dark scene by about 4.05 s.
        p.Host.RunSeconds(3.45f);
        Assert.True(lit.activeSelf);
        Assert.False(m.EnableOnStart!.activeSelf);
        p.Host.RunSeconds(0.1f);
        Assert.True(p.Playing("LightOff"));
        Assert.Equal(Level1Manager.SwitchOffAnimation, LevelManagerBase<Level1Manager>.CurrentAnimation(m.thief));

        p.Host.RunSeconds(0.5f);
        Assert.False(lit);
        Assert.True(m.EnableOnStart.activeSelf);
        Assert.Equal(global::Levels.Interfaces.ColorStatus.Black, m.Status);
        // The guard is frozen by a zero time scale while the advice shows; the scale returns to 1
        // when the advice ends.
        Assert.Equal(0f, m.security!.Skel!.timeScale);
        Assert.Equal("statick 3", LevelManagerBase<Level1Manager>.CurrentAnimation(m.security));
        Assert.True(m.scaleHelp!.isPlaying);
        Assert.True(p.Host.RunUntil(() => LevelManagerBase<Level1Manager>.CurrentAnimation(m.thief) == Level1Manager.ThiefWaits, 2f),
            "the thief does not idle after the switch");
        Assert.True(p.Host.RunUntil(() => m.walkThroughAdvice!.go_wtAdvice, 1f));
        Assert.False(m.invokeStandstill);

        // The advice ends: the idea, the items, the guard moves again, the idle hint is armed.
        Assert.True(p.Host.RunUntil(() => m.canvas_anim!.IsPlaying(Level1Manager.MiningsClip), 5f));
        Assert.True(p.Playing("Idea"));
        Assert.Equal(1f, m.security.Skel.timeScale);
        Assert.True(m.invokeStandstill);
        p.Host.RunSeconds(0.45f);
        Assert.True(p.Playing("Scratch"));
        Assert.True(p.Host.RunUntil(() => !m.walkThroughAdvice!.go_wtAdvice, 2f));
    }
}
