/*
 * Finds a character's skeletal animation on first use and passes skin and animation requests on to
 * it. Those requests go through Resolve, which caches the component; without one, playing and
 * setting a skin do nothing. Play and the Force methods also write the static
 * Animations.iter_inc_allow, so the latest call on any character decides it for all of them.
 */
using Engine.Animation;

namespace Game.Objects;

public interface IPuppetHero
{
    SkeletonAnimation? Skel { get; }
    string Skin { get; set; }
    void Play(Animations container);
    void PlayForce(string name, bool loop = true);
    void PlayForce(Animations container, int index, bool loop = true);
    void QueueForce(string[] name, bool loop = true);
}

/// <summary>One skeletal character. Everything plays on track 0.</summary>
public class PuppetHero : Behaviour, IPuppetHero
{
    public SkeletonAnimation? skel;
    /// <summary>
    /// Keeps the warning to one per character, since Resolve runs again on every request.
    /// </summary>
    bool _reportedMissing;

    public SkeletonAnimation? Skel => Resolve();

    public string Skin
    {
        get
        {
            var sa = Resolve();
            if (sa == null) return "";
            sa.Initialize();
            return sa.Skeleton.Skin.Name;
        }
        set
        {
            var sa = Resolve();
            if (sa == null) return;
            sa.Initialize();
            sa.Skeleton.SetSkin(value);
            // A skin swaps what a slot's setup key shows, so the slots return to that pose to pick
            // up the new pictures.
            sa.Skeleton.SetSlotsToSetupPose();
        }
    }

    /// <summary>Plays a random name of the set, looping, and lets the idle set count again.</summary>
    public void Play(Animations container)
    {
        Animations.iter_inc_allow = true;
        var sa = Resolve();
        if (sa != null) container.PlayNew(sa);
    }

    public void PlayForce(string name, bool loop = true)
    {
        Animations.iter_inc_allow = false;
        Resolve()?.AnimationState.Play(0, name, loop);
    }

    public void PlayForce(Animations container, int index, bool loop = true)
    {
        Animations.iter_inc_allow = false;
        // The flag is already cleared when a bad index returns here.
        if (index < 0 || index >= container.Names.Length) return;
        Resolve()?.AnimationState.Play(0, container.Names[index], loop);
    }

    /// <summary>Plays the names one after another; only the last one may loop.</summary>
    public void QueueForce(string[] name, bool loop = true)
    {
        Animations.iter_inc_allow = false;
        var sa = Resolve();
        if (sa == null || name.Length == 0) return;
        var state = sa.AnimationState;
        state.Play(0, name[0], false);
        // With three names and loop true, i = 1 is queued without looping and i = 2 loops.
        for (int i = 1; i < name.Length; i++)
            state.Queue(0, name[i], i == name.Length - 1 && loop, 0f);
    }

    protected SkeletonAnimation? Resolve()
    {
        if (skel == null) skel = GetComponent<SkeletonAnimation>();
        if (skel == null && !_reportedMissing)
        {
            _reportedMissing = true;
            Debug.LogWarning($"{GetType().Name} on \"{gameObject.name}\" has no skeletal animation");
        }
        return skel;
    }
}
