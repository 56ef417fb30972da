/*
 * Colour value type with hex parsing, blending and exact comparison. FromHex and TryParseHex share
 * one parser and differ only in how they report failure: an exception or false. Channels are plain
 * floats that nothing clamps, so arithmetic can leave 0..1, and a default value is transparent
 * black.
 */
using System.Globalization;

namespace Engine;

/// <summary>An RGBA colour with float channels in 0..1.</summary>
public struct Color : IEquatable<Color>
{
    public float r, g, b, a;

    public Color(float r, float g, float b, float a = 1f)
    {
        this.r = r; this.g = g; this.b = b; this.a = a;
    }

    public static Color white => new(1, 1, 1, 1);
    public static Color black => new(0, 0, 0, 1);
    public static Color clear => new(0, 0, 0, 0);
    public static Color red => new(1, 0, 0, 1);
    public static Color green => new(0, 1, 0, 1);
    public static Color blue => new(0, 0, 1, 1);
    public static Color gray => new(0.5f, 0.5f, 0.5f, 1);

    /// <summary>Parses "#RGB", "#RRGGBB" or "#RRGGBBAA"; anything else is an error of the caller.</summary>
    public static Color FromHex(string hex)
    {
        if (!TryParseHex(hex, out var c))
            throw new FormatException($"Not a colour: '{hex}'");
        return c;
    }

    public static bool TryParseHex(string? hex, out Color color)
    {
        color = white;
        if (string.IsNullOrEmpty(hex)) return false;
        // The leading # is optional.
        var s = hex[0] == '#' ? hex.AsSpan(1) : hex.AsSpan();
        if (s.Length == 3)
        {
            Span<char> wide = stackalloc char[6];
            // Doubles each digit, so "1af" is read as "11aaff".
            for (int i = 0; i < 3; i++) { wide[i * 2] = s[i]; wide[i * 2 + 1] = s[i]; }
            return TryParseHex6(wide, out color);
        }
        if (s.Length == 6) return TryParseHex6(s, out color);
        if (s.Length == 8 && TryParseHex6(s[..6], out color)
            && byte.TryParse(s[6..8], NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var alpha))
        {
            // The six-digit parse set alpha to 1; the last pair replaces it, so 80 gives 128 /
            // 255, about 0.5.
            color.a = alpha / 255f;
            return true;
        }
        return false;
    }

    /// <summary>
    /// Expects at least six characters, which the callers check by length. Sets white first, so a
    /// failed parse still leaves a defined colour.
    /// </summary>
    static bool TryParseHex6(ReadOnlySpan<char> s, out Color color)
    {
        color = white;
        if (!byte.TryParse(s[..2], NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var rr)) return false;
        if (!byte.TryParse(s[2..4], NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var gg)) return false;
        if (!byte.TryParse(s[4..6], NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var bb)) return false;
        color = new Color(rr / 255f, gg / 255f, bb / 255f, 1f);
        return true;
    }

    public readonly Color WithAlpha(float alpha) => new(r, g, b, alpha);

    public static Color Lerp(Color from, Color to, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return LerpUnclamped(from, to, t);
    }

    /// <summary>
    /// A t outside 0..1 goes past the ends: from 0 to 1 at t = 1.5 gives 1.5. Lerp clamps t first.
    /// </summary>
    public static Color LerpUnclamped(Color from, Color to, float t) => new(
        from.r + (to.r - from.r) * t,
        from.g + (to.g - from.g) * t,
        from.b + (to.b - from.b) * t,
        from.a + (to.a - from.a) * t);

    /// <summary>
    /// Multiplies alpha as well, so tinting with white changes nothing and two half-transparent
    /// colours give alpha 0.25.
    /// </summary>
    public static Color operator *(Color x, Color y) => new(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a);

    /// <summary>
    /// Compares exactly, with no tolerance, so colours that went through different arithmetic may
    /// differ.
    /// </summary>
    public readonly bool Equals(Color other) => r == other.r && g == other.g && b == other.b && a == other.a;
    public override readonly bool Equals(object? obj) => obj is Color c && Equals(c);
    public override readonly int GetHashCode() => HashCode.Combine(r, g, b, a);
    public static bool operator ==(Color x, Color y) => x.Equals(y);
    public static bool operator !=(Color x, Color y) => !x.Equals(y);

    /// <summary>
    /// The invariant culture keeps the decimal point the same on every machine.
    /// </summary>
    public override readonly string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"RGBA({r:0.###}, {g:0.###}, {b:0.###}, {a:0.###})");
}
