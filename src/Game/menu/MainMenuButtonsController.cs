using System.Collections;
using Components.Sound;
using Engine.UI;
using Game;
using Levels.Common;
using Load;
using Other.Shade;
using Tarvane.Links;
using static MainMenu.MainMenuPanelsController;

namespace MainMenu;

/// <summary>
/// What the menu's controls do: open and close panels, switch the sound, continue, start a level or
/// the egg level behind a loading screen and a fade, clear the progress, and the consent dialog's
/// and the info panel's actions.
/// </summary>
public sealed class MainMenuButtonsController : Behaviour
{
    public const string MissingPanelFormat = "Не найдена панель по пути [Resources/MainMenu/Panels/{0}]";

    /// <summary>Loading screens: 0 for levels other than 1, 1 for level 1 (maybe the intro), 2 for the egg level.</summary>
    public GameObject?[] static_panel = new GameObject?[3];
    /// <summary>0: the control shown while sound is on; 1: while it is off.</summary>
    public GameObject?[] soundButtns = new GameObject?[2];
    /// <summary>The level selection's close control; that panel adopts it when it first runs.</summary>
    public Button? lvlChoose_close;
    public SmoothShading? shadeController;
    /// <summary>What Enter presses on the main menu when no button has the focus: continue.</summary>
    public Button? defaultButton;
    /// <summary>The clear-progress question, which takes the keys while it is up.</summary>
    public ClearProgressDialog? clearDialog;

    public static MainMenuButtonsController? Instance { get; private set; }

    bool _leaving;

    protected override void Awake()
    {
        Instance = this;
        SetSoundActive(Settings.player.sound);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    // The open panels and dialogs read their own keys; this is the menu itself.
    protected override void Update()
    {
        if (_leaving) return;
        var menu = MainMenuPanelsController.Instance?.MainMenuObject;
        if (menu is null || !menu.activeInHierarchy) return;
        if (clearDialog && clearDialog!.dialog is { } d && d.activeInHierarchy) return;
        MenuKeys.Navigate(menu.transform, defaultButton);
    }

    public void SetSoundActive(bool active)
    {
        if (soundButtns is not { Length: 2 }) return;
        soundButtns[0]?.SetActive(active);
        soundButtns[1]?.SetActive(!active);
        SoundManager_Base.Instance?.Mute(!active, true);
    }

    static PanelInfo? Entry(int _pt) => MainMenuPanelsController.Instance?.Find(_pt);

    public void OpenPanel(int _pt)
    {
        var entry = Entry(_pt);
        if (entry is null) return;
        try
        {
            if (shadeController)
            {
                // The panel is built now (or was before) and its art made in the background while the menu fades.
                var ahead = BuildAhead(entry);
                shadeController!.Shade(1, () => StartCoroutine(ShowWhenReady(entry, ahead)));
            }
            else Show(entry, reportMissing: true);
        }
        catch (Exception e) when (e is not MissingContentException)
        {
            Debug.Log(string.Format(MissingPanelFormat, entry.name));
        }
    }

    public void OpenPanelWithoutShade(int _pt)
    {
        var entry = Entry(_pt);
        if (entry is null) return;
        Show(entry, reportMissing: false);
    }

    TemplateAhead? BuildAhead(PanelInfo entry)
    {
        TemplateAhead ahead;
        if (entry.go) ahead = TemplateAhead.ForHidden();
        else if (Resources.Load<Template>(string.Format(PanelPathFormat, entry.name)) is { } template)
            ahead = new TemplateAhead(template, MainMenuPanelsController.Instance?.pContainer);
        else return null;
        StartCoroutine(ahead.Build());
        return ahead;
    }

    /// <summary>After the fade, the panel shows once its art has arrived (mostly it has).</summary>
    IEnumerator ShowWhenReady(PanelInfo entry, TemplateAhead? ahead)
    {
        while (ahead is { Ready: false }) yield return null;
        Show(entry, reportMissing: true);
        ahead?.Release();
    }

    void Show(PanelInfo entry, bool reportMissing)
    {
        var owner = MainMenuPanelsController.Instance;
        if (!entry.go)
        {
            var template = Resources.Load<Template>(string.Format(PanelPathFormat, entry.name));
            if (template is not null) entry.SetObject(Object.Instantiate(template, owner?.pContainer));
        }
        if (!entry.go)
        {
            if (reportMissing)
            {
                Debug.Log(string.Format(MissingPanelFormat, entry.name));
                // Stay on the menu rather than on a black screen.
                if (shadeController) shadeController!.Shade(0);
            }
            return;
        }
        entry.go!.SetActive(true);
        owner?.MainMenuObject?.SetActive(false);
    }

    public void ClosePanel(int _pt, Action? act = null, bool destroy = false)
    {
        var entry = Entry(_pt);
        if (entry is null) return;
        entry.go?.SetActive(false);
        MainMenuPanelsController.Instance?.MainMenuObject?.SetActive(true);
        act?.Invoke();
        if (destroy) entry.Destroy();
    }

    public void Continue()
    {
        int stored = Settings.player.lastLevel;
        int lvl = LvlManager.ContinueLevel(stored);
        // The file stays as it is; only this start goes elsewhere.
        if (lvl != stored) Debug.LogWarning($"Continue: the stored level {stored} is no level of the game; starting level {lvl}");
        LoadLevel(lvl);
    }

    public void ClearSettings()
    {
        Settings.Clear();
        LvlManager.LoadMainMenu();
    }

    public void LoadLevel(int lvl)
    {
        // One scene change at a time: the loading screen is already up.
        if (_leaving) return;
        _leaving = true;
        Panel(lvl == 1 ? 1 : 0)?.SetActive(true);
        StartCoroutine(AsyncLoad(lvl));
    }

    public void Load_EggCatcher()
    {
        if (_leaving) return;
        _leaving = true;
        Panel(2)?.SetActive(true);
        StartCoroutine(AsyncEggLoad());
    }

    GameObject? Panel(int i) => static_panel is not null && i < static_panel.Length ? static_panel[i] : null;

    IEnumerator AsyncLoad(int lvl) => HoldThenFade(lvl == 1 ? LvlManager.LoadIntro() : LvlManager.LoadLevel(lvl));

    IEnumerator AsyncEggLoad() => HoldThenFade(LvlManager.LoadEggLevel());

    /// <summary>The loading screen stays at least a second, then the fade; the scene comes after both.</summary>
    IEnumerator HoldThenFade(AsyncOperation op)
    {
        op.allowSceneActivation = false;
        float start = Time.time;
        while (Time.time - start < 1f) yield return null;
        if (shadeController) shadeController!.Shade(1, () => op.allowSceneActivation = true);
        else op.allowSceneActivation = true;
    }

    public void AcceptPersonalization()
    {
        Settings.player.gdpr.personalized = true;
        Settings.Save();
        NextPanel();
    }

    public void NextPanel()
    {
        var dialog = GDPRController.Instance;
        if (dialog is null) return;
        dialog.selected_panel++;
        dialog.SlidePanel();
    }

    public void PrivatePolicy() => ExternalLink.ShowPrivacy();
    public void TermsOfServices() => ExternalLink.ShowTermsOfUse();
    public void ContactUs() => ExternalLink.ShowEmail();

    public void ScrollTabletPanel(short side)
    {
        var tablet = LvlChooseController.Instance;
        if (tablet is null) return;
        int pages = tablet.panels.Length;
        if (pages == 0) return;
        short next = (short)(tablet.selected_panel + side);
        tablet.selected_panel = next < 0 ? (short)(pages - 1) : (short)(next % pages);
        tablet.SelectPanel();
    }

    internal static void ResetStatics() => Instance = null;
}
