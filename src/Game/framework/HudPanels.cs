using System.Globalization;
using Engine.Rendering;
using Engine.UI;
using Game;
using Language;

namespace Levels.Panels;

/// <summary>
/// The templates of the HUD panels: paper cards with an ink outline over a dimmed level, with
/// big localized texts. The standard ones are registered by <see cref="RegisterStandard"/>;
/// a level adds its own help pages (and any extra result panel) with <see cref="RegisterHelp"/>
/// and <see cref="RegisterResult"/>.
/// </summary>
public static class HudPanels
{
    public const string PausePath = "Levels/Panels/Pause";
    public const string HelpPathPrefix = "Levels/Panels/Help/";
    public const string WinPathFormat = "Levels/Panels/Win/{0}";
    public const string LosePathFormat = "Levels/Panels/Lose/{0}";

    /// <summary>How many standard win and lose panels there are (indices 0 and 1).</summary>
    public const int StandardResults = 2;

    public static readonly Vector2 CardSize = new(1200, 800);

    const string PauseArt = "ui/panels/panel_pause.svg";
    const string HelpArt = "ui/panels/panel_help.svg";
    const string WinArt = "ui/panels/panel_win.svg";
    const string LoseArt = "ui/panels/panel_lose.svg";

    // Standard result texts by index: the usual result, then the second way to win or lose.
    static readonly (string title, string text)[] WinTexts =
    {
        ("panel_win_title", "panel_win_text"),
        ("panel_win_title_1", "panel_win_text_1"),
    };

    static readonly (string title, string text)[] LoseTexts =
    {
        ("panel_lose_title", "panel_lose_text"),
        ("panel_lose_title_1", "panel_lose_text_1"),
    };

    public static string WinPath(int index) => string.Format(CultureInfo.InvariantCulture, WinPathFormat, index);
    public static string LosePath(int index) => string.Format(CultureInfo.InvariantCulture, LosePathFormat, index);
    public static string HelpPath(string key) => HelpPathPrefix + key;

    /// <summary>The pause panel and the standard win and lose panels.</summary>
    public static void RegisterStandard()
    {
        ResourceRegistry.RegisterTemplate(PausePath, BuildPause);
        for (int i = 0; i < StandardResults; i++)
        {
            RegisterResult(WinPath(i), win: true, WinTexts[i].title, WinTexts[i].text);
            RegisterResult(LosePath(i), win: false, LoseTexts[i].title, LoseTexts[i].text);
        }
    }

    /// <summary>A result panel with its own title and text ids at <paramref name="path"/>.</summary>
    public static void RegisterResult(string path, bool win, string titleId, string textId) =>
        ResourceRegistry.RegisterTemplate(path, parent => BuildResult(parent, win, titleId, textId));

    /// <summary>A result panel that first says <paramref name="says"/>.</summary>
    public static void RegisterResult(string path, bool win, ResultText says) => RegisterResult(path, win, says.Title, says.Text);

    /// <summary>A help panel showing <paramref name="pages"/> (indexed by the level's help number); returns its path.</summary>
    public static string RegisterHelp(string key, params HelpData[] pages)
    {
        var path = HelpPath(key);
        var copy = (HelpData[])pages.Clone();
        ResourceRegistry.RegisterTemplate(path, parent => BuildHelp(parent, copy));
        return path;
    }

    // ------------------------------------------------------------------ builders

    /// <summary>The panel root: stretched over its parent, dimming the level and holding every tap.</summary>
    static (GameObject root, Transform card) Frame(Transform? parent, string name, string art, float dim)
    {
        var root = new GameObject(name, parent);
        var rect = root.AddComponent<RectTransform>();
        rect.Stretch();
        // Beyond the edges, so no window shape shows the level around the dim.
        rect.offsetMin = new Vector2(-400, -400);
        rect.offsetMax = new Vector2(400, 400);
        var dimmer = root.AddComponent<Image>();
        dimmer.color = Color.black.WithAlpha(dim);
        var card = SceneKit.CreateImage(root.transform, "Card", Vector2.Zero, CardSize, Color.white, Sprite.Load(art));
        card.raycastTarget = false;
        return (root, card.transform);
    }

    // Ribbon captions sit at these heights on the art (card centre origin, y up).
    const float TopRibbonY = 348f;
    const float ResultTitleY = 70f;
    // The success green, deepened so that it reads on paper.
    static readonly Color SuccessInk = Color.FromHex("#2F8A48");

    // Inside the ribbon's band (500 x 110 on the art), clear of its outline.
    static Text Caption(Transform card, string id, float y) =>
        SceneKit.CreateText(card, "Title", id, FontType.Geuerrilla, 58, SceneKit.Paper, new Vector2(0, y), new Vector2(450, 96));

    static GameObject BuildPause(Transform? parent)
    {
        var (root, card) = Frame(parent, "PausePanel", PauseArt, 0.55f);
        Caption(card, "panel_pause_title", TopRibbonY);
        SceneKit.CreateText(card, "Hint", "panel_pause_hint", FontType.Neucha, 60, SceneKit.Ink,
            new Vector2(290, -60), new Vector2(420, 320));
        return root;
    }

    static GameObject BuildHelp(Transform? parent, HelpData[] pages)
    {
        var (root, card) = Frame(parent, "HelpPanel", HelpArt, 0.55f);
        Caption(card, "panel_help_title", TopRibbonY);
        // Inside the gilded frame of the art (its window is 800 x 400 at this place).
        var picture = SceneKit.CreateImage(card, "Picture", new Vector2(0, 50), new Vector2(760, 360), Color.white);
        picture.preserveAspect = true;
        picture.raycastTarget = false;
        picture.enabled = false;
        // In the inset under the frame (920 x 150 on the art, its top under the frame's shadow), with room
        // above and below: a three-line page shrinks rather than touching the inset's edges.
        var text = SceneKit.CreatePlainText(card, "Text", "", 40, SceneKit.Ink, new Vector2(0, -270), new Vector2(860, 114));
        var controller = root.AddComponent<HelpController>();
        controller.datas = pages;
        controller.Sprite = picture;
        controller.Text = text;
        controller.f_type = FontType.Neucha;
        text.font = LanguageManager.FontFor(controller.f_type);
        return root;
    }

    static GameObject BuildResult(Transform? parent, bool win, string titleId, string textId)
    {
        var (root, card) = Frame(parent, win ? "WinPanel" : "LosePanel", win ? WinArt : LoseArt, 0.45f);
        // The medal covers the middle of the ribbon, so the title stands big beneath it; both
        // boxes keep clear of the ribbon's tails, the stars in the corners and the card's rim.
        var title = SceneKit.CreateText(card, "Title", titleId, FontType.Geuerrilla, 92, win ? SuccessInk : SceneKit.Danger,
            new Vector2(0, ResultTitleY), new Vector2(740, 140));
        var text = SceneKit.CreateText(card, "Text", textId, FontType.Neucha, 62, SceneKit.Ink,
            new Vector2(0, -155), new Vector2(800, 270));
        var says = root.AddComponent<ResultCard>();
        says.title = title.GetComponent<LanguageComponent>();
        says.text = text.GetComponent<LanguageComponent>();
        return root;
    }
}
