/*
 * Starts level 6 in a headless host, drags sheets of cloth and checks the guessing game: three
 * attempts to find the one sheet that hides the thief. Play holds the host and finds the manager;
 * UntilSearch runs the opening until the lock on guesses is lifted, and Pull then makes one guess.
 * The lock, the number of the hiding sheet and the attempts are static members of ClothController.
 * That is how the hiding place survives a reload after a loss, and why the draw test can set the
 * number itself and call Clear directly.
 */
using Components.Sound;
using Engine.UI;
using Game.Tests.Support;
using Levels.Lvl6;
using Levels.Panels;

namespace Game.Tests.Level06;

/// <summary>Level 6 played through the real scene, by input only, in strict content mode.</summary>
public class Level6PlaythroughTests
{
    const string Lvl6 = "Levels/Lvl6/Lvl6";

    sealed class Play : IDisposable
    {
        public readonly HostScope Scope;
        public HeadlessHost Host => Scope.Host;
        public Level6Manager M => Level6Manager.Instance!;

        public Play(int lastLevel = 6)
        {
            Scope = new HostScope(GameHost.Create());
            var op = GameBoot.Start(Lvl6);
            Assert.True(Host.RunUntil(() => op.isDone, 5f));
            Load.Settings.player.lastLevel = lastLevel;
        }

        /// <summary>Runs through the opening and the advice until guesses count.</summary>
        public void UntilSearch()
        {
            // Guesses count only while _lock is false, so a test that means to spend attempts has
            // to come through here first.
            Assert.True(Host.RunUntil(() => !ClothController._lock, 15f), "the search never opened");
            Host.Step(2);
        }

        public ClothController Cloth(int num) => M.clothes.First(c => c!.ClothNum == num)!;
        /// <summary>
        /// Finds the sheet by the current RightCloth. After a win that number is -1, no sheet
        /// matches and First throws, so tests take this sheet before they pull it.
        /// </summary>
        public ClothController Right => Cloth(ClothController.RightCloth);
        /// <summary>
        /// Copied into an array at the time of the call. Sheets too small to hide him are in it as
        /// well, since pulling one of those is also a wrong guess.
        /// </summary>
        public ClothController[] Wrong => M.clothes.Where(c => c!.ClothNum != ClothController.RightCloth).Select(c => c!).ToArray();

        /// <summary>Drags a sheet a little sideways.</summary>
        public void Pull(ClothController cloth)
        {
            var at = Host.ScreenPointOf(cloth.gameObject);
            Host.Drag(at, at + new Vector2(60, 0), 8);
            Host.Step();
        }

        public string Shown => M.attempts!.text;
        public bool Playing(string sound) => SoundManager_Base.Instance!.IsPlaying(sound);

        public void Dispose() => Scope.Dispose();
    }

    [Fact]
    public void Two_wrong_sheets_then_the_right_one_wins_records_the_level_and_loads_level_7()
    {
        using var p = new Play();
        Assert.Equal(Lvl6, SceneManager.GetActiveScene().path);
        p.Host.Step(2);
        Assert.True(p.Playing("Main_Not_7_13"));
        Assert.True(p.M.anim!.IsPlaying(Level6Manager.StartClip));
        Assert.True(p.Host.RunUntil(() => p.Playing("ThiefHey"), 5f), "no hey at the door");
        Assert.Equal(Level6Manager.SmileSkin, p.M.hidden_thief!.Skin);

        p.UntilSearch();
        Assert.False(p.M.scenes[0]!.activeSelf);
        Assert.True(p.M.scenes[1]!.activeSelf);
        Assert.Equal("3", p.Shown);
        var right = p.Right;
        // A zero StartPos marks a sheet that cannot hide him, so the chosen one must have another
        // value.
        Assert.NotEqual(Vector3.Zero, right.StartPos);
        // StartPos is compared with a local position, which depends on the parent. The next check
        // therefore makes sure that he hangs under the store room.
        Assert.Equal(right.StartPos, p.M.hidden_thief.transform.localPosition);
        Assert.Same(p.M.scenes[1]!.transform, p.M.hidden_thief.transform.parent);

        var wrong = p.Wrong;
        p.Pull(wrong[0]);
        Assert.Equal("2", p.Shown);
        p.Pull(wrong[1]);
        Assert.Equal("1", p.Shown);
        Assert.True(p.Playing("Cloth"));

        p.Pull(right);
        Assert.True(p.Playing("ThiefOutside"));
        // A win clears the choice. With -1 in place the next Clear draws a new sheet, whereas
        // after a loss the number is kept.
        Assert.Equal(-1, ClothController.RightCloth);
        Assert.True(ClothController._lock);
        // Finding him costs nothing: two wrong pulls took 3 down to 1, and the right one leaves it
        // there.
        Assert.Equal("1", p.Shown);
        var win = p.M.buttonsController!.WinPanel[0];
        Assert.True(p.Host.RunUntil(() => win.isShown, 3f), "the thief never landed");
        Assert.Equal(ResultText.Of(6, "win"), win.Says());
        Assert.True(p.M.level_complete);
        Assert.Equal(ClothController.FallAnimation, Levels.Common.LevelManagerBase<Level6Manager>.CurrentAnimation(p.M.hidden_thief));
        // The win panel comes first and level 7 loads after it without any further input.
        Assert.True(p.Host.RunUntil(() => SceneManager.GetActiveScene().path == "Levels/Lvl7/Lvl7", 5f));
        Assert.Equal(7, Load.Settings.player.lastLevel);
    }

    [Fact]
    public void Three_wrong_guesses_play_the_failure_scene_lose_and_the_retry_hides_him_behind_the_same_sheet()
    {
        using var p = new Play();
        p.UntilSearch();
        // Saved now, because the test compares it with the choice found after the reload.
        int hidden = ClothController.RightCloth;
        var wrong = p.Wrong;
        p.Pull(wrong[0]);
        p.Pull(wrong[0]); // the same sheet again costs again
        Assert.Equal("1", p.Shown);
        // The third miss. The sheet pulled twice already cost two attempts, so 3 has gone to 1 and
        // now reaches 0, which locks the game.
        p.Pull(wrong[1]);
        Assert.Equal("0", p.Shown);
        Assert.True(ClothController._lock);
        Assert.True(p.M.result_exist);

        // Locked now: even the right sheet does nothing.
        p.Pull(p.Cloth(hidden));
        // This sound belongs to finding the thief, so its absence shows that the locked pull was
        // ignored.
        Assert.False(p.Playing("ThiefOutside"));

        Assert.True(p.Host.RunUntil(() => p.M.scenes[0]!.activeSelf, 1.5f), "no failure scene");
        // The opening's scene object is used again for the failure, moved to another place, while
        // the store room is switched off.
        Assert.Equal(Level6Manager.FailViewAt, p.M.scenes[0]!.transform.localPosition);
        Assert.False(p.M.scenes[1]!.activeSelf);
        Assert.True(p.Playing("Romantic"));
        p.Host.Step(2);
        Assert.Equal(Level6Manager.FailAnimation, p.M.fail_scene!.state.GetCurrent(0)!.Animation.Name);
        Assert.True(p.Host.RunUntil(() => p.Playing("FailEnd"), 3f));

        var lose = p.M.buttonsController!.LosePanel[0];
        Assert.True(p.Host.RunUntil(() => lose.isShown, 5f), "no lose panel");
        Assert.Equal(ResultText.Of(6, "lose"), lose.Says());
        Assert.False(p.M.level_complete);
        // Kept to recognise the reload, since the scene path stays the same.
        var first = p.M;
        Assert.True(p.Host.RunUntil(() => Level6Manager.Instance != first, 5f), "level 6 did not reload");
        Assert.Equal(Lvl6, SceneManager.GetActiveScene().path);
        Assert.Equal(6, Load.Settings.player.lastLevel);

        p.UntilSearch();
        // The static number outlived the reload, so the player searches for the same sheet with a
        // full three attempts.
        Assert.Equal(hidden, ClothController.RightCloth);
        Assert.Equal(p.Cloth(hidden).StartPos, p.M.hidden_thief!.transform.localPosition);
        Assert.Equal("3", p.Shown);
    }

    [Fact]
    public void Pulls_before_the_search_opens_cost_nothing_and_a_sheet_sways_once_a_second()
    {
        using var p = new Play();
        // The store room shows while the advice plays: guesses are still locked.
        Assert.True(p.Host.RunUntil(() => p.M.scenes[1]!.activeSelf, 6f));
        Assert.True(ClothController._lock);
        var sheet = p.M.clothes[1]!;
        // Pulled while the lock is on. Whether or not this is the hiding sheet, the counter must
        // still read 3 once the search opens.
        p.Pull(sheet);
        p.UntilSearch();
        Assert.Equal("3", p.Shown);
        // Lets more than a second pass, so that a sway begun by the early pull could not hold back
        // the one tested next.
        p.Host.RunSeconds(1.1f);

        var wrong = p.Wrong[0];
        var at = p.Host.ScreenPointOf(wrong.gameObject);
        // Pressed and moved by hand instead of through Pull, because the finger has to stay down
        // across two sways.
        InputFeed.PointerDown(0, at);
        p.Host.Step();
        for (int i = 1; i <= 30; i++)
        {
            InputFeed.PointerMove(0, at + new Vector2(i * 4, 0));
            p.Host.Step();
        }
        // After 30 moves of 4 units the first sway is still running.
        Assert.True(wrong.isRotating);
        Assert.True(wrong.anim!.isPlaying);
        // Held on past a second, the pull sways it again, but the one drag was one guess.
        for (int i = 31; i <= 75; i++)
        {
            InputFeed.PointerMove(0, at + new Vector2(i * 4, 0));
            p.Host.Step();
        }
        InputFeed.PointerUp(0);
        p.Host.Step();
        // The drag went on for 75 moves, 300 units in all, yet only its single guess was charged:
        // 3 became 2.
        Assert.Equal("2", p.Shown);
    }

    [Fact]
    public void The_draw_skips_sheets_too_small_to_hide_him_and_spreads_over_the_others()
    {
        using var p = new Play();
        p.UntilSearch();
        var counts = new Dictionary<int, int>();
        const int draws = 600;
        for (int i = 0; i < draws; i++)
        {
            // With -1 there is no choice to keep, so Clear has to draw. Any other number would be
            // left as it is, which the end of this test checks.
            ClothController.RightCloth = -1;
            ClothController.Clear();
            counts[ClothController.RightCloth] = counts.GetValueOrDefault(ClothController.RightCloth) + 1;
        }
        // The sheets that can hide him are those with a StartPos other than zero: five of the ten.
        var fits = p.M.clothes.Where(c => c!.StartPos != Vector3.Zero).Select(c => c!.ClothNum).ToHashSet();
        Assert.Equal(5, fits.Count);
        Assert.Equal(fits.Order(), counts.Keys.Order());
        // 600 draws over 5 sheets give 120 each, so a count from 84 to 156 passes.
        Assert.All(counts.Values, n => Assert.InRange(n, draws / 5 * 0.7, draws / 5 * 1.3));
        Assert.Equal(Enumerable.Range(1, 10), p.M.clothes.Select(c => c!.ClothNum).Order());

        // A kept choice is kept; the thief goes behind it.
        ClothController.RightCloth = fits.First();
        ClothController.Clear();
        Assert.Equal(fits.First(), ClothController.RightCloth);
        Assert.Equal(p.Cloth(fits.First()).StartPos, p.M.hidden_thief!.transform.localPosition);
        // Clear also fills the attempts up again, even when it keeps the sheet.
        Assert.Equal(ClothController.maxAttempts, ClothController.AttemptsCnt);
    }

    [Fact]
    public void The_help_pulse_starts_when_the_search_is_left_alone_and_the_help_button_ends_it_for_the_level()
    {
        using var p = new Play();
        p.UntilSearch();
        Assert.True(p.M.invokeStandstill);
        // The limit is longer than the idle time named in the message, which leaves room for the
        // pulse to begin.
        Assert.True(p.Host.RunUntil(() => p.M.scaleHelp!.isPlaying, 9f), "no pulse after 4 s without input");

        var help = p.M.buttonsController!.help!.gameObject;
        p.Host.TapObject(help);
        Assert.True(p.M.isPaused);
        Assert.False(p.M.scaleHelp!.isPlaying);
        // Opening help clears this flag as well as stopping the pulse, so closing it does not
        // start the idle watch again.
        Assert.False(p.M.invokeStandstill);
        p.Host.TapObject(help);
        Assert.False(p.M.isPaused);
        // Longer than the nine seconds allowed for the first pulse, so a pulse that could return
        // would have shown by now.
        p.Host.RunSeconds(10f);
        Assert.False(p.M.scaleHelp.isPlaying);
        Assert.Equal("3", p.Shown);
    }
}
