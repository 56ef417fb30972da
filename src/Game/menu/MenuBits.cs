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
