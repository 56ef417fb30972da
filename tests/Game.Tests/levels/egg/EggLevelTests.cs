/*
 * Plays the egg level: eggs roll down ramps one step per tick, and the guard must stand at the
 * ramp an egg leaves. StartLevel loads the real scene and runs its first tick; most rule tests
 * then empty the ramps, place eggs by hand and call InvCreate for one tick at a chosen moment.
 * Manager reads the static LevelEggManager.Instance, so it is valid only after the scene has
 * loaded and changes when the level restarts. Step 0 is the top of a ramp and its capacity is the
 * index of the last step.
 */
using System.Globalization;
using Engine.UI;
using Game.Objects;
using Game.Tests.Support;
using Levels.LvlEgg;

namespace Game.Tests.LvlEgg;

public class EggLevelTests
{
    const string EggScene = "Levels/Egg/Egg";
    const string MenuScene = "Levels/MainMenu/MainMenu";

    static HostScope StartLevel()
    {
        var scope = new HostScope(GameHost.Create());
        var op = GameBoot.Start(EggScene);
        // Loading spreads over frames, so the host has to run until the operation reports that it
        // is done.
        Assert.True(scope.Host.RunUntil(() => op.isDone), "the egg level did not load");
        scope.Host.Step(); // the manager's first run: the first tick
        return scope;
    }

    /// <summary>
    /// Looked up on each use, so it follows a restart; a test that needs the old manager has to
    /// keep its own reference.
    /// </summary>
    static LevelEggManager Manager => LevelEggManager.Instance!;

    static PlatformController Ramp(PosType type)
    {
        foreach (var r in Manager.Platforms)
            if (r.type == type) return r;
        throw new InvalidOperationException("no ramp " + type);
    }

    /// <summary>Empties every ramp, so the test can lay out the eggs it needs.</summary>
    static void ClearRamps()
    {
        foreach (var r in Manager.Platforms)
        {
            foreach (var s in r.states)
            {
                // The egg stays in the pool but is marked free and hidden, so PlaceEgg or the next
                // tick can take it again.
                if (s.egg != null) { s.egg.type = PosType.Null; s.egg.gameObject.SetActive(false); }
                s.egg = null;
            }
            while (r.Ammount > 0) r.Pop();
        }
    }

    /// <summary>
    /// Takes the first free egg of the pool and creates one only if there is none. Push goes with
    /// SetItem because a ramp's count is kept apart from its steps; without it the count would be
    /// wrong when the egg leaves.
    /// </summary>
    static EggController PlaceEgg(PosType ramp, int step)
    {
        EggController? egg = null;
        foreach (var e in Manager.Eggs)
            if (!e.isActive) { egg = e; break; }
        egg ??= EggController.Create()!;
        var r = Ramp(ramp);
        r.Push();
        r.states[step].SetItem(egg, ramp);
        return egg;
    }

    [Fact]
    public void The_pools_first_new_egg_of_each_kind_comes_built_with_the_scene()
    {
        using var scope = StartLevel();
        var parent = Manager.Eggs[0].transform.parent!;
        // What the scene built ahead, waiting asleep under the eggs' parent, by kind.
        var ahead = new Dictionary<int, GameObject>();
        for (int i = 0; i < parent.childCount; i++)
        {
            var holder = parent.GetChild(i);
            // A holder counts only if its single child is an egg. The digits after the prefix give
            // the kind, so "Egg_3" is filed under 3.
            if (holder.childCount == 1 && holder.GetChild(0).gameObject.GetComponent<EggController>() is { } e)
                ahead[int.Parse(holder.GetChild(0).gameObject.name["Egg_".Length..], CultureInfo.InvariantCulture)] = e.gameObject;
        }
        // Kinds run from 1 to EggController.Kinds without a gap.
        Assert.Equal(Enumerable.Range(1, EggController.Kinds), ahead.Keys.Order());
        for (int kind = 1; kind <= EggController.Kinds; kind++)
        {
            // The first request for a kind must return the very object built ahead, moved from its
            // holder to the eggs' parent.
            var egg = Object.Instantiate(Resources.Load<Template>(EggController.ResourcePath(kind))!, parent);
            Assert.Same(ahead[kind], egg);
            Assert.Same(parent, egg.transform.parent);
        }
        // A second egg of a kind is built when it is asked for.
        var fresh = Object.Instantiate(Resources.Load<Template>(EggController.ResourcePath(1))!, parent);
        Assert.NotSame(ahead[1], fresh);
        Assert.NotNull(fresh.GetComponent<EggController>());
    }

    [Fact]
    public void Ticks_come_after_two_seconds_and_each_one_a_hundredth_sooner()
    {
        using var scope = StartLevel();
        var host = scope.Host;
        // Time is counted from just after the first tick.
        float start = Time.time;
        // The first tick ran at once and shortened the next interval.
        Assert.Equal(1.99f, Manager.time_spawn, 3);

        // The shortened value applies one interval later: the second tick still comes 2 s after
        // the first. Each pair of checks looks shortly before and shortly after an expected tick.
        host.RunUntil(() => Time.time - start >= 1.95f);
        Assert.Equal(1.99f, Manager.time_spawn, 3);
        host.RunUntil(() => Time.time - start >= 2.05f);
        Assert.Equal(1.98f, Manager.time_spawn, 3);

        // The third tick comes 1.99 s after the second, not 2 s.
        host.RunUntil(() => Time.time - start >= 3.95f);
        Assert.Equal(1.98f, Manager.time_spawn, 3);
        // The third tick is due at 2 + 1.99 = 3.99 s, between the checks at 3.95 and 4.02.
        host.RunUntil(() => Time.time - start >= 4.02f);
        Assert.Equal(1.97f, Manager.time_spawn, 3);
    }

    [Fact]
    public void The_interval_stops_shrinking_just_under_the_fastest_after_166_steps()
    {
        using var scope = new HostScope(GameHost.Create());
        // Ticks called one after another, without a scene: only the interval matters here.
        var manager = new GameObject("Egg").AddComponent<LevelEggManager>();
        float before = manager.time_spawn;
        int reductions = 0;
        // 400 ticks are far more than the interval needs to reach its floor, so the rest show that
        // it stays there.
        for (int i = 0; i < 400; i++)
        {
            manager.InvCreate();
            if (manager.time_spawn != before) reductions++;
            before = manager.time_spawn;
        }
        // From 2 s, 166 steps of 0.01 take off 1.66 and leave about 0.34. The range below allows
        // for rounding that builds up over the steps.
        Assert.Equal(166, reductions);
        Assert.InRange(manager.time_spawn, 0.335f, 0.35f);
    }

    [Fact]
    public void An_egg_leaving_the_ramp_where_the_guard_stands_is_caught_and_counted()
    {
        using var scope = StartLevel();
        ClearRamps();
        // The guard's starting place is a premise of this test: the egg is put on the same ramp.
        Assert.Equal(PosType.BotRight, Manager.security!.Type);
        var ramp = Ramp(PosType.BotRight);
        // On the last step, the egg leaves the ramp at the very next tick.
        var egg = PlaceEgg(PosType.BotRight, ramp.capacity);

        Manager.InvCreate();

        Assert.Null(ramp.states[ramp.capacity].egg);
        Assert.Equal(1u, Manager.counter);
        Assert.Equal("1", Manager.t_counter!.text);
        // Counted off the ramp; only this tick's new egg may be counted on it again.
        Assert.Equal(ramp.states[0].isActive ? 1 : 0, ramp.Ammount);
        Assert.False(Manager.fail!.activeSelf);
    }

    [Fact]
    public void A_missed_egg_breaks_ends_the_game_and_the_menu_follows()
    {
        using var scope = StartLevel();
        ClearRamps();
        // The guard stands at the bottom right, so nobody catches an egg leaving the top left
        // ramp.
        var egg = PlaceEgg(PosType.TopLeft, Ramp(PosType.TopLeft).capacity);
        var rolling = PlaceEgg(PosType.BotLeft, 1);

        Manager.InvCreate();

        Assert.True(egg.isActive); // the broken egg stays where it was drawn
        // The other egg still makes its move from step 1 to 2 in the tick that loses the game.
        Assert.Same(rolling, Ramp(PosType.BotLeft).states[2].egg);
        // The ticks run on, faster still, but nothing rolls any more.
        float interval = Manager.time_spawn;
        Manager.InvCreate();
        Assert.Same(rolling, Ramp(PosType.BotLeft).states[2].egg);
        Assert.True(Manager.time_spawn < interval);
        Assert.Equal(0u, Manager.counter);
        Assert.True(Manager.fail!.activeSelf);
        foreach (var go in Manager.deactivates) Assert.False(go.activeSelf);
        // Either of the two sounds is accepted for the break.
        Assert.True(SoundManagerPlaying("VaseBroken") || SoundManagerPlaying("Noise"));

        // The loss stays on screen for a while: after 0.9 s the egg scene is still active.
        scope.Host.RunSeconds(0.9f);
        Assert.Equal(EggScene, SceneManager.GetActiveScene().path);
        Assert.True(scope.Host.RunUntil(() => SceneManager.GetActiveScene().path == MenuScene, 3f));
        Assert.Equal(1f, Time.timeScale);
    }

    static bool SoundManagerPlaying(string key) => global::Components.Sound.SoundManager_Base.Instance!.IsPlaying(key);

    [Fact]
    public void A_tick_rolls_every_egg_one_step_before_it_picks_the_ramp_for_a_new_one()
    {
        using var scope = StartLevel();
        ClearRamps();
        var eggs = new List<EggController>();
        foreach (var r in Manager.Platforms) eggs.Add(PlaceEgg(r.type, 0));
        // A second egg right below the first shows that two on one ramp both advance and neither
        // overwrites the other.
        var second = PlaceEgg(PosType.TopLeft, 1);

        Manager.InvCreate();

        // Every top was taken, but rolling freed them all: exactly one new egg starts.
        for (int i = 0; i < eggs.Count; i++)
        {
            var r = Manager.Platforms[i];
            Assert.Same(eggs[i], r.states[1].egg);
            Assert.Equal(r.type, eggs[i].type);
        }
        Assert.Same(second, Ramp(PosType.TopLeft).states[2].egg);
        int tops = 0;
        foreach (var r in Manager.Platforms) if (r.states[0].isActive) tops++;
        Assert.Equal(1, tops);
        // The eggs placed at the tops, the second one on the top left and the new one: with four
        // ramps that makes 6.
        Assert.Equal(eggs.Count + 2, ActiveEggs());
    }

    [Fact]
    public void Each_egg_moves_exactly_one_step_per_tick_down_to_the_end()
    {
        using var scope = StartLevel();
        ClearRamps();
        var ramp = Ramp(PosType.TopRight);
        var egg = PlaceEgg(PosType.TopRight, 0);
        // The loop includes the capacity, since the last step is still on the ramp; one more tick
        // would take the egg off.
        for (int k = 1; k <= ramp.capacity; k++)
        {
            Manager.InvCreate();
            Assert.Same(egg, ramp.states[k].egg);
            Assert.Equal(ramp.states[k].position.X, egg.transform.localPosition.X, 2);
            Assert.Equal(ramp.states[k].euler.Z, egg.transform.localEulerAngles.Z, 2);
        }
    }

    static int ActiveEggs()
    {
        int n = 0;
        foreach (var e in Manager.Eggs) if (e.isActive) n++;
        return n;
    }

    [Fact]
    public void The_pool_reuses_a_caught_egg_before_making_a_new_one()
    {
        using var scope = StartLevel();
        ClearRamps();
        var egg = PlaceEgg(PosType.BotRight, Ramp(PosType.BotRight).capacity);
        // The pool size is noted after placing, since placing may itself have created an egg.
        int pool = Manager.Eggs.Count;

        Manager.InvCreate(); // catches it and starts the next egg from the pool

        Assert.Equal(pool, Manager.Eggs.Count);
        // The caught egg is in play again after the same tick, so it must be freed before the new
        // egg is chosen.
        Assert.True(egg.isActive);
        Assert.NotEqual(PosType.Null, egg.type);
    }

    [Fact]
    public void New_eggs_come_from_the_nine_egg_templates_under_the_first_eggs_parent()
    {
        using var scope = StartLevel();
        var parent = Manager.Eggs[0].transform.parent;
        var seen = new HashSet<string>();
        // If the nine kinds are equally likely, the chance that 200 draws miss any of them is
        // below one in a billion.
        for (int i = 0; i < 200; i++)
        {
            var egg = EggController.Create()!;
            Assert.Same(parent, egg.transform.parent);
            // Create adds the egg to the manager's pool itself, at the end.
            Assert.Same(egg, Manager.Eggs[^1]);
            seen.Add(egg.name);
        }
        var expected = new HashSet<string>();
        for (int k = 1; k <= 9; k++) expected.Add("Egg_" + k);
        Assert.Equal(expected, seen);
    }

    /// <summary>
    /// Each row gives the ramps whose top is taken, by index, and then the indexes a new egg may
    /// use. With all four taken nothing is allowed.
    /// </summary>
    public static TheoryData<bool[], int[]> FreeTops => new()
    {
        { new[] { true, true, true, true }, Array.Empty<int>() },
        { new[] { true, false, true, true }, new[] { 1 } },
        { new[] { false, true, false, true }, new[] { 0, 2 } },
        { new[] { false, false, false, false }, new[] { 0, 1, 2, 3 } },
    };

    [Theory]
    [MemberData(nameof(FreeTops))]
    public void A_new_egg_goes_only_to_a_ramp_whose_top_step_is_free(bool[] taken, int[] allowed)
    {
        using var scope = StartLevel();
        ClearRamps();
        for (int i = 0; i < taken.Length; i++)
            if (taken[i]) PlaceEgg(Manager.Platforms[i].type, 0);
        var picked = new HashSet<int>();
        // The choice is random, so it is repeated until each allowed ramp has almost surely come
        // up. A null result means no top is free and is not counted.
        for (int n = 0; n < 100; n++)
        {
            var ramp = PlatformExtansion.GetEmpty(Manager.Platforms);
            if (ramp != null) picked.Add(Array.IndexOf(Manager.Platforms, ramp));
        }
        Assert.Equal(new HashSet<int>(allowed), picked);
    }

    /// <summary>
    /// The letters name a corner directly, while an arrow changes only height or side. In the last
    /// row Q leads to the top left, Down to the bottom left and Right to the bottom right. The
    /// single arrows start from the guard's first place at the bottom right.
    /// </summary>
    public static TheoryData<KeyCode[], PosType> Keys => new()
    {
        { new[] { KeyCode.Q }, PosType.TopLeft },
        { new[] { KeyCode.A }, PosType.BotLeft },
        { new[] { KeyCode.P }, PosType.TopRight },
        { new[] { KeyCode.L }, PosType.BotRight },
        { new[] { KeyCode.UpArrow }, PosType.TopRight },
        { new[] { KeyCode.LeftArrow }, PosType.BotLeft },
        { new[] { KeyCode.LeftArrow, KeyCode.UpArrow }, PosType.TopLeft },
        { new[] { KeyCode.Q, KeyCode.DownArrow, KeyCode.RightArrow }, PosType.BotRight },
    };

    [Theory]
    [MemberData(nameof(Keys))]
    public void Keys_move_the_guard(KeyCode[] keys, PosType expected)
    {
        using var scope = StartLevel();
        foreach (var k in keys) scope.Host.TypeKey(k);
        Assert.Equal(expected, Manager.security!.Type);
    }

    [Fact]
    public void Each_control_puts_the_guard_and_his_basket_at_its_ramp()
    {
        using var scope = StartLevel();
        // The fade holds taps until it clears, so earlier taps would not reach the controls.
        scope.Host.RunSeconds(0.6f); // the fade in
        var guard = Manager.security!;
        var basket = guard.GetComponent<Engine.Rendering.SpriteRenderer>()!;
        foreach (var type in new[] { PosType.TopLeft, PosType.BotLeft, PosType.TopRight, PosType.BotRight })
        {
            scope.Host.TapObject(GameObject.Find("Canvas/Controls/" + EggScene_ControlName(type))!);
            Assert.Equal(type, guard.Type);
            bool left = type is PosType.TopLeft or PosType.BotLeft;
            Assert.Equal(left, guard.transform.localPosition.X < 0);
            // The left side is drawn by mirroring the guard, hence the negative scale.
            Assert.Equal(left, guard.transform.localScale.X < 0);
            Assert.Same(guard.state!.sprite, basket.sprite);
        }
    }

    static string EggScene_ControlName(PosType t) => global::Levels.LvlEgg.EggScene.ControlName(t);

    [Fact]
    public void The_thief_peeks_on_about_half_the_draws_with_the_sound_of_his_corner()
    {
        using var scope = StartLevel();
        var sounds = new Dictionary<string, string>
        {
            ["Egg_TL"] = "ThiefAppear", ["Egg_TR"] = "ThiefAppear", ["Egg_BL"] = "ThiefLaugh", ["Egg_BR"] = "ThiefLaugh",
        };
        var anim = Manager.main_anim!;
        var sound = global::Components.Sound.SoundManager_Base.Instance!;
        var seen = new HashSet<string>();
        int none = 0;
        const int draws = 400;
        for (int i = 0; i < draws; i++)
        {
            // The clip and both sounds are stopped before each draw, so that what plays afterwards
            // belongs to this draw alone.
            anim.Stop();
            sound.Stop("ThiefAppear");
            sound.Stop("ThiefLaugh");
            Manager.InvThiefAppear();
            string? playing = null;
            foreach (var clip in sounds.Keys) if (anim.IsPlaying(clip)) playing = clip;
            if (playing == null)
            {
                none++;
                // A draw without the thief must be silent too.
                Assert.False(sound.IsPlaying("ThiefAppear") || sound.IsPlaying("ThiefLaugh"));
                continue;
            }
            seen.Add(playing);
            Assert.True(sound.IsPlaying(sounds[playing]), playing + " without " + sounds[playing]);
        }
        Assert.Equal(sounds.Count, seen.Count);
        // For an even chance 200 of the 400 draws are expected to show nothing, with a spread of
        // about 10, so the limits of 160 and 240 leave four times that on each side.
        Assert.InRange(none, draws * 0.4, draws * 0.6);
    }

    [Fact]
    public void The_battery_gauge_shows_the_device_level()
    {
        // Set before the level loads, so the gauge finds it from the start; being static, it has
        // to be cleared again for other tests.
        SystemInfo.batteryLevelOverride = 0.25f;
        try
        {
            using var scope = StartLevel();
            Assert.Equal(0.25f, Manager.charge!.fillAmount, 3);
        }
        finally { SystemInfo.batteryLevelOverride = null; }
    }

    [Fact]
    public void Retry_in_the_hud_starts_the_egg_level_again()
    {
        using var scope = StartLevel();
        var first = Manager;
        scope.Host.RunSeconds(0.6f); // the fade in
        scope.Host.TapObject(GameObject.Find("Canvas/HUD/Retry")!);
        // The restarted scene has the same path, so only a new manager instance shows that it was
        // loaded again. The null check covers the moment between the two.
        Assert.True(scope.Host.RunUntil(() => LevelEggManager.Instance != first && LevelEggManager.Instance != null, 3f));
        Assert.Equal(EggScene, SceneManager.GetActiveScene().path);
    }
}
