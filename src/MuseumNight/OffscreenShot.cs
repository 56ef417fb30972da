/*
 * Builds a draw list at the asked size, has Skia rasterise it to a bitmap and saves that as a PNG;
 * App.RunHeadless calls it once, after its last frame.
 */
using Engine;
using Engine.RaylibBackend.Graphics;
using Engine.Rendering;
using SkiaSharp;

namespace MuseumNight;

/// <summary>A picture of the current frame without a window: the draw list rasterised on the CPU.</summary>
public static class OffscreenShot
{
    public static bool Save(string file, int width, int height, out string? error)
    {
        error = null;
        var list = new DrawList();
        DrawListBuilder.Build(list, width, height);
        var font = AssetFolder.PathOf("fonts", "Arimo-Regular.ttf");
        using var svg = new SvgRasterizer(m => Debug.LogWarning(m));
        using var rasterizer = new SkiaDrawListRasterizer(svg, font is not null && File.Exists(font) ? font : null);
        using var bitmap = rasterizer.Render(list, width, height);
        try
        {
            // The path is made absolute first, so a bare file name resolves to the working
            // directory, and a missing folder is created before the file is opened.
            var dir = Path.GetDirectoryName(Path.GetFullPath(file));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            using var image = SKImage.FromBitmap(bitmap);
            using var data = image.Encode(SKEncodedImageFormat.Png, 100);
            using var stream = File.Create(file);
            data.SaveTo(stream);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Only file and access errors become a message for the caller; other exceptions pass
            // on to the handlers in App.Run.
            error = $"could not save the screenshot to {file}: {e.Message}";
            return false;
        }
        Debug.Log($"Screenshot saved: {file}");
        return true;
    }
}
