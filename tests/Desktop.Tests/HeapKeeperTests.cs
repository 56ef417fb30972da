using Engine.RaylibBackend;

namespace Desktop.Tests;

/// <summary>When the window gives memory back: after a burst of allocation has settled, not during it, not for crumbs.</summary>
public sealed class HeapKeeperTests
{
    const long MB = 1024 * 1024;

    /// <summary>Bytes allocated in each frame, one entry per frame; runs of the same figure written as (bytes, frames).</summary>
    public static TheoryData<string, (long Bytes, int Frames)[], int[]> Cases => new()
    {
        // A load's burst, then quiet: one collection, a settle-time after the burst ends.
        { "burst then quiet", [(2 * MB, 6), (0, 40)], [6 + HeapKeeper.QuietFrames] },
        // Still allocating (a long raster run): no pause in the middle of it.
        { "busy throughout", [(MB, 100)], [] },
        // Steady frames allocating a little now and then never add up to a collection's worth.
        { "crumbs", [(1024, 300)], [] },
        // Under the burst size, quiet or not.
        { "small burst", [(HeapKeeper.BurstBytes - MB, 1), (0, 100)], [] },
        // Two bursts far apart: one collection each.
        { "two bursts", [(10 * MB, 1), (0, 50), (10 * MB, 1), (0, 50)], [1 + HeapKeeper.QuietFrames, 52 + HeapKeeper.QuietFrames] },
        // Small allocations that keep coming delay it until they stop.
        { "trickle after burst", [(10 * MB, 1), (HeapKeeper.QuietBytes * 2, 20), (0, 40)], [21 + HeapKeeper.QuietFrames] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Collects_once_a_burst_has_settled(string name, (long Bytes, int Frames)[] frames, int[] expected)
    {
        long allocated = 0;
        var at = new List<int>();
        var frame = 0;
        var keeper = new HeapKeeper(() => allocated, () => at.Add(frame));
        foreach (var (bytes, count) in frames)
            for (var i = 0; i < count; i++)
            {
                frame++;
                allocated += bytes;
                keeper.EndFrame();
            }
        Assert.True(expected.SequenceEqual(at), $"{name}: collected at frames [{string.Join(", ", at)}], expected [{string.Join(", ", expected)}]");
    }

    [Fact]
    public void A_collection_asked_for_starts_the_count_again()
    {
        long allocated = 0;
        var collections = 0;
        var keeper = new HeapKeeper(() => allocated, () => collections++);
        allocated += 20 * MB;
        keeper.EndFrame();
        keeper.CollectNow();   // a scene came in
        for (var i = 0; i < 100; i++) keeper.EndFrame();
        Assert.Equal(1, collections);
    }
}
