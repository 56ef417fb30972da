using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Components.Sound;
using Engine.Rendering;
using Engine.UI;
using Game;
using Game.Objects;
using Language;
using Levels.Buttons;
using Levels.Common;
using Levels.Interfaces;
using Levels.Panels;

namespace Levels.Showcase;

/// <summary>
/// A room to try the level HUD in: a guard on a stage, the four HUD buttons, two help pages, the
/// idle pulse and the guard falling asleep. Keys: Esc pause, H help page, D light, W win, L lose;
/// the row of buttons at the bottom does the same with the mouse.
/// </summary>
public static class HudShowcase
{
    public const string LightPath = "Showcase/Hud";
    public const string DarkPath = "Showcase/HudDark";
    public const string HelpKey = "Showcase";

    public static void Register()
    {
        SceneRegistry.Register(LightPath, () => Build(dark: false));
        SceneRegistry.Register(DarkPath, () => Build(dark: true));
    }

    public static HudShowcaseManager Build(bool dark)
    {
        var camera = SceneKit.CreateCamera(dark ? SceneKit.Night : SceneKit.Paper);
        var floor = new GameObject("Floor").AddComponent<SpriteRenderer>();
        floor.sprite = Sprite.FromSvgText("showcase/floor",
            "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"4000\" height=\"420\"><rect width=\"4000\" height=\"420\" fill=\"#FFFFFF\"/>"
            + "<rect width=\"4000\" height=\"8\" fill=\"#000000\" opacity=\"0.25\"/></svg>");
        floor.transform.position = new Vector3(0, -352, 0);
        floor.sortingOrder = -10;
        var guard = Characters.CreateGuard(null, new Vector3(0, -300, 0), 1.15f);

        var canvas = SceneKit.CreateCanvas();
        var shade = SceneKit.CreateShade(canvas);
        var root = canvas.transform;
        var title = SceneKit.CreateText(root, "Title", "showcase_hud_title", FontType.Geuerrilla, 72, SceneKit.Ink,
            new Vector2(0, 500), new Vector2(1100, 100));
        var hint = SceneKit.CreateText(root, "Hint", "showcase_hud_hint", FontType.Neucha, 40, SceneKit.Ink,
            new Vector2(0, 428), new Vector2(1300, 50));

        var manager = canvas.gameObject.AddComponent<HudShowcaseManager>();
        manager.startDark = dark;
        manager.backdrop = camera;
        manager.floor = floor;
        manager.texts.Add(title);
        manager.texts.Add(hint);
        manager.idleGuard = guard;

        var row = new (string id, Action act)[]
        {
            ("showcase_page", manager.NextHelpPage),
            ("showcase_light", manager.ToggleLight),
            ("showcase_win", manager.Win),
            ("showcase_lose", manager.Lose),
        };
        for (int i = 0; i < row.Length; i++)
        {
            var b = SceneKit.CreateButton(root, "Try_" + row[i].id, row[i].id, new Vector2(-690 + i * 460, -470), new Vector2(400, 110),
                SceneKit.Gold, SceneKit.Ink, row[i].act, FontType.Neucha, 46);
            manager.controls.Add(b.gameObject);
        }

        var help = Hud.HelpPanel(HelpKey,
            new HelpData(HudPicture(), "help_showcase_0"),
            new HelpData(SleepPicture(), "help_showcase_1"));
        manager.buttonsController = Hud.Create(canvas, help);
        manager.shadeController = shade;
        SoundContent.CreateLevelSound(SoundContent.LoopingEffects("Snore", LevelManagerBase<HudShowcaseManager>.SleepSound));
        return manager;
    }

    // ------------------------------------------------------------------ help pictures

    /// <summary>Page one: the four HUD buttons in a row on a paper card.</summary>
    static Sprite HudPicture()
    {
        var svg = Card("showcase/help_hud");
        string[] glyphs = { "pause", "help", "retry", "home" };
        for (int i = 0; i < glyphs.Length; i++)
            svg.Append(Nested($"ui/buttons/btn_{glyphs[i]}_dark.svg", 85 + i * 170, 115, 150, 150));
        return Finish("showcase/help_hud", svg);
    }

    /// <summary>Page two: the pulsing help button and the moon of a sleepy night.</summary>
    static Sprite SleepPicture()
    {
        var svg = Card("showcase/help_sleep");
        svg.Append("<circle cx=\"230\" cy=\"200\" r=\"118\" fill=\"none\" stroke=\"#16151A\" stroke-width=\"6\" opacity=\"0.25\"/>");
        svg.Append("<circle cx=\"230\" cy=\"200\" r=\"100\" fill=\"none\" stroke=\"#16151A\" stroke-width=\"6\" opacity=\"0.5\"/>");
        svg.Append(Nested("ui/buttons/btn_help_dark.svg", 155, 125, 150, 150));
        svg.Append(Nested("demo/moon.svg", 430, 50, 300, 300));
        return Finish("showcase/help_sleep", svg);
    }

    static StringBuilder Card(string key) => new StringBuilder()
        .Append("<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"800\" height=\"400\" viewBox=\"0 0 800 400\">")
        .Append("<rect width=\"800\" height=\"400\" fill=\"#DCD2BF\"/>");

    static Sprite Finish(string key, StringBuilder svg) => Sprite.FromSvgText(key, svg.Append("</svg>").ToString());

    static readonly Regex RootSize = new("\\s(width|height|x|y)=\"[^\"]*\"", RegexOptions.CultureInvariant);

    /// <summary>An art file placed as a nested picture at (x, y) with the given size; nothing when the file is missing.</summary>
    static string Nested(string art, float x, float y, float w, float h)
    {
        var file = AssetFolder.PathOf("art", art);
        if (file is null || !File.Exists(file))
        {
            Content.Missing("art", art);
            return "";
        }
        var text = File.ReadAllText(file);
        int start = text.IndexOf("<svg", StringComparison.Ordinal);
        if (start < 0) return "";
        int headEnd = text.IndexOf('>', start);
        var head = RootSize.Replace(text[start..headEnd], "");
        var place = string.Format(CultureInfo.InvariantCulture, " x=\"{0}\" y=\"{1}\" width=\"{2}\" height=\"{3}\"", x, y, w, h);
        return head + place + text[headEnd..];
    }
}

/// <summary>The showcase's level manager: the standard skeleton with the sleepy guard, and keys to try the rest.</summary>
public sealed class HudShowcaseManager : LevelManagerBase<HudShowcaseManager>, IStandStill
{
    public const string Music = "Main_Not_7_13";

    public bool startDark;
    public Camera? backdrop;
    public SpriteRenderer? floor;
    public readonly List<Text> texts = new();
    public readonly List<GameObject> controls = new();

    public override short n_level => 0;
    protected override ColorStatus InitialStatus => startDark ? ColorStatus.Black : ColorStatus.White;
    protected override float SleepAfter => StandardSleepAfter;
    protected override bool WakingStopsSleep => true;
    protected override HelpClickExtras HelpExtras => HelpClickExtras.StopsPulse;

    protected override void StartLevel()
    {
        Paint(Status);
        Sound?.Play(Music);
        if (idleGuard is Security guard) guard.Play(guard.Static);
        invokeStandstill = true;
    }

    protected override void OnUpdate()
    {
        if (Input.GetKeyDown(KeyCode.H)) NextHelpPage();
        if (isLeaving || isPaused) return;
        if (Input.GetKeyDown(KeyCode.D)) ToggleLight();
        if (Input.GetKeyDown(KeyCode.W)) Win();
        if (Input.GetKeyDown(KeyCode.L)) Lose();
    }

    /// <summary>The other help page; an open help panel shows it at once.</summary>
    public void NextHelpPage()
    {
        num_help = (short)(1 - num_help);
        var panel = buttonsController ? buttonsController!.help_panel : null;
        if (panel is { isShown: true }) panel.panel!.GetComponent<HelpController>()?.SetData(num_help, out _);
    }

    // The showcase shows the panels as they are.
    protected override ResultText? ResultSays => null;

    public void ToggleLight() => RaiseOnStatusChange(Status == ColorStatus.Black ? ColorStatus.White : ColorStatus.Black);

    public void Win() => Finish(true);

    public void Lose() => Finish(false);

    void Finish(bool won)
    {
        if (isLeaving || IsInvoking(nameof(LoadLevel)) || IsInvoking(nameof(LoadMainMenu))) return;
        level_complete = won;
        foreach (var c in controls) c.SetActive(false);
        ShowResult();
    }

    public override void ChangeColorStatus(ColorStatus status)
    {
        base.ChangeColorStatus(status);
        Paint(status);
    }

    void Paint(ColorStatus status)
    {
        bool dark = status == ColorStatus.Black;
        if (backdrop) backdrop!.backgroundColor = dark ? SceneKit.Night : SceneKit.Paper;
        if (floor) floor!.color = dark ? SceneKit.NightFurniture : SceneKit.PaperShadow;
        foreach (var t in texts) t.color = dark ? SceneKit.Paper : SceneKit.Ink;
        // Under moonlight the guard is a silhouette with a cool rim.
        if (idleGuard && idleGuard!.Skel is { } skel) skel.color = dark ? Color.FromHex("#7C86B8") : Color.white;
    }

    /// <summary>The showcase never records progress: a result shows this room again.</summary>
    protected override void LoadAfterFade() => SceneManager.LoadSceneAsync(SceneManager.GetActiveScene().path);
}
