/*
 * Plays levels 1 to 6 through a Recorder, one method for each level, with one run to a win and one
 * to a loss; level 3 adds a third in which the player does nothing. A run moves forward by waiting
 * with Until on live game state, acting with Do or Tap, and pausing briefly before Shot, so the
 * pictures follow what the game has reached and not the clock alone. Local functions at the head
 * of a method look up the level's manager and objects at the moment of the call. The order of
 * calls matters throughout, because an action sent before its wait is met would reach a level that
 * is not ready for it.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Levels.Common;

namespace Tour.Record;

public static partial class Playbooks
{
    /// <summary>
    /// These tags name both the exhibits and their pedestals, here and in Level11. The vase must
    /// stay first: Level01 places it by hand and then drags Items.Skip(1).
    /// </summary>
    static readonly string[] Items = ["Vase", "Bust", "Crown", "Painting"];

    static void Level01(Session s)
    {
        // Read at each call and not stored, since the method plays two runs and a kept reference
        // would belong to the run it was read in.
        static Levels.Lvl1.Level1Manager M() => Levels.Lvl1.Level1Manager.Instance!;
        static GameObject Item(string tag) => M().item_coltrollers.First(i => i!.gameObject.tag == tag)!.gameObject;
        // Finds the pedestal by the tag of the exhibit that belongs on it, so Spot(tag) is the
        // right place for Item(tag). An unknown tag throws in First.
        static Vector3 Spot(string tag) => M().platformControllers.First(p => p!.data.platformTag == tag)!.transform.position;

        using (var r = s.Run("Levels/Lvl1/Lvl1"))
        {
            r.Secs(1.5f); r.Shot("lvl01-01-lit");
            Advice(r, "lvl01-02-", M);
            r.Until(() => M().timer!.gameObject.activeSelf, 15f, "the countdown");
            r.Secs(1f); r.Shot("lvl01-03-items");
            r.PauseAndHelp("lvl01-04-");
            var vase = Item("Vase");
            // Press, two moves and a release do the work of one drag here, so that a picture can
            // be taken with the vase in the air.
            r.Do("press " + r.At(vase));
            r.Do("move " + Recorder.At(vase.transform.position + new Vector3(60, 120, 0)));
            r.Do("move " + Recorder.At(vase.transform.position + new Vector3(60, 200, 0)));
            r.Secs(0.1f); r.Shot("lvl01-06-carry");
            r.Do("release " + Recorder.At(Spot("Vase")));
            foreach (var tag in Items.Skip(1)) r.Do($"drag {r.At(Item(tag))} {Recorder.At(Spot(tag))} 12f");
            r.Until(() => M().buttonsController!.WinPanel[0].isShown, 30f, "the win");
            r.Secs(0.8f); r.Shot("lvl01-07-win", Win);
        }
        using (var r = s.Run("Levels/Lvl1/Lvl1"))
        {
            r.Until(() => M().timer!.gameObject.activeSelf, 15f, "the countdown");
            r.Secs(0.6f);
            // Pairs of exhibit and pedestal. The vase and the bust trade places while the other
            // two stand right, so the loss comes from that swap alone.
            foreach (var (tag, at) in new[] { ("Vase", "Bust"), ("Bust", "Vase"), ("Crown", "Crown"), ("Painting", "Painting") })
                r.Do($"drag {r.At(Item(tag))} {Recorder.At(Spot(at))} 12f");
            // The exhibits are judged after the countdown, so the dark check can be seen only once
            // the timer is hidden.
            r.Until(() => !M().timer!.gameObject.activeSelf, 20f, "the end of the countdown");
            r.Secs(0.3f); r.Shot("lvl01-08-dark-check");
            // One of the two misplaced exhibits; its break clip marks the moment for the next
            // picture.
            var vase = M().item_coltrollers.First(i => i!.gameObject.tag == "Vase")!;
            r.Until(() => vase.anim!.IsPlaying(Levels.Lvl1.ItemController.DestroyClip), 8f, "the vase to break");
            r.Secs(0.3f); r.Shot("lvl01-09-breaking");
            r.Until(() => M().buttonsController!.LosePanel[0].isShown, 8f, "the lose panel");
            r.Secs(0.8f); r.Shot("lvl01-10-lose", Lose());
        }
    }

    static void Level02(Session s)
    {
        static Levels.Lvl2.Level2Manager M() => Levels.Lvl2.Level2Manager.Instance!;
        // The detector is off while a move plays. The isEnded half is for the last move: once the
        // level is over the detector need not come back, and the wait would run out its limit.
        static bool Ready() => Additional.SwipeDetector.isActive || M().isEnded;

        using (var r = s.Run("Levels/Lvl2/Lvl2"))
        {
            r.Secs(2f); r.Shot("lvl02-01-opening");
            r.Until(() => M().Panels[1]!.activeSelf, 15f, "the tablet");
            r.Secs(0.5f); r.Shot("lvl02-02-tablet");
            Advice(r, "lvl02-03-", M);
            r.Until(() => Additional.SwipeDetector.isActive, 20f, "play");
            r.Do("key LeftArrow");
            r.Until(Ready, 3f, "the move");
            r.Do("key UpArrow");
            // Taken 0.15 s after the key, while the tiles still move, so it has to come before the
            // wait for Ready.
            r.Secs(0.15f); r.Shot("lvl02-04-move");
            r.Until(Ready, 3f, "the move");
            r.PauseAndHelp("lvl02-05-");
            // One move as a mouse swipe across the tablet, the rest by keys.
            var screen = M().Panels[1]!.transform.Find(Levels.Lvl2.Level2Manager.TabletChild)!.Find("screen")!.gameObject;
            var c = r.Where(screen);
            // A swipe of 220 units along +Y through the middle of the screen, which stands for one
            // more UpArrow.
            r.Do($"drag {Recorder.At(c - new Vector3(0, 110, 0))} {Recorder.At(c + new Vector3(0, 110, 0))} 4f");
            r.Until(Ready, 3f, "the move");
            // These bring the moves to six: Left, Up, the swipe, Left, Down, Down. The wait after
            // each key keeps the next from arriving while the detector is off.
            foreach (var key in new[] { "LeftArrow", "DownArrow", "DownArrow" })
            {
                r.Do("key " + key);
                r.Until(Ready, 3f, "the move");
            }
            r.Until(() => M().buttonsController!.WinPanel[0].isShown, 3f, "the win");
            r.Secs(0.8f); r.Shot("lvl02-07-win", Win);
        }
        using (var r = s.Run("Levels/Lvl2/Lvl2"))
        {
            r.Until(() => Additional.SwipeDetector.isActive, 20f, "play");
            // Also six moves, but along a way that does not solve the tablet, so the level runs
            // out of moves.
            foreach (var key in new[] { "UpArrow", "UpArrow", "LeftArrow", "DownArrow", "RightArrow", "RightArrow" })
            {
                r.Do("key " + key);
                r.Until(Ready, 3f, "the move");
            }
            r.Secs(0.8f); r.Shot("lvl02-08-out-of-moves");
            r.Until(() => M().buttonsController!.LosePanel[0].isShown, 8f, "the lose panel");
            r.Secs(0.8f); r.Shot("lvl02-09-lose", Lose());
        }
    }

    static void Level03(Session s)
    {
        static Levels.Lvl3.Level3Manager M() => Levels.Lvl3.Level3Manager.Instance!;
        // The name of the guard's running animation, compared below with "sad" and "static 2".
        static string Guard() => LevelManagerBase<Levels.Lvl3.Level3Manager>.CurrentAnimation(M().security);
        // Where the finger takes hold of the lamp, 480 units below the thread's fixing point. It
        // comes from scene constants, so it fits only a lamp that hangs still; that is why the
        // winning run waits for the first swing to die out.
        var lamp = Levels.Lvl3.Level3Scene.ThreadAt + new Vector3(0, -480, 0);

        void LightOn(Recorder r)
        {
            // Two waits in a fixed order: the switch must accept a tap first, and the lamp can be
            // dragged only once its shaker is enabled.
            r.Until(() => M().switcher!.interactable, 10f, "the switch");
            r.Tap(r.At(M().switcher!.gameObject));
            r.Until(() => Levels.Lvl3.LampShaker.Instance!.enable, 3f, "the lamp");
        }

        using (var r = s.Run("Levels/Lvl3/Lvl3"))
        {
            r.Secs(1.5f); r.Shot("lvl03-01-opening");
            Advice(r, "lvl03-02-", M);
            r.PauseAndHelp("lvl03-03-", "help-dark");
            LightOn(r);
            r.Secs(0.5f); r.Shot("lvl03-05-light");
            r.Help("lvl03-06-help-lamp");
            r.Do($"drag {Recorder.At(lamp)} {Recorder.At(lamp + new Vector3(208, 0, 0))} 12f");
            r.Secs(0.7f); r.Shot("lvl03-07-swing");
            r.Help("lvl03-08-help-swing");
            // The first swing lit a detector; the second one wins on it.
            r.Until(() => !Levels.Lvl3.LampShaker.isShaked, 25f, "the swing to die out");
            // The same 208 units as the first pull, to the other side.
            r.Do($"drag {Recorder.At(lamp)} {Recorder.At(lamp - new Vector3(208, 0, 0))} 12f");
            r.Until(() => M().buttonsController!.WinPanel[0].isShown, 30f, "the win");
            r.Secs(0.8f); r.Shot("lvl03-09-win", Win);
        }
        using (var r = s.Run("Levels/Lvl3/Lvl3"))
        {
            LightOn(r);
            // 625 units is about three times the pull that wins. The swing is too wide, and the
            // guard turns sad.
            r.Do($"drag {Recorder.At(lamp)} {Recorder.At(lamp - new Vector3(625, 0, 0))} 12f");
            r.Until(() => Guard() == "sad", 30f, "the sad guard");
            r.Secs(0.5f); r.Shot("lvl03-10-guard-sad");
            r.Until(() => M().buttonsController!.LosePanel[0].isShown, 8f, "the lose panel");
            r.Secs(0.8f); r.Shot("lvl03-11-lose", Lose());
        }
        using (var r = s.Run("Levels/Lvl3/Lvl3"))
        {
            // No input is sent in this run: first the idle flag comes up, then the guard changes
            // to his dozing animation.
            r.Until(() => M().invokeStandstill, 10f, "the idle hint");
            r.Until(() => Guard() == "static 2", 14f, "the guard to doze off");
            r.Secs(1f); r.Shot("lvl03-12-asleep");
        }
    }

    static void Level04(Session s)
    {
        static Levels.Lvl4.Level4Manager M() => Levels.Lvl4.Level4Manager.Instance!;
        // Looks up by the exhibit's num, not by its place in the array, and aims 100 units above
        // its position.
        static Vector3 Exhibit(int num) => M().item_controllers.First(i => i!.num == num)!.transform.position + new Vector3(0, 100, 0);
        static bool Falling(Levels.Lvl4.ItemController? i) => i!.GetComponent<ClipAnimation>()!.IsPlaying(Levels.Lvl4.Level4ItemClips.FallClip);

        using (var r = s.Run("Levels/Lvl4/Lvl4"))
        {
            r.Secs(1.5f); r.Shot("lvl04-01-opening");
            // Waits for all the exhibits, though one is tapped, so that the tap cannot come before
            // its button is live.
            r.Until(() => M().btns.All(b => b!.interactable), 10f, "the exhibits");
            Advice(r, "lvl04-02-", M);
            r.PauseAndHelp("lvl04-03-");
            // Exhibit 5 is the right answer; the losing run taps 2.
            r.Tap(Recorder.At(Exhibit(5)));
            r.Secs(0.8f); r.Shot("lvl04-05-picked");
            r.Until(() => M().buttonsController!.WinPanel[0].isShown, 10f, "the win");
            r.Secs(0.8f); r.Shot("lvl04-06-win", Win);
        }
        using (var r = s.Run("Levels/Lvl4/Lvl4"))
        {
            r.Until(() => M().btns.All(b => b!.interactable), 10f, "the exhibits");
            r.Tap(Recorder.At(Exhibit(2)));
            r.Secs(0.8f); r.Shot("lvl04-07-wrong");
            // Counts the exhibits whose fall clip is playing at this moment, so at least three
            // must be falling together.
            r.Until(() => M().item_controllers.Count(Falling) > 2, 6f, "the exhibits to fall");
            r.Secs(0.3f); r.Shot("lvl04-08-falling");
            r.Until(() => M().buttonsController!.LosePanel[0].isShown, 8f, "the lose panel");
            r.Secs(0.8f); r.Shot("lvl04-09-lose", Lose());
        }
    }

    static void Level05(Session s)
    {
        static Levels.Lvl5.Level5Manager M() => Levels.Lvl5.Level5Manager.Instance!;

        using (var r = s.Run("Levels/Lvl5/Lvl5"))
        {
            r.Secs(1.5f); r.Shot("lvl05-01-opening");
            Advice(r, "lvl05-02-", M);
            // The third swap puts the picture in the middle of the shuffle, while doors are
            // moving.
            r.Until(() => Levels.Lvl5.DoorController.num_swap >= 3, 25f, "the swaps");
            r.Secs(0.2f); r.Shot("lvl05-03-swapping");
            r.Until(() => M().isChoosing, 40f, "the choice");
            r.Secs(0.3f);
            r.PauseAndHelp("lvl05-04-");
            // The winDoor mark belongs to the door object, so the lookup finds the right door
            // wherever the shuffle left it. It has to follow the wait for isChoosing, as the doors
            // move until then.
            r.Tap(r.At(M().doors.First(d => d!.winDoor)!.gameObject));
            r.Secs(0.8f); r.Shot("lvl05-06-chosen");
            r.Until(() => M().buttonsController!.WinPanel[0].isShown, 10f, "the win");
            r.Secs(0.8f); r.Shot("lvl05-07-win", Win);
        }
        using (var r = s.Run("Levels/Lvl5/Lvl5"))
        {
            r.Until(() => M().isChoosing, 40f, "the choice");
            r.Tap(r.At(M().doors.First(d => !d!.winDoor)!.gameObject));
            r.Until(() => M().thief_lose!.gameObject.activeSelf, 10f, "the thief to drop");
            r.Secs(0.6f); r.Shot("lvl05-08-wrong-door");
            r.Until(() => M().buttonsController!.LosePanel[0].isShown, 10f, "the lose panel");
            r.Secs(0.8f); r.Shot("lvl05-09-lose", Lose());
        }
    }

    static void Level06(Session s)
    {
        static Levels.Lvl6.Level6Manager M() => Levels.Lvl6.Level6Manager.Instance!;
        // A snapshot of the sheets with nothing under them, in the order of the clothes array. The
        // losing run needs at least three.
        static Levels.Lvl6.ClothController[] Empty() =>
            M().clothes.Where(c => c!.ClothNum != Levels.Lvl6.ClothController.RightCloth).Select(c => c!).ToArray();

        // A sheet pulled a little sideways.
        static void Pull(Recorder r, Levels.Lvl6.ClothController cloth)
        {
            // Read at the time of the pull, so the drag starts from where the sheet lies now.
            var at = r.Where(cloth.gameObject);
            r.Do($"drag {Recorder.At(at)} {Recorder.At(at + new Vector3(62, 0, 0))} 8f");
            r.Step();
        }

        using (var r = s.Run("Levels/Lvl6/Lvl6"))
        {
            r.Secs(1.5f); r.Shot("lvl06-01-opening");
            Advice(r, "lvl06-02-", M);
            r.Until(() => !Levels.Lvl6.ClothController._lock, 15f, "the search");
            r.Step(2);
            r.PauseAndHelp("lvl06-03-");
            var empty = Empty();
            var right = M().clothes.First(c => c!.ClothNum == Levels.Lvl6.ClothController.RightCloth)!;
            // Two wrong sheets are allowed: the run still wins on the third pull.
            Pull(r, empty[0]);
            r.Secs(0.6f); r.Shot("lvl06-05-empty-sheet");
            Pull(r, empty[1]);
            r.Secs(0.3f);
            Pull(r, right);
            r.Secs(0.3f); r.Shot("lvl06-06-found");
            r.Until(() => M().buttonsController!.WinPanel[0].isShown, 5f, "the win");
            r.Secs(0.8f); r.Shot("lvl06-07-win", Win);
        }
        using (var r = s.Run("Levels/Lvl6/Lvl6"))
        {
            r.Until(() => !Levels.Lvl6.ClothController._lock, 15f, "the search");
            r.Step(2);
            // The third wrong sheet ends the search, one more than the winning run spends.
            foreach (var cloth in Empty().Take(3)) Pull(r, cloth);
            r.Until(() => M().scenes[0]!.activeSelf, 2f, "the failure scene");
            r.Secs(1f); r.Shot("lvl06-08-failure-scene");
            r.Until(() => M().buttonsController!.LosePanel[0].isShown, 8f, "the lose panel");
            r.Secs(0.8f); r.Shot("lvl06-09-lose", Lose());
        }
    }
}
