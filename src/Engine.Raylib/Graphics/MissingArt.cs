using Engine.Rendering;

namespace Engine.RaylibBackend.Graphics;

/// <summary>
/// Drawn in the place of art that cannot be drawn (a missing or broken file): a magenta and black
/// checker with a white cross, which nobody takes for real art, instead of nothing or a blank box.
/// </summary>
public static class MissingArt
{
    public const string Key = "engine/missing-art";

    public const string Svg =
        "<svg xmlns='http://www.w3.org/2000/svg' width='100' height='100' viewBox='0 0 100 100'>" +
        "<rect width='100' height='100' fill='#FF00DC'/>" +
        "<rect width='50' height='50' fill='#161616'/><rect x='50' y='50' width='50' height='50' fill='#161616'/>" +
        "<path d='M12 12 L88 88 M88 12 L12 88' stroke='#FFFFFF' stroke-width='8'/>" +
        "<rect x='3' y='3' width='94' height='94' fill='none' stroke='#FFFFFF' stroke-width='6'/></svg>";

    /// <summary>Whether the sprite gets the mark when its art fails: all art but placeholders made by code, which draw nothing.</summary>
    public static bool Marks(Sprite sprite) => sprite.isMissing || sprite.filePath is not null || sprite.svgText is not null;
}
