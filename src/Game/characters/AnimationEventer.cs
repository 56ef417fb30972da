using Engine.Animation;

namespace Game.Animation;

/// <summary>Turns the named events of a scene's clips into game callbacks. Clips call <see cref="PlayAction"/>
/// with the event's name; the scene's code registers what each name does.</summary>
public class AnimationEventer : Behaviour
{
    public ClipAnimation? anim;
    public Animator? animator;
    // Room for a scene's usual handful of names, so registering them in play allocates nothing.
    public readonly Dictionary<string, Action> action_list = new(8, StringComparer.Ordinal);

    public int ActionCount => action_list.Count;

    protected override void Awake() => Instantiate();

    /// <summary>Takes the clip components from the own object when none is set.</summary>
    public void Instantiate()
    {
        if (anim != null || animator != null) return;
        anim = GetComponent<ClipAnimation>();
        animator = GetComponent<Animator>();
    }

    /// <summary>The first registration of a name wins; later ones are ignored.</summary>
    public void AddAction(string name, Action act) => action_list.TryAdd(name, act);

    public void RewriteAction(string name, Action act)
    {
        action_list.Remove(name);
        action_list.Add(name, act);
    }

    public void PlayAction(string name)
    {
        if (action_list.TryGetValue(name, out var act)) act();
    }
}
