/*
 * Checks the pure calculations behind drawing and input, with no window open: size steps for
 * rasters and fonts, the fan of points for radial fills, vertical font metrics and the key table.
 * The classes are independent of each other and share no state. Most checks assert bounds or
 * relations over many inputs instead of fixed results, so step sizes can change as long as the
 * limits hold.
 */
using Engine.RaylibBackend.Graphics;
using Engine.RaylibBackend.Platform;
using Engine.Rendering;
using Raylib_cs;

namespace Desktop.Tests;

public class ScaleBucketTests
{
    [Theory]
    [InlineData(0.01f)]
    [InlineData(0.3f)]
    [InlineData(0.96f)]
    [InlineData(1f)]
    [InlineData(1.0001f)]
    [InlineData(1.5f)]
    [InlineData(1.92f)]
    [InlineData(3.7f)]
    public void A_bucket_never_magnifies_and_wastes_at_most_a_root_of_two(float pixelsPerUnit)
    {
        // The bucket is turned back into its scale, so the test does not depend on how buckets are
        // numbered. For 1.5 the scale must lie between about 1.5 and 2.12; the factors 0.999 and
        // 1.001 leave room for float rounding.
        var scale = ScaleBuckets.ScaleOf(ScaleBuckets.BucketFor(pixelsPerUnit));
        Assert.True(scale >= pixelsPerUnit * 0.999f, $"{scale} < {pixelsPerUnit}");
        Assert.True(scale <= pixelsPerUnit * MathF.Sqrt(2f) * 1.001f, $"{scale} too big for {pixelsPerUnit}");
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    [InlineData(0.5f)]
    public void Exact_steps_keep_their_own_bucket(float pixelsPerUnit) =>
        Assert.Equal(pixelsPerUnit, ScaleBuckets.ScaleOf(ScaleBuckets.BucketFor(pixelsPerUnit)), 4);

    [Fact]
    public void Font_sizes_round_up_and_cap()
    {
        var previous = 0;
        for (var px = 1f; px < 1500f; px += 0.7f)
        {
            var b = ScaleBuckets.FontSizeBucket(px);
            Assert.True(b >= previous, "buckets grow with the size");
            // Above the cap a bucket can no longer reach the requested size, so this check applies
            // only up to MaxFontSize.
            if (px <= ScaleBuckets.MaxFontSize) Assert.True(b >= px - 0.01f, $"{b} < {px}");
            Assert.True(b <= ScaleBuckets.MaxFontSize);
            // The fixed 4 gives small sizes room for coarse steps: 10 may go up to 16, while 100
            // may go up to 124.
            Assert.True(b <= px * 1.2f + 4, $"{b} wastes too much for {px}");
            previous = b;
        }
    }
}

public class RadialFillTests
{
    // Angle of a fan point (texture coordinates, y down) around the centre, in degrees, y up.
    static float AngleOf(Vector2 p) => MathF.Atan2(0.5f - p.Y, p.X - 0.5f) * 180f / MathF.PI;

    /// <summary>
    /// Counter-clockwise turn from one angle to the other, from 0 up to but not including 360. From
    /// 350 to 10 the remainder is -340, which becomes 20.
    /// </summary>
    static float Delta(float from, float to)
    {
        var d = (to - from) % 360f;
        return d < 0 ? d + 360f : d;
    }

    [Theory]
    [InlineData(0.25f, 0, true)]
    [InlineData(0.25f, 2, true)]
    [InlineData(0.6f, 1, false)]
    [InlineData(0.6f, 3, true)]
    [InlineData(0.1f, 0, false)]
    [InlineData(0.99f, 2, false)]
    [InlineData(0.5f, 3, false)]
    public void The_fan_sweeps_the_amount_from_the_origin_in_its_direction(float amount, int origin, bool clockwise)
    {
        // Eight places are enough: a fan has two ends and passes at most four corners.
        var points = new Vector2[8];
        var n = DrawListRenderer.RadialFan(amount, origin, clockwise, points);
        // Origins are 0 bottom, 1 right, 2 top and 3 left, given as angles with y up.
        var originAngle = origin switch { 1 => 0f, 2 => 90f, 3 => 180f, _ => -90f };

        // Points run counter-clockwise; a clockwise fill ends at its origin, a counter-clockwise one starts there.
        var start = AngleOf(points[0]);
        var end = AngleOf(points[n - 1]);
        var off = Delta(clockwise ? end : start, originAngle);
        // An end a hair past its origin gives an offset just under 360, so the shorter way round
        // is measured.
        Assert.True(MathF.Min(off, 360f - off) < 0.1f, $"the fill is {off} degrees off its origin");
        Assert.Equal(amount * 360f, Delta(start, end), 1);

        for (var i = 0; i < n; i++)
        {
            var p = points[i];
            var onEdge = MathF.Abs(p.X) < 1e-4f || MathF.Abs(p.X - 1) < 1e-4f || MathF.Abs(p.Y) < 1e-4f || MathF.Abs(p.Y - 1) < 1e-4f;
            Assert.True(onEdge, $"point {i} {p} is not on the picture's edge");
            // Neighbouring corners are 90 degrees apart seen from the centre, so a larger step has
            // skipped one. A step backwards by 30 would show as 330 and fail too.
            if (i > 0) Assert.True(Delta(AngleOf(points[i - 1]), AngleOf(p)) < 91f, "the fan turns one way, corner by corner");
        }
    }

    [Fact]
    public void A_quarter_from_the_top_clockwise_passes_the_top_right_corner()
    {
        var points = new Vector2[8];
        // Clockwise from the top, a quarter covers the angles from 90 down to 0. The points are
        // listed counter-clockwise, so they begin at the middle of the right edge, pass the corner
        // at 45 and end at the top.
        var n = DrawListRenderer.RadialFan(0.25f, 2, true, points);
        Assert.Equal(3, n);
        Assert.Equal(new Vector2(1f, 0.5f), points[0]);
        Assert.Equal(new Vector2(1f, 0f), points[1]);
        Assert.Equal(0.5f, points[2].X, 4);
        Assert.Equal(0f, points[2].Y, 4);
    }
}

public class FontMetricsTests
{
    static string FontFile(string name) => AssetFolder.PathOf("fonts", name)!;

    [Theory]
    [InlineData("Arimo-Regular.ttf")]
    [InlineData("PermanentMarker-Regular.ttf")]
    [InlineData("IndieFlower-Regular.ttf")]
    [InlineData("Neucha-Regular.ttf")]
    [InlineData("Caveat-Bold.ttf")]
    [InlineData("Pangolin-Regular.ttf")]
    public void Every_shipped_font_has_sane_vertical_metrics(string file)
    {
        var m = FontMetrics.ReadFile(FontFile(file));
        // Bytes that cannot be read as a font give Default, which could pass the range checks
        // below, so a failed read has to be ruled out first.
        Assert.NotEqual(FontMetrics.Default, m);
        Assert.InRange(m.HeightPerEm, 0.8f, 2.0f);
        Assert.True(m.LineHeightPerEm >= m.HeightPerEm);
    }

    [Fact]
    public void Arimo_keeps_the_metrics_of_the_face_it_replaces()
    {
        var m = FontMetrics.ReadFile(FontFile("Arimo-Regular.ttf"));
        Assert.Equal(2048, m.UnitsPerEm);
        Assert.Equal(1.149f, m.LineHeightPerEm, 2);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(11)]
    [InlineData(64)]
    public void Bytes_that_are_no_font_give_the_defaults(int length)
    {
        var junk = new byte[length];
        // A fixed pattern keeps the junk the same on each run. Lengths 0 and 11 are shorter than
        // the 12 byte header of a TrueType file; 64 gets past it with meaningless contents.
        for (var i = 0; i < length; i++) junk[i] = (byte)(i * 37 + 11);
        Assert.Equal(FontMetrics.Default, FontMetrics.Read(junk));
    }
}

public class KeyMapTests
{
    [Fact]
    public void Every_keyboard_key_maps_to_its_own_key_code()
    {
        var seen = new HashSet<KeyCode>();
        // Walking the whole enum means that a key added by raylib fails here until it is mapped or
        // listed as an exception.
        foreach (var key in Enum.GetValues<KeyboardKey>())
        {
            // Keys of phones and media keyboards have no key code in the game.
            if (key is KeyboardKey.Null or KeyboardKey.Back or KeyboardKey.Menu or KeyboardKey.VolumeUp or KeyboardKey.VolumeDown or KeyboardKey.PrintScreen)
                continue;
            var code = KeyMap.ToEngine(key);
            Assert.True(code != KeyCode.None, $"{key} has no key code");
            // Add returns false for a code already in the set, which is how two keys sharing one
            // code are found.
            Assert.True(seen.Add(code), $"{key} shares {code} with another key");
        }
    }

    [Theory]
    [InlineData(KeyboardKey.Escape, KeyCode.Escape)]
    [InlineData(KeyboardKey.Enter, KeyCode.Return)]
    [InlineData(KeyboardKey.Left, KeyCode.LeftArrow)]
    [InlineData(KeyboardKey.A, KeyCode.A)]
    [InlineData(KeyboardKey.One, KeyCode.Alpha1)]
    [InlineData(KeyboardKey.F11, KeyCode.F11)]
    [InlineData(KeyboardKey.Kp5, KeyCode.Keypad5)]
    public void Keys_the_game_uses_map_by_meaning(KeyboardKey key, KeyCode code) => Assert.Equal(code, KeyMap.ToEngine(key));
}
