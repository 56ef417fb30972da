/*
 * Plays levels 8 to 13 and the egg game through a Recorder, one method for each, and takes their
 * pictures. A run waits with Until on state read live from the level's manager, sends taps, drags,
 * keys or tilts, and calls Shot at the chosen moments. Where a fixed list of inputs would not do,
 * the input answers the game: Balance steers the vase frame by frame, Level10 drums on the crown
 * until the win panel shows, and Egg picks its key from the state of the ramps. Helpers that serve
 * one level are local functions inside its method.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Tour.Record;

public static partial class Playbooks
{
    static void Level08(Session s)
    {
        static Levels.Lvl8.Level8Manager M() => Levels.Lvl8.Level8Manager.Instance!;

        using (var r = s.Run("Levels/Lvl8/Lvl8"))
        {
            r.Secs(1.5f); r.Shot("lvl08-01-opening");
            r.Secs(2.5f); r.Shot("lvl08-02-vase-drop");
            Advice(r, "lvl08-03-", M);
            r.Until(() => M().level_started, 15f, "play");
            r.Secs(1f); r.Shot("lvl08-04-balancing");
            r.PauseAndHelp("lvl08-05-");
            // Returns only when the win panel shows or by throwing, so the picture after it needs
            // no wait of its own.
            Balance(r, M().buttonsController!.WinPanel[0]);
            r.Secs(0.8f); r.Shot("lvl08-07-win", Win);
        }
        // Left alone, the hand's sway topples the vase once the pushes have grown.
        using (var r = s.Run("Levels/Lvl8/Lvl8"))
        {
            r.Until(() => M().level_started, 15f, "play");
            // No input is sent in this run; the 14 s leave the pushes time to grow.
            r.Until(() => M().vase!.broken, 14f, "the sway's break");
            r.Secs(0.2f); r.Shot("lvl08-06-swayed-over");
            r.Until(() => M().buttonsController!.LosePanel[0].isShown, 5f, "the lose panel");
            r.Secs(0.8f); r.Shot("lvl08-06-swayed-lose", Lose());
        }
        using (var r = s.Run("Levels/Lvl8/Lvl8"))
        {
            r.Until(() => M().level_started, 15f, "play");
            // The pushes are strong by now: rock the device hard one way, then the other.
            r.Secs(4.1f);
            var lose = M().buttonsController!.LosePanel[0];
            bool shot = false;
            // The tilt flips every 20 passes: -1 at i = 0, 1 at i = 20, -1 again at i = 40. The
            // cap of 600 ends the loop even if no panel comes.
            for (int i = 0; i < 600 && !lose.isShown; i++)
            {
                if (i % 20 == 0) r.Do(i % 40 < 20 ? "tilt -1" : "tilt 1");
                else r.Step();
                // The rocking goes on after the vase breaks, until the panel shows, so the flag
                // keeps the picture from being taken again under the same name.
                if (!shot && M().vase!.broken)
                {
                    r.Secs(0.2f); r.Shot("lvl08-08-broken");
                    shot = true;
                }
            }
            r.Do("tilt 0");
            r.Secs(0.8f); r.Shot("lvl08-09-lose", Lose());
        }
    }

    /// <summary>
    /// Holds the vase up as a player at the tilt keys does: reads its lean every frame and pushes
    /// against it and against its turning, until the panel shows.
    /// </summary>
    static void Balance(Recorder r, Levels.Buttons.LevelButtonsControl.Resourse panel)
    {
        // Angles are in degrees. A lean within a quarter of a degree calls for no key, which keeps
        // the arrows from flickering around upright; Damping weighs the speed of turning as a look
        // 0.1 s ahead.
        const float Threshold = 0.25f, Damping = 0.1f;
        static float Lean()
        {
            // Brings the angle to a signed lean around upright: 350 becomes -10 and -190 becomes
            // 170. Without it a slight lean to one side would read as almost a full turn.
            float z = Levels.Lvl8.Level8Manager.Instance!.vase!.transform.eulerAngles.Z % 360f;
            return z > 180f ? z - 360f : z < -180f ? z + 360f : z;
        }
        // Starting from the present lean makes the first turning speed zero.
        float before = Lean();
        string? held = null;
        for (int frame = 0; !panel.isShown; frame++)
        {
            // 1200 passes at 60 frames a second. The limit is here because the loop has no Until
            // around it to stop a wait that never ends.
            if (frame > 60 * 20) throw new TimeoutException($"the vase was held for 20 s and no panel came (at {r.T:0.00} s)");
            float lean = Lean();
            // Lean plus turning speed. A lean of 0.2 that was 0.15 a frame ago turns at 3 degrees
            // a second, so u = 0.2 + 0.3 = 0.5 and LeftArrow goes down. A lean of 0.3 coming back
            // from 0.35 gives u = 0, and the key is let go before the vase swings through upright.
            float u = lean + Damping * (lean - before) * 60f;
            before = lean;
            string? want = u > Threshold ? "LeftArrow" : u < -Threshold ? "RightArrow" : null;
            // The key already held, or none, is still right, so time passes without new input.
            if (want == held)
            {
                r.Step();
                continue;
            }
            // The release goes ahead of the press and both are sent together, so the two arrows
            // are not held at once. The list cannot be empty, since want and held differ here.
            var keys = new List<string>(2);
            if (held is not null) keys.Add("key up " + held);
            if (want is not null) keys.Add("key down " + want);
            r.Do(string.Join('\n', keys));
            held = want;
        }
        // The loop can end with an arrow down, which would stay pressed for the rest of the run.
        if (held is not null) r.Do("key up " + held);
    }

    static void Level09(Session s)
    {
        static Levels.Lvl9.Level9Manager M() => Levels.Lvl9.Level9Manager.Instance!;
        static string Guard() => Recorder.At(M().security!.transform.position + new Vector3(0f, 200f, 0f));
        // Six places 240 units apart, from X = -600 for slot 0 to X = 600 for slot 5.
        static Vector3 Slot(int i) => new(-600f + 240f * i, 150f, 0f);
        static Vector3 Tile(int k) => M().letters[k]!.transform.position;
        // The last tiles slide a while on the floor, then right themselves where they lie.
        static bool Settled()
        {
            // One tile that is not dynamic, is still moving or leans by more than a degree makes
            // the answer false.
            foreach (var t in M().letters)
            {
                // Distance from upright in either direction: 359 gives (359 + 540) % 360 - 180 =
                // -1, so a tilt of 1, and 10 gives 10.
                float tilt = MathF.Abs(((t!.transform.localEulerAngles.Z % 360f) + 540f) % 360f - 180f);
                if (t.rigit!.bodyType != RigidbodyType2D.Dynamic || t.rigit.velocity.Length() > 1f || tilt > 1f) return false;
            }
            return true;
        }

        using (var r = s.Run("Levels/Lvl9/Lvl9"))
        {
            r.Secs(1.5f); r.Shot("lvl09-01-dark");
            Advice(r, "lvl09-02-", M);
            r.PauseAndHelp("lvl09-03-", "help-dark");
            // The tap on the guard turns the light on, and the countdown follows it.
            r.Tap(Guard());
            r.Secs(0.4f); r.Shot("lvl09-05-light");
            r.Until(() => M().timer!.gameObject.activeSelf, 3f, "the countdown");
            r.Secs(2f);
            r.Until(Settled, 4f, "the tiles at rest");
            r.Secs(0.2f); r.Shot("lvl09-06-fallen");
            r.Help("lvl09-07-help-tiles");
            for (int k = 0; k < 6; k++)
            {
                // Tile k belongs in slot k, so the letters array is in the order of the word.
                // Positions are read just before each drag, as the tiles lie where they fell.
                if (k != 3)
                {
                    r.Do($"drag {Recorder.At(Tile(k))} {Recorder.At(Slot(k))} 12f");
                    continue;
                }
                // One tile held up in the air for a look.
                r.Do("press " + Recorder.At(Tile(k)));
                r.Do("move " + Recorder.At(Tile(k) + new Vector3(40, 80, 0)));
                r.Do("move " + Recorder.At(Slot(k) + new Vector3(0, 60, 0)));
                r.Secs(0.1f); r.Shot("lvl09-08-carry");
                r.Do("release " + Recorder.At(Slot(k)));
            }
            r.Secs(2.5f);
            r.Until(() => !M().timer!.gameObject.activeSelf, 25f, "the end of the countdown");
            r.Secs(0.8f); r.Shot("lvl09-09-word");
            r.Until(() => M().buttonsController!.WinPanel[0].isShown, 6f, "the win");
            r.Secs(0.8f); r.Shot("lvl09-10-win", Win);
        }
        using (var r = s.Run("Levels/Lvl9/Lvl9"))
        {
            r.Secs(0.5f);
            r.Tap(Guard());
            r.Until(() => M().timer!.gameObject.activeSelf, 3f, "the countdown");
            r.Secs(3f);
            // MESUUM: the right letters in a wrong order.
            int[] order = [0, 3, 2, 1, 4, 5];
            for (int i = 0; i < order.Length; i++) r.Do($"drag {Recorder.At(Tile(order[i]))} {Recorder.At(Slot(i))} 12f");
            r.Secs(2.5f);
            r.Until(() => !M().timer!.gameObject.activeSelf, 25f, "the end of the countdown");
            r.Until(() => M().main_anim!.IsPlaying(Levels.Lvl9.Level9Manager.FailClip), 2f, "the failure clip");
            r.Secs(1f); r.Shot("lvl09-11-wrong-word");
            r.Until(() => M().buttonsController!.LosePanel[0].isShown, 6f, "the lose panel");
            r.Secs(0.8f); r.Shot("lvl09-12-lose", Lose());
        }
    }

    static void Level10(Session s)
    {
        // The manager publishes itself only once the duel is set up.
        static Levels.Lvl10.Level10Manager M() => GameObject.Find("LevelManager")!.GetComponent<Levels.Lvl10.Level10Manager>()!;

        using (var r = s.Run("Levels/Lvl10/Lvl10"))
        {
            r.Secs(1.5f); r.Shot("lvl10-01-opening");
            Advice(r, "lvl10-02-", M);
            // tapLock goes off when the duel opens and on again when it is decided.
            r.Until(() => !M().tapLock, 15f, "the duel");
            r.Secs(1f); r.Shot("lvl10-03-duel");
            r.PauseAndHelp("lvl10-04-");
            var crown = r.At(M().transform_crown!.gameObject);
            var win = M().buttonsController!.WinPanel[0];
            int taps = 0;
            // The condition counts its own calls and ends this drumming on the 41st, for a picture
            // partway; the next Drum goes on to the win.
            r.Drum(crown, () => ++taps > 40, 60);
            r.Shot("lvl10-06-pulling");
            r.Drum(crown, () => win.isShown, 600);
            r.Secs(0.8f); r.Shot("lvl10-07-win", Win);
        }
        using (var r = s.Run("Levels/Lvl10/Lvl10"))
        {
            // Needed even though nobody taps: tapLock is still on before the duel, and the next
            // wait would be met at once.
            r.Until(() => !M().tapLock, 15f, "the duel");
            r.Until(() => M().tapLock, 8f, "the thief to fill the bar");
            r.Secs(1f); r.Shot("lvl10-08-thief-grabs");
            r.Until(() => M().buttonsController!.LosePanel[0].isShown, 6f, "the lose panel");
            r.Secs(0.8f); r.Shot("lvl10-09-lose", Lose());
        }
    }

    static void Level11(Session s)
    {
        static Levels.Lvl11.Level11Manager M() => Levels.Lvl11.Level11Manager.Instance!;
        // Taps and drags have to wait until the colliders of all the exhibits are on.
        static bool Touchable() => M().item_coltrollers.All(i => i!.GetComponent<CircleCollider2D>()!.enabled);

        // An exhibit dragged by its middle so that its foot lands on a pedestal.
        static void Put(Recorder r, string tag, string spot)
        {
            // Tag and spot are separate so that the losing run can put an exhibit on another's
            // pedestal.
            var item = M().item_coltrollers.First(i => i!.gameObject.tag == tag)!;
            var to = M().platformControllers.First(p => p!.data.platformTag == spot)!.transform.position
                + new Vector3(0f, Levels.Lvl11.Level11Scene.TouchRadius, 0f);
            r.Do($"drag {r.At(item.gameObject)} {Recorder.At(to)} 12f");
        }

        using (var r = s.Run("Levels/Lvl11/Lvl11"))
        {
            r.Secs(1.5f); r.Shot("lvl11-01-opening");
            Advice(r, "lvl11-02-", M);
            r.Until(Touchable, 15f, "the exhibits");
            r.Secs(0.5f); r.Shot("lvl11-03-covered");
            r.PauseAndHelp("lvl11-04-", "help-uncover");
            int n = 0;
            // Both runs tap every exhibit before waiting for the countdown. The counter gives the
            // second tap a picture of the cover coming off.
            foreach (var item in M().item_coltrollers)
            {
                r.Tap(r.At(item!.gameObject));
                if (++n == 2)
                {
                    r.Secs(0.4f); r.Shot("lvl11-06-uncovering");
                }
            }
            r.Until(() => M().timer!.gameObject.activeSelf, 3f, "the countdown");
            r.Secs(0.5f); r.Shot("lvl11-07-countdown");
            r.Help("lvl11-08-help-place");
            foreach (var tag in Items) Put(r, tag, tag);
            r.Until(() => M().buttonsController!.WinPanel[0].isShown, 30f, "the win");
            r.Secs(0.8f); r.Shot("lvl11-09-win", Win);
        }
        using (var r = s.Run("Levels/Lvl11/Lvl11"))
        {
            r.Until(Touchable, 15f, "the exhibits");
            foreach (var item in M().item_coltrollers) r.Tap(r.At(item!.gameObject));
            r.Until(() => M().timer!.gameObject.activeSelf, 3f, "the countdown");
            // The vase and the bust trade places; the crown and the painting stand right.
            Put(r, "Vase", "Bust");
            Put(r, "Bust", "Vase");
            Put(r, "Crown", "Crown");
            Put(r, "Painting", "Painting");
            r.Until(() => !M().timer!.gameObject.activeSelf, 25f, "the end of the countdown");
            // The ending clip follows the countdown, and the picture is taken 1.5 s into it.
            r.Until(() => M().main_anim!.IsPlaying(Levels.Lvl11.Level11Manager.EndClip), 3f, "the ending clip");
            r.Secs(1.5f); r.Shot("lvl11-10-elephant");
            r.Until(() => M().buttonsController!.LosePanel[0].isShown, 8f, "the lose panel");
            r.Secs(0.8f); r.Shot("lvl11-11-lose", Lose());
        }
    }

    static void Level12(Session s)
    {
        static Levels.Lvl12.Level12Manager M() => Levels.Lvl12.Level12Manager.Instance!;

        // One run covers the level's scenes one after another, and it stays open to the end of the
        // method.
        using var r = s.Run("Levels/Lvl12/Lvl12");
        r.Secs(1.5f); r.Shot("lvl12-01-opening");
        r.Until(() => M().invokeStandstill, 6f, "the guard");
        Advice(r, "lvl12-02-", M);
        r.PauseAndHelp("lvl12-03-", "help-dark");
        var pre = M().prelevel_controller!;
        r.Tap(r.At(pre.lighton_controllers[1]!.gameObject));
        r.Secs(0.6f); r.Shot("lvl12-05-light");
        var pit = pre.pitController!;
        // The pit cannot be moved until move_enable is on, so a drag sent earlier would be lost.
        r.Until(() => pit.move_enable, 4f, "the pit");
        r.Secs(0.3f); r.Shot("lvl12-06-pit");
        r.Help("lvl12-07-help-pit");
        var from = pit.transform.position;
        // Straight sideways: the Y stays as it was, and the X ends 160 units to the right of the
        // chandelier.
        r.Do($"drag {Recorder.At(from)} {Recorder.At(new Vector3(pit.chandelier!.position.X + 160f, from.Y, 0))} 30f");
        r.Until(() => M().dropscene_controller, 4f, "the drop scene");
        r.Secs(1.5f); r.Shot("lvl12-08-drop");
        // Read after the wait, because the manager has no drop scene before it. The reverse scene
        // below follows the same order.
        var drop = M().dropscene_controller!;
        r.Until(() => drop.thief!.gameObject.activeSelf, 4f, "the thief's fall");
        r.Secs(2f); r.Shot("lvl12-09-falling");
        r.Until(() => M().reversescene_controller, 40f, "the reverse scene");
        r.Secs(1.5f); r.Shot("lvl12-10-reverse");
        var reverse = M().reversescene_controller!;
        // An animation on track 0 is the sign that the monster has begun to act.
        r.Until(() => reverse.diamond_monster!.AnimationState.GetCurrent(0) is not null, 15f, "the monster");
        r.Secs(1f); r.Shot("lvl12-11-monster");
        r.Until(() => M().buttonsController!.WinPanel[0].isShown, 10f, "the win");
        r.Secs(0.8f); r.Shot("lvl12-12-win", Win);
    }

    static void Level13(Session s)
    {
        static Levels.Lvl13.Level13Manager M() => Levels.Lvl13.Level13Manager.Instance!;
        static Levels.Lvl13.Speed.ThiefSpeedContoller Thief() => (Levels.Lvl13.Speed.ThiefSpeedContoller)M().thief_speed!;
        static Levels.Lvl13.Speed.SecuritySpeedController Monster() => (Levels.Lvl13.Speed.SecuritySpeedController)M().security_speed!;
        static bool InView(GameObject go)
        {
            // Measured from the camera, since the view moves with the chase: up to 1000 units
            // sideways and 562 up or down.
            var d = go.transform.position - Camera.main!.transform.position;
            return Math.Abs(d.X) < 1000f && Math.Abs(d.Y) < 562f;
        }

        // The rope pulled, the trap and the sweep, the end button: the thief walks to the doors.
        static void RopeEnding(Recorder r, bool shots)
        {
            r.Tap(r.At(M().canat!.gameObject));
            if (shots) { r.Secs(0.8f); r.Shot("lvl13-07-rope"); }
            r.Until(() => M().level_complete, 20f, "the last-chance spot");
            r.Until(() => Monster().stop && Monster().allowMonsterFail, 5f, "the monster's fall");
            if (shots) { r.Secs(0.65f); r.Shot("lvl13-08-monster-falls"); }
            // The guard object is gone by the end of the sweep, and the wait looks for that.
            r.Until(() => !M().security, 6f, "the camera sweep");
            var end = Thief().btn_end!.gameObject;
            // The tap goes to a point on the screen, so the button must have come into view first.
            r.Until(() => InView(end), 2f, "the end button");
            if (shots) { r.Secs(0.2f); r.Shot("lvl13-09-end-button"); }
            r.Tap(r.At(end));
            // A door takes taps once something listens on it, so the count of its click handlers
            // tells when the choice is open.
            r.Until(() => Thief().white_controller!.OnClickList.Count > 0, 15f, "the doors");
            if (shots) { r.Secs(0.5f); r.Shot("lvl13-10-doors"); }
        }

        using (var r = s.Run("Levels/Lvl13/Lvl13"))
        {
            r.Secs(1f); r.Shot("lvl13-01-opening");
            r.Until(() => !M().lockSpeedController, 5f, "the chase");
            r.Secs(1f); r.Shot("lvl13-02-chase");
            r.PauseAndHelp("lvl13-03-");
            r.Tap(r.At(GameObject.Find("Level/Items/Diamond")!));
            r.Secs(0.2f); r.Shot("lvl13-05-diamond");
            var vase = GameObject.Find("Level/Items/Vase0")!;
            // Being in view is not enough: the vase must also be less than 300 units to the right
            // of the camera's middle, or already left of it, before the drag starts.
            r.Until(() => InView(vase) && vase.transform.position.X < Camera.main!.transform.position.X + 300, 20f, "the first vase");
            var at = r.Where(vase);
            r.Do($"drag {Recorder.At(at)} {Recorder.At(at - new Vector3(167, 0, 0))} 6f");
            r.Secs(0.4f); r.Shot("lvl13-06-vase");
            RopeEnding(r, shots: true);
            r.Tap(r.At(Thief().white_controller!.gameObject));
            r.Secs(0.2f); r.Shot("lvl13-11-white-door-chosen");
        }
        using (var r = s.Run("Levels/Lvl13/Lvl13"))
        {
            r.Until(() => !M().lockSpeedController, 5f, "the chase");
            RopeEnding(r, shots: false);
            r.Tap(r.At(Thief().black_controller!.gameObject));
            r.Secs(0.2f); r.Shot("lvl13-12-black-door-chosen");
        }
        using (var r = s.Run("Levels/Lvl13/Lvl13"))
        {
            r.Until(() => !M().lockSpeedController, 5f, "the chase");
            RopeEnding(r, shots: false);
            // No door is tapped in this run, and the wait is for the ending that comes by itself.
            r.Until(() => Thief().thief_end, 8f, "the monster's hand");
            r.Secs(0.6f); r.Shot("lvl13-13-monster-hand");
            r.Until(() => M().buttonsController!.WinPanel[1].isShown, 6f, "the result");
            // This ending shows the second result panel, so the expected text is written out in
            // place of Win.
            r.Secs(0.8f); r.Shot("lvl13-14-too-late", "Result panel shown: WinPanel[1]");
        }
        using (var r = s.Run("Levels/Lvl13/Lvl13"))
        {
            r.Until(() => !M().lockSpeedController, 5f, "the chase");
            // The rope is left alone here, so the chase runs on to its dead end and the catch.
            r.Secs(12f); r.Shot("lvl13-15-dead-end");
            r.Until(() => M().buttonsController!.WinPanel[0].isShown, 40f, "the catch");
            r.Secs(0.8f); r.Shot("lvl13-16-caught", Win);
        }
    }

    static void Egg(Session s)
    {
        static Levels.LvlEgg.LevelEggManager M() => Levels.LvlEgg.LevelEggManager.Instance!;
        // The key that sends the guard to each corner. Null has no entry, and the loop below
        // returns before it could look one up.
        var keys = new Dictionary<Levels.LvlEgg.PosType, string>
        {
            [Levels.LvlEgg.PosType.TopLeft] = "Q", [Levels.LvlEgg.PosType.BotLeft] = "A",
            [Levels.LvlEgg.PosType.TopRight] = "P", [Levels.LvlEgg.PosType.BotRight] = "L",
        };

        using var r = s.Run("Levels/Egg/Egg");
        r.Secs(1f); r.Shot("egg-01-opening");
        r.PauseAndHelp("egg-02-");
        bool mid = false;
        // The condition plays the game as well as testing it: each time it is asked, it may send a
        // key or take the picture. It turns true once an egg has been missed.
        r.Until(() =>
        {
            var m = M();
            if (m.fail!.activeSelf) return true;
            // The ramp whose egg sits on its last step drops at the next tick.
            var next = Levels.LvlEgg.PosType.Null;
            // Finds the ramp whose slot at index capacity, the last step, holds an egg. If several
            // do, the later one in Platforms wins.
            foreach (var ramp in m.Platforms)
                if (ramp.states[ramp.capacity].isActive) next = ramp.type;
            if (next == Levels.LvlEgg.PosType.Null) return false;
            // Below a count of 6 the guard goes to the ramp about to drop. From 6 on he is sent
            // elsewhere, to BotRight if the egg is at TopLeft and to TopLeft otherwise, so the
            // next egg is missed and the game ends.
            var want = m.counter < 6 ? next : next == Levels.LvlEgg.PosType.TopLeft ? Levels.LvlEgg.PosType.BotRight : Levels.LvlEgg.PosType.TopLeft;
            // A key goes out only if he is not already standing there.
            if (m.security!.Type != want) r.Do("key " + keys[want]);
            if (!mid && m.counter >= 3)
            {
                mid = true;
                r.Shot("egg-04-catching");
            }
            return false;
        }, 90f, "a missed egg");
        r.Secs(0.2f); r.Shot("egg-05-game-over");
    }
}
