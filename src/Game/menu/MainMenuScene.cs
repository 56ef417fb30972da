/*
 * Builds the main menu scene in code, from the sounds and camera to the hall, its buttons and the
 * loading screens. Build makes the top canvas first, because its fade image is handed to the hall
 * and the loading screens, then puts both menu controllers on one container and fills in the
 * references they need. BuildHall adds the moving figures and the menu's own canvas, using small
 * helpers for buttons, dialog and fly. After that the scene runs by itself: clicks look up
 * MainMenuButtonsController.Instance when they happen and act through it. PressScale gives the one
 * button outside a canvas its pressed look.
 */
using Components.Sound;
using Engine.Animation;
using Engine.Rendering;
using Engine.UI;
using Game;
using Game.Animation;
using Game.Objects;
using Language;
using MainMenu.Objects;
using Other.Shade;
using static MainMenu.MainMenuPanelsController;

namespace MainMenu;

/// <summary>
/// The main menu: a museum hall at night with the title, the big continue and levels buttons, a row of
/// round buttons (sound, info, advertising consent, clear progress), the fly, the plant and the running
/// shadow; over it the loading screens and the fade. The other panels are templates (<see cref="MenuPanels"/>).
/// </summary>
public static class MainMenuScene
{
    public const string PanelsName = "MainMenuPanels";
    public const string CloseName = "LvlChooseClose";

    static readonly Color Gold = SceneKit.Gold, Ink = SceneKit.Ink, Paper = SceneKit.Paper;

    public static void Build()
    {
        // The level sound manager first: the controllers use it when they wake.
        SoundContent.CreateLevelSound(
            SoundContent.Effects("MenuClicks", "button_press"),
            SoundContent.LoopingEffects("Fly", "fly"),
            SoundContent.Effects("Plant", "plant"),
            SoundContent.Effects("Shadow", "shadow1", "shadow2"),
            SoundContent.Effects("Run", "run"));
        SceneKit.CreateCamera(SceneKit.Night);

        // The top canvas: loading screens, and the fade over everything.
        var top = SceneKit.CreateCanvas(sortingOrder: 100);
        // One image serves as the foreground of the hall's fade and of the loading screens' fades,
        // so they all paint the same surface.
        var shader = SceneKit.Shader(top);
        var shade = SceneKit.CreateShade(top, showOnEnable: false);

        // Both controllers sit on this object. MainMenuPanelsController takes its transform as the
        // parent of the panels it instantiates, beside the hall.
        var container = new GameObject(PanelsName);
        var buttons = container.AddComponent<MainMenuButtonsController>();
        buttons.shadeController = shade;

        var hall = BuildHall(container.transform, shader, buttons);
        buttons.soundButtns = hall.sound;

        // The order is the one MainMenuButtonsController indexes by: LoadLevel shows slot 1 for
        // level 1 and slot 0 for other levels, and Load_EggCatcher shows slot 2.
        buttons.static_panel = new GameObject?[]
        {
            LoadingScreen(top.transform, "Loading_Level", shader, "loading_level", MenuKit.Art + "loading_lantern.svg"),
            LoadingScreen(top.transform, "Loading_Intro", shader, "loading_intro", MenuKit.Art + "loading_moon.svg"),
            LoadingScreen(top.transform, "Loading_Egg", shader, "loading_egg", MenuKit.Art + "ad_egg_picture.svg"),
        };
        // The loading screens joined this canvas after the fade image and would be drawn over it.
        // Moving the image to the end lets the fade cover a loading screen before the next scene
        // comes.
        shader.transform.SetAsLastSibling();

        buttons.lvlChoose_close = CloseControl();
        container.AddComponent<MainMenuPanelsController>();
    }

    /// <summary>
    /// Carries the sound buttons back to Build in the order soundButtns expects: the one shown
    /// while sound is on, then the one shown while it is off.
    /// </summary>
    readonly record struct Hall(GameObject?[] sound);

    static Hall BuildHall(Transform container, Image shader, MainMenuButtonsController buttons)
    {
        // The name is a key: MainMenuPanelsController.Start finds this child by "MainMenu". Under
        // another name MainMenuObject would stay null, and the menu would not be hidden when a
        // panel opens.
        var panel = new GameObject("MainMenu", container);
        var fadeIn = panel.AddComponent<SmoothShading>();
        fadeIn.foregraund = shader;

        MenuKit.WorldSprite(panel.transform, "Hall", MenuKit.Menu + "bg_main_menu.svg", Vector2.Zero, 0, "Background");

        // The shadow runs along the wall behind the carpet; it also keeps the fly's schedule.
        var shadowGo = new GameObject("Shadow", panel.transform);
        var runner = new GameObject("Runner", shadowGo.transform);
        // Inactive, and with automatic play turned off below, the figure does not run as soon as
        // the scene starts. MainMenu_Shadow receives the clip and its event source further down.
        runner.SetActive(false);
        var run = runner.AddComponent<ClipAnimation>();
        run.clip = MenuClips.ShadowRun();
        run.playAutomatically = false;
        var runEvents = runner.AddComponent<AnimationEventer>();
        var thief = Characters.Place("Thief", runner.transform, new Vector3(-1500, MenuClips.ShadowFeetY, 0), 0.8f, ThiefRig.Data, 1, "run");
        thief.sortingLayerName = "Background";
        // The near-black tint darkens the coloured rig to a silhouette, and the 0.55 alpha lets
        // the wall show through it.
        thief.color = new Color(0.02f, 0.02f, 0.05f, 0.55f);

        var plantGo = new GameObject("Plant", panel.transform);
        plantGo.transform.localPosition = new Vector3(-860, -420, 0);
        var plantSa = plantGo.AddComponent<SkeletonAnimation>();
        plantSa.skeletonData = MenuRigs.Plant;
        plantSa.animationName = MainMenu_Plant.Still;
        plantSa.loop = false;
        plantSa.sortingLayerName = "Props";
        plantGo.AddComponent<MainMenu_Plant>();

        // Built before the shadow component, which needs a reference to it.
        var fly = BuildFly(panel.transform);
        var shadow = shadowGo.AddComponent<MainMenu_Shadow>();
        shadow.shadow_anim = run;
        shadow.shadow_anim_eventer = runEvents;
        shadow.fly = fly;

        // Order 10 keeps the buttons under the top canvas, whose order is 100, so loading screens
        // and fades cover them.
        var canvas = MenuKit.CreateCanvas("MenuCanvas", panel.transform, 10);
        var ui = canvas.transform;
        // A little under its own size, so the corner buttons keep their names clear of it.
        MenuKit.Picture(ui, "Title", MenuKit.Menu + "title_museum_night.svg", new Vector2(0, 255)).transform.localScale = new Vector3(0.86f, 0.86f, 1f);

        // Continue, the big one, says which level it continues.
        var cont = Round(ui, "Continue", "btn_play.svg", 0, -160, "menu_continue_level", -325, () =>
        {
            SoundManager_Base.Instance?.Play("button_press");
            MainMenuButtonsController.Instance?.Continue();
        }, 48);
        // Round names its children "Button", "Label" and "LabelShadow", and the lookups here
        // depend on those names.
        buttons.defaultButton = cont.transform.Find("Button")?.GetComponent<Button>();
        // The name and its dark copy both get the level number; with only one of them numbered,
        // the two texts would no longer match.
        foreach (var name in new[] { "Label", "LabelShadow" })
        {
            var next = cont.transform.Find(name)!.gameObject;
            next.AddComponent<NumberedText>().text = next.GetComponent<LanguageComponent>();
        }

        Round(ui, "Levels", "btn_levels.svg", -290, -180, "menu_levels", -310, () => OpenWithClick(PanelType.LvlChoose));
        // The two sound buttons share one place, and SetSoundActive shows one while hiding the
        // other. Each button shows the present state, so pressing this one turns the sound off.
        var soundOn = Round(ui, "SoundOn", "btn_sound_on.svg", 290, -180, "menu_sound_on", -310, () => MainMenuButtonsController.Instance?.SetSoundActive(false));
        var soundOff = Round(ui, "SoundOff", "btn_sound_off.svg", 290, -180, "menu_sound_off", -310, () =>
        {
            // Unmuting comes first so that the click after it can be heard.
            MainMenuButtonsController.Instance?.SetSoundActive(true);
            SoundManager_Base.Instance?.Play("button_press");
        });

        // The corners: about the game and the advertising choice at the left, clearing the progress at the right.
        Round(ui, "Info", "btn_info.svg", -870, 440, "menu_info", 320, () => OpenWithClick(PanelType.Info), 34);
        Round(ui, "Consent", "btn_consent.svg", -660, 440, "menu_consent", 320, () => OpenWithClick(PanelType.GDPR), 34);
        // Declared before the Clear button because its handler captures the variable, not the
        // value. The dialog is assigned two statements later, in time for any click.
        ClearProgressDialog? confirm = null;
        Round(ui, "Clear", "btn_clear_progress.svg", 860, 440, "menu_clear", 320, () => confirm?.Ask(), 34);
        // Last, so that it covers the whole menu.
        confirm = ClearDialog(ui);
        // While the dialog is active, MainMenuButtonsController.Update stops steering the menu
        // behind it.
        buttons.clearDialog = confirm;

        return new Hall(new GameObject?[] { soundOn, soundOff });
    }

    static void OpenWithClick(PanelType type)
    {
        SoundManager_Base.Instance?.Play("button_press");
        MainMenuButtonsController.Instance?.OpenPanel((int)type);
    }

    /// <summary>A round button of the menu's art with its name under it: a group "name" with "Button" and "Label".</summary>
    static GameObject Round(Transform ui, string name, string art, float x, float y, string labelId, float labelY, Action onClick, int fontSize = 40)
    {
        // Picture and name share this group, so hiding the returned object, as the sound switch
        // does, hides both.
        var group = SceneKit.CreateRect(ui, name, new Vector2(x, y), new Vector2(300, 300));
        MenuKit.PictureButton(group.transform, "Button", MenuKit.Menu + "buttons/" + art, Vector2.Zero, onClick: onClick);
        // A soft dark copy under the name keeps it readable over the moonlit windows.
        var under = new Vector2(0, labelY - y);
        // Added before the real label so that it is drawn beneath it, shifted 3 right and 3 down.
        MenuKit.Label(group.transform, "LabelShadow", labelId, FontType.Neucha, fontSize, Color.black.WithAlpha(0.75f), under + new Vector2(3, -3), new Vector2(340, 60));
        MenuKit.Label(group.transform, "Label", labelId, FontType.Neucha, fontSize, Paper, under, new Vector2(340, 60));
        return group.gameObject;
    }

    static ClearProgressDialog ClearDialog(Transform ui)
    {
        var dialog = SceneKit.CreateRect(ui, "ClearDialog", Vector2.Zero, new Vector2(2436, 1125));
        dialog.Stretch();
        // The dimmer is added before the card so that it lies behind it, over the rest of the
        // menu.
        MenuKit.Backdrop(dialog.transform, "Dim", Color.black.WithAlpha(0.6f));
        var card = MenuKit.Picture(dialog.transform, "Card", MenuKit.Art + "card_small.svg", Vector2.Zero);
        var c = card.transform;
        MenuKit.Label(c, "Title", "menu_clear_title", FontType.Geuerrilla, 58, Paper, new Vector2(0, 250), new Vector2(700, 100));
        MenuKit.Label(c, "Question", "menu_clear_question", FontType.Neucha, 48, Ink, new Vector2(0, 70), new Vector2(900, 200));
        // Added before the two buttons, because their click handlers are this component's Yes and
        // No methods.
        var behaviour = dialog.gameObject.AddComponent<ClearProgressDialog>();
        behaviour.dialog = dialog.gameObject;
        var yes = MenuKit.PictureButton(c, "Yes", MenuKit.Art + "btn_danger.svg", new Vector2(-240, -150), onClick: behaviour.Yes);
        MenuKit.Label(yes.transform, "Label", "menu_yes", FontType.Geuerrilla, 50, Paper, new Vector2(0, 8), new Vector2(380, 100));
        var no = MenuKit.PictureButton(c, "No", MenuKit.Art + "btn_paper_small.svg", new Vector2(240, -150), onClick: behaviour.No);
        behaviour.no = no;
        MenuKit.Label(no.transform, "Label", "menu_no", FontType.Geuerrilla, 50, Ink, new Vector2(0, 8), new Vector2(380, 100));
        // Must end up hidden: an active dialog would hold the keys from the menu from the start.
        dialog.gameObject.SetActive(false);
        return behaviour;
    }

    static MainMenu_Fly BuildFly(Transform panel)
    {
        var go = new GameObject("Fly", panel);
        go.transform.localPosition = new Vector3(-MenuClips.FlyOffX, MenuClips.FlyOffY, 0);
        // A little larger than life, so it reads (and can be hit) across the hall.
        go.transform.localScale = new Vector3(1.3f, 1.3f, 1f);
        // The nesting separates the movements: the flight and swat clips sit on the root, the
        // flapping clip on Wings, so the wings can beat while the whole fly travels.
        var body = new GameObject("Body", go.transform);
        var wings = new GameObject("Wings", body.transform);
        wings.transform.localPosition = new Vector3(0, 8, 0);
        MenuKit.WorldSprite(wings.transform, "Back", MenuKit.Menu + "deco/fly_wing.svg", new Vector2(6, 0), 0, "Effects");
        var bodySr = body.AddComponent<SpriteRenderer>();
        bodySr.sprite = MenuKit.Sprite(MenuKit.Menu + "deco/fly_body.svg");
        bodySr.sortingLayerName = "Effects";
        // Order 1 puts the body between the back wing at 0 and the front wing at 2.
        bodySr.sortingOrder = 1;
        MenuKit.WorldSprite(wings.transform, "Front", MenuKit.Menu + "deco/fly_wing.svg", Vector2.Zero, 2, "Effects");
        wings.AddComponent<ClipAnimation>().clip = MenuClips.WingFlap();

        var anim = go.AddComponent<ClipAnimation>();
        anim.With(MenuClips.Flight(), MenuClips.Swat());
        // Neither clip starts by itself; the animation and its event source are handed to
        // MainMenu_Fly below.
        anim.playAutomatically = false;
        var events = go.AddComponent<AnimationEventer>();
        go.AddComponent<CircleCollider2D>().radius = 50f;
        var fly = go.AddComponent<MainMenu_Fly>();
        fly.fly_anim = anim;
        fly.fly_eventer = events;
        return fly;
    }

    static GameObject LoadingScreen(Transform top, string name, Image shader, string textId, string picture)
    {
        var screen = SceneKit.CreateRect(top, name, Vector2.Zero, Vector2.Zero);
        // The rectangle is created with zero size, so it is this stretch that makes the screen
        // fill the canvas.
        screen.Stretch();
        MenuKit.Backdrop(screen.transform, "Backdrop", SceneKit.Night);
        MenuKit.Picture(screen.transform, "Picture", picture, new Vector2(0, 120));
        MenuKit.Label(screen.transform, "Text", textId, FontType.Neucha, 64, Paper, new Vector2(0, -220), new Vector2(1600, 100));
        var dots = SceneKit.CreateRect(screen.transform, "Dots", new Vector2(0, -330), new Vector2(200, 60));
        // Spaces the dots evenly about the centre: i = 0, 1, 2 gives x = -60, 0, 60, named D1 to
        // D3.
        for (int i = 0; i < 3; i++)
            MenuKit.Picture(dots.transform, "D" + (i + 1), MenuKit.Art + "loading_dot.svg", new Vector2(-60 + 60 * i, 0));
        dots.gameObject.AddComponent<ClipAnimation>().clip = MenuClips.LoadingDots();
        screen.gameObject.AddComponent<SmoothShading>().foregraund = shader;
        // Stays hidden until LoadLevel or Load_EggCatcher activates it through static_panel.
        screen.gameObject.SetActive(false);
        return screen.gameObject;
    }

    /// <summary>The level selection's close button: a world control the tablet adopts at its top-right corner.</summary>
    static Button CloseControl()
    {
        var go = new GameObject(CloseName);
        // This is a world position, which the tablet preserves when it makes the control its
        // child.
        go.transform.position = new Vector3(MenuPanels.ClosePosition.X, MenuPanels.ClosePosition.Y, 0);
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sprite = MenuKit.Sprite(MenuKit.Menu + "buttons/btn_close.svg");
        sr.sortingLayerName = "Foreground";
        go.AddComponent<CircleCollider2D>().radius = 70f;
        var button = go.AddComponent<Button>();
        // The button's own transition is turned off because PressScale, added next, shows the
        // press by size.
        button.transition = Selectable.Transition.None;
        go.AddComponent<PressScale>();
        // Without a parent it would show over the main menu, so it waits inactive until
        // LvlChooseController.Start activates and adopts it.
        go.SetActive(false);
        return button;
    }
}

/// <summary>Shrinks a world control a little while it is pressed, as UI buttons darken.</summary>
public sealed class PressScale : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    Vector3 _rest = Vector3.One;

    /// <summary>
    /// The resting scale is read once, here. A scale given to the object later is lost at the next
    /// press, since both handlers work from _rest.
    /// </summary>
    protected override void Awake() => _rest = transform.localScale;

    /// <summary>
    /// Scales from _rest rather than from the current size, so two presses in a row still give 0.92
    /// of it, not 0.92 × 0.92, about 0.85.
    /// </summary>
    public void OnPointerDown(PointerEventData eventData) => transform.localScale = _rest * 0.92f;

    public void OnPointerUp(PointerEventData eventData) => transform.localScale = _rest;
}
