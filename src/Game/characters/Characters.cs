using Engine.Animation;

namespace Game.Objects;

/// <summary>Puts the game's characters into a scene: an object with the skeleton, the character component and
/// its default animation sets, idling in "statick" until the level says otherwise.</summary>
public static class Characters
{
    public const string Idle = "statick";

    public static Security CreateGuard(Transform? parent, Vector3 position, float scale = 1f, string name = "Security", int sortingOrder = 0)
    {
        var guard = Place(name, parent, position, scale, GuardRig.Data, sortingOrder).gameObject.AddComponent<Security>();
        GuardRig.DefaultSets(guard);
        return guard;
    }

    public static Thief CreateThief(Transform? parent, Vector3 position, float scale = 1f, string name = "Thief", int sortingOrder = 0)
    {
        var thief = Place(name, parent, position, scale, ThiefRig.Data, sortingOrder).gameObject.AddComponent<Thief>();
        ThiefRig.DefaultSets(thief);
        return thief;
    }

    /// <summary>The monster is driven like the guard (levels hold him as a <see cref="Security"/>).</summary>
    public static Security CreateMonster(Transform? parent, Vector3 position, float scale = 1f, string name = "Monster", int sortingOrder = 0)
    {
        var monster = Place(name, parent, position, scale, MonsterRig.Data, sortingOrder).gameObject.AddComponent<Security>();
        MonsterRig.DefaultSets(monster);
        return monster;
    }

    /// <summary>The loot sack of the black room: a plain skeleton, no character component.</summary>
    public static SkeletonAnimation CreateBag(Transform? parent, Vector3 position, float scale = 1f, string name = "Bag", int sortingOrder = 0) =>
        Place(name, parent, position, scale, BagRig.Data, sortingOrder);

    /// <summary>A bare skeleton of any rig on a new object: for second copies of a character (a thief that drops
    /// in, a landing) that a level drives directly.</summary>
    public static SkeletonAnimation Place(string name, Transform? parent, Vector3 position, float scale, SkeletonData data,
        int sortingOrder = 0, string? animation = Idle, bool loop = true)
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = position;
        go.transform.localScale = new Vector3(scale, scale, 1f);
        var sa = go.AddComponent<SkeletonAnimation>();
        sa.sortingOrder = sortingOrder;
        sa.skeletonData = data;
        sa.animationName = animation != null && data.FindAnimation(animation) != null ? animation : null;
        sa.loop = loop;
        return sa;
    }
}
