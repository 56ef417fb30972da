/*
 * Opens the menu's external links and leads back to the main menu. Start attaches the buttons
 * once, while OnEnable readies the panel whenever it is shown. Return and the back key both go
 * through Back, which fades first when a shade is set, then has MainMenuButtonsController hide
 * this panel and show the menu.
 */
using Components.Sound;
using Engine.UI;
using Other.Shade;

namespace MainMenu;

/// <summary>The information panel: the maker's three links and the way back to the menu.</summary>
public sealed class InfoContoller : Behaviour
{
    public Button? PP, ToS, ContUs, Return;
    public Text? Body;
    public SmoothShading? shadeController;

    bool _closing;

    protected override void OnEnable()
    {
        // ClosePanel hides this panel without destroying it, so the flag left by the last Back
        // must be cleared here.
        _closing = false;
        var sound = SoundManager_Base.Instance;
        if (sound is null) return;
        sound.Stop("fly");
        sound.Stop("plant");
        sound.Stop("run");
    }

    protected override void Start()
    {
        PP?.onClick.AddListener(() => Link(b => b.PrivatePolicy()));
        ToS?.onClick.AddListener(() => Link(b => b.TermsOfServices()));
        ContUs?.onClick.AddListener(() => Link(b => b.ContactUs()));
        Return?.onClick.AddListener(Back);
    }

    static void Link(Action<MainMenuButtonsController> open)
    {
        if (MainMenuButtonsController.Instance is { } buttons) open(buttons);
        SoundManager_Base.Instance?.Play("button_press");
    }

    protected override void Update()
    {
        if (_closing) return;
        if (MenuKeys.Back()) Back();
        else MenuKeys.Navigate(transform, Return);
    }

    void Back()
    {
        // Covers a second click on Return while the fade is still running.
        if (_closing) return;
        _closing = true;
        void Close() => MainMenuButtonsController.Instance?.ClosePanel((int)MainMenuPanelsController.PanelType.Info);
        if (shadeController) shadeController!.Shade(1, Close);
        else Close();
    }
}
