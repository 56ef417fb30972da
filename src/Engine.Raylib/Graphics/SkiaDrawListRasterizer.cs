/*
 * Turns a draw list into a bitmap on the CPU. Render walks the commands in order and steers each
 * drawable one to either of two equally sized canvases: the colour picture, or an alpha mask that
 * later commands can be cut by. DrawItem passes it on to the sprite, rect or text method, which
 * sets the command's own matrix and restores the canvas afterwards. Typefaces and font metrics are
 * loaded once per file and kept between renders, while the fan buffer and text layout are scratch
 * overwritten by later draws, so one instance must not render on two threads at once.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Engine.Rendering;
using SkiaSharp;
using EColor = Engine.Color;

namespace Engine.RaylibBackend.Graphics;

/// <summary>
/// Draws a draw list on the CPU with Skia, for pictures without a window (headless screenshots).
/// It follows the window renderer: vector art straight from the SVG at the exact transform,
/// masks as a binary coverage image (the stencil's equivalent), fills as clip shapes.
/// </summary>
public sealed class SkiaDrawListRasterizer : IDisposable
{
    /// <summary>
    /// Supplied by the caller and not released in Dispose, so its owner has to keep it alive while
    /// this object renders.
    /// </summary>
    readonly SvgRasterizer _svg;
    readonly Dictionary<string, SKTypeface?> _typefaces = new(StringComparer.Ordinal);
    /// <summary>
    /// Filled by Typeface alongside _typefaces. DrawText indexes it directly, so Typeface must have
    /// run for the same file first.
    /// </summary>
    readonly Dictionary<string, FontMetrics> _metrics = new(StringComparer.Ordinal);
    readonly string? _defaultFontFile;
    /// <summary>
    /// Only the first n points returned by RadialFan are valid; the rest may be left from an
    /// earlier fill.
    /// </summary>
    readonly Vector2[] _fan = new Vector2[8];
    readonly TextLayout _layout = new();

    public SkiaDrawListRasterizer(SvgRasterizer svg, string? defaultFontFile)
    {
        _svg = svg;
        _defaultFontFile = defaultFontFile;
    }

    /// <summary>Renders the list into a new premultiplied RGBA bitmap of the window's size.</summary>
    public SKBitmap Render(DrawList list, int width, int height)
    {
        // Ownership passes to the caller, who must dispose the bitmap.
        var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bitmap);
        using var mask = new SKBitmap(new SKImageInfo(width, height, SKColorType.Alpha8, SKAlphaType.Premul));
        using var maskCanvas = new SKCanvas(mask);
        // An empty mask hides items drawn with VisibleInsideMask and leaves those drawn outside
        // the mask whole.
        maskCanvas.Clear(SKColors.Transparent);
        // Cleared before the clip is set, so the area around the viewport stays black.
        canvas.Clear(SKColors.Black);

        var vp = list.Viewport;
        // A viewport without area means the whole bitmap.
        var clip = vp.width > 0 && vp.height > 0 ? SKRect.Create(vp.x, vp.y, vp.width, vp.height) : SKRect.Create(0, 0, width, height);
        canvas.ClipRect(clip);
        // Alpha is forced to 1 so that a translucent clear colour does not blend with the black
        // beneath it.
        using (var bg = new SKPaint { Color = ToSk(list.ClearColor with { a = 1f }) }) canvas.DrawRect(clip, bg);

        var writingMask = false;
        var commands = CollectionsMarshal.AsSpan(list.Commands);
        for (var i = 0; i < commands.Length; i++)
        {
            ref readonly var c = ref commands[i];
            switch (c.Kind)
            {
                // Beginning a mask does not empty it: shapes from successive mask groups add up
                // until a ClearMask.
                case DrawKind.MaskBegin: writingMask = true; break;
                case DrawKind.MaskEnd: writingMask = false; break;
                case DrawKind.ClearMask: maskCanvas.Clear(SKColors.Transparent); break;
                case DrawKind.Sprite:
                case DrawKind.Rect:
                case DrawKind.Text:
                    if (writingMask)
                    {
                        // Text never contributes to the mask.
                        if (c.Kind != DrawKind.Text) DrawItem(maskCanvas, in c, forMask: true);
                    }
                    else if (c.Mask == MaskMode.None)
                    {
                        DrawItem(canvas, in c, forMask: false);
                    }
                    else
                    {
                        // Draw alone in a layer, then keep only the part inside (or outside) the mask.
                        canvas.SaveLayer();
                        DrawItem(canvas, in c, forMask: false);
                        // DstIn multiplies the layer by the mask's alpha and DstOut by its
                        // inverse, so where the mask is 255 the first keeps the item and the
                        // second erases it.
                        using (var keep = new SKPaint { BlendMode = c.Mask == MaskMode.VisibleInsideMask ? SKBlendMode.DstIn : SKBlendMode.DstOut })
                        {
                            // The mask is already in bitmap pixels, so it must be drawn without
                            // any transform.
                            canvas.ResetMatrix();
                            using var maskImage = SKImage.FromBitmap(mask);
                            canvas.DrawImage(maskImage, 0, 0, SKSamplingOptions.Default, keep);
                        }
                        canvas.Restore();
                    }
                    break;
            }
        }
        canvas.Flush();
        return bitmap;
    }

    void DrawItem(SKCanvas canvas, in DrawCommand c, bool forMask)
    {
        switch (c.Kind)
        {
            case DrawKind.Sprite: DrawSprite(canvas, in c, forMask); break;
            case DrawKind.Rect: DrawRect(canvas, in c, forMask); break;
            case DrawKind.Text: DrawText(canvas, in c); break;
        }
    }

    /// <summary>
    /// Matrix3x2 keeps its translation in the third row and SKMatrix in the third column, hence the
    /// swapped order: x becomes x*M11 + y*M21 + M31.
    /// </summary>
    static SKMatrix ToSk(in Matrix3x2 m) => new(m.M11, m.M21, m.M31, m.M12, m.M22, m.M32, 0, 0, 1);

    static SKColor ToSk(EColor c) => new(
        (byte)(Math.Clamp(c.r, 0f, 1f) * 255f + 0.5f), (byte)(Math.Clamp(c.g, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.b, 0f, 1f) * 255f + 0.5f), (byte)(Math.Clamp(c.a, 0f, 1f) * 255f + 0.5f));

    // Alpha at or above the cutoff becomes full coverage, below it none, as the stencil sees it.
    static readonly byte[] MaskAlphaTable = BuildTable(threshold: true);
    static readonly byte[] IdentityTable = BuildTable(threshold: false);

    static byte[] BuildTable(bool threshold)
    {
        var t = new byte[256];
        // With the threshold, 127 maps to 0 and 128 to 255.
        for (var i = 0; i < 256; i++) t[i] = threshold ? (byte)(i >= 128 ? 255 : 0) : (byte)i;
        return t;
    }

    /// <summary>Clips to the part of the local rectangle (0,0)-(w,h) a fill leaves visible; false when nothing is.</summary>
    bool ClipFill(SKCanvas canvas, in DrawCommand c, float w, float h)
    {
        // Without a fill method FillAmount is ignored, so even an amount of 0 draws the whole
        // item.
        if (c.Fill == FillMethod.None) return true;
        var amount = Math.Clamp(c.FillAmount, 0f, 1f);
        if (amount <= 0) return false;
        if (amount >= 1) return true;
        // The clip is in the command's local space and lasts until Restore, so callers must save
        // the canvas and set the matrix first.
        switch (c.Fill)
        {
            case FillMethod.Horizontal:
                // With w = 200 and amount 0.25, origin 1 keeps x from 150 to 200, any other origin
                // 0 to 50.
                canvas.ClipRect(c.FillOrigin == 1 ? SKRect.Create((1 - amount) * w, 0, amount * w, h) : SKRect.Create(0, 0, amount * w, h));
                break;
            case FillMethod.Vertical:
                // Here origin 1 keeps the part starting at y = 0; otherwise h = 100 and amount
                // 0.25 keep y from 75 to 100.
                canvas.ClipRect(c.FillOrigin == 1 ? SKRect.Create(0, 0, w, amount * h) : SKRect.Create(0, (1 - amount) * h, w, amount * h));
                break;
            case FillMethod.Radial360:
            {
                var n = DrawListRenderer.RadialFan(amount, c.FillOrigin, c.FillClockwise, _fan);
                using var builder = new SKPathBuilder();
                builder.MoveTo(0.5f * w, 0.5f * h);
                // Fan points are fractions of the rectangle, scaled here to its size and joined to
                // its centre.
                for (var i = 0; i < n; i++) builder.LineTo(_fan[i].X * w, _fan[i].Y * h);
                builder.Close();
                using var path = builder.Detach();
                canvas.ClipPath(path, antialias: true);
                break;
            }
        }
        return true;
    }

    void DrawSprite(SKCanvas canvas, in DrawCommand c, bool forMask)
    {
        var sprite = c.Sprite;
        if (sprite is null || sprite.width <= 0 || sprite.height <= 0) return;
        var picture = _svg.Picture(sprite.path, sprite.filePath, sprite.svgText)
            ?? (MissingArt.Marks(sprite) ? _svg.Picture(MissingArt.Key, null, MissingArt.Svg) : null);
        if (picture is null) return;
        var cull = picture.CullRect;
        // Both sizes are divisors in the fit below.
        if (cull.Width <= 0 || cull.Height <= 0) return;

        canvas.Save();
        // SetMatrix replaces the current matrix, so the command's transform must lead all the way
        // to bitmap pixels.
        canvas.SetMatrix(ToSk(c.Transform));
        if (ClipFill(canvas, in c, sprite.width, sprite.height))
        {
            // Moves the picture's corner to the origin, then scales it to the sprite's size. With
            // cull.Left 10, cull.Width 50 and sprite width 100, x = 60 becomes 50, then 100.
            var fit = SKMatrix.CreateScale(sprite.width / cull.Width, sprite.height / cull.Height)
                .PreConcat(SKMatrix.CreateTranslation(-cull.Left, -cull.Top));
            using var paint = new SKPaint { IsAntialias = true };
            // A mask takes only the thresholded alpha and ignores the tint; otherwise the art is
            // multiplied by the tint, which white leaves unchanged.
            paint.ColorFilter = forMask
                ? SKColorFilter.CreateTable(MaskAlphaTable, IdentityTable, IdentityTable, IdentityTable)
                : SKColorFilter.CreateBlendMode(ToSk(c.Color), SKBlendMode.Modulate);
            canvas.DrawPicture(picture, in fit, paint);
        }
        canvas.Restore();
    }

    void DrawRect(SKCanvas canvas, in DrawCommand c, bool forMask)
    {
        canvas.Save();
        canvas.SetMatrix(ToSk(c.Transform));
        // The rectangle is a unit square, its real size coming from the transform.
        if (ClipFill(canvas, in c, 1, 1))
        {
            using var paint = new SKPaint { IsAntialias = true, Color = forMask ? SKColors.White : ToSk(c.Color) };
            canvas.DrawRect(SKRect.Create(0, 0, 1, 1), paint);
        }
        canvas.Restore();
    }

    SKTypeface? Typeface(string file)
    {
        if (!_typefaces.TryGetValue(file, out var face))
        {
            face = FontFileCheck.IsUsable(file) ? SKTypeface.FromFile(file) : null;
            // A null is stored too, so an unusable file is not tried again on every text command.
            _typefaces[file] = face;
            _metrics[file] = FontMetrics.ReadFile(file);
        }
        return face;
    }

    void DrawText(SKCanvas canvas, in DrawCommand c)
    {
        var text = c.Text;
        if (string.IsNullOrEmpty(text) || c.FontSize <= 0 || c.Color.a <= 0) return;
        var file = FontFileCheck.UsableOr(c.Font?.filePath ?? _defaultFontFile, _defaultFontFile);
        if (file is null) return;
        var face = Typeface(file);
        if (face is null) return;
        var metrics = _metrics[file];

        // Line distance in ems: 1.2 from the metrics with a spacing of 1.5 gives 1.8, or 36 pixels
        // at size 20. A spacing of zero or less counts as 1.
        var perEm = metrics.LineHeightPerEm * (c.LineSpacing > 0 ? c.LineSpacing : 1f);
        var advances = GlyphAdvances.ForFile(file, FontCache.Codepoints);
        // Everything below uses the size Fit returns, not c.FontSize. The call also sets the lines
        // read from _layout, so it must come first.
        var size = _layout.Fit(text, advances, c.FontSize, perEm, metrics.HeightPerEm, c.Size.X, c.Size.Y);
        // Unhinted, linear metrics keep glyph widths proportional to the size, in step with the
        // line widths used for alignment.
        using var font = new SKFont(face, size) { Subpixel = true, Edging = SKFontEdging.Antialias, LinearMetrics = true, Hinting = SKFontHinting.None };
        using var paint = new SKPaint { IsAntialias = true, Color = ToSk(c.Color) };
        var lineHeight = size * perEm;
        // UnitsPerEm cannot be zero here, because FontMetrics.Read returns Default for such a
        // font. An ascender of 800 in 1000 units at size 20 gives 16.
        var ascent = size * metrics.Ascender / metrics.UnitsPerEm;
        var lines = _layout.Lines;
        var top = TextLayout.BlockY(c.Align, c.Size.Y, lines.Count * lineHeight);

        canvas.Save();
        canvas.SetMatrix(ToSk(c.Transform));
        for (var i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            var x = TextLayout.LineX(c.Align, c.Size.X, line.Width);
            // Skia places text by its baseline, hence the added ascent. Alignment is already in x,
            // so Skia's own stays Left.
            canvas.DrawText(text[line.Start..line.End], x, top + i * lineHeight + ascent, SKTextAlign.Left, font, paint);
        }
        canvas.Restore();
    }

    public void Dispose()
    {
        // Unusable files have null entries. Clearing the dictionary afterwards lets a second call
        // find nothing to release.
        foreach (var f in _typefaces.Values) f?.Dispose();
        _typefaces.Clear();
    }
}
