/*
 * Records the mixed output of real scenes and compares it with the source clips, sample by sample
 * where possible. A MixTape is attached before the boot, so frame 0 is the start of the recording
 * and its cue log covers all the sounds that follow. Tests note MixTape.Now around an input, stop
 * the tape, and then relate positions in the mix to the cues' mix frame and clip position. This
 * relies on runs being repeatable, as the level 4 click test subtracts one run from another.
 */
using Components.Sound;
using Game.Tests.Framework;
using Game.Tests.Menu;
using Game.Tests.Support;
using Levels.Lvl4;

namespace Game.Tests.Sounds;

/// <summary>What the player hears, from the recorded final mix of the real scenes played by input.</summary>
public class RecordedMixTests
{
    const string Lvl4 = "Levels/Lvl4/Lvl4";
    /// <summary>
    /// One and a half steps of a 16-bit sample, about 0.000046: enough for rounding in the recorded
    /// file, too little for a real difference.
    /// </summary>
    const float Lsb = 1.5f / 32767f;
    /// <summary>
    /// Five milliseconds in frames, the time allowed for a stopped or muted sound to fade out.
    /// </summary>
    static readonly int Fade = MixTape.Frames(0.005);

    [Fact]
    public void The_menu_tune_is_heard_from_its_first_note_within_a_second_of_the_menu()
    {
        using var scope = new HostScope(GameHost.Create());
        var host = scope.Host;
        var tape = new MixTape(host);
        GameBoot.Start(MenuRig.MenuPath);
        Assert.True(host.RunUntil(() => SceneManager.GetActiveScene().path == MenuRig.MenuPath, 5f));
        long shown = MixTape.Now;
        host.RunSeconds(1.5f);
        var mix = tape.Stop();

        // The search starts at frame 0, so a tune that sounds before the menu is shown gives a
        // negative distance and fails, as does the -1 for silence. The level of -50 dBFS is an
        // amplitude of about 0.003.
        long heard = MixTape.FirstAbove(mix, 0, -50);
        Assert.InRange(heard - shown, 0, MixTape.Frames(1));
        var start = tape.Single("play", "Main");
        Assert.Equal(0, start.Pos);
        Assert.InRange(heard - start.Mix, 0, MixTape.Frames(0.01));
        // Sample for sample the tune itself, at its own level.
        Assert.True(MixTape.Difference(mix, start.Mix, SoundLibrary.Get("Main")!, 0, MixTape.Frames(1)) < Lsb);
    }

    /// <summary>Level 4 from its start to a moment of the waiting for a tap, recorded; the same every time.</summary>
    sealed class Level4Run : IDisposable
    {
        public readonly HostScope Scope = new(GameHost.Create());
        public readonly MixTape Tape;
        public HeadlessHost Host => Scope.Host;
        public Level4Manager M => Level4Manager.Instance!;

        public Level4Run(float seconds)
        {
            Tape = new MixTape(Host);
            var op = GameBoot.Start(Lvl4);
            Assert.True(Host.RunUntil(() => op.isDone, 5f));
            Assert.True(Host.RunUntil(() => M.btns.All(b => b!.interactable), 10f), "the exhibits never became tappable");
            // Brings each run to the same game time, so that two recordings can be compared frame
            // by frame.
            Host.RunUntil(() => Time.time >= seconds, seconds);
        }

        /// <summary>
        /// Aims 100 units above the exhibit's position; throws if no exhibit has this number.
        /// </summary>
        public void TapExhibit(int num) =>
            Host.Tap(Host.WorldToScreen(M.item_controllers.First(i => i!.num == num)!.transform.position + new Vector3(0, 100, 0)));

        public void Dispose() => Scope.Dispose();
    }

    [Theory]
    [InlineData(5)]
    [InlineData(2)]
    public void In_level_4_a_tapped_exhibit_clicks_within_50_ms_of_the_tap(int num)
    {
        float[] untouched, tapped;
        long tapAt;
        IReadOnlyList<MixTape.Cue> cues;
        using (var run = new Level4Run(9f))
        {
            run.Host.RunSeconds(0.5f);
            untouched = run.Tape.Stop();
        }
        using (var run = new Level4Run(9f))
        {
            tapAt = MixTape.Now;
            run.TapExhibit(num);
            // The tap itself uses up two frames at 60 per second, so 2 + 28 frames match the 30 of
            // the untouched run. Without this the recordings would differ in length.
            run.Host.RunSeconds(0.5f - 2 / 60f);
            tapped = run.Tape.Stop();
            cues = run.Tape.Cues;
        }
        Assert.Equal(untouched.Length, tapped.Length);

        // The two runs sound the same up to the tap; the first difference is the click.
        long heard = -1;
        for (long i = 0; i < tapped.Length && heard < 0; i++)
            if (MathF.Abs(tapped[i] - untouched[i]) > 1e-3f) heard = i;
        // If the runs never differ, heard stays -1 and the range check fails too.
        Assert.InRange(heard - tapAt, 0, MixTape.Frames(0.05));
        var click = Assert.Single(cues, c => c.What == "play" && c.Key == "Switch");
        Assert.InRange(heard - click.Mix, 0, MixTape.Frames(0.002));
        // What the tap added is the click and what started with it, nothing else.
        var together = cues.Where(c => c.What == "play" && c.Mix == click.Mix).ToList();
        int span = SoundLibrary.Get("Switch")!.samples;
        var added = new float[span];
        var expected = new float[span];
        // Subtracting the untouched run removes the music and leaves only what the tap added.
        for (int i = 0; i < span; i++) added[i] = tapped[click.Mix + i] - untouched[click.Mix + i];
        foreach (var c in together)
        {
            var clip = SoundLibrary.Get(c.Key)!;
            var samples = new float[clip.samples];
            clip.GetData(samples, 0);
            double step = (double)clip.frequency / MixTape.Rate; // long loops are kept at a lower rate
            for (int i = 0; i < span; i++)
            {
                // Reads the clip between two samples by linear interpolation. For a clip at half
                // the output rate step is 0.5, so from position 0 frame 3 falls at 1.5, midway
                // between samples 1 and 2.
                double at = c.Pos + i * step;
                int i0 = (int)at;
                // A clip that ends within the span adds nothing more; it is not wrapped round.
                if (i0 + 1 >= samples.Length) break;
                expected[i] += samples[i0] + (samples[i0 + 1] - samples[i0]) * (float)(at - i0);
            }
        }
        // Compares shape and not loudness, so the volume at which the sounds are played does not
        // matter.
        double likeness = MixTape.Likeness(added, expected);
        Assert.True(likeness > 0.95, $"what the tap added is not {string.Join(" and ", together.Select(c => c.Key))} (likeness {likeness:F2})");
    }

    [Fact]
    public void Pausing_level_4_silences_it_and_resuming_goes_on_with_the_tune_where_it_stopped()
    {
        using var run = new Level4Run(9f);
        var hud = run.M.buttonsController!;
        run.Host.TapButton(hud.pause);
        run.Host.RunSeconds(1f);
        run.Host.TapButton(hud.pause);
        run.Host.RunSeconds(1.5f);
        var mix = run.Tape.Stop();

        const string tune = Level4Manager.Music;
        var music = SoundLibrary.Get(tune)!;
        var stop = run.Tape.Single("stop", tune);
        // The tune has an earlier play cue from the level's start, so only one after the stop
        // counts as the resume.
        var resume = run.Tape.Cues.Single(c => c.What == "play" && c.Key == tune && c.Mix > stop.Mix);
        Assert.Equal(stop.Pos, resume.Pos);
        Assert.True(resume.Mix - stop.Mix >= MixTape.Frames(1));

        // Up to the pause the mix is the tune, right up to the sample the pause records...
        int before = MixTape.Frames(0.5);
        // Goes back half a second from the stop in both the mix and the clip, so the tune must
        // have been at least that far in when it was paused.
        Assert.True(MixTape.Difference(mix, stop.Mix - before, music, stop.Pos - before, before) < Lsb);
        // ...then nothing at all once it has faded, not even the button's click...
        Assert.Equal(0f, MixTape.Peak(mix, stop.Mix + Fade, (int)(resume.Mix - stop.Mix - Fade)));
        // ...and from the resume the tune goes on from that sample (after the button's click has rung out).
        int settle = MixTape.Frames(0.3);
        Assert.True(MixTape.Difference(mix, resume.Mix + settle, music, resume.Pos + settle, MixTape.Frames(1)) < Lsb);
    }

    [Fact]
    public void The_menu_sound_switch_silences_everything_and_the_next_start_remembers_it()
    {
        var dir = Path.Combine(Path.GetTempPath(), "mn-sound-" + Guid.NewGuid().ToString("N"));
        var file = Path.Combine(dir, "settings.json");
        try
        {
            // The store is disposed at the end of this block, before the second start opens the
            // same file; that file is all the two starts share.
            using (var store = new FileKeyValueStore(file))
            using (var scope = new HostScope(GameHost.Create(store)))
            {
                var host = scope.Host;
                var tape = new MixTape(host);
                GameBoot.Start(MenuRig.MenuPath);
                host.RunSeconds(1.5f);
                long off = MixTape.Now;
                host.TapObject(MenuRig.Obj(MenuRig.MenuUi + "/SoundOn/Button"));
                // Other controls make no sound either.
                host.TapObject(MenuRig.Obj(MenuRig.MenuUi + "/Info/Button"));
                host.RunSeconds(1.5f);
                var mix = tape.Stop();
                Assert.True(MixTape.Peak(mix, off - MixTape.Frames(0.5), MixTape.Frames(0.5)) > 0.05f, "no tune before the switch");
                // Two frames at 60 per second for the tap, then the fade; from there on each
                // sample must be exactly zero.
                long silent = off + MixTape.Frames(1 / 30.0) + Fade;
                Assert.Equal(0f, MixTape.Peak(mix, silent, (int)(mix.Length - silent)));
            }
            using (var store = new FileKeyValueStore(file))
            using (var scope = new HostScope(GameHost.Create(store)))
            {
                var host = scope.Host;
                var tape = new MixTape(host);
                GameBoot.Start(MenuRig.MenuPath);
                host.RunSeconds(2f);
                Assert.True(MainMenu.MainMenuButtonsController.Instance!.soundButtns[1]!.activeSelf, "the switch does not show sound off");
                long on = MixTape.Now;
                host.TapObject(MenuRig.Obj(MenuRig.MenuUi + "/SoundOff/Button"));
                host.RunSeconds(0.5f);
                var mix = tape.Stop();
                // Covers the whole recording up to the tap, so even a short burst before the
                // stored choice takes effect would fail.
                Assert.Equal(0f, MixTape.Peak(mix, 0, (int)on));
                // Sound off mutes the tune without stopping it, which is why it can be heard again
                // at once.
                Assert.True(SoundManager_Base.Instance!.IsPlaying("Main"), "the tune did not play on while muted");
                Assert.True(MixTape.Peak(mix, on, MixTape.Frames(0.5)) > 0.05f, "switched back on, nothing is heard");
            }
        }
        finally
        {
            // A file that is still held open must not fail the test or hide its real result.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
