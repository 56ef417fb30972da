/*
 * Checks the full-screen fade: its start on enable, its timing, its callback, and what pauses or
 * ends it. StandardCanvas builds a canvas with the standard fade image and a SmoothShading that
 * must find that image by itself. The tests then call Shade or let the enable start it, step the
 * host and read the image's alpha, where 1 hides the screen and 0 shows it. The host must exist
 * before the canvas is built.
 */
using Engine.UI;
using Game.Tests.Support;
using Other.Shade;

namespace Game.Tests.Framework;

public class SmoothShadingTests
{
    /// <summary>
    /// The holder stays inactive while the fields are set, because the component acts on them when
    /// it is enabled; added to an active object, it would start with its defaults.
    /// </summary>
    static (SmoothShading shade, Image image) StandardCanvas(bool showOnEnable, float duration = 0f)
    {
        var canvas = SceneKit.CreateCanvas();
        var image = SceneKit.Shader(canvas);
        var holder = new GameObject("Shade");
        holder.SetActive(false);
        var shade = holder.AddComponent<SmoothShading>();
        shade.showOnEnable = showOnEnable;
        shade.t_Shade = duration;
        holder.SetActive(true);
        return (shade, image);
    }

    [Fact]
    public void Enabled_it_finds_the_standard_image_and_fades_in_over_half_a_second_when_authored_zero()
    {
        using var scope = new HostScope(GameHost.Create());
        var (shade, image) = StandardCanvas(showOnEnable: true, duration: 0f);

        Assert.Same(image, shade.foregraund);
        Assert.Equal(0.5f, shade.t_Shade);
        Assert.Equal(1f, image.color.a);
        // A sum of zero means all three channels are zero, so the fade is black.
        Assert.Equal(0f, image.color.r + image.color.g + image.color.b);

        // Half of the 0.5 s default has passed, so alpha is near 0.5. The next 0.27 s goes
        // slightly past the end, where it must be exactly 0.
        scope.Host.RunSeconds(0.25f);
        Assert.InRange(image.color.a, 0.45f, 0.55f);
        scope.Host.RunSeconds(0.27f);
        Assert.Equal(0f, image.color.a);
        Assert.False(image.raycastTarget);
    }

    [Fact]
    public void A_fade_out_starts_from_clear_even_over_an_opaque_screen_and_calls_back_at_its_end()
    {
        using var scope = new HostScope(GameHost.Create());
        var (shade, image) = StandardCanvas(showOnEnable: false, duration: 0.5f);
        // The image starts opaque, so the zero alpha after the call shows that Shade resets it.
        image.color = Color.black;
        float? calledAt = null;
        float start = Time.time;

        shade.Shade(1, () => calledAt = Time.time);
        Assert.Equal(0f, image.color.a);
        Assert.Null(calledAt);

        scope.Host.RunSeconds(0.25f);
        Assert.InRange(image.color.a, 0.45f, 0.55f);
        Assert.True(image.raycastTarget); // taps are held while the screen changes
        Assert.True(scope.Host.RunUntil(() => calledAt is not null, 1f));
        // The callback may come up to a frame and a half late at 60 frames a second, but never
        // early.
        Assert.InRange(calledAt!.Value - start, 0.5f, 0.5f + 1.5f / 60f);
        Assert.Equal(1f, image.color.a);
    }

    [Fact]
    public void Without_a_fade_image_the_callback_runs_at_once()
    {
        using var scope = new HostScope(GameHost.Create());
        var shade = new GameObject("Shade").AddComponent<SmoothShading>();
        Assert.Null(shade.foregraund);
        bool called = false;
        shade.Shade(1, () => called = true);
        Assert.True(called);
    }

    [Fact]
    public void A_fade_halts_at_time_scale_zero_and_dies_with_its_component()
    {
        using var scope = new HostScope(GameHost.Create());
        var (shade, image) = StandardCanvas(showOnEnable: false, duration: 0.5f);
        bool called = false;
        shade.Shade(1, () => called = true);
        scope.Host.RunSeconds(0.1f);
        // The fade runs on scaled time, so two seconds of frames leave alpha and callback
        // untouched.
        Time.timeScale = 0;
        float held = image.color.a;
        scope.Host.RunSeconds(2f);
        Assert.Equal(held, image.color.a);
        Assert.False(called);
        Time.timeScale = 1;

        // Only the component is destroyed; its object and the image remain, and still the callback
        // must not run.
        Object.Destroy(shade);
        scope.Host.RunSeconds(1f);
        Assert.False(called);
    }

    [Fact]
    public void The_fade_image_is_drawn_above_what_was_added_to_the_canvas_later()
    {
        using var scope = new HostScope(GameHost.Create());
        var canvas = SceneKit.CreateCanvas();
        var shade = SceneKit.CreateShade(canvas, showOnEnable: false);
        SceneKit.CreateImage(canvas.transform, "Late", Vector2.Zero, new Vector2(10, 10), Color.white);
        shade.Shade(1);
        // Later siblings are drawn on top, so the last index puts the fade above the late image.
        Assert.Equal(canvas.transform.childCount - 1, SceneKit.Shader(canvas).transform.GetSiblingIndex());
    }
}
