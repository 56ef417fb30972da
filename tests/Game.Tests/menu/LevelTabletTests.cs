/*
 * Exercises the level tablet of the menu: its pages, level icons, close control, bark, battery
 * gauge, and the egg and secret controls. A test opens the tablet through MenuRig, acts by taps or
 * by calling the button handlers, and then reads the state of rig.Levels, the sounds playing and
 * the current scene. AssertPage gathers what must agree after a page turn: the selected index, the
 * active page and the page dots. Much of the behaviour is delayed, so many checks sit just before
 * and just after the expected moment, and changing one wait shifts those that follow.
 */
using Engine.Animation;
using Engine.UI;
using MainMenu;
using static MainMenu.MainMenuPanelsController;

namespace Game.Tests.Menu;

public class LevelTabletTests
{
    /// <summary>
    /// Page numbers count from zero but the object names from one: page 0 looks up Page1.
    /// </summary>
    static bool PageShown(int page) => MenuRig.Obj(MenuRig.TabletScreen + "/Page" + (page + 1)).activeSelf;

    static void AssertPage(MenuRig rig, int page, bool justTurned = true)
    {
        var c = rig.Levels;
        Assert.Equal(page, c.selected_panel);
        // Exactly one page may be active, and the dot of that page is the one that cannot be
        // pressed.
        for (int j = 0; j < c.panels.Length; j++) Assert.Equal(j == page, c.panels[j]!.activeSelf);
        for (int i = 0; i < c.selectpanel_ind.Length; i++) Assert.Equal(i != page, c.selectpanel_ind[i]!.interactable);
        // The swipe sound is expected only straight after a turn; a caller that has merely opened
        // the tablet passes false.
        if (justTurned) Assert.True(rig.Sound.IsPlaying("nav_buttonSwipe"));
    }

    [Fact]
    public void The_tablet_opens_on_page_one_with_every_level_open_under_the_start_settings()
    {
        using var rig = new MenuRig(battery: 0.37f);
        rig.OpenLevels();
        var c = rig.Levels;
        Assert.Equal(2, c.panels.Length);
        AssertPage(rig, 0, justTurned: false);
        Assert.Equal(12, c.opened.Length);
        Assert.All(c.opened, b => Assert.True(b!.gameObject.activeSelf));
        Assert.All(c.closed, b => Assert.False(b!.gameObject.activeSelf));
        Assert.Equal(0.37f, c.charge!.fillAmount);
        Assert.False(rig.MainMenuPanel.activeSelf);
        Assert.True(PageShown(0));
    }

    [Fact]
    public void A_stored_closed_level_shows_its_closed_icon()
    {
        // The index counts from zero, so levelActive_3 belongs to the icon named Level4. It is
        // stored in the setup callback, ahead of the tablet being opened.
        using var rig = new MenuRig(store => PlayerPrefs.SetInt("levelActive_3", 0));
        rig.OpenLevels();
        var c = rig.Levels;
        Assert.True(c.closed[3]!.gameObject.activeSelf);
        Assert.False(c.opened[3]!.gameObject.activeSelf);
        // The neighbours on both sides, 2 and 4, must stay open, which catches an index that is
        // off by one.
        Assert.True(c.opened[2]!.gameObject.activeSelf);
        Assert.False(c.closed[4]!.gameObject.activeSelf);

        // A closed icon starts nothing.
        rig.Tap(MenuRig.TabletScreen + "/Page1/Level4/Closed");
        // Starting a level takes time, so the scene is checked only after a wait in which a load
        // would have shown.
        rig.Host.RunSeconds(2f);
        Assert.Equal(MenuRig.MenuPath, rig.Scene);
    }

    [Fact]
    public void The_arrows_turn_the_pages_and_wrap_both_ways()
    {
        using var rig = new MenuRig();
        rig.OpenLevels();
        // With two pages the first step right goes from 0 to 1, the second wraps from 1 to 0, and
        // the step left wraps from 0 back to 1.
        rig.Tap(MenuRig.TabletScreen + "/ArrowRight");
        AssertPage(rig, 1);
        rig.Host.RunSeconds(0.5f);
        rig.Tap(MenuRig.TabletScreen + "/ArrowRight");
        AssertPage(rig, 0);
        rig.Host.RunSeconds(0.5f);
        rig.Tap(MenuRig.TabletScreen + "/ArrowLeft");
        AssertPage(rig, 1);
        rig.Host.RunSeconds(0.5f);
        // A dot takes you to its page.
        rig.Tap(MenuRig.TabletScreen + "/Page1Dot");
        AssertPage(rig, 0);
    }

    /// <summary>
    /// The expected page is from plus side, wrapped into 0 to pages - 1: with three pages 0 - 1
    /// gives 2 and 2 + 1 gives 0, and a single page leads back to itself.
    /// </summary>
    [Theory]
    [InlineData(3, 0, -1, 2)]
    [InlineData(3, 2, 1, 0)]
    [InlineData(3, 1, 1, 2)]
    [InlineData(3, 1, -1, 0)]
    [InlineData(2, 0, -1, 1)]
    [InlineData(1, 0, 1, 0)]
    public void Scrolling_wraps_for_any_number_of_pages(int pages, short from, short side, short expected)
    {
        using var rig = new MenuRig();
        rig.OpenLevels();
        var c = rig.Levels;
        var extra = new List<GameObject?>(c.panels);
        while (extra.Count < pages) extra.Add(new GameObject("ExtraPage", c.transform));
        // Padding followed by Take covers both directions: three pages get one extra object, one
        // page drops the second.
        c.panels = extra.Take(pages).ToArray();
        // Sets only the index and leaves the active flags alone, so the checks at the end pass
        // only if scrolling sets the state of the pages itself. Starting from 2, for example, page
        // 0 is still the active one.
        c.selected_panel = from;

        rig.Buttons.ScrollTabletPanel(side);

        Assert.Equal(expected, c.selected_panel);
        for (int j = 0; j < pages; j++) Assert.Equal(j == expected, c.panels[j]!.activeSelf);
    }

    [Fact]
    public void An_open_icon_starts_its_level_with_a_press_sound()
    {
        using var rig = new MenuRig();
        rig.OpenLevels();
        rig.Tap(MenuRig.TabletScreen + "/ArrowRight");
        rig.Host.RunSeconds(0.3f);
        rig.Tap(MenuRig.TabletScreen + "/Page2/Level9/Open");
        Assert.True(rig.Sound.IsPlaying("nav_buttonPress"));
        // The loading screen must be up before the scene changes, so it is checked ahead of the
        // wait.
        Assert.True(rig.Buttons.static_panel[0]!.activeSelf);
        Assert.True(rig.Host.RunUntil(() => rig.Scene != MenuRig.MenuPath, 3f));
        Assert.Equal("Levels/Lvl9/Lvl9", rig.Scene);
    }

    [Fact]
    public void The_close_control_clicks_at_once_then_fades_and_shows_the_menu()
    {
        using var rig = new MenuRig();
        rig.OpenLevels();
        var tablet = rig.Panels.Find((int)PanelType.LvlChoose)!.go!;
        var close = rig.Buttons.lvlChoose_close!;
        Assert.True(close.gameObject.activeSelf);
        Assert.Same(tablet.transform, close.transform.parent);

        rig.Host.TapObject(close.gameObject);
        Assert.True(rig.Sound.IsPlaying("button_press"));
        // The click sounds with the tap, but the tablet is still visible; it goes only after the
        // fade, checked half a second later.
        Assert.True(tablet.activeSelf);
        rig.Host.RunSeconds(0.5f);
        Assert.False(tablet.activeSelf);
        Assert.True(rig.MainMenuPanel.activeSelf);

        // Opened again: the same tablet, the same close control, still working.
        rig.Host.RunSeconds(0.6f);
        rig.OpenLevels();
        Assert.Same(tablet, rig.Panels.Find((int)PanelType.LvlChoose)!.go);
        // Uses the reference taken at the first opening, which shows that the control survived the
        // close and still works.
        rig.Host.TapObject(close.gameObject);
        rig.Host.RunSeconds(0.6f);
        Assert.False(tablet.activeSelf);
    }

    [Fact]
    public void Opening_barks_at_once_and_again_a_second_later_and_closing_pauses_the_bark()
    {
        using var rig = new MenuRig();
        // Taps the button directly instead of calling OpenLevels, so the test controls the clock:
        // bark at 0.55 s, silence at 1.25 s, and the second bark at 1.65 s.
        rig.Tap(MenuRig.MenuUi + "/Levels/Button");
        rig.Host.RunSeconds(0.55f);
        Assert.True(rig.Sound.IsPlaying("bark"));
        rig.Host.RunSeconds(0.7f);
        Assert.False(rig.Sound.IsPlaying("bark"));
        rig.Host.RunSeconds(0.4f);
        Assert.True(rig.Sound.IsPlaying("bark"));

        // No step runs between the close and the check, so the bark must stop within the call
        // itself.
        rig.Buttons.ClosePanel((int)PanelType.LvlChoose);
        Assert.False(rig.Sound.IsPlaying("bark"));
    }

    [Fact]
    public void The_battery_gauge_follows_the_battery_every_minute()
    {
        using var rig = new MenuRig(battery: 0.9f);
        rig.OpenLevels();
        Assert.Equal(0.9f, rig.Levels.charge!.fillAmount);
        // Changed just after the tablet read 0.9. At 50 seconds the gauge still shows the old
        // value, at 62 the new one, which places the refresh between them.
        SystemInfo.batteryLevelOverride = 0.2f;
        rig.Host.RunSeconds(50f);
        Assert.Equal(0.9f, rig.Levels.charge!.fillAmount);
        rig.Host.RunSeconds(12f);
        Assert.Equal(0.2f, rig.Levels.charge!.fillAmount);
    }

    [Fact]
    public void The_egg_runs_its_animation_when_tapped_and_its_end_fades_into_the_egg_level()
    {
        using var rig = new MenuRig();
        rig.OpenLevels();
        var egg = rig.Levels.adds_anims[0]!;
        Assert.Equal(0f, egg.timeScale);
        // A time scale of 0 holds the egg still; three idle seconds show that it neither runs nor
        // loads its level without a tap.
        rig.Host.RunSeconds(3f);
        Assert.Equal(MenuRig.MenuPath, rig.Scene);

        rig.Tap(MenuRig.Tablet + "/EggControl");
        Assert.Equal(1f, egg.timeScale);
        rig.Host.RunSeconds(0.6f);
        Assert.True(rig.Sound.IsPlaying("nav_buttonPress"));
        Assert.True(rig.Host.RunUntil(() => egg.timeScale == 0f, 3f));
        // The fade begins only after the animation has ended: the panel is still off at that
        // moment, on 0.55 s later, and the scene follows.
        Assert.False(rig.Buttons.static_panel[2]!.activeSelf);
        rig.Host.RunSeconds(0.55f);
        Assert.True(rig.Buttons.static_panel[2]!.activeSelf);
        Assert.True(rig.Host.RunUntil(() => rig.Scene == "Levels/Egg/Egg", 3f));
    }

    [Fact]
    public void The_secret_swaps_the_screen_locks_both_extra_controls_and_comes_back_each_time()
    {
        using var rig = new MenuRig();
        rig.OpenLevels();
        var c = rig.Levels;
        var secret = c.adds_anims[1]!;
        // The second round passes only if the first put everything back: screens, locks, time
        // scales and the end animation.
        for (int round = 0; round < 2; round++)
        {
            rig.Tap(MenuRig.Tablet + "/SecretControl");
            Assert.Equal(1f, secret.timeScale);
            Assert.True(rig.Host.RunUntil(() => c.Screens[1]!.activeSelf, 3f));
            Assert.Equal(0f, secret.timeScale);
            Assert.False(c.Screens[0]!.activeSelf);
            Assert.False(c.btn_secrets[0]!.interactable);
            Assert.False(c.btn_secrets[1]!.interactable);
            Assert.Equal("animation", c.secret_end!.CurrentAnimationName);
            Assert.True(c.secret_complete_state_set);

            // Taps on the locked controls do nothing.
            rig.Tap(MenuRig.Tablet + "/SecretControl");
            rig.Tap(MenuRig.Tablet + "/EggControl");
            Assert.Equal(0f, secret.timeScale);
            Assert.Equal(0f, c.adds_anims[0]!.timeScale);

            // Taken while the end animation is current, because the current entry is cleared later
            // and its completion could then no longer be read.
            var entry = c.secret_end.state.GetCurrent(0)!;
            Assert.True(rig.Host.RunUntil(() => entry.IsComplete, 5f));
            // Brackets the return: 1.4 s after completion the secret screen is still up, and by
            // 1.55 s the normal one is back.
            rig.Host.RunSeconds(1.4f);
            Assert.True(c.Screens[1]!.activeSelf);
            rig.Host.RunSeconds(0.15f);
            Assert.True(c.Screens[0]!.activeSelf);
            Assert.False(c.Screens[1]!.activeSelf);
            Assert.True(c.btn_secrets[0]!.interactable && c.btn_secrets[1]!.interactable);
            Assert.Null(c.secret_end.CurrentAnimationName);
        }
        Assert.Equal(MenuRig.MenuPath, rig.Scene);
    }

    [Fact]
    public void The_egg_and_the_star_carry_their_names_and_light_up_under_the_pointer_only_while_they_can_be_pressed()
    {
        using var rig = new MenuRig();
        rig.OpenLevels();
        var c = rig.Levels;
        var eggName = MenuRig.Obj(MenuRig.Tablet + "/EggName").GetComponent<Text>()!;
        var starName = MenuRig.Obj(MenuRig.Tablet + "/SecretName").GetComponent<Text>()!;
        Assert.Equal("Egg level", eggName.text);
        Assert.Equal("Secret", starName.text);
        var egg = c.adds_anims[0]!.transform;
        var star = c.adds_anims[1]!.transform;
        // Kept before any hover, so that the colour can later be compared with the one from before
        // the light.
        var unlit = starName.color;
        // Worked out now, while the normal screen with its title is showing; it is used only after
        // the secret screen has replaced it.
        var away = rig.Host.ScreenPointOf(MenuRig.Obj(MenuRig.TabletScreen + "/Title"));

        // Moves the pointer without pressing. One step is enough for the highlight to follow, so
        // the scale is checked with no further wait.
        void Hover(string control)
        {
            InputFeed.MouseMove(rig.Host.ScreenPointOf(MenuRig.Obj(MenuRig.Tablet + "/" + control)));
            rig.Host.Step();
        }

        Hover("EggControl");
        Assert.Equal(HoverHighlight.Grow, egg.localScale.X, 3);
        Assert.Equal(SceneKit.Gold, eggName.color);
        Assert.Equal(1f, star.localScale.X, 3);
        Hover("SecretControl");
        Assert.Equal(1f, egg.localScale.X, 3);
        Assert.NotEqual(SceneKit.Gold, eggName.color);
        Assert.Equal(HoverHighlight.Grow, star.localScale.X, 3);

        // Pressed, the star opens the secret screen and both controls lock: the light goes out under the pointer.
        rig.Tap(MenuRig.Tablet + "/SecretControl");
        Assert.True(rig.Host.RunUntil(() => c.Screens[1]!.activeSelf, 3f));
        // The pointer has not moved since the tap; one frame after the lock the light must go out
        // by itself.
        rig.Host.Step();
        Assert.Equal(1f, star.localScale.X, 3);
        Assert.Equal(unlit, starName.color);
        // Hovering a locked control must not light it, even though the pointer arrives there anew.
        Hover("EggControl");
        Assert.Equal(1f, egg.localScale.X, 3);

        InputFeed.MouseMove(away);
        rig.Host.Step();
        Assert.Equal(1f, egg.localScale.X, 3);
    }
}
