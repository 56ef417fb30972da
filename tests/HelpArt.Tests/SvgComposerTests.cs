/*
 * Renders one small scene along two paths and compares the pixels. The scene is built in a
 * headless host and turned into a draw list; the list is drawn directly by the Skia renderer, and
 * also composed into one SVG that is then rasterized. Both pictures come from the same list, so a
 * difference points to the composing or rasterizing, not to the scene.
 */
using System.Numerics;
using Engine;
using Engine.RaylibBackend.Graphics;
using Engine.Rendering;
using Engine.Testing;
using HelpArt;
using SkiaSharp;
using Xunit;

[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace HelpArt.Tests;

/// <summary>A composed picture shows what the frame's draw list shows, wherever and however its sprites are placed.</summary>
public class SvgComposerTests
{
    const int W = 380, H = 180;

    // A part with a gradient of its own and a pivot off its middle, as the characters' parts have.
    const string Part = """
        <svg xmlns="http://www.w3.org/2000/svg" width="60" height="40" viewBox="0 0 30 20" data-pivot="10 30">
          <defs><linearGradient id="g"><stop offset="0" stop-color="#E5484D"/><stop offset="1" stop-color="#2B3A67"/></linearGradient></defs>
          <rect width="30" height="20" fill="url(#g)"/><rect x="2" y="2" width="8" height="6" fill="#58C472"/>
        </svg>
        """;

    [Fact]
    public void The_composed_svg_draws_the_frame_as_the_renderer_does()
    {
        var host = new HeadlessHost(W, H, strict: true);
        try
        {
            SceneRegistry.Register("Tests/Composer", () =>
            {
                var camera = new GameObject("Camera").AddComponent<Camera>();
                // Half of H: taken as half the view height, it makes one world unit one pixel, so
                // the positions below read as pixels from the centre.
                camera.orthographicSize = 90f;
                camera.backgroundColor = Color.FromHex("#F2EBDD");
                camera.transform.position = new Vector3(0, 0, -10);
                var sprite = Sprite.FromSvgText("tests/composer/part", Part);
                // Three cases of growing difficulty: plain, enlarged and turned, then mirrored,
                // turned and half transparent.
                Place(sprite, new Vector3(-110, 20, 0), 1f, 0f, 1f);
                Place(sprite, new Vector3(20, -30, 0), 1.4f, 35f, 1f);
                Place(sprite, new Vector3(120, 30, 0), -0.8f, -20f, 0.5f);
            });
            host.LoadScene("Tests/Composer");
            host.Step();
            var list = new DrawList();
            DrawListBuilder.Build(list, W, H);
            // Without this, sprites missing from the list would be missing from both pictures,
            // which would still agree.
            Assert.Equal(3, list.Commands.Count(c => c.Kind == DrawKind.Sprite));

            var svg = SvgComposer.Compose(list, W, W / 2f, H / 2f, "test");
            // Each copy keeps a gradient of its own.
            Assert.Equal(3, svg.Split("<linearGradient id=\"p").Length - 1);

            using var rasterizer = new SvgRasterizer(_ => { });
            using var renderer = new SkiaDrawListRasterizer(rasterizer, null);
            using var expected = renderer.Render(list, W, H);
            using var actual = rasterizer.Rasterize("tests/composer/picture", null, svg, W, H)!;
            Assert.True(Differing(expected, actual) < 0.01, $"{Differing(expected, actual):P2} of the pixels differ");
        }
        finally
        {
            host.Detach();
        }
    }

    /// <summary>
    /// Only the x scale keeps its sign, so a negative value mirrors the part left to right: -0.8
    /// becomes (-0.8, 0.8).
    /// </summary>
    static void Place(Sprite sprite, Vector3 at, float scaleX, float angle, float alpha)
    {
        var go = new GameObject("Part");
        go.transform.position = at;
        go.transform.localScale = new Vector3(scaleX, Math.Abs(scaleX), 1);
        go.transform.localEulerAngles = new Vector3(0, 0, angle);
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sprite = sprite;
        sr.color = new Color(1, 1, 1, alpha);
    }

    /// <summary>
    /// Share of pixels where red, green or blue differs by more than 48 of 255; alpha is not
    /// compared. The margin forgives small differences in edge smoothing. The caller's limit of
    /// 0.01 means fewer than 684 of the 68400 pixels.
    /// </summary>
    static double Differing(SKBitmap a, SKBitmap b)
    {
        long n = 0;
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
            {
                SKColor p = a.GetPixel(x, y), q = b.GetPixel(x, y);
                if (Math.Abs(p.Red - q.Red) > 48 || Math.Abs(p.Green - q.Green) > 48 || Math.Abs(p.Blue - q.Blue) > 48) n++;
            }
        return (double)n / (W * H);
    }
}
