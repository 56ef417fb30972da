/*
 * Plays level 7 through a Recorder in five runs and takes its pictures: one win, then losses at
 * Anubis, the boulder, the pit and the stones. Corridor turns finger input into moves along X:
 * WalkTo stops the guard short of an obstacle, WaitPhase holds until its loop reaches a chosen
 * moment, and a second WalkTo takes him past. Level07 chains these in the order of the obstacles,
 * so a step counts on where the one before it left the guard. The walking and phase waits also end
 * when lvl_started turns false, which lets a run go on to the lose panel once he is caught.
 */
using Levels.Lvl7;

namespace Tour.Record;

public static partial class Playbooks
{
    /// <summary>Level 7's guard under the player's finger: a held press walks, a double tap jumps.</summary>
    sealed class Corridor(Recorder r)
    {
        // Open floor under the guard's feet, clear of the HUD.
        public const string Finger = "ui -687.5 -437.5";
        /// <summary>
        /// The stalactites' loop is 0.8 s longer than Cycle, so their phase has to be taken against
        /// its own length; measured by Cycle, it would shift from one loop to the next.
        /// </summary>
        const float Cycle = Level7Scene.Cycle, StalactiteLoop = Level7Scene.Cycle + 0.8f, StalactitesSafe = Level7Scene.Rest + 1.35f;

        public static Level7Manager M => Level7Manager.Instance!;
        static float X => M.security!.container!.localPosition.X;

        public void UntilControl()
        {
            r.Until(() => M.lvl_started, 20f, "control of the guard");
            r.Step(2);
        }

        /// <summary>Holds the finger until the guard is at <paramref name="x"/> (or the run has ended), then lifts it.</summary>
        public void WalkTo(float x)
        {
            // Works towards larger X only: a target behind the guard counts as reached at once.
            r.Do("press " + Finger);
            r.Until(() => X >= x || !M.lvl_started, 30f, $"the guard at {x}");
            r.Do("release");
            // Long enough that the next press is not the second tap of a double tap.
            r.Secs(0.4f);
        }

        /// <summary>Waits until obstacle <paramref name="obstacle"/>'s loop is at <paramref name="phase"/> seconds.</summary>
        public void WaitPhase(int obstacle, float phase, float loop)
        {
            var a = M.obstacleControllers[obstacle]!.animator!;
            // stateTime is reduced to its place in the loop: with a loop of 4 s and a phase of 1,
            // a stateTime of 9.02 gives 1.02 and passes. The window does not wrap, so a phase of
            // 0.02 matches from 0 to 0.07 and not the end of the loop before. The limit of loop +
            // 1 s leaves room for a full turn.
            r.Until(() => Math.Abs(a.stateTime % loop - phase) < 0.05f || !M.lvl_started, loop + 1f, $"the phase of obstacle {obstacle}");
        }

        public void Jump()
        {
            // No pause between the two: one as long as WalkTo's 0.4 s would make them separate
            // taps.
            r.Tap(Finger);
            r.Tap(Finger);
        }

        public void Landed()
        {
            r.Until(() => !M.security!.input_control!.jump_lock, 3f, "the landing");
            r.Step(2);
        }

        /// <summary>
        /// The default phase sets off at the start of the loop, which leaves time to cross; Level07
        /// passes a late one to have the guard caught.
        /// </summary>
        public void PastAnubis(float phase = 0.02f)
        {
            WalkTo(Level7Scene.AnubisX - 320f);
            WaitPhase(0, phase, Cycle);
            WalkTo(Level7Scene.AnubisX + 200f);
        }

        public void PastBoulder(float phase = 0.02f)
        {
            WalkTo(Level7Scene.BoulderX - 220f);
            WaitPhase(1, phase, Cycle);
            WalkTo(Level7Scene.BoulderX + 200f);
        }

        public void PastStalactites(Action? between = null)
        {
            WalkTo(Level7Scene.StalactitesX - 320f);
            WaitPhase(2, StalactitesSafe, StalactiteLoop);
            WalkTo(Level7Scene.StalactitesX + 250f);
            // The guard stands between two groups here. The caller's action may take any time,
            // since the wait after it finds the safe phase again.
            between?.Invoke();
            WaitPhase(2, StalactitesSafe, StalactiteLoop);
            WalkTo(Level7Scene.StalactitesX + 720f);
        }

        public void PastSpikes()
        {
            WalkTo(Level7Scene.SpikesX - 260f);
            WaitPhase(3, 0.02f, Cycle);
            WalkTo(Level7Scene.SpikesX + 200f);
        }

        public void PastPit()
        {
            WalkTo(Level7Scene.PitX - 300f);
            // The pit has no loop to wait for; the jump from 300 units short carries him over.
            Jump();
            Landed();
        }

        public void ToTheCat() => WalkTo(Level7Scene.CatX - 260f);

        public void PastCatToTheLock()
        {
            // Starts with the wait, so the guard must already stand where ToTheCat leaves him.
            WaitPhase(4, 0.02f, Cycle);
            WalkTo(Level7Scene.LockStopX + 50f);
            r.Until(() => M.timer!.gameObject.activeSelf, 3f, "the countdown at the lock");
        }

        public void Stones(params int[] order)
        {
            var stones = (Levels.Lvl7.Obstacle.Stone.StoneController)M.obstacleControllers[5]!;
            // The numbers are the stones' UIDs, not their places in the array.
            foreach (var uid in order) r.Tap(r.At(stones.buttonControllers.First(b => b!.UID == uid)!.gameObject));
        }
    }

    static void Level07(Session s)
    {
        using (var r = s.Run("Levels/Lvl7/Lvl7"))
        {
            var g = new Corridor(r);
            r.Secs(1.5f); r.Shot("lvl07-01-opening");
            Advice(r, "lvl07-02-", () => Corridor.M);
            g.UntilControl();
            r.PauseAndHelp("lvl07-03-", "help-walk");
            // The same moves as PastAnubis and PastBoulder, spelled out so that pictures fit
            // between the stops and the walks.
            g.WalkTo(Level7Scene.AnubisX - 320f);
            r.Shot("lvl07-05-anubis");
            g.WaitPhase(0, 0.02f, Level7Scene.Cycle);
            // Pressed by hand instead of through WalkTo, to take a picture while he is still
            // walking.
            r.Do("press " + Corridor.Finger);
            r.Secs(0.5f); r.Shot("lvl07-06-walking");
            r.Until(() => Corridor.M.security!.container!.localPosition.X >= Level7Scene.AnubisX + 200f, 30f, "the guard past Anubis");
            r.Do("release");
            r.Secs(0.4f);
            g.WalkTo(Level7Scene.BoulderX - 220f);
            r.Shot("lvl07-07-boulder");
            g.WaitPhase(1, 0.02f, Level7Scene.Cycle);
            g.WalkTo(Level7Scene.BoulderX + 200f);
            g.PastStalactites(() => r.Shot("lvl07-08-stalactites"));
            g.WalkTo(Level7Scene.SpikesX - 260f);
            r.Shot("lvl07-09-spikes");
            g.WaitPhase(3, 0.02f, Level7Scene.Cycle);
            g.WalkTo(Level7Scene.SpikesX + 200f);
            g.WalkTo(Level7Scene.PitX - 300f);
            g.Jump();
            // Must come before Landed, while the guard is in the air.
            r.Secs(0.3f); r.Shot("lvl07-10-jump");
            g.Landed();
            g.ToTheCat();
            r.Shot("lvl07-11-cat");
            g.PastCatToTheLock();
            r.Secs(0.5f); r.Shot("lvl07-12-lock");
            r.Help("lvl07-13-help-lock");
            // 1, 2, 3, 4 is the winning order, split in two for a picture halfway.
            g.Stones(1, 2);
            r.Secs(0.3f); r.Shot("lvl07-14-stones");
            g.Stones(3, 4);
            r.Until(() => Corridor.M.buttonsController!.WinPanel[0].isShown, 15f, "the win");
            r.Secs(0.8f); r.Shot("lvl07-15-win", Win);
        }
        using (var r = s.Run("Levels/Lvl7/Lvl7"))
        {
            var g = new Corridor(r);
            g.UntilControl();
            // Sets off 0.3 s before Rest, so Anubis gets him and the walk ends on lvl_started, not
            // on its target.
            g.PastAnubis(phase: Level7Scene.Rest - 0.3f);
            r.Shot("lvl07-16-anubis-kill");
            r.Until(() => Corridor.M.buttonsController!.LosePanel[0].isShown, 4f, "the lose panel");
            r.Secs(0.8f); r.Shot("lvl07-17-lose-anubis", Lose(0));
        }
        using (var r = s.Run("Levels/Lvl7/Lvl7"))
        {
            var g = new Corridor(r);
            g.UntilControl();
            g.PastAnubis();
            g.PastBoulder(phase: Level7Scene.Rest - 0.3f);
            r.Shot("lvl07-18-boulder-kill");
            r.Until(() => Corridor.M.buttonsController!.LosePanel.Any(l => l.isShown), 5f, "the lose panel");
            r.Secs(0.8f); r.Shot("lvl07-19-lose-boulder", Lose(Level7Manager.StoneFailWindow));
        }
        using (var r = s.Run("Levels/Lvl7/Lvl7"))
        {
            var g = new Corridor(r);
            g.UntilControl();
            g.PastAnubis();
            g.PastBoulder();
            g.PastStalactites();
            g.PastSpikes();
            // Into the pit without a jump.
            r.Do("press " + Corridor.Finger);
            // WalkTo would add its 0.4 s pause after the release and miss the picture taken 0.1 s
            // into the fall.
            r.Until(() => !Corridor.M.lvl_started, 10f, "the fall");
            r.Do("release");
            r.Secs(0.1f); r.Shot("lvl07-20-pit-fall");
            r.Until(() => Corridor.M.buttonsController!.LosePanel.Any(l => l.isShown), 5f, "the lose panel");
            r.Secs(0.4f); r.Shot("lvl07-21-lose-pit", Lose(1));
        }
        using (var r = s.Run("Levels/Lvl7/Lvl7"))
        {
            var g = new Corridor(r);
            g.UntilControl();
            g.PastAnubis();
            g.PastBoulder();
            g.PastStalactites();
            g.PastSpikes();
            g.PastPit();
            g.ToTheCat();
            g.PastCatToTheLock();
            // Stone 2 before stone 1 is the wrong order that springs the trap.
            g.Stones(2, 1, 3, 4);
            r.Until(() => Corridor.M.security!.animation!.IsPlaying(Level7Manager.StoneKill), 15f, "the stone trap");
            r.Secs(0.5f); r.Shot("lvl07-22-stone-trap");
            r.Until(() => Corridor.M.buttonsController!.LosePanel[Level7Manager.StoneFailWindow].isShown, 5f, "the lose panel");
            r.Secs(0.8f); r.Shot("lvl07-23-lose-stones", Lose(Level7Manager.StoneFailWindow));
        }
    }
}
