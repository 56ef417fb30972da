using Components.Sound;
using Game.Objects;
using Language;

namespace Game.Story;

/// <summary>The first scene: the start-up objects, the splash mark with its cover, title line and fade.</summary>
public static class HeadBandScene
{
    public const string Path = GameBoot.FirstScenePath;

    public static void Build()
    {
        GameBoot.CreateBootObjects();
        SceneKit.CreateCamera(SceneKit.Night);
        var splash = Characters.Place("Splash", null, Vector3.Zero, 1f, StoryRigs.Splash, animation: null, loop: false);

        var canvas = SceneKit.CreateCanvas();
        var shade = SceneKit.CreateShade(canvas);
        var title = SceneKit.CreateText(canvas.transform, "Title", "splash_title", FontType.Geuerrilla, 190, SceneKit.Gold,
            new Vector2(0f, -30f), new Vector2(2000f, 280f));
        title.gameObject.SetActive(false);
        // The cover hides the mark's resting pose until the animation begins.
        var front = SceneKit.CreateImage(canvas.transform, "Front", Vector2.Zero, new Vector2(4000f, 2000f), SceneKit.Night);
        front.raycastTarget = false;

        var go = new GameObject("HeadBand");
        go.SetActive(false);
        var band = go.AddComponent<Levels.HeadBand.HeadBand>();
        band.front = front.gameObject;
        band.text = title.gameObject;
        band.animation = splash;
        band.shadeController = shade;
        go.SetActive(true);

        SoundContent.CreateLevelSound(SoundContent.Effects("Splash", "Hand"));
    }
}
