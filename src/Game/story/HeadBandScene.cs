using Components.Sound;
using Game.Objects;
using Engine.Animation;
using Engine.Rendering;
using Language;

namespace Game.Story;

/// <summary>The first scene: the start-up objects, the splash with its cover, the calling card (its text line) and the fade.</summary>
public static class HeadBandScene
{
    public const string Path = GameBoot.FirstScenePath;

    public static void Build()
    {
        GameBoot.CreateBootObjects();
        SceneKit.CreateCamera(SceneKit.Night);
        var splash = Characters.Place("Splash", null, Vector3.Zero, 1f, SplashRig.Data, animation: null, loop: false);

        var canvas = SceneKit.CreateCanvas();
        var shade = SceneKit.CreateShade(canvas);
        var card = CallingCard(canvas.transform);
        card.SetActive(false);
        // The cover hides the mark's resting pose until the animation begins.
        var front = SceneKit.CreateImage(canvas.transform, "Front", Vector2.Zero, new Vector2(4000f, 2000f), SceneKit.Night);
        front.raycastTarget = false;

        var go = new GameObject("HeadBand");
        go.SetActive(false);
        var band = go.AddComponent<Levels.HeadBand.HeadBand>();
        band.front = front.gameObject;
        band.text = card;
        band.animation = splash;
        band.shadeController = shade;
        go.SetActive(true);

        SoundContent.CreateLevelSound(SoundContent.Effects("Splash", "Hand"));
    }

    /// <summary>Where the card comes to rest: where the title stood.</summary>
    public static readonly Vector2 CardAt = new(0f, 170f);

    // The text line: the game's name on the card the thief leaves behind. It waits, tucked in his fist,
    // until the last letter is in it, then is flicked out as the hand withdraws and spins down onto the
    // spot where the title was: it never crosses the flying letters.
    static GameObject CallingCard(Transform canvas)
    {
        var card = SceneKit.CreateImage(canvas, "Card", CardAt, new Vector2(800f, 330f), Color.white,
            Sprite.Load(StoryRigs.Art + "splash/calling_card.svg"));
        card.raycastTarget = false;
        SceneKit.CreateText(card.transform, "Title", "splash_title", FontType.Geuerrilla, 120, SceneKit.Ink,
            new Vector2(-6f, -34f), new Vector2(640f, 170f));
        var from = SplashRig.HandAt - CardAt;
        float hold = SplashRig.AllTaken - Levels.HeadBand.HeadBand.TextDelay;
        card.gameObject.AddComponent<ClipAnimation>().clip = new AnimationClip("calling_card")
            .Position("", (0f, CardAt.X + from.X, CardAt.Y + from.Y, Ease.Stepped), (hold, CardAt.X + from.X, CardAt.Y + from.Y, Ease.Out), (hold + 0.38f, CardAt.X, CardAt.Y))
            .Rotation("", (0f, 40f, Ease.Stepped), (hold, 40f, Ease.Out), (hold + 0.38f, -14f, Ease.BackOut), (hold + 0.6f, -3f))
            .Scale("", (0f, 0f, Ease.Stepped), (hold, 0.2f, Ease.Out), (hold + 0.38f, 1.06f, Ease.Smooth), (hold + 0.6f, 1f));
        return card.gameObject;
    }
}
