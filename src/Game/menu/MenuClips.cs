using Engine.Animation;

namespace MainMenu;

/// <summary>The clips of the menu's scene and panels.</summary>
public static class MenuClips
{
    public const float FlightSeconds = 7.8f;
    /// <summary>Where the fly waits between flights: beyond the edge of the widest screen we fill.</summary>
    public const float FlyOffX = 1800f, FlyOffY = 260f;
    public const float ShadowRunSeconds = 2.4f;
    /// <summary>The shadow's feet, on the skirting just above the floor line.</summary>
    public const float ShadowFeetY = -365f;

    /// <summary>The fly's wandering flight across the hall, from beyond the left edge to beyond the right.</summary>
    public static AnimationClip Flight() => new AnimationClip("MM_fly")
        .Position("", (0f, -FlyOffX, FlyOffY), (1.3f, -900f, 380f, Ease.InOut), (2.1f, -560f, 180f, Ease.InOut), (2.9f, -240f, 330f, Ease.InOut),
            (3.5f, -80f, 450f, Ease.InOut), (4.2f, 260f, 300f, Ease.InOut), (5f, 520f, 420f, Ease.InOut), (5.8f, 760f, 200f, Ease.InOut),
            (6.6f, 1000f, 330f, Ease.InOut), (FlightSeconds, FlyOffX, FlyOffY, Ease.In))
        .Rotation("", (0f, 8f), (1.3f, -6f), (2.1f, 10f), (2.9f, -8f), (3.5f, 4f), (4.2f, -10f), (5f, 6f), (5.8f, -6f), (6.6f, 8f), (FlightSeconds, 0f))
        // A fresh fly each time: the swat's fall undone.
        .Position("Body", (0f, 0f, 0f)).Rotation("Body", (0f, 0f)).Alpha("Body", (0f, 1f)).Alpha("Body/Wings/Back", (0f, 1f)).Alpha("Body/Wings/Front", (0f, 1f))
        .Event(0f, "PlayAction", "fly_playsound")
        .Event(FlightSeconds, "PlayAction", "fly_pausesound");

    /// <summary>The swat: the fly spins, drops and fades where it was hit.</summary>
    public static AnimationClip Swat() => new AnimationClip("MM_fly_destroy")
        .Scale("Body", (0f, 1.4f), (0.12f, 1f, Ease.Out))
        .Rotation("Body", (0f, 0f), (1.1f, 620f, Ease.In))
        .Position("Body", (0f, 0f, 0f), (0.15f, 20f, 40f, Ease.Out), (1.1f, 60f, -700f, Ease.In))
        .Alpha("Body", (0f, 1f), (0.7f, 1f), (1.1f, 0f))
        .Alpha("Body/Wings/Back", (0f, 1f), (0.2f, 0f))
        .Alpha("Body/Wings/Front", (0f, 1f), (0.2f, 0f))
        .Event(0f, "PlayAction", "fly_pausesound");

    public static AnimationClip WingFlap() => new AnimationClip("MM_fly_wings", WrapMode.Loop)
        .Scale("", (0f, 1f, 1f), (0.03f, 1f, 0.2f), (0.06f, 1f, 1f));

    /// <summary>The shadow dashes along the moonlit wall; two whooshes as it passes.</summary>
    public static AnimationClip ShadowRun() => new AnimationClip("MM_shadow_run")
        .Position("Thief", (0f, -1500f, ShadowFeetY), (ShadowRunSeconds, 1500f, ShadowFeetY))
        .Alpha("Thief", (0f, 0f), (0.15f, 1f), (ShadowRunSeconds - 0.15f, 1f), (ShadowRunSeconds, 0f))
        .Event(0.05f, "PlayAction", "play_1")
        .Event(1.05f, "PlayAction", "stop_1")
        .Event(1.1f, "PlayAction", "play_2")
        .Event(ShadowRunSeconds - 0.1f, "PlayAction", "stop_2");

    /// <summary>The consent dialog's closing page slides in over the question.</summary>
    public static AnimationClip ConsentSlide() => new AnimationClip("gdpr_slide")
        .Position("Thanks", (0f, 2600f, 0f), (0.45f, 0f, 0f, Ease.Out))
        .Position("Question", (0f, 0f, 0f), (0.45f, -2600f, 0f, Ease.Out));

    /// <summary>Three dots hopping one after another on a loading screen.</summary>
    public static AnimationClip LoadingDots() => new AnimationClip("loading_dots", WrapMode.Loop)
        .Position("D1", (0f, -60f, 0f), (0.15f, -60f, 26f, Ease.Out), (0.3f, -60f, 0f, Ease.In), (0.9f, -60f, 0f))
        .Position("D2", (0f, 0f, 0f), (0.2f, 0f, 0f), (0.35f, 0f, 26f, Ease.Out), (0.5f, 0f, 0f, Ease.In), (0.9f, 0f, 0f))
        .Position("D3", (0f, 60f, 0f), (0.4f, 60f, 0f), (0.55f, 60f, 26f, Ease.Out), (0.7f, 60f, 0f, Ease.In), (0.9f, 60f, 0f));

    /// <summary>The thief drops onto the secret screen.</summary>
    public static AnimationClip SecretDrop() => new AnimationClip("secret_drop")
        .Position("Thief", (0f, 0f, 640f), (0.22f, 0f, -300f, Ease.In));
}
