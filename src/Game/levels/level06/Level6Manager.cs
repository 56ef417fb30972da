using Engine.Animation;
using Engine.UI;
using Game;
using Game.Animation;
using Game.Components;
using Game.Objects;
using Levels.Common;
using Levels.Interfaces;

namespace Levels.Lvl6;

/// <summary>
/// Level 6: the thief slips into the store room and hides behind one of its dust sheets. The player
/// drags sheets to look behind them; three wrong looks and the guard's romance ends the try.
/// The opening clip "lvl6_start" drives the opening through the events of <see cref="pre_eventer"/>.
/// </summary>
public sealed class Level6Manager : LevelManagerBase<Level6Manager>, IStandStill
{
    public const string Music = "Main_Not_7_13";
    public const string StartClip = "lvl6_start";
    public const string RunSound = "ThiefRun", DoorOpenSound = "DoorOpen", HeySound = "ThiefHey", DoorCloseSound = "DoorClose";
    public const string ClothSound = "Cloth", RomanticSound = "Romantic", FailEndSound = "FailEnd";
    public const string SmileSkin = "6lvl2";
    public const string FailAnimation = "animation";
    public static readonly Vector3 FailViewAt = new(536f, 0f, 0f);

    public ClothController?[] clothes = Array.Empty<ClothController?>();
    public Thief? hidden_thief;
    public AnimationEventer? pre_eventer;
    public SkeletonAnimation? fail_scene;
    public Text? attempts;
    /// <summary>0: the opening and failure view; 1: the search view.</summary>
    public GameObject?[] scenes = new GameObject?[2];
    public bool result_exist;
    public ClipAnimation? anim;
    public WalkThroughAdvice? walkThroughAdvice;

    public override short n_level => 6;
    protected override ColorStatus InitialStatus => ColorStatus.Black;
    protected override HelpClickExtras HelpExtras => HelpClickExtras.StopsPulse | HelpClickExtras.DisarmsHint;

    protected override void Created()
    {
        if (!anim) anim = GetComponent<ClipAnimation>();
        if (!walkThroughAdvice) walkThroughAdvice = GetComponent<WalkThroughAdvice>();
    }

    protected override void StartLevel()
    {
        Sound?.Play(Music);
        preScene();
    }

    void preScene()
    {
        if (pre_eventer)
        {
            pre_eventer!.AddAction("sound_run", () => Sound?.Play(RunSound));
            pre_eventer.AddAction("change smile", ChangeSmile);
            pre_eventer.AddAction("start scene", StartScene);
        }
        if (anim) anim!.Play(StartClip);
    }

    void ChangeSmile()
    {
        Sound?.Play(DoorOpenSound);
        Sound?.Play(HeySound);
        if (hidden_thief) hidden_thief!.Skin = SmileSkin;
    }

    /// <summary>The door has shut behind the thief: the store room and the advice.</summary>
    public void StartScene()
    {
        Sound?.Play(DoorCloseSound);
        Show(1, true);
        Show(0, false);
        ShowAttempts(true);
        if (walkThroughAdvice) walkThroughAdvice!.Initialise(SearchStart, "", "", false);
        else SearchStart();
    }

    void SearchStart()
    {
        ClothController.Clear();
        invokeStandstill = true;
        DecreaseAttemtp();
    }

    public void DecreaseAttemtp()
    {
        Sound?.Play(ClothSound);
        int left = ClothController.AttemptsCnt;
        if (left >= 0 && left <= ClothController.maxAttempts && attempts)
            attempts!.text = left.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public void ShowSuccessResult()
    {
        if (result_exist) return;
        level_complete = true;
        result_exist = true;
        ShowResult();
    }

    public void ShowFailResult() => postScene();

    /// <summary>The failure: the guard finds the thief, a little romance, then the lose panel.</summary>
    void postScene()
    {
        var view = scenes.Length > 0 ? scenes[0] : null;
        if (view)
        {
            view!.transform.localPosition = FailViewAt;
            view.SetActive(true);
        }
        Show(1, false);
        ShowAttempts(false);
        Sound?.Play(RomanticSound);
        Sound?.Play(FailEndSound, 2.5f);
        if (!fail_scene)
        {
            Debug.LogError("Level6Manager: no failure scene; showing the result at once");
            ShowResult();
            return;
        }
        fail_scene!.gameObject.SetActive(true);
        fail_scene.state.Complete += FailSceneComplete;
        if (!fail_scene.state.Play(0, FailAnimation, false)) ShowResult();
    }

    void FailSceneComplete(TrackEntry entry)
    {
        if (fail_scene) fail_scene!.state.Complete -= FailSceneComplete;
        ShowResult();
    }

    void Show(int index, bool on)
    {
        if (index < scenes.Length && scenes[index] is { } go && go) go.SetActive(on);
    }

    // The card around the attempts text belongs to the store room.
    void ShowAttempts(bool on)
    {
        if (attempts && attempts!.transform.parent is { } card) card.gameObject.SetActive(on);
    }

    internal static void ResetStatics()
    {
        Instance = null;
        ClothController.ResetStatics();
    }
}
