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

    /// <summary>Fades out, then loads the main menu; a second press while leaving is ignored.</summary>
    public void BackToMenu()
    {
        if (_leaving) return;
        _leaving = true;
        SoundManager_Base.Instance?.Play("btnPress");
        if (shade) shade!.Shade(1, () => LvlManager.LoadMainMenu());
        else LvlManager.LoadMainMenu();
    }
}
