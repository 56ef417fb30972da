/*
 * Builds the object trees of the three menu panels in code and registers each builder under a
 * resource path. Each builder makes its pictures, texts and buttons, adds the panel's controller
 * and hands it references through its fields; only some of the clicks are wired here. The level
 * tablet mixes world sprites with a canvas laid over them, while the consent and info panels are
 * canvases throughout. The panels share the scene's fade image through SmoothShading components,
 * so Register has to run before a panel is asked for by path.
 */
using System.Globalization;
using Components.Sound;
using Engine.Animation;
using Engine.Rendering;
using Engine.UI;
using Game;
using Game.Objects;
using Language;
using Other.Shade;

namespace MainMenu;

/// <summary>
/// The templates of the three panels made on demand, "MainMenu/Panels/{0}": the level tablet
/// ("LvlChoose"), the consent dialog ("GDPR") and the info panel ("Info").
/// </summary>
public static class MenuPanels
{
    /// <summary>
    /// The slots, the page count and the arrays below all follow from this number. Raising it also
    /// needs an icon_level_NN.svg for each added level, since the picture's name is made from the
    /// level's number.
    /// </summary>
    public const int Levels = 12;
    public const int LevelsPerPage = 6;

    static readonly Color Ink = SceneKit.Ink, Paper = SceneKit.Paper, Navy = Color.FromHex("#2B3A67");

    /// <summary>
    /// The format belongs to MainMenuPanelsController, so the paths registered here keep to the
    /// controller's pattern. The name must match the one asked for exactly.
    /// </summary>
    public static string PathOf(string name) => string.Format(CultureInfo.InvariantCulture, MainMenuPanelsController.PanelPathFormat, name);

    /// <summary>
    /// Passes the builder methods themselves, so calling this creates no panel object.
    /// MenuContent.Register is the way in.
    /// </summary>
    public static void Register()
    {
        ResourceRegistry.RegisterTemplate(PathOf("LvlChoose"), BuildLevels);
        ResourceRegistry.RegisterTemplate(PathOf("GDPR"), BuildConsent);
        ResourceRegistry.RegisterTemplate(PathOf("Info"), BuildInfo);
    }

    /// <summary>The scene's full-screen fade image, which every panel's own fades drive.</summary>
    static Image? SceneShader() =>
        MainMenuButtonsController.Instance?.shadeController?.foregraund
        ?? GameObject.Find(SmoothShading.ShaderPath)?.GetComponent<Image>();

    /// <summary>
    /// Adds a new SmoothShading on every call, so one object may carry several, as the consent
    /// dialog does. Each one drives the same scene image. With showOnEnable false the component is
    /// left for a controller to start.
    /// </summary>
    static SmoothShading FadeOnSceneShader(GameObject go, bool showOnEnable)
    {
        var fade = go.AddComponent<SmoothShading>();
        fade.foregraund = SceneShader();
        fade.showOnEnable = showOnEnable;
        return fade;
    }

    // ------------------------------------------------------------------ the level tablet

    /// <summary>The tablet's centre in the scene, and where the close control sits on its top-right corner.</summary>
    public static readonly Vector2 TabletCentre = new(0, -8);
    /// <summary>
    /// Given as an offset from the centre, so it follows when TabletCentre moves; at present it
    /// comes to (880, 454).
    /// </summary>
    public static readonly Vector2 ClosePosition = TabletCentre + new Vector2(880, 462);

    /// <summary>
    /// The root is a plain object rather than a canvas, because it holds world sprites and a canvas
    /// side by side. Both halves are centred on TabletCentre and use the same units, which keeps
    /// each invisible button over the thing it stands for.
    /// </summary>
    static GameObject BuildLevels(Transform? parent)
    {
        const string Tab = MenuKit.Menu + "tablet/";
        var root = new GameObject("LvlChoose", parent);
        // Added before the buttons because their click handlers refer to it. Its fields are filled
        // at the end, once the objects they point to exist.
        var c = root.AddComponent<LvlChooseController>();

        // The world part: the hall dimmed, the screen under the frame, the secret screen, the egg and the star on the bezel.
        MenuKit.WorldSprite(root.transform, "Hall", MenuKit.Menu + "bg_main_menu.svg", Vector2.Zero, 0, "Background");
        var dim = MenuKit.WorldSprite(root.transform, "Dim", MenuKit.Art + "dim.svg", Vector2.Zero, 1, "Background");
        dim.transform.localScale = new Vector3(30, 14, 1);
        dim.color = Color.white.WithAlpha(0.6f);

        var tablet = new GameObject("Tablet", root.transform);
        tablet.transform.localPosition = new Vector3(TabletCentre, 0);
        // Orders within "Props" stack the tablet: screen 1, secret sky 2, thief 3, frame 5, egg
        // and sticker 6. Anything new on the screen needs an order below 5 to stay under the
        // frame.
        MenuKit.WorldSprite(tablet.transform, "ScreenBg", Tab + "tablet_screen.svg", Vector2.Zero, 1, "Props");
        MenuKit.WorldSprite(tablet.transform, "Frame", Tab + "tablet_frame.svg", Vector2.Zero, 5, "Props");

        var secret = new GameObject("SecretScreen", tablet.transform);
        MenuKit.WorldSprite(secret.transform, "Sky", Tab + "tablet_screen_secret.svg", Vector2.Zero, 2, "Props");
        // SecretDrop starts the thief at y 640, above the screen, and brings him down to -300. The
        // mask, together with VisibleInsideMask below, hides him until he is within the screen's
        // shape.
        var mask = new GameObject("Mask", secret.transform).AddComponent<SpriteMask>();
        mask.sprite = MenuKit.Sprite(MenuKit.Art + "tablet_screen_mask.svg");
        // The name must stay "Thief" and the parent must stay the secret screen, because the drop
        // clip finds him by that path.
        var thief = Characters.Place("Thief", secret.transform, new Vector3(0, -330, 0), 1f, ThiefRig.Data, 3, animation: null, loop: false);
        thief.sortingLayerName = "Props";
        thief.maskInteraction = MaskMode.VisibleInsideMask;
        secret.AddComponent<ClipAnimation>().clip = MenuClips.SecretDrop();
        // Starts hidden; the controller receives it as the second entry of Screens.
        secret.SetActive(false);

        // These two points serve twice: as local positions of the egg and sticker under the world
        // tablet, and as positions of their buttons under the canvas's tablet. Moving one here
        // moves picture, button and name together.
        var eggAt = new Vector2(-650, -470);
        var starAt = new Vector2(750, -470);
        var egg = Characters.Place("Egg", tablet.transform, new Vector3(eggAt, 0), 1f, MenuRigs.Egg, 6, MenuRigs.EggAnimation, loop: true);
        egg.sortingLayerName = "Props";
        // A time scale of zero holds the looping animation still. The controller gets both
        // skeletons in adds_anims and can set them going.
        egg.timeScale = 0f;
        var sticker = Characters.Place("Sticker", tablet.transform, new Vector3(starAt, 0), 1f, MenuRigs.Sticker, 6, MenuRigs.StickerAnimation, loop: true);
        sticker.sortingLayerName = "Props";
        sticker.timeScale = 0f;

        // The UI part, in the tablet's own units.
        var canvas = MenuKit.CreateCanvas("TabletCanvas", root.transform, 10);
        // The canvas twin of the world "Tablet": same centre, so a local position means the same
        // spot in both.
        var face = SceneKit.CreateRect(canvas.transform, "Tablet", TabletCentre, new Vector2(1900, 1060));

        var screen = SceneKit.CreateRect(face.transform, "Screen", Vector2.Zero, new Vector2(1640, 880));
        MenuKit.Label(screen.transform, "Title", "levels_title", FontType.Geuerrilla, 46, Paper, new Vector2(0, 396), new Vector2(900, 80));
        // The security app's status icons at the left end of the header, as on the guard's tablet in level 2.
        MenuKit.Picture(screen.transform, "Status", "ui/tablet/status_left.svg", StatusAt);
        MenuKit.Picture(screen.transform, "Battery", Tab + "battery_body.svg", new Vector2(700, 400));
        var charge = MenuKit.Picture(screen.transform, "Charge", Tab + "battery_fill.svg", new Vector2(691, 400));
        charge.color = SceneKit.Success;
        // Filled from one side, so the charge can be shown by the fill amount without squashing
        // the picture.
        charge.type = Image.Type.Filled;
        charge.fillMethod = FillMethod.Horizontal;
        charge.fillOrigin = 0;

        // Division rounded up, so a partly filled last page still counts: 12 levels give 17 / 6 =
        // 2 pages, and 13 would give 18 / 6 = 3.
        int pages = (Levels + LevelsPerPage - 1) / LevelsPerPage;
        var pageObjects = new GameObject?[pages];
        // Both arrays are indexed by level number minus one and run in parallel: opened[8] and
        // closed[8] are the two faces of level 9.
        var opened = new Button?[Levels];
        var closed = new Button?[Levels];
        var font = LanguageManager.FontFor(FontType.Geuerrilla);
        for (int p = 0; p < pages; p++)
        {
            var page = SceneKit.CreateRect(screen.transform, "Page" + (p + 1).ToString(CultureInfo.InvariantCulture), Vector2.Zero, new Vector2(1300, 700));
            pageObjects[p] = page.gameObject;
            for (int k = 0; k < LevelsPerPage; k++)
            {
                int index = p * LevelsPerPage + k;
                // Ends a last page that is not full. With 13 levels the third page would hold one
                // slot and stop here.
                if (index >= Levels) break;
                int level = index + 1;
                string number = level.ToString(CultureInfo.InvariantCulture);
                // Three columns and two rows, 340 apart across and 300 down. Slot 0 lands at
                // (-340, 95) and slot 5, in column 2 of row 1, at (340, -205).
                var pos = new Vector2(-340 + 340 * (k % 3), 95 - 300 * (k / 3));
                var slot = SceneKit.CreateRect(page.transform, "Level" + number, pos, new Vector2(240, 240));

                // The level variable is declared inside the loop, so each handler keeps its own
                // number. The "00" format gives level 3 the picture icon_level_03.svg.
                opened[index] = MenuKit.PictureButton(slot.transform, "Open", Tab + "icon_level_" + level.ToString("00", CultureInfo.InvariantCulture) + ".svg",
                    Vector2.Zero, onClick: () => c.SelectLevel(level));
                // The locked face lies over the open one at the same spot and has no click
                // handler. It starts hidden, so a slot looks open until its faces are switched.
                var shut = MenuKit.PictureButton(slot.transform, "Closed", Tab + "icon_locked.svg", Vector2.Zero);
                SceneKit.CreatePlainText(shut.transform, "Number", number, 40, Paper.WithAlpha(0.6f), new Vector2(0, -88), new Vector2(120, 50), font: font);
                shut.gameObject.SetActive(false);
                closed[index] = shut;
            }
        }

        var left = MenuKit.PictureButton(screen.transform, "ArrowLeft", MenuKit.Menu + "buttons/btn_arrow_left.svg", new Vector2(-880, 0));
        var right = MenuKit.PictureButton(screen.transform, "ArrowRight", MenuKit.Menu + "buttons/btn_arrow_right.svg", new Vector2(880, 0));

        var dots = new Button?[pages];
        for (int p = 0; p < pages; p++)
        {
            // A copy for the click handler. The handlers would otherwise share the loop's p, which
            // equals the page count once the loop is done.
            int page = p;
            // Dots are centred around x 0, so two pages put them at -40 and 40. The click passes a
            // distance, not a page number: it is worked out at the moment of the click, so from
            // page index 1 the first dot sends -1.
            var dot = MenuKit.PictureButton(screen.transform, "Page" + (p + 1).ToString(CultureInfo.InvariantCulture) + "Dot", Tab + "page_dot_off.svg",
                new Vector2((p - (pages - 1) * 0.5f) * 80, -370),
                onClick: () => MainMenuButtonsController.Instance?.ScrollTabletPanel((short)(page - c.selected_panel)));
            // The page shown is the one that cannot be pressed: its dot is the lit one.
            dot.transition = Selectable.Transition.SpriteSwap;
            dot.spriteState = new SpriteState { disabledSprite = MenuKit.Sprite(Tab + "page_dot_on.svg") };
            dots[p] = dot;
        }

        var eggButton = MenuKit.HitArea(face.transform, "EggControl", eggAt, new Vector2(170, 170), c.SelectEggLevel);
        var secretButton = MenuKit.HitArea(face.transform, "SecretControl", starAt, new Vector2(140, 140), c.SelectSecret);
        // Their names on the bezel beside them, lit while the pointer is over them.
        BezelName(face.transform, eggButton, egg.transform, "EggName", "levels_egg", eggAt + new Vector2(100, 0), TextAlign.MiddleLeft);
        BezelName(face.transform, secretButton, sticker.transform, "SecretName", "levels_secret", starAt - new Vector2(85, 0), TextAlign.MiddleRight);

        c.panels = pageObjects;
        c.selectpanel_ind = dots;
        c.opened = opened;
        c.closed = closed;
        c.scrl_left = left;
        c.scrl_right = right;
        // The egg comes first and the star second, here and in adds_anims, so one index means the
        // same control in both.
        c.btn_secrets = new Button?[] { eggButton, secretButton };
        c.adds_anims = new SkeletonAnimation?[] { egg, sticker };
        c.Screens = new GameObject?[] { screen.gameObject, secret };
        c.charge = charge;
        c.trackLists = new List<SoundContainer>
        {
            SoundContent.Effects("Tablet", "nav_buttonSwipe", "nav_buttonPress"),
            SoundContent.Effects("Dog", "bark"),
        };
        c.shadeController = FadeOnSceneShader(root, showOnEnable: true);
        return root;
    }

    /// <summary>The status icons' centre on the tablet's screen: 40 units in from its left edge, on the header's middle line.</summary>
    static readonly Vector2 StatusAt = new(-820 + 40 + 150, 396);

    // The name sits on the bezel's band next to the control, starting at (or ending at) the given point.
    static void BezelName(Transform face, Button control, Transform picture, string name, string id, Vector2 at, TextAlign align)
    {
        var size = new Vector2(320, 60);
        // Turns the edge where the text begins or ends into the centre of its box, half of 320
        // away. The egg's name starts at x -550, so its box is centred at -390. Any alignment
        // other than MiddleLeft is treated as ending at the point.
        var centre = at + new Vector2(align == TextAlign.MiddleLeft ? size.X / 2 : -size.X / 2, 0);
        var label = MenuKit.Label(face, name, id, FontType.Neucha, 36, Paper.WithAlpha(0.85f), centre, size, align);
        var hover = control.gameObject.AddComponent<HoverHighlight>();
        hover.button = control;
        hover.picture = picture;
        hover.label = label;
    }

    // ------------------------------------------------------------------ the consent dialog

    static GameObject BuildConsent(Transform? parent)
    {
        // Order 20 puts this canvas above the tablet's, which has 10.
        var canvas = MenuKit.CreateCanvas("GDPR", parent, 20);
        var root = canvas.transform;
        MenuKit.Picture(root, "Hall", MenuKit.Menu + "bg_main_menu.svg", Vector2.Zero, raycast: true);

        var dimGroup = SceneKit.CreateRect(root, "Dim", Vector2.Zero, Vector2.Zero);
        dimGroup.Stretch();
        var group = dimGroup.gameObject.AddComponent<CanvasGroup>();
        // The group's alpha multiplies that of the shade inside it, so even a fully black shade
        // darkens the hall by only 0.6. The shade itself starts clear and is faded by the
        // "opening" component below.
        group.alpha = 0.6f;
        group.blocksRaycasts = false;
        var dim = MenuKit.Backdrop(dimGroup.transform, "Shade", Color.black.WithAlpha(0f), raycast: false);

        var pages = SceneKit.CreateRect(root, "Pages", Vector2.Zero, Vector2.Zero);
        pages.Stretch();
        var slide = pages.gameObject.AddComponent<ClipAnimation>();
        slide.clip = MenuClips.ConsentSlide();
        // The slide carries the question away and brings the thanks page in, so it must wait until
        // it is started on purpose. Its clip finds the two pages by the names "Question" and
        // "Thanks" under this object.
        slide.playAutomatically = false;

        var question = MenuKit.Picture(pages.transform, "Question", MenuKit.Art + "card_large.svg", Vector2.Zero, raycast: true);
        var q = question.transform;
        MenuKit.Label(q, "Title", "gdpr_title", FontType.Geuerrilla, 62, Paper, new Vector2(0, 372), new Vector2(720, 100));
        MenuKit.Label(q, "Text", "gdpr_question", FontType.Neucha, 52, Ink, new Vector2(0, 150), new Vector2(1120, 270));
        var accept = TextButton(q, "Accept", "btn_gold_small.svg", "gdpr_accept", new Vector2(-280, -90), Ink, 44);
        var decline = TextButton(q, "Decline", "btn_paper_small.svg", "gdpr_decline", new Vector2(280, -90), Ink, 44);
        var pp = TextButton(q, "Privacy", "btn_link.svg", "gdpr_pp", new Vector2(-230, -270), Navy, 34, FontType.Neucha);
        var tos = TextButton(q, "Terms", "btn_link.svg", "gdpr_tos", new Vector2(230, -270), Navy, 34, FontType.Neucha);
        // Both pages are built hidden; showing them is left to the controller, which gets them in
        // the order question, thanks.
        question.gameObject.SetActive(false);

        var thanks = MenuKit.Picture(pages.transform, "Thanks", MenuKit.Art + "card_large.svg", Vector2.Zero, raycast: true);
        var t = thanks.transform;
        MenuKit.Label(t, "Title", "gdpr_thanks_title", FontType.Geuerrilla, 62, Paper, new Vector2(0, 372), new Vector2(720, 100));
        MenuKit.Label(t, "Text", "gdpr_thanks", FontType.Neucha, 54, Ink, new Vector2(0, 70), new Vector2(1100, 260));
        var ok = TextButton(t, "Close", "btn_gold_small.svg", "gdpr_close", new Vector2(0, -180), Ink, 50);
        thanks.gameObject.SetActive(false);

        var opening = canvas.gameObject.AddComponent<SmoothShading>();
        opening.foregraund = dim;
        opening.showOnEnable = false;
        // This one reveals the dialog when it is enabled and needs no further handling, so its
        // reference is not kept. The controller gets only the other two.
        FadeOnSceneShader(canvas.gameObject, showOnEnable: true);
        var closing = FadeOnSceneShader(canvas.gameObject, showOnEnable: false);
        // Kept disabled so that it does not work on the scene's image alongside the component just
        // added.
        closing.enabled = false;

        var c = canvas.gameObject.AddComponent<GDPRController>();
        c.main = slide;
        c.panels = new GameObject?[] { question.gameObject, thanks.gameObject };
        c.accept_1 = accept;
        c.decline_1 = decline;
        c.accept_2 = ok;
        c.PP = pp;
        c.ToS = tos;
        // The order matters to whoever indexes it: the fade of the dialog's own shade first, the
        // fade of the scene's image second.
        c.shadeController = new SmoothShading?[] { opening, closing };
        return canvas.gameObject;
    }

    static Button TextButton(Transform parent, string name, string art, string labelId, Vector2 position, Color labelColor, int fontSize,
        FontType font = FontType.Geuerrilla)
    {
        var button = MenuKit.PictureButton(parent, name, MenuKit.Art + art, position);
        // No size is passed to PictureButton, so the box is the art's own size, or 100 by 100 when
        // the sprite fails to load. The label is 50 narrower and 20 lower than that, which keeps
        // the text off the edges.
        var size = button.GetComponent<RectTransform>()!.sizeDelta;
        MenuKit.Label(button.transform, "Label", labelId, font, fontSize, labelColor, new Vector2(0, 6), size - new Vector2(50, 20));
        return button;
    }

    // ------------------------------------------------------------------ the info panel

    static GameObject BuildInfo(Transform? parent)
    {
        // Shares order 20 with the consent dialog, and its hall picture takes the pointer so that
        // clicks beside the card stop there.
        var canvas = MenuKit.CreateCanvas("Info", parent, 20);
        var root = canvas.transform;
        MenuKit.Picture(root, "Hall", MenuKit.Menu + "bg_main_menu.svg", Vector2.Zero, raycast: true);
        MenuKit.Backdrop(root, "Dim", Color.black.WithAlpha(0.6f), raycast: false);

        var card = MenuKit.Picture(root, "Card", MenuKit.Art + "card_large.svg", Vector2.Zero, raycast: true);
        var k = card.transform;
        MenuKit.Label(k, "Title", "info_title", FontType.Geuerrilla, 62, Paper, new Vector2(0, 372), new Vector2(720, 100));
        var body = MenuKit.Label(k, "Body", "info_body", FontType.Neucha, 52, Ink, new Vector2(0, 150), new Vector2(1140, 280));
        var pp = TextButton(k, "Privacy", "btn_link.svg", "info_pp", new Vector2(-400, -90), Navy, 34, FontType.Neucha);
        var tos = TextButton(k, "Terms", "btn_link.svg", "info_tos", new Vector2(0, -90), Navy, 34, FontType.Neucha);
        var contact = TextButton(k, "Contact", "btn_link.svg", "info_contact", new Vector2(400, -90), Navy, 34, FontType.Neucha);
        var back = TextButton(k, "Return", "btn_gold_small.svg", "info_return", new Vector2(0, -270), Ink, 50);
        // The version a bug report should name, small in the card's corner; digits need no translation.
        SceneKit.CreatePlainText(k, "Version", "v" + Application.version, 30, Ink.WithAlpha(0.55f), new Vector2(460, -330),
            new Vector2(300, 50), TextAlign.MiddleRight, global::Language.LanguageManager.FontFor(FontType.Neucha));

        // The link and return buttons have no handlers of their own here; the controller receives
        // them, along with the body text, through these fields.
        var c = canvas.gameObject.AddComponent<InfoContoller>();
        c.PP = pp;
        c.ToS = tos;
        c.ContUs = contact;
        c.Return = back;
        c.Body = body;
        c.shadeController = FadeOnSceneShader(canvas.gameObject, showOnEnable: true);
        return canvas.gameObject;
    }
}
