/*
 * Runs the HUD showcase scenes in a headless host and checks their light, help pages, idle guard,
 * result panels and way home. Start loads one scene and hands back its manager, through which the
 * tests reach the buttons and panels. A result or the home button replaces that scene, so those
 * tests wait for the change and then read the scene manager, not the old manager.
 */
using Engine.UI;
using Game.Tests.Support;
using Language;
using Levels.Interfaces;
using Levels.Panels;
using Levels.Showcase;
using static Game.Tests.Framework.LevelFixture;

namespace Game.Tests.Framework;

public class HudShowcaseTests
{
    /// <summary>
    /// The boot objects come before the scene, and 0.6 simulated seconds pass before the singleton
    /// is read, so a test begins with a scene that has already run some frames.
    /// </summary>
    static HudShowcaseManager Start(HostScope scope, string path)
    {
        GameBoot.CreateBootObjects();
        scope.Host.LoadScene(path);
        scope.Host.RunSeconds(0.6f);
        return HudShowcaseManager.Instance!;
    }

    /// <summary>
    /// The last column is the art expected on the buttons, opposite to the room: a White room takes
    /// dark art, a Black one light art.
    /// </summary>
    [Theory]
    [InlineData(HudShowcase.LightPath, ColorStatus.White, false)]
    [InlineData(HudShowcase.DarkPath, ColorStatus.Black, true)]
    public void The_showcase_opens_in_its_light_with_the_opposite_HUD_and_both_help_pages(string path, ColorStatus status, bool lightArt)
    {
        using var scope = new HostScope(GameHost.Create());
        var m = Start(scope, path);
        var hud = m.buttonsController!;
        Assert.Equal(status, m.Status);
        Assert.Same(Art("help", lightArt), Shown(hud.help!));

        scope.Host.TapButton(hud.help);
        var text = hud.help_panel.panel!.GetComponent<HelpController>()!.Text!;
        Assert.Equal(LanguageManager.GetString("help_showcase_0"), text.text);
        // H turns the open help from page 0 to page 1. The text component fetched above is read
        // again, so the page has to change inside the same panel.
        scope.Host.TypeKey(KeyCode.H);
        Assert.Equal(LanguageManager.GetString("help_showcase_1"), text.text);
        scope.Host.TapButton(hud.help);
        Assert.False(m.isPaused);

        scope.Host.TapButton(hud.pause);
        Assert.True(hud.pause_panel.isShown);
        scope.Host.TapButton(hud.pause);
        Assert.False(hud.pause_panel.isShown);
    }

    [Fact]
    public void Left_alone_the_button_pulses_and_the_guard_dozes_off_then_a_touch_wakes_him()
    {
        using var scope = new HostScope(GameHost.Create());
        var m = Start(scope, HudShowcase.LightPath);
        // RunUntil ends as soon as the animation changes, so 12 seconds is only the longest wait
        // allowed.
        Assert.True(scope.Host.RunUntil(() => FixtureLevel.CurrentAnimation(m.idleGuard) == "static 2", 12f));
        Assert.True(m.scaleHelp!.isPlaying);
        Assert.True(IsSounding("Sleep"));

        // The touch lands on no control, so waking the guard must not depend on hitting something.
        scope.Host.TapEmpty();
        Assert.Equal("statick", FixtureLevel.CurrentAnimation(m.idleGuard));
        Assert.False(IsSounding("Sleep"));
        Assert.False(m.scaleHelp.isPlaying);
    }

    [Fact]
    public void The_light_switch_recolours_the_room_and_the_HUD()
    {
        using var scope = new HostScope(GameHost.Create());
        var m = Start(scope, HudShowcase.LightPath);
        var light = GameObject.Find("Try_showcase_light")!;
        scope.Host.TapObject(light);
        Assert.Equal(ColorStatus.Black, m.Status);
        Assert.Equal(SceneKit.Night, m.backdrop!.backgroundColor);
        Assert.Same(Art("home", light: true), Shown(m.buttonsController!.home!));
        // D does the same as tapping the switch: the tap took the room from White to Black, the
        // key takes it back.
        scope.Host.TypeKey(KeyCode.D);
        Assert.Equal(ColorStatus.White, m.Status);
    }

    [Theory]
    [InlineData("Try_showcase_win", true)]
    [InlineData("Try_showcase_lose", false)]
    public void A_result_shows_its_panel_and_then_the_showcase_again(string control, bool won)
    {
        using var scope = new HostScope(GameHost.Create());
        var m = Start(scope, HudShowcase.DarkPath);
        scope.Host.TapObject(GameObject.Find(control)!);
        Assert.True((won ? m.buttonsController!.WinPanel : m.buttonsController!.LosePanel)[0].isShown);

        // The same path is loaded again, so the path alone can't show that anything happened; a
        // different manager instance can.
        Assert.True(scope.Host.RunUntil(() => HudShowcaseManager.Instance != m, 3f));
        Assert.Equal(HudShowcase.DarkPath, SceneManager.GetActiveScene().path);
        // Must read 1 after a win as well as after a loss.
        Assert.Equal(1, Load.Settings.player.lastLevel);
    }

    [Fact]
    public void Home_leaves_for_the_main_menu()
    {
        using var scope = new HostScope(GameHost.Create());
        var m = Start(scope, HudShowcase.LightPath);
        scope.Host.TapButton(m.buttonsController!.home);
        Assert.True(scope.Host.RunUntil(() => SceneManager.GetActiveScene().path == "Levels/MainMenu/MainMenu", 2f));
    }
}
