using Components.Sound;

namespace Levels.Common;

/// <summary>
/// One target spot for a dragged item: remembers which item sits on it and tells whether that item
/// is the one that belongs there. The spots and the items of a level share one parent, so every
/// position here is a local position.
/// </summary>
public class PlatformController : Behaviour
{
    public const string SetSound = "ItemSet";

    /// <summary>The spot's record.</summary>
    [Serializable]
    public class Platform
    {
        /// <summary>The tag of the item that belongs on this spot (authored).</summary>
        public string platformTag = "";
        /// <summary>The tag of the item now on the spot; "" while the spot is free.</summary>
        public string objectTag = "";
        /// <summary>The item now on the spot (its item controller).</summary>
        public object? item;

        public bool isEmptyObject => objectTag.Length == 0;

        /// <summary>Whether the item on the spot is the right one. Every query writes one log line.</summary>
        public bool CheckTags
        {
            get
            {
                Debug.LogFormat("Platform[{0}] && Object[{1}]", platformTag, objectTag);
                return string.Equals(platformTag, objectTag, StringComparison.Ordinal);
            }
        }

        public void Instantiate() => Clear();

        public void Clear()
        {
            objectTag = "";
            item = null;
        }

        public void Set(string obj_tag, object _it)
        {
            objectTag = obj_tag ?? "";
            item = _it;
            SoundManager_Base.Instance?.Play(SetSound);
        }
    }

    public Platform data = new();

    /// <summary>True when the item on the spot is the right one.</summary>
    public bool CheckData => data.CheckTags;

    protected override void Awake() => data.Instantiate();

    Vector2 LocalXY
    {
        get
        {
            var p = transform.localPosition;
            return new Vector2(p.X, p.Y);
        }
    }

    /// <summary>Whether <paramref name="obj_pos"/> lies within <paramref name="rad"/> of the spot (inclusive).</summary>
    public bool Around(Vector2 obj_pos, float rad) => Distance(obj_pos) <= rad;

    public float Distance(Vector2 obj_pos) => Vector2.Distance(LocalXY, obj_pos);
}

/// <summary>
/// The drop protocol the item controllers share: lifting an item clears every spot that holds its
/// tag; dropping it snaps it onto the nearest free spot within its search radius, or leaves it where
/// it fell. Kept in one place so the levels that drag items agree on every edge.
/// </summary>
public static class DropProtocol
{
    /// <summary>Drag begins: clears every spot holding <paramref name="tag"/>. True when one did.</summary>
    public static bool Lift(IReadOnlyList<PlatformController?> spots, string tag)
    {
        bool lifted = false;
        for (int i = 0; i < spots.Count; i++)
        {
            var spot = spots[i];
            if (!spot) continue;
            if (string.Equals(spot!.data.objectTag, tag, StringComparison.Ordinal))
            {
                spot.data.Clear();
                lifted = true;
            }
        }
        return lifted;
    }

    /// <summary>
    /// The spot a drop at <paramref name="localPos"/> lands on: the nearest free spot within
    /// <paramref name="rad"/>, the first in spot order on an exact tie; -1 when there is none.
    /// Spots switched off (their object inactive) take nothing.
    /// </summary>
    public static int Target(IReadOnlyList<PlatformController?> spots, Vector2 localPos, float rad)
    {
        int best = -1;
        float bestDistance = float.PositiveInfinity;
        for (int i = 0; i < spots.Count; i++)
        {
            var spot = spots[i];
            if (!spot || !spot!.gameObject.activeInHierarchy) continue;
            if (!spot.data.isEmptyObject || !spot.Around(localPos, rad)) continue;
            float d = spot.Distance(localPos);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = i;
            }
        }
        return best;
    }

    /// <summary>
    /// Drag ends: sets the item on its target spot ("ItemSet" plays) and moves it to the spot's local
    /// position plus <paramref name="snapOffset"/>. Returns the spot's index, or -1 when the item stays put.
    /// </summary>
    public static int Drop(IReadOnlyList<PlatformController?> spots, Transform item, string tag, object controller,
        float rad, Vector3 snapOffset)
    {
        var p = item.localPosition;
        int target = Target(spots, new Vector2(p.X, p.Y), rad);
        if (target < 0) return -1;
        var spot = spots[target]!;
        spot.data.Set(tag, controller);
        item.localPosition = spot.transform.localPosition + snapOffset;
        return target;
    }
}
