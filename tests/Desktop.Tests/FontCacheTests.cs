/*
 * Drives FontCache with callbacks that stand in for the GPU: one hands out numbered textures, one
 * records uploads, one records unloads. The tests ask for glyph sets by font, size and text, then
 * compare the cache's counters with these records. xUnit creates the class anew for each test, so
 * counts and texture ids start afresh. Frames pass only when a test calls EndFrame.
 */
using Engine.RaylibBackend.Graphics;
using Engine.Rendering;
using Raylib_cs;

namespace Desktop.Tests;

/// <summary>The glyph cache with a pretend GPU: which glyphs it rasterises, where they go, and when pages go.</summary>
public sealed class FontCacheTests : IDisposable
{
    readonly string _font = AssetFolder.PathOf("fonts", "Arimo-Regular.ttf")!;
    readonly List<string> _log = new();
    readonly Dictionary<uint, int> _pages = new();     // texture id -> side
    readonly List<(uint Page, Rectangle Rect)> _uploads = new();
    readonly List<uint> _unloads = new();
    readonly FontCache _cache;
    /// <summary>
    /// Ids start at 1 because OpenGL uses 0 for no texture.
    /// </summary>
    uint _nextId = 1;

    public FontCacheTests()
    {
        _cache = new FontCache(_log.Add,
            side =>
            {
                var t = new Texture2D { Id = _nextId++, Width = side, Height = side };
                _pages[t.Id] = side;
                return t;
            },
            (page, rect, texels) =>
            {
                // Each pixel carries two values, so a 10 by 12 rectangle must come with 240.
                Assert.Equal((int)rect.Width * (int)rect.Height * 2, texels.Length);
                _uploads.Add((page.Id, rect));
            },
            t => _unloads.Add(t.Id));
    }

    public void Dispose() => _cache.Dispose();

    [Fact]
    public void A_text_at_a_new_size_costs_only_its_own_new_characters()
    {
        var set = _cache.Get(_font, 30, "Hello")!;
        Assert.Equal(5, _cache.RasterizedGlyphs);          // ? H e l o
        Assert.Same(set, _cache.Get(_font, 30, "Hello"));
        Assert.Equal(5, _cache.RasterizedGlyphs);
        // 29.5 falls into the same size step as 30, so H, e and l are already there.
        _cache.Get(_font, 29.5f, "Help");                  // the same set: only p is new
        Assert.Equal(6, _cache.RasterizedGlyphs);

        var bigger = _cache.Get(_font, 90, "Hello")!;
        Assert.NotSame(set, bigger);
        Assert.True(bigger.PixelSize > set.PixelSize);
        // The larger size shares no glyphs with the smaller one: 6 so far plus ?, H, e, l and o
        // make 11.
        Assert.Equal(11, _cache.RasterizedGlyphs);
        Assert.Empty(_log);
        Assert.All(_uploads, u => Assert.True(u.Rect.X + u.Rect.Width <= _pages[u.Page] && u.Rect.Y + u.Rect.Height <= _pages[u.Page]));
    }

    [Fact]
    public void Control_characters_are_never_rasterised_and_characters_the_font_lacks_show_its_question_mark()
    {
        var set = _cache.Get(_font, 40, "a\nb\t\u4E2D")!;
        Assert.Equal(3, _cache.RasterizedGlyphs);          // ? a b
        Assert.Equal(set.GlyphOf('?'), set.GlyphOf('\u4E2D'));
        Assert.NotEqual(set.GlyphOf('?'), set.GlyphOf('a'));
    }

    [Fact]
    public void A_number_popping_in_from_nothing_to_a_headline_meets_few_sizes()
    {
        var sets = new HashSet<GlyphSet>();
        // Growing by one percent from 2 to 400 makes over 500 requests, so the limit of 40 sets
        // holds only if neighbouring sizes share one.
        for (var px = 2f; px < 400f; px *= 1.01f) sets.Add(_cache.Get(_font, px, "13")!);
        // Each size at most once, and above the small sizes in steps of about a fifth.
        Assert.True(sets.Count <= 40, $"{sets.Count} sizes");
        Assert.Equal(sets.Count * 3, _cache.RasterizedGlyphs);   // ? 1 3 in each
    }

    [Fact]
    public void Sets_unused_for_a_while_are_unloaded_with_their_pages()
    {
        _cache.IdleFrames = 30;
        _cache.Get(_font, 200, "Museum Night");
        _cache.Get(_font, 20, "menu");
        Assert.Equal(2, _cache.Count);
        for (var f = 0; f < 60; f++)
        {
            // Asking for the set again counts as use. The 200 pixel set is not asked for again and
            // passes its 30 idle frames within the 60 of the loop.
            _cache.Get(_font, 20, "menu");                 // still drawn every frame
            _cache.EndFrame();
        }
        Assert.Equal(1, _cache.Count);
        Assert.NotEmpty(_unloads);
        _cache.Dispose();
        // Comparing sorted ids catches a page that was never unloaded as well as one unloaded
        // twice. The class's own Dispose then disposes the cache again, so a repeated call has to
        // be harmless.
        Assert.Equal(_pages.Keys.Order(), _unloads.Order());
    }

    [Fact]
    public void A_missing_font_is_reported_once_and_draws_nothing()
    {
        Assert.Null(_cache.Get("/no/such/font.ttf", 30, "a"));
        // The second request differs in size and text but names the same file, so the single log
        // entry shows that the report is made per font file.
        Assert.Null(_cache.Get("/no/such/font.ttf", 60, "b"));
        Assert.Single(_log);
        Assert.Empty(_pages);
    }
}
