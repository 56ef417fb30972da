/*
 * Runs the falling stage as a chain of callbacks: Start takes over from the pre-level, the
 * ThiefDropStart animation event swaps the guard for the thief, and from then on completed loops
 * of the thief's animation arrive in OnThiefComplete. That handler counts loops in thief_counter,
 * first to end the fall and begin loading the next stage, then to hand over to CreateReverseScene.
 * The coroutine waits for both the load and the TemplateAhead, so the happy animation keeps
 * looping for as long as that takes.
 */
using System.Collections;
using Components.Sound;
using Engine.Animation;
using Game;
using Levels.Common;
using Game.Animation;

namespace Levels.Lvl12.DropScene;

/// <summary>
/// The second stage of level 12, watched only: the guard falls down the shaft, then the thief falls
/// four times round and ends happy with the money. Loads the reverse scene meanwhile.
/// </summary>
public sealed class DropSceneController : Behaviour
{
    public const string ReverseSceneResource = "LvlScenes/Lvl12/reversescene";
    public const string ReverseSceneName = "reversescene";
    public const string ThiefDropStart = "thief_drop_start";
    public const string ThiefFalls = "letit_vniz";
    public const string ThiefHappy = "money_love";
    public const string SecDropSound = "SecDrop";
    public const string ThiefDropSound = "ThiefDrop";
    public const string SmileSound = "thiefDropSmile";
    /// <summary>Loops of the fall before the happy loop.</summary>
    public const uint FallLoops = 4;
    public const float RemoveAfter = 0.5f, GuardGoneAfter = 0.1f;

    public Transform? canvas;
    public ClipAnimation? security_anim;
    public AnimationEventer? security_eventer;
    public GameObject? security;
    public SkeletonAnimation? thief;
    /// <summary>
    /// Completed loops in the current phase. It goes back to 0 when the fall gives way to the happy
    /// loop, so both phases count from 0.
    /// </summary>
    public uint thief_counter;
    public ResourceRequest? ReverseSceneReq;
    public SoundContainer[] Tracks = Array.Empty<SoundContainer>();

    /// <summary>How many reverse scenes this stage started (one at most).</summary>
    public int reverseStarts { get; private set; }

    static SoundManager_Base? Sound => SoundManager_Base.Instance;

    protected override void Awake()
    {
        if (Sound?.currentManager is { } lm && lm) lm.CreateSources(Tracks);
    }

    protected override void Start()
    {
        if (Sound?.currentManager is { } lm && lm) lm.InitializeTracks(Tracks);
        var m = Level12Manager.Instance;
        if (m is not null && m)
        {
            m.dropscene_controller = this;
            if (m.prelevel_controller)
            {
                var pre = m.prelevel_controller!;
                // Read before the pre-level goes, because the reverse scene is instantiated under
                // it later. Level12Scene sets it to the Picture transform, the parent of PreLevel,
                // so it outlives the object destroyed here.
                canvas = pre.canvas;
                pre.gameObject.SetActive(false);
                Object.Destroy(pre.gameObject, RemoveAfter);
            }
        }
        Sound?.Play(SecDropSound, 0f);
        if (security_eventer) security_eventer!.AddAction(ThiefDropStart, OnThiefDropStart);
    }

    void OnThiefDropStart()
    {
        if (security)
        {
            security!.SetActive(false);
            Object.Destroy(security, GuardGoneAfter);
            security = null;
        }
        if (!thief) return;
        thief!.gameObject.SetActive(true);
        Sound?.Play(ThiefDropSound);
        // Subscribed only once the thief is shown; OnDestroy takes the handler off again.
        thief.AnimationState.Complete += OnThiefComplete;
    }

    void OnThiefComplete(TrackEntry entry)
    {
        switch (entry.Animation.Name)
        {
            case ThiefFalls:
                // The test sees the count before the increment: 0, 1 and 2 break, and 3, the
                // fourth completed loop, goes on.
                if (thief_counter++ != FallLoops - 1) break;
                if (thief) thief!.AnimationState.Play(0, ThiefHappy, true);
                thief_counter = 0;
                ReverseSceneReq = Resources.LoadAsync<Template>(ReverseSceneResource);
                // Its vault is made in the background during the happy loop.
                _reverseAhead = new TemplateAhead(ReverseSceneReq, canvas);
                StartCoroutine(_reverseAhead.Build());
                Sound?.Play(SmileSound, 0f);
                break;
            case ThiefHappy:
                // The first happy loop sees 0 and leaves 1, so later loops stop here and the scene
                // is started once.
                if (thief_counter++ != 0) break;
                Sound?.DestroyTracklist(Tracks);
                StartCoroutine(CreateReverseScene());
                break;
        }
    }

    TemplateAhead? _reverseAhead;

    /// <summary>
    /// A null _reverseAhead does not hold up the wait; one that is not Ready does.
    /// </summary>
    IEnumerator CreateReverseScene()
    {
        while (ReverseSceneReq is null || !ReverseSceneReq.isDone || _reverseAhead is { Ready: false }) yield return null;
        // With a missing or wrong asset the coroutine ends here: reverseStarts stays 0 and the
        // thief goes on looping.
        if (ReverseSceneReq.asset is not Template t)
        {
            Debug.LogError($"Level 12: no reverse scene at \"{ReverseSceneResource}\"");
            yield break;
        }
        reverseStarts++;
        var go = Object.Instantiate(t, canvas);
        go.name = ReverseSceneName;
        _reverseAhead?.Release();
    }

    protected override void OnDestroy()
    {
        if (thief) thief!.AnimationState.Complete -= OnThiefComplete;
    }
}
