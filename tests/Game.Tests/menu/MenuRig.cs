using Components.Sound;
using Engine.UI;
using Game.Tests.Support;
using MainMenu;

namespace Game.Tests.Menu;

/// <summary>
/// The game started on the main menu, as the executable's --scene does (settings, managers, the
/// advertising wrapper), with the fade-in over. Links are caught instead of opened; the battery is pinned.
/// </summary>
public sealed class MenuRig : IDisposable
{
    public const string MenuPath = "Levels/MainMenu/MainMenu";

    public readonly HostScope Scope;
    public readonly MemoryKeyValueStore Store;
    public readonly List<string> Opened = new();
    readonly Func<string, bool> _opener;

    public MenuRig(Action<MemoryKeyValueStore>? before = null, int seed = 12345, float battery = 0.5f)
    {
        Store = new MemoryKeyValueStore();
        var host = GameHost.Create(Store);
        Random.InitState(seed);
        Scope = new HostScope(host);
        _opener = Application.UrlOpener;
        Application.UrlOpener = url => { Opened.Add(url); return true; };
        SystemInfo.batteryLevelOverride = battery;
        if (before is not null)
        {
            // Start settings first, then the case's changes: the start-up object finds them stored.
            Load.Settings.Load();
            before(Store);
        }
        var op = GameBoot.Start(MenuPath);
        Assert.True(Host.RunUntil(() => op.isDone, 5f));
        Host.RunSeconds(0.6f);
    }

    public HeadlessHost Host => Scope.Host;
    public MainMenuButtonsController Buttons => MainMenuButtonsController.Instance!;
    public MainMenuPanelsController Panels => MainMenuPanelsController.Instance!;
    public string Scene => SceneManager.GetActiveScene().path;
    public SoundManager_Base Sound => SoundManager_Base.Instance!;
    public float ShadeAlpha => Buttons.shadeController!.foregraund!.color.a;

    public static GameObject Obj(string path) =>
        GameObject.Find(path) ?? throw new Xunit.Sdk.XunitException($"no active object at '{path}'");

    public void Tap(string path) => Host.TapObject(Obj(path));

    /// <summary>Taps a menu control and lets its fade and the panel's fade in run out.</summary>
    public void TapAndSettle(string path, float seconds = 1.1f)
    {
        Tap(path);
        Host.RunSeconds(seconds);
    }

    public const string MenuUi = "MainMenuPanels/MainMenu/MenuCanvas";
    public GameObject MainMenuPanel => Panels.panels[0].go!;

    public void OpenLevels() => TapAndSettle(MenuUi + "/Levels/Button");
    public void OpenInfo() => TapAndSettle(MenuUi + "/Info/Button");
    public void OpenConsent() => TapAndSettle(MenuUi + "/Consent/Button");

    public const string Tablet = "MainMenuPanels/LvlChoose/TabletCanvas/Tablet";
    public const string TabletScreen = Tablet + "/Screen";
    public const string Consent = "MainMenuPanels/GDPR/Pages";
    public const string Info = "MainMenuPanels/Info/Card";

    public LvlChooseController Levels => LvlChooseController.Instance!;

    public void Dispose()
    {
        Application.UrlOpener = _opener;
        SystemInfo.batteryLevelOverride = null;
        Scope.Dispose();
    }
}
