using Components.OnColorChange;
using Engine.Animation;
using Engine.Rendering;
using Engine.UI;
using Game;
using Levels.Panels;

namespace Levels.Buttons;

/// <summary>
/// Builds the standard level HUD on a scene's canvas: pause and help in the top-left corner, retry
/// and home in the top-right, the panels' parent beneath them, and the panel entries by path.
/// A level builder calls it once, after its own UI, and hands the result to its manager.
/// </summary>
public static class Hud
{
    public const string ObjectName = "HUD";
    public const string PanelsName = "Panels";
    public const string PulseClip = "help_pulse";
    public const float ButtonSize = 150f;

    // Each button keeps to its top corner of the screen: pause and help at the left, retry and home at
    // the right, their centres this far in (canvas units, y up). On a 16:9 screen that is (-900, 460),
    // (-740, 460), (740, 460) and (900, 460) from the centre; wider screens keep them at the edges.
    static readonly (string name, float anchorX, Vector2 offset)[] Corners =
    [
        ("pause", 0f, new Vector2(100f, -102.5f)),
        ("help", 0f, new Vector2(260f, -102.5f)),
        ("retry", 1f, new Vector2(-260f, -102.5f)),
        ("home", 1f, new Vector2(-100f, -102.5f)),
    ];

    /// <summary>
    /// Where a HUD button ("pause", "help", "retry", "home") sits: the share of the screen's width it is
    /// anchored to, and its centre's offset from that point of the top edge, in canvas units (y up).
    /// </summary>
    public static (float AnchorX, Vector2 Offset) Placement(string button)
    {
        foreach (var c in Corners)
            if (c.name == button) return (c.anchorX, c.offset);
        throw new ArgumentException($"no HUD button '{button}'", nameof(button));
    }

    /// <summary>
    /// The HUD under <paramref name="canvas"/>. <paramref name="helpPanel"/> is the path of the
    /// level's help template (see <see cref="HelpPanel"/>); the result panels default to the
    /// standard win and lose panels 0 and 1.
    /// </summary>
    public static LevelButtonsControl Create(Canvas canvas, string helpPanel, string[]? winPanels = null, string[]? losePanels = null)
    {
        var root = new GameObject(ObjectName, canvas.transform);
        root.AddComponent<RectTransform>().Stretch();
        var hud = root.AddComponent<LevelButtonsControl>();

        var panels = new GameObject(PanelsName, root.transform);
        panels.AddComponent<RectTransform>().Stretch();
        hud.PanelsParent = panels.transform;

        hud.pause = Button(root.transform, "Pause", "pause", "pause", "pause_resume");
        hud.help = Button(root.transform, "Help", "help", "help", "help_close");
        hud.retry = Button(root.transform, "Retry", "retry", "retry");
        hud.home = Button(root.transform, "Home", "home", "home");
        AddPulse(hud.help.gameObject);

        hud.pause_panel = new LevelButtonsControl.Resourse(HudPanels.PausePath);
        hud.help_panel = new LevelButtonsControl.Resourse(helpPanel);
        hud.WinPanel = Entries(winPanels, HudPanels.WinPath);
        hud.LosePanel = Entries(losePanels, HudPanels.LosePath);

        // The fade covers the HUD too.
        if (canvas.transform.Find(SceneKit.ShaderName) is { } shader) shader.SetAsLastSibling();
        return hud;
    }

    /// <summary>Registers the level's help panel with its pages and returns its path, for <see cref="Create"/>.</summary>
    public static string HelpPanel(string key, params HelpData[] pages) => HudPanels.RegisterHelp(key, pages);

    /// <summary>The looks of a HUD button: each is the dark (ink) and light (paper) picture of one glyph.</summary>
    public static Sprite_OnColorChange Look(string glyph) =>
        new(Sprite.Load($"ui/buttons/btn_{glyph}_dark.svg"), Sprite.Load($"ui/buttons/btn_{glyph}_light.svg"));

    static ButtonController Button(Transform parent, string name, string placement, params string[] glyphs)
    {
        var (anchorX, offset) = Placement(placement);
        var image = SceneKit.CreateImage(parent, name, offset, new Vector2(ButtonSize, ButtonSize), Color.white);
        var rect = image.rectTransform;
        rect.anchorMin = rect.anchorMax = new Vector2(anchorX, 1f);
        rect.anchoredPosition = offset;
        var button = image.gameObject.AddComponent<ButtonController>();
        button.spr = image;
        var looks = new Sprite_OnColorChange[glyphs.Length];
        for (int i = 0; i < glyphs.Length; i++) looks[i] = Look(glyphs[i]);
        button.OnColorChangeController = looks;
        return button;
    }

    /// <summary>The idle hint on the help button: a gentle swell, looping until input stops it.</summary>
    static void AddPulse(GameObject help)
    {
        var anim = help.AddComponent<ClipAnimation>();
        anim.playAutomatically = false;
        anim.clip = new AnimationClip(PulseClip, WrapMode.Loop)
            .Scale("", new Key(0f, 1f, Ease.InOut), new Key(0.35f, 1.12f, Ease.InOut), new Key(0.7f, 1f), new Key(1.1f, 1f));
    }

    static LevelButtonsControl.Resourse[] Entries(string[]? paths, Func<int, string> standard)
    {
        if (paths is null)
        {
            var list = new LevelButtonsControl.Resourse[HudPanels.StandardResults];
            for (int i = 0; i < list.Length; i++) list[i] = new LevelButtonsControl.Resourse(standard(i));
            return list;
        }
        var result = new LevelButtonsControl.Resourse[paths.Length];
        for (int i = 0; i < paths.Length; i++) result[i] = new LevelButtonsControl.Resourse(paths[i]);
        return result;
    }
}
