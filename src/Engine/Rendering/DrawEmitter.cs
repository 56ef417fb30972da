using System.Numerics;
using System.Runtime.InteropServices;

namespace Engine.Rendering;

/// <summary>
/// What a renderer draws into: the current camera's projection and the list being built.
/// Matrices here are System.Numerics row-vector matrices (point * matrix).
/// </summary>
public sealed class DrawEmitter
{
    private DrawList _list = null!;

    /// <summary>World units to window pixels for the camera being drawn.</summary>
    public Matrix3x2 WorldToScreen { get; private set; }

    /// <summary>The game area in window pixels; drawings entirely outside it are dropped.</summary>
    public Rect Viewport { get; private set; }

    internal bool Culling = true;

    internal void Begin(DrawList list, in Matrix3x2 worldToScreen, Rect viewport)
    {
        _list = list;
        WorldToScreen = worldToScreen;
        Viewport = viewport;
    }

    /// <summary>The 2D part of an object's local-to-world matrix.</summary>
    public static Matrix3x2 To2D(in Matrix4x4 m) => new(m.M11, m.M12, m.M21, m.M22, m.M41, m.M42);

    /// <summary>
    /// Maps a sprite's SVG space (top-left origin, y down) to the local space of its object
    /// (origin at the pivot, y up), mirrored as asked.
    /// </summary>
    public static Matrix3x2 SpriteToLocal(Sprite sprite, bool flipX = false, bool flipY = false)
    {
        float fx = flipX ? -1f : 1f, fy = flipY ? -1f : 1f;
        return new Matrix3x2(fx, 0, 0, -fy,
            -fx * sprite.pivot.X * sprite.width,
            fy * (1f - sprite.pivot.Y) * sprite.height);
    }

    /// <summary>Draws a sprite placed by an object's world matrix.</summary>
    public void DrawSprite(Sprite sprite, in Matrix4x4 localToWorld, Color color, MaskMode mask = MaskMode.None,
        bool flipX = false, bool flipY = false) =>
        DrawSprite(sprite, To2D(localToWorld), color, mask, flipX, flipY);

    public void DrawSprite(Sprite sprite, in Matrix3x2 localToWorld, Color color, MaskMode mask = MaskMode.None,
        bool flipX = false, bool flipY = false)
    {
        var m = SpriteToLocal(sprite, flipX, flipY) * localToWorld * WorldToScreen;
        if (Culling && !Overlaps(Renderer.BoundsOf(m, sprite.width, sprite.height))) return;
        ref var c = ref Append(_list.Commands);
        c.Kind = DrawKind.Sprite;
        c.Transform = m;
        c.Sprite = sprite;
        c.Color = color;
        c.Mask = mask;
    }

    /// <summary>Draws a solid quad; <paramref name="unitToWorld"/> maps the unit square (top-left origin, y down) to the world.</summary>
    public void DrawRect(in Matrix3x2 unitToWorld, Color color, MaskMode mask = MaskMode.None)
    {
        var m = unitToWorld * WorldToScreen;
        if (Culling && !Overlaps(Renderer.BoundsOf(m, 1, 1))) return;
        ref var c = ref Append(_list.Commands);
        c.Kind = DrawKind.Rect;
        c.Transform = m;
        c.Color = color;
        c.Mask = mask;
    }

    /// <summary>Appends a command already in window pixels.</summary>
    public void Add(in DrawCommand command) => _list.Commands.Add(command);

    /// <summary>A new, cleared command at the end of the list, written in place.</summary>
    internal static ref DrawCommand Append(List<DrawCommand> list)
    {
        int n = list.Count;
        if (n == list.Capacity) list.Capacity = Math.Max(16, n * 2);
        CollectionsMarshal.SetCount(list, n + 1);
        ref var c = ref CollectionsMarshal.AsSpan(list)[n];
        c = default;
        return ref c;
    }

    private bool Overlaps(Rect r) =>
        r.xMax >= Viewport.xMin && r.xMin <= Viewport.xMax && r.yMax >= Viewport.yMin && r.yMin <= Viewport.yMax;
}
