/*
 * Plays level 11 in a headless host: the exhibits are uncovered, dragged onto pedestals and judged
 * once the countdown has run out or the win panel appears. Play boots the scene and offers the
 * gestures, which have to come in order: UntilTouchable, then UncoverAll, then Put or DragTo.
 * Exhibits and pedestals are paired by equal tags, so a test can ask for a right or a wrong
 * placement by name. The manager is reached through a static Instance, which is why disposing a
 * Play also resets the statics.
 */
using Components.Sound;
using Engine.Animation;
using Game.Tests.Support;
using Levels.Common;
using Levels.Lvl11;
using Levels.Panels;

namespace Game.Tests.Level11;

/// <summary>Level 11 played through the real scene, by input only, in strict content mode.</summary>
public class Level11PlaythroughTests
{
    const string Lvl11 = "Levels/Lvl11/Lvl11";

    sealed class Play : IDisposable
    {
        public readonly HostScope Scope;
        public HeadlessHost Host => Scope.Host;
        /// <summary>
        /// Read from the static each time, so after a reload it gives the new manager. A test that
        /// waits for a reload must keep the old one in a local.
        /// </summary>
        public Level11Manager M => Level11Manager.Instance!;

        public Play(int lastLevel = 11)
        {
            Scope = new HostScope(GameHost.Create());
            var op = GameBoot.Start(Lvl11);
            Assert.True(Host.RunUntil(() => op.isDone, 5f));
            Load.Settings.player.lastLevel = lastLevel;
        }

        /// <summary>Runs until the guard has arrived and the advice is over: the exhibits can be touched.</summary>
        public void UntilTouchable() =>
            Assert.True(Host.RunUntil(() => M.item_coltrollers.All(i => i!.GetComponent<CircleCollider2D>()!.enabled), 15f),
                "the exhibits never became touchable");

        /// <summary>
        /// Needs the exhibits to be touchable already, so call UntilTouchable first. The countdown
        /// starts with a delay after the last touch, hence the wait instead of an immediate check.
        /// </summary>
        public void UncoverAll()
        {
            foreach (var item in M.item_coltrollers) Host.Tap(Host.ScreenPointOf(item!.gameObject));
            Assert.True(Host.RunUntil(() => M.timer!.gameObject.activeSelf, 3f), "the countdown never started");
        }

        /// <summary>
        /// Throws if no exhibit has the tag, so a misspelt tag fails at once.
        /// </summary>
        public ItemController Item(string tag) => M.item_coltrollers.First(i => i!.gameObject.tag == tag)!;
        public PlatformController SpotOf(string tag) => M.platformControllers.First(s => s!.data.platformTag == tag)!;

        /// <summary>Drags an exhibit by its middle so that its foot lands on a pedestal.</summary>
        public void Put(string tag, string spotTag) => DragTo(tag, SpotOf(spotTag).transform.position);

        /// <summary>
        /// The given point is where the foot should land, but the finger holds the exhibit by its
        /// middle. The target is therefore raised by TouchRadius.
        /// </summary>
        public void DragTo(string tag, Vector3 world) =>
            Host.Drag(Host.ScreenPointOf(Item(tag).gameObject),
                Host.WorldToScreen(world + new Vector3(0f, Level11Scene.TouchRadius, 0f)), 12);

        public bool Playing(string sound) => SoundManager_Base.Instance!.IsPlaying(sound);

        public void Dispose()
        {
            Scope.Dispose();
            // Statics outlive the host scope, so they are cleared here to give the next test a
            // fresh start.
            Level11Manager.ResetStatics();
        }
    }

    /// <summary>
    /// The same names serve as exhibit tags and platform tags, so Put(tag, tag) is a correct
    /// placement.
    /// </summary>
    static readonly string[] Tags = { "Vase", "Bust", "Crown", "Painting" };

    [Fact]
    public void Every_exhibit_on_its_pedestal_wins_records_the_level_and_loads_level_12()
    {
        using var p = new Play();
        Assert.Equal(Lvl11, SceneManager.GetActiveScene().path);
        p.Host.Step(2);
        Assert.True(p.Playing("Main_Not_7_13"));
        // Despite its name, this counts down: it is 4 while all exhibits are covered and 0 once
        // the last cloth is off.
        Assert.Equal(4, p.M.founded_items);
        p.UntilTouchable();
        Assert.True(p.M.invokeStandstill);
        Assert.Equal(0, p.M.num_help);
        p.UncoverAll();
        Assert.Equal(0, p.M.founded_items);
        Assert.Equal(1, p.M.num_help);
        Assert.All(p.M.item_coltrollers, i => Assert.True(i!.movable && !i.isCovered));

        foreach (var tag in Tags) p.Put(tag, tag);
        // Checked in a second loop, after all four drops, so that a later drop disturbing an
        // earlier exhibit would be noticed.
        foreach (var tag in Tags)
        {
            Assert.Same(p.Item(tag), p.SpotOf(tag).data.item);
            // Exact equality holds because a drop near a pedestal snaps the exhibit to it and does
            // not leave it where the finger let go.
            Assert.Equal(p.SpotOf(tag).transform.localPosition, p.Item(tag).transform.localPosition);
        }

        var win = p.M.buttonsController!.WinPanel[0];
        Assert.True(p.Host.RunUntil(() => win.isShown, 30f), "no win panel");
        Assert.Equal(ResultText.Of(11, "win"), win.Says());
        Assert.True(p.M.level_complete);
        Assert.False(p.M.invokeStandstill);
        Assert.True(p.Playing("Win"));
        // The thief has run off the screen.
        Assert.True(p.M.thief!.transform.localPosition.X < Level11Scene.ThiefAt.X - 400f);

        Assert.True(p.Host.RunUntil(() => SceneManager.GetActiveScene().path == "Levels/Lvl12/Lvl12", 5f));
        Assert.Equal(12, Load.Settings.player.lastLevel);
    }

    /// <summary>
    /// Both cases must end in the same loss. The swap fills all pedestals, which shows that being
    /// occupied is not enough; the other case has only correct placements but one gap.
    /// </summary>
    [Theory]
    [InlineData(false)] // two exhibits swapped
    [InlineData(true)]  // one pedestal left empty
    public void A_wrong_or_empty_pedestal_topples_the_elephant_and_reloads_the_level(bool leaveEmpty)
    {
        using var p = new Play();
        p.UntilTouchable();
        p.UncoverAll();
        if (leaveEmpty)
        {
            foreach (var tag in Tags) if (tag != "Crown") p.Put(tag, tag);
            Assert.True(p.SpotOf("Crown").data.isEmptyObject);
        }
        else
        {
            p.Put("Vase", "Bust");
            p.Put("Bust", "Vase");
            p.Put("Crown", "Crown");
            p.Put("Painting", "Painting");
            // A pedestal accepts an exhibit with a different tag; the mismatch counts only when
            // the result is decided.
            Assert.Same(p.Item("Vase"), p.SpotOf("Bust").data.item);
        }

        // The timer object being switched off marks the end of the countdown, so the result is
        // read only after that.
        Assert.True(p.Host.RunUntil(() => !p.M.timer!.gameObject.activeSelf, 25f));
        Assert.False(p.M.level_complete);
        Assert.True(p.Host.RunUntil(() => p.M.main_anim!.IsPlaying(Level11Manager.EndClip), 3f), "the ending clip never played");
        Assert.Equal(ElephantRig.Down, p.M.skel_el!.AnimationState.GetCurrent(0)!.Animation.Name);
        Assert.True(p.Host.RunUntil(() => p.Playing("SecSad"), 4f), "the guard is never sad");

        var lose = p.M.buttonsController!.LosePanel[0];
        Assert.True(p.Host.RunUntil(() => lose.isShown, 8f), "no lose panel");
        Assert.Equal(ResultText.Of(11, "lose"), lose.Says());
        Assert.True(p.Playing("Lose"));
        // Kept in a local because p.M would follow the static to the new manager, and the change
        // could not be seen.
        var first = p.M;
        Assert.True(p.Host.RunUntil(() => Level11Manager.Instance != first, 5f), "level 11 did not reload");
        Assert.Equal(Lvl11, SceneManager.GetActiveScene().path);
        Assert.Equal(11, Load.Settings.player.lastLevel);
    }

    [Fact]
    public void Covered_exhibits_uncover_on_a_touch_but_only_the_last_cloth_starts_the_countdown()
    {
        using var p = new Play();
        p.UntilTouchable();
        var items = p.M.item_coltrollers;
        // A drag on a covered exhibit uncovers it but does not move it.
        var at = items[0]!.transform.localPosition;
        // An offset of 300 by 200 would plainly show in the position if the covered exhibit could
        // be moved.
        p.DragTo(items[0]!.gameObject.tag, items[0]!.transform.position + new Vector3(300f, 200f, 0f));
        Assert.Equal(at, items[0]!.transform.localPosition);
        // Starts at 1 because the drag above has already uncovered the first exhibit.
        for (int i = 1; i < items.Length; i++) p.Host.Tap(p.Host.ScreenPointOf(items[i]!.gameObject));
        // A cloth counts as gone whether its object is destroyed or only switched off.
        Assert.All(items, i => Assert.False(i!.mask && i.mask!.gameObject.activeSelf));
        Assert.False(p.M.timer!.gameObject.activeSelf);
        // The last cloth goes 0.7 s after its touch.
        p.Host.RunSeconds(0.5f);
        Assert.False(p.M.timer!.gameObject.activeSelf);
        // Half a second has already passed, so a start at 0.7 s falls about 0.2 s into this wait.
        // The two checks together place it between 0.5 and 1 second.
        Assert.True(p.Host.RunUntil(() => p.M.timer!.gameObject.activeSelf, 0.5f));
        Assert.All(items, i => Assert.True(i!.movable));
    }

    [Fact]
    public void Drops_land_on_the_nearer_free_pedestal_stay_put_when_far_and_a_lift_frees_the_pedestal()
    {
        using var p = new Play();
        p.UntilTouchable();
        p.UncoverAll();
        var vase = p.Item("Vase");
        var bust = p.SpotOf("Bust").transform;
        var crown = p.SpotOf("Crown").transform;

        // Between two pedestals, a little nearer the bust's: it lands there.
        var between = Vector3.Lerp(bust.position, crown.position, 0.4f);
        // At 0.4 of the way, the bust's pedestal is 40% of the gap away and the crown's 60%, so
        // the nearer one must win.
        p.DragTo("Vase", between);
        Assert.Same(vase, p.SpotOf("Bust").data.item);
        Assert.Equal(bust.localPosition, vase.transform.localPosition);

        // Lifted off and dropped far from every pedestal: the pedestal is free and the vase stays where it fell.
        var far = bust.position + new Vector3(0f, 330f, 0f);
        p.DragTo("Vase", far);
        Assert.True(p.SpotOf("Bust").data.isEmptyObject);
        Assert.All(p.M.platformControllers, s => Assert.NotSame(vase, s!.data.item));
        // The drop point passes through screen coordinates, so the position is compared with a
        // little slack.
        Assert.True(Vector3.Distance(far, vase.transform.position) < 5f, $"the vase is at {vase.transform.position}, not {far}");
    }

    [Fact]
    public void Left_idle_the_guard_dozes_off_and_a_new_touch_wakes_him_with_his_standing_set()
    {
        using var p = new Play();
        p.UntilTouchable();
        var guard = p.M.security!;
        Assert.True(p.Host.RunUntil(() => LevelManagerBase<Level11Manager>.CurrentAnimation(guard) == "static 2", 12f),
            "the guard never fell asleep");
        Assert.True(p.Playing("Sleep"));
        Assert.True(p.M.scaleHelp!.isPlaying, "no help pulse");

        // A finger already down and held still is no new touch.
        var empty = p.Host.WorldToScreen(new Vector3(0f, 300f, 0f));
        InputFeed.PointerDown(0, empty);
        p.Host.Step(2);
        Assert.False(p.Playing("Sleep"));
        // Waking may choose any clip of the standing set, so the test accepts each name in it.
        Assert.Contains(LevelManagerBase<Level11Manager>.CurrentAnimation(guard), guard.Static.Names);
        Assert.False(p.M.scaleHelp!.isPlaying);
        float woke = p.M.t_input;
        p.Host.RunSeconds(1f);
        // An unchanged t_input after a second of holding still shows that a resting finger is not
        // taken as fresh input.
        Assert.Equal(woke, p.M.t_input);
        InputFeed.PointerUp(0);
        p.Host.Step();
    }
}
