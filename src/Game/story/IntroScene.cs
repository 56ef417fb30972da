using Engine.Rendering;
using AdditionalMath;
using Components.Sound;
using Engine.Animation;
using Engine.UI;
using Game.Objects;
using Levels.Intro;

namespace Game.Story;

/// <summary>
/// The intro: a moonlit museum hall wider than any screen, the guard dozing in his chair, the thief
/// at the far window; then the guard's office in close-up, the thief on the monitor, and his last sneak.
/// </summary>
public static class IntroScene
{
    public const string Path = LvlManager.IntroPath;
    public const float Floor = -380f;
    const string A = StoryRigs.Art + "intro/";

    public static void Build()
    {
        var camera = SceneKit.CreateCamera(SceneKit.Night);
        var slider = camera.gameObject.AddComponent<ObjSlider>();

        var canvas = SceneKit.CreateCanvas();
        var size = canvas.gameObject.AddComponent<ScreenSize>();
        size._type = ScreenSize.SizeType.Screen;
        size._fix = ScreenSize.FixComponent.Height;
        var shade = SceneKit.CreateShade(canvas);
        var skip = SceneKit.CreateImage(canvas.transform, "SkipIntro", Vector2.Zero, new Vector2(4000f, 2000f), Color.clear);
        skip.transform.SetAsFirstSibling();
        skip.gameObject.AddComponent<SkipIntro>();

        var hall = BuildHall(out var chair);
        var office = BuildOffice(out var bubble, out var thiefEnd);
        var monitor = BuildMonitor(camera.transform);
        // The close-ups' pictures are made ahead of their cuts (CameraControl), not held from the start.
        SceneArt.Later(office);
        SceneArt.Later(monitor);

        var control = camera.gameObject.AddComponent<CameraControl>();
        control.slider = slider;
        control.chair = chair;
        control.bcgs = [hall, office];
        control.go_incresed = [bubble, monitor];
        control.thief_end = thiefEnd;
        control.shadeController = shade;

        SoundContent.CreateLevelSound(
            SoundContent.LoopingEffects("Snore", "Sleep"),
            SoundContent.Effects("IntroHall", "Scissors", "Chair"),
            SoundContent.Effects("IntroCamera", "CameraBack", "SecurityArgue"),
            SoundContent.Effects("IntroEyes", "ThiefEyes"));
    }

    // The wide picture: the hall from the left window to the right one, the guard's corner near the middle.
    static GameObject BuildHall(out ClipAnimation chairClip)
    {
        var hall = new GameObject("Museum");
        var t = hall.transform;
        for (int i = 0; i < 6; i++)
            StoryKit.Sprite("Wall " + i, t, A + "wall.svg", new Vector2(-3500f + 1400f * i, 0f));
        StoryKit.Sprite("WindowLeft", t, A + "window.svg", new Vector2(-2650f, 80f), 1);
        StoryKit.Sprite("Moonbeam", t, A + "moonbeam.svg", new Vector2(-2250f, Floor - 70f), 2);
        StoryKit.Sprite("Landscape", t, A + "painting_a.svg", new Vector2(-1800f, 100f), 1);
        StoryKit.Sprite("Vase", t, A + "pedestal_vase.svg", new Vector2(-1250f, Floor - 20f), 3, "Props");
        StoryKit.Sprite("Portrait", t, A + "painting_b.svg", new Vector2(-620f, 110f), 1);
        StoryKit.Sprite("LampGlow", t, A + "lampglow.svg", new Vector2(-40f, -60f), 2, "Props");
        StoryKit.Sprite("Desk", t, A + "desk.svg", new Vector2(-200f, Floor - 20f), 1, "Props");
        StoryKit.Sprite("Bust", t, A + "bust.svg", new Vector2(950f, Floor - 20f), 3, "Props");
        StoryKit.Sprite("Abstract", t, A + "painting_c.svg", new Vector2(1560f, 110f), 1);

        // The far window: night sky, the thief peering in, the frame and its cut circle in front.
        StoryKit.Sprite("WindowSky", t, A + "window_sky.svg", new Vector2(2550f, 180f), 1);
        var thief = Characters.Place("ThiefOutside", t, new Vector3(2640f, -196f, 0f), 1f, ThiefRig.Data, 2, "statick 3");
        thief.sortingLayerName = "Background";
        thief.ScaleX = -1f;
        StoryKit.Sprite("WindowFrame", t, A + "window_frame.svg", new Vector2(2550f, 180f), 3);

        chairClip = BuildChair(t);
        return hall;
    }

    static ClipAnimation BuildChair(Transform hall)
    {
        var go = StoryKit.Group("Chair", hall, new Vector2(260f, Floor - 10f));
        go.SetActive(false);
        var shadow = StoryKit.Sprite("Shadow", go.transform, A + "shadow_thief.svg", new Vector2(-1100f, 40f), 0, "Props");
        shadow.color = Color.white.WithAlpha(0f);
        StoryKit.Sprite("Back", go.transform, A + "chair_back.svg", Vector2.Zero, 1, "Characters");
        var guard = Characters.Place("Guard", go.transform, new Vector3(-6f, 44f, 0f), 1f, StoryRigs.SeatedGuard, 2, "sit_sleep");
        guard.sortingLayerName = "Characters";
        guard.Skin = "asleep_seated";
        StoryKit.Sprite("Front", go.transform, A + "chair_front.svg", Vector2.Zero, 3, "Characters");

        go.AddComponent<Chair>();
        go.AddComponent<StoryCue>().Actor("guard", guard);
        var anim = go.AddComponent<ClipAnimation>();
        anim.playAutomatically = false;
        anim.AddClip(new AnimationClip(CameraControl.ChairClip)
            // A shadow flits across the wall; the chair creaks, rocks, and the guard jolts awake.
            .Position("Shadow", (0f, -1100f, 40f), (0.2f, -1100f, 40f), (1.1f, 700f, 40f))
            .Alpha("Shadow", (0f, 0f), (0.3f, 1f), (0.95f, 1f), (1.1f, 0f))
            .Rotation("", (0f, 0f), (0.45f, 0f, Ease.InOut), (0.6f, 3f, Ease.InOut), (0.75f, -2f, Ease.InOut), (0.9f, 0f),
                (1.15f, 0f, Ease.Out), (1.3f, 9f, Ease.BackOut), (1.7f, 5f, Ease.Smooth), (2.1f, 6f))
            .Event(0.5f, nameof(Chair.PlayChairSound))
            .Event(1.15f, nameof(StoryCue.Cue), "guard/sit_wake/once")
            .Event(2.1f, nameof(Chair.ShowSecurity)));
        go.SetActive(true);
        return anim;
    }

    // The close-up: the guard's office, the guard grumbling, the thief tiptoeing behind him.
    static GameObject BuildOffice(out GameObject bubble, out SkeletonAnimation thiefEnd)
    {
        var office = new GameObject("Office");
        office.SetActive(false);
        var t = office.transform;
        const float floor = -387.5f;
        StoryKit.Sprite("Room", t, A + "office.svg", Vector2.Zero);
        // Already in the shot when the office cuts in, sack and all, even at 16:9: he is never cut by the edge.
        thiefEnd = Characters.Place("ThiefEnd", t, new Vector3(-830f, floor, 0f), 1.35f, StoryRigs.SneakingThief, 1, "intro_sneak", loop: false);
        thiefEnd.sortingLayerName = "Characters";
        var guard = Characters.Place("Guard", t, new Vector3(-330f, floor, 0f), 1.35f, StoryRigs.GrumblingGuard, 2, StoryRigs.GrumbleAnimation);
        guard.sortingLayerName = "Characters";
        bubble = StoryKit.Sprite("Bubble", t, A + "bubble.svg", new Vector2(-190f, 170f), 5, "Foreground", 0.85f).gameObject;
        return office;
    }

    // The thief's eyes on a monitor, blown up to fill the screen; it rides with the camera, so it stays
    // centred while the camera slides on behind it.
    static GameObject BuildMonitor(Transform camera)
    {
        var monitor = new GameObject("Monitor", camera);
        monitor.transform.localPosition = new Vector3(0f, 0f, -CameraControl.Depth);
        StoryKit.Sprite("Screen", monitor.transform, A + "monitor_closeup.svg", Vector2.Zero, 10, "Foreground");
        var eyes = StoryKit.Group("Eyes", monitor.transform, new Vector2(0f, 30f));
        StoryKit.Sprite("Open", eyes.transform, StoryRigs.Art + "splash/mask.svg", Vector2.Zero, 11, "Foreground", 1.5f);
        StoryKit.Sprite("Closed", eyes.transform, StoryRigs.Art + "splash/mask_closed.svg", Vector2.Zero, 11, "Foreground", 1.5f).gameObject.SetActive(false);
        var blink = eyes.AddComponent<ClipAnimation>();
        blink.clip = new AnimationClip("monitor_eyes", WrapMode.Loop)
            .Position("", (0f, -30f, 30f), (0.9f, 40f, 30f, Ease.Smooth), (1.8f, -30f, 30f, Ease.Smooth))
            .Active("Open", (0f, true), (1.2f, false), (1.32f, true))
            .Active("Closed", (0f, false), (1.2f, true), (1.32f, false));
        monitor.SetActive(false);
        return monitor;
    }
}
