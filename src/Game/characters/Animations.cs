using Engine.Animation;

namespace Game.Objects;

/// <summary>A set of interchangeable animation names of one character (its idles, its runs...).
/// Playing the set picks one at random; the idle set counts its loops and picks again after MAX_iters.</summary>
[Serializable]
public class Animations
{
    /// <summary>Shared by every character: any forced animation stops all idle counting until a set is played again.</summary>
    public static bool iter_inc_allow = true;

    public string[] Names = [];
    public float TimeScale = 1f;
    public int MAX_iters = 1;
    int _iter;

    public event Action<Animations> Play = delegate { };

    SkeletonAnimation? _counted;

    public Animations() { }

    public Animations(int maxIters, float timeScale, params string[] names)
    {
        Names = names;
        MAX_iters = maxIters;
        TimeScale = timeScale;
    }

    public int iter
    {
        get => _iter;
        set
        {
            if (!iter_inc_allow) return;
            _iter = value;
            if (_iter == MAX_iters)
            {
                _iter = 0;
                Play(this);
            }
        }
    }

    public bool Contains(string name)
    {
        var names = Names;
        for (int i = 0; i < names.Length; i++)
            if (string.Equals(names[i], name, StringComparison.Ordinal)) return true;
        return false;
    }

    /// <summary>Counts completions of this set's names on <paramref name="sa"/> (every loop counts).</summary>
    public void Initialize(SkeletonAnimation sa)
    {
        if (ReferenceEquals(_counted, sa)) return;
        if (_counted != null) _counted.AnimationState.Complete -= OnComplete;
        _counted = sa;
        sa.AnimationState.Complete += OnComplete;
    }

    void OnComplete(TrackEntry entry)
    {
        if (Contains(entry.Animation.Name)) iter = iter + 1;
    }

    /// <summary>Plays a random name of the set, looping, and leaves the set's speed on the character.</summary>
    public void PlayNew(SkeletonAnimation sa)
    {
        sa.timeScale = TimeScale;
        if (Names.Length == 0)
        {
            Debug.LogWarning($"Animations: an empty set was played on \"{sa.gameObject.name}\"");
            return;
        }
        sa.AnimationState.Play(0, Names[Random.Range(0, Names.Length)], true);
    }
}
