/*
 * Drives level 13 through a headless host with taps, drags and timed waits, then checks the chase,
 * the rope ending, the diamonds, the vases and the result panels. Each test builds a Play, which
 * owns the host, loads the level and gives short access to the manager and the two runners.
 * WaitForChase must pass before the runners move, and RopeEnding carries a run from there to the
 * point where both doors accept a tap. Waiting goes through RunUntil with a limit in seconds, so a
 * stalled level fails an assertion instead of hanging.
 */
using Components.Sound;
using Engine.Rendering;
using Engine.UI;
using Levels.Buttons;
using Game.Tests.Support;
using Levels.Interfaces;
using Levels.Lvl13;
using Levels.Lvl13.Objects;
using Levels.Lvl13.Speed;
using Levels.Panels;

namespace Game.Tests.Level13;

/// <summary>Level 13 played through the real scene, by input only, in strict content mode.</summary>
public class Level13PlaythroughTests
{
    const string Lvl13 = "Levels/Lvl13/Lvl13";

    sealed class Play : IDisposable
    {
        public readonly HostScope Scope;
        public HeadlessHost Host => Scope.Host;
        /// <summary>
        /// Read from the static Instance on each access, so after a reload it gives the new scene's
        /// manager and not the old one.
        /// </summary>
        public Level13Manager M => Level13Manager.Instance!;
        public ThiefSpeedContoller Thief => (ThiefSpeedContoller)M.thief_speed!;
        public SecuritySpeedController Monster => (SecuritySpeedController)M.security_speed!;

        public Play()
        {
            Scope = new HostScope(GameHost.Create());
            // The host has to exist before the boot starts. Loading is asynchronous, so the frames
            // are run until the operation reports done.
            var op = GameBoot.Start(Lvl13);
            Assert.True(Host.RunUntil(() => op.isDone, 5f));
            // Seeds the setting that the tests read at the end: a reload leaves 13 in place, while
            // entering a door's room changes it.
            Load.Settings.player.lastLevel = 13;
        }

        /// <summary>
        /// Both runners are held while lockSpeedController is true, so anything that depends on
        /// movement has to come after this wait.
        /// </summary>
        public void WaitForChase() =>
            Assert.True(Host.RunUntil(() => !M.lockSpeedController, 5f), "the chase never started");

        public Vector2 Screen(GameObject go) => Host.ScreenPointOf(go);

        /// <summary>Flicks a vase towards the monster (to the left).</summary>
        public void Flick(GameObject vase)
        {
            var from = Screen(vase);
            Host.Drag(from, from + new Vector2(-160f, 0f), 6);
        }

        /// <summary>
        /// The number in the object's name is also the index into Level13Scene.Vases; the vase
        /// theory uses one index for both.
        /// </summary>
        public GameObject Vase(int i) => GameObject.Find("Level/Items/Vase" + i)!;
        public GameObject Rope => M.canat!.gameObject;
        public bool Playing(string sound) => SoundManager_Base.Instance!.IsPlaying(sound);

        /// <summary>Pulls the rope, waits through the trap and the sweep and taps the end button; the thief then walks to the doors.
        /// <paramref name="slowedBy"/> slows both runners (and the thief's animation) near the end, as the big diamond does.</summary>
        public void RopeEnding(float slowedBy = 1f)
        {
            WaitForChase();
            Host.TapObject(Rope);
            Assert.True(M.canat!.complete);
            if (slowedBy != 1f)
            {
                // The slowdown begins only 200 units before the last-chance spot, so most of the
                // run goes at full speed and only the ending is played slowly.
                Assert.True(Host.RunUntil(() => Thief.transform.position.X > Level13Scene.LastChanceX - 200f, 20f));
                Thief.Speed = Thief.speed / slowedBy;
                // The monster gets the thief's speed, read after the thief has been slowed, so the
                // gap set below neither closes nor grows through a difference in speed.
                Monster.Speed = Thief.speed;
                // Right on his heels, a hair short of catching him.
                var at = Monster.transform.position;
                Monster.transform.position = new Vector3(Thief.transform.position.X - 170f, at.Y, at.Z);
            }
            // With the rope pulled, level_complete turns true when the thief gets to the
            // last-chance spot, and the home and retry buttons are already hidden by then.
            Assert.True(Host.RunUntil(() => M.level_complete, 20f), "the thief never reached the last-chance spot");
            Assert.False(M.buttonsController!.home!.gameObject.activeSelf);
            Assert.False(M.buttonsController.retry!.gameObject.activeSelf);
            // Both flags are needed: stop alone is also true while a vase holds the monster up, as
            // the vase test shows.
            Assert.True(Host.RunUntil(() => Monster.stop && Monster.allowMonsterFail, 5f), "the monster never fell");
            ThiefStaysClearOfTheTrapdoor();
            // The pause button has moved 300 units right, past the help button, and the discs do not touch.
            var pause = M.buttonsController.pause!.GetComponent<RectTransform>()!.anchoredPosition;
            var help = M.buttonsController.help!.GetComponent<RectTransform>()!.anchoredPosition;
            Assert.Equal(Hud.Placement("pause").Offset.X + Level13Manager.PauseMove, pause.X, 2);
            Assert.True(pause.X - help.X >= Hud.ButtonSize, $"pause at {pause.X}, help at {help.X}");
            // The trapdoor check has already run frames up to the end of the sweep but does not
            // report a timeout; this line turns a sweep that never ends into a failure.
            Assert.True(Host.RunUntil(() => !M.security, 6f), "the camera sweep never ended");
            var end = Thief.btn_end!.gameObject;
            // The tap goes to the button's point on the screen, so the camera has to have brought
            // it into view first.
            Assert.True(Host.RunUntil(() => InView(end), 2f), "the end button is not in view");
            Host.TapObject(end);
            // A listener on the white door marks the doors as ready. Callers may tap a door, or
            // start timing its disappearance, as soon as this returns.
            Assert.True(Host.RunUntil(() => Thief.white_controller!.OnClickList.Count > 0, 15f), "the doors were never set up");
        }

        /// <summary>From the moment the trapdoor opens until the sweep, the thief as drawn (his skeleton's
        /// root, where his feet are) stands past the hole, never over it.</summary>
        void ThiefStaysClearOfTheTrapdoor()
        {
            var pit = GameObject.Find("Level")!.transform.Find("Pit")!.gameObject;
            var pitArt = pit.GetComponent<SpriteRenderer>()!.sprite!;
            Assert.True(Host.RunUntil(() => pit.activeSelf, 2f), "the trapdoor never opened");
            var skel = M.thief!.Skel!;
            // Smallest clearance seen so far; it starts at the maximum so that the first sample
            // replaces it.
            float worst = float.MaxValue;
            // RunUntil serves as a sampler here: returning false keeps the frames coming, and the
            // loop ends once M.security is gone or after 6 seconds.
            Host.RunUntil(() =>
            {
                if (!M.security) return true;
                float feet = Vector3.Transform(new Vector3(skel.Skeleton.RootBone!.WorldX, 0f, 0f), skel.transform.localToWorldMatrix).X;
                // Distance from the feet to the pit's right edge. With a pit at 1000 that is 200
                // wide the edge is 1100: feet at 1150 give 50, feet at 1080 give -20, which fails
                // and is reported as 20 units over.
                worst = Math.Min(worst, feet - (pit.transform.position.X + pitArt.size.X * 0.5f));
                return false;
            }, 6f);
            Assert.True(worst > 0f, $"the thief's feet came {-worst:0} units over the open trapdoor");
        }

        /// <summary>
        /// Compares only the object's position with a box centred on the main camera, 1000 units to
        /// either side and 562 up and down; the object's own size does not count.
        /// </summary>
        public static bool InView(GameObject go)
        {
            var cam = Camera.main!;
            var d = go.transform.position - cam.transform.position;
            return Math.Abs(d.X) < 1000f && Math.Abs(d.Y) < 562f;
        }

        /// <summary>
        /// Lets an expression-bodied test run its steps and still dispose the host, even when an
        /// assertion throws.
        /// </summary>
        public void Using(Action<Play> act)
        {
            using (this) act(this);
        }

        public void Dispose() => Scope.Dispose();
    }

    [Fact]
    public void Without_input_the_thief_runs_into_the_dead_end_and_is_caught_and_the_level_reloads()
    {
        using var p = new Play();
        Assert.Equal(ColorStatus.Null, Load.Settings.player.doorChoosen);
        Assert.True(p.M.lockSpeedController);
        var thiefAt = p.Thief.transform.position.X;
        p.Host.RunSeconds(1f);
        Assert.Equal(thiefAt, p.Thief.transform.position.X); // locked through the opening
        p.WaitForChase();
        Assert.True(p.Playing("Main_7_13"));
        Assert.True(p.Playing("13Scream"));
        Assert.InRange(p.M.laughEvery, 3, 7);

        // Measuring begins half a second into the chase, so the moment of unlocking is not part of
        // the distance.
        p.Host.RunSeconds(0.5f);
        float cam0 = Camera.main!.transform.position.X, thief0 = p.Thief.transform.position.X;
        p.Host.RunSeconds(2f);
        float moved = p.Thief.transform.position.X - thief0;
        // ThiefSpeed is in units per frame at 60 frames a second, so 2 seconds are 120 frames; the
        // 5% slack accepts the distance of 114 to 126 frames.
        Assert.InRange(moved, 2f * 60f * Level13Scene.ThiefSpeed * 0.95f, 2f * 60f * Level13Scene.ThiefSpeed * 1.05f);
        // The float 1f is a tolerance of one unit, unlike the whole numbers passed as third
        // argument elsewhere, which are decimal places.
        Assert.Equal(moved, Camera.main!.transform.position.X - cam0, 1f); // the camera follows

        // Pausing holds both runners and the camera.
        p.Host.TapObject(p.M.buttonsController!.pause!.gameObject);
        float held = p.Thief.transform.position.X, heldM = p.Monster.transform.position.X;
        p.Host.Step(30);
        Assert.Equal(held, p.Thief.transform.position.X);
        Assert.Equal(heldM, p.Monster.transform.position.X);
        // The second tap resumes the game; without it the runners would stay held and the catch
        // below would never come.
        p.Host.TapObject(p.M.buttonsController.pause!.gameObject);

        // WinPanel holds the results in which the monster gets the thief: index 0 for being
        // caught, index 1 for choosing no door in time. The door results are in LosePanel.
        var fail = p.M.buttonsController.WinPanel[0];
        Assert.True(p.Host.RunUntil(() => fail.isShown, 40f), "the monster never caught the thief");
        Assert.Equal(ResultText.Of(13, "caught"), fail.Says());
        Assert.False(p.M.level_complete);
        Assert.True(p.Thief.transform.position.X > Level13Scene.LastChanceX, "caught before the last chance");
        Assert.False(p.M.Canat!.enabled, "the rope still works after the last chance");
        // Past the last-chance spot the rope is disabled, so this tap must leave complete false.
        p.Host.TapObject(p.Rope);
        Assert.False(p.M.Canat.complete);
        // The reloaded scene has the same path as the old one, so the path proves nothing alone. A
        // manager whose result is not yet shown tells the new scene from the old, and the pattern
        // also copes with a null Instance during the change.
        Assert.True(p.Host.RunUntil(() => SceneManager.GetActiveScene().path == Lvl13 && Level13Manager.Instance is { b_resultshown: false }, 5f));
        Assert.Equal(13, Load.Settings.player.lastLevel);
    }

    /// <summary>
    /// The panel number indexes LosePanel: 1 for the white door, 0 for the black one.
    /// </summary>
    [Theory]
    [InlineData("WhiteDoor", ColorStatus.White, 1, "Levels/WhiteRoom/WhiteRoom")]
    [InlineData("BlackDoor", ColorStatus.Black, 0, "Levels/BlackRoom/BlackRoom")]
    public void Pulling_the_rope_and_choosing_a_door_completes_the_level_and_opens_that_room(string door, ColorStatus stored, int panel, string room)
    {
        using var p = new Play();
        p.RopeEnding();
        var button = door == "WhiteDoor" ? p.Thief.white_controller! : p.Thief.black_controller!;
        p.Host.TapObject(button.gameObject);
        // The choice is stored by the tap itself, before the result panel appears, so no wait is
        // needed here.
        Assert.Equal(stored, Load.Settings.player.doorChoosen);
        var shown = p.M.buttonsController!.LosePanel[panel];
        Assert.True(p.Host.RunUntil(() => shown.isShown, 3f), "no result after the door");
        Assert.Equal(ResultText.Of(13, door == "WhiteDoor" ? "white" : "black"), shown.Says());
        Assert.True(p.M.level_complete);
        Assert.False(p.Playing("Win"));
        Assert.False(p.Playing("Lose"));
        p.Host.RunSeconds(5.5f); // the door's timeout is cancelled: no monster hand comes
        Assert.Null(p.Thief.thief_end);
        Assert.True(p.Host.RunUntil(() => SceneManager.GetActiveScene().path == room, 6f));
        Assert.NotEqual(13, Load.Settings.player.lastLevel);
    }

    /// <summary>
    /// Dividing by 3 matches what the diamond test measures for the big diamond, which brings the
    /// thief's speed down to a third.
    /// </summary>
    [Fact]
    public void A_thief_slowed_by_the_big_diamond_still_hops_clear_of_the_trapdoor() =>
        new Play().Using(p => p.RopeEnding(slowedBy: 3f));

    [Fact]
    public void With_no_door_chosen_the_monster_hand_takes_the_thief_and_the_level_reloads()
    {
        using var p = new Play();
        p.RopeEnding();
        var white = p.Thief.white_controller!.gameObject;
        var black = p.Thief.black_controller!.gameObject;
        // Times count from the doors being ready. At 5.3 seconds the white door is gone and the
        // black one remains; at 5.7 both are gone. Any extra frames before this line would upset
        // that narrow window.
        p.Host.RunSeconds(5.3f);
        Assert.False(white, "the white door stays");
        Assert.True(black);
        p.Host.RunSeconds(0.4f);
        Assert.False(black, "the black door stays");
        // The engine object itself is the condition: it counts as false until the hand exists,
        // just as the doors above count as false once removed.
        Assert.True(p.Host.RunUntil(() => p.Thief.thief_end, 2f), "no monster hand");
        Assert.False(p.M.thief!.gameObject.activeSelf);
        var late = p.M.buttonsController!.WinPanel[1];
        Assert.True(p.Host.RunUntil(() => late.isShown, 6f), "no result after the hand");
        Assert.Equal(ResultText.Of(13, "late"), late.Says());
        Assert.False(p.M.level_complete);
        Assert.True(p.Host.RunUntil(() => SceneManager.GetActiveScene().path == Lvl13 && Level13Manager.Instance is { b_resultshown: false }, 5f));
        Assert.Equal(13, Load.Settings.player.lastLevel);
    }

    [Fact]
    public void Diamonds_slow_the_thief_and_fill_the_bar_and_those_behind_the_monster_stay()
    {
        using var p = new Play();
        p.WaitForChase();
        var fill = p.Thief.fullFill!;
        var first = GameObject.Find("Level/Items/Diamond")!;
        float before = p.Thief.speed;
        p.Host.TapObject(first);
        Assert.True(p.Playing(DiamondController.GetSound));
        // One small diamond divides the speed by 1.1, and the skeleton's animation slows by the
        // same factor, to about 0.909.
        Assert.Equal(before / 1.1f, p.Thief.speed, 3);
        Assert.Equal(1f / 1.1f, p.M.thief!.Skel!.timeScale, 3);
        p.Host.RunSeconds(0.4f);
        // The first diamond has to be gone for the later part too: the same path is looked up
        // again below and must then find another diamond.
        Assert.False(first, "the diamond stays after it was taken");
        Assert.Equal(1f / DiamondController.count, fill.fillAmount, 3);

        // The big diamond fills the bar at once and slows the thief in steps.
        var big = GameObject.Find("Level/Items/BigDiamond")!;
        p.Host.TapObject(big);
        p.Host.RunSeconds(0.4f);
        Assert.Equal(1f, fill.fillAmount, 3);
        // The factors multiply and the last one arrives gradually, hence the wait: a starting
        // speed of 11 would go to 10 and then down to 3.33.
        Assert.True(p.Host.RunUntil(() => Math.Abs(p.Thief.speed - before / 1.1f / 3f) < 1e-3f, 2f), "the big diamond did not slow him to a third");

        // A diamond the monster has passed cannot be taken.
        Assert.True(p.Host.RunUntil(() => p.Monster.transform.position.X > Level13Scene.Diamonds[1].x + 20f, 20f));
        var passed = GameObject.Find("Level/Items/Diamond")!;
        Assert.True(passed.transform.position.X < p.Monster.transform.position.X);
        float speed = p.Thief.speed;
        p.Host.TapObject(passed);
        p.Host.RunSeconds(0.2f);
        Assert.True(passed);
        Assert.Equal(speed, p.Thief.speed);
    }

    [Theory]
    [InlineData(0, 0.6f, "Broken1 Broken2 Broken3")]
    [InlineData(2, 1.2f, "Broken4")]
    public void A_vase_flicked_at_the_monster_breaks_and_stops_him_for_its_weight_and_a_passed_vase_is_spent(int index, float mass, string sounds)
    {
        using var p = new Play();
        p.WaitForChase();
        var vase = p.Vase(index);
        // Ties the row to the scene's own table, so a changed mass fails here and not as a
        // puzzling stop time further down.
        Assert.Equal(mass, Level13Scene.Vases[index].mass);
        var vc = vase.GetComponent<VazaController>()!;
        // The flick waits until the monster is less than 700 units to the left of the vase, so
        // that the throw can reach him within the 1.5 seconds allowed below.
        Assert.True(p.Host.RunUntil(() => p.Monster.transform.position.X > vase.transform.position.X - 700f, 10f));
        p.Flick(vase);
        // A vase takes one flick: it is disabled at once, before it has hit anything.
        Assert.False(vc.b_enabled);
        Assert.True(p.Host.RunUntil(() => p.Monster.stop, 1.5f), "the vase never hit the monster");
        Assert.True(vc.collided);
        // Passes when at least one of the listed sounds is playing, since a light vase may break
        // with any of three.
        Assert.Contains(sounds.Split(' '), p.Playing);
        float t0 = Time.time;
        Assert.True(p.Host.RunUntil(() => !p.Monster.stop, 2f));
        // The stop lasts 0.667 seconds per unit of mass: 0.6 gives about 0.40 s, accepted from
        // 0.30 to 0.45, and 1.2 gives about 0.80 s, accepted from 0.70 to 0.85.
        Assert.InRange(Time.time - t0, mass * 0.667f - 0.1f, mass * 0.667f + 0.05f);
        Assert.Equal("run", Levels.Common.LevelManagerBase<Level13Manager>.CurrentAnimation(p.M.security));
        p.Host.RunSeconds(3f);
        Assert.False(vase, "the thrown vase stays");

        // A flick on a vase the monster has passed does nothing and spends it.
        var behind = p.Vase(3);
        var bc = behind.GetComponent<VazaController>()!;
        Assert.True(p.Host.RunUntil(() => p.Monster.transform.position.X > behind.transform.position.X + 10f, 20f));
        var at = behind.transform.position;
        p.Flick(behind);
        p.Host.Step(5);
        Assert.False(bc.b_enabled);
        Assert.Equal(at, behind.transform.position);
    }

    [Fact]
    public void The_rope_reacts_once_and_its_arrow_goes()
    {
        using var p = new Play();
        p.WaitForChase();
        var arrow = p.M.canat!.arrowes[0]!;
        Assert.True(arrow.activeSelf);
        p.Host.TapObject(p.Rope);
        Assert.True(p.M.canat.complete);
        Assert.False(p.M.canat.b_enabled);
        Assert.False(arrow.activeSelf);
        // The rope is disabled after the first pull, so a second tap must not undo complete.
        p.Host.TapObject(p.Rope);
        Assert.True(p.M.canat.complete);
    }
}
