/*
 * Draws shots into a grid under a title and saves it as one PNG. Save works out the picture size
 * from the shot count, then gives each shot a cell with its name above its thumbnail. Failed shots
 * keep their cell, marked in red, so the order of the list passed in is the order on the sheet.
 */
using SkiaSharp;

namespace Tour;

/// <summary>A labelled grid of shots in one picture, to judge a whole size at a glance.</summary>
public static class ContactSheet
{
    const int LabelHeight = 30, Gap = 12, TitleHeight = 56;

    public static void Save(string file, string title, IReadOnlyList<ShotResult> shots, int columns, int thumbWidth, string fontFile)
    {
        // An empty list writes no file; the cell shape below needs a first shot.
        if (shots.Count == 0) return;
        var screen = shots[0].Screen;
        // The first shot's screen shapes each cell, so shots of another aspect would be stretched.
        // At 1920x1080, a width of 320 gives 180.
        int thumbHeight = (int)Math.Round(thumbWidth * (double)screen.Height / screen.Width);
        columns = Math.Min(columns, shots.Count);
        // Division rounded up: 10 shots in 8 columns take 2 rows.
        int rows = (shots.Count + columns - 1) / columns;
        int width = Gap + columns * (thumbWidth + Gap);
        int height = TitleHeight + rows * (thumbHeight + LabelHeight + Gap) + Gap;

        using var surface = SKSurface.Create(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        var canvas = surface.Canvas;
        canvas.Clear(new SKColor(0x26, 0x27, 0x2E));
        using var typeface = File.Exists(fontFile) ? SKTypeface.FromFile(fontFile) : SKTypeface.Default;
        using var titleFont = new SKFont(typeface, 30);
        using var labelFont = new SKFont(typeface, 19);
        using var ink = new SKPaint { Color = new SKColor(0xF2, 0xEB, 0xDD), IsAntialias = true };
        using var fail = new SKPaint { Color = new SKColor(0xE5, 0x48, 0x4D), IsAntialias = true };
        using var frame = new SKPaint { Color = new SKColor(0xE5, 0x48, 0x4D), IsStroke = true, StrokeWidth = 4 };
        using var empty = new SKPaint { Color = new SKColor(0x3A, 0x3B, 0x44) };
        canvas.DrawText(title, Gap, 40, SKTextAlign.Left, titleFont, ink);

        var sampling = new SKSamplingOptions(SKCubicResampler.Mitchell);
        for (int i = 0; i < shots.Count; i++)
        {
            var r = shots[i];
            // Cells fill row by row: with 8 columns of 320x180, shot 9 is at column 1, row 1, so x
            // = 344 and y = 278.
            float x = Gap + i % columns * (thumbWidth + Gap);
            float y = TitleHeight + i / columns * (thumbHeight + LabelHeight + Gap);
            canvas.DrawText(r.Shot.Name, x, y + LabelHeight - 9, SKTextAlign.Left, labelFont, r.Ok ? ink : fail);
            var box = SKRect.Create(x, y + LabelHeight, thumbWidth, thumbHeight);
            // Decode gives null for a file it can't read, which then gets the same placeholder as
            // a missing one.
            using var bitmap = r.Saved ? SKBitmap.Decode(r.Png) : null;
            if (bitmap is null)
            {
                canvas.DrawRect(box, empty);
                canvas.DrawText("no picture", box.MidX, box.MidY, SKTextAlign.Center, labelFont, fail);
                continue;
            }
            using var image = SKImage.FromBitmap(bitmap);
            canvas.DrawImage(image, box, sampling);
            // Drawn after the image, which would otherwise cover the inner half of the line.
            if (!r.Ok) canvas.DrawRect(box, frame);
        }

        using var snapshot = surface.Snapshot();
        using var data = snapshot.Encode(SKEncodedImageFormat.Png, 90);
        // GetFullPath lets a bare file name work too, as it has no folder part of its own.
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(file))!);
        using var stream = File.Create(file);
        data.SaveTo(stream);
    }
}
