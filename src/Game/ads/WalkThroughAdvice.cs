using System.Collections;
using Engine.Animation;
using Game.Animation;

namespace Game.Components;

/// <summary>
/// The animated piece of advice that opens a level: an object under <see cref="m_parent"/> (found in
/// the scene, or loaded from the resources) that the level's clip <see cref="animname"/> animates.
/// The clip's event "end" starts the level; its event "destroy" removes the advice object.
/// </summary>
public class WalkThroughAdvice : Behaviour
{
    public const string AdviceObjectName = "wtAdvice";
    public const string EndEvent = "end";
    public const string DestroyEvent = "destroy";
    public const string DefaultAnimName = "lvl_wtAdvice";
    public const string DefaultResourceName = "WaitThroughAdvice/wta.lvl";

    /// <summary>Whether the advice is shown at all; when false the level starts at once.</summary>
    public bool Activate = true;
    /// <summary>Where the advice object lives, or is created. For the shared template: a UI object on the level's canvas.</summary>
    public Transform? m_parent;
    /// <summary>The level's animation that plays the advice clip.</summary>
    public ClipAnimation? main_anim;
    /// <summary>The event dispatcher on <see cref="main_anim"/>'s object; found or added when the advice starts.</summary>
    public AnimationEventer? main_eventer;
    /// <summary>The pending load of the advice object.</summary>
    public ResourceRequest? wtAdvice;
    /// <summary>The advice object once found or created; none after it has been destroyed.</summary>
    public GameObject? go_wtAdvice;
    /// <summary>The level's start callback.</summary>
    public Action? SceneStart;
    public string animname = DefaultAnimName;
    Action? _destroyAdvice;
    public string resourcename = DefaultResourceName;

    /// <summary>
    /// A level that did not place the advice in its scene loads it when the advice starts: it is
    /// built ahead now, so that frame builds nothing and its art comes with the scene's.
    /// </summary>
    protected override void Awake()
    {
        _destroyAdvice = DestroyAdvice;
        if (!Activate || resourcename.Length == 0 || !ResourceRegistry.Has(resourcename)) return;
        if (m_parent && m_parent!.Find(AdviceObjectName)) return;
        if (Resources.Load<Template>(resourcename) is { } template) Object.Prepare(template, m_parent);
    }

    public void Initialise(Action SceneStart, string animname = "", string resourcename = "", bool load = true)
    {
        if (!Activate)
        {
            SceneStart?.Invoke();
            return;
        }
        if (!string.IsNullOrEmpty(animname)) this.animname = animname;
        if (!string.IsNullOrEmpty(resourcename)) this.resourcename = resourcename;
        this.SceneStart = SceneStart;

        if (!main_anim)
        {
            // Nothing could ever raise "end": start the level rather than leave it waiting.
            Debug.LogError($"WalkThroughAdvice on \"{gameObject.name}\": no animation to play \"{this.animname}\"; the level starts without advice");
            SceneStart?.Invoke();
            return;
        }
        var owner = main_anim!.gameObject;
        main_eventer = owner.GetComponent<AnimationEventer>() ?? owner.AddComponent<AnimationEventer>();

        if (load) StartCoroutine(CAdviceLoad_Run());
        else Advice_Run();
    }

    /// <summary>Cuts the advice short if clip <paramref name="_n"/> is playing: the clip stops, the object goes,
    /// and the start callback is not called.</summary>
    public void DestroyBeforeEnd(string _n)
    {
        if (!main_anim || !main_anim!.IsPlaying(_n)) return;
        main_anim.Stop();
        if (go_wtAdvice) Object.Destroy(go_wtAdvice);
        go_wtAdvice = null;
    }

    IEnumerator CAdviceLoad_Run()
    {
        var request = Resources.LoadAsync<Template>(resourcename);
        wtAdvice = request;
        while (!request.isDone) yield return null;
        if (request.asset is Template template)
        {
            go_wtAdvice = Object.Instantiate(template, m_parent);
            go_wtAdvice.name = AdviceObjectName;
        }
        else
        {
            Debug.LogError($"WalkThroughAdvice: no advice object at \"{resourcename}\"; the clip plays without it");
        }
        // The clip starts a frame after the object exists, so the object has woken before it is animated.
        yield return null;
        Register();
        main_anim!.Play(animname);
    }

    void Advice_Run()
    {
        var child = m_parent ? m_parent!.Find(AdviceObjectName) : null;
        go_wtAdvice = child ? child!.gameObject : null;
        if (!go_wtAdvice)
            Debug.LogError($"WalkThroughAdvice on \"{gameObject.name}\": no child \"{AdviceObjectName}\" under the advice parent");
        Register();
        main_anim!.Play(animname);
    }

    // The dispatcher keeps the first action of a name, so a second Initialise keeps the first start callback.
    void Register()
    {
        if (!main_eventer) return;
        main_eventer!.AddAction(EndEvent, SceneStart ?? Nothing);
        main_eventer.AddAction(DestroyEvent, _destroyAdvice ??= DestroyAdvice);
    }

    static void Nothing() { }

    void DestroyAdvice()
    {
        if (go_wtAdvice) Object.Destroy(go_wtAdvice);
        go_wtAdvice = null;
    }
}
