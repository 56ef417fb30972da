/*
 * Checks how text definitions become sound clips: parsing and its error messages, clip lengths,
 * synthesis, caching, release between scenes and note pitches. The first tests read the game's own
 * definitions and hold them to a list of keys. Most others write small definitions with
 * TempSounds, which points the static SoundLibrary at a temporary folder and puts the old root
 * back when disposed. Clips come from SoundLibrary.Get, and their samples are made only when
 * needed, so the order in which a test looks at isReady and Data matters.
 */
namespace Engine.Tests.Audio;

public class SoundDefinitionTests : IDisposable
{
    /// <summary>
    /// Not strict, because some tests ask for keys that have no valid definition and expect null
    /// instead of an exception.
    /// </summary>
    readonly HeadlessHost _host = new(strict: false);
    public void Dispose() => _host.Detach();

    // Every key the game plays, stops or pauses, music included. Case matters: "Sleep" and "sleep" are two sounds.
    public static readonly string[] GameKeys =
    {
        "Main", "Main_Not_7_13", "Main_7_13", "Main BlackRoom",
        "Win", "Lose", "btnPress", "Timer", "ItemSet", "Sleep", "sleep",
        "button_press", "nav_buttonSwipe", "nav_buttonPress", "bark", "Hand",
        "fly", "plant", "shadow1", "shadow2", "run",
        "Scissors", "CameraBack", "Chair", "SecurityArgue", "ThiefEyes",
        "hissing", "surprise", "smile", "BagWalk", "BagLove", "13Scream", "eye",
        "LightOff", "Scratch", "Idea", "Walk", "Broken1", "Broken2", "Broken3", "Broken4",
        "VaseBroken", "ThiefRun", "ThiefHello", "SecWalk", "Move", "FailTablet",
        "DoorClose", "SecScratch", "Switcher", "THiefSurprise", "ThiefCaught", "ThiefEnd", "SecSurprise",
        "LightOnOff", "SecSad", "KeyClose", "LampShake",
        "broke1", "broke4", "SecRun", "SecBreath", "slideCamera", "ThiefDrop", "ThiefFace", "SecArgue", "Switch",
        "DoorOpen", "ThiefInside", "SwapDoor", "EndFail",
        "ThiefHey", "Cloth", "Romantic", "FailEnd", "ThiefOutside",
        "switch", "startMechanism", "startEarthShake", "SecJump", "dr1Stalactite", "dr2Stalactite",
        "ThiefDropVase", "SecNo", "Crown", "ThiefCrown", "ThiefAway", "boneAway", "elephant",
        "chandelier", "SecDrop", "thiefDropSmile", "heap", "monster",
        "monsterWalk", "arrowes", "vaseEyes", "monsterLaugh", "diamondGet", "doorSwap", "monsterHand",
        "VaseCaught", "Noise", "ThiefAppear", "ThiefLaugh",
    };

    [Fact]
    public void The_game_files_parse_cleanly_and_define_every_key_the_game_plays()
    {
        // The errors are joined into the failure message, so a broken definition is shown with its
        // text and not just as a count.
        Assert.True(SoundLibrary.Errors.Count == 0, string.Join("\n", SoundLibrary.Errors));
        var missing = GameKeys.Where(k => !SoundLibrary.Contains(k)).ToList();
        Assert.Empty(missing);
    }

    [Fact]
    public void Every_game_sound_synthesises_to_its_defined_length_with_sound_in_it()
    {
        foreach (var key in SoundLibrary.Keys)
        {
            var clip = SoundLibrary.Get(key)!;
            // The length read from the definition must match the clip that was made from it.
            Assert.Equal(SoundLibrary.DefinedSamples(key), clip.samples);
            float peak = clip.Data.Max(MathF.Abs);
            Assert.True(peak > 0.05f && peak <= 1f, $"{key}: peak {peak}");
            // Checked apart from the peak, since Max passes over NaN when other values are
            // present.
            Assert.All(clip.Data, x => Assert.True(float.IsFinite(x), key));
        }
    }

    [Theory]
    [InlineData("sound a 0.5\n  sine f=440", 48000, 24000)]
    [InlineData("sound a 0.2 rate=22050\n  noise", 22050, 4410)]
    [InlineData("music a tempo=120 bars=2\n  track sine | C4", 48000, 192000)]
    [InlineData("music a tempo=90 bars=3 beats=3\n  drum noise | x..", 48000, 288000)]
    [InlineData("sound a 1.2 loop\n  sine f=220 at=1.1 dur=0.5", 48000, 57600)]
    public void A_clip_has_exactly_the_length_its_definition_gives(string text, int rate, int samples)
    {
        // A sound lasts its seconds times the rate: 0.2 s at 22,050 is 4410 samples. Music lasts
        // bars times beats times 60 / tempo, with four beats unless given: 3 bars of 3 beats at 90
        // are 6 s, or 288,000 samples. A voice running past the end, as in the last case up to 1.6
        // s, doesn't lengthen the clip.
        using var _ = new TempSounds(text);
        var clip = SoundLibrary.Get("a")!;
        Assert.Equal(rate, clip.frequency);
        Assert.Equal(samples, clip.samples);
        Assert.Equal((float)samples / rate, clip.length, 5);
    }

    [Fact]
    public void Synthesis_is_deterministic_and_seeded_by_key()
    {
        // Both sounds have the same noise voice, so only the key can make their samples differ.
        const string text = "sound a 0.3\n  noise lp=3000\nsound b 0.3\n  noise lp=3000\n";
        float[] first, again, other;
        using (new TempSounds(text))
        {
            // Cloned, so that the comparison doesn't rest on an array the library may still hold.
            first = (float[])SoundLibrary.Get("a")!.Data.Clone();
            other = SoundLibrary.Get("b")!.Data;
        }
        // The same text in a second folder must give the same samples for the same key.
        using (new TempSounds(text)) again = SoundLibrary.Get("a")!.Data;
        Assert.Equal(first, again);
        Assert.NotEqual(first, other);
    }

    [Fact]
    public void Clips_are_cached_per_key()
    {
        using var _ = new TempSounds("sound a 0.1\n  sine f=440\n");
        Assert.Same(SoundLibrary.Get("a"), SoundLibrary.Get("a"));
    }

    [Fact]
    public void A_scene_change_lets_go_of_the_samples_of_sounds_the_new_scene_did_not_take_unless_they_play()
    {
        var host = new HeadlessHost();
        using var sounds = new TempSounds("sound a 0.2\n  sine f=440\nsound b 0.2\n  sine f=550\nsound c 0.2\n  noise lp=2000\n");
        var (a, b, c) = (SoundLibrary.Get("a")!, SoundLibrary.Get("b")!, SoundLibrary.Get("c")!);
        // Copied before the release, to compare with the samples made again later.
        var before = (float[])c.Data.Clone();
        Assert.NotEmpty(a.Data);
        Assert.NotEmpty(b.Data);
        // Nothing goes at the first call, since all three were asked for before it. That call also
        // closes the first scene's list: afterwards only what is asked for again, or is playing,
        // counts as used.
        Assert.Equal(0, SoundLibrary.ReleaseUnused());     // the first scene took all three

        var source = new GameObject("channel").AddComponent<AudioSource>();
        source.playOnAwake = false;
        source.loop = true;
        source.clip = b;
        source.Play();
        SoundLibrary.Get("a");                              // the next scene takes only a
        SoundLibrary.PrepareHandedOut();
        // Only c goes: a was asked for again and b is held by the playing source.
        Assert.Equal(1, SoundLibrary.ReleaseUnused());
        Assert.True(a.isReady);
        Assert.True(b.isReady);                             // still playing
        // Must come before the next line, because reading Data makes the samples again.
        Assert.False(c.isReady);
        Assert.Equal(before, c.Data);                       // made again, the same, when asked for
        host.Detach();
    }

    [Fact]
    public void A_clip_is_handed_out_before_it_is_synthesised_and_made_once_however_many_threads_ask()
    {
        using var _ = new TempSounds("music a tempo=120 bars=8\n  track sine | C4 E4 G4 C5\n");
        var clip = SoundLibrary.Get("a")!;
        Assert.False(clip.isReady);
        // The length is known from the definition alone, before any sample exists.
        Assert.Equal(clip.frequency * 16, clip.samples);   // eight bars of four beats at 120 per minute

        var seen = new float[8][];
        // Eight readers race for the first synthesis, and all must get the same array, not merely
        // equal ones.
        Parallel.For(0, seen.Length, i => seen[i] = clip.Data);
        Assert.True(clip.isReady);
        Assert.All(seen, d => Assert.Same(seen[0], d));
        Assert.Equal(clip.samples, seen[0].Length);
        // Synthesize on a finished clip reports success and leaves its array in place; for an
        // unknown key it returns false.
        Assert.True(SoundLibrary.Synthesize("a"));
        Assert.Same(seen[0], clip.Data);
        Assert.False(SoundLibrary.Synthesize("no such sound"));
    }

    [Fact]
    public void A_looping_sound_wraps_its_tail_to_the_start_and_a_plain_one_cuts_it()
    {
        using var _ = new TempSounds("sound w 1 loop\n  sine f=440 at=0.9 dur=0.3 env=0.001,0,1,0.001\n" +
                                     "sound c 1\n  sine f=440 at=0.9 dur=0.3 env=0.001,0,1,0.001\n");
        // The tone starts at 0.9 s and runs 0.3 s, so about 0.2 s of it passes the end of the
        // one-second clip. In the loop that part sounds from 0 to 0.2 s; in the plain sound it is
        // lost. The measured stretches stop short of the edges, to keep clear of the fades.
        var wrapped = SoundLibrary.Get("w")!;
        var cut = SoundLibrary.Get("c")!;
        Assert.True(Signal.Rms(wrapped, 0.0, 0.18) > 0.3);
        Assert.True(Signal.Rms(wrapped, 0.25, 0.85) < 1e-4); // silent but for the low cut's last breath, under -80 dB
        Assert.True(Signal.Rms(cut, 0.0, 0.85) < 1e-6);
        Assert.True(Signal.Rms(cut, 0.91, 0.99) > 0.3);
    }

    [Fact]
    public void A_track_shorter_than_the_loop_repeats_and_swing_moves_the_off_beat()
    {
        // One bar of a hit on beat 1 and on the "and" of beat 1, in a two-bar loop at 60 bpm (1 s per beat).
        using var _ = new TempSounds(
            "music m tempo=60 bars=2 swing=0.25\n  drum sine f=440 dur=0.1 env=0.001,0,1,0.001 step=0.5 | xx......\n");
        var clip = SoundLibrary.Get("m")!;
        // Two bars of four beats at one second each make 8 s. The pattern has eight half-beat
        // steps, which is one bar, so it plays twice. Swing delays the second hit by a quarter of
        // a beat, from 0.5 to 0.75 s.
        Assert.Equal(8 * 48000, clip.samples);
        Assert.True(Signal.Rms(clip, 0.01, 0.09) > 0.3);
        Assert.True(Signal.Rms(clip, 0.45, 0.7) < 1e-6);   // the off-beat is no longer at 0.5 s...
        Assert.True(Signal.Rms(clip, 0.76, 0.84) > 0.3);   // ...but at 0.75 s
        Assert.True(Signal.Rms(clip, 4.01, 4.09) > 0.3);   // and the bar plays again
        Assert.True(Signal.Rms(clip, 4.76, 4.84) > 0.3);
        Assert.True(Signal.Rms(clip, 1.0, 3.9) < 1e-6);
    }

    [Theory]
    [InlineData("sound bad 0.5\n  sin f=440\n", 2, "unknown wave or patch 'sin'")]
    [InlineData("sound bad 0.5\n  sine f=440 fq=3\n", 2, "unknown parameter 'fq'")]
    [InlineData("sound bad 0.5\n  sine f=440 gain=loud\n", 2, "gain 'loud' is not a number")]
    [InlineData("sound bad\n  sine f=440\n", 1, "length")]
    [InlineData("sound bad 0.5\n  sine\n", 2, "needs a pitch")]
    [InlineData("sound bad 0.5\n  sine f=440 env=0.1,0.1,2,0.1\n", 2, "sustain")]
    [InlineData("music bad tempo=120 bars=1\n  track sine | C4 H4\n", 2, "bad note 'H4'")]
    [InlineData("music bad tempo=120 bars=1\n  track sine | C4:3\n  | D4:2\n", 2, "longer than the loop")]
    [InlineData("music bad tempo=120 bars=1\n  drum noise | x.q.\n", 2, "drum step 'q'")]
    [InlineData("sound bad 0.5\n", 1, "no voices")]
    [InlineData("sound bad 0.5\n  sine f=440\nsound bad 0.2\n  sine f=220\n", 3, "already defined at line 3")]
    public void A_definition_error_logs_one_line_with_file_and_line_and_skips_only_that_sound(string bad, int line, string why)
    {
        // Each case stands between two good sounds, which must survive it.
        var log = new List<string>();
        // Keeps errors only, so other messages can't upset the count of one.
        void Capture(LogLevel level, string text) { if (level == LogLevel.Error) log.Add(text); }
        // Listening starts before the folder is set up, so an error is caught whenever the library
        // reads the files. The event is static, hence the removal in the finally block.
        Debug.MessageLogged += Capture;
        try
        {
            using var _ = new TempSounds(("bad.snd", "sound good 0.1\n  sine f=440\n" + bad + "sound after 0.1\n  sine f=330\n"));
            Assert.True(SoundLibrary.Contains("good"));
            Assert.True(SoundLibrary.Contains("after"));
            var message = Assert.Single(log);
            Assert.Contains($"bad.snd:{line + 2}:", message);
            Assert.Contains(why, message);
            Assert.Contains("\"bad\"", message);
            // A duplicate is the exception: the first definition of the key stays, so Get still
            // finds it.
            if (!why.Contains("already")) Assert.Null(SoundLibrary.Get("bad"));
        }
        finally
        {
            Debug.MessageLogged -= Capture;
        }
    }

    [Fact]
    public void The_same_key_in_two_files_keeps_the_first_and_names_both_places()
    {
        using var _ = new TempSounds(("a.snd", "sound k 0.1\n  sine f=440\n"), ("b.snd", "\nsound k 0.5\n  sine f=220\n"));
        // 4800 samples are the 0.1 s of a.snd; the other file's 0.5 s would give 24,000.
        Assert.Equal(4800, SoundLibrary.Get("k")!.samples);
        var error = Assert.Single(SoundLibrary.Errors);
        Assert.Contains("b.snd:2:", error);
        Assert.Contains("a.snd:1", error);
    }

    [Fact]
    public void A_missing_key_is_missing_content()
    {
        using var _ = new TempSounds("sound Sleep 0.1\n  sine f=100\n");
        // Keys match by case, so "Sleep" doesn't answer for "sleep". The same request gives null
        // when not strict and throws when strict.
        Assert.Null(SoundLibrary.Get("sleep"));
        Content.Strict = true;
        try
        {
            var e = Assert.Throws<MissingContentException>(() => SoundLibrary.Get("sleep"));
            Assert.Equal("sound", e.Kind);
            Assert.Equal("sleep", e.ContentName);
        }
        finally
        {
            // Strict is static and would carry over into other tests if an assertion failed before
            // this.
            Content.Strict = false;
        }
    }

    [Theory]
    [InlineData("C4", 261.6256f)]
    [InlineData("A4", 440f)]
    [InlineData("F#3", 184.9972f)]
    [InlineData("Bb5", 932.3275f)]
    [InlineData("C#5", 554.3653f)]
    public void Note_names_give_equal_tempered_pitches(string note, float hz)
    {
        Assert.True(Engine.Audio.Synthesis.SoundParser.TryNote(note, out float f));
        // Each semitone is a factor of 2^(1/12) from A4 = 440: C4 is nine below, which gives
        // 261.63, and Bb5 thirteen above, 932.33.
        Assert.Equal(hz, f, 2);
    }
}
