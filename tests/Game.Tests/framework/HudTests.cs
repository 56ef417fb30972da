/*
 * Exercises the level HUD in a headless host: its four buttons, the pause, help and result panels,
 * their art in light and dark, and the helper types behind them. Tests open a level through
 * LevelFixture, act on it with taps, keys or direct calls, and read the state back from the HUD,
 * the level, the time scale and the log. Some of them change static state, ArtAhead.Window or the
 * sceneLoaded event, and must put it back in a finally block, because it outlives the host.
 */
using Components.OnColorChange;
using Components.Sound;
using Engine.Rendering;
using Engine.UI;
using Game.Tests.Support;
using Levels.Buttons;
using Levels.Interfaces;
using Levels.Panels;
using static Game.Tests.Framework.LevelFixture;

namespace Game.Tests.Framework;

public class HudTests
{
    /// <summary>
    /// The Closed states are reached by opening a panel and closing it again, and must look exactly
    /// like Playing.
    /// </summary>
    public enum HudState { Playing, PauseOpen, PauseClosed, HelpOpen, HelpClosed }

    /// <summary>
    /// Expects a freshly opened level. A second tap on the same button closes what the first one
    /// opened, and Playing has no case because it needs no tap.
    /// </summary>
    static void Reach(HeadlessHost host, FixtureScene s, HudState state)
    {
        switch (state)
        {
            case HudState.PauseOpen: host.TapButton(s.Hud.pause); break;
            case HudState.PauseClosed: host.TapButton(s.Hud.pause); host.TapButton(s.Hud.pause); break;
            case HudState.HelpOpen: host.TapButton(s.Hud.help); break;
            case HudState.HelpClosed: host.TapButton(s.Hud.help); host.TapButton(s.Hud.help); break;
        }
    }

    /// <summary>
    /// The four flags are the visibility of pause, help, retry and home, in that order. With the
    /// pause open only its own button stays, now as pause_resume; with the help open only the help
    /// button stays, as help_close.
    /// </summary>
    [Theory]
    [InlineData(HudState.Playing, true, true, true, true, "pause", "help")]
    [InlineData(HudState.PauseOpen, true, false, false, false, "pause_resume", "help")]
    [InlineData(HudState.PauseClosed, true, true, true, true, "pause", "help")]
    [InlineData(HudState.HelpOpen, false, true, false, false, "pause", "help_close")]
    [InlineData(HudState.HelpClosed, true, true, true, true, "pause", "help")]
    public void Buttons_show_hide_and_change_look_as_the_panels_open_and_close(HudState state,
        bool pause, bool help, bool retry, bool home, string pauseGlyph, string helpGlyph)
    {
        using var scope = Host();
        var s = Open(scope.Host);
        Reach(scope.Host, s, state);

        Assert.Equal(new[] { pause, help, retry, home },
            new[] { s.Hud.pause!.gameObject.activeSelf, s.Hud.help!.gameObject.activeSelf, s.Hud.retry!.gameObject.activeSelf, s.Hud.home!.gameObject.activeSelf });
        // A dark level: the HUD shows the light pictures.
        Assert.Same(Art(pauseGlyph, light: true), Shown(s.Hud.pause!));
        // The glyph is compared even where the button is hidden, so a hidden button must keep its
        // proper look for when it returns.
        Assert.Same(Art(helpGlyph, light: true), Shown(s.Hud.help));
        Assert.Equal(state == HudState.PauseOpen, s.Hud.pause_panel.isShown);
        Assert.Equal(state == HudState.HelpOpen, s.Hud.help_panel.isShown);
        Assert.Equal(state is HudState.PauseOpen or HudState.HelpOpen ? 0f : 1f, Time.timeScale);
    }

    /// <summary>A frame in a window: the engine's, then what the window takes, and whether that art has arrived.</summary>
    static void WindowFrames(HeadlessHost host, int frames, bool arrived)
    {
        // Only a receiver for TakeWanted; its contents are not read here.
        var wanted = new List<(Sprite, float)>();
        for (int i = 0; i < frames; i++)
        {
            // The order matters: the step lets the game ask for art, the requests are taken, and
            // only then is arrival reported. The game can therefore react to an arrival in the
            // next Step at the earliest.
            host.Step();
            ArtAhead.TakeWanted(wanted);
            if (arrived) ArtAhead.Arrived();
        }
    }

    [Fact]
    public void In_a_window_a_panel_first_shows_once_its_art_has_arrived_and_closing_it_before_calls_that_off()
    {
        using var scope = Host();
        var s = Open(scope.Host);
        var host = scope.Host;
        // From here on panels wait for their art. The finally block sets this back to null, or
        // later tests in the same process would wait too.
        ArtAhead.Window = (1920, 1080);
        try
        {
            // The pause: the game freezes at once, the panel comes with its art.
            host.TapButton(s.Hud.pause);
            WindowFrames(host, 6, arrived: false);
            Assert.Equal(0f, Time.timeScale);
            Assert.False(s.Hud.pause_panel.isShown);
            WindowFrames(host, 1, arrived: true);
            // The second frame is needed because the first reports the arrival only after its own
            // Step.
            WindowFrames(host, 1, arrived: true);
            Assert.True(s.Hud.pause_panel.isShown);
            host.TapButton(s.Hud.pause);
            Assert.False(s.Hud.pause_panel.isShown);
            Assert.Equal(1f, Time.timeScale);
            // Again later: its pictures may have gone meanwhile, so it waits for them again.
            host.TapButton(s.Hud.pause);
            // Even a panel that was already built and shown must wait again, so having been shown
            // once is no shortcut.
            WindowFrames(host, 3, arrived: false);
            Assert.False(s.Hud.pause_panel.isShown);
            WindowFrames(host, 2, arrived: true);
            Assert.True(s.Hud.pause_panel.isShown);
            // Two openings, each with a wait, must still leave a single panel under the parent.
            Assert.Equal(1, Named(s.Hud.PanelsParent!, "PausePanel"));
            host.TapButton(s.Hud.pause);

            // The help, closed before it came: it never shows then, and nothing is reported missing.
            s.Level!.num_help = 1;
            host.TapButton(s.Hud.help);
            WindowFrames(host, 2, arrived: false);
            // This tap comes while the art is still awaited, so it has to cancel the opening. The
            // eight frames with art that follow give a late panel every chance to appear wrongly.
            host.TapButton(s.Hud.help);
            WindowFrames(host, 8, arrived: true);
            Assert.False(s.Hud.help_panel.isShown);
            Assert.Equal(1f, Time.timeScale);
            // A fragment of the message logged when a panel cannot be made, spelled as the game
            // spells it. A cancelled opening must not be taken for such a failure.
            Assert.DoesNotContain(host.Log, l => l.Contains("ресуср"));

            // Opened again, it shows the page asked for, from the one panel built ahead.
            host.TapButton(s.Hud.help);
            WindowFrames(host, 8, arrived: true);
            Assert.True(s.Hud.help_panel.isShown);
            var text = s.Hud.help_panel.panel!.GetComponent<HelpController>()!.Text!;
            // Page 1 comes from num_help, set before the cancelled opening and still in force.
            Assert.Equal(Language.LanguageManager.GetString(HelpTexts[1]), text.text);
            Assert.False(s.Hud.pause!.gameObject.activeSelf);
            Assert.Equal(1, Named(s.Hud.PanelsParent!, "HelpPanel"));
        }
        finally { ArtAhead.Window = null; }
    }

    [Fact]
    public void In_a_window_a_panel_whose_art_never_arrives_still_shows_within_half_a_second()
    {
        using var scope = Host();
        var s = Open(scope.Host);
        ArtAhead.Window = (1920, 1080);
        try
        {
            scope.Host.TapButton(s.Hud.pause);
            // The two calls bracket the limit: the panel must be absent five frames short of it
            // and present five frames past it. With a limit of 30 that means 25 and 35 frames, and
            // the slack leaves room for the frames the tap itself takes.
            WindowFrames(scope.Host, LevelButtonsControl.MaxWaitFrames - 5, arrived: false);
            Assert.False(s.Hud.pause_panel.isShown);
            WindowFrames(scope.Host, 10, arrived: false);
            Assert.True(s.Hud.pause_panel.isShown);
            Assert.Equal(0f, Time.timeScale);
        }
        finally { ArtAhead.Window = null; }
    }

    [Theory]
    [InlineData(ColorStatus.Black, true)]
    [InlineData(ColorStatus.White, false)]
    public void The_HUD_shows_the_looks_of_the_level_s_light_from_the_scene_s_build_before_the_level_starts(ColorStatus initial, bool lightArt)
    {
        using var scope = Host();
        // Stays null if the handler never runs, which makes the final comparison fail instead of
        // passing unnoticed.
        Sprite?[]? atLoad = null;
        void Loaded(Scene _)
        {
            // The looks are recorded inside the load event, because once Open has returned the
            // level may have set them itself, and a wrong first picture would go unseen.
            var hud = GameObject.Find(Hud.ObjectName)!.GetComponent<LevelButtonsControl>()!;
            atLoad = [Shown(hud.pause!), Shown(hud.home!)];
        }
        // Subscribed before Open so that this load is caught, and removed in the finally block
        // because the static event would otherwise call the handler for scenes of later tests.
        SceneManager.sceneLoaded += Loaded;
        try
        {
            Open(scope.Host, l => l.initial = initial);
        }
        finally { SceneManager.sceneLoaded -= Loaded; }
        // The scene's first frame draws the looks the level starts with, so their art is made with it.
        Assert.Equal(new[] { Art("pause", lightArt), Art("home", lightArt) }, atLoad);
    }

    [Theory]
    [InlineData(ColorStatus.Black, true)]
    [InlineData(ColorStatus.White, false)]
    public void The_HUD_takes_the_colour_opposite_to_the_light_and_follows_its_changes(ColorStatus initial, bool lightArt)
    {
        using var scope = Host();
        var s = Open(scope.Host, l => l.initial = initial);
        string[] glyphs = { "pause", "help", "retry", "home" };
        var buttons = new[] { s.Hud.pause!, s.Hud.help!, s.Hud.retry!, s.Hud.home! };
        for (int i = 0; i < 4; i++) Assert.Same(Art(glyphs[i], lightArt), Shown(buttons[i]));

        // The change has to reach both the level's own Status and all four buttons, whose expected
        // art flips with it.
        s.Level!.RaiseOnStatusChange(initial.Reverse());
        Assert.Equal(initial.Reverse(), s.Level.Status);
        for (int i = 0; i < 4; i++) Assert.Same(Art(glyphs[i], !lightArt), Shown(buttons[i]));

        // The second look keeps the colour in force.
        scope.Host.TapButton(s.Hud.pause);
        // Started Black, the level is now White, so the resume look must be dark; light art here
        // would mean the button went back to the starting colour.
        Assert.Same(Art("pause_resume", !lightArt), Shown(s.Hud.pause!));
    }

    [Fact]
    public void A_panel_is_made_once_on_first_show_and_only_switched_after()
    {
        using var scope = Host();
        int built = 0;
        // The template counts its own calls, so built tells how many times a panel was really
        // made, whatever Show reports.
        ResourceRegistry.RegisterTemplate("Tests/Panels/Counting", parent =>
        {
            built++;
            return new GameObject("Counting", parent);
        });
        var parent = new GameObject("Parent").transform;
        var r = new LevelButtonsControl.Resourse("Tests/Panels/Counting");
        Assert.True(r.isEmpty);

        r.Show(out bool shown, parent);
        var first = r.panel;
        r.Hide(out bool hidden);
        // Hide only deactivates the object and keeps it, which is what lets the next Show reuse
        // it.
        Assert.False(first!.activeSelf);
        r.Show(out bool again, parent);

        Assert.True(shown && hidden && again);
        Assert.Equal(1, built);
        Assert.Same(first, r.panel);
        Assert.True(first.activeSelf);
        Assert.Same(parent, first.transform.parent);

        // Destroyed with its scene, it is made again on the next show.
        Object.Destroy(first);
        // The step lets the destruction take effect before isEmpty is read.
        scope.Host.Step();
        Assert.True(r.isEmpty);
        r.Show(out _, parent);
        Assert.Equal(2, built);
    }

    [Fact]
    public void Opening_the_pause_panel_again_reuses_the_one_panel()
    {
        using var scope = Host();
        var s = Open(scope.Host);
        // Four taps open, close, open and close, so the panel must end up hidden.
        for (int i = 0; i < 4; i++) scope.Host.TapButton(s.Hud.pause);
        // The parent also holds the panels built ahead and not shown yet; of the pause panel there is one.
        Assert.Equal(1, Named(s.Hud.PanelsParent!, "PausePanel"));
        Assert.False(s.Hud.pause_panel.isShown);
    }

    /// <summary>
    /// Counts descendants at any depth by name, without t itself. Children are reached by index, so
    /// inactive ones count too, which matters because closed panels are only switched off. A match
    /// is searched further: a PausePanel inside a PausePanel gives 2.
    /// </summary>
    static int Named(Transform t, string name)
    {
        var n = 0;
        for (int i = 0; i < t.childCount; i++)
        {
            var c = t.GetChild(i);
            n += (c.gameObject.name == name ? 1 : 0) + Named(c, name);
        }
        return n;
    }

    [Theory]
    [InlineData("Tests/Panels/Nowhere")]
    [InlineData("")]
    public void A_panel_that_cannot_be_made_is_logged_on_every_show_and_hide(string path)
    {
        using var scope = Host(strict: false);
        var r = new LevelButtonsControl.Resourse(path);
        // Compared as a whole line, so it has to match the game's text to the letter, including
        // the spelling "ресуср".
        string message = $"Высока вероятность, что ресуср по имени {path} не был найден и предварительно загружен!";

        r.Show(out bool shown);
        Assert.False(shown);
        Assert.Single(scope.Host.Log, l => l == message);
        r.Hide(out bool hidden);
        Assert.False(hidden);
        // One line from Show and one from Hide: the second failure must be logged again, not
        // swallowed as already known.
        Assert.Equal(2, scope.Host.Log.Count(l => l == message));
    }

    [Fact]
    public void Help_past_the_last_page_fails_and_keeps_the_page_shown_before()
    {
        using var scope = Host();
        var s = Open(scope.Host);
        var hud = s.Hud;
        s.Level!.num_help = 1;
        scope.Host.TapButton(hud.help);
        var text = hud.help_panel.panel!.GetComponent<HelpController>()!.Text!;
        string page1 = text.text;
        Assert.Equal(Language.LanguageManager.GetString(HelpTexts[1]), page1);
        scope.Host.TapButton(hud.help);

        // Pages are numbered from 0, so Length is the first number past the end. The panel still
        // opens, but its text must stay on page 1.
        s.Level.num_help = (short)HelpTexts.Length;
        scope.Host.TapButton(hud.help);
        Assert.True(hud.help_panel.isShown);
        Assert.Equal(page1, text.text);
        // Only the opening that showed a page counts.
        Assert.Equal(1, s.Level.n_HelpShown);

        // ShowHelp is called directly from here on, since a tap does not hand back the success
        // flag. The panel is closed first so that the failing call is a real opening.
        hud.ShowHelp(false, 0, out _);
        hud.ShowHelp(true, (short)HelpTexts.Length, out bool success);
        Assert.False(success);
        // Asked for while the panel is still open from the failed call, so a failure must not
        // block the next valid page.
        hud.ShowHelp(true, 2, out success);
        Assert.True(success);
        Assert.Equal(Language.LanguageManager.GetString(HelpTexts[2]), text.text);
    }

    [Fact]
    public void A_help_panel_without_its_controller_fails_and_leaves_the_pause_button_to_the_HUD()
    {
        using var scope = Host();
        var s = Open(scope.Host);
        ResourceRegistry.RegisterTemplate("Tests/Panels/Bare", parent => new GameObject("Bare", parent));
        // This panel can be made but has no HelpController, so showing it works while showing a
        // page on it cannot. That is why success is false although the panel is shown and the
        // pause button hidden.
        s.Hud.help_panel = new LevelButtonsControl.Resourse("Tests/Panels/Bare");

        s.Hud.ShowHelp(true, 0, out bool success);
        Assert.False(success);
        Assert.True(s.Hud.help_panel.isShown);
        Assert.False(s.Hud.pause!.gameObject.activeSelf);
    }

    /// <summary>
    /// A button without a click name of its own falls back to btnPress; one with a name plays that
    /// sound.
    /// </summary>
    [Theory]
    [InlineData("", "btnPress")]
    [InlineData("Lose", "Lose")]
    public void A_button_initialised_twice_runs_its_action_and_its_click_sound_twice(string clickName, string heard)
    {
        using var scope = Host();
        var s = Open(scope.Host);
        var button = s.Hud.retry!;
        // Drops the retry action the HUD gave this button, so only the test's own action runs on
        // the tap.
        button.OnClickList.Clear();
        button.sound_clickName = clickName;
        int runs = 0, sounded = 0;
        void Act()
        {
            runs++;
            // Checked inside the action, so the click sound has to be on by the time its action
            // runs.
            if (IsSounding(heard)) sounded++;
            // Silence it, so that the second run hears only the second click sound.
            SoundManager_Base.Instance!.Stop(heard);
        }

        // Initialize adds to the button's actions and does not replace them, so the same delegate
        // given twice runs twice on one press.
        Assert.True(button.Initialize(ColorStatus.White, Act));
        Assert.True(button.Initialize(ColorStatus.White, Act));
        scope.Host.TapButton(button);

        Assert.Equal(2, runs);
        Assert.Equal(2, sounded);
        // Two actions ran, yet the press itself is logged once.
        Assert.Single(scope.Host.Log, l => l == "Click");
    }

    /// <summary>
    /// Each case leaves out one of the two things a button needs to show itself: the graphic in the
    /// first, the looks in the second.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_button_without_its_graphic_or_looks_reports_it_but_keeps_its_actions(bool withGraphic, bool withLooks)
    {
        using var scope = Host();
        var s = Open(scope.Host);
        var go = new GameObject("Bare", s.Canvas.transform);
        var button = go.AddComponent<ButtonController>();
        if (withGraphic) button.spr = go.AddComponent<Image>();
        if (withLooks) button.OnColorChangeController = new[] { Levels.Buttons.Hud.Look("retry") };
        int runs = 0;

        // False reports the missing look only. The action is stored all the same, here and in
        // NextInitialize, which is why one Click raises runs to 2.
        Assert.False(button.Initialize(ColorStatus.Black, () => runs++));
        Assert.False(button.NextInitialize(ColorStatus.Black, () => runs++));
        button.Click();
        Assert.Equal(2, runs);
    }

    [Fact]
    public void Next_look_with_a_rewritten_action_drops_the_old_ones_and_wraps_after_the_last_look()
    {
        using var scope = Host();
        var s = Open(scope.Host);
        var pause = s.Hud.pause!;
        string log = "";
        // Moves from look 0 to look 1 and adds an action. The pause button has two looks, so the
        // next call wraps back to 0.
        Assert.True(pause.NextInitialize(() => log += "a"));
        Assert.Equal(1, pause.currentcontroller);
        // rewrite_act throws out the actions held so far, both "a" and the HUD's own. Without it
        // the click below would log "ab".
        Assert.True(pause.NextInitialize(ColorStatus.Black, () => log += "b", rewrite_act: true));
        Assert.Equal(0, pause.currentcontroller);
        // The status given to a button is the button's own colour, not the level's: Black means
        // dark art here, while a Black level gives its HUD light art.
        Assert.Same(Art("pause", light: false), Shown(pause));

        pause.Click();
        Assert.Equal("b", log);
    }

    [Fact]
    public void Esc_pauses_and_resumes_and_closes_an_open_help_panel()
    {
        using var scope = Host();
        var s = Open(scope.Host);
        // Esc depends on what is open: with nothing open it pauses, with the pause open it
        // resumes, and with the help open it closes the help without opening the pause.
        scope.Host.TypeKey(KeyCode.Escape);
        Assert.True(s.Level!.isPaused);
        Assert.True(s.Hud.pause_panel.isShown);
        scope.Host.TypeKey(KeyCode.Escape);
        Assert.False(s.Level.isPaused);

        scope.Host.TapButton(s.Hud.help);
        Assert.True(s.Hud.help_panel.isShown);
        scope.Host.TypeKey(KeyCode.Escape);
        Assert.False(s.Hud.help_panel.isShown);
        Assert.False(s.Hud.pause_panel.isShown);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void Pausing_stops_the_music_and_resuming_plays_it_on_from_where_it_stood()
    {
        using var scope = Host();
        var s = Open(scope.Host);
        var sound = SoundManager_Base.Instance!;
        sound.Play("Main_Not_7_13");
        scope.Host.RunSeconds(1f);
        var music = sound.currentManager!.trackLists.First(c => c.name == "Music").source!;
        Assert.True(music.isPlaying);

        int before = music.timeSamples;
        scope.Host.TapButton(s.Hud.pause);
        Assert.False(music.isPlaying);
        scope.Host.RunSeconds(1f);
        scope.Host.TapButton(s.Hud.pause);
        Assert.True(music.isPlaying);
        // On from where the tap left it: the two frames of each tap, not the second of the pause.
        Assert.InRange(music.timeSamples - before, 1, music.clip!.frequency / 10);
    }

    [Fact]
    public void The_result_stops_every_sound_plays_its_jingle_and_shows_the_panel_of_its_index()
    {
        using var scope = Host();
        var s = Open(scope.Host);
        var sound = SoundManager_Base.Instance!;
        sound.Play("Main_Not_7_13");
        scope.Host.Step();

        // The last argument picks the panel by index. Only that one is built: WinPanel[0] must
        // stay empty while WinPanel[1] is shown.
        s.Hud.ShowLevelResult(true, out bool success, 1);
        Assert.True(success);
        Assert.False(sound.IsPlaying("Main_Not_7_13"));
        Assert.True(sound.IsPlaying("Win"));
        Assert.True(s.Hud.WinPanel[1].isShown);
        Assert.True(s.Hud.WinPanel[0].isEmpty);

        // With PlaySound false the panel comes up without its jingle.
        s.Hud.ShowLevelResult(false, out success, 0, PlaySound: false);
        Assert.True(success);
        Assert.False(sound.IsPlaying("Lose"));
        Assert.True(s.Hud.LosePanel[0].isShown);
    }

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1080)] // wider than 16:9: the corners move out with the screen's edges
    [InlineData(1600, 900)]
    public void The_buttons_keep_to_the_top_corners_of_the_screen_at_any_width(int width, int height)
    {
        using var scope = Host(width: width, height: height);
        var s = Open(scope.Host);
        // The canvas is 1125 units high at every resolution, so one unit is 0.96 pixels at a
        // height of 1080.
        float unit = height / 1125f;
        Vector2 Centre(ButtonController? b) => scope.Host.ScreenPointOf(b!.gameObject);
        float top = height - 102.5f * unit;
        // Pause and help are measured from the left edge, retry and home from the right, with y
        // counted upwards from the bottom. At 2560 by 1080 pause lies at x 96, home at 2464, and
        // all four at y 981.6.
        var expected = new[] { (s.Hud.pause, 100f * unit), (s.Hud.help, 260f * unit), (s.Hud.retry, width - 260f * unit), (s.Hud.home, width - 100f * unit) };
        foreach (var (button, x) in expected)
            Assert.True(Vector2.Distance(new Vector2(x, top), Centre(button)) < 1f, $"{button!.name} at {Centre(button)}, not ({x}, {top})");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_result_card_dims_the_buttons_with_the_level_while_pause_and_help_keep_their_button_bright(bool win)
    {
        using var scope = Host();
        var s = Open(scope.Host);
        static Color Tint(ButtonController? b) => ((Image)b!.spr!).color;
        var buttons = new[] { s.Hud.pause, s.Hud.help, s.Hud.retry, s.Hud.home };

        // The pause and help panels leave their own button to close them, bright.
        scope.Host.TapButton(s.Hud.pause);
        Assert.Equal(Color.white, Tint(s.Hud.pause));
        scope.Host.TapButton(s.Hud.pause);
        scope.Host.TapButton(s.Hud.help);
        Assert.Equal(Color.white, Tint(s.Hud.help));
        scope.Host.TapButton(s.Hud.help);

        s.Hud.ShowLevelResult(win, out bool success);
        Assert.True(success);
        var panel = (win ? s.Hud.WinPanel : s.Hud.LosePanel)[0].panel!;
        // The share of light that the card's shade lets through: an alpha of 0.4 gives 0.6. The
        // buttons must carry the same factor to look as dim as the level, and the range check
        // rules out a card that dims nothing or blacks everything out.
        float k = 1f - panel.GetComponent<Image>()!.color.a;
        Assert.InRange(k, 0.3f, 0.8f);
        Assert.All(buttons, b => Assert.Equal(new Color(k, k, k, 1f), Tint(b)));
    }

    [Fact]
    public void Help_controller_takes_an_action_only_into_an_empty_list_unless_forced()
    {
        using var scope = Host();
        var help = new GameObject("Help").AddComponent<HelpController>();
        Action a = () => { }, b = () => { }, c = () => { };
        help.SetAction(a);
        // Ignored without an error, because the list already holds an action.
        help.SetAction(b);
        Assert.Equal(new[] { a }, help.OnClickList);
        help.SetAction(b, force_write: true);
        // clear empties the list before writing, so c is alone in it whatever the forced write
        // left there.
        help.SetAction(c, clear: true);
        Assert.Equal(new[] { c }, help.OnClickList);
    }
}
