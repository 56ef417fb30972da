using System.Globalization;
using Engine.Animation;

namespace Levels.Lvl5;

/// <summary>
/// One door of the shell game. It stands in a slot (<see cref="Position"/>, from 1); a swap plays
/// the clip that carries it to another slot, and the clip's last event reports the new slot.
/// </summary>
public sealed class DoorController : Behaviour
{
    public const string ClipFormat = "lvl5_{0}_to_{1}";
    /// <summary>The last swap index that still starts a swap: 11 swaps in all.</summary>
    public const int max_swap = 10;

    /// <summary>Swaps started so far.</summary>
    public static int num_swap;

    // Every live door, in creation order: a swap looks its pair up here.
    static readonly List<DoorController> Doors = new();

    /// <summary>The door's slot, from 1.</summary>
    public int Position;
    /// <summary>Choosing this door wins.</summary>
    public bool winDoor;
    /// <summary>The door is playing a swap clip.</summary>
    public bool moving;
    /// <summary>Shown while the door stands open.</summary>
    public GameObject? door_light;
    /// <summary>Plays the swap clips.</summary>
    public ClipAnimation? animation;

    public event Action onEndMove = delegate { };

    public bool OpenDoor
    {
        get => door_light && door_light!.activeSelf;
        set
        {
            if (door_light) door_light!.SetActive(value);
        }
    }

    protected override void Awake()
    {
        if (!animation) animation = GetComponent<ClipAnimation>();
        if (!Doors.Contains(this)) Doors.Add(this);
    }

    protected override void OnDestroy() => Doors.Remove(this);

    public void Move(string name)
    {
        moving = true;
        if (animation) animation!.Play(name);
    }

    /// <summary>The end event of every swap clip: the door now stands in slot <paramref name="pos"/>.</summary>
    public void EndMove(int pos)
    {
        Position = pos;
        moving = false;
        onEndMove();
    }

    public static string ClipName(int from, int to) =>
        string.Format(CultureInfo.InvariantCulture, ClipFormat, from, to);

    /// <summary>One swap: two different slots drawn at random, and the doors standing there trade places.</summary>
    public static void SwapDoors()
    {
        num_swap += 1;
        int n = Doors.Count;
        if (n < 2)
        {
            Debug.LogError($"Level 5: {n} door(s) to swap; a swap needs two");
            return;
        }
        int d1 = Random.Range(1, n + 1);
        int d2 = Random.Range(1, n + 1);
        while (d2 == d1) d2 = Random.Range(1, n + 1);

        var first = At(d1);
        var second = At(d2);
        if (first is null || second is null)
        {
            Debug.LogError($"Level 5: no door stands in slot {(first is null ? d1 : d2)}; the swap is skipped");
            return;
        }
        first.Move(ClipName(d1, d2));
        second.Move(ClipName(d2, d1));
    }

    /// <summary>The first door standing in slot <paramref name="position"/>, or none.</summary>
    public static DoorController? At(int position)
    {
        for (int i = 0; i < Doors.Count; i++)
            if (Doors[i] && Doors[i].Position == position) return Doors[i];
        return null;
    }

    public static void DropSwapNums() => num_swap = 0;

    /// <summary>Forgets the doors and the count (tests; a new run).</summary>
    internal static void ResetStatics()
    {
        Doors.Clear();
        num_swap = 0;
    }
}
