using Engine.Rendering;
using MuseumNight;

namespace Desktop.Tests;

public class UnusedArtTests
{
    /// <summary>Every SVG under assets/art, as the paths sprites are loaded by ("levels/level01/spot_lit.svg").</summary>
    static IEnumerable<string> AllArt()
    {
        var root = AssetFolder.PathOf("art", "")!;
        return Directory.GetFiles(root, "*.svg", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(root, f).Replace('\\', '/'))
            .OrderBy(p => p, StringComparer.Ordinal);
    }

    // Paths are put together while the game builds itself (a folder constant, a stone's number, a
    // dark or lit variant, a rig's parts), so the check builds it: every scene, every template, and
    // the executable's demo, and notes what they ask for. The sprite cache is kept: rigs are built
    // once per run and hold their parts, whichever test built them first.
    [Fact]
    public void Every_picture_under_assets_art_is_asked_for_by_some_scene_template_or_rig()
    {
        DemoScene.Register();
        try { ContentWalk.Visit((_, _) => { }); }
        finally { SceneRegistry.Unregister(DemoScene.Path); }
        var asked = Sprite.RequestedPaths.ToHashSet(StringComparer.Ordinal);

        var unused = AllArt().Where(a => !asked.Contains(a)).ToList();
        Assert.True(unused.Count == 0, $"{unused.Count} art files nothing draws (remove them, or use them): {string.Join(", ", unused)}");
        Assert.Contains("characters/thief/head.svg", asked);   // the rigs' parts are asked for too
    }
}
