/*
 * Checks how a camera turns screen pixels into world units and back, which camera counts as the
 * main one, and how its size scales the drawing. Each test constructs a HeadlessHost first,
 * because the screen size and the set of cameras are shared state that is not passed to the calls.
 * Make then adds a camera, and the assertions query it or build a draw list through it.
 */
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class CameraTests
{
    static Camera Make(Vector3 pos, float size = 562.5f, float angle = 0)
    {
        var go = new GameObject("cam");
        go.transform.position = pos;
        go.transform.localEulerAngles = new Vector3(0, 0, angle);
        var c = go.AddComponent<Camera>();
        c.orthographicSize = size;
        return c;
    }

    // Screen points are pixels from the bottom-left of the game area.
    [Theory]
    [InlineData(1920, 1080, 0, 0, 562.5, 0, 960, 540, 0, 0)]
    [InlineData(1920, 1080, 0, 0, 562.5, 0, 0, 0, -1000, -562.5)]
    [InlineData(2436, 1125, 300, -100, 562.5, 0, 2436, 1125, 1518, 462.5)]
    [InlineData(2000, 1000, 0, 0, 250, 0, 1500, 500, 250, 0)]
    [InlineData(2000, 1000, 100, 0, 500, 90, 1500, 500, 100, 500)]
    public void ScreenAndWorldPointsConvertBothWays(int w, int h, float cx, float cy, float size, float angle,
        float sx, float sy, float wx, float wy)
    {
        new HeadlessHost(w, h);
        var cam = Make(new Vector3(cx, cy, -10), size, angle);
        // The z of 10 is the distance in front of a camera at z -10, hence world z 0. In the last
        // case 1000 pixels show 1000 units, so 500 pixels right of centre, turned by 90°, becomes
        // 500 units up: (100, 500).
        var world = cam.ScreenToWorldPoint(new Vector3(sx, sy, 10));
        Assert.Equal(wx, world.X, 2);
        Assert.Equal(wy, world.Y, 2);
        Assert.Equal(0, world.Z, 3);
        var back = cam.WorldToScreenPoint(new Vector3(wx, wy, 0));
        Assert.Equal(sx, back.X, 2);
        Assert.Equal(sy, back.Y, 2);
        Assert.Equal(10, back.Z, 3);
    }

    [Fact]
    public void MainIsTheTaggedCameraElseTheFirstByDepth()
    {
        new HeadlessHost();
        Assert.Null(Camera.main);
        var a = Make(Vector3.Zero);
        a.depth = 3;
        var b = Make(Vector3.Zero);
        b.depth = 1;
        // Untagged, b wins with depth 1 against 3. The tag then outranks depth, but only while its
        // camera is enabled.
        Assert.Same(b, Camera.main);
        a.gameObject.tag = Camera.MainCameraTag;
        Assert.Same(a, Camera.main);
        a.enabled = false;
        Assert.Same(b, Camera.main);
    }

    [Fact]
    public void ZoomingTheCameraScalesTheDrawing()
    {
        new HeadlessHost(1920, 1080);
        var cam = Make(new Vector3(0, 0, -10));
        var go = new GameObject("s");
        go.AddComponent<SpriteRenderer>().sprite = Sprite.Create("s", 100, 100);
        var list = new DrawList();
        DrawListBuilder.Build(list, 1920, 1080);
        float before = list.Commands.Single(c => c.Kind == DrawKind.Sprite).Transform.M11;
        cam.orthographicSize = 562.5f / 2;
        DrawListBuilder.Build(list, 1920, 1080);
        // Half the size shows half the world, so the scale goes from 0.96 to 1.92 pixels per unit.
        Assert.Equal(before * 2, list.Commands.Single(c => c.Kind == DrawKind.Sprite).Transform.M11, 4);
    }
}
