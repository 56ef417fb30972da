/*
 * Checks how FontAtlas.Pages packs glyph boxes into square texture pages, using sizes alone and no
 * font or GPU. Each case places its glyphs in order and notes the side of each page as it is
 * begun. A second pass then checks that each glyph lies inside its page with its padding and keeps
 * clear of the glyphs placed before it.
 */
using Engine.RaylibBackend.Graphics;

namespace Desktop.Tests;

public class FontAtlasTests
{
    public static TheoryData<string, int, int, (int W, int H)[], int> Glyphs => new()
    {
        // The splash title at 272 px: raylib's own atlas lost its last three letters.
        { "headline, a small first page", 512, 1024, [(120, 272), (150, 210), (236, 250), (214, 262), (150, 190), (160, 270), (170, 262), (70, 262), (230, 190), (140, 195), (130, 250), (150, 190)], 1 },
        { "many small, over several pages", 256, 256, Enumerable.Range(0, 445).Select(i => (8 + i % 13, 20 + i % 7)).ToArray(), 2 },
        { "one wider than a page", 256, 256, [(300, 40), (10, 10)], 1 },
        { "empty glyphs", 256, 256, [(0, 0), (12, 30), (0, 0)], 1 },
        { "a single tall one", 256, 256, [(20, 900)], 1 },
    };

    [Theory]
    [MemberData(nameof(Glyphs))]
    public void Every_glyph_gets_its_own_padded_place_inside_a_page(string name, int firstSide, int side, (int W, int H)[] sizes, int pagesAtLeast)
    {
        var pages = new FontAtlas.Pages(firstSide, side);
        var placed = new (int Page, int X, int Y)[sizes.Length];
        var sides = new List<int>();
        for (var i = 0; i < sizes.Length; i++)
        {
            var page = pages.Place(sizes[i].W, sizes[i].H, out var x, out var y, out var newSide);
            // A positive newSide means this call began a page. Sides are added in that order, so
            // the page number returned by Place is also the index into the list.
            if (newSide > 0) sides.Add(newSide);
            placed[i] = (page, x, y);
        }

        Assert.Equal(pages.Count, sides.Count);   // every page begun was announced
        const int p = FontAtlas.Padding;
        for (var i = 0; i < sizes.Length; i++)
        {
            var (page, x, y) = placed[i];
            var s = sides[page];
            // A power of two shares no bit with the number below it: 256 & 255 is 0, while 300 &
            // 299 is 296. A page may be larger than asked, as the 300 wide glyph needs with a side
            // of 256.
            Assert.True(s >= (page == 0 ? firstSide : side) && (s & (s - 1)) == 0, $"{name}: page side {s}");
            Assert.True(x >= p && y >= p, $"{name}: glyph {i} at {x},{y} lacks its padding");
            Assert.True(x + sizes[i].W + p <= s && y + sizes[i].H + p <= s, $"{name}: glyph {i} leaves its {s} page");
            for (var j = 0; j < i; j++)
            {
                if (placed[j].Page != page) continue;
                // Two boxes are apart if a gap on one axis holds the padding of both, hence twice
                // p. Touching paddings pass, as the comparison includes equality.
                var apart = x >= placed[j].X + sizes[j].W + 2 * p || placed[j].X >= x + sizes[i].W + 2 * p
                    || y >= placed[j].Y + sizes[j].H + 2 * p || placed[j].Y >= y + sizes[i].H + 2 * p;
                Assert.True(apart, $"{name}: glyphs {j} and {i} overlap or share padding");
            }
        }
        Assert.True(pages.Count >= pagesAtLeast, $"{name}: {pages.Count} pages");
    }
}
