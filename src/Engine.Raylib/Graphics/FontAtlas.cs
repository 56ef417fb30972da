using Raylib_cs;

namespace Engine.RaylibBackend.Graphics;

/// <summary>
/// Builds a font's glyph atlas. raylib's own atlas guesses its size from the glyph widths and can
/// come out too small for a few large glyphs (a headline), dropping the last ones; this one grows
/// until every glyph has its place.
/// </summary>
public static class FontAtlas
{
    /// <summary>Blank pixels around each glyph, as raylib's text drawing expects.</summary>
    public const int Padding = 4;

    public const int MaxSide = 16384;

    /// <summary>
    /// Places rectangles of the given sizes (each kept <see cref="Padding"/> clear all round) in
    /// rows, left to right. Returns the atlas size and the top-left corner of each glyph.
    /// </summary>
    public static (int Width, int Height) Pack(ReadOnlySpan<(int W, int H)> sizes, Span<(int X, int Y)> at)
    {
        long area = 0;
        var widest = 0;
        foreach (var (w, h) in sizes)
        {
            area += (long)(w + 2 * Padding) * (h + 2 * Padding);
            widest = Math.Max(widest, w + 2 * Padding);
        }
        var width = 64;
        while (width < MaxSide && ((long)width * width < area || width < widest)) width *= 2;
        while (true)
        {
            var height = Shelves(sizes, at, width);
            if (height <= width || width >= MaxSide) return (width, height);
            width *= 2;
        }
    }

    static int Shelves(ReadOnlySpan<(int W, int H)> sizes, Span<(int X, int Y)> at, int width)
    {
        int x = 0, y = 0, row = 0;
        for (var i = 0; i < sizes.Length; i++)
        {
            int w = sizes[i].W + 2 * Padding, h = sizes[i].H + 2 * Padding;
            if (x > 0 && x + w > width)
            {
                y += row;
                x = row = 0;
            }
            at[i] = (x + Padding, y + Padding);
            x += w;
            row = Math.Max(row, h);
        }
        return y + row;
    }

    /// <summary>The TTF at <paramref name="pixelSize"/> with the given characters; a font with no texture when it cannot be read.</summary>
    public static unsafe Font Load(string file, int pixelSize, int[] codepoints)
    {
        var data = File.ReadAllBytes(file);
        // The glyph rasteriser trusts every offset in the file: these very bytes are checked first.
        if (FontFileCheck.Problem(data) is not null) return default;
        GlyphInfo* glyphs;
        fixed (byte* bytes = data)
        fixed (int* cps = codepoints)
            glyphs = Raylib.LoadFontData(bytes, data.Length, pixelSize, cps, codepoints.Length, FontType.Default);
        if (glyphs == null) return default;

        var count = codepoints.Length;
        var sizes = new (int W, int H)[count];
        var at = new (int X, int Y)[count];
        for (var i = 0; i < count; i++)
        {
            ref var image = ref glyphs[i].Image;
            if (image.Data != null && image.Format != PixelFormat.UncompressedGrayscale)
                Raylib.ImageFormat(ref image, PixelFormat.UncompressedGrayscale);
            sizes[i] = image.Data == null ? (0, 0) : (image.Width, image.Height);
        }
        var (width, height) = Pack(sizes, at);

        // White everywhere, the glyph's coverage as alpha.
        var pixels = (byte*)Raylib.MemAlloc((uint)(width * height * 2));
        for (var p = 0; p < width * height; p++) { pixels[2 * p] = 255; pixels[2 * p + 1] = 0; }
        var recs = (Rectangle*)Raylib.MemAlloc((uint)(count * sizeof(Rectangle)));
        for (var i = 0; i < count; i++)
        {
            var (w, h) = sizes[i];
            var (x0, y0) = at[i];
            var src = (byte*)glyphs[i].Image.Data;
            for (var y = 0; y < h; y++)
                for (var x = 0; x < w; x++)
                    pixels[2 * ((y0 + y) * width + x0 + x) + 1] = src[y * w + x];
            recs[i] = new Rectangle(x0, y0, w, h);
        }
        var atlas = new Image { Data = pixels, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
        var texture = Raylib.LoadTextureFromImage(atlas);
        Raylib.UnloadImage(atlas);
        return new Font
        {
            BaseSize = pixelSize,
            GlyphCount = count,
            GlyphPadding = Padding,
            Texture = texture,
            Recs = recs,
            Glyphs = glyphs,
        };
    }
}
