/*
 * Plays level 4, where one tap on an exhibit decides the outcome: the crown, number 5, wins and
 * the other four lose. The nested Play class owns the host, waits for the opening clip and turns
 * exhibit numbers into taps and state checks. The pick is kept in the static
 * ItemController.choosen_num, where -1 means none, and the first tap locks it. From there the
 * tests follow a chain of clips, falls and sounds to the result panel and the scene change,
 * checking each stage before the next one replaces it.
 */
using Components.Sound;
using Engine.Animation;
using Game.Tests.Support;
using Levels.Common;
using Levels.Lvl4;
using Levels.Panels;

namespace Game.Tests.Level04;

/// <summary>Level 4 played through the real scene, by input only, in strict content mode.</summary>
public class Level4PlaythroughTests
{
    const string Lvl4 = "Levels/Lvl4/Lvl4";

    /// <summary>
    /// Must be disposed to release its host. M is looked up at each use, so after a reload it no
    /// longer gives the manager the test began with.
    /// </summary>
    sealed class Play : IDisposable
    {
        public readonly HostScope Scope;
        public HeadlessHost Host => Scope.Host;
        public Level4Manager M => Level4Manager.Instance!;

        public Play()
        {
            Scope = new HostScope(GameHost.Create());
            var op = GameBoot.Start(Lvl4);
            Assert.True(Host.RunUntil(() => op.isDone, 5f));
            Load.Settings.player.lastLevel = 4;
        }

        /// <summary>Runs until the opening clip has ended and the exhibits can be tapped.</summary>
        public void UntilPlay() =>
            Assert.True(Host.RunUntil(() => M.btns.All(b => b!.interactable), 10f), "the exhibits never became tappable");

        /// <summary>
        /// Finds an exhibit by its own number, which need not be its place in the array. An unknown
        /// number throws here.
        /// </summary>
        public ItemController Item(int num) => M.item_controllers.First(i => i!.num == num)!;

        /// <summary>Taps the middle of an exhibit's picture.</summary>
        public void Tap(int num) => Host.Tap(Host.WorldToScreen(Item(num).transform.position + new Vector3(0, 100, 0)));

        /// <summary>
        /// True while the fall clip plays, so it is false both before the fall and after it has
        /// finished.
        /// </summary>
        public bool Falling(int num) => Item(num).GetComponent<ClipAnimation>()!.IsPlaying(Level4ItemClips.FallClip);

        public bool Playing(string sound) => SoundManager_Base.Instance!.IsPlaying(sound);

        public string Guard => LevelManagerBase<Level4Manager>.CurrentAnimation(M.security);

        /// <summary>
        /// Gives the name of the clip that the "Broken" track list is playing, which tells the
        /// sound of the amphora alone, broke1, from that of the wrong choice, broke4. It throws
        /// when nothing in that list is playing.
        /// </summary>
        public string Broken => SoundManager_Base.Instance!.currentManager!.trackLists.First(c => c.name == "Broken").currentPlaying.name;

        public void Dispose() => Scope.Dispose();
    }

    [Fact]
    public void The_crown_sends_the_guard_away_the_thief_drops_the_amphora_and_level_5_loads()
    {
        using var p = new Play();
        Assert.Equal(Lvl4, SceneManager.GetActiveScene().path);
        p.Host.Step(2);
        Assert.True(p.Playing("Main_Not_7_13"));

        // Taps during the opening clip do nothing.
        p.Host.RunSeconds(1.5f);
        p.Tap(5);
        // The tap lands on the crown, the winning exhibit, so had it been accepted the number
        // would be 5.
        Assert.Equal(-1, ItemController.choosen_num);

        p.UntilPlay();
        Assert.Equal(Level4Manager.ThiefPose, LevelManagerBase<Level4Manager>.CurrentAnimation(p.M.thief));
        var advice = p.M.GetComponent<Game.Components.WalkThroughAdvice>()!;
        Assert.True(advice.go_wtAdvice != null && advice.main_anim!.isPlaying, "the advice is not showing");
        p.Tap(5);
        Assert.Equal(5, ItemController.choosen_num);
        Assert.False(p.Item(5).handler!.interactable);
        Assert.True(p.Item(5).EnableOnClick[0]!.activeSelf, "the tapped exhibit is not lit");
        Assert.Null(advice.go_wtAdvice); // a pick ends the advice
        Assert.False(advice.main_anim!.isPlaying);
        // The pick and the lit exhibit are checked straight after the tap, but the clip needs
        // frames to get going.
        p.Host.Step(2);
        Assert.True(p.M.GetComponent<ClipAnimation>()!.IsPlaying(Level4Manager.CompleteMoveClip));

        // A second tap, on another exhibit, is ignored.
        p.Tap(1);
        Assert.Equal(5, ItemController.choosen_num);
        Assert.False(p.Item(1).EnableOnClick[0]!.activeSelf);

        Assert.True(p.Host.RunUntil(() => LevelManagerBase<Level4Manager>.CurrentAnimation(p.M.thief) == Level4Manager.ThiefJump, 3f), "the thief never jumped");
        // ThiefKnocks is a position in the array, unlike the exhibit numbers passed to p.Item.
        var knocked = p.M.item_controllers[Level4Manager.ThiefKnocks]!;
        Assert.True(p.Host.RunUntil(() => knocked.GetComponent<ClipAnimation>()!.IsPlaying(Level4ItemClips.FallClip), 1f));
        // The level counts as won while the amphora is still falling; its crash and the win panel
        // follow.
        Assert.True(p.M.level_complete);
        Assert.True(p.Host.RunUntil(() => p.Broken == "broke1", 2f));
        Assert.False(p.Falling(5), "the crown fell though it was the right choice");

        var win = p.M.buttonsController!.WinPanel[0];
        Assert.True(p.Host.RunUntil(() => win.isShown, 3f), "no win panel");
        Assert.Equal(ResultText.Of(4, "win"), win.Says());
        Assert.True(p.Playing("Win"));
        Assert.False(p.M.buttonsController.LosePanel[0].isShown);
        Assert.True(p.Host.RunUntil(() => SceneManager.GetActiveScene().path == "Levels/Lvl5/Lvl5", 5f));
        Assert.Equal(5, Load.Settings.player.lastLevel);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void A_wrong_exhibit_makes_the_guard_argue_then_every_exhibit_falls_and_the_level_reloads(int num)
    {
        using var p = new Play();
        p.UntilPlay();
        p.Tap(num);
        p.Host.Step(2);
        Assert.Equal("arr", p.Guard);
        Assert.True(p.Playing("SecArgue"));
        Assert.False(p.M.GetComponent<ClipAnimation>()!.IsPlaying(Level4Manager.CompleteMoveClip));

        // Only the first tap counts, even before anything has fallen.
        int other = num == 1 ? 2 : 1;
        p.Tap(other);
        p.Tap(5);
        Assert.Equal(num, ItemController.choosen_num);

        // Brackets the moment of the drop. The exhibit must still stand about 0.3 seconds before
        // t_toDrop has passed and must be falling within the next 0.6.
        p.Host.RunSeconds(ItemController.t_toDrop - 0.3f);
        Assert.False(p.Falling(num), "fell before its two seconds");
        Assert.True(p.Host.RunUntil(() => p.Falling(num), 0.6f), "the tapped exhibit did not fall");
        // Until the picked exhibit lands, the rest of the row has to stay up.
        Assert.All(p.M.item_controllers, i => Assert.True(i!.num == num || !p.Falling(i.num)));

        // It lands: the guard is sad and the rest of the row comes down, the crown too.
        Assert.True(p.Host.RunUntil(() => p.M.item_controllers.All(i => p.Falling(i!.num) || i.num == num), 2f));
        // The picked exhibit was exempt from the wait above because its own fall clip may be over
        // by the time the others start theirs.
        Assert.True(p.Host.RunUntil(() => p.Guard == "sad", 0.5f));
        Assert.True(p.Playing("SecSad"));
        Assert.Equal("broke4", p.Broken);
        Assert.False(p.M.level_complete);

        // The panel waits for the last fall.
        var lose = p.M.buttonsController!.LosePanel[0];
        Assert.False(lose.isShown);
        Assert.True(p.Host.RunUntil(() => lose.isShown, 3f), "no lose panel");
        Assert.Equal(ResultText.Of(4, "lose"), lose.Says());
        // Every exhibit adds to dropped_cnt, the picked one included, and the panel appears once
        // the count has reached the length of the row.
        Assert.Equal(p.M.item_controllers.Length, p.M.dropped_cnt);
        Assert.True(p.Playing("Lose"));

        // Held on to because p.M changes with the reload, and the wait below needs the old manager
        // to compare with.
        var first = p.M;
        Assert.True(p.Host.RunUntil(() => Level4Manager.Instance != first, 5f), "level 4 did not reload");
        Assert.Equal(Lvl4, SceneManager.GetActiveScene().path);
        Assert.Equal(4, Load.Settings.player.lastLevel);
        // The new attempt starts with nothing picked.
        p.Host.Step(2);
        // A static field is not cleared by loading a scene, so the new attempt has to reset it;
        // otherwise the old pick would block every tap.
        Assert.Equal(-1, ItemController.choosen_num);
    }

    [Fact]
    public void Left_alone_the_guard_dozes_off_and_a_click_wakes_him()
    {
        using var p = new Play();
        p.UntilPlay();
        // The guard's sleep is timed from this flag, which is raised after the exhibits have
        // become tappable.
        Assert.True(p.Host.RunUntil(() => p.M.invokeStandstill, 6f), "the advice never armed the idle hint");
        Assert.True(p.Host.RunUntil(() => p.Guard == "static 2", 12f), "the guard never fell asleep");
        Assert.True(p.Playing("Sleep"));
        Assert.True(p.M.scaleHelp!.isPlaying);

        // A click on the empty floor: awake, quiet, and no exhibit picked.
        p.Host.Tap(p.Host.WorldToScreen(new Vector3(-600, -480, 0)));
        p.Host.Step(2);
        Assert.Equal("statick", p.Guard);
        Assert.False(p.Playing("Sleep"));
        Assert.False(p.M.scaleHelp.isPlaying);
        // Waking the guard must not use up the single pick of the attempt.
        Assert.Equal(-1, ItemController.choosen_num);
    }

    [Fact]
    public void Opening_the_help_page_disarms_the_idle_hint_for_the_rest_of_the_attempt()
    {
        using var p = new Play();
        p.UntilPlay();
        // The hint has to be armed first, or finding it disarmed after the help page opens would
        // prove nothing.
        Assert.True(p.Host.RunUntil(() => p.M.invokeStandstill, 6f));
        var help = p.M.buttonsController!.help!;
        p.Host.TapObject(help.gameObject);
        p.Host.Step(2);
        Assert.True(p.M.buttonsController.help_panel.isShown);
        Assert.False(p.M.invokeStandstill);
        // The same button closes the page again. Closing it does not arm the hint a second time.
        p.Host.TapObject(help.gameObject);
        p.Host.Step(2);
        Assert.False(p.M.buttonsController.help_panel.isShown);

        // Longer than the twelve seconds within which the guard falls asleep in the test above, so
        // a hint that was still armed would have shown by now.
        p.Host.RunSeconds(14f);
        Assert.NotEqual("static 2", p.Guard);
        Assert.False(p.M.scaleHelp!.isPlaying);
    }
}
