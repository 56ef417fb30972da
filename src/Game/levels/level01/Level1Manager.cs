using Engine.Animation;
using Engine.Rendering;
using Game;
using Game.Components;
using Game.Objects;
using Levels.Common;
using Levels.Interfaces;

namespace Levels.Lvl1;

/// <summary>
/// Level 1, a memory puzzle: four items shown on their spots in the light, then the thief switches
/// the light off, the items reappear in a random order at four places on the floor, and the player
/// drags each back onto its own spot before the countdown ends. The guard then walks past the spots;
/// misplaced items break, and only a room with every item in its place wins.
/// Most steps are called by the level's clips ("lvl1_minings", "lvl1_end") through their events.
/// </summary>
public sealed class Level1Manager : LevelManagerBase<Level1Manager>, Levels.Interfaces.ITimer, IStandStill
{
    public const string Music = "Main_Not_7_13";
    public const string LightOffSound = "LightOff";
    public const string ScratchSound = "Scratch";
    public const string IdeaSound = "Idea";
    public const string WalkSound = "Walk";
    public const string MiningsClip = "lvl1_minings";
    public const string EndClip = "lvl1_end";
    /// <summary>The lights flicker out while the thief reaches for the switch.</summary>
    public const string LightOffClip = "lvl1_LightOff";
    public const string SwitchOffAnimation = "1 lvl_switch off";
    public static readonly string[] WakeQueue = { "statick 3", "statick" };
    public const string ThiefWaits = "statick";
    /// <summary>How the thief takes the result: a laugh when the room is right, a start when things break.</summary>
    public const string ThiefWins = "laugh", ThiefLoses = "surprise";

    /// <summary>Seconds of light before the level starts.</summary>
    public float time_toRemember = 4f;
    /// <summary>The lit layout: destroyed when the level starts.</summary>
    public GameObject? DestroyOnStart;
    /// <summary>The dark room with the spots and the items: switched on when the level starts.</summary>
    public GameObject? EnableOnStart;
    public Security? security;
    public Thief? thief;
    public ItemController?[] item_coltrollers = Array.Empty<ItemController?>();
    /// <summary>Where the items reappear, as local positions beside the spots.</summary>
    public Vector3[] item_posititons = Array.Empty<Vector3>();
    /// <summary>Which items have been put at a reappearance place in this attempt.</summary>
    public bool[] obj_set = new bool[4];
    /// <summary>The item spots, in spot order.</summary>
    public PlatformController?[] platformControllers = Array.Empty<PlatformController?>();
    /// <summary>Plays the level's clips.</summary>
    public ClipAnimation? canvas_anim;
    public WalkThroughAdvice? walkThroughAdvice;
    /// <summary>The glow of each spot, shown while a carried item would land there.</summary>
    public GameObject?[] spot_glows = Array.Empty<GameObject?>();
    /// <summary>The tint of the characters once the room is dark.</summary>
    public Color nightTint = Color.FromHex("#7C86BE");

    public override short n_level => 1;
    protected override ColorStatus InitialStatus => ColorStatus.White;

    int _screenW, _screenH;
    int _glowing = -1;

    protected override void Created()
    {
        num_help = 0;
        if (!walkThroughAdvice) walkThroughAdvice = GetComponent<WalkThroughAdvice>();
    }

    public override void SetInterfaceData()
    {
        SetDragFactors();
        base.SetInterfaceData();
        idleGuard = security;
        BeginRemember();
    }

    // What the level does when it first runs, right after the HUD is wired: the guard idles while
    // the player looks, and the light goes out after time_toRemember.
    void BeginRemember()
    {
        if (security) security!.Play(security.Static);
        Invoke(nameof(TurnLightOff), time_toRemember - 0.5f);
        Invoke(nameof(StartLevel), time_toRemember);
        Sound?.Play(Music, 0);
    }

    /// <summary>One screen pixel of pointer movement is this much world movement (the camera shows the reference height).</summary>
    void SetDragFactors()
    {
        _screenW = Screen.width;
        _screenH = Screen.height;
        if (ScreenSize.Instance is { } measurer && measurer) measurer.Measure();
        if (_screenW > 0 && ScreenSize.width > 0) ItemController.scale_x = ScreenSize.width / _screenW;
        if (_screenH > 0 && ScreenSize.height > 0) ItemController.scale_y = ScreenSize.height / _screenH;
    }

    protected override void OnUpdate()
    {
        // A resized window changes how far a pixel goes.
        if (Screen.width != _screenW || Screen.height != _screenH) SetDragFactors();
    }

    public void TurnLightOff()
    {
        Sound?.Play(LightOffSound);
        if (thief)
        {
            thief!.PlayForce(SwitchOffAnimation, false);
            // Then he waits by the switch in the dark.
            thief.Skel?.AnimationState.Queue(0, ThiefWaits, true, 0f);
        }
        if (canvas_anim && canvas_anim!.GetClip(LightOffClip) != null) canvas_anim.Play(LightOffClip);
    }

    /// <summary>The light is out: the lit layout goes, the dark room comes, the advice plays.</summary>
    // Hides the frame's first-run hook of the same name on purpose: this one is scheduled by name.
    public new void StartLevel()
    {
        PlayPulse();
        if (DestroyOnStart) Object.Destroy(DestroyOnStart);
        if (EnableOnStart) EnableOnStart!.SetActive(true);
        if (security)
        {
            security!.QueueForce(WakeQueue, true);
            if (security.Skel is { } sa) sa.timeScale = 0f;
        }
        RaiseOnStatusChange(ColorStatus.Black);
        if (walkThroughAdvice) walkThroughAdvice!.Initialise(SceneStart, "", "", true);
        else SceneStart();
    }

    /// <summary>The advice has ended: the items come out and the countdown is on its way.</summary>
    public void SceneStart()
    {
        Sound?.Play(ScratchSound, 0.4f);
        Sound?.Play(IdeaSound);
        if (canvas_anim) canvas_anim!.Play(MiningsClip);
        if (security && security!.Skel is { } sa) sa.timeScale = 1f;
        invokeStandstill = true;
    }

    public override void ChangeColorStatus(ColorStatus status)
    {
        base.ChangeColorStatus(status);
        var tint = status == ColorStatus.Black ? nightTint : Color.white;
        if (security && security!.Skel is { } g) g.color = tint;
        if (thief && thief!.Skel is { } t) t.color = tint;
    }

    /// <summary>Puts a random item not yet placed at reappearance place <paramref name="ind"/>.</summary>
    public void SetItemPosition(int ind)
    {
        if (ind < 0 || ind >= item_posititons.Length)
        {
            Debug.LogError($"Level1Manager.SetItemPosition: there is no place {ind}");
            return;
        }
        int n = Math.Min(item_coltrollers.Length, obj_set.Length);
        bool anyLeft = false;
        for (int i = 0; i < n; i++) anyLeft |= !obj_set[i];
        if (!anyLeft)
        {
            Debug.LogError($"Level1Manager.SetItemPosition({ind}): every item is placed already");
            return;
        }
        int pick;
        do pick = Random.Range(0, n); while (obj_set[pick]);
        obj_set[pick] = true;
        var item = item_coltrollers[pick];
        if (!item) return;
        item!.transform.localPosition = item_posititons[ind];
        item.Appear();
    }

    protected override void OnTimerEnd()
    {
        HighlightSpot(-1);
        foreach (var item in item_coltrollers)
            if (item) item!.Stop();
        foreach (var spot in platformControllers)
            if (spot) spot!.gameObject.SetActive(false);
        CheckPositions();
        invokeStandstill = false;
    }

    /// <summary>The result: won when no spot answers that it holds the wrong item (or none).</summary>
    public void CheckPositions()
    {
        bool all = true;
        foreach (var spot in platformControllers)
            if (spot && !spot!.CheckData) all = false;
        level_complete = all;
        if (canvas_anim) canvas_anim!.Play(EndClip);
    }

    /// <summary>The guard passes spot <paramref name="num"/>: an item out of place there breaks.</summary>
    public void CheckPlatform(int num)
    {
        var spot = Spot(num);
        if (!spot) return;
        if (!spot!.CheckData && !spot.data.isEmptyObject && spot.data.item is ItemController item && item) item.Destroy();
    }

    /// <summary>The guard's light falls on spot <paramref name="num"/>: its own item shows again.</summary>
    public void ShowPlatform(int num)
    {
        var spot = Spot(num);
        if (!spot || spot!.data.isEmptyObject) return;
        if (spot.data.item is ItemController item && item && string.Equals(spot.data.platformTag, spot.data.objectTag, StringComparison.Ordinal))
            item.Reveal();
    }

    PlatformController? Spot(int num)
    {
        if (num >= 0 && num < platformControllers.Length) return platformControllers[num];
        Debug.LogError($"Level1Manager: there is no spot {num}");
        return null;
    }

    /// <summary>Every item that sits on no spot breaks.</summary>
    public void CheckItems()
    {
        foreach (var item in item_coltrollers)
            if (item) item!.Check();
    }

    public override void ShowResult()
    {
        base.ShowResult();
        if (thief) thief!.PlayForce(level_complete ? ThiefWins : ThiefLoses, false);
    }

    public void StartWalk()
    {
        Sound?.Play(WalkSound);
        if (security) security!.PlayForce("run", true);
    }

    public void EndWalk()
    {
        Sound?.Stop(WalkSound);
        if (security) security!.PlayForce("statick", false);
    }

    /// <summary>Shows the glow of the spot a carried item would land on (-1: none).</summary>
    public void HighlightSpot(int index)
    {
        if (index == _glowing) return;
        if (_glowing >= 0 && _glowing < spot_glows.Length && spot_glows[_glowing] is { } old && old) old.SetActive(false);
        _glowing = index;
        if (index >= 0 && index < spot_glows.Length && spot_glows[index] is { } glow && glow) glow.SetActive(true);
    }

    /// <summary>Forgets the drag factors (tests; a new run).</summary>
    internal static void ResetStatics()
    {
        ItemController.scale_x = ItemController.scale_y = 1f;
        Instance = null;
    }
}
