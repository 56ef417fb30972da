/*
 * Checks the coordinates a tour script uses against the game at several window shapes. One test
 * lays out the real HUD in a headless host and compares its button centres with the named points;
 * the other resolves script lines as text and needs no host.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Testing;
using Engine.UI;
using Levels.Buttons;
using TourScreen = Tour.Screen;

namespace Tour.Tests;

/// <summary>The tour's points land on the real layout at every window shape.</summary>
public class PointsTests
{
    public static TheoryData<int, int> Windows => new() { { 1920, 1080 }, { 1280, 1024 }, { 2560, 1080 }, { 1600, 900 } };

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_HUD_names_are_the_centres_of_the_laid_out_HUD_buttons(int width, int height)
    {
        // The game's screen is the letterboxed area, as the executable sets it.
        var (sw, sh) = ScreenFit.ScreenSize(width, height);
        // The host gets the letterboxed size, while the tour's screen below gets the whole window
        // and must work out the same area itself.
        var host = new HeadlessHost(sw, sh);
        try
        {
            Game.GameContent.ResetStatics();
            SceneRegistry.Register("Tests/TourHud", () =>
            {
                Game.SceneKit.CreateCamera(Game.SceneKit.Night);
                var canvas = Game.SceneKit.CreateCanvas();
                Hud.Create(canvas, "");
            });
            host.LoadScene("Tests/TourHud");
            host.Step();
            var hud = GameObject.Find("HUD")!.GetComponent<LevelButtonsControl>()!;
            foreach (var (name, button) in new[] { ("pause", hud.pause), ("help", hud.help), ("retry", hud.retry), ("home", hud.home) })
            {
                var centre = button!.GetComponent<RectTransform>()!.worldCenter;
                var expected = new Vector2(centre.X, centre.Y);
                var resolved = Points.HudButton(name, new TourScreen(width, height));
                Assert.True(Vector2.Distance(expected, resolved) < 1f, $"{name} at {width}x{height}: tour {resolved}, HUD {expected}");
            }
        }
        finally
        {
            // Runs even when an assertion fails, since the host and the game's statics are shared
            // with later tests.
            host.Detach();
            Game.GameContent.ResetStatics();
        }
    }

    /// <summary>
    /// At 1920x1080 a canvas unit is 0.96 pixels, so ui 100 -50 is (960 + 96, 540 - 48) = (1056,
    /// 492). At 2560x1080 the scale is still 0.96, and -1000 gives 1280 - 960 = 320. World points
    /// and the drag's duration pass through unchanged.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, "tap ui 100 -50", "tap 1056 492")]
    [InlineData(1280, 1024, "tap ui 100 -50", "tap 704 328")]       // inside the 1280x720 letterbox
    [InlineData(2560, 1080, "drag ui 0 0 ui -1000 0 0.3", "drag 1280 540 320 540 0.3")]
    [InlineData(2560, 1080, "tap world 5 5", "tap world 5 5")]
    public void Canvas_points_become_pixels_of_the_game_screen(int width, int height, string line, string expected) =>
        Assert.Equal(expected, Points.Resolve(line, new TourScreen(width, height)));
}
