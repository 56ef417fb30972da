using Engine.Animation;
using Game.Animation;
using Game.Components;
using Game.Objects;
using Levels.Common;
using Levels.Interfaces;

namespace Levels.Lvl4;

/// <summary>
/// Level 4, one tap: the thief poses as a statue at the end of a row of exhibits while the guard
/// wonders which exhibit needs checking. The right one sends him off to look at it, the thief jumps
/// down (knocking an exhibit over) and runs; any other makes him argue, and the whole row comes down.
/// The result comes from the items' fall events. Most steps here are called by the events of the
/// clips "lvl4_cutscene" and "lvl4_complete_move" played on the manager's object.
/// </summary>
public sealed class Level4Manager : LevelManagerBase<Level4Manager>, IStandStill
{
    public const string Music = "Main_Not_7_13";
    public const string CutSceneClip = "lvl4_cutscene";
    public const string CompleteMoveClip = "lvl4_complete_move";
    public const string ThiefDropEvent = "thief drop";
    public const string ThiefPose = "statick_on disckobol_4 lvl";
    public const string ThiefJump = "jump_4 lvl";
    public const string ThiefRun = "run";
    public static readonly string[] AppearQueue = { "stop", "statick 3", "statick" };
    public static readonly string[] ArgueQueue = { "arr", "statick 3" };
    public static readonly string[] SadQueue = { "sad", "statick" };
    /// <summary>Where the thief lands in front of his pedestal.</summary>
    public static readonly Vector3 ThiefLanding = new(755f, -521f, 0f);
    public const float SecurityRunSpeed = 0.6f;
    public const float DropFromThiefAfter = 0.3f;
    /// <summary>The index in <see cref="item_controllers"/> of the exhibit the thief knocks over.</summary>
    public const int ThiefKnocks = 4;

    public ItemController?[] item_controllers = Array.Empty<ItemController?>();
    public int dropped_cnt;
    /// <summary>Made interactable when the opening clip ends.</summary>
    public Engine.UI.Button?[] btns = Array.Empty<Engine.UI.Button?>();
    public AnimationEventer? thief_drop;
    /// <summary>The thief's run-away clip.</summary>
    public ClipAnimation? thieft_anim;
    public Security? security;
    public Thief? thief;

    ClipAnimation? _anim;
    WalkThroughAdvice? _advice;

    public override short n_level => 4;
    protected override ColorStatus InitialStatus => ColorStatus.Black;
    protected override float SleepAfter => StandardSleepAfter;
    protected override bool WakingStopsSleep => true;
    protected override HelpClickExtras HelpExtras => HelpClickExtras.StopsPulse | HelpClickExtras.DisarmsHint;

    protected override void Created()
    {
        _anim = GetComponent<ClipAnimation>();
        _advice = GetComponent<WalkThroughAdvice>();
    }

    public override void SetInterfaceData()
    {
        level_complete = false;
        ItemController.choosen_num = -1;
        base.SetInterfaceData();
    }

    protected override void StartLevel()
    {
        ItemController.choosen_num = -1;
        idleGuard = security;
        foreach (var item in item_controllers)
        {
            if (!item) continue;
            item!.moveComplete += MoveSecurity_Complete;
            item.onDropped += OnDropped;
        }
        if (thief_drop) thief_drop!.AddAction(ThiefDropEvent, ThiefDrop);
        else Debug.LogError("Level4Manager: no dispatcher for \"thief drop\"; the right choice cannot finish");
        Sound?.Play(Music, 0f);
        StartCutScene();
    }

    void ThiefDrop()
    {
        if (thief) thief!.PlayForce(ThiefJump, false);
        Invoke(nameof(DropFromThief), DropFromThiefAfter);
    }

    // ------------------------------------------------------------------ the opening clip

    public void StartCutScene() => PlayClip(CutSceneClip);

    public void Security_Appear()
    {
        Sound?.Play("SecRun");
        Sound?.Play("SecBreath", 1.7f);
        Sound?.Play("SecScratch", 4f);
        if (security) security!.QueueForce(AppearQueue, true);
    }

    public void EndCutScene()
    {
        foreach (var b in btns)
            if (b) b!.interactable = true;
        if (thief)
        {
            thief!.PlayForce(ThiefPose, true);
            if (thief.Skel is { } sa) sa.ScaleX = -sa.ScaleX;
        }
        t_input = Time.time;
        if (_advice) _advice!.Initialise(ArmIdleHint, "", "", false);
        else ArmIdleHint();
    }

    void ArmIdleHint() => invokeStandstill = true;

    public void Sound_SlideCamera() => Sound?.Play("slideCamera");
    public void Sound_Play_thiefRun() => Sound?.Play("ThiefRun");
    public void Sound_Play_thiefDrop() => Sound?.Play("ThiefDrop");
    public void Sound_Stop_thiefRun() => Sound?.Stop("ThiefRun");
    public void Sound_Play_ThiefFace() => Sound?.Play("ThiefFace");
    public void Sound_Stop_SecRun() => Sound?.Stop("SecRun");

    public void SecurityRun()
    {
        Sound?.Play("SecRun");
        if (!security) return;
        security!.PlayForce("run", true);
        if (security.Skel is { } sa) sa.timeScale = SecurityRunSpeed;
    }

    public void Thief_SetPosition()
    {
        if (!thief) return;
        thief!.transform.localPosition = ThiefLanding;
        thief.transform.localRotation = Quaternion.Identity;
    }

    /// <summary>The thief turns to the way out and runs.</summary>
    public void Thieft_RunAway()
    {
        if (thief)
        {
            if (thief!.Skel is { } sa) sa.ScaleX = Math.Abs(sa.ScaleX);
            thief.PlayForce(ThiefRun, true);
        }
        if (thieft_anim) thieft_anim!.Play();
    }

    // ------------------------------------------------------------------ the guard's answers

    public void SecurityArgue()
    {
        CutAdvice();
        Sound?.Stop("SecRun");
        Sound?.Play("SecArgue");
        Sound?.Play("SecScratch", 1f);
        if (security) security!.QueueForce(ArgueQueue, true);
    }

    public void SecuritySad()
    {
        Sound?.Play("SecSad");
        if (security) security!.QueueForce(SadQueue, true);
    }

    // ------------------------------------------------------------------ the falls

    /// <summary>Knocks over the item at <paramref name="num"/> of <see cref="item_controllers"/> (an index, not an item number).</summary>
    public void DropItem(int num)
    {
        if (num < 0 || num >= item_controllers.Length || !item_controllers[num])
        {
            Debug.LogError($"Level4Manager.DropItem: there is no item at {num}");
            return;
        }
        item_controllers[num]!.Drop();
    }

    /// <summary>Knocks over every item whose number is not <paramref name="num"/>.</summary>
    public void DropExcepting(int num)
    {
        foreach (var item in item_controllers)
            if (item && item!.num != num) item.Drop();
    }

    public void MoveSecurity_Complete()
    {
        CutAdvice();
        PlayClip(CompleteMoveClip);
    }

    /// <summary>A pick made while the advice still shows ends it: the scene's own story takes over.</summary>
    void CutAdvice()
    {
        if (_advice) _advice!.DestroyBeforeEnd(_advice.animname);
    }

    public void OnDropped()
    {
        if (level_complete) ShowResult();
        dropped_cnt++;
        if (dropped_cnt == item_controllers.Length) ShowResult();
    }

    public void DropFromThief()
    {
        level_complete = true;
        DropItem(ThiefKnocks);
    }

    void PlayClip(string name)
    {
        if (!_anim) _anim = GetComponent<ClipAnimation>();
        if (_anim && _anim!.GetClip(name) != null) _anim.Play(name);
        else Debug.LogError($"Level4Manager: no clip \"{name}\" on \"{gameObject.name}\"");
    }

    /// <summary>Forgets the tapped item (tests; a new run).</summary>
    internal static void ResetStatics()
    {
        ItemController.choosen_num = -1;
        Instance = null;
    }
}
