/*
 * Draws small draw lists with the CPU renderer into a 200x100 bitmap and checks single pixels or
 * the spread of dark ones. Each test adds commands to the shared _list, calls Render, then reads
 * the result through AssertPixel or Ink. xUnit builds a new instance for each case, so the list
 * starts empty, with a white clear colour and a viewport over the whole window, until a test
 * changes them. Commands act in list order, which the mask tests depend on.
 */
using Engine.RaylibBackend.Graphics;
using Engine.Rendering;
using SkiaSharp;
using EColor = Engine.Color;
using EFont = Engine.Rendering.Font;

namespace Desktop.Tests;

/// <summary>
/// The CPU renderer draws exactly what the window renderer draws (headless screenshots rely on
/// it); these pixel checks pin down the draw list's meaning: placement, tint, masks, fills, text.
/// </summary>
public sealed class OffscreenRenderTests : IDisposable
{
    const int W = 200, H = 100;
    static readonly EColor Paper = new(1, 1, 1, 1);

    /// <summary>
    /// The callback discards whatever the rasterizer reports, so a sprite that fails to draw shows
    /// up only as a wrong pixel.
    /// </summary>
    readonly SvgRasterizer _svg = new(_ => { });
    readonly SkiaDrawListRasterizer _renderer;
    readonly DrawList _list = new();

    public OffscreenRenderTests()
    {
        _renderer = new SkiaDrawListRasterizer(_svg, AssetFolder.PathOf("fonts", "Arimo-Regular.ttf"));
        _list.ClearColor = Paper;
        _list.Viewport = new Rect(0, 0, W, H);
    }

    /// <summary>
    /// The renderer was given _svg in the constructor, so it is disposed first, while the
    /// rasterizer it uses still exists.
    /// </summary>
    public void Dispose()
    {
        _renderer.Dispose();
        _svg.Dispose();
    }

    /// <summary>
    /// The colour is part of the sprite's name, so squares of different colours never share one.
    /// </summary>
    static Sprite Square(string colour) => Sprite.FromSvgText("test/square-" + colour,
        $"<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"10\" height=\"10\"><rect width=\"10\" height=\"10\" fill=\"{colour}\"/></svg>");

    // The left half of a 10x10 box: a mask shape.
    static readonly Sprite HalfMask = Sprite.FromSvgText("test/half",
        "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"10\" height=\"10\"><rect width=\"5\" height=\"10\" fill=\"#000\"/></svg>");

    /// <summary>
    /// Without a tint the colour is white, which leaves the sprite's own colours unchanged under
    /// multiplication. FillAmount starts at 1, the whole picture, and the fill tests lower it.
    /// </summary>
    static DrawCommand SpriteAt(Sprite s, Matrix3x2 m, EColor? tint = null, MaskMode mask = MaskMode.None) =>
        new() { Kind = DrawKind.Sprite, Sprite = s, Transform = m, Color = tint ?? EColor.white, Mask = mask, FillAmount = 1 };

    // The whole 200x100 window covered by a 10x10 sprite.
    static readonly Matrix3x2 Cover = Matrix3x2.CreateScale(W / 10f, H / 10f);

    SKBitmap Render() => _renderer.Render(_list, W, H);

    /// <summary>
    /// Compares red, green and blue but not alpha. The default tolerance of 3 levels absorbs
    /// rounding and antialiasing differences without hiding a wrong colour.
    /// </summary>
    static void AssertPixel(SKBitmap b, int x, int y, byte r, byte g, byte bl, int tolerance = 3)
    {
        var c = b.GetPixel(x, y);
        Assert.True(Math.Abs(c.Red - r) <= tolerance && Math.Abs(c.Green - g) <= tolerance && Math.Abs(c.Blue - bl) <= tolerance,
            $"pixel ({x},{y}) is {c}, expected ({r},{g},{bl})");
    }

    [Fact]
    public void Outside_the_viewport_is_black_and_inside_is_the_clear_colour()
    {
        _list.ClearColor = new EColor(0.2f, 0.4f, 0.6f, 1);
        // The viewport covers y 20 to 80, so rows 5 and 95 fall in the black bars and row 50
        // inside it.
        _list.Viewport = new Rect(0, 20, W, 60);
        using var b = Render();
        AssertPixel(b, 100, 5, 0, 0, 0);
        AssertPixel(b, 100, 95, 0, 0, 0);
        // The clear colour scaled to bytes: 0.2 * 255 = 51, 0.4 * 255 = 102, 0.6 * 255 = 153.
        AssertPixel(b, 100, 50, 51, 102, 153);
    }

    [Fact]
    public void A_sprite_lands_where_its_transform_puts_it()
    {
        // 10x10 units scaled 4x, top-left at (20, 30): covers x 20..60, y 30..70.
        _list.Commands.Add(SpriteAt(Square("#FF0000"), Matrix3x2.CreateScale(4) * Matrix3x2.CreateTranslation(20, 30)));
        using var b = Render();
        AssertPixel(b, 40, 50, 255, 0, 0);
        // Two pixels inside the top-left corner; the next three probes lie three pixels beyond the
        // left, right and bottom edges, so an error of a few pixels in place or scale is caught.
        AssertPixel(b, 22, 32, 255, 0, 0);
        AssertPixel(b, 17, 50, 255, 255, 255);
        AssertPixel(b, 63, 50, 255, 255, 255);
        AssertPixel(b, 40, 73, 255, 255, 255);
    }

    [Fact]
    public void The_tint_multiplies_and_its_alpha_blends()
    {
        _list.Commands.Add(SpriteAt(Square("#FFFFFF"), Cover, new EColor(0, 0, 1, 0.5f)));
        using var b = Render();
        // White times the tint is pure blue; at half alpha over white paper, red and green become
        // 0 * 0.5 + 255 * 0.5, about 128, and blue stays 255.
        AssertPixel(b, 100, 50, 128, 128, 255);
    }

    [Theory]
    [InlineData(MaskMode.VisibleInsideMask, true, false)]
    [InlineData(MaskMode.VisibleOutsideMask, false, true)]
    [InlineData(MaskMode.None, true, true)]
    public void Masked_drawing_shows_inside_or_outside_the_mask(MaskMode mode, bool leftRed, bool rightRed)
    {
        // Sprites between MaskBegin and MaskEnd shape the mask instead of being painted. Under
        // Cover the half mask spans x 0 to 100, so the probe at x 50 is inside it and the one at
        // 150 outside.
        _list.Commands.Add(new DrawCommand { Kind = DrawKind.MaskBegin });
        _list.Commands.Add(SpriteAt(HalfMask, Cover));
        _list.Commands.Add(new DrawCommand { Kind = DrawKind.MaskEnd });
        _list.Commands.Add(SpriteAt(Square("#FF0000"), Cover, mask: mode));
        using var b = Render();
        // The mask itself never shows.
        if (leftRed) AssertPixel(b, 50, 50, 255, 0, 0); else AssertPixel(b, 50, 50, 255, 255, 255);
        if (rightRed) AssertPixel(b, 150, 50, 255, 0, 0); else AssertPixel(b, 150, 50, 255, 255, 255);
    }

    [Fact]
    public void Clearing_the_mask_hides_what_was_inside_it()
    {
        _list.Commands.Add(new DrawCommand { Kind = DrawKind.MaskBegin });
        _list.Commands.Add(SpriteAt(HalfMask, Cover));
        _list.Commands.Add(new DrawCommand { Kind = DrawKind.MaskEnd });
        _list.Commands.Add(new DrawCommand { Kind = DrawKind.ClearMask });
        _list.Commands.Add(SpriteAt(Square("#FF0000"), Cover, mask: MaskMode.VisibleInsideMask));
        using var b = Render();
        // With the mask cleared there is no inside left, so a sprite visible only inside it draws
        // nothing, even where the half mask used to be.
        AssertPixel(b, 50, 50, 255, 255, 255);
    }

    /// <summary>
    /// The meaning of origin depends on the method: horizontal 0 is left and 1 right, vertical 0 is
    /// bottom and 1 top, and radial 0 is bottom, 1 right and 2 top. Rows count downwards in the
    /// bitmap, so a fill from the bottom has the larger y values. The probes stay at least ten
    /// pixels from the dividing line, where antialiasing could blur the answer.
    /// </summary>
    public static TheoryData<FillMethod, int, bool, (int X, int Y)[], (int X, int Y)[]> Fills => new()
    {
        // method, origin, clockwise, pixels drawn, pixels left empty (200x100 window covered)
        { FillMethod.Horizontal, 0, true, new[] { (20, 50), (90, 50) }, new[] { (110, 50), (190, 50) } },
        { FillMethod.Horizontal, 1, true, new[] { (110, 50), (190, 50) }, new[] { (20, 50), (90, 50) } },
        { FillMethod.Vertical, 0, true, new[] { (100, 60), (100, 95) }, new[] { (100, 5), (100, 40) } },
        { FillMethod.Vertical, 1, true, new[] { (100, 5), (100, 40) }, new[] { (100, 60), (100, 95) } },
        // A half from the top, clockwise: the right half.
        { FillMethod.Radial360, 2, true, new[] { (150, 20), (150, 80) }, new[] { (50, 20), (50, 80) } },
        // A half from the bottom, counter-clockwise: also the right half.
        { FillMethod.Radial360, 0, false, new[] { (150, 20), (150, 80) }, new[] { (50, 20), (50, 80) } },
        // A half from the right, clockwise: the lower half.
        { FillMethod.Radial360, 1, true, new[] { (50, 80), (150, 80) }, new[] { (50, 20), (150, 20) } },
    };

    [Theory]
    [MemberData(nameof(Fills))]
    public void A_filled_image_at_half_draws_only_its_half(FillMethod method, int origin, bool clockwise, (int X, int Y)[] drawn, (int X, int Y)[] empty)
    {
        var c = SpriteAt(Square("#FF0000"), Cover);
        c.Fill = method;
        c.FillAmount = 0.5f;
        c.FillOrigin = origin;
        c.FillClockwise = clockwise;
        _list.Commands.Add(c);
        using var b = Render();
        foreach (var (x, y) in drawn) AssertPixel(b, x, y, 255, 0, 0);
        foreach (var (x, y) in empty) AssertPixel(b, x, y, 255, 255, 255);
    }

    [Fact]
    public void An_empty_fill_draws_nothing_and_a_full_one_everything()
    {
        var c = SpriteAt(Square("#FF0000"), Cover);
        c.Fill = FillMethod.Radial360;
        c.FillAmount = 0f;
        _list.Commands.Add(c);
        // The second square is 50 pixels wide and covers x 150 to 200, y 25 to 75, clear of the
        // probe at (50, 50) that must stay empty.
        c.Transform = Matrix3x2.CreateScale(5) * Matrix3x2.CreateTranslation(150, 25);
        c.FillAmount = 1f;
        _list.Commands.Add(c);
        using var b = Render();
        AssertPixel(b, 50, 50, 255, 255, 255);
        // These probes sit two pixels inside opposite corners, the parts a full radial fill would
        // miss if its sweep did not reach far enough out.
        AssertPixel(b, 152, 27, 255, 0, 0);
        AssertPixel(b, 198, 73, 255, 0, 0);
    }

    /// <summary>
    /// Measures the dark pixels, those with red below 128, so the faint edges of letters do not
    /// count. With no ink the mean is 0, MinY is int.MaxValue and MaxY is -1, so a test that uses
    /// the position should also make sure something was drawn.
    /// </summary>
    static (int Count, float MeanX, int MinY, int MaxY) Ink(SKBitmap b)
    {
        int count = 0, minY = int.MaxValue, maxY = -1;
        long sumX = 0;
        for (var y = 0; y < b.Height; y++)
            for (var x = 0; x < b.Width; x++)
                if (b.GetPixel(x, y).Red < 128)
                {
                    count++;
                    sumX += x;
                    minY = Math.Min(minY, y);
                    maxY = Math.Max(maxY, y);
                }
        return (count, count == 0 ? 0 : (float)sumX / count, minY, maxY);
    }

    DrawCommand TextCommand(string text, TextAlign align) => new()
    {
        Kind = DrawKind.Text, Text = text, Font = EFont.Load("Arimo-Regular.ttf"), FontSize = 16, Size = new Vector2(W, H),
        Align = align, Transform = Matrix3x2.Identity, Color = EColor.black, LineSpacing = 1,
    };

    [Theory]
    [InlineData(TextAlign.UpperLeft, 0, 0)]
    [InlineData(TextAlign.MiddleCenter, 1, 1)]
    [InlineData(TextAlign.LowerRight, 2, 2)]
    public void Text_sits_where_its_alignment_says(TextAlign align, int column, int row)
    {
        _list.Commands.Add(TextCommand("Ночь", align));
        using var b = Render();
        var ink = Ink(b);
        Assert.True(ink.Count > 20, "the Cyrillic word left ink");
        // The window is cut into a 3x3 grid and the ink's centre must fall in the expected cell.
        // Centred text has a mean x near 100, and 100 / 66.7 = 1.5 is cut to column 1.
        Assert.Equal(column, (int)(ink.MeanX / (W / 3f)));
        Assert.Equal(row, (int)((ink.MinY + ink.MaxY) / 2f / (H / 3f)));
    }

    [Fact]
    public void Long_text_wraps_inside_its_box()
    {
        var c = TextCommand("wrap wrap wrap wrap wrap wrap", TextAlign.UpperLeft);
        // Only the box is narrowed; the bitmap stays 200 wide, so text that failed to wrap would
        // leave ink to the right of it.
        c.Size = new Vector2(90, H);
        _list.Commands.Add(c);
        using var b = Render();
        var ink = Ink(b);
        // One line of 16 pixel text cannot span more than 30 rows. A blank picture fails too,
        // since -1 - int.MaxValue is far below 30.
        Assert.True(ink.MaxY - ink.MinY > 30, "the words went onto several lines");
        // The scan starts at x 95, five pixels past the 90 pixel box, to allow for a glyph that
        // slightly overhangs its edge.
        for (var y = 0; y < H; y++)
            for (var x = 95; x < W; x++)
                Assert.True(b.GetPixel(x, y).Red >= 128, $"ink at ({x},{y}) beyond the box");
    }
}
