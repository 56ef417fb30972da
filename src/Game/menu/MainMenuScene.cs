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
        var shader = SceneKit.Shader(top);
        var shade = SceneKit.CreateShade(top, showOnEnable: false);

        var container = new GameObject(PanelsName);
        var buttons = container.AddComponent<MainMenuButtonsController>();
        buttons.shadeController = shade;

        var hall = BuildHall(container.transform, shader, buttons);
        buttons.soundButtns = hall.sound;

        buttons.static_panel = new GameObject?[]
        {
            LoadingScreen(top.transform, "Loading_Level", shader, "loading_level", MenuKit.Art + "loading_lantern.svg"),
            LoadingScreen(top.transform, "Loading_Intro", shader, "loading_intro", MenuKit.Art + "loading_moon.svg"),
            LoadingScreen(top.transform, "Loading_Egg", shader, "loading_egg", MenuKit.Art + "ad_egg_picture.svg"),
        };
        shader.transform.SetAsLastSibling();

        buttons.lvlChoose_close = CloseControl();
        container.AddComponent<MainMenuPanelsController>();
    }

    readonly record struct Hall(GameObject?[] sound);

    static Hall BuildHall(Transform container, Image shader, MainMenuButtonsController buttons)
    {
        var panel = new GameObject("MainMenu", container);
        var fadeIn = panel.AddComponent<SmoothShading>();
        fadeIn.foregraund = shader;

        MenuKit.WorldSprite(panel.transform, "Hall", MenuKit.Art + "hall_bg.svg", Vector2.Zero, 0, "Background");

        // The shadow runs along the moonlit wall; it also keeps the fly's schedule.
        var shadowGo = new GameObject("Shadow", panel.transform);
        var runner = new GameObject("Runner", shadowGo.transform);
        runner.SetActive(false);
        var run = runner.AddComponent<ClipAnimation>();
        run.clip = MenuClips.ShadowRun();
        run.playAutomatically = false;
        var runEvents = runner.AddComponent<AnimationEventer>();
        var thief = Characters.Place("Thief", runner.transform, new Vector3(-1500, -235, 0), 0.8f, ThiefRig.Data, 1, "run");
        thief.sortingLayerName = "Background";
        thief.color = new Color(0.03f, 0.035f, 0.08f, 0.8f);

        var plantGo = new GameObject("Plant", panel.transform);
        plantGo.transform.localPosition = new Vector3(800, -480, 0);
        var plantSa = plantGo.AddComponent<SkeletonAnimation>();
        plantSa.skeletonData = MenuRigs.Plant;
        plantSa.animationName = MainMenu_Plant.Still;
        plantSa.loop = false;
        plantSa.sortingLayerName = "Props";
        plantGo.AddComponent<MainMenu_Plant>();

        var fly = BuildFly(panel.transform);
        var shadow = shadowGo.AddComponent<MainMenu_Shadow>();
        shadow.shadow_anim = run;
        shadow.shadow_anim_eventer = runEvents;
        shadow.fly = fly;

        var canvas = MenuKit.CreateCanvas("MenuCanvas", panel.transform, 10);
        var ui = canvas.transform;
        MenuKit.Picture(ui, "Swoosh", MenuKit.Art + "title_swoosh.svg", new Vector2(0, 300));
        MenuKit.Label(ui, "Title", "menu_title", FontType.Geuerrilla, 168, Paper, new Vector2(0, 395), new Vector2(1700, 230));
        MenuKit.Label(ui, "Subtitle", "menu_subtitle", FontType.Neucha, 50, Color.Lerp(SceneKit.RimLight, Paper, 0.45f), new Vector2(0, 245), new Vector2(1600, 80));

        var cont = MenuKit.PictureButton(ui, "Continue", MenuKit.Art + "btn_gold.svg", new Vector2(0, 60), onClick: () =>
        {
            SoundManager_Base.Instance?.Play("button_press");
            MainMenuButtonsController.Instance?.Continue();
        });
        MenuKit.Label(cont.transform, "Label", "menu_continue", FontType.Geuerrilla, 72, Ink, new Vector2(0, 22), new Vector2(620, 100));
        var next = MenuKit.Label(cont.transform, "Level", "menu_continue_level", FontType.Neucha, 40, Ink.WithAlpha(0.75f), new Vector2(0, -40), new Vector2(620, 56));
        next.gameObject.AddComponent<NumberedText>().text = next.GetComponent<LanguageComponent>();

        var levels = MenuKit.PictureButton(ui, "Levels", MenuKit.Art + "btn_paper.svg", new Vector2(0, -130), onClick: () =>
        {
            SoundManager_Base.Instance?.Play("button_press");
            MainMenuButtonsController.Instance?.OpenPanel((int)PanelType.LvlChoose);
        });
        MenuKit.Label(levels.transform, "Label", "menu_levels", FontType.Geuerrilla, 60, Ink, new Vector2(0, 8), new Vector2(520, 110));

        // The row of round buttons, each with its name under it.
        const float rowY = -330, labelY = -432;
        var soundOn = Round(ui, "SoundOn", "icon_sound_on.svg", -390, rowY, "menu_sound_on", labelY, () => MainMenuButtonsController.Instance?.SetSoundActive(false));
        var soundOff = Round(ui, "SoundOff", "icon_sound_off.svg", -390, rowY, "menu_sound_off", labelY, () =>
        {
            MainMenuButtonsController.Instance?.SetSoundActive(true);
            SoundManager_Base.Instance?.Play("button_press");
        });
        Round(ui, "Info", "icon_info.svg", -130, rowY, "menu_info", labelY, () => OpenWithClick(PanelType.Info));
        Round(ui, "Consent", "icon_privacy.svg", 130, rowY, "menu_consent", labelY, () => OpenWithClick(PanelType.GDPR));
        ClearProgressDialog? confirm = null;
        Round(ui, "Clear", "icon_reset.svg", 390, rowY, "menu_clear", labelY, () => confirm?.Ask());
        // Last, so that it covers the whole menu.
        confirm = ClearDialog(ui);

        return new Hall(new GameObject?[] { soundOn, soundOff });
    }

    static void OpenWithClick(PanelType type)
    {
        SoundManager_Base.Instance?.Play("button_press");
        MainMenuButtonsController.Instance?.OpenPanel((int)type);
    }

    static GameObject Round(Transform ui, string name, string icon, float x, float y, string labelId, float labelY, Action onClick)
    {
        var group = SceneKit.CreateRect(ui, name, new Vector2(x, y), new Vector2(240, 240));
        var button = MenuKit.PictureButton(group.transform, "Button", MenuKit.Art + icon, Vector2.Zero, onClick: onClick);
        button.gameObject.name = "Button";
        MenuKit.Label(group.transform, "Label", labelId, FontType.Neucha, 40, Paper, new Vector2(0, labelY - y), new Vector2(300, 60));
        return group.gameObject;
    }

    static ClearProgressDialog ClearDialog(Transform ui)
    {
        var dialog = SceneKit.CreateRect(ui, "ClearDialog", Vector2.Zero, new Vector2(2436, 1125));
        dialog.Stretch();
        MenuKit.Backdrop(dialog.transform, "Dim", Color.black.WithAlpha(0.6f));
        var card = MenuKit.Picture(dialog.transform, "Card", MenuKit.Art + "card_small.svg", Vector2.Zero);
        var c = card.transform;
        MenuKit.Label(c, "Title", "menu_clear_title", FontType.Geuerrilla, 58, Paper, new Vector2(0, 250), new Vector2(700, 100));
        MenuKit.Label(c, "Question", "menu_clear_question", FontType.Neucha, 48, Ink, new Vector2(0, 70), new Vector2(900, 200));
        var behaviour = dialog.gameObject.AddComponent<ClearProgressDialog>();
        behaviour.dialog = dialog.gameObject;
        var yes = MenuKit.PictureButton(c, "Yes", MenuKit.Art + "btn_danger.svg", new Vector2(-240, -150), onClick: behaviour.Yes);
        MenuKit.Label(yes.transform, "Label", "menu_yes", FontType.Geuerrilla, 50, Paper, new Vector2(0, 8), new Vector2(380, 100));
        var no = MenuKit.PictureButton(c, "No", MenuKit.Art + "btn_paper_small.svg", new Vector2(240, -150), onClick: behaviour.No);
        MenuKit.Label(no.transform, "Label", "menu_no", FontType.Geuerrilla, 50, Ink, new Vector2(0, 8), new Vector2(380, 100));
        dialog.gameObject.SetActive(false);
        return behaviour;
    }

    static MainMenu_Fly BuildFly(Transform panel)
    {
        var go = new GameObject("Fly", panel);
        go.transform.localPosition = new Vector3(-1350, 260, 0);
        var body = new GameObject("Body", go.transform);
        var bodySr = body.AddComponent<SpriteRenderer>();
        bodySr.sprite = MenuKit.Sprite(MenuKit.Art + "fly_body.svg");
        bodySr.sortingLayerName = "Effects";
        var wings = MenuKit.WorldSprite(body.transform, "Wings", MenuKit.Art + "fly_wings.svg", new Vector2(-2, 10), 1, "Effects");
        wings.gameObject.AddComponent<ClipAnimation>().clip = MenuClips.WingFlap();

        var anim = go.AddComponent<ClipAnimation>();
        anim.With(MenuClips.Flight(), MenuClips.Swat());
        anim.playAutomatically = false;
        var events = go.AddComponent<AnimationEventer>();
        // A fair target: bigger than the fly.
        go.AddComponent<CircleCollider2D>().radius = 55f;
        var fly = go.AddComponent<MainMenu_Fly>();
        fly.fly_anim = anim;
        fly.fly_eventer = events;
        return fly;
    }

    static GameObject LoadingScreen(Transform top, string name, Image shader, string textId, string picture)
    {
        var screen = SceneKit.CreateRect(top, name, Vector2.Zero, Vector2.Zero);
        screen.Stretch();
        MenuKit.Backdrop(screen.transform, "Backdrop", SceneKit.Night);
        MenuKit.Picture(screen.transform, "Picture", picture, new Vector2(0, 120));
        MenuKit.Label(screen.transform, "Text", textId, FontType.Neucha, 64, Paper, new Vector2(0, -220), new Vector2(1600, 100));
        var dots = SceneKit.CreateRect(screen.transform, "Dots", new Vector2(0, -330), new Vector2(200, 60));
        for (int i = 0; i < 3; i++)
            MenuKit.Picture(dots.transform, "D" + (i + 1), MenuKit.Art + "loading_dot.svg", new Vector2(-60 + 60 * i, 0));
        dots.gameObject.AddComponent<ClipAnimation>().clip = MenuClips.LoadingDots();
        screen.gameObject.AddComponent<SmoothShading>().foregraund = shader;
        screen.gameObject.SetActive(false);
        return screen.gameObject;
    }

    /// <summary>The level selection's close button: a world control the tablet adopts at its top-right corner.</summary>
    static Button CloseControl()
    {
        var go = new GameObject(CloseName);
        go.transform.position = new Vector3(845, 470, 0);
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sprite = MenuKit.Sprite("ui/buttons/btn_help_close_light.svg");
        sr.sortingLayerName = "Foreground";
        go.AddComponent<CircleCollider2D>().radius = 72f;
        var button = go.AddComponent<Button>();
        button.transition = Selectable.Transition.None;
        go.AddComponent<PressScale>();
        go.SetActive(false);
        return button;
    }
}

/// <summary>Shrinks a world control a little while it is pressed, as UI buttons darken.</summary>
public sealed class PressScale : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    Vector3 _rest = Vector3.One;

    protected override void Awake() => _rest = transform.localScale;

    public void OnPointerDown(PointerEventData eventData) => transform.localScale = _rest * 0.92f;

    public void OnPointerUp(PointerEventData eventData) => transform.localScale = _rest;
}
