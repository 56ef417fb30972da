using Components.Sound;
using Engine.Animation;
using Engine.UI;

namespace Levels.Lvl4;

/// <summary>
/// One exhibit of the row. A tap picks it: the right one sends the guard away, any other makes him
/// argue and, two seconds later, knocks the exhibit off its pedestal. Only the first tap of the
/// attempt counts. The fall is the default clip of the item's clip animation; the clip calls
/// <see cref="DestroySound"/> as the exhibit hits the floor and <see cref="OnDropped"/> at its end.
/// </summary>
public sealed class ItemController : Behaviour
{
    public const int truth_num = 5;
    public const float t_toDrop = 2f;
    public const string SwitchSound = "Switch";
    public const string BrokeSoundFormat = "broke{0}";

    /// <summary>The number of the tapped item; -1 while nothing has been tapped.</summary>
    public static int choosen_num = -1;

    public int num;
    /// <summary>Switched on when this item is tapped.</summary>
    public GameObject?[] EnableOnClick = Array.Empty<GameObject?>();
    /// <summary>The item's button; its click calls <see cref="Click"/>.</summary>
    public Button? handler;

    public event Action moveComplete = delegate { };
    public event Action onDropped = delegate { };

    ClipAnimation? _fall;

    protected override void Awake() => _fall = GetComponent<ClipAnimation>();

    public void Click()
    {
        if (choosen_num != -1) return;
        SoundManager_Base.Instance?.Play(SwitchSound);
        choosen_num = num;
        foreach (var go in EnableOnClick)
            if (go) go!.SetActive(true);
        if (handler) handler!.interactable = false;

        if (num == truth_num)
        {
            moveComplete();
            return;
        }
        if (Level4Manager.Instance is { } m && m) m.SecurityArgue();
        Invoke(nameof(Drop), t_toDrop);
    }

    /// <summary>Falls off the pedestal and breaks.</summary>
    public void Drop()
    {
        if (!_fall) _fall = GetComponent<ClipAnimation>();
        if (!_fall)
        {
            Debug.LogError($"Level 4 item {num} (\"{gameObject.name}\") has no fall clip");
            return;
        }
        _fall!.Play();
    }

    /// <summary>Called by the fall clip as the item hits the floor.</summary>
    public void DestroySound()
    {
        bool won = Level4Manager.Instance is { } m && m && m.level_complete;
        SoundManager_Base.Instance?.Play(string.Format(BrokeSoundFormat, won ? "1" : "4"));
    }

    /// <summary>Called at the end of the fall clip.</summary>
    public void OnDropped()
    {
        if (choosen_num == num && num != truth_num && Level4Manager.Instance is { } m && m)
        {
            m.SecuritySad();
            m.DropExcepting(num);
        }
        onDropped();
    }
}
