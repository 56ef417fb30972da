using Engine.Animation;
using Game.Animation;
using Game;
using Game.Components;
using Levels.Common;
using Levels.Interfaces;
using Levels.Lvl12.DropScene;
using Levels.Lvl12.Prelevel;
using Levels.Lvl12.ReverseScene;

namespace Levels.Lvl12;

/// <summary>
/// Level 12: the guard lights the room, the thief is caught hanging on the chandelier, and the
/// player drags the pit under it. The guard jumps in, both fall, and they land among the diamonds,
/// where a monster wakes. The stages are chained by the main clip's events; there is no losing.
/// </summary>
public sealed class Level12Manager : LevelManagerBase<Level12Manager>, IStandStill
{
    public const string Music = "Main_Not_7_13";
    public const string DropClip = "lvl12_prelevel_drop";
    public const string ReverseClip = "lvl12_reverse_scene";
    public const string AdviceClip = "lvl12_wtAdvice";

    public ClipAnimation? main_anim;
    public AnimationEventer? main_eventer;
    public WalkThroughAdvice? walkThroughAdvice;
    public PreLevelController? prelevel_controller;
    public DropSceneController? dropscene_controller;
    public ReverseSceneController? reversescene_controller;

    public override short n_level => 12;
    protected override ColorStatus InitialStatus => ColorStatus.Black;
    protected override float SleepAfter => StandardSleepAfter;
    protected override bool SetUpDisarmsHint => false;

    protected override void Created()
    {
        t_input = Time.time;
        if (!walkThroughAdvice) walkThroughAdvice = GetComponent<WalkThroughAdvice>();
    }

    public override void SetInterfaceData()
    {
        Debug.Log(ScreenSize.delta_width);
        Sound?.Play(Music);
        base.SetInterfaceData();
    }

    /// <summary>The pre-level guard dozes off, not a guard of the manager's own.</summary>
    protected override void GoSleep()
    {
        if (prelevel_controller) prelevel_controller!.SecurityGoSleep();
    }

    protected override void WakeGuard()
    {
        if (prelevel_controller) prelevel_controller!.SecurityAwake();
    }

    /// <summary>The end of the reverse scene: the only way out of the level besides retry and home.</summary>
    public void CompleteLevel()
    {
        level_complete = true;
        ShowResult();
    }

    public static void ResetStatics() => Instance = null;
}
