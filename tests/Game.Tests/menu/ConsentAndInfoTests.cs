/*
 * Drives a headless menu through MenuRig to check the consent dialog, the links of the dialog and
 * the info panel, and the version shown on the info card. A test builds its own rig, opens a
 * panel, taps controls by object path, lets simulated time run, then reads the stored values, the
 * active pages or the list of opened links. The consent tests depend on the order open, answer,
 * close: the answer is stored at the answer, the completion flag at the close. Answer and
 * CloseDialog end with a wait, so the checks after them see the settled state.
 */
using Ads;
using Engine.UI;
using Game.Tests.Ads;
using MainMenu;
using static MainMenu.MainMenuPanelsController;

namespace Game.Tests.Menu;

public class ConsentAndInfoTests
{
    /// <summary>
    /// Read again at each use, because a reopened dialog is a new instance. A test that needs the
    /// earlier one copies it to a local before closing, and the dialog must have been opened before
    /// this is used.
    /// </summary>
    static GDPRController Dialog => GDPRController.Instance!;

    static void Answer(MenuRig rig, bool accept)
    {
        rig.Tap(MenuRig.Consent + "/Question/" + (accept ? "Accept" : "Decline"));
        rig.Host.RunSeconds(0.6f);
    }

    static void CloseDialog(MenuRig rig)
    {
        rig.Tap(MenuRig.Consent + "/Thanks/Close");
        rig.Host.RunSeconds(0.6f);
    }

    [Fact]
    public void The_dialog_fades_in_on_its_question_page()
    {
        using var rig = new MenuRig();
        rig.Tap(MenuRig.MenuUi + "/Consent/Button");
        // The two waits bracket the fade: after 0.55 s page 0 is already selected but still
        // inactive, and after 1.1 s in total it is active.
        rig.Host.RunSeconds(0.55f);
        var dialog = Dialog;
        Assert.Equal(0, dialog.selected_panel);
        Assert.False(dialog.panels[0]!.activeSelf);
        rig.Host.RunSeconds(0.55f);
        Assert.True(dialog.panels[0]!.activeSelf);
        Assert.False(dialog.panels[1]!.activeSelf);
        Assert.False(rig.MainMenuPanel.activeSelf);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void An_answer_is_stored_at_once_and_closing_records_that_the_dialog_was_completed(bool accept, int personalized)
    {
        // Starts from the opposite of the answer, so the stored value can match only if the tap
        // changed it: accepting starts from false and expects 1.
        using var rig = new MenuRig(store => Load.Settings.player.gdpr.personalized = !accept);
        rig.OpenConsent();
        Answer(rig, accept);

        Assert.Equal(personalized, rig.Store.Values["gdpr_personalized"]);
        Assert.Equal(0, rig.Store.Values["gdpr_isShown"]);
        Assert.Equal(1, Dialog.selected_panel);
        Assert.True(Dialog.panels[1]!.activeSelf);
        // The question page stays active beneath the thanks page, so selected_panel tells which
        // page is current, not the active flags alone.
        Assert.True(Dialog.panels[0]!.activeSelf);

        // Held before the close, because the panel entry drops its reference and the object could
        // not be reached through it afterwards.
        var dialogObject = Dialog.gameObject;
        CloseDialog(rig);
        Assert.Equal(personalized, rig.Store.Values["gdpr_personalized"]);
        Assert.Equal(1, rig.Store.Values["gdpr_isShown"]);
        Assert.False(dialogObject.activeSelf);
        Assert.True(rig.MainMenuPanel.activeSelf);
        Assert.Null(rig.Panels.Find((int)PanelType.GDPR)!.go);
        // Removal comes in two steps: after the close the object is only inactive and its panel
        // entry empty. After this wait the same reference converts to false, though the local was
        // never reassigned.
        rig.Host.RunSeconds(0.6f);
        Assert.False(dialogObject);
    }

    [Fact]
    public void Leaving_the_menu_after_answering_keeps_the_answer_but_not_the_completion()
    {
        using var rig = new MenuRig();
        rig.OpenConsent();
        Answer(rig, accept: false);
        // Leaves without the Close tap, so the completion flag must remain 0 while the answer
        // given earlier is kept.
        rig.Buttons.LoadLevel(3);
        Assert.True(rig.Host.RunUntil(() => rig.Scene != MenuRig.MenuPath, 3f));
        Assert.Equal(0, rig.Store.Values["gdpr_personalized"]);
        Assert.Equal(0, rig.Store.Values["gdpr_isShown"]);
    }

    [Fact]
    public void Reopening_after_a_close_makes_a_fresh_dialog_on_the_question_page_and_a_later_decline_wins()
    {
        using var rig = new MenuRig();
        rig.OpenConsent();
        var first = Dialog;
        Answer(rig, accept: true);
        CloseDialog(rig);
        // Together with the wait in CloseDialog this gives 1.2 s, the time after which the old
        // dialog object is known to be gone, so the next opening cannot pick it up.
        rig.Host.RunSeconds(0.6f);

        rig.OpenConsent();
        Assert.NotSame(first, Dialog);
        Assert.Equal(0, Dialog.selected_panel);
        Assert.True(Dialog.panels[0]!.activeSelf);
        Assert.False(Dialog.panels[1]!.activeSelf);
        Answer(rig, accept: false);
        CloseDialog(rig);
        Assert.Equal(0, rig.Store.Values["gdpr_personalized"]);
        Assert.Equal(1, rig.Store.Values["gdpr_isShown"]);
    }

    [Fact]
    public void After_a_refusal_the_next_advertising_request_asks_for_non_personalised_ads()
    {
        var network = new FakeAdNetwork();
        // The fake goes in through the setup callback because the menu makes its first request
        // while the rig is being built; the next line already reads that request.
        using var rig = new MenuRig(store => GoogleAds.Network = network);
        Assert.False(network.Last.Requests[0].IsNonPersonalized);
        network.Last.Failed("no fill");

        rig.OpenConsent();
        Answer(rig, accept: false);
        CloseDialog(rig);
        GoogleAds.ShowAd();

        // Reads the same expression as before the refusal but expects the other value, so it
        // relies on Last having moved on to a newer ad.
        Assert.True(network.Last.Requests[0].IsNonPersonalized);
    }

    [Theory]
    [InlineData("Privacy", "https://museum-night.example/privacy")]
    [InlineData("Terms", "https://museum-night.example/terms")]
    public void The_dialog_links_open_the_pages_and_leave_the_page_as_it_was(string control, string url)
    {
        using var rig = new MenuRig();
        rig.OpenConsent();
        rig.Tap(MenuRig.Consent + "/Question/" + control);
        // Compares the whole list, so a link opened twice or an extra one fails as well.
        Assert.Equal(new[] { url }, rig.Opened);
        Assert.Equal(0, Dialog.selected_panel);
        Assert.True(Dialog.panels[0]!.activeSelf);
        Assert.False(Dialog.panels[1]!.activeSelf);
    }

    [Theory]
    [InlineData("Privacy", "https://museum-night.example/privacy")]
    [InlineData("Terms", "https://museum-night.example/terms")]
    [InlineData("Contact", "mailto:support@museum-night.example")]
    public void An_info_link_hands_its_address_on_then_clicks_and_the_panel_stays(string control, string url)
    {
        using var rig = new MenuRig();
        rig.OpenInfo();
        rig.Tap(MenuRig.Info + "/" + control);
        Assert.Equal(new[] { url }, rig.Opened);
        Assert.True(rig.Sound.IsPlaying("button_press"));
        // A full second passes so that a delayed close of the panel would show up.
        rig.Host.RunSeconds(1f);
        Assert.True(rig.Panels.Find((int)PanelType.Info)!.go!.activeSelf);
    }

    [Fact]
    public void Links_come_from_the_service_settings()
    {
        using var rig = new MenuRig();
        // Replaced after the rig is built, so the buttons pass only if they read the settings when
        // pressed. Of the two presses one opens a link; the other is refused and logged, which
        // leaves a single entry in the list.
        ServicesConfig.Current = new ServicesConfig { privacyPolicyUrl = "https://other.example/p", supportEmail = "not a link" };
        rig.Buttons.PrivatePolicy();
        rig.Buttons.ContactUs();
        Assert.Equal(new[] { "https://other.example/p" }, rig.Opened);
        Assert.True(rig.Host.LogContains("Refused to open 'not a link'"));
    }

    [Fact]
    public void The_info_card_shows_the_version_the_build_was_given()
    {
        // The version is set once for the whole build; the card must show that one, not a copy.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Directory.Build.props"))) dir = dir.Parent;
        var props = System.Xml.Linq.XDocument.Load(Path.Combine(dir!.FullName, "Directory.Build.props"));
        // Single throws unless the file holds exactly one Version element, so an ambiguous version
        // cannot slip through.
        var version = props.Descendants("Version").Single().Value;

        using var rig = new MenuRig();
        rig.OpenInfo();
        var label = GameObject.Find(MenuRig.Info + "/Version")!.GetComponent<Text>()!;
        Assert.Equal("v" + version, label.text);
        Assert.True(label.gameObject.activeInHierarchy);
    }
}
