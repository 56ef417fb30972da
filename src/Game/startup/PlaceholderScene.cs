using System.Globalization;
using Components.Sound;
using Engine.UI;
using Language;
using Other.Shade;

namespace Game;

/// <summary>
/// A titled room for a destination whose real scene is not built yet: camera, background, title,
/// and a clear way on. Each destination's builder is one line calling <see cref="Build"/>, so
/// replacing it with the real scene is a one-line change in <see cref="StartupScenes"/>.
/// </summary>
public static class PlaceholderScene
{
    /// <summary>What the room shows: a localized title, or a level number put into "Level {0}".</summary>
    public readonly record struct Title(string Id, int Level = 0);

    public static void Build(Title title, bool dark, string musicKey)
    {
        var background = dark ? SceneKit.Night : SceneKit.Paper;
        var ink = dark ? SceneKit.Paper : SceneKit.Ink;
        SceneKit.CreateCamera(background);
        var canvas = SceneKit.CreateCanvas();
        var shade = SceneKit.CreateShade(canvas);
        var root = canvas.transform;

        var titleText = SceneKit.CreateText(root, "Title", title.Level != 0 ? "levels_level" : title.Id, FontType.Geuerrilla, 140, ink,
            new Vector2(0, 300), new Vector2(1800, 220));
        SceneKit.CreateText(root, "Subtitle", "scene_coming_soon", FontType.Neucha, 56, dark ? SceneKit.RimLight : SceneKit.Ink,
            new Vector2(0, 140), new Vector2(1800, 100));

        var room = canvas.gameObject.AddComponent<PlaceholderRoom>();
        room.shade = shade;
        room.musicKey = musicKey;
        if (title.Level != 0) room.numbered.Add((titleText.GetComponent<LanguageComponent>()!, title.Level));

        SceneKit.CreateButton(root, "BackToMenu", "menu_back", new Vector2(0, -220), new Vector2(760, 170),
            SceneKit.Gold, SceneKit.Ink, room.BackToMenu);
        SoundContent.CreateLevelSound();
    }

    /// <summary>The main menu until its real scene lands: continue, and a button for every destination.</summary>
    public static void BuildMainMenu()
    {
        SceneKit.CreateCamera(SceneKit.Paper);
        var canvas = SceneKit.CreateCanvas();
        var shade = SceneKit.CreateShade(canvas);
        var root = canvas.transform;
        var room = canvas.gameObject.AddComponent<PlaceholderRoom>();
        room.shade = shade;
        room.musicKey = "Main";

        SceneKit.CreateText(root, "Title", "menu_title", FontType.Geuerrilla, 150, SceneKit.Ink,
            new Vector2(0, 400), new Vector2(1800, 220));
        SceneKit.CreateButton(root, "Continue", "menu_continue", new Vector2(0, 180), new Vector2(700, 160),
            SceneKit.Gold, SceneKit.Ink, room.Continue);

        // Every level as a small button, so each room can be reached while the menu is built.
        for (int lvl = 1; lvl <= 14; lvl++)
        {
            int n = lvl;
            int col = (lvl - 1) % 7, row = (lvl - 1) / 7;
            var pos = new Vector2(-810 + col * 270, -20 - row * 170);
            var b = SceneKit.CreateButton(root, "Level" + n.ToString(CultureInfo.InvariantCulture), n == 14 ? "levels_egg" : "levels_level",
                pos, new Vector2(240, 140), SceneKit.Ink, SceneKit.Paper, () => room.Go(() => LvlManager.LoadLevel(n)),
                FontType.Neucha, n == 14 ? 34 : 40);
            if (n != 14) room.numbered.Add((b.GetComponentInChildren<LanguageComponent>()!, n));
        }
        SceneKit.CreateButton(root, "Intro", "scene_intro", new Vector2(-540, -400), new Vector2(480, 130),
            SceneKit.PaperShadow, SceneKit.Ink, () => room.Go(() => SceneManager.LoadSceneAsync(LvlManager.IntroPath)), FontType.Neucha, 48);
        SceneKit.CreateButton(root, "BlackRoom", "scene_black_room", new Vector2(0, -400), new Vector2(480, 130),
            SceneKit.PaperShadow, SceneKit.Ink, () => room.Go(() => SceneManager.LoadSceneAsync(LvlManager.BlackRoomPath)), FontType.Neucha, 48);
        SceneKit.CreateButton(root, "WhiteRoom", "scene_white_room", new Vector2(540, -400), new Vector2(480, 130),
            SceneKit.PaperShadow, SceneKit.Ink, () => room.Go(() => SceneManager.LoadSceneAsync(LvlManager.WhiteRoomPath)), FontType.Neucha, 48);
        SoundContent.CreateLevelSound();
    }
}

/// <summary>The behaviour of a placeholder room: its music, its numbered titles, and leaving through the fade.</summary>
public sealed class PlaceholderRoom : Behaviour
{
    public SmoothShading? shade;
    public string musicKey = "";
    /// <summary>Texts showing "Level {0}" and the number to put in.</summary>
    public readonly List<(LanguageComponent text, int number)> numbered = new();
    bool _leaving;

    protected override void Start()
    {
        // After every text of the scene has filled itself in this frame.
        if (numbered.Count > 0) Invoke(nameof(NumberTitles), 0f);
        if (musicKey.Length > 0) SoundManager_Base.Instance?.Play(musicKey);
    }

    void NumberTitles()
    {
        foreach (var (text, number) in numbered)
            if (text) text.RemarkText(number.ToString(CultureInfo.InvariantCulture));
    }

    public void BackToMenu() => Go(LvlManager.LoadMainMenu);

    /// <summary>Continue where the player is: the intro while level 1 is next, else that level.</summary>
    public void Continue() => Go(() =>
    {
        int next = Load.Settings.player.lastLevel;
        return next == 1 ? LvlManager.LoadIntro() : LvlManager.LoadLevel(next);
    });

    /// <summary>Fades out, then loads; a second press while leaving is ignored.</summary>
    public void Go(Func<AsyncOperation> load)
    {
        if (_leaving) return;
        _leaving = true;
        SoundManager_Base.Instance?.Play("btnPress");
        if (shade) shade!.Shade(1, () => load());
        else load();
    }
}
