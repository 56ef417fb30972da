/*
 * Checks how sprites and fonts are loaded from an asset folder and cached. Each test runs against
 * a temporary folder holding one good SVG, one cut-off SVG and a small font file. The constructor
 * points the static AssetFolder.Root at it, and Dispose puts the old root back. Because the sprite
 * and font caches are static too, both ends clear them, or entries from one folder would reach
 * tests that use another.
 */
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class SpriteAssetTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "mn-sprites-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the root as it was before
    /// the switch.
    /// </summary>
    readonly string? _oldRoot = AssetFolder.Root;

    public SpriteAssetTests()
    {
        Directory.CreateDirectory(Path.Combine(_dir, "art", "props"));
        Directory.CreateDirectory(Path.Combine(_dir, "fonts"));
        File.WriteAllText(Path.Combine(_dir, "art", "props", "vase.svg"),
            "<svg xmlns='http://www.w3.org/2000/svg' width='120' height='240' data-pivot='60 240'><path d='M0 0'/></svg>");
        // The tag never closes, so the file exists but has no readable header.
        File.WriteAllText(Path.Combine(_dir, "art", "props", "broken.svg"), "<svg width='10'");
        File.WriteAllBytes(Path.Combine(_dir, "fonts", "Neucha.ttf"), [0, 1, 0, 0]);
        AssetFolder.Root = _dir;
        Sprite.ClearCache();
        Font.ClearCache();
    }

    public void Dispose()
    {
        AssetFolder.Root = _oldRoot;
        Sprite.ClearCache();
        Font.ClearCache();
        Directory.Delete(_dir, true);
    }

    [Fact]
    public void LoadsSizeAndPivotOnceFromTheArtFolder()
    {
        new HeadlessHost();
        var vase = Sprite.Load("props/vase.svg")!;
        // The pivot '60 240' counts from the top-left of a 120 x 240 drawing: 60 / 120 = 0.5
        // across, and 1 - 240 / 240 = 0 up from the bottom.
        Assert.Equal((120f, 240f, new Vector2(0.5f, 0f)), (vase.width, vase.height, vase.pivot));
        Assert.Equal(("props/vase.svg", "vase"), (vase.path, vase.name));
        Assert.Equal(Path.Combine(_dir, "art", "props", "vase.svg"), vase.filePath);
        Assert.Null(vase.svgText);
        Assert.Same(vase, Sprite.Load("props/vase.svg"));
    }

    [Fact]
    public void MissingArtFailsLoudlyInTestsAndIsSkippedInTheGame()
    {
        new HeadlessHost(strict: true);
        var e = Assert.Throws<MissingContentException>(() => Sprite.Load("props/nothing.svg"));
        Assert.Equal(("sprite", "props/nothing.svg"), (e.Kind, e.ContentName));
        Assert.Throws<MissingContentException>(() => Font.Load("Nope.ttf"));

        // In the game each is logged once and stands in as a missing-art sprite, which the backend marks.
        var host = new HeadlessHost(strict: false);
        Sprite.ClearCache();
        foreach (var path in new[] { "props/nothing.svg", "props/broken.svg" })
        {
            var missing = Sprite.Load(path);
            Assert.True(missing.isMissing);
            Assert.Null(missing.filePath);
            Assert.Equal((Sprite.MissingSize, Sprite.MissingSize), (missing.width, missing.height));
            Assert.Same(missing, Sprite.Load(path));
            Assert.Single(host.Log, l => l.Contains(path));
        }
        Assert.False(Sprite.Load("props/vase.svg").isMissing);
        Assert.NotNull(Font.Load("Neucha.ttf")?.filePath);
    }

    [Fact]
    public void GeneratedArtIsKeptByKey()
    {
        var a = Sprite.FromSvgText("gen/dot", "<svg width='8' height='8'><circle r='4'/></svg>");
        // The key alone decides: the 99-wide text is ignored and the first sprite, 8 wide, comes
        // back.
        Assert.Same(a, Sprite.FromSvgText("gen/dot", "<svg width='99' height='99'/>"));
        Assert.Equal((8f, null as string), (a.width, a.filePath));
        Assert.Contains("circle", a.svgText);
    }
}
