/*
 * Plays the whole way from the splash to a level by tapping screen points, with no help from
 * object paths. StartGame boots without naming a scene, WaitForMenu sits out the splash, and each
 * script then taps and waits long enough for the fades before the state is read. The points depend
 * on the layout, so moving a control in a scene means changing its constant here.
 */
using Game.Tests.Support;
using MainMenu;
using static MainMenu.MainMenuPanelsController;

namespace Game.Tests.Menu;

/// <summary>
/// The menu played through input only, from the start of the game: input scripts in screen
/// percentages, as a player would click on a 16:9 window.
/// </summary>
public class ScriptedMenuRunTests
{
    // Screen points of the controls, in percent of a 16:9 screen.
    const string Consent = "17% 89.1%", Info = "6.5% 89.1%", Levels = "35.5% 34%";
    const string Accept = "36% 42%", CloseThanks = "50% 34%", InfoBack = "50% 26%";
    const string ArrowRight = "94% 49.3%", ArrowLeft = "6% 49.3%", Level1 = "33% 57.7%", Egg = "17.5% 7.5%";

    /// <summary>
    /// Replaces the global link opener and does not put it back; callers save the old one first and
    /// restore it in finally.
    /// </summary>
    static HostScope StartGame(List<string> opened)
    {
        var scope = new HostScope(GameHost.Create());
        Application.UrlOpener = u => { opened.Add(u); return true; };
        GameBoot.Start(null);
        return scope;
    }

    /// <summary>However long the splash plays, then the menu's fade in.</summary>
    static void WaitForMenu(HeadlessHost host)
    {
        Assert.True(host.RunUntil(() => Scene == "Levels/MainMenu/MainMenu", 20f));
        host.PlayScript("wait 0.7");
    }

    static string Scene => SceneManager.GetActiveScene().path;
    /// <summary>
    /// Null if there is no controller, no such panel, or the panel currently has no object.
    /// </summary>
    static GameObject? Panel(PanelType type) => MainMenuPanelsController.Instance?.Find((int)type)?.go;

    [Fact]
    public void From_the_splash_through_consent_info_and_the_tablet_into_level_one_by_way_of_the_intro()
    {
        var opened = new List<string>();
        var opener = Application.UrlOpener;
        using var scope = StartGame(opened);
        var host = scope.Host;
        try
        {
            host.Step();
            Assert.Equal("Levels/HeadBand/HeadBand", Scene);
            WaitForMenu(host);

            host.PlayScript($"tap {Consent}\nwait 1.2\ntap {Accept}\nwait 0.7");
            Assert.Equal(1, GDPRController.Instance!.selected_panel);
            host.PlayScript($"tap {CloseThanks}\nwait 1.2");
            // A closed consent panel loses its object, while the info panel below keeps its own
            // and is only deactivated.
            Assert.Null(Panel(PanelType.GDPR));
            Assert.Equal(1, PlayerPrefs.GetInt("gdpr_isShown"));
            Assert.Equal(1, PlayerPrefs.GetInt("gdpr_personalized"));

            host.PlayScript($"tap {Info}\nwait 1.2");
            Assert.True(Panel(PanelType.Info)!.activeSelf);
            host.PlayScript($"tap {InfoBack}\nwait 1.2");
            Assert.False(Panel(PanelType.Info)!.activeSelf);
            Assert.True(Panel(PanelType.MainMenu)!.activeSelf);

            host.PlayScript($"tap {Levels}\nwait 1.2\ntap {ArrowRight}\nwait 0.4");
            Assert.Equal(1, LvlChooseController.Instance!.selected_panel);
            host.PlayScript($"tap {ArrowLeft}\nwait 0.4");
            Assert.Equal(0, LvlChooseController.Instance!.selected_panel);

            host.PlayScript($"tap {Level1}\nwait 0.5");
            // Half a second after the tap is still within the loading screen's one-second hold;
            // the further 1.5 s pass the end of the fade at about 1.5 s.
            Assert.True(MainMenuButtonsController.Instance!.static_panel[1]!.activeSelf);
            host.PlayScript("wait 1.5");
            Assert.Equal("Levels/Intro/Intro", Scene);
            Assert.Empty(opened);
        }
        finally { Application.UrlOpener = opener; }
    }

    [Fact]
    public void The_egg_on_the_tablet_leads_into_the_egg_level()
    {
        var opened = new List<string>();
        var opener = Application.UrlOpener;
        using var scope = StartGame(opened);
        try
        {
            WaitForMenu(scope.Host);
            scope.Host.PlayScript($"tap {Levels}\nwait 1.2\ntap {Egg}\nwait 3");
            // The egg takes longer than a level button: three seconds after the tap its loading
            // screen is still checked, and the scene only after five.
            Assert.True(MainMenuButtonsController.Instance!.static_panel[2]!.activeSelf);
            scope.Host.PlayScript("wait 2");
            Assert.Equal("Levels/Egg/Egg", Scene);
        }
        finally { Application.UrlOpener = opener; }
    }
}
