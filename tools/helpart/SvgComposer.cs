using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.RegularExpressions;
using Engine;
using Engine.Rendering;

namespace HelpArt;

/// <summary>
/// Writes a frame's draw list as one SVG: every sprite's own SVG placed by its draw matrix, every
/// solid quad as a rectangle. Ids inside each sprite are made its own, so two copies of a part with
/// a gradient do not share it. Masks, texts and partial fills have no place in a picture and are refused.
/// </summary>
public static class SvgComposer
{
    static readonly Regex Root = new(@"<svg\b([^>]*)>(.*)</svg>\s*$", RegexOptions.Singleline | RegexOptions.CultureInvariant);
    static readonly Regex Attr = new(@"\b(width|height|viewBox)\s*=\s*""([^""]*)""", RegexOptions.CultureInvariant);
    static readonly Regex Id = new(@"\bid\s*=\s*""([^""]+)""", RegexOptions.CultureInvariant);
    static readonly Regex Comment = new(@"<!--.*?-->", RegexOptions.Singleline | RegexOptions.CultureInvariant);

    /// <summary>The list drawn for a window of <paramref name="pixelWidth"/> pixels, as an SVG of <paramref name="width"/> x <paramref name="height"/> units.</summary>
    public static string Compose(DrawList list, int pixelWidth, float width, float height, string comment)
    {
        var k = width / pixelWidth;
        var svg = new StringBuilder();
        svg.Append(CultureInfo.InvariantCulture, $"<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"{N(width)}\" height=\"{N(height)}\" viewBox=\"0 0 {N(width)} {N(height)}\">\n");
        svg.Append("<!-- ").Append(comment.Replace("--", "-")).Append(" -->\n");
        svg.Append(CultureInfo.InvariantCulture, $"<rect width=\"{N(width)}\" height=\"{N(height)}\" fill=\"{Hex(list.ClearColor)}\"/>\n");
        svg.Append(CultureInfo.InvariantCulture, $"<g transform=\"scale({N(k)})\">\n");
        int part = 0;
        foreach (var c in list.Commands)
        {
            switch (c.Kind)
            {
                case DrawKind.Rect:
                    svg.Append(CultureInfo.InvariantCulture, $"<rect width=\"1\" height=\"1\" transform=\"{Matrix(c.Transform)}\" fill=\"{Hex(c.Color)}\"{Opacity(c.Color)}/>\n");
                    break;
                case DrawKind.Sprite when c.Sprite is { } sprite:
                    if (c.Mask != MaskMode.None || (c.Fill != FillMethod.None && c.FillAmount < 1f))
                        throw new NotSupportedException($"{sprite.path}: masked or partly filled sprites have no place in a picture");
                    svg.Append(CultureInfo.InvariantCulture, $"<g transform=\"{Matrix(c.Transform)}\"{Opacity(c.Color)}>");
                    svg.Append(Inline(sprite, "p" + (part++).ToString(CultureInfo.InvariantCulture) + "_"));
                    svg.Append("</g>\n");
                    break;
                case DrawKind.Sprite:
                case DrawKind.ClearMask:
                    break;
                default:
                    throw new NotSupportedException($"a {c.Kind} command has no place in a picture");
            }
        }
        svg.Append("</g>\n</svg>\n");
        return svg.ToString();
    }

    /// <summary>A sprite's drawing in its own SVG space (top-left origin, width x height), ids prefixed.</summary>
    static string Inline(Sprite sprite, string prefix)
    {
        var text = sprite.svgText ?? (sprite.filePath is { } f && File.Exists(f) ? File.ReadAllText(f) : null)
            ?? throw new InvalidOperationException($"{sprite.path}: no drawing to place");
        var m = Root.Match(text);
        if (!m.Success) throw new FormatException($"{sprite.path}: not one <svg> element");
        var attrs = Attr.Matches(m.Groups[1].Value).ToDictionary(a => a.Groups[1].Value, a => a.Groups[2].Value);
        var body = Comment.Replace(m.Groups[2].Value, "");
        foreach (var id in Id.Matches(body).Select(x => x.Groups[1].Value).Distinct().ToList())
        {
            body = body.Replace($"id=\"{id}\"", $"id=\"{prefix}{id}\"")
                .Replace($"url(#{id})", $"url(#{prefix}{id})")
                .Replace($"href=\"#{id}\"", $"href=\"#{prefix}{id}\"");
        }
        // The view box onto the sprite's size, when they differ.
        if (attrs.TryGetValue("viewBox", out var vb))
        {
            var v = vb.Split([' ', ','], StringSplitOptions.RemoveEmptyEntries).Select(s => float.Parse(s, CultureInfo.InvariantCulture)).ToArray();
            float sx = sprite.width / v[2], sy = sprite.height / v[3];
            if (Math.Abs(sx - 1) > 1e-4f || Math.Abs(sy - 1) > 1e-4f || v[0] != 0 || v[1] != 0)
                return $"<g transform=\"scale({N(sx)} {N(sy)}) translate({N(-v[0])} {N(-v[1])})\">{body}</g>";
        }
        return body;
    }

    static string Matrix(in Matrix3x2 m) =>
        $"matrix({N(m.M11)} {N(m.M12)} {N(m.M21)} {N(m.M22)} {N(m.M31)} {N(m.M32)})";

    static string Opacity(Color c) => c.a < 0.999f ? $" opacity=\"{N(c.a)}\"" : "";

    static string Hex(Color c) => string.Create(CultureInfo.InvariantCulture,
        $"#{(int)Math.Round(c.r * 255):X2}{(int)Math.Round(c.g * 255):X2}{(int)Math.Round(c.b * 255):X2}");

    static string N(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);
}
