/*
 * Covers the menu driven by the keyboard: Esc, Enter, Tab and the arrow keys. Open brings the rig
 * into one of the states named by Top, Key types a key and lets time run, and the test then checks
 * panels, stored values and the scene. Esc and Enter are run against the same states, because what
 * they do depends on what lies on top. The settle time matters: long ones let a fade finish, short
 * ones catch a state before it passes.
 */
using Engine.UI;
using MainMenu;
using static MainMenu.MainMenuPanelsController;

namespace Game.Tests.Menu;

/// <summary>The menu by keyboard: Esc goes back from the topmost panel or dialog, Tab and Enter press buttons, the arrows page the tablet.</summary>
public class MenuKeysTests
{
    const string ClearDialog = MenuRig.MenuUi + "/ClearDialog";

    static void Key(MenuRig rig, KeyCode key, float settle = 0.7f)
    {
        rig.Host.TypeKey(key);
        rig.Host.RunSeconds(settle);
    }

    /// <summary>
    /// Null when the panel has no object at the moment, as with the consent panel after it was
    /// closed.
    /// </summary>
    static GameObject? PanelObject(MenuRig rig, PanelType type) => rig.Panels.Find((int)type)!.go;

    /// <summary>
    /// What may lie above the menu. ClearQuestion differs from the rest: its dialog leaves the menu
    /// panel active underneath.
    /// </summary>
    public enum Top { Info, Levels, Consent, ConsentAnswered, ClearQuestion }

    static void Open(MenuRig rig, Top top)
    {
        switch (top)
        {
            case Top.Info: rig.OpenInfo(); break;
            case Top.Levels: rig.OpenLevels(); break;
            case Top.Consent: rig.OpenConsent(); break;
            case Top.ConsentAnswered:
                rig.OpenConsent();
                // The thanks page can be reached only by answering, so this state carries a stored
                // refusal with it.
                rig.TapAndSettle(MenuRig.Consent + "/Question/Decline", 0.6f);
                break;
            case Top.ClearQuestion: rig.TapAndSettle(MenuRig.MenuUi + "/Clear/Button", 0.2f); break;
        }
    }

    [Theory]
    [InlineData(Top.Info)]
    [InlineData(Top.Levels)]
    [InlineData(Top.Consent)]
    [InlineData(Top.ConsentAnswered)]
    [InlineData(Top.ClearQuestion)]
    public void Esc_closes_the_topmost_panel_or_dialog_and_shows_the_menu(Top top)
    {
        using var rig = new MenuRig();
        Open(rig, top);
        // Guards against a false pass: had the panel not opened, the menu would already be showing
        // before Esc. The clear question is exempt because the menu stays active below it.
        Assert.False(rig.MainMenuPanel.activeSelf && top != Top.ClearQuestion, "the panel did not open");
        // Remembered because Esc on the clear question must count as no, leaving the progress
        // untouched.
        int lastLevel = Load.Settings.player.lastLevel;

        Key(rig, KeyCode.Escape);
        Assert.True(rig.MainMenuPanel.activeSelf);
        Assert.Null(GameObject.Find(ClearDialog));
        // Three steps, in this order: the entry may hold no object, the object may convert to
        // false once it is gone, and only a live one can be asked whether it is active.
        foreach (var type in new[] { PanelType.Info, PanelType.LvlChoose, PanelType.GDPR })
            Assert.False(PanelObject(rig, type) is { } go && go && go.activeSelf, $"{type} still open");
        // Going back chooses nothing: an unanswered consent question records nothing, the progress stays.
        Assert.Equal(top == Top.ConsentAnswered ? 1 : 0, rig.Store.Values.GetValueOrDefault("gdpr_isShown"));
        Assert.Equal(lastLevel, Load.Settings.player.lastLevel);
        Assert.Equal(MenuRig.MenuPath, rig.Scene);

        // A second Esc on the bare menu does nothing.
        Key(rig, KeyCode.Escape);
        Assert.True(rig.MainMenuPanel.activeSelf);
        Assert.Equal(MenuRig.MenuPath, rig.Scene);
    }

    /// <summary>
    /// A null state is the bare menu. The text is both the test's label and the key of the switch
    /// in the test, so rewording a row moves it to the default branch, where the unanswered consent
    /// question belongs.
    /// </summary>
    public static TheoryData<Top?, string> Defaults => new()
    {
        // what is on top, what Enter does
        { null, "continues" },
        { Top.ClearQuestion, "answers no" },
        { Top.Info, "returns" },
        { Top.ConsentAnswered, "closes" },
        { Top.Consent, "nothing: the answer must be chosen" },
    };

    [Theory]
    [MemberData(nameof(Defaults))]
    public void Enter_presses_the_default_button_of_what_is_on_top(Top? top, string does)
    {
        // Level 4 serves two rows: it names the scene that continuing must load, and it would
        // reveal progress lost on the clear question.
        using var rig = new MenuRig(store => Load.Settings.player.lastLevel = 4);
        if (top is { } t) Open(rig, t);
        // Kept short so that the loading screen is still there to be seen; the rows that close a
        // panel wait longer themselves.
        Key(rig, KeyCode.Return, 0.2f);
        switch (does)
        {
            case "continues":
                Assert.True(rig.Buttons.static_panel[0]!.activeSelf, "no loading screen");
                Assert.True(rig.Host.RunUntil(() => rig.Scene == "Levels/Lvl4/Lvl4", 3f));
                break;
            case "answers no":
                Assert.Null(GameObject.Find(ClearDialog));
                Assert.Equal(4, Load.Settings.player.lastLevel);
                break;
            case "returns":
            case "closes":
                rig.Host.RunSeconds(0.6f);
                Assert.True(rig.MainMenuPanel.activeSelf);
                break;
            default:
                // Waits as long as the closing rows do, so a dialog that wrongly closed would be
                // gone by now.
                rig.Host.RunSeconds(0.6f);
                Assert.False(rig.MainMenuPanel.activeSelf);
                Assert.Equal(0, GDPRController.Instance!.selected_panel);
                break;
        }
    }

    [Fact]
    public void Tab_moves_the_focus_through_the_menu_and_enter_presses_the_focused_button()
    {
        using var rig = new MenuRig();
        var seen = new List<string>();
        for (int i = 0; i < 6; i++)
        {
            rig.Host.TypeKey(KeyCode.Tab);
            // The focused object is a child named Button, the same for several controls, so its
            // parent's name identifies it.
            seen.Add(EventSystem.currentSelectedGameObject!.transform.parent!.name);
        }
        // Reading order: the top corners, then the row of big buttons; round again.
        Assert.Equal(["Info", "Consent", "Clear", "Levels", "Continue", "SoundOn"], seen);
        // Shift is held down across both Tabs, which walk back from SoundOn to Continue and then
        // to Levels.
        InputFeed.KeyDown(KeyCode.LeftShift);
        rig.Host.TypeKey(KeyCode.Tab);
        rig.Host.TypeKey(KeyCode.Tab);
        InputFeed.KeyUp(KeyCode.LeftShift);
        Assert.Equal("Levels", EventSystem.currentSelectedGameObject!.transform.parent!.name);

        // Long enough for the menu to fade out and the tablet to fade in.
        Key(rig, KeyCode.Return, 1.1f);
        Assert.True(PanelObject(rig, PanelType.LvlChoose)!.activeSelf);
        Assert.False(rig.MainMenuPanel.activeSelf);
    }

    [Fact]
    public void The_arrow_keys_page_the_tablet_both_ways_and_enter_starts_the_continue_level()
    {
        using var rig = new MenuRig(store => Load.Settings.player.lastLevel = 8);
        rig.OpenLevels();
        var tablet = rig.Levels;
        Assert.Equal(0, tablet.selected_panel);
        // Left from page 0 wraps to page 1, right from there wraps to 0, and one more right ends
        // on page 1, the page with level 8.
        Key(rig, KeyCode.LeftArrow, 0.1f);
        Assert.Equal(1, tablet.selected_panel);
        Assert.True(rig.Sound.IsPlaying("nav_buttonSwipe"));
        Key(rig, KeyCode.RightArrow, 0.1f);
        Assert.Equal(0, tablet.selected_panel);
        Key(rig, KeyCode.RightArrow, 0.1f);
        Assert.Equal(1, tablet.selected_panel);
        Assert.True(tablet.panels[1]!.activeSelf);

        // Level 8 is on the page shown: Enter starts it.
        Key(rig, KeyCode.Return, 0.1f);
        Assert.True(rig.Host.RunUntil(() => rig.Scene == "Levels/Lvl8/Lvl8", 3f));
    }
}
