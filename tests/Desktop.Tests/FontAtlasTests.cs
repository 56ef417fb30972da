using Engine.RaylibBackend.Graphics;

namespace Desktop.Tests;

public class FontAtlasTests
{
    public static TheoryData<string, (int W, int H)[]> Glyphs => new()
    {
        // The splash title at 272 px: raylib's own atlas lost its last three letters.
        { "headline", [(120, 272), (150, 210), (236, 250), (214, 262), (150, 190), (160, 270), (170, 262), (70, 262), (230, 190), (140, 195), (130, 250), (150, 190)] },
        { "many small", Enumerable.Range(0, 445).Select(i => (8 + i % 13, 20 + i % 7)).ToArray() },
        { "one wider than the smallest atlas", [(300, 40), (10, 10)] },
        { "empty glyphs", [(0, 0), (12, 30), (0, 0)] },
        { "a single tall one", [(20, 900)] },
    };

    [Theory]
    [MemberData(nameof(Glyphs))]
    public void Every_glyph_gets_its_own_padded_place_inside_the_atlas(string name, (int W, int H)[] sizes)
    {
        var at = new (int X, int Y)[sizes.Length];
        var (width, height) = FontAtlas.Pack(sizes, at);

        Assert.True(width is > 0 and <= FontAtlas.MaxSide && (width & (width - 1)) == 0, $"{name}: width {width}");
        const int p = FontAtlas.Padding;
        for (var i = 0; i < sizes.Length; i++)
        {
            Assert.True(at[i].X >= p && at[i].Y >= p, $"{name}: glyph {i} at {at[i]} lacks its padding");
            Assert.True(at[i].X + sizes[i].W + p <= width && at[i].Y + sizes[i].H + p <= height, $"{name}: glyph {i} leaves the {width}x{height} atlas");
            for (var j = 0; j < i; j++)
            {
                var apart = at[i].X >= at[j].X + sizes[j].W + 2 * p || at[j].X >= at[i].X + sizes[i].W + 2 * p
                    || at[i].Y >= at[j].Y + sizes[j].H + 2 * p || at[j].Y >= at[i].Y + sizes[i].H + 2 * p;
                Assert.True(apart, $"{name}: glyphs {j} and {i} overlap or share padding");
            }
        }
    }
}
