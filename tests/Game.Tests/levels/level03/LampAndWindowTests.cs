/*
 * Checks two rules of level 3 without loading its scene: how far a sideways drag turns the lamp,
 * and which lamp angles a detector accepts. Rig builds one lamp and one detector inside a host
 * that the test owns. The tests then write angles, drags or activation straight to these
 * components and read the results, with no mouse input. The lamp's angle is also read through
 * static LampShaker members, so a test works with one lamp at a time.
 */
using Components.OnColorChange;
using Engine.Rendering;
using Game.Tests.Support;
using Levels.Interfaces;
using Levels.Lvl3;

namespace Game.Tests.Level03;

/// <summary>The lamp's drag-to-angle rule and the detectors' windows, on bare objects (no screen surplus).</summary>
public class LampAndWindowTests
{
    /// <summary>
    /// The borders and the colour control are set before the single step, so that start-up code
    /// sees them. The detector's button is left unset, and a test that calls Activate has to supply
    /// one.
    /// </summary>
    static (LampShaker lamp, DetectActivator det) Rig(HeadlessHost host, float l, float r)
    {
        var lampGo = new GameObject("Lamp");
        var lamp = lampGo.AddComponent<LampShaker>();
        lamp.lamp = lampGo.transform;
        var go = new GameObject("Detector");
        var sr = go.AddComponent<SpriteRenderer>();
        var color = go.AddComponent<Script_ColorControl>();
        color.container = new Sprite_OnColorChange(null, null);
        color.graphic_component = sr;
        var det = go.AddComponent<DetectActivator>();
        det.l_border = l;
        det.r_border = r;
        det.ImageChanger = color;
        host.Step(1);
        return (lamp, det);
    }

    /// <summary>
    /// Negative borders are first raised by 360: -14 and -36 become 346 and 324, and a lamp at -25
    /// reads as 335, which lies between them. With 10 and -10 the borders become 10 and 350, and no
    /// angle is both above 350 and below 10.
    /// </summary>
    [Theory]
    [InlineData(36f, 14f, 25f, true)]
    [InlineData(36f, 14f, 14f, false)]   // the borders themselves are outside
    [InlineData(36f, 14f, 40f, false)]
    [InlineData(-14f, -36f, -25f, true)] // a window left of the middle, reported as 335
    [InlineData(-14f, -36f, 25f, false)]
    [InlineData(10f, -10f, 5f, false)]   // straddling 0: never caught, the angles run over [0, 360)
    [InlineData(10f, -10f, -5f, false)]
    [InlineData(10f, -10f, 0f, false)]
    public void A_detector_is_caught_only_while_the_lamp_lies_strictly_inside_its_window(float l, float r, float angle, bool caught)
    {
        using var scope = new HostScope(GameHost.Create());
        var (lamp, det) = Rig(scope.Host, l, r);
        Assert.Equal(l < 0 ? l + 360f : l, det.l_border, 3);
        Assert.Equal(r < 0 ? r + 360f : r, det.r_border, 3);
        lamp.lamp!.localEulerAngles = new Vector3(0, 0, angle);
        Assert.Equal(caught, det.isCatched);
    }

    /// <summary>
    /// The radius is 400: a drag of 200 is half of it, and the arcsine of 0.5 is 30 degrees. A drag
    /// of 1000 gives 2.5, which is cut to 1 and so to 90 degrees.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(200f, 30f)]
    [InlineData(-200f, -30f)]
    [InlineData(400f, 90f)]
    [InlineData(1000f, 90f)]   // clamped: never past a quarter turn
    [InlineData(-1000f, -90f)]
    public void A_drag_turns_the_lamp_by_the_arcsine_of_its_share_of_the_radius(float dx, float degrees)
    {
        using var scope = new HostScope(GameHost.Create());
        var (lamp, _) = Rig(scope.Host, 36f, 14f);
        lamp.fingerID = 0;
        lamp.delta_x = dx;
        Assert.Equal(degrees, LampShaker.Angle(lamp.fi_0), 2);
        float reported = LampShaker.GetAngle;
        // The drag angle is signed but the reported one runs from 0 up to 360, so -30 is expected
        // back as 330.
        Assert.Equal(degrees < 0 ? degrees + 360f : degrees, reported, 1);

        // Without a finger held the value is kept but the lamp does not turn.
        lamp.fingerID = -1;
        // A drag of zero would put a held lamp upright, so for the tilted rows an unchanged
        // reading shows that the value was not applied.
        lamp.delta_x = 0f;
        Assert.Equal(reported, LampShaker.GetAngle, 3);
    }

    [Fact]
    public void Activating_switches_the_button_and_the_colour_together()
    {
        using var scope = new HostScope(GameHost.Create());
        var (_, det) = Rig(scope.Host, 36f, 14f);
        // Added after Rig's step, since Activate drives this button together with the colour
        // control.
        det.current = det.gameObject.AddComponent<Engine.UI.Button>();
        det.Activate(true);
        Assert.True(det.current.interactable);
        Assert.Equal(ColorStatus.Black, det.ImageChanger!.status);
        det.Activate(false);
        Assert.False(det.current.interactable);
        Assert.Equal(ColorStatus.White, det.ImageChanger.status);
    }
}
