using System.Globalization;
using Components.Sound;
using Language;

namespace MainMenu;

/// <summary>Puts a number in place of "{0}" in a localized text once the text has filled itself in.</summary>
public sealed class NumberedText : Behaviour
{
    public LanguageComponent? text;
    /// <summary>The number to show; the continue button reads the next level when null.</summary>
    public int? number;

    protected override void Start() => Invoke(nameof(Fill), 0f);

    void Fill()
    {
        if (!text) return;
        int n = number ?? Game.LvlManager.ContinueLevel(Load.Settings.player.lastLevel);
        text!.RemarkText(n.ToString(CultureInfo.InvariantCulture));
    }
}

/// <summary>The question before the progress is wiped: yes clears it and reloads the menu, no goes back.</summary>
public sealed class ClearProgressDialog : Behaviour
{
    public GameObject? dialog;
    /// <summary>What Enter presses when no button has the focus: no, the safe answer.</summary>
    public Engine.UI.Button? no;

    protected override void Update()
    {
        if (!dialog || !dialog!.activeInHierarchy) return;
        if (MenuKeys.Back()) No();
        else MenuKeys.Navigate(dialog.transform, no);
    }

    public void Ask()
    {
        SoundManager_Base.Instance?.Play("button_press");
        dialog?.SetActive(true);
    }

    public void Yes()
    {
        SoundManager_Base.Instance?.Play("button_press");
        MainMenuButtonsController.Instance?.ClearSettings();
    }

    public void No()
    {
        SoundManager_Base.Instance?.Play("button_press");
        dialog?.SetActive(false);
    }
}

/// <summary>
/// A control drawn in the world under an invisible button: while the pointer rests on it and it can
/// be pressed, the picture grows a little and its name lights up, so it reads as something to tap.
/// </summary>
public sealed class HoverHighlight : Behaviour, Engine.UI.IPointerEnterHandler, Engine.UI.IPointerExitHandler
{
    public const float Grow = 1.12f;

    public Engine.UI.Button? button;
    public Transform? picture;
    public Engine.UI.Text? label;
    public Color lit = Game.SceneKit.Gold;

    bool _on;
    Vector3 _rest = Vector3.One;
    Color _labelRest;

    protected override void Awake()
    {
        if (picture) _rest = picture!.localScale;
        if (label) _labelRest = label!.color;
    }

    public void OnPointerEnter(Engine.UI.PointerEventData eventData) => Show(button && button!.IsInteractable());

    public void OnPointerExit(Engine.UI.PointerEventData eventData) => Show(false);

    protected override void Update()
    {
        // Locked while the pointer rests on it (the secret screen is up): it goes quiet.
        if (_on && !(button && button!.IsInteractable())) Show(false);
    }

    protected override void OnDisable() => Show(false);

    void Show(bool on)
    {
        if (_on == on) return;
        _on = on;
        if (picture) picture!.localScale = on ? _rest * Grow : _rest;
        if (label) label!.color = on ? lit : _labelRest;
    }
}
