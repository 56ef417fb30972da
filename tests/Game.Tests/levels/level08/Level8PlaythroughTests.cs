/*
 * Plays level 8 in a headless host and checks sounds, physics, panels, the saved level and the
 * scene that follows. Each test creates a Play, which boots the scene and waits for its load, then
 * usually calls UntilPlay to get past the opening before it touches the vase. Host.Tilt supplies a
 * device reading that stays in force until the next one; tests that never call it run on the
 * desktop input, where the hand's wobble and the arrow keys move the vase. Game time passes only
 * through the host's calls, so every limit is in simulated seconds.
 */
using Components.Sound;
using Game.Tests.Support;
using Levels.Common;
using Levels.Lvl8;
using Levels.Panels;

namespace Game.Tests.Level08;

/// <summary>Level 8 played through the real scene, by tilt input only, in strict content mode.</summary>
public class Level8PlaythroughTests
{
    const string Lvl8 = "Levels/Lvl8/Lvl8";

    sealed class Play : IDisposable
    {
        public readonly HostScope Scope;
        public HeadlessHost Host => Scope.Host;
        /// <summary>
        /// Looks the manager up on each access, so after a reload it returns the new scene's
        /// manager. A test that still needs the old one must keep its own reference.
        /// </summary>
        public Level8Manager M => Level8Manager.Instance!;

        public Play(int seed = 12345)
        {
            Scope = new HostScope(GameHost.Create(seed: seed));
            var op = GameBoot.Start(Lvl8);
            Assert.True(Host.RunUntil(() => op.isDone, 5f));
            // Sets a known starting level, so a 9 after a win shows that progress was recorded and
            // an 8 after a loss shows that it was not.
            Load.Settings.player.lastLevel = 8;
        }

        public void UntilPlay() => Assert.True(Host.RunUntil(() => M.level_started, 15f), "play never started");
        public bool Playing(string sound) => SoundManager_Base.Instance!.IsPlaying(sound);
        public Rigidbody2D Body => M.vase!.vase_rigit!;

        public void Dispose() => Scope.Dispose();
    }

    [Fact]
    public void A_phone_held_still_survives_the_countdown_wins_records_the_level_and_loads_level_9()
    {
        using var p = new Play();
        // A real device reading, held still: no hand's wobble, only changes push.
        p.Host.Tilt(0.3f);
        p.Host.Step(2);
        Assert.True(p.Playing("Main_Not_7_13"));
        Assert.True(p.M.main_anim!.IsPlaying(Level8Manager.OpeningClip));
        // Each wait starts where the previous one ended, so the limits apply one after another and
        // not from the start of the scene. Moving a wait changes what the later ones measure.
        Assert.True(p.Host.RunUntil(() => p.M.thief!.Skin == Level8Manager.VaseSkin, 0.5f), "no vase skin for the run");
        Assert.True(p.Host.RunUntil(() => p.Playing("SecArgue"), 4f), "the guard never argued");
        Assert.False(p.Playing("SecRun"));
        Assert.True(p.Host.RunUntil(() => p.M.thief!.Skin == Level8Manager.DefaultSkin, 2f), "the thief kept his vase skin");
        Assert.True(p.Host.RunUntil(() => p.Playing("SecSurprise"), 2f));
        Assert.True(p.Host.RunUntil(() => p.Playing("ThiefDropVase"), 1f));

        // Held through the opening and the lean: frozen, detectors off, no countdown yet.
        Assert.Equal(RigidbodyConstraints2D.FreezeAll, p.Body.constraints);
        Assert.All(p.M.vase!.detectors, d => Assert.False(d!.collider!.enabled));
        Assert.False(p.M.timer!.gameObject.activeSelf);
        // Runs just past the end of the lean. The vase must stand at its full 15 degrees while
        // play has still not begun, so the lean alone does not start the countdown.
        p.Host.RunSeconds(Level8Manager.LeanWait + Level8Manager.LeanSeconds + 0.1f);
        Assert.Equal(15f, p.M.vase.transform.localEulerAngles.Z, 3);
        Assert.False(p.M.level_started);

        p.UntilPlay();
        Assert.True(p.M.timer.gameObject.activeSelf);
        Assert.True(p.M.invokeStandstill);
        Assert.Equal(RigidbodyConstraints2D.None, p.Body.constraints);
        Assert.All(p.M.vase.detectors, d => Assert.True(d!.collider!.enabled));
        Assert.True(p.Playing("Timer"));

        // The push grows every two seconds.
        var input = InputControl.Instance!;
        p.Host.RunSeconds(2.1f);
        // 2.1 seconds takes in just the first growth step: a starting scale of 100 times 2.5 gives
        // 250. A second step would give 625.
        Assert.Equal(250f, input.scale_force, 2);
        Assert.True(p.Host.LogContains("Increased"));

        var win = p.M.buttonsController!.WinPanel[0];
        Assert.True(p.Host.RunUntil(() => win.isShown, 12f), "no win panel");
        Assert.Equal(ResultText.Of(8, "win"), win.Says());
        Assert.True(p.M.level_complete);
        Assert.False(p.M.level_started);
        Assert.False(p.M.invokeStandstill);
        Assert.False(p.M.timer.gameObject.activeSelf);
        Assert.True(p.Host.RunUntil(() => SceneManager.GetActiveScene().path == "Levels/Lvl9/Lvl9", 5f));
        Assert.Equal(9, Load.Settings.player.lastLevel);
    }

    [Fact]
    public void Rocking_the_tilt_topples_the_vase_breaks_it_loses_and_reloads_level_8()
    {
        using var p = new Play();
        p.UntilPlay();
        p.Host.RunSeconds(4.1f); // the pushes are strong by now
        var lose = p.M.buttonsController!.LosePanel[0];
        // Keeps the manager of this run, because the reload replaces Level8Manager.Instance while
        // the checks below still read the broken vase.
        var first = p.M;
        bool broke = false;
        float brokeAt = -1f;
        // One swing lasts 40 passes, 20 at -1 and 20 at 1. Only a change of tilt pushes, so each
        // reversal gives one push of 2 times the scale, at least 1250 once the scale has reached
        // 625, and the held passes give none. The loop has no Step of its own and relies on Tilt
        // to advance the game; 600 passes bound it if the vase survives.
        for (int i = 0; i < 600 && !lose.isShown; i++)
        {
            // Swing the device hard one way, then hold a moment: the vase goes over.
            p.Host.Tilt(i % 40 < 20 ? -1f : 1f);
            // Collects the sound on every pass, since it may have ended by the time the lose panel
            // appears.
            broke |= p.Playing("Broken1") || p.Playing("Broken2") || p.Playing("Broken3");
            if (brokeAt < 0f && first.vase!.broken) brokeAt = Time.time;
        }
        Assert.True(lose.isShown, "the vase never broke");
        Assert.Equal(ResultText.Of(8, "lose"), lose.Says());
        Assert.True(broke, "no break sound");
        Assert.False(first.level_complete);
        Assert.False(first.level_started);
        // The vase is gone to shards on whatever it fell on.
        Assert.True(first.vase!.broken);
        Assert.False(first.vase.picture!.activeSelf);
        Assert.True(first.vase.shards!.gameObject.activeSelf);
        float y = first.vase.shards.position.Y;
        // Exact equality is intended: the shards must lie precisely at the pedestal's top or the
        // floor, with no height in between accepted.
        Assert.True(y == Level8Scene.PedestalTopY || y == Level8Scene.FloorY, $"shards at {y}");
        Assert.Contains(first.vase.detectors, d => d!.destroy!.gameObject.activeSelf && d.destroy.localScale == Vector3.One);
        // The player sees it broken before the card covers it: the pile lies in full view, the burst has faded.
        Assert.True(Time.time - brokeAt >= Level8Scene.BreakSeconds - 0.05f, $"the card came {Time.time - brokeAt:F2} s after the break");
        var pile = first.vase.shards.Find("Pile")!;
        Assert.True(pile.gameObject.activeInHierarchy);
        Assert.Equal(Vector3.One, pile.localScale);
        Assert.All(first.vase.detectors.Where(d => d!.destroy!.gameObject.activeSelf),
            d => Assert.Equal(0f, d!.destroy!.Find("Ring")!.GetComponent<Engine.Rendering.SpriteRenderer>()!.color.a, 2));
        Assert.True(p.Host.RunUntil(() => Level8Manager.Instance != first, 5f), "level 8 did not reload");
        Assert.Equal(Lvl8, SceneManager.GetActiveScene().path);
        Assert.Equal(8, Load.Settings.player.lastLevel);
    }

    [Fact]
    public void A_break_that_ends_after_the_countdown_keeps_the_win_and_the_help_panel_disarms_the_pulse()
    {
        using var p = new Play();
        p.Host.Tilt(0.3f);
        p.UntilPlay();
        // Help opened and closed by the player: the idle pulse stays off for the level.
        p.Host.TapObject(p.M.buttonsController!.help!.gameObject);
        // Opening help clears the standstill flag and stops game time through a time scale of 0.
        // Closing it restores the time scale to 1.
        Assert.False(p.M.invokeStandstill);
        Assert.Equal(0f, Time.timeScale);
        p.Host.TapObject(p.M.buttonsController.help!.gameObject);
        Assert.Equal(1f, Time.timeScale);

        // The vase knocks the floor just before the time is up; its break plays out after the win.
        var timer = p.M.timer!;
        var detector = p.M.vase!.detectors[0]!;
        // Waits until less than a third of the break's duration is left on the countdown. A break
        // begun now still has about two thirds to run when the time is up, which is the overlap
        // under test.
        Assert.True(p.Host.RunUntil(() => timer.currentTime > timer.max_time - detector.t_destroy / 3f, 15f));
        int completed = 0;
        // Counts calls of onCollide, which the test expects only once the break has played out,
        // not at the moment of contact.
        detector.onCollide += () => completed++;
        // Puts the detector straight onto the floor, so that the contact comes at a chosen time
        // instead of depending on a real fall.
        detector.transform.position = GameObject.Find("Floor")!.transform.position;
        Assert.True(p.Host.RunUntil(() => detector.destroy!.gameObject.activeSelf, 0.2f), "no break began");
        // The break must have begun while play was still running; otherwise the win would prove
        // nothing about a late break.
        Assert.True(p.M.level_started);
        var win = p.M.buttonsController.WinPanel[0];
        Assert.True(p.Host.RunUntil(() => win.isShown, 1f));
        Assert.True(p.Host.RunUntil(() => completed > 0, 1f), "the break never completed");
        Assert.Equal(Vector3.One, detector.destroy!.localScale);
        Assert.True(p.M.level_complete);
        Assert.False(p.M.buttonsController.LosePanel[0].isShown);
    }

    // ------------------------------------------------------------------ on the desktop: keys and the hand's wobble

    static readonly int[] Seeds = { 20, 22, 23 };
    public static TheoryData<int> DesktopSeeds => new(Seeds);

    /// <summary>The vase's lean in degrees, -180 to 180: pushed left it goes negative.</summary>
    static float Lean(Level8Manager m)
    {
        // The remainder keeps its sign, so both ends need folding: 345 becomes -15, and -200
        // becomes 160.
        float z = m.vase!.transform.eulerAngles.Z % 360f;
        return z > 180f ? z - 360f : z < -180f ? z + 360f : z;
    }

    [Fact]
    public void The_spirit_level_shows_the_tilt_the_vase_feels_and_on_the_desktop_the_hands_sway()
    {
        using var p = new Play(Seeds[0]);
        p.UntilPlay();
        var bubble = p.M.timer!.GetComponentInChildren<TiltGauge>()!.bubble!;
        // Left alone on the desktop the bubble drifts with the hand.
        var seen = new List<float>();
        for (int i = 0; i < 20; i++)
        {
            p.Host.RunSeconds(0.1f);
            seen.Add(bubble.anchoredPosition.X);
        }
        // Over two seconds of samples the bubble must cover more than a twentieth of Travel, so a
        // tiny jitter does not pass as sway.
        Assert.True(seen.Max() - seen.Min() > 0.05f * TiltGauge.Travel, $"the bubble stood still: {string.Join(", ", seen)}");
        // A device reading: the bubble stands where the vase reads the tilt.
        p.Host.Tilt(-0.5f);
        p.Host.Step();
        Assert.Equal(-0.5f * TiltGauge.Travel, bubble.anchoredPosition.X, 2);
    }

    [Theory]
    [MemberData(nameof(DesktopSeeds))]
    public void On_the_desktop_doing_nothing_lets_the_hand_wobble_break_the_vase_before_the_time_is_up(int seed)
    {
        using var p = new Play(seed);
        p.UntilPlay();
        Assert.True(Engine.Input.tiltFromDesktop);
        var lose = p.M.buttonsController!.LosePanel[0];
        // Stops on either outcome: the lose panel, or play ending with the countdown. The next
        // assertion then tells a broken vase from one that survived.
        Assert.True(p.Host.RunUntil(() => lose.isShown || !p.M.level_started, 13f), "neither result came");
        Assert.True(lose.isShown, $"seed {seed}: the vase outlived the countdown untouched");
        Assert.True(p.M.vase!.broken);
        Assert.False(p.M.level_complete);
    }

    [Theory]
    [MemberData(nameof(DesktopSeeds))]
    public void On_the_desktop_answering_the_lean_with_the_tilt_keys_keeps_the_vase_and_wins(int seed)
    {
        using var p = new Play(seed);
        p.UntilPlay();
        var m = p.M;
        var win = m.buttonsController!.WinPanel[0];
        var lose = m.buttonsController.LosePanel[0];
        // Reads the lean every frame and pushes against it (and against its turning), as a player at the keys.
        const float Threshold = 0.25f, Damping = 0.1f;
        float before = Lean(m);
        KeyCode? held = null;
        int presses = 0;
        for (int frame = 0; frame < 60 * 14 && !win.isShown && !lose.isShown; frame++)
        {
            float lean = Lean(m);
            // Adds a tenth of the turning speed, in degrees per second at 60 frames a second, to
            // the lean. A lean of 0.2 that grew by 0.01 since the last frame gives 0.2 + 0.1 *
            // 0.01 * 60 = 0.26, just over the threshold, so the left key is pressed before the
            // lean itself gets there.
            float u = lean + Damping * (lean - before) * 60f;
            before = lean;
            KeyCode? want = u > Threshold ? KeyCode.LeftArrow : u < -Threshold ? KeyCode.RightArrow : null;
            if (want != held)
            {
                // Releases the old key before pressing the new one, so the two arrows are never
                // held together. Nothing is sent while the wanted key stays the same.
                if (held is { } up) InputFeed.KeyUp(up);
                if (want is { } down) { InputFeed.KeyDown(down); presses++; }
                held = want;
            }
            p.Host.Step();
        }
        Assert.True(win.isShown, $"seed {seed}: the vase fell although the keys answered it");
        Assert.True(m.level_complete);
        Assert.False(m.vase!.broken);
        // Guards against an empty success: a vase that stood by itself would also win, but with
        // hardly any key presses.
        Assert.True(presses > 5, $"only {presses} presses: the wobble asked for no answer");
    }
}
