using Engine.Rendering;
using Game.Tests.Support;

namespace Game.Tests.Framework;

/// <summary>
/// The HUD owns the top of every room: its discs follow the top corners at any aspect and the
/// countdown sits at the top centre, so no prop may reach into that band, wherever the room puts it.
/// </summary>
public class HudBandTests
{
    // Canvas units from the top edge that the HUD's discs take, and the countdown's box at the top centre.
    const float Band = 180f, CountdownHalfWidth = 120f, CountdownDepth = 270f;

    /// <summary>Things that hang from the ceiling on a cord, chain or rod: only that thin line crosses the
    /// band, and it passes behind the discs.</summary>
    static readonly string[] Hanging =
    {
        "Level3/Thread", "Level3/Thread/Lamp/Shade",   // the lamp on its thread
        "Level/Corridor/Boulder/Part/Art",             // the boulder on its chain
        "Level/Picture/PreLevel/Chandelier",           // the chandelier on its rod
        "Level/Items/Rope",                            // the trap's rope
    };

    public static IEnumerable<object[]> Rooms() =>
        Enumerable.Range(1, 13).Select(n => LvlManager.LevelPath(n)).Append(LvlManager.EggPath).Select(p => new object[] { p });

    [Theory]
    [MemberData(nameof(Rooms))]
    public void No_prop_reaches_into_the_band_the_HUD_owns(string scene)
    {
        using var scope = new HostScope(GameHost.Create());
        var op = GameBoot.Start(scene);
        Assert.True(scope.Host.RunUntil(() => op.isDone, 5f));
        scope.Host.Step(3);
        var cam = Camera.main!;
        float unit = cam.orthographicSize / 562.5f, top = cam.transform.position.Y + cam.orthographicSize;
        float band = top - Band * unit, countdownBottom = top - CountdownDepth * unit, mid = cam.transform.position.X;
        var roots = SceneManager.GetActiveScene().GetRootGameObjects();
        bool countdown = roots.Any(r => r.GetComponentInChildren<Timer>(true) is not null);

        var faults = new List<string>();
        var found = new List<SpriteRenderer>();
        foreach (var root in roots)
        {
            root.GetComponentsInChildren(found, true);
            foreach (var sr in found)
            {
                if (sr.sprite is null || !sr.TryGetWorldBounds(out var b)) continue;
                // Walls and backgrounds run under the HUD by design; so does what waits above the screen.
                if (b.width >= 1900f * unit || b.yMin >= top) continue;
                string path = PathOf(sr.transform);
                if (Hanging.Contains(path)) continue;
                if (b.yMax > band + 1f)
                    faults.Add($"{path} reaches y {b.yMax:0} (the band starts at {band:0})");
                else if (countdown && b.yMax > countdownBottom + 1f && b.xMax > mid - CountdownHalfWidth * unit && b.xMin < mid + CountdownHalfWidth * unit)
                    faults.Add($"{path} reaches y {b.yMax:0} under the countdown (free down to {countdownBottom:0})");
            }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    static string PathOf(Transform t) => t.parent is null ? t.name : PathOf(t.parent) + "/" + t.name;
}
