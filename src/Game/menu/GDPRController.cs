using Engine.Animation;
using Engine.UI;
using Load;
using Other.Shade;

namespace MainMenu;

/// <summary>
/// The consent dialog: a question page (accept, decline, privacy policy, terms of use) and a
/// closing page that slides in after either answer. Closing records that the dialog was completed
/// and destroys the panel, so the next opening starts afresh.
/// </summary>
public sealed class GDPRController : Behaviour
{
    public static GDPRController? Instance { get; private set; }

    /// <summary>Plays the slide from the first page to the second (its default clip).</summary>
    public ClipAnimation? main;
    public GameObject?[] panels = new GameObject?[2];
    public short selected_panel { get; set; }
    public Button? accept_1, decline_1, accept_2, PP, ToS;
    /// <summary>0: the fade when the dialog opens; 1: the fade when it closes.</summary>
    public SmoothShading?[] shadeController = new SmoothShading?[2];

    protected override void Awake()
    {
        Instance = this;
        selected_panel = 0;
        OpenPanel();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    public void OpenPanel()
    {
        var fade = Shade(0);
        if (fade is not null) fade.Shade(1, ShowSelected);
        else ShowSelected();
    }

    void ShowSelected()
    {
        for (int i = 0; i < panels.Length; i++) panels[i]?.SetActive(i == selected_panel);
    }

    SmoothShading? Shade(int i) => shadeController is not null && i < shadeController.Length && shadeController[i] ? shadeController[i] : null;

    protected override void Start()
    {
        PP?.onClick.AddListener(() => MainMenuButtonsController.Instance?.PrivatePolicy());
        ToS?.onClick.AddListener(() => MainMenuButtonsController.Instance?.TermsOfServices());
        accept_1?.onClick.AddListener(() => MainMenuButtonsController.Instance?.AcceptPersonalization());
        decline_1?.onClick.AddListener(Decline);
        accept_2?.onClick.AddListener(Close);
    }

    bool _closing;

    // Esc leaves the question unanswered (nothing is recorded); on the closing page it closes as its button does.
    // Enter has no default on the question: the answer must be chosen.
    protected override void Update()
    {
        if (_closing) return;
        var page = selected_panel >= 0 && selected_panel < panels.Length ? panels[selected_panel] : null;
        if (MenuKeys.Back())
        {
            if (selected_panel == 0) Dismiss();
            else Close();
        }
        else if (page) MenuKeys.Navigate(page!.transform, selected_panel == 0 ? null : accept_2);
    }

    void Dismiss()
    {
        _closing = true;
        static void Gone() => MainMenuButtonsController.Instance?.ClosePanel((int)MainMenuPanelsController.PanelType.GDPR, null, true);
        var fade = Shade(1);
        if (fade is null)
        {
            Gone();
            return;
        }
        fade.enabled = true;
        fade.Shade(1, Gone);
    }

    void Decline()
    {
        Settings.player.gdpr.personalized = false;
        Settings.Save();
        MainMenuButtonsController.Instance?.NextPanel();
    }

    void Close()
    {
        _closing = true;
        var fade = Shade(1);
        if (fade is null)
        {
            Closed();
            return;
        }
        fade.enabled = true;
        fade.Shade(1, Closed);
    }

    static void Closed() => MainMenuButtonsController.Instance?.ClosePanel((int)MainMenuPanelsController.PanelType.GDPR, () =>
    {
        Settings.player.gdpr.isShown = true;
        Settings.Save();
    }, true);

    public void SlidePanel()
    {
        if (panels.Length > 1) panels[1]?.SetActive(true);
        main?.Play();
    }

    internal static void ResetStatics() => Instance = null;
}
