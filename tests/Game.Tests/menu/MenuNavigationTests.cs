/*
 * Starts the real main menu without a window and checks how it reacts to taps, panel calls and odd
 * stored settings. Each test builds its own MenuRig, which boots the game on an in-memory store
 * and runs past the fade-in, so a test begins on a settled menu. It then taps an object by path or
 * calls the buttons controller, moves game time on through the host, and reads the panels, the
 * active scene, the shade or the store. Many waits sit just before or just after the end of a
 * fade, so a change to a fade's length moves the expected results.
 */
using Engine.Rendering;
using Engine.UI;
using MainMenu;
using static MainMenu.MainMenuPanelsController;

namespace Game.Tests.Menu;

public class MenuNavigationTests
{
    [Fact]
    public void The_menu_plays_its_music_shows_the_hall_and_the_stored_sound_choice()
    {
        using var rig = new MenuRig();
        Assert.True(rig.Sound.IsPlaying("Main"));
        // Obj looks the object up by its path in the scene, so this ties the controller's first
        // panel to the hall that is really shown.
        Assert.Same(rig.MainMenuPanel, MenuRig.Obj("MainMenuPanels/MainMenu"));
        Assert.Equal(4, rig.Panels.panels.Count);
        Assert.Equal(new[] { "MainMenu", "Info", "LvlChoose", "GDPR" }, rig.Panels.panels.Select(p => p.name));
        Assert.Equal(0f, rig.ShadeAlpha);
        Assert.Equal("Level 1", MenuRig.Obj(MenuRig.MenuUi + "/Continue/Label").GetComponent<Text>()!.text);
        Assert.True(rig.Buttons.soundButtns[0]!.activeSelf);
        Assert.False(rig.Buttons.soundButtns[1]!.activeSelf);
    }

    /// <summary>
    /// Level 1 depends on progress: with lastLevel 1 it goes to the intro, with lastLevel 5
    /// straight to Lvl1. The last column is an index into static_panel: 1 for level 1 or its intro,
    /// 2 for the egg, 0 for the other levels listed.
    /// </summary>
    public static TheoryData<string, int, string, int> Loads => new()
    {
        // how the level is started, lastLevel, the scene reached, the loading screen shown
        { "LoadLevel 1", 1, "Levels/Intro/Intro", 1 },
        { "LoadLevel 1", 5, "Levels/Lvl1/Lvl1", 1 },
        { "LoadLevel 7", 1, "Levels/Lvl7/Lvl7", 0 },
        { "Continue", 1, "Levels/Intro/Intro", 1 },
        { "Continue", 4, "Levels/Lvl4/Lvl4", 0 },
        { "Egg", 1, "Levels/Egg/Egg", 2 },
    };

    [Theory]
    [MemberData(nameof(Loads))]
    public void A_level_starts_behind_its_loading_screen_held_a_second_before_the_fade(string how, int lastLevel, string scene, int screen)
    {
        // The callback runs after the start settings are loaded and before the game boots, so the
        // menu comes up with this lastLevel.
        using var rig = new MenuRig(store => Load.Settings.player.lastLevel = lastLevel);
        var b = rig.Buttons;
        float start = Time.time;
        switch (how)
        {
            case "Continue": b.Continue(); break;
            case "Egg": b.Load_EggCatcher(); break;
            default: b.LoadLevel(int.Parse(how.Split(' ')[1])); break;
        }
        // Going over the whole array also proves that no second loading screen is up.
        for (int i = 0; i < b.static_panel.Length; i++) Assert.Equal(i == screen, b.static_panel[i]!.activeSelf);

        // The scene is ready in a frame, yet the loading screen stays, unfaded, for a second.
        rig.Host.RunUntil(() => Time.time - start >= 0.95f);
        Assert.Equal(MenuRig.MenuPath, rig.Scene);
        Assert.Equal(0f, rig.ShadeAlpha);
        rig.Host.RunUntil(() => Time.time - start >= 1.1f);
        // About 0.1 s into a fade of roughly half a second the shade is partly dark: above 0.05
        // shows that it has begun, below 0.5 that it did not begin before the hold ended.
        Assert.InRange(rig.ShadeAlpha, 0.05f, 0.5f);

        Assert.True(rig.Host.RunUntil(() => rig.Scene != MenuRig.MenuPath, 2f));
        Assert.Equal(scene, rig.Scene);
        // One second of hold plus half a second of fade gives 1.5 s; the extra 0.1 s leaves room
        // for whole frames.
        Assert.InRange(Time.time - start, 1.5f, 1.6f);
    }

    [Fact]
    public void A_second_start_while_one_is_under_way_is_ignored()
    {
        using var rig = new MenuRig();
        var b = rig.Buttons;
        b.LoadLevel(7);
        b.LoadLevel(1);
        // With the start settings level 1 would show screen 1, so its staying hidden proves that
        // the second call was dropped at once.
        Assert.False(b.static_panel[1]!.activeSelf);
        Assert.True(rig.Host.RunUntil(() => rig.Scene != MenuRig.MenuPath, 3f));
        Assert.Equal("Levels/Lvl7/Lvl7", rig.Scene);
        // Two more seconds outlast the 1.5 s a start takes, so a second load that was merely
        // queued would show up here.
        rig.Host.RunSeconds(2f);
        Assert.Equal("Levels/Lvl7/Lvl7", rig.Scene);
    }

    public static TheoryData<string, int?> StrayLastLevels => new()
    {
        // what the file holds, the stored lastLevel (null: the key is missing)
        { "zero", 0 },
        { "negative", -3 },
        { "past the egg level", 15 },
        { "far out", int.MaxValue },
        { "only the version", null },
    };

    [Theory]
    [MemberData(nameof(StrayLastLevels))]
    public void Continue_from_a_stored_level_that_is_no_level_starts_level_1_and_leaves_the_file_alone(string what, int? lastLevel)
    {
        using var rig = new MenuRig(store =>
        {
            // Written by key straight into the store, not through the settings object.
            if (lastLevel is int n) store.Set("lastLevel", n);
            else
            {
                // Wipes what the settings load has just written, so that lastLevel is really
                // absent and not merely at its start value.
                store.DeleteAll();
                store.Set("versionSettings", 1);
            }
        });
        // Copied into a new dictionary, so a later write cannot change both sides of the
        // comparison. It is taken after the boot, so only what Continue itself writes can make a
        // difference.
        var before = rig.Store.Values.ToDictionary(kv => kv.Key, kv => kv.Value);
        Assert.Equal("Level 1", MenuRig.Obj(MenuRig.MenuUi + "/Continue/Label").GetComponent<Text>()!.text);

        rig.Tap(MenuRig.MenuUi + "/Continue");
        Assert.True(rig.Host.RunUntil(() => rig.Scene != MenuRig.MenuPath, 3f), $"{what}: Continue went nowhere");
        // Lvl1 itself and not the intro, unlike a valid stored lastLevel of 1.
        Assert.Equal("Levels/Lvl1/Lvl1", rig.Scene);
        // Exactly one such line: a silent fallback fails, and so does a repeated message.
        Assert.Single(rig.Host.Log, l => l.Contains("Continue:"));
        Assert.Equal(before, rig.Store.Values.ToDictionary(kv => kv.Key, kv => kv.Value));
    }

    [Fact]
    public void An_unknown_panel_type_does_nothing()
    {
        using var rig = new MenuRig();
        int logged = rig.Host.Log.Count;
        rig.Buttons.OpenPanel(5);
        rig.Buttons.OpenPanelWithoutShade(5);
        rig.Buttons.ClosePanel(5, () => throw new InvalidOperationException("must not run"), true);
        // Longer than the half-second fade, so a panel change that had wrongly been started would
        // be complete by now.
        rig.Host.RunSeconds(0.7f);

        Assert.Equal(0f, rig.ShadeAlpha);
        Assert.Equal(logged, rig.Host.Log.Count);
        Assert.True(rig.MainMenuPanel.activeSelf);
        // Skips the main menu, whose object exists from the start; the other panels have no object
        // until they are first opened.
        Assert.All(rig.Panels.panels.Skip(1), p => Assert.Null(p.go));
    }

    [Fact]
    public void A_panel_opens_after_the_fade_and_hides_the_menu_and_the_info_panel_is_made_once()
    {
        using var rig = new MenuRig();
        rig.Tap(MenuRig.MenuUi + "/Info/Button");
        rig.Host.RunSeconds(0.3f);
        Assert.True(rig.MainMenuPanel.activeSelf);
        // Halfway through the fade nothing has been swapped yet: the panel is created only once
        // the screen is dark.
        Assert.Null(rig.Panels.Find((int)PanelType.Info)!.go);
        rig.Host.RunSeconds(0.3f);
        var info = rig.Panels.Find((int)PanelType.Info)!.go;
        Assert.NotNull(info);
        Assert.True(info!.activeSelf);
        Assert.False(rig.MainMenuPanel.activeSelf);
        Assert.Same(rig.Panels.pContainer, info.transform.parent);

        // Back: the panel's fade first, then the menu again.
        rig.Host.RunSeconds(0.6f);
        rig.Tap(MenuRig.Info + "/Return");
        rig.Host.RunSeconds(0.3f);
        Assert.True(info.activeSelf);
        rig.Host.RunSeconds(0.3f);
        Assert.False(info.activeSelf);
        Assert.True(rig.MainMenuPanel.activeSelf);

        rig.Host.RunSeconds(0.6f);
        rig.OpenInfo();
        // Closing only deactivated the panel, so the second opening must bring back the same
        // object; the child count below also catches a stray copy.
        Assert.Same(info, rig.Panels.Find((int)PanelType.Info)!.go);
        Assert.True(info.activeSelf);
        Assert.Single(rig.Panels.pContainer!.Children(), t => t.gameObject.name == "Info");
    }

    [Fact]
    public void In_a_window_the_level_tablet_is_built_during_the_fade_and_shows_once_its_art_has_arrived()
    {
        using var rig = new MenuRig();
        // Static state that outlives the rig, hence the reset in finally; left set, it would
        // change how panels open in later tests.
        ArtAhead.Window = (1920, 1080);
        try
        {
            var wanted = new List<(Sprite Sprite, float PixelsPerUnit)>();
            // Steps frame by frame because the art requests have to be collected and, if wanted,
            // answered between frames. With arrived false the requests stay unanswered.
            void Frames(float seconds, bool arrived)
            {
                for (float t = Time.time; Time.time - t < seconds;)
                {
                    rig.Host.Step();
                    ArtAhead.TakeWanted(wanted);
                    if (arrived) ArtAhead.Arrived();
                }
            }
            rig.Buttons.OpenPanel((int)PanelType.LvlChoose);
            Frames(0.1f, arrived: false);
            // The tablet's own pictures are asked for, not the hall the menu shows already.
            Assert.Contains(wanted, w => w.Sprite.path.Contains("tablet_frame", StringComparison.Ordinal));
            Assert.DoesNotContain(wanted, w => w.Sprite.path.EndsWith("bg_main_menu.svg", StringComparison.Ordinal));
            Frames(0.6f, arrived: false);
            // By now 0.7 s have passed, more than a fade takes, so only the missing art can be
            // holding the panel back.
            Assert.Null(rig.Panels.Find((int)PanelType.LvlChoose)!.go);
            Assert.True(rig.MainMenuPanel.activeSelf);

            Frames(0.1f, arrived: true);
            var tablet = rig.Panels.Find((int)PanelType.LvlChoose)!.go!;
            // Checked through the hierarchy, because a tablet that is active under an inactive
            // parent would still be invisible.
            Assert.True(tablet.activeInHierarchy);
            Assert.False(rig.MainMenuPanel.activeSelf);
            Assert.Single(rig.Panels.pContainer!.Children(), t => t.gameObject.name == "LvlChoose");
        }
        finally { ArtAhead.Window = null; }
    }

    [Fact]
    public void A_panel_whose_resource_is_missing_stays_closed_and_says_so()
    {
        using var rig = new MenuRig();
        ResourceRegistry.Unregister("MainMenu/Panels/Info");
        Content.Allowed.Add("resource:MainMenu/Panels/Info");
        try
        {
            rig.Buttons.OpenPanel((int)PanelType.Info);
            // Covers the fade to black and the fade back, so the shade check below sees the final
            // state.
            rig.Host.RunSeconds(1.2f);
        }
        finally { Content.Allowed.Remove("resource:MainMenu/Panels/Info"); }

        Assert.True(rig.Host.LogContains("Не найдена панель по пути [Resources/MainMenu/Panels/Info]"));
        Assert.True(rig.MainMenuPanel.activeSelf);
        Assert.Null(rig.Panels.Find((int)PanelType.Info)!.go);
        // Not left on a black screen.
        Assert.Equal(0f, rig.ShadeAlpha);
    }

    [Fact]
    public void The_sound_controls_swap_and_mute_everything_and_the_choice_is_stored()
    {
        using var rig = new MenuRig();
        rig.Tap(MenuRig.MenuUi + "/SoundOn/Button");
        // Index 0 is the control shown while sound is on, index 1 the one shown while it is off;
        // tapping either one swaps them.
        Assert.False(rig.Buttons.soundButtns[0]!.activeSelf);
        Assert.True(rig.Buttons.soundButtns[1]!.activeSelf);
        Assert.Equal(0, rig.Store.Values["sound"]);
        // Kept in a list so that the very same sources are checked again after unmuting.
        var sources = rig.Sound.currentManager!.trackLists.Select(t => t.source!).ToList();
        Assert.All(sources, s => Assert.True(s.mute));

        rig.Tap(MenuRig.MenuUi + "/SoundOff/Button");
        Assert.True(rig.Buttons.soundButtns[0]!.activeSelf);
        Assert.Equal(1, rig.Store.Values["sound"]);
        Assert.All(sources, s => Assert.False(s.mute));
    }

    [Fact]
    public void The_menu_starts_with_sound_off_when_that_was_stored_and_a_wrong_pair_of_controls_changes_nothing()
    {
        using var rig = new MenuRig(store => Load.Settings.player.sound = false);
        Assert.False(rig.Buttons.soundButtns[0]!.activeSelf);
        Assert.True(rig.Buttons.soundButtns[1]!.activeSelf);

        var b = rig.Buttons;
        var pair = b.soundButtns;
        // One control in place of the two expected. The call must then leave both the stored 0 and
        // the hidden control as they were, and pair still reaches that control.
        b.soundButtns = new[] { pair[0] };
        b.SetSoundActive(true);
        Assert.Equal(0, rig.Store.Values["sound"]);
        Assert.False(pair[0]!.activeSelf);
    }

    [Fact]
    public void Clearing_the_progress_asks_first_and_yes_rewrites_the_start_settings_and_reloads_the_menu()
    {
        using var rig = new MenuRig(store =>
        {
            Load.Settings.player.lastLevel = 6;
            PlayerPrefs.SetInt("levelActive_3", 0);
        });
        rig.Tap(MenuRig.MenuUi + "/Clear/Button");
        // Has to be fetched while the dialog is open, since Obj throws for an object that is not
        // active.
        var dialog = MenuRig.Obj(MenuRig.MenuUi + "/ClearDialog");
        rig.Tap(MenuRig.MenuUi + "/ClearDialog/Card/No");
        Assert.False(dialog.activeSelf);
        Assert.Equal(6, rig.Store.Values["lastLevel"]);

        rig.Tap(MenuRig.MenuUi + "/Clear/Button");
        var oldPanels = rig.Panels;
        rig.Tap(MenuRig.MenuUi + "/ClearDialog/Card/Yes");
        rig.Host.Step(3);

        Assert.Equal(1, rig.Store.Values["lastLevel"]);
        // Had been set to 0 before the boot, so 1 shows that the level flags are rewritten too,
        // not only lastLevel.
        Assert.Equal(1, rig.Store.Values["levelActive_3"]);
        Assert.Equal(MenuRig.MenuPath, rig.Scene);
        // The scene path is the same before and after; only a new controller instance proves that
        // the menu was loaded again.
        Assert.NotSame(oldPanels, MainMenuPanelsController.Instance);
    }
}

static class TransformExtensions
{
    /// <summary>
    /// Direct children only, in sibling order, read lazily while the caller enumerates.
    /// </summary>
    public static IEnumerable<Transform> Children(this Transform t)
    {
        for (int i = 0; i < t.childCount; i++) yield return t.GetChild(i);
    }
}
