/*
 * Runs the level tablet from opening to leaving. Start sets the icons from the saved progress,
 * shows the current page, adopts the close control and hooks the two skeletons' Complete events.
 * Page changes go through MainMenuButtonsController, which moves selected_panel and then calls
 * SelectPanel. The egg and secret controls only set a held animation going; the level load or the
 * screen swap follows when that animation completes. Once Close has begun, _closing shuts out
 * further keys, and OnEnable clears it because the panel is hidden rather than destroyed.
 */
using Components.Sound;
using Engine.Animation;
using Engine.UI;
using Load;
using Other.Shade;

namespace MainMenu;

/// <summary>
/// The level selection, drawn as a tablet: pages of level icons (closed or open as the progress
/// says), page arrows and indicators, a battery gauge, the egg control that leads into the egg
/// level and the secret control that swaps the screen for a short hidden animation.
/// </summary>
public sealed class LvlChooseController : Behaviour
{
    public const float ChargeRefreshSeconds = 60f;
    public const float SecretHoldSeconds = 1.5f;

    public static LvlChooseController? Instance { get; private set; }

    public GameObject?[] panels = Array.Empty<GameObject?>();
    public short selected_panel;
    public Button?[] selectpanel_ind = Array.Empty<Button?>();
    /// <summary>
    /// Indexed by level number minus one, in step with opened: Start shows one of closed[i] and
    /// opened[i] and hides the other, as levelActive[i] says.
    /// </summary>
    public Button?[] closed = Array.Empty<Button?>();
    public Button?[] opened = Array.Empty<Button?>();
    public Button? scrl_left, scrl_right;
    /// <summary>0: the egg control; 1: the secret control.</summary>
    public Button?[] btn_secrets = new Button?[2];
    /// <summary>0: the egg's animation; 1: the secret's. Both start held still (speed 0).</summary>
    public SkeletonAnimation?[] adds_anims = new SkeletonAnimation?[2];
    /// <summary>0: the normal screen; 1: the secret screen.</summary>
    public GameObject?[] Screens = new GameObject?[2];
    public SkeletonAnimation? secret_end;
    public bool secret_complete_state_set;
    public Image? charge;
    public List<SoundContainer> trackLists = new();
    public SmoothShading? shadeController;

    static SoundManager_Base? Sound => SoundManager_Base.Instance;

    protected override void Awake()
    {
        Instance = this;
        Sound?.currentManager?.CreateSources(trackLists);
    }

    protected override void OnDestroy()
    {
        // A newer instance may have taken the static by now, and must keep it.
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    bool _closing;

    protected override void OnEnable()
    {
        _closing = false;
        var sound = Sound;
        if (sound is null) return;
        sound.Stop("fly");
        sound.Stop("plant");
        sound.Stop("run");
        sound.Play("bark");
    }

    protected override void OnDisable() => Sound?.Pause("bark");

    protected override void Start()
    {
        Sound?.currentManager?.InitializeTracks(trackLists);

        var active = Settings.player.levelActive;
        for (int i = 0; i < active.Count; i++)
        {
            // Levels beyond either array are skipped, and icons beyond the progress list keep the
            // state they already had.
            if (i < closed.Length) closed[i]?.gameObject.SetActive(!active[i]);
            if (i < opened.Length) opened[i]?.gameObject.SetActive(active[i]);
        }

        for (int j = 0; j < panels.Length; j++) panels[j]?.SetActive(j == selected_panel);
        SelectPanel();

        scrl_left?.onClick.AddListener(() => MainMenuButtonsController.Instance?.ScrollTabletPanel(-1));
        scrl_right?.onClick.AddListener(() => MainMenuButtonsController.Instance?.ScrollTabletPanel(1));

        InvokeRepeating(nameof(Inv_ChargeLevel), 0f, ChargeRefreshSeconds);

        var close = MainMenuButtonsController.Instance?.lvlChoose_close;
        if (close)
        {
            close!.gameObject.SetActive(true);
            // Passing true keeps the world position, so the control stays where it was placed; as
            // a child it then hides and shows with the tablet.
            close.transform.SetParent(transform, true);
            close.onClick.AddListener(Close);
        }

        // The secret screen's skeleton, on the screen itself or on one of its (still inactive) children.
        if (Screens.Length > 1 && Screens[1]) secret_end = Screens[1]!.GetComponentInChildren<SkeletonAnimation>(true);

        if (Anim(0) is { } egg) egg.state.Complete += EggComplete;
        if (Anim(1) is { } secret) secret.state.Complete += SecretComplete;

        Sound?.Play("bark", 1f);
    }

    SkeletonAnimation? Anim(int i) => adds_anims is not null && i < adds_anims.Length && adds_anims[i] ? adds_anims[i] : null;

    protected override void Update()
    {
        if (_closing || MainMenuButtonsController.Instance is not { } buttons) return;
        // Scrolling wraps round: with three pages, left from page 0 shows page 2, and right from
        // page 2 shows page 0.
        if (MenuKeys.Back()) Close();
        else if (MenuKeys.Pressed(KeyCode.LeftArrow)) buttons.ScrollTabletPanel(-1);
        else if (MenuKeys.Pressed(KeyCode.RightArrow)) buttons.ScrollTabletPanel(1);
        else MenuKeys.Navigate(transform, LastLevelIcon());
    }

    /// <summary>The open icon of the level that continue would start, when it is on the page shown.</summary>
    Button? LastLevelIcon()
    {
        // Level numbers start at 1, so lastLevel 3 gives opened[2]; a lastLevel of 0 gives -1 and
        // therefore no icon.
        int i = Settings.player.lastLevel - 1;
        var icon = i >= 0 && i < opened.Length ? opened[i] : null;
        return icon && icon!.gameObject.activeInHierarchy ? icon : null;
    }

    void Close()
    {
        if (_closing) return;
        _closing = true;
        void Closed() => MainMenuButtonsController.Instance?.ClosePanel((int)MainMenuPanelsController.PanelType.LvlChoose);
        if (shadeController) shadeController!.Shade(1, Closed);
        else Closed();
        Sound?.Play("button_press");
    }

    public void SelectPanel()
    {
        for (int j = 0; j < panels.Length; j++) panels[j]?.SetActive(j == selected_panel);
        // The shown page's indicator is made non-interactable, which marks it and keeps it from
        // being chosen again.
        for (int i = 0; i < selectpanel_ind.Length; i++)
            if (selectpanel_ind[i]) selectpanel_ind[i]!.interactable = i != selected_panel;
        Sound?.Play("nav_buttonSwipe");
    }

    public void SelectLevel(int i)
    {
        // Here i is the level number, not an array index: LoadLevel starts the intro for 1.
        MainMenuButtonsController.Instance?.LoadLevel(i);
        Sound?.Play("nav_buttonPress");
    }

    public void SelectEggLevel()
    {
        if (Anim(0) is { } egg) egg.timeScale = 1f;
        Sound?.Play("nav_buttonPress", 0.5f);
    }

    public void SelectSecret()
    {
        if (Anim(1) is { } secret) secret.timeScale = 1f;
        Sound?.Play("nav_buttonPress", 0.5f);
    }

    void EggComplete(TrackEntry entry)
    {
        if (Anim(0) is { } egg) egg.timeScale = 0f;
        var buttons = MainMenuButtonsController.Instance;
        if (buttons is null) return;
        // With a shade the load waits for the fade to end. Load_EggCatcher does nothing if a scene
        // change has already begun.
        if (buttons.shadeController) buttons.shadeController!.Shade(1, buttons.Load_EggCatcher);
        else buttons.Load_EggCatcher();
    }

    void SecretComplete(TrackEntry entry)
    {
        if (Anim(1) is { } secret) secret.timeScale = 0f;
        // Screens must have both slots, though either may hold null.
        Screens[0]?.SetActive(false);
        Screens[1]?.SetActive(true);
        // Both controls stay off until UnselectSecret, so neither animation can be started from
        // them while the secret screen is up.
        SetSecretsInteractable(false);
        if (!secret_end) return;
        secret_end!.state.Play(0, "animation", false);
        // The same skeleton is replayed on later visits, so its handler is added once; adding it
        // again on a second visit would schedule UnselectSecret twice.
        if (!secret_complete_state_set)
        {
            secret_complete_state_set = true;
            secret_end.state.Complete += _ => Invoke(nameof(UnselectSecret), SecretHoldSeconds);
        }
    }

    void UnselectSecret()
    {
        Screens[0]?.SetActive(true);
        Screens[1]?.SetActive(false);
        SetSecretsInteractable(true);
        secret_end?.ClearState();
    }

    void SetSecretsInteractable(bool on)
    {
        for (int i = 0; i < btn_secrets.Length; i++)
            if (btn_secrets[i]) btn_secrets[i]!.interactable = on;
    }

    void Inv_ChargeLevel()
    {
        // InvokeRepeating calls this at once and then every 60 seconds, so the gauge can trail the
        // battery by up to a minute.
        if (charge) charge!.fillAmount = SystemInfo.batteryLevel;
    }

    internal static void ResetStatics() => Instance = null;
}
