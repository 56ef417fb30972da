/*
 * Tests placing an item on platform spots. DropProtocol.Drop picks the nearest free, active spot
 * within a radius, records the item there, moves it above the spot and plays the set sound;
 * DropProtocol.Lift clears the records of a tag so that the spots are free again. Room builds the
 * spots and the item under one parent, and SoundRig supplies the sound side and the log that the
 * assertions read. The rig must be created before the Room, as it brings the host for the game
 * objects.
 */
using Components.Sound;
using Game.Tests.Sounds;
using Levels.Common;

namespace Game.Tests.Components;

public class DropProtocolTests
{
    /// <summary>
    /// Serves as the reach of a drop, and half of it, 50, as the height at which a placed item sits
    /// above its spot.
    /// </summary>
    const float Rad = 100f;

    /// <summary>Spots under one parent at the given local points, with their own tags "A", "B", ...</summary>
    sealed class Room
    {
        public readonly Transform Parent;
        public readonly PlatformController[] Spots;
        public readonly Transform Item;

        public Room(params (float x, float y)[] points)
        {
            // The parent is moved and scaled so that any world/local mix-up shows.
            Parent = new GameObject("Room").transform;
            // With this scale a local distance of 100 is 200 in world space, so a radius check on
            // world positions would reject drops that the local check accepts.
            Parent.position = new Vector3(300, -200, 0);
            Parent.localScale = new Vector3(2, 2, 1);
            Spots = new PlatformController[points.Length];
            for (int i = 0; i < points.Length; i++)
            {
                var go = new GameObject("Spot" + i, Parent);
                go.transform.localPosition = new Vector3(points[i].x, points[i].y, 0);
                Spots[i] = go.AddComponent<PlatformController>();
                // Spot 0 gets "A", spot 1 "B" and so on. The item is tagged "A" and may still land
                // on spot 1, so a drop does not ask for matching tags.
                Spots[i].data.platformTag = ((char)('A' + i)).ToString();
            }
            Item = new GameObject("Item", Parent) { tag = "A" }.transform;
        }

        /// <summary>
        /// Returns the index of the chosen spot or -1. The depth of 5 differs from the spots' 0, so
        /// an item that stays where it fell can be told from a placed one by z as well.
        /// </summary>
        public int DropAt(float x, float y, string tag = "A")
        {
            Item.localPosition = new Vector3(x, y, 5);
            return DropProtocol.Drop(Spots, Item, tag, Item, Rad, new Vector3(0, Rad * 0.5f, 0));
        }
    }

    /// <summary>
    /// Distances run from the drop point to the spot itself, without the height offset. From (-60,
    /// 80) to spot 0 it is exactly 100, with y = 80.05 about 100.04. The drop at x = 60 is 60 from
    /// spot 0 and 90 from spot 1; at x = 75 both are 75 away.
    /// </summary>
    public static TheoryData<string, float, float, int[], int> Drops => new()
    {
        // why, drop x, drop y, spots already taken, expected spot (-1: stays where it fell)
        { "exactly the radius away counts (inclusive bound)", -60f, 80f, [], 0 },
        { "just beyond the radius does not", -60f, 80.05f, [], -1 },
        { "the nearest of the free spots in reach", 120f, 0f, [], 1 },
        { "a taken spot is skipped for a farther free one", 60f, 0f, [0], 1 },
        { "an exact tie goes to the first in spot order", 75f, 0f, [], 0 },
        { "only taken spots in reach: stays unplaced", 20f, 0f, [0, 1], -1 },
        { "nothing in reach: stays unplaced", 100f, 400f, [], -1 },
    };

    [Theory]
    [MemberData(nameof(Drops))]
    public void A_drop_snaps_to_the_nearest_free_spot_in_reach_or_stays_where_it_fell(string why, float x, float y, int[] taken, int expected)
    {
        using var rig = new SoundRig();
        rig.AddLevel(SoundContent.Effects("Items", PlatformController.SetSound));
        // Spot 2 lies out of reach of every drop but the last rows, so only 0 and 1 compete.
        var room = new Room((0, 0), (150, 0), (150, 200));
        // The "X" tags keep these records apart from the dropped item's "A", which the check for
        // unplaced items searches for.
        foreach (var t in taken) room.Spots[t].data.Set("X" + t, new object());
        if (taken.Length > 0) rig.Base.Stop(); // forget the set sounds of the fixture

        int got = room.DropAt(x, y);

        Assert.True(expected == got, why);
        if (expected < 0)
        {
            Assert.Equal(new Vector3(x, y, 5), room.Item.localPosition);
            Assert.False(rig.Base.IsPlaying(PlatformController.SetSound));
            foreach (var s in room.Spots)
                if (s.data.objectTag == "A") Assert.Fail("an unplaced item sits on a spot");
        }
        else
        {
            var spot = room.Spots[expected];
            Assert.Equal("A", spot.data.objectTag);
            Assert.Same(room.Item, spot.data.item);
            Assert.Equal(spot.transform.localPosition + new Vector3(0, Rad * 0.5f, 0), room.Item.localPosition);
            Assert.True(rig.Base.IsPlaying(PlatformController.SetSound));
        }
    }

    [Fact]
    public void Lifting_clears_every_spot_with_the_tag_and_a_drop_back_plays_ItemSet_again()
    {
        using var rig = new SoundRig();
        rig.AddLevel(SoundContent.Effects("Items", PlatformController.SetSound));
        var room = new Room((0, 0), (400, 0));
        // Two spots now carry "A" once the drop below lands on spot 0. Lift must empty both, and
        // its second call returns false because no record is left.
        room.Spots[1].data.Set("A", room.Item); // a stale record of the same tag elsewhere
        Assert.Equal(0, room.DropAt(10, 10));
        // Silences the first drop's sound, so that hearing it at the end proves the second drop
        // played it.
        rig.Base.Stop();

        Assert.True(DropProtocol.Lift(room.Spots, "A"));
        Assert.All(room.Spots, s => Assert.True(s.data.isEmptyObject));
        Assert.All(room.Spots, s => Assert.Null(s.data.item));
        Assert.False(DropProtocol.Lift(room.Spots, "A"));

        Assert.Equal(0, room.DropAt(-20, 30));
        Assert.True(rig.Base.IsPlaying(PlatformController.SetSound));
    }

    [Fact]
    public void A_switched_off_spot_takes_nothing()
    {
        using var rig = new SoundRig();
        var room = new Room((0, 0), (150, 0));
        room.Spots[0].gameObject.SetActive(false);
        // Spot 0 is nearer, 60 against 90, but inactive, so the item goes to spot 1.
        Assert.Equal(1, room.DropAt(60, 0));
        room.Spots[1].gameObject.SetActive(false);
        // Lifting first rules out that spot 1 is refused for being taken; the -1 that follows then
        // comes from its being switched off.
        DropProtocol.Lift(room.Spots, "A");
        Assert.Equal(-1, room.DropAt(60, 0));
    }

    public static TheoryData<string, string, bool> Checks => new()
    {
        // platform tag, object tag, answer
        { "Vase", "", false },
        { "", "", true },
        { "Vase", "Vase", true },
        { "Vase", "vase", false },
        { "Vase", "Bust", false },
    };

    [Theory]
    [MemberData(nameof(Checks))]
    public void CheckData_compares_the_tags_exactly_and_logs_each_query(string platformTag, string objectTag, bool expected)
    {
        using var rig = new SoundRig(strict: false);
        var spot = new GameObject("Spot").AddComponent<PlatformController>();
        spot.data.platformTag = platformTag;
        // For an empty object tag nothing is set, so those rows test a spot that never held an
        // item.
        if (objectTag.Length > 0) spot.data.Set(objectTag, new object());
        string line = $"Platform[{platformTag}] && Object[{objectTag}]";

        // Reading this property has a side effect: each read writes one log line, so two reads
        // must leave two.
        Assert.Equal(expected, spot.CheckData);
        Assert.Equal(expected, spot.CheckData);
        Assert.Equal(2, rig.Host.Log.Count(l => l == line));
    }

    [Fact]
    public void Around_and_Distance_use_the_local_position()
    {
        using var rig = new SoundRig();
        var room = new Room((30, 40));
        // A 3-4-5 triangle: local (30, 40) is 50 from the origin, while the world position (360,
        // -120) would be about 379 away. Around includes its bound, so 50 passes and 49.9 does
        // not.
        Assert.Equal(50f, room.Spots[0].Distance(Vector2.Zero), 3);
        Assert.True(room.Spots[0].Around(Vector2.Zero, 50f));
        Assert.False(room.Spots[0].Around(Vector2.Zero, 49.9f));
    }
}
