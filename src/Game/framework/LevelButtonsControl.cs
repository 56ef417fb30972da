using System.Collections;
using Components.Sound;
using Engine.Rendering;
using Levels.Common;
using Levels.Interfaces;
using Engine.UI;
using Levels.Panels;

namespace Levels.Buttons;

/// <summary>
/// The in-level HUD: the pause, help, retry and home buttons and the pause, help, win and lose
/// panels, each panel made from its template the first time it is shown. The level manager drives it.
/// </summary>
public sealed class LevelButtonsControl : Behaviour
{
    public const string MissingPanelMessage = "Высока вероятность, что ресуср по имени {0} не был найден и предварительно загружен!";

    /// <summary>One panel, loaded from its template on first show and then only switched on and off.</summary>
    public sealed class Resourse
    {
        public string n_panel;
        public GameObject? panel;

        public Resourse(string n_panel) => this.n_panel = n_panel ?? "";

        /// <summary>True while there is no panel, or it has been destroyed.</summary>
        public bool isEmpty => panel is null || !panel;

        public void Load(Transform? transform = null)
        {
            if (n_panel.Length == 0) return;
            var template = Resources.Load<Template>(n_panel);
            if (template is null) return;
            panel = Object.Instantiate(template, transform);
        }

        /// <summary>
        /// Builds the panel ahead, while the scene loads, for its first <see cref="Show"/> under
        /// <paramref name="parent"/>: it then costs no frame its building nor its art.
        /// </summary>
        public void Prepare(Transform? parent)
        {
            // A name with no template is reported when the panel is asked for, as before.
            if (n_panel.Length == 0 || !isEmpty || !ResourceRegistry.Has(n_panel)) return;
            if (Resources.Load<Template>(n_panel) is { } template) Object.Prepare(template, parent);
        }

        public void Show(out bool success, Transform? parent = null)
        {
            if (isEmpty) Load(parent);
            success = SetActive(true);
        }

        public void Hide(out bool success) => success = SetActive(false);

        bool SetActive(bool value)
        {
            if (isEmpty)
            {
                Debug.LogFormat(MissingPanelMessage, n_panel);
                return false;
            }
            panel!.SetActive(value);
            return true;
        }

        /// <summary>Whether the panel exists and is switched on.</summary>
        public bool isShown => !isEmpty && panel!.activeSelf;

        /// <summary>The first showing on its way (built ahead, its art being made); null when none.</summary>
        internal TemplateAhead? pending;

        internal Template? Template() =>
            n_panel.Length > 0 && ResourceRegistry.Has(n_panel) ? Resources.Load<Template>(n_panel) : null;
    }

    public ButtonController? pause, help, retry, home;
    public Transform? PanelsParent;
    public Resourse[] WinPanel = Array.Empty<Resourse>();
    public Resourse[] LosePanel = Array.Empty<Resourse>();
    public Resourse pause_panel = new("");
    public Resourse help_panel = new("");

    /// <summary>On the desktop Esc acts as the pause button (and closes the help panel while it is open).</summary>
    public bool escapeToggles = true;

    static readonly Action Nothing = () => { };

    // Every level ends on a result card, so those come ready with the scene. The pause and help
    // cards wait for the player to ask: kept for every level, their art would cost more memory
    // than their first opening costs time.
    protected override void Awake()
    {
        foreach (var r in WinPanel) r?.Prepare(PanelsParent);
        foreach (var r in LosePanel) r?.Prepare(PanelsParent);
    }

    // A showing on its way dies with its routine.
    protected override void OnDisable()
    {
        pause_panel.pending = null;
        help_panel.pending = null;
    }

    public void Initialize(ColorStatus lvl_status, Action? onPauseClick = null, Action? onHelpClick = null,
        Action? OnRetryClick = null, Action? OnHomeClick = null)
    {
        var hud = lvl_status.Reverse();
        if (pause) pause!.Initialize(hud, onPauseClick ?? Nothing);
        if (help) help!.Initialize(hud, onHelpClick ?? Nothing);
        if (retry) retry!.Initialize(hud, OnRetryClick ?? Nothing);
        if (home) home!.Initialize(hud, OnHomeClick ?? Nothing);
    }

    /// <summary>
    /// The buttons in the looks of a level of this light, from the scene's build on: their art is
    /// then made with the scene's first frame rather than on the next, when the level starts.
    /// </summary>
    public void ShowColor(ColorStatus lvl_status)
    {
        var hud = lvl_status.Reverse();
        if (pause) pause!.Show(hud);
        if (help) help!.Show(hud);
        if (retry) retry!.Show(hud);
        if (home) home!.Show(hud);
    }

    public void ChangeColor(ColorStatus lvl_status)
    {
        var hud = lvl_status.Reverse();
        if (pause) pause!.ChangeColor(hud);
        if (help) help!.ChangeColor(hud);
        if (retry) retry!.ChangeColor(hud);
        if (home) home!.ChangeColor(hud);
    }

    /// <summary>Opens or closes the pause panel; while it is open only the pause button stays.</summary>
    public void SetPause(bool value, ColorStatus lvl_status)
    {
        SoundManager_Base.Instance?.ChangeMusicStateAtPause(value);
        if (value) ShowOnDemand(pause_panel, Shown);
        else HideOnDemand(pause_panel, out _);
        if (pause) pause!.NextInitialize(lvl_status.Reverse());
        ChangeButtonActivity(help, !value);
        ChangeButtonActivity(retry, !value);
        ChangeButtonActivity(home, !value);
    }

    /// <summary>Opens help page <paramref name="num"/> or closes the help panel; while it is open only the help button stays.</summary>
    public void ShowHelp(bool value, short num, out bool success)
    {
        // A pulse frozen half-way by the pause must not stay on the button.
        if (help) help!.transform.localScale = Vector3.One;
        if (help) help!.NextInitialize();
        ChangeButtonActivity(pause, !value);
        ChangeButtonActivity(retry, !value);
        ChangeButtonActivity(home, !value);
        if (!value)
        {
            // Closed before it came: nothing of it to set back.
            if (HideOnDemand(help_panel, out success)) return;
            HelpShown(false, num, ref success);
            return;
        }
        success = true;
        _helpPage = num;
        ShowOnDemand(help_panel, _helpShown ??= ok => HelpShown(true, _helpPage, ref ok));
        // On its way: it is reported shown (its template is there); the page is set when it comes.
        if (help_panel.pending is null) success = _helpSuccess;
    }

    short _helpPage;
    bool _helpSuccess;
    Action<bool>? _helpShown;

    void HelpShown(bool value, short num, ref bool success)
    {
        var controller = HelpControllerOf(help_panel);
        if (controller is null)
        {
            success = _helpSuccess = false;
            return;
        }
        if (controller.pause_btn is null || !controller.pause_btn)
            controller.pause_btn = pause ? pause!.gameObject : null;
        if (controller.pause_btn is { } pb && pb) pb.SetActive(!value);
        if (value) controller.SetData(num, out success);
        _helpSuccess = success;
    }

    static readonly Action<bool> Shown = _ => { };

    /// <summary>
    /// Shows a pause or help panel and then calls <paramref name="shown"/> with whether it shows.
    /// In a window it waits until it is built ahead (the first time) and its art made in the
    /// background (a few frames, the level frozen meanwhile), so that no frame makes its pictures;
    /// headless it shows at once.
    /// </summary>
    void ShowOnDemand(Resourse r, Action<bool> shown)
    {
        if (r.pending is not null) return;
        if (ArtAhead.Window is not null && Ahead(r) is { } ahead)
        {
            r.pending = ahead;
            StartCoroutine(ShowWhenReady(r, ahead, shown));
            return;
        }
        r.Show(out var ok, PanelsParent);
        shown(ok);
    }

    /// <summary>How a panel comes with its art: built ahead the first time, its lost art made again later.</summary>
    TemplateAhead? Ahead(Resourse r)
    {
        if (!r.isEmpty) return r.panel!.activeSelf ? null : TemplateAhead.ForHidden();
        return r.Template() is { } template ? new TemplateAhead(template, PanelsParent) : null;
    }

    /// <summary>Frames a pause or help panel waits for its art before it shows anyway.</summary>
    public const int MaxWaitFrames = 30;

    IEnumerator ShowWhenReady(Resourse r, TemplateAhead ahead, Action<bool> shown)
    {
        yield return ahead.Build();
        // Half a second at most: a background kept busy must not leave the press unanswered (the
        // frame that shows the panel then makes what is missing).
        for (var frames = 0; !ahead.Ready && frames < MaxWaitFrames; frames++) yield return null;
        // Closed meanwhile: it stays built ahead for the next opening.
        if (r.pending != ahead)
        {
            ahead.Release();
            yield break;
        }
        r.pending = null;
        r.Show(out var ok, PanelsParent);
        ahead.Release();
        shown(ok);
    }

    /// <summary>Hides the panel; true when it had not come yet (its showing is called off).</summary>
    static bool HideOnDemand(Resourse r, out bool success)
    {
        if (r.pending is not null)
        {
            r.pending = null;
            success = true;
            return true;
        }
        r.Hide(out success);
        return false;
    }

    static HelpController? HelpControllerOf(Resourse r)
    {
        if (r.isEmpty) return null;
        return r.panel!.GetComponent<HelpController>() ?? r.panel!.GetComponentInChildren<HelpController>(true);
    }

    /// <summary>
    /// Stops every sound, plays "Win" or "Lose", and shows result panel <paramref name="num"/>,
    /// saying <paramref name="says"/> when given (else the panel's own texts).
    /// </summary>
    public void ShowLevelResult(bool res, out bool success, int num = 0, bool PlaySound = true, ResultText? says = null)
    {
        var sound = SoundManager_Base.Instance;
        sound?.Stop();
        if (PlaySound) sound?.Play(res ? "Win" : "Lose");
        var list = res ? WinPanel : LosePanel;
        if (num < 0 || num >= list.Length || list[num] is null)
        {
            Debug.LogFormat(MissingPanelMessage, $"{(res ? nameof(WinPanel) : nameof(LosePanel))}[{num}]");
            success = false;
            return;
        }
        list[num].Show(out success, PanelsParent);
        if (success && says is { } text && list[num].panel!.GetComponent<ResultCard>() is { } card) card.Say(text);
        if (success) DimUnder(list[num].panel!);
        // Scripted runs (the screenshot tour) check by this line that a script still reaches its result.
        if (success) Debug.Log($"Result panel shown: {(res ? nameof(WinPanel) : nameof(LosePanel))}[{num}]");
    }

    /// <summary>
    /// The buttons stand above the panels, so a result card's dimmer would leave them bright over a
    /// dimmed level: they take the dimmer's shade instead, and the card alone stands out.
    /// </summary>
    void DimUnder(GameObject panel)
    {
        if (panel.GetComponent<Image>() is not { } dimmer) return;
        var dim = dimmer.color.a;
        if (pause) pause!.Dim(dim);
        if (help) help!.Dim(dim);
        if (retry) retry!.Dim(dim);
        if (home) home!.Dim(dim);
    }

    public void ChangeButtonActivity(ButtonController? btn, bool b_act)
    {
        if (btn) btn!.gameObject.SetActive(b_act);
    }

    protected override void Update()
    {
        // Behind an interstitial the game stays frozen; Esc there is the card's.
        if (!escapeToggles || Ads.InterstitialHold.Active) return;
        // Enter presses the open panel's own button (resume, close the help), as Esc does.
        bool enter = (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter))
            && !Input.GetKey(KeyCode.LeftAlt) && !Input.GetKey(KeyCode.RightAlt)
            && (pause_panel.isShown || help_panel.isShown);
        if (!enter && !Input.GetKeyDown(KeyCode.Escape)) return;
        // The help panel closes from its own button, which is the only one left while it is open.
        if (help_panel.isShown && help && help!.gameObject.activeInHierarchy) help!.Click();
        else if (pause && pause!.gameObject.activeInHierarchy) pause!.Click();
    }
}
