namespace Engine;

/// <summary>
/// Something whose tint a clip can drive (sprite renderers, UI images and texts). Alpha is part of
/// the colour.
/// </summary>
public interface IColorTarget
{
    Color color { get; set; }
}
