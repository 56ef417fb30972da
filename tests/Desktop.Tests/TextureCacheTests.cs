/*
 * Drives TextureCache with a real SvgRasterizer, but with delegates in place of the GPU that hand
 * out ids and record uploads and unloads for the tests to read. Time passes by calls to EndFrame,
 * which also uploads background work and lets old textures go. Want gathers requests and
 * RasterizeRequested makes those with nothing to stand in for them; Prefetch leaves its art to the
 * background, and FinishBackground waits until that work has arrived. A change of scene is
 * EndScene, then the new scene's requests, then DropUnkept.
 */
using Engine.RaylibBackend.Graphics;
using Raylib_cs;

namespace Desktop.Tests;

/// <summary>The texture cache with a pretend GPU: which rasters it makes, keeps and lets go.</summary>
public sealed class TextureCacheTests : IDisposable
{
    const string Svg = "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"100\" height=\"50\"><rect width=\"100\" height=\"50\" rx=\"6\" fill=\"#f00\"/></svg>";

    readonly List<string> _log = new();
    /// <summary>
    /// Holds whole uploads and the empty textures made for bands alike, in order of creation and
    /// with padding included in the sizes.
    /// </summary>
    readonly List<(uint Id, int W, int H)> _uploads = new();
    readonly List<uint> _unloads = new();
    readonly SvgRasterizer _svg;
    readonly TextureCache _cache;
    /// <summary>
    /// Ids count up from 1 in order of creation, so a test can name a texture by its turn. Local
    /// caches draw on the same counter, which keeps ids distinct within a test.
    /// </summary>
    uint _nextId = 1;

    public TextureCacheTests()
    {
        // Problems end up in _log, so a test can check that a failure was reported once, or that
        // there was none.
        _svg = new SvgRasterizer(_log.Add);
        _cache = new TextureCache(_svg,
            bitmap =>
            {
                var t = new Texture2D { Id = _nextId++, Width = bitmap.Width, Height = bitmap.Height };
                _uploads.Add((t.Id, t.Width, t.Height));
                return t;
            },
            t => _unloads.Add(t.Id),
            // Big background rasters go up in bands into a texture made empty first.
            (w, h) =>
            {
                var t = new Texture2D { Id = _nextId++, Width = w, Height = h };
                _uploads.Add((t.Id, w, h));
                return t;
            },
            (_, _, _, _) => { });
    }

    public void Dispose()
    {
        // The cache works through the rasterizer, so it is disposed before it.
        _cache.Dispose();
        _svg.Dispose();
    }

    /// <summary>
    /// Asks for the shared art at ppu pixels per unit. When no texture of the key exists yet,
    /// TryGet makes one on the spot, which the tests use to set up a first texture.
    /// </summary>
    bool Get(string key, float ppu, out Texture2D t, float w = 100, float h = 50) => _cache.TryGet(key, null, Svg, w, h, ppu, out t);

    [Fact]
    public void Scales_in_one_bucket_share_a_texture_and_a_new_bucket_comes_from_the_background_while_the_old_stands_in()
    {
        Assert.True(Get("a", 0.9f, out var first));
        Assert.True(Get("a", 0.98f, out var same));
        Assert.Equal(first.Id, same.Id);
        // 100x50 units at scale 1, with a texel of padding on every side.
        Assert.Equal((102, 52), (_uploads[0].W, _uploads[0].H));

        // 1.9 falls in the bucket made at scale 2, hence the later upload of 100 x 2 + 2 by 50 x 2
        // + 2. Since scale 1 is there to stand in, RasterizeRequested does not make the new one at
        // once.
        _cache.Want("a", null, Svg, 100, 50, 1.9f);
        _cache.RasterizeRequested();
        Assert.True(Get("a", 1.9f, out var standIn));
        Assert.Equal(first.Id, standIn.Id);               // no frame waits for the new scale
        Assert.Equal(1, _cache.RasterCount);

        _cache.FinishBackground();
        Assert.True(Get("a", 1.9f, out var bigger));
        Assert.NotEqual(first.Id, bigger.Id);
        Assert.Equal((202, 102), (_uploads[1].W, _uploads[1].H));

        // Drawn only at the new scale, the old one goes soon, long before art nobody draws would.
        for (var frame = 0; frame <= TextureCache.ReplacedFrames + 30; frame++)
        {
            // Drawing before EndFrame marks the new texture as used in that frame while the old
            // one ages. The 30 frames beyond the limit allow for the unload coming a little later.
            Get("a", 1.9f, out _);
            _cache.EndFrame();
        }
        Assert.Equal(new[] { first.Id }, _unloads);
    }

    [Fact]
    public void Art_asked_for_ahead_is_made_in_the_background_and_kept_until_the_scene_changes()
    {
        // With so low an idle limit, sixty undrawn frames would be enough to unload ordinary art,
        // so its staying shows that the prefetch holds it.
        _cache.IdleFrames = 10;
        _cache.Prefetch("later", null, Svg, 100, 50, 1f);
        Assert.Empty(_uploads);
        _cache.FinishBackground();
        Assert.Single(_uploads);
        for (var frame = 0; frame < 60; frame++) _cache.EndFrame();
        Assert.Empty(_unloads);                           // hidden all along, and still there
        Assert.True(Get("later", 1f, out var t));
        Assert.Equal(_uploads[0].Id, t.Id);

        // Ends the hold, after which the idle limit applies to this texture as to any other.
        _cache.EndScene();
        for (var frame = 0; frame < 60; frame++) _cache.EndFrame();
        Assert.Equal(new[] { t.Id }, _unloads);
    }

    [Fact]
    public void A_new_scene_lets_go_of_the_last_scenes_art_at_once_and_keeps_what_it_shows_too()
    {
        Assert.True(Get("old only", 1f, out var oldOnly));
        Assert.True(Get("both", 1f, out var both));
        _cache.Prefetch("asked by the old scene", null, Svg, 100, 50, 1f);   // still on its way

        // The order matters: EndScene ends the old holds, the new scene's Prefetch claims "both"
        // again, and DropUnkept then unloads what nobody claimed. Dropping before the claim would
        // lose the shared texture and make it a second time.
        _cache.EndScene();
        _cache.Prefetch("both", null, Svg, 100, 50, 1f);
        _cache.DropUnkept();
        Assert.Equal(new[] { oldOnly.Id }, _unloads);     // no frame holds both scenes' art
        Assert.True(Get("both", 1f, out var kept));
        Assert.Equal(both.Id, kept.Id);

        // What the last scene asked for ahead arrives unkept and goes once unused.
        _cache.IdleFrames = 10;
        _cache.FinishBackground();
        for (var frame = 0; frame < 60; frame++)
        {
            Get("both", 1f, out _);
            _cache.EndFrame();
        }
        // The two are the old scene's own art and its late prefetch; "both" was drawn in each
        // frame and stays.
        Assert.Equal(2, _unloads.Count);
        Assert.True(Get("both", 1f, out kept));
        Assert.Equal(both.Id, kept.Id);
    }

    [Fact]
    public void A_big_background_raster_goes_up_a_band_of_rows_a_frame_and_is_used_once_complete()
    {
        const string wide = "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"3000\" height=\"1500\"><rect width=\"3000\" height=\"1500\" rx=\"40\" fill=\"#0f0\"/></svg>";
        var created = new List<(uint Id, int W, int H)>();
        var bands = new List<(uint Id, int Y, int Rows)>();
        // The upload of a whole bitmap throws, so the test fails if the big raster goes that way
        // instead of in bands.
        using var cache = new TextureCache(_svg, _ => throw new InvalidOperationException("uploaded whole"), t => _unloads.Add(t.Id),
            (w, h) =>
            {
                var t = new Texture2D { Id = _nextId++, Width = w, Height = h };
                created.Add((t.Id, w, h));
                return t;
            },
            (t, bitmap, y, rows) => bands.Add((t.Id, y, rows)));
        cache.Prefetch("wide", null, wide, 3000, 1500, 1f);
        // Art still on its way is not counted; Count goes by textures that are there.
        Assert.Equal(0, cache.Count);
        cache.FinishBackground();

        var (id, w, h) = Assert.Single(created);
        Assert.Equal((3002, 1502), (w, h));
        Assert.True(bands.Count >= 2, $"{bands.Count} bands");
        Assert.All(bands, b => Assert.True(b.Id == id && (long)b.Rows * w <= TextureCache.UploadTexelsPerFrame));
        var next = 0;
        foreach (var b in bands)
        {
            Assert.Equal(next, b.Y);                      // in order, no gap, no overlap
            next += b.Rows;
        }
        // The checks in the loop would also pass if the upload stopped early; ending at 1502 shows
        // that the last padded row went up too.
        Assert.Equal(h, next);
        Assert.True(cache.TryGet("wide", null, wide, 3000, 1500, 1f, out var t));
        Assert.Equal(id, t.Id);
    }

    [Fact]
    public void Big_background_rasters_go_up_within_a_few_milliseconds_a_frame_and_art_needed_now_is_finished_not_made_again()
    {
        const string wide = "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"3000\" height=\"1500\"><rect width=\"3000\" height=\"1500\" rx=\"40\" fill=\"#0f0\"/></svg>";
        var bands = new List<(uint Id, int Y, int Rows)>();
        var wholeUploads = 0;
        using var cache = new TextureCache(_svg,
            bitmap => { wholeUploads++; return new Texture2D { Id = _nextId++, Width = bitmap.Width, Height = bitmap.Height }; },
            t => _unloads.Add(t.Id),
            (w, h) => new Texture2D { Id = _nextId++, Width = w, Height = h },
            (t, bitmap, y, rows) =>
            {
                bands.Add((t.Id, y, rows));
                Thread.Sleep(2);                          // a slow software GL
            });
        cache.Prefetch("wide", null, wide, 3000, 1500, 1f);
        // Waits for the raster alone. FinishBackground would upload it as well and leave no
        // half-done state to look at. If ten seconds pass without a raster, SpinUntil returns
        // false and the test fails.
        Assert.True(SpinWait.SpinUntil(() => cache.Made > 0, 10_000));   // the raster is done, waiting for upload
        cache.EndFrame();                                 // its empty texture
        Assert.Empty(bands);
        // The first EndFrame made the texture and this one starts on its rows. At two milliseconds
        // or more a band, a limit of a few milliseconds lets through one to three.
        cache.EndFrame();
        Assert.InRange(bands.Count, 1, 3);                // not the whole picture in one frame
        Assert.All(bands, b => Assert.True((long)b.Rows * 3002 <= TextureCache.BandTexels));

        // The frame that draws it finishes the upload at once instead of rasterising it again.
        cache.Want("wide", null, wide, 3000, 1500, 1f);
        cache.RasterizeRequested();
        Assert.Equal(0, wholeUploads);
        // The sum includes the rows of the earlier frame, so the upload went on from where it
        // stood: starting over would give more than 1502.
        Assert.Equal(1502, bands.Sum(b => b.Rows));
        Assert.True(cache.TryGet("wide", null, wide, 3000, 1500, 1f, out var t));
        Assert.Equal(bands[0].Id, t.Id);
    }

    [Fact]
    public void Background_rasters_waiting_for_upload_stay_under_their_cap_and_all_arrive()
    {
        const string wide = "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"3000\" height=\"1500\"><rect width=\"3000\" height=\"1500\" rx=\"40\" fill=\"#00f\"/></svg>";
        using var cache = new TextureCache(_svg, _ => throw new InvalidOperationException("uploaded whole"), _ => { },
            (w, h) => new Texture2D { Id = _nextId++, Width = w, Height = h }, (_, _, _, _) => { });
        var keys = new[] { "a", "b", "c", "d" };            // 18 MB each as bitmaps
        foreach (var k in keys) cache.Prefetch(k, null, wide, 3000, 1500, 1f);
        var most = 0L;
        // Each EndFrame can upload waiting rows and so make room for the next raster, while the
        // sleep gives the background time to work. The limit of 5000 frames turns a stall into a
        // failed check on InFlight instead of an endless loop.
        for (var frame = 0; frame < 5000 && cache.InFlight > 0; frame++)
        {
            most = Math.Max(most, cache.PendingBytes);
            Thread.Sleep(1);
            cache.EndFrame();
        }
        Assert.Equal(0, cache.InFlight);
        // The lower bound shows that something did wait at some point; without it the cap would be
        // met by a cache that never had anything pending.
        Assert.InRange(most, 1, TextureCache.PendingBytesCap);
        Assert.Equal(0, cache.PendingBytes);
        foreach (var k in keys) Assert.True(cache.TryGet(k, null, wide, 3000, 1500, 1f, out _));
        Assert.Equal(4, cache.RasterCount);
    }

    [Fact]
    public void Art_a_scene_made_late_is_not_carried_into_the_scenes_after()
    {
        _cache.EndScene();                                // a scene comes in
        // One request is pinned and the next is not, so both ways of bringing art into a scene are
        // covered. Neither is claimed again after EndScene, so DropUnkept must unload both.
        _cache.Want("own", null, Svg, 100, 50, 1f, pinned: true);
        _cache.RasterizeRequested();                      // its first frame: its own art
        _cache.Want("panel", null, Svg, 100, 50, 1f);
        _cache.RasterizeRequested();                      // later: a panel nobody got ready
        Assert.Equal(2, _cache.Count);

        _cache.EndScene();                                // the next scene shows neither
        _cache.DropUnkept();
        // Waits out the background before counting, so a raster wrongly queued for the next scene
        // would show up as a third upload.
        _cache.FinishBackground();
        Assert.Equal(0, _cache.Count);
        Assert.Equal(2, _uploads.Count);                  // nothing made again for it
        Assert.Equal(2, _unloads.Count);
    }

    [Fact]
    public void A_background_raster_of_art_whose_text_changed_meanwhile_is_dropped()
    {
        Assert.True(Get("gen", 1f, out var old));
        // Scale 1 can stand in, so the new scale is left to the background. Invalidate then
        // unloads the old texture and makes the pending raster stale, and its result is thrown
        // away on arrival: one upload in all.
        _cache.Want("gen", null, Svg, 100, 50, 2f);      // starts in the background
        _cache.Invalidate("gen");
        _cache.FinishBackground();
        Assert.Single(_uploads);
        Assert.Equal(new[] { old.Id }, _unloads);
        Assert.Equal(0, _cache.Count);
    }

    [Fact]
    public void Art_wanted_for_a_frame_is_rasterised_together_once_and_then_found()
    {
        // Sixteen requests merge into eight by key and bucket, and k0 at scale 2 adds the ninth.
        // No key has a texture yet that could stand in, so all nine are made in the one call.
        for (var i = 0; i < 8; i++)
        {
            _cache.Want("k" + i, null, Svg, 100, 50, 1f);
            _cache.Want("k" + i, null, Svg, 100, 50, 0.9f);   // same bucket: one request
        }
        _cache.Want("k0", null, Svg, 100, 50, 2f);           // another bucket: its own texture
        _cache.RasterizeRequested();
        Assert.Equal(9, _uploads.Count);
        Assert.Equal(9, _cache.RasterCount);
        Assert.Equal(_uploads.Count, _uploads.Select(u => u.Id).Distinct().Count());

        // Wanting art that is already there at this scale makes nothing new, so the count stays at
        // nine.
        _cache.Want("k3", null, Svg, 100, 50, 1f);
        _cache.RasterizeRequested();
        Assert.True(Get("k3", 1f, out var t));
        Assert.Equal(9, _uploads.Count);
        Assert.Contains(_uploads, u => u.Id == t.Id);
    }

    [Fact]
    public void A_frames_new_art_of_every_size_comes_in_that_frame_each_picture_as_its_own()
    {
        // Two pictures whose copies do not fit under the cap together, among small ones: the frame
        // draws them in batches, the biggest first, and each texture must still be its own art's.
        (string Key, float W, float H, float Ppu)[] art =
        [
            ("small-wide", 120, 20, 1f), ("huge-a", 100, 50, 32f), ("small-tall", 20, 90, 1.5f),
            ("huge-b", 50, 100, 32f), ("mid", 300, 100, 4f), ("tiny", 10, 10, 1f),
        ];
        // Each huge picture takes 3200 x 1600 x 4 = 20,480,000 bytes. The two together,
        // 40,960,000, must be over the cap, or the frame would have no need of batches.
        Assert.True(2L * 3200 * 1600 * 4 > TextureCache.PendingBytesCap);
        foreach (var a in art) _cache.Want(a.Key, null, Svg, a.W, a.H, a.Ppu);
        _cache.RasterizeRequested();
        Assert.Equal(art.Length, _uploads.Count);
        Assert.Equal(0, _cache.InFlight);
        foreach (var a in art)
        {
            Assert.True(_cache.TryGet(a.Key, null, Svg, a.W, a.H, a.Ppu, out var t));
            // The proportions tell the textures apart, as no two requests share them: huge-a is 2
            // and huge-b 0.5. Padding comes off first because it skews small art: 122 by 22 gives
            // about 5.5 where 120 by 20 gives 6. The 5 percent leaves room for rounding to whole
            // texels.
            var (w, h) = (t.Width - 2 * TextureCache.Pad, t.Height - 2 * TextureCache.Pad);
            Assert.True(Math.Abs(w / (float)h - a.W / a.H) < 0.05f * a.W / a.H, $"{a.Key}: {w}x{h} for {a.W}x{a.H}");
        }
        Assert.Equal(art.Length, _uploads.Count);
    }

    [Fact]
    public void Preloaded_documents_are_found_by_their_file_and_the_folder_is_parsed_once()
    {
        var dir = Directory.CreateTempSubdirectory("mn-preload-");
        try
        {
            File.WriteAllText(Path.Combine(dir.FullName, "a.svg"), Svg);
            Directory.CreateDirectory(Path.Combine(dir.FullName, "sub"));
            File.WriteAllText(Path.Combine(dir.FullName, "sub", "b.svg"), Svg);
            File.WriteAllText(Path.Combine(dir.FullName, "sub", "broken.svg"), "<svg");
            _svg.PreloadFolder(dir.FullName);
            _svg.WaitForPreload();
            // The broken document counts as well: it has been dealt with, and its failure is kept
            // back until Picture asks for it.
            Assert.Equal(3, _svg.PreloadedCount);
            Assert.Empty(_log);   // problems wait until the art is really drawn
            // Another spelling of the same file, with a detour through "..", must still give its
            // picture.
            Assert.NotNull(_svg.Picture("sub/b.svg", Path.Combine(dir.FullName, "sub", "..", "sub", "b.svg"), null));
            Assert.Null(_svg.Picture("sub/broken.svg", Path.Combine(dir.FullName, "sub", "broken.svg"), null));
            Assert.Single(_log);
            Assert.Contains("sub/broken.svg", _log[0]);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [Fact]
    public void A_huge_sprite_is_rasterised_below_the_texture_limit()
    {
        // At scale 16 the sprite would be 48000 x 16000 texels, so the cache has to choose a lower
        // scale and still succeed. The last check catches a scale lowered further than needed.
        Assert.True(Get("wall", 16f, out var t, w: 3000, h: 1000));
        Assert.True(t.Width <= TextureCache.MaxTextureSide && t.Height <= TextureCache.MaxTextureSide);
        Assert.True(t.Width > TextureCache.MaxTextureSide / 2, "the largest scale that fits is used");
    }

    [Fact]
    public void Textures_unused_for_a_while_are_unloaded_and_used_ones_stay()
    {
        _cache.IdleFrames = 10;
        Get("kept", 1f, out var kept);
        Get("dropped", 1f, out var dropped);
        for (var frame = 0; frame < 60; frame++)
        {
            Get("kept", 1f, out _);
            _cache.EndFrame();
        }
        Assert.Contains(dropped.Id, _unloads);
        Assert.DoesNotContain(kept.Id, _unloads);
        Assert.Equal(1, _cache.Count);
        // One padded texture is 102 x 52 x 4 = 21,216 bytes, so unloading must also take the
        // dropped one's bytes off the total.
        Assert.Equal(102L * 52 * 4, _cache.TotalBytes);
    }

    [Fact]
    public void Over_budget_the_least_recently_used_go_first_but_never_what_the_frame_drew()
    {
        // Room for three padded textures, 63,648 bytes. "old", "older" and "recent" get ids 1 to 3
        // in frames of their own, which puts their last uses in order. After the later draws
        // "older" has gone unused longest, and the EndFrame that finds four textures unloads it.
        _cache.BudgetBytes = 3 * 102 * 52 * 4;
        foreach (var key in new[] { "old", "older", "recent" }) { Get(key, 1f, out _); _cache.EndFrame(); }
        Get("old", 1f, out _);        // touched again: now the most recent but one
        _cache.EndFrame();
        Get("new", 1f, out var newest);
        Get("recent", 1f, out _);
        _cache.EndFrame();            // four textures for a budget of three
        Assert.Equal(3, _cache.Count);
        Assert.Single(_unloads);
        Assert.Equal(2u, _unloads[0]); // "older", uploaded second, untouched since
        Assert.DoesNotContain(newest.Id, _unloads);
    }

    [Fact]
    public void Missing_art_fails_once_without_retrying_every_frame()
    {
        // The failure has to be remembered under the key: five tries may log one line, not five.
        for (var i = 0; i < 5; i++)
            Assert.False(_cache.TryGet("gone.svg", "/no/such/art/gone.svg", null, 10, 10, 1f, out _));
        Assert.Single(_log);
        Assert.Contains("gone.svg", _log[0]);
        Assert.Empty(_uploads);
    }

    [Fact]
    public void Unreadable_svg_text_is_logged_and_draws_nothing()
    {
        Assert.False(_cache.TryGet("broken", null, "<svg this is not xml", 10, 10, 1f, out _));
        Assert.Single(_log);
        Assert.Empty(_uploads);
    }

    [Fact]
    public void A_plain_rectangle_gets_no_texture_asked_for_ahead_or_drawn()
    {
        const string veil = "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"3000\" height=\"1500\"><rect width=\"3000\" height=\"1500\" fill=\"#0E1020\" fill-opacity=\"0.5\"/></svg>";
        // Drawn first: the parse finds it plain, and no texture is made.
        Assert.False(_cache.TryGet("veil", null, veil, 3000, 1500, 1f, out _));
        // Flat gives the colour of art that is one plain rectangle, here the red of #0E1020. If it
        // returned null, the comparison would fail rather than throw.
        Assert.Equal((byte)0x0E, _cache.Flat("veil", null, veil)?.Red);
        // Asked for ahead, at any scale: still nothing to make.
        _cache.Want("veil", null, veil, 3000, 1500, 0.5f, pinned: true);
        _cache.Prefetch("veil", null, veil, 3000, 1500, 2f);
        _cache.RasterizeRequested();
        _cache.FinishBackground();
        Assert.Empty(_uploads);
        Assert.Equal(0, _cache.TotalBytes);
        Assert.Empty(_log);
    }

    /// <summary>
    /// The wait needs both conditions: the second row is as big but two steps up, the third is one
    /// step up but small, and neither waits. The first column also serves as the cache key.
    /// </summary>
    public static TheoryData<string, float, float, float, bool> Zooms => new()
    {
        // art, its size in units (w, h), pixels per unit zoomed to, whether the new scale waits
        { "a big picture one step larger", 1200f, 900f, 1.15f, true },
        { "a big picture two steps larger", 1200f, 900f, 1.6f, false },
        { "small art one step larger", 300f, 200f, 1.15f, false },
    };

    [Theory]
    [MemberData(nameof(Zooms))]
    public void A_big_picture_zoomed_in_a_step_gets_its_new_scale_only_once_the_zoom_stays(string name, float w, float h, float ppu, bool waits)
    {
        Assert.True(Get(name, 1f, out var first, w, h));
        // A zoom that passes within a second and a half: the texture there stands in all along.
        for (var frame = 0; frame < TextureCache.MagnifiedFrames; frame++)
        {
            _cache.Want(name, null, Svg, w, h, ppu);
            _cache.RasterizeRequested();
            Assert.True(Get(name, ppu, out var drawn, w, h));
            Assert.Equal(first.Id, drawn.Id);
            _cache.EndFrame();
            // Without a wait the first Want already starts the new raster, so one frame is enough.
            // With a wait, MagnifiedFrames frames in a row must still not start it.
            if (!waits) break;
        }
        _cache.FinishBackground();
        Assert.Equal(waits ? 1 : 2, _cache.RasterCount);
        if (!waits) return;

        // The zoom stays: now the larger scale is made, in the background.
        _cache.Want(name, null, Svg, w, h, ppu);
        _cache.FinishBackground();
        Assert.Equal(2, _cache.RasterCount);
        Assert.True(Get(name, ppu, out var sharper, w, h));
        Assert.NotEqual(first.Id, sharper.Id);

        // A zoom that stops and comes again counts from the start.
        const string other = "another";
        Assert.True(Get(other, 1f, out _, w, h));
        for (var frame = 0; frame < 2 * TextureCache.MagnifiedFrames; frame++)
        {
            // Wanted for 50 frames, then not for 10, over and over: the wanted frames add up to
            // more than MagnifiedFrames, so a counter that did not start again would make a new
            // raster. Drawing at scale 1 keeps the first texture in use, and that is the third and
            // last raster.
            if (frame % 60 < 50) _cache.Want(other, null, Svg, w, h, ppu);
            Get(other, 1f, out _, w, h);
            _cache.EndFrame();
        }
        _cache.FinishBackground();
        Assert.Equal(3, _cache.RasterCount);
    }

    [Fact]
    public void Art_the_scene_is_done_with_goes_at_once_unless_this_frame_drew_it()
    {
        // The three are requested alike and differ in their last draw: never, in the frame before,
        // and in the current frame.
        _cache.Prefetch("later", null, Svg, 100, 50, 1f);
        _cache.Prefetch("shown", null, Svg, 100, 50, 1f);
        _cache.Prefetch("last frame", null, Svg, 100, 50, 1f);
        _cache.FinishBackground();
        Assert.True(Get("last frame", 1f, out var lastFrame));
        _cache.EndFrame();
        Assert.True(Get("shown", 1f, out var shown));
        // Background work need not arrive in the order it was asked for, so this id is found by
        // ruling out the other two.
        var later = _uploads.Single(u => u.Id != shown.Id && u.Id != lastFrame.Id).Id;

        _cache.Release("later");
        _cache.Release("last frame");
        // The current frame has already drawn this texture, so Release ends its hold but leaves it
        // loaded; unloading it now could pull it from under that frame's drawing.
        _cache.Release("shown");
        Assert.Equal(new[] { later, lastFrame.Id }, _unloads);

        // No longer kept for the scene: once unused it goes like any other.
        for (var frame = 0; frame <= _cache.IdleFrames + 30; frame++) _cache.EndFrame();
        Assert.Equal(new[] { later, lastFrame.Id, shown.Id }, _unloads);
        Assert.Equal(0, _cache.TotalBytes);
    }
}
