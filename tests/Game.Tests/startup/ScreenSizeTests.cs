/*
 * Checks the static sizes that a ScreenSize component publishes when its object becomes active.
 * Measurer builds such a component on an inactive object, sets its fields and then activates it,
 * so the results can be read straight away without running a frame. The cases cover fitting the
 * screen to a reference size, measuring a canvas, and keeping the numbers across scenes.
 */
using Engine.UI;
using Game.Tests.Support;

namespace Game.Tests.Startup;

public class ScreenSizeTests
{
    static ScreenSize Measurer(ScreenSize.SizeType type, ScreenSize.FixComponent fix, Action<GameObject>? setup = null)
    {
        var go = new GameObject("ScreenSize");
        // Inactive until type and fix are set, because activation triggers the measuring. The
        // setup runs before ScreenSize is added, so a scaler, parent or rect it supplies is
        // already in place.
        go.SetActive(false);
        setup?.Invoke(go);
        var s = go.AddComponent<ScreenSize>();
        s._type = type;
        s._fix = fix;
        go.SetActive(true);
        return s;
    }

    /// <summary>
    /// The reference is 2436 by 1125. Height scales by 1125/1080, so 1920 becomes 2000; Width
    /// scales by 2436/1920, so 1080 becomes 1370.25. Expand takes the larger ratio, 2436/2048,
    /// which turns 1536 into 1827. Null leaves the size alone. The deltas are distances from the
    /// reference without sign: 2436 - 2000 = 436, and 1827 - 1125 = 702.
    /// </summary>
    [Theory]
    [InlineData(2436, 1125, ScreenSize.FixComponent.Height, 2436f, 1125f, 0f, 0f)]
    [InlineData(1920, 1080, ScreenSize.FixComponent.Height, 2000f, 1125f, 436f, 0f)]
    [InlineData(2048, 1536, ScreenSize.FixComponent.Expand, 2436f, 1827f, 0f, 702f)]
    [InlineData(1920, 1080, ScreenSize.FixComponent.Width, 2436f, 1370.25f, 0f, 245.25f)]
    [InlineData(1600, 900, ScreenSize.FixComponent.Null, 1600f, 900f, 836f, 225f)]
    public void The_screen_is_fitted_to_the_reference(int w, int h, ScreenSize.FixComponent fix, float width, float height, float dw, float dh)
    {
        using var scope = new HostScope(GameHost.Create(width: w, height: h));
        Measurer(ScreenSize.SizeType.Screen, fix);
        Assert.Equal(width, ScreenSize.width, 0.5f);
        Assert.Equal(height, ScreenSize.height, 0.5f);
        Assert.Equal(dw, ScreenSize.delta_width, 0.5f);
        Assert.Equal(dh, ScreenSize.delta_height, 0.5f);
    }

    [Fact]
    public void A_canvas_scaler_on_the_measurer_sets_the_reference()
    {
        using var scope = new HostScope(GameHost.Create(width: 1000, height: 500));
        Measurer(ScreenSize.SizeType.Screen, ScreenSize.FixComponent.Height,
            go => go.AddComponent<CanvasScaler>().referenceResolution = new Vector2(2000, 1000));
        Assert.Equal(new Vector2(2000, 1000), ScreenSize.baseReferance);
        // The height ratio is 1000/500 = 2, so 1000 by 500 becomes 2000 by 1000.
        Assert.Equal(2000f, ScreenSize.width, 0.01f);
        Assert.Equal(1000f, ScreenSize.height, 0.01f);
    }

    [Fact]
    public void A_canvas_measurer_scaled_by_1_2_widens_by_a_fifth_of_the_reference()
    {
        using var scope = new HostScope(GameHost.Create());
        var parent = new GameObject("Panel");
        parent.AddComponent<RectTransform>().sizeDelta = new Vector2(2436, 1125);
        Measurer(ScreenSize.SizeType.Canvas, ScreenSize.FixComponent.Null, go =>
        {
            go.transform.SetParent(parent.transform);
            var rect = go.AddComponent<RectTransform>();
            rect.sizeDelta = new Vector2(800, 600);
            go.transform.localScale = new Vector3(1.2f, 1.2f, 1f);
        });
        Assert.Equal(800f, ScreenSize.width, 0.01f);
        Assert.Equal(600f, ScreenSize.height, 0.01f);
        Assert.Equal(new Vector3(1.2f, 1.2f, 1f), ScreenSize.canvasScale);
        // The deltas come from the scale, not from the 800 by 600 rect: 0.2 of 2436 is 487.2 and
        // 0.2 of 1125 is 225.
        Assert.Equal(487.2f, ScreenSize.delta_width, 0.01f);
        Assert.Equal(225f, ScreenSize.delta_height, 0.01f);
    }

    [Fact]
    public void The_standard_canvas_measures_as_its_layout_will_size_it()
    {
        using var scope = new HostScope(GameHost.Create(width: 1920, height: 1080));
        var canvas = SceneKit.CreateCanvas();
        // Switched off so that _type is set before the component wakes.
        canvas.gameObject.SetActive(false);
        var s = canvas.gameObject.AddComponent<ScreenSize>();
        s._type = ScreenSize.SizeType.Canvas;
        canvas.gameObject.SetActive(true);
        Assert.Equal(2000f, ScreenSize.width, 0.5f);
        Assert.Equal(1125f, ScreenSize.height, 0.5f);
        // 1920/2000 and 1080/1125 both give 0.96. No frame has run, so the values do not wait for
        // a layout pass.
        Assert.Equal(0.96f, ScreenSize.canvasScale.X, 3);
    }

    /// <summary>
    /// The sizes are static, so a scene that measures nothing still reads those of the scene before
    /// it.
    /// </summary>
    [Fact]
    public void The_numbers_stay_for_a_scene_without_a_measurer()
    {
        using var scope = new HostScope(GameHost.Create(width: 1920, height: 1080));
        SceneRegistry.Register("Tests/Measured", () => Measurer(ScreenSize.SizeType.Screen, ScreenSize.FixComponent.Height));
        SceneRegistry.Register("Tests/Plain", () => new GameObject("nothing"));
        scope.Host.LoadScene("Tests/Measured");
        scope.Host.LoadScene("Tests/Plain");
        Assert.Equal(2000f, ScreenSize.width, 0.5f);
        Assert.Equal(436f, ScreenSize.delta_width, 0.5f);
    }
}
