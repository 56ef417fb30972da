/*
 * Plays level 9 in a headless host: a tap on the guard lights up the letter tiles, they fall, and
 * the word they form from left to right when the countdown ends decides the result. Each test
 * creates a Play, which resets the level's static state, boots the scene and offers helpers for
 * tapping, dragging and waiting. Tests of the whole level go through UntilDragging and Row, in
 * that order, since tiles cannot be carried before the light has gone off. Tests of reading and
 * righting skip the tap and place the tiles directly. CharController's static members, such as
 * LastWord and CanMove, carry the outcome of the reading.
 */
using Engine.Rendering;
using Components.Sound;
using Game.Tests.Support;
using Levels.Common;
using Levels.Lvl9;
using Levels.Panels;

namespace Game.Tests.Level09;

/// <summary>Level 9 played through the real scene, by input only, in strict content mode.</summary>
public class Level9PlaythroughTests
{
    const string Lvl9 = "Levels/Lvl9/Lvl9";

    sealed class Play : IDisposable
    {
        public readonly HostScope Scope;
        public HeadlessHost Host => Scope.Host;
        public Level9Manager M => Level9Manager.Instance!;

        public Play(int width = 1920, int height = 1080)
        {
            // Static state outlives a scene and a host, so it is cleared before the boot and again
            // in Dispose. Without this, one test could start with values left by another.
            Level9Manager.ResetStatics();
            Scope = new HostScope(GameHost.Create(width: width, height: height));
            var op = GameBoot.Start(Lvl9);
            Assert.True(Host.RunUntil(() => op.isDone, 5f));
            Load.Settings.player.lastLevel = 9;
        }

        /// <summary>
        /// Aims 200 units above the guard's own position, and converts to screen coordinates at the
        /// moment of the tap so that it fits any window size.
        /// </summary>
        public void TapGuard() => Host.Tap(Host.WorldToScreen(M.security!.transform.position + new Vector3(0f, 200f, 0f)));

        /// <summary>Taps the guard and runs until the tiles have fallen and lie still.</summary>
        public void UntilDragging()
        {
            Host.RunSeconds(0.5f);
            TapGuard();
            // The visible timer marks the start of the countdown. The three seconds after it let
            // the tiles drop, but they also use up countdown time, as does each drag that follows.
            Assert.True(Host.RunUntil(() => M.timer!.gameObject.activeSelf, 3f), "the countdown never started");
            Host.RunSeconds(3f);
        }

        /// <summary>Runs until no tile moves or turns any more (the last ones slide a while on the floor).</summary>
        public void UntilTilesRest() =>
            Assert.True(Host.RunUntil(() =>
            {
                // A tile counts as settled only when it is slow and its body is Dynamic, so one
                // that is temporarily under other control keeps the wait going.
                foreach (var t in M.letters)
                    if (t!.rigit!.velocity.Length() > 1f || t.rigit.bodyType != RigidbodyType2D.Dynamic) return false;
                return true;
            }, 6f), "the tiles never came to rest");

        public CharController Tile(int i) => M.letters[i]!;

        /// <summary>Drags tile <paramref name="i"/> by its middle and lets it go at a world point.</summary>
        public void Move(int i, Vector3 to) =>
            Host.Drag(Host.WorldToScreen(Tile(i).transform.position), Host.WorldToScreen(to), 12);

        /// <summary>Lifts the tiles, in the given order of their indices, into a spread row above the floor.</summary>
        public void Row(params int[] order)
        {
            // Places the tiles 240 units apart: k = 0 lands at x = -600 and k = 5 at x = 600. The
            // position in the argument list, not the tile's index, therefore decides where its
            // letter is read.
            for (int k = 0; k < order.Length; k++) Move(order[k], new Vector3(-600f + 240f * k, 150f, 0f));
            // Leaves time for the last tile dropped to fall and settle before the test goes on.
            Host.RunSeconds(2.5f);
        }

        public bool Playing(string sound) => SoundManager_Base.Instance!.IsPlaying(sound);

        public void Dispose()
        {
            Scope.Dispose();
            Level9Manager.ResetStatics();
        }
    }

    [Fact]
    public void Tiles_that_read_MUSEUM_win_record_the_level_and_load_level_10()
    {
        using var p = new Play();
        Assert.Equal(Lvl9, SceneManager.GetActiveScene().path);
        p.Host.Step(2);
        Assert.True(p.Playing("Main_Not_7_13"));
        Assert.Equal(Level9Manager.ThiefCalls, LevelManagerBase<Level9Manager>.CurrentAnimation(p.M.thief));
        Assert.Equal(Level9Manager.GuardRefuses, LevelManagerBase<Level9Manager>.CurrentAnimation(p.M.security));
        Assert.True(p.M.invokeStandstill);
        Assert.All(p.M.letters, t => Assert.False(t!.Visible));
        Assert.True(p.M.walkThroughAdvice!.main_anim!.IsPlaying(Level9Manager.AdviceClip));
        p.Host.RunSeconds(1.5f);
        Assert.True(p.Playing("SecNo"));

        // The tap: the advice goes, the light shows the letters for a second, then they fall.
        p.TapGuard();
        Assert.True(p.M.light!.activeSelf);
        Assert.All(p.M.letters, t => Assert.True(t!.Visible));
        Assert.False(p.M.walkThroughAdvice.go_wtAdvice);
        Assert.Equal(1, p.M.num_help);
        // During the light the tiles are visible but do not fall yet; physics comes on only after
        // it.
        Assert.All(p.M.letters, t => Assert.False(t!.Physics));
        p.Host.RunSeconds(1.05f);
        Assert.False(p.M.light!.activeSelf);
        p.Host.RunSeconds(0.1f);
        // Tests the object itself and not activeSelf: the engine object converts to false once it
        // has been destroyed. The light is thus first switched off and shortly afterwards removed.
        Assert.False(p.M.light);
        Assert.All(p.M.letters, t => Assert.True(t!.Physics));
        Assert.True(p.M.timer!.gameObject.activeSelf);
        // Compares the highest tile before and after, so the check holds only if the tiles as a
        // group came down, not just one of them.
        float top = p.M.letters.Max(t => t!.transform.position.Y);
        p.Host.RunSeconds(3f);
        Assert.True(p.M.letters.Max(t => t!.transform.position.Y) < top - 200f, "the tiles did not fall");

        p.Row(0, 1, 2, 3, 4, 5);
        Assert.False(p.M.level_complete, "decided before the countdown ended");
        // The timer's object being switched off marks the end of the countdown, and the word has
        // been read by then.
        Assert.True(p.Host.RunUntil(() => !p.M.timer.gameObject.activeSelf, 25f));
        Assert.True(p.M.level_complete);
        Assert.Equal("MUSEUM", CharController.LastWord);
        Assert.False(CharController.CanMove);

        Assert.True(p.Host.RunUntil(() => p.M.main_anim!.IsPlaying(Level9Manager.WinClip), 2f));
        // Dragging left the tiles at roughly chosen places; by the time the clip plays they must
        // stand at the exact slot positions.
        for (int i = 0; i < 6; i++) Assert.Equal(Level9Scene.SlotX[i], p.Tile(i).transform.localPosition.X, 2);
        Assert.True(p.Playing("SecSurprise"));
        var win = p.M.buttonsController!.WinPanel[0];
        Assert.True(p.Host.RunUntil(() => win.isShown, 6f), "no win panel");
        Assert.Equal(ResultText.Of(9, "win"), win.Says());
        Assert.True(p.Playing("Win"));
        Assert.Equal(Level9Manager.ThiefLaugh, LevelManagerBase<Level9Manager>.CurrentAnimation(p.M.thief));
        Assert.Equal("laugh3", p.M.thief!.Skin);
        Assert.Equal("run", LevelManagerBase<Level9Manager>.CurrentAnimation(p.M.security));
        // The jump sound may already be over when the panel shows, so a guard who has passed x = 0
        // to the left is accepted as well.
        Assert.True(p.Playing("SecJump") || p.M.security!.transform.localPosition.X < 0f, "the guard did not set off");
        Assert.False(p.M.invokeStandstill);

        Assert.True(p.Host.RunUntil(() => SceneManager.GetActiveScene().path == "Levels/Lvl10/Lvl10", 5f));
        Assert.Equal(10, Load.Settings.player.lastLevel);
    }

    [Fact]
    public void Before_the_light_no_tile_lies_where_the_moonbeam_could_show_it()
    {
        using var p = new Play();
        p.Host.Step(1);
        // Hidden tiles show inside the moonbeam's mask: none may overlap it while they hang in the dark.
        var beam = GameObject.Find("Moonbeam")!;
        Assert.NotNull(beam.GetComponent<SpriteMask>());
        Assert.True(beam.GetComponent<SpriteRenderer>()!.TryGetWorldBounds(out var light));
        Assert.All(p.M.letters, t =>
        {
            Assert.False(t!.Visible);
            Assert.True(t.SprRend!.TryGetWorldBounds(out var tile));
            // Two rectangles are apart when they are separated on at least one axis. Edges that
            // only touch count as apart, because the comparisons include equality.
            bool apart = tile.xMin >= light.xMax || tile.xMax <= light.xMin || tile.yMin >= light.yMax || tile.yMax <= light.yMin;
            Assert.True(apart, $"tile {t.letter} at {tile} lies in the moonbeam {light}");
        });
    }

    [Fact]
    public void A_wrong_word_fails_lines_the_tiles_up_in_slot_order_and_reloads_with_dragging_off()
    {
        using var p = new Play();
        p.UntilDragging();
        // "MESUUM": the right letters in a wrong order.
        p.Row(0, 3, 2, 1, 4, 5);
        Assert.True(p.Host.RunUntil(() => !p.M.timer!.gameObject.activeSelf, 25f));
        Assert.False(p.M.level_complete);
        Assert.Equal("MESUUM", CharController.LastWord);

        // The i-th tile from the left goes to slot i, whatever the result.
        Assert.True(p.Host.RunUntil(() => p.M.main_anim!.IsPlaying(Level9Manager.FailClip), 2f));
        // Entry i is the index of the tile expected in slot i. Tiles 1 and 3 were swapped in the
        // row, so slot 1 holds tile 3, the E, and slot 3 holds tile 1, the first U.
        int[] fromLeft = { 0, 3, 2, 1, 4, 5 };
        for (int i = 0; i < 6; i++) Assert.Equal(Level9Scene.SlotX[i], p.Tile(fromLeft[i]).transform.localPosition.X, 2);
        Assert.True(p.Playing("SecArgue"));
        Assert.Equal("arr", LevelManagerBase<Level9Manager>.CurrentAnimation(p.M.security));
        Assert.True(p.Host.RunUntil(() => LevelManagerBase<Level9Manager>.CurrentAnimation(p.M.thief) == "run", 3f), "the thief did not run off");
        // A negative horizontal scale mirrors the skeleton, which is how his facing is read here.
        Assert.True(p.M.thief!.Skel!.ScaleX < 0f, "the thief runs off facing the way he came");

        // A tile grabbed now slips out of the hand.
        var tile = p.Tile(2);
        var before = tile.transform.localPosition;
        p.Host.Drag(p.Host.WorldToScreen(tile.transform.position), p.Host.WorldToScreen(new Vector3(0f, 300f, 0f)), 12);
        // The drag aims far above the tile, so a gain of less than 5 units shows that it was not
        // carried. Gravity at its falling value confirms this, since a carried tile has none.
        Assert.True(tile.transform.localPosition.Y < before.Y + 5f, "the tile followed the pointer after the word was read");
        Assert.Equal(CharController.FallingGravity, tile.rigit!.gravityScale);

        var lose = p.M.buttonsController!.LosePanel[0];
        Assert.True(p.Host.RunUntil(() => lose.isShown, 6f), "no lose panel");
        Assert.Equal(ResultText.Of(9, "lose"), lose.Says());
        Assert.True(p.Playing("Lose"));
        var first = p.M;
        // During the reload Instance can differ from the old manager simply by being gone, so the
        // second condition also requires a live new one.
        Assert.True(p.Host.RunUntil(() => Level9Manager.Instance != first && Level9Manager.Instance, 5f), "level 9 did not reload");
        Assert.Equal(Lvl9, SceneManager.GetActiveScene().path);
        Assert.Equal(9, Load.Settings.player.lastLevel);

        // After the reload the tiles cannot be carried until the light has gone off.
        p.Host.RunSeconds(0.5f);
        Assert.False(CharController.CanMove);
        var pinned = p.Tile(3);
        var at = pinned.transform.localPosition;
        p.Host.Drag(p.Host.WorldToScreen(pinned.transform.position), p.Host.WorldToScreen(new Vector3(at.X + 400f, at.Y, 0f)), 12);
        // The pointer travelled 400 units to the side; a shift of up to 30 is tolerated, far less
        // than a tile that followed it would show.
        Assert.InRange(pinned.transform.localPosition.X, at.X - 30f, at.X + 30f);
        Assert.Equal(CharController.FallingGravity, pinned.rigit!.gravityScale);
    }

    [Fact]
    public void Untouched_tiles_fall_as_a_jumble_and_lose()
    {
        using var p = new Play();
        p.UntilDragging();
        p.UntilTilesRest();
        // Once the tiles lie still, righting needs its rest period and then its turning time; 0.2
        // seconds are added as a margin.
        p.Host.RunSeconds(CharController.RestBeforeRighting + CharController.RightingTime + 0.2f);
        // Where they came to rest they have righted themselves: every letter reads on the floor.
        for (int i = 0; i < p.M.letters.Length; i++)
            Assert.True(Tilt(p.Tile(i)) < 1f, $"{p.Tile(i).name} lies tilted by {Tilt(p.Tile(i)):0} degrees");
        Assert.True(p.Host.RunUntil(() => !p.M.timer!.gameObject.activeSelf, 25f));
        Assert.False(p.M.level_complete);
        // No tile has to be placed for a word to be read: wherever the six lie, they give six
        // letters.
        Assert.Equal(6, CharController.LastWord.Length);
        Assert.NotEqual("MUSEUM", CharController.LastWord);
        Assert.True(p.Host.RunUntil(() => p.M.buttonsController!.LosePanel[0].isShown, 8f));
    }

    /// <summary>
    /// Gives the distance from upright, 0 to 180 degrees, whichever way the tile leans. Adding 540
    /// keeps the second remainder from going negative: 350 becomes 170, then -10, then 10, and -270
    /// becomes 270, then 90.
    /// </summary>
    static float Tilt(CharController tile) => MathF.Abs(((tile.transform.localEulerAngles.Z % 360f) + 540f) % 360f - 180f);

    [Theory]
    [InlineData(90f, false)]   // a U on its side reads as a C
    [InlineData(270f, false)]
    [InlineData(180f, false)]  // upside down
    [InlineData(90f, true)]    // still on its side when the word is read: it slides into the row and rights itself there
    public void A_tile_at_rest_on_its_side_rights_itself_where_it_lies(float angle, bool wordRead)
    {
        using var p = new Play();
        p.Host.Step(2);
        var tile = p.Tile(1);
        float lyingX = -600f, lyingY = Level9Scene.FloorY + 58f;
        // Position and angle are set before physics is switched on, so the tile starts out lying
        // near the floor and does not fall from where it hung.
        tile.transform.localPosition = new Vector3(lyingX, lyingY, 0f);
        tile.transform.localEulerAngles = new Vector3(0f, 0f, angle);
        tile.Physics = true;
        p.Host.RunSeconds(0.1f);
        // A tenth of a second is too short for the rest period, so the tile must still be tilted.
        // This shows that the righting waits.
        Assert.True(Tilt(tile) > 4f, "the tile righted itself before it had come to rest");
        if (wordRead)
        {
            // Only the side effect matters here: reading the word sends the tiles to their slots
            // while this one is still on its side. It takes slot 0 because x = -600 puts it left
            // of the others.
            CharController.CheckWord();
            lyingX = Level9Scene.SlotX[0]; // the leftmost tile goes to the first slot
        }
        p.Host.RunSeconds(1.2f);
        Assert.True(Tilt(tile) < 0.5f, $"still tilted by {Tilt(tile):0.0} degrees");
        // The third argument is a double and so a tolerance of 1.5 units, unlike the whole numbers
        // elsewhere, which give decimal places.
        Assert.Equal(lyingX, tile.transform.localPosition.X, 1.5); // it stays in its place in the word
        Assert.Equal(lyingY, tile.transform.localPosition.Y, 1.5); // back down on the floor
        Assert.Equal(RigidbodyType2D.Dynamic, tile.rigit!.bodyType);
        Assert.Equal(CharController.FallingGravity, tile.rigit.gravityScale);
    }

    [Theory]
    // The x of each tile (in slot order M U S E U M), the word read and the result.
    [InlineData(new[] { -500f, -300f, -100f, 100f, 300f, 500f }, "MUSEUM", true)]
    [InlineData(new[] { 500f, 300f, 100f, -100f, -300f, -500f }, "MUESUM", false)]
    [InlineData(new[] { -500f, 300f, -100f, 100f, -300f, 500f }, "MUSEUM", true)]  // the two U swapped still spell it
    [InlineData(new[] { 0f, 0f, 0f, 0f, 0f, 0f }, "MUSEUM", true)]                 // same x: their order in the list
    [InlineData(new[] { 0f, 0f, -100f, 0f, 0f, 0f }, "SMUEUM", false)]
    public void The_word_is_read_left_to_right_with_a_stable_order(float[] xs, string word, bool spelled)
    {
        using var p = new Play();
        p.Host.Step(2);
        for (int i = 0; i < xs.Length; i++)
        {
            // Changes x alone and keeps the height, since the reading depends on left-to-right
            // order. The tiles still hang without physics, so they stay where they are put.
            var at = p.Tile(i).transform.localPosition;
            p.Tile(i).transform.localPosition = new Vector3(xs[i], at.Y, at.Z);
        }
        // Tiles with equal x keep their list order. In the last case S at -100 comes first, and
        // the five at 0 follow as M, U, E, U, M, which gives SMUEUM.
        Assert.Equal(spelled, CharController.CheckWord());
        Assert.Equal(word, CharController.LastWord);
        Assert.False(CharController.CanMove);
    }

    [Theory]
    [InlineData(1600, 900)]
    [InlineData(1920, 1080)]
    [InlineData(1280, 1024)]
    public void A_carried_tile_stays_under_the_pointer_turns_upright_and_falls_when_let_go(int width, int height)
    {
        using var p = new Play(width, height);
        p.UntilDragging();
        // Both factors come from the height alone, for example 1.25 at 900 pixels, so the window's
        // width does not stretch a drag.
        Assert.Equal(1125f / height, CharController.scale_y, 4);
        Assert.Equal(1125f / height, CharController.scale_x, 4);

        var tile = p.Tile(3);
        var from = p.Host.WorldToScreen(tile.transform.position);
        // The target is a share of the window, so the drag covers the same part of the screen at
        // each tested size.
        var to = from + new Vector2(-0.2f * width, 0.3f * height);
        InputFeed.PointerDown(0, from);
        p.Host.Step();
        for (int i = 1; i <= 15; i++)
        {
            var at = Vector2.Lerp(from, to, i / 15f);
            InputFeed.PointerMove(0, at);
            p.Host.Step();
            // The first move may be spent on passing the drag threshold, so following is checked
            // from the second move onwards.
            if (i < 2) continue; // the drag begins past its threshold
            Assert.True(tile.isCarried);
            Assert.Equal(0f, tile.rigit!.gravityScale);
            // Converts the tile back to screen pixels, so the half-pixel limit means the same at
            // every resolution.
            var shown = p.Host.WorldToScreen(tile.transform.position);
            Assert.True(Vector2.Distance(shown, at) < 0.5f, $"the tile is {Vector2.Distance(shown, at):0.0} px off the pointer");
        }
        p.Host.RunSeconds(0.3f);
        Assert.Equal(0f, tile.transform.localEulerAngles.Z, 2);
        Assert.True(tile.rigit!.freezeRotation);
        // Records the height while the tile is still held, as the reference for the fall after the
        // release.
        float held = tile.transform.position.Y;
        InputFeed.PointerUp(0);
        p.Host.Step();
        Assert.False(tile.isCarried);
        Assert.Equal(CharController.FallingGravity, tile.rigit.gravityScale);
        p.Host.RunSeconds(1f);
        Assert.True(tile.transform.position.Y < held - 50f, "a released tile did not fall");
    }
}
