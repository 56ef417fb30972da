/*
 * Starts level 5 in a headless host, plays it with simulated taps and checks how the doors swap,
 * win and lose. A playthrough test builds a Play, which seeds Random and waits for the scene to
 * load, then calls UntilChoice to run the host until a door can be picked. From there the test
 * taps a door and waits for the panel, sound or scene that should follow. DoorSwapTests needs no
 * scene: it calls the static SwapDoors on doors it builds itself. The swap counter and the
 * manager's Instance are static, so they are read while the host scope of that test is open, and
 * disposing the scope ends the test.
 */
using Components.Sound;
using Engine.Animation;
using Game.Tests.Support;
using Levels.Lvl5;
using Levels.Panels;

namespace Game.Tests.Level05;

/// <summary>Level 5 played through the real scene, by input only, in strict content mode.</summary>
public class Level5PlaythroughTests
{
    const string Lvl5 = "Levels/Lvl5/Lvl5";

    sealed class Play : IDisposable
    {
        public readonly HostScope Scope;
        public HeadlessHost Host => Scope.Host;
        /// <summary>
        /// Looked up again on each use, so after a reload it returns the new manager. A test that
        /// must notice the reload keeps the old one in a local first.
        /// </summary>
        public Level5Manager M => Level5Manager.Instance!;

        public Play(int seed = 5)
        {
            Scope = new HostScope(GameHost.Create());
            // Seeded before the scene starts, so that what the level draws from Random is the same
            // on each run with the same seed.
            Random.InitState(seed);
            var op = GameBoot.Start(Lvl5);
            // RunUntil gives false when the time limit passes first, so the assertion turns a
            // scene that never loads into a failure instead of a hang.
            Assert.True(Host.RunUntil(() => op.isDone, 5f));
            // Gives the later checks a known start: a win must raise this to 6 and a loss must
            // leave it at 5.
            Load.Settings.player.lastLevel = 5;
        }

        /// <summary>Runs the opening, the advice and every swap, until the doors can be chosen.</summary>
        public void UntilChoice() =>
            Assert.True(Host.RunUntil(() => M.isChoosing, 40f), "the doors never became selectable");

        /// <summary>
        /// Goes by the winDoor flag and not by place, since the doors trade slots. If several doors
        /// match, the first in the order of M.doors is returned.
        /// </summary>
        public DoorController Door(bool win) => M.doors.First(d => d!.winDoor == win)!;

        public void TapDoor(DoorController door) => Host.Tap(Host.ScreenPointOf(door.gameObject));

        public bool Playing(string sound) => SoundManager_Base.Instance!.IsPlaying(sound);

        public void Dispose() => Scope.Dispose();
    }

    [Theory]
    [InlineData(5)]
    [InlineData(77)]
    public void Tapping_the_door_the_thief_went_through_wins_wherever_it_has_moved(int seed)
    {
        using var p = new Play(seed);
        // Taken before the swapping starts. The variable follows the door object, so it still
        // means the thief's door after eleven swaps have moved it.
        var thiefDoor = p.M.doors[1]!;
        Assert.True(thiefDoor.winDoor);
        Assert.True(p.Host.RunUntil(() => !p.M.thief, 10f), "the thief never went through his door");
        Assert.True(p.M.invokeStandstill);

        p.UntilChoice();
        Assert.Equal(11, DoorController.num_swap);
        Assert.False(p.Playing(Level5Manager.SwapSound));
        Assert.All(p.M.doors, d => Assert.True(d!.GetComponent<BoxCollider2D>()!.enabled));
        // The slots are still a permutation of 1..3.
        Assert.Equal(new[] { 1, 2, 3 }, p.M.doors.Select(d => d!.Position).OrderBy(x => x));
        // Position counts from 1 and SlotX from 0, so a door in slot 3 must stand at SlotX[2]. The
        // last argument compares to three decimals.
        Assert.Equal(Level5Scene.SlotX[thiefDoor.Position - 1], thiefDoor.transform.localPosition.X, 3);

        p.TapDoor(thiefDoor);
        // A second tap while the guard runs changes nothing.
        p.Host.Step(3);
        // Aimed at a losing door on purpose: if this tap counted, level_complete would not stay
        // true.
        p.TapDoor(p.Door(win: false));
        Assert.True(p.M.hasChosen);
        Assert.True(p.M.level_complete);
        Assert.True(p.Playing(Level5Manager.GuardRunSound));

        var win = p.M.buttonsController!.WinPanel[0];
        Assert.True(p.Host.RunUntil(() => win.isShown, 10f), "no win panel");
        Assert.Equal(ResultText.Of(5, "win"), win.Says());
        Assert.False(p.M.security!.gameObject.activeSelf);
        Assert.False(p.M.thief_lose!.gameObject.activeSelf);
        Assert.True(p.Playing("Win"));
        Assert.Equal(11, DoorController.num_swap);
        Assert.True(p.Host.RunUntil(() => SceneManager.GetActiveScene().path == "Levels/Lvl6/Lvl6", 5f));
        Assert.Equal(6, Load.Settings.player.lastLevel);
    }

    [Fact]
    public void A_wrong_door_drops_the_thief_in_front_of_it_and_reloads_the_level()
    {
        using var p = new Play();
        p.UntilChoice();
        var wrong = p.Door(win: false);
        p.TapDoor(wrong);
        Assert.False(p.M.level_complete);

        Assert.True(p.Host.RunUntil(() => p.M.thief_lose!.gameObject.activeSelf, 10f), "the thief did not drop");
        Assert.Equal(wrong.transform.localPosition.X, p.M.thief_lose!.transform.localPosition.X, 3);
        // The lose panel has to wait for the landing; while he is still falling it must be hidden.
        Assert.False(p.M.buttonsController!.LosePanel[0].isShown);
        // GetCurrent(0) can be null while no animation runs on the track. The comparison is then
        // false and the wait simply goes on.
        Assert.True(p.Host.RunUntil(() => p.M.thief_lose.AnimationState.GetCurrent(0)?.Animation.Name == Level5Manager.DropAnimation, 5f),
            "the thief never landed");
        Assert.Equal(Level5Scene.FloorY, p.M.thief_lose.transform.localPosition.Y, 3);

        var lose = p.M.buttonsController!.LosePanel[0];
        Assert.True(p.Host.RunUntil(() => lose.isShown, 6f), "no lose panel after the landing");
        Assert.Equal(ResultText.Of(5, "lose"), lose.Says());
        Assert.True(p.Playing("Lose"));
        // The reloaded scene has the same path, so a changed Instance is what proves that a reload
        // took place.
        var first = p.M;
        Assert.True(p.Host.RunUntil(() => Level5Manager.Instance != first, 5f), "level 5 did not reload");
        Assert.Equal(Lvl5, SceneManager.GetActiveScene().path);
        Assert.Equal(5, Load.Settings.player.lastLevel);
    }

    [Fact]
    public void The_next_swap_waits_for_both_doors_and_there_are_eleven_in_all()
    {
        using var p = new Play();
        // Stops at the first swap, while its two doors are still on their way.
        Assert.True(p.Host.RunUntil(() => DoorController.num_swap == 1, 20f), "the swapping never started");
        Assert.True(p.Playing(Level5Manager.SwapSound));
        var pair = p.M.doors.Where(d => d!.moving).ToArray();
        Assert.Equal(2, pair.Length);

        // The first door of the pair arrives: nothing new starts.
        pair[0]!.animation!.Stop();
        // With both clips stopped, the test ends the moves itself and so decides which door
        // arrives first.
        pair[1]!.animation!.Stop();
        // Each door takes over the other's slot: a pair in slots 1 and 3 gives to0 = 3 and to1 =
        // 1. Both are read before the first EndMove, while the positions are still the old ones.
        int to0 = pair[1]!.Position, to1 = pair[0]!.Position;
        pair[0]!.EndMove(to0);
        Assert.Equal(1, DoorController.num_swap);
        Assert.True(pair[1]!.moving);
        Assert.Single(p.M.doors, d => d!.moving);
        // The second one does.
        pair[1]!.EndMove(to1);
        // No host step lies between EndMove and this check, so the next swap has to start inside
        // the call for the second door.
        Assert.Equal(2, DoorController.num_swap);
        Assert.Equal(2, p.M.doors.Count(d => d!.moving));

        p.UntilChoice();
        Assert.Equal(11, DoorController.num_swap);
        // Two more seconds show that the count stops at eleven and does not merely pass through
        // it.
        p.Host.RunSeconds(2f);
        Assert.Equal(11, DoorController.num_swap);
        Assert.DoesNotContain(p.M.doors, d => d!.moving);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Opening_help_once_silences_the_idle_pulse_for_the_rest_of_the_level(bool openHelp)
    {
        using var p = new Play();
        Assert.True(p.Host.RunUntil(() => p.M.invokeStandstill, 10f));
        var hud = p.M.buttonsController!;
        if (openHelp)
        {
            p.Host.TapObject(hud.help!.gameObject);
            p.Host.Step(2);
            Assert.True(p.M.isPaused);
            // The same button closes the help again, which must also lift the pause.
            p.Host.TapObject(hud.help!.gameObject);
            p.Host.Step(2);
            Assert.False(p.M.isPaused);
        }
        p.Host.RunSeconds(9f);
        // Both cases wait the same nine seconds without input. Only the run that never opened help
        // may show the pulse, so both expected values are the opposite of openHelp.
        Assert.Equal(!openHelp, p.M.scaleHelp!.isPlaying);
        Assert.Equal(!openHelp, p.M.invokeStandstill);
    }
}

/// <summary>The random draw of a swap, on bare doors in slots 1..N.</summary>
public class DoorSwapTests
{
    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    public void Every_swap_picks_an_ordered_pair_of_different_slots_uniformly(int n)
    {
        using var scope = new HostScope(GameHost.Create());
        // A fixed seed repeats the same draws on each run, so the tolerance below cannot fail by
        // chance now and then.
        Random.InitState(1234);
        var clips = Level5Scene.SwapClips(n);
        var doors = new DoorController[n];
        for (int i = 0; i < n; i++)
        {
            var go = new GameObject("Door" + i);
            var anim = go.AddComponent<ClipAnimation>();
            anim.playAutomatically = false;
            anim.With(clips);
            doors[i] = go.AddComponent<DoorController>();
            // Slots count from 1 while the array counts from 0.
            doors[i].Position = i + 1;
            doors[i].animation = anim;
        }
        scope.Host.Step();

        var counts = new Dictionary<(int, int), int>();
        const int draws = 1200;
        // The counter is static and must start at zero here, or the total after the loop would not
        // equal draws.
        DoorController.DropSwapNums();
        for (int k = 0; k < draws; k++)
        {
            DoorController.SwapDoors();
            var moving = doors.Where(d => d.moving).ToArray();
            Assert.Equal(2, moving.Length);
            // Each door of the pair plays the clip from its own slot to the other's.
            var a = moving[0].Position; var b = moving[1].Position;
            Assert.NotEqual(a, b);
            // For doors in slots 1 and 3, the first must play ClipName(1, 3) and the second
            // ClipName(3, 1).
            Assert.True(moving[0].animation!.IsPlaying(DoorController.ClipName(a, b)));
            Assert.True(moving[1].animation!.IsPlaying(DoorController.ClipName(b, a)));
            // Sorted, so that a swap of 3 and 1 is counted together with one of 1 and 3.
            var pair = (Math.Min(a, b), Math.Max(a, b));
            counts[pair] = counts.GetValueOrDefault(pair) + 1;
            // The host is not stepped in this loop, so the clips never finish. The flags are
            // cleared by hand, or the next round would find doors of this one still moving.
            foreach (var d in moving) d.moving = false;
        }
        Assert.Equal(draws, DoorController.num_swap);
        // Every pair of slots comes up about equally often (with two doors, always the same pair).
        int pairs = n * (n - 1) / 2;
        Assert.Equal(pairs, counts.Count);
        // Three doors make 3 pairs, 1200 / 3 = 400 expected draws and a range of 340 to 460. Two
        // doors make one pair, which takes all 1200.
        Assert.All(counts.Values, c => Assert.InRange(c, draws / pairs * 0.85, draws / pairs * 1.15));
    }
}
