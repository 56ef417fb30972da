using System.Numerics;

namespace Engine.Rendering;

public enum CameraClearFlags
{
    /// <summary>Fill the game area with the background colour before drawing.</summary>
    SolidColor,
    /// <summary>Draw over what earlier cameras drew.</summary>
    Depth,
}

/// <summary>
/// An orthographic camera. It shows 2 x <see cref="orthographicSize"/> units of height around its
/// transform's position (place it at z = -10 by convention; depth along z does not change drawing).
/// Cameras draw in order of <see cref="depth"/>.
/// </summary>
public sealed class Camera : Behaviour
{
    private static long _nextSerial;
    internal readonly long serial = Interlocked.Increment(ref _nextSerial);

    public const string MainCameraTag = "MainCamera";

    /// <summary>Half the visible height in scene units.</summary>
    public float orthographicSize { get; set; } = 562.5f;
    public bool orthographic => true;
    public Color backgroundColor { get; set; } = Color.black;
    public CameraClearFlags clearFlags { get; set; } = CameraClearFlags.SolidColor;
    public float depth { get; set; }
    /// <summary>Object layers this camera draws (bit per layer).</summary>
    public int cullingMask { get; set; } = -1;

    /// <summary>The camera tagged "MainCamera", else the first enabled camera by depth.</summary>
    public static Camera? main => RenderingModule.Current.MainCamera();

    public static int allCamerasCount => RenderingModule.Current.Cameras.Count;

    public int pixelWidth => Screen.width;
    public int pixelHeight => Screen.height;
    public float aspect => Screen.height > 0 ? (float)Screen.width / Screen.height : 1f;

    protected override void OnEnable() => RenderingModule.Current.Add(this);
    protected override void OnDisable() => RenderingModule.Current.Remove(this);

    /// <summary>Screen pixels (bottom-left origin, y up) to world; z is the distance in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen) => ScreenToWorld(screen, Screen.width, Screen.height);

    public Vector3 ScreenToWorldPoint(Vector2 screen) => ScreenToWorldPoint(new Vector3(screen, 0));

    /// <summary>World to screen pixels (bottom-left origin, y up); z is the distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world) => WorldToScreen(world, Screen.width, Screen.height);

    /// <summary>Normalised viewport (0..1 from the bottom-left) to world.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 v) =>
        ScreenToWorldPoint(new Vector3(v.X * Screen.width, v.Y * Screen.height, v.Z));

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var s = WorldToScreenPoint(world);
        return new Vector3(Screen.width > 0 ? s.X / Screen.width : 0, Screen.height > 0 ? s.Y / Screen.height : 0, s.Z);
    }

    public Vector3 ScreenToViewportPoint(Vector3 s) =>
        new(Screen.width > 0 ? s.X / Screen.width : 0, Screen.height > 0 ? s.Y / Screen.height : 0, s.Z);

    public Vector3 ViewportToScreenPoint(Vector3 v) => new(v.X * Screen.width, v.Y * Screen.height, v.Z);

    /// <summary>The world area the camera shows on a screen of the given size.</summary>
    public Rect WorldView(int screenWidth, int screenHeight)
    {
        float h = orthographicSize * 2f;
        float w = screenHeight > 0 ? h * screenWidth / screenHeight : h;
        var p = transform.position;
        return new Rect(p.X - w * 0.5f, p.Y - h * 0.5f, w, h);
    }

    internal Vector3 ScreenToWorld(Vector3 screen, int width, int height)
    {
        float ppu = PixelsPerUnit(height);
        var view = new Vector2((screen.X - width * 0.5f) / ppu, (screen.Y - height * 0.5f) / ppu);
        var m = transform.localToWorldMatrix;
        var p = ViewToWorld(view, m);
        return new Vector3(p, m.M43 + screen.Z);
    }

    internal Vector3 WorldToScreen(Vector3 world, int width, int height)
    {
        var m = transform.localToWorldMatrix;
        var view = Vector2.Transform(new Vector2(world.X, world.Y), WorldToView(m));
        float ppu = PixelsPerUnit(height);
        return new Vector3(view.X * ppu + width * 0.5f, view.Y * ppu + height * 0.5f, world.Z - m.M43);
    }

    internal float PixelsPerUnit(float screenHeight) => orthographicSize > 0 ? screenHeight / (2f * orthographicSize) : 1f;

    /// <summary>World units to window pixels (top-left origin, y down) for a game area.</summary>
    internal Matrix3x2 WorldToWindow(Rect viewport)
    {
        float ppu = PixelsPerUnit(viewport.height);
        var toPixels = new Matrix3x2(ppu, 0, 0, -ppu,
            viewport.x + viewport.width * 0.5f, viewport.y + viewport.height * 0.5f);
        return WorldToView(transform.localToWorldMatrix) * toPixels;
    }

    // The camera's rotation and position only: its scale does not zoom.
    private static Matrix3x2 WorldToView(in Matrix4x4 camera)
    {
        var x = Vector2.Normalize(new Vector2(camera.M11, camera.M12));
        if (!float.IsFinite(x.X)) x = Vector2.UnitX;
        var rot = new Matrix3x2(x.X, x.Y, -x.Y, x.X, 0, 0);
        Matrix3x2.Invert(rot, out var inv);
        return Matrix3x2.CreateTranslation(-camera.M41, -camera.M42) * inv;
    }

    private static Vector2 ViewToWorld(Vector2 view, in Matrix4x4 camera)
    {
        var x = Vector2.Normalize(new Vector2(camera.M11, camera.M12));
        if (!float.IsFinite(x.X)) x = Vector2.UnitX;
        return new Vector2(camera.M41 + view.X * x.X - view.Y * x.Y, camera.M42 + view.X * x.Y + view.Y * x.X);
    }
}
