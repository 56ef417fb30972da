using System.Numerics;

namespace Engine.Rendering;

public enum DrawKind
{
    /// <summary>An SVG sprite; Transform maps its SVG space (top-left origin, y down, width x height) to pixels.</summary>
    Sprite,
    /// <summary>A solid quad; Transform maps the unit square (top-left origin, y down) to pixels.</summary>
    Rect,
    /// <summary>Text laid out in a box of Size pixels; Transform maps the box (top-left origin, y down) to pixels.</summary>
    Text,
    /// <summary>The Sprite and Rect commands until MaskEnd write the stencil only, not colour.</summary>
    MaskBegin,
    MaskEnd,
    /// <summary>Empty the stencil.</summary>
    ClearMask,
}

/// <summary>How a drawing relates to sprite masks.</summary>
public enum MaskMode
{
    None,
    VisibleInsideMask,
    VisibleOutsideMask,
}

/// <summary>How a filled image shows its fill amount. None draws the whole picture.</summary>
public enum FillMethod
{
    None,
    Horizontal,
    Vertical,
    Radial360,
}

/// <summary>Where text sits in its box.</summary>
public enum TextAlign
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

/// <summary>One thing to draw, in window pixels (origin top-left, y down).</summary>
public struct DrawCommand
{
    public DrawKind Kind;
    public Matrix3x2 Transform;
    public Sprite? Sprite;
    /// <summary>Tint including alpha.</summary>
    public Color Color;
    public MaskMode Mask;

    public FillMethod Fill;
    public float FillAmount;
    /// <summary>Horizontal: 0 left, 1 right; Vertical: 0 bottom, 1 top; Radial360: 0 bottom, 1 right, 2 top, 3 left.</summary>
    public int FillOrigin;
    public bool FillClockwise;

    public string? Text;
    public Font? Font;
    /// <summary>Pixels (the canvas scale is already applied).</summary>
    public float FontSize;
    /// <summary>The text box in pixels (the canvas scale is already applied).</summary>
    public Vector2 Size;
    public TextAlign Align;
    /// <summary>Multiplier of the font's line height.</summary>
    public float LineSpacing;
}

/// <summary>Everything one frame draws, rebuilt each frame by <see cref="DrawListBuilder"/>.</summary>
public sealed class DrawList
{
    public readonly List<DrawCommand> Commands = new(1024);
    public Color ClearColor = Color.black;
    /// <summary>The letterboxed game area in window pixels; outside it is black.</summary>
    public Rect Viewport;

    public void Clear()
    {
        Commands.Clear();
        ClearColor = Color.black;
    }
}
